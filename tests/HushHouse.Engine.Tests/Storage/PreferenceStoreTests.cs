using HushHouse.Engine.App;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    private static PreferenceStore Open(string folder, Log? log = null) => new(folder, log ?? new Log { EchoToStderr = false });

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_as_the_callers_default()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var store = Open(folder);
        store.SetInt("Level", 3);
        store.SetFloat("Volume", 0.25f);
        store.SetString("SceneName", "GamePlay \"quoted\" ünïcode");
        Assert.True(store.Flush());
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")));

        var reopened = Open(folder);
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("GamePlay \"quoted\" ünïcode", reopened.GetString("SceneName"));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Equal(50f, reopened.GetFloat("Sensitivity", 50f));
        Assert.Equal("", reopened.GetString("Missing"));
        Assert.False(reopened.HasKey("Missing"));
        // A key read as another kind than it was written gives the default, like an absent key.
        Assert.Equal(9f, reopened.GetFloat("Level", 9f));
    }

    [Fact]
    public void Unflushed_writes_stay_in_memory_only()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var store = Open(folder);
        store.SetInt("Coins", 10);
        Assert.False(Open(folder).HasKey("Coins"));
        store.Flush();
        Assert.True(Open(folder).HasKey("Coins"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"kind\":\"int\",\"val")] // truncated mid-write
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"kind\":\"colour\",\"value\":1}}}")]
    [InlineData("{\"version\":1}")]
    [InlineData("")]
    public void An_unreadable_store_is_set_aside_and_the_game_starts_on_defaults(string content)
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = new Log { EchoToStderr = false };

        var store = Open(folder, log);

        Assert.Empty(store.All);
        Assert.True(log.Contains("unreadable"));
        var kept = Directory.GetFiles(folder, PreferenceStore.FileName + ".unreadable-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0])); // nothing of the old file is lost
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Open(folder).GetInt("Level"));
    }
}
