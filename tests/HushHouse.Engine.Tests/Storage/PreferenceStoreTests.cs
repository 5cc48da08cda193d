/*
 * Tests PreferenceStore on its own, without an engine. Each test opens stores on a temporary
 * folder, and a second Open on the same folder plays the part of a restart, because it sees only
 * what Flush has put on disk. The file is a JSON object with a version and a set of values, each
 * holding a kind and a value. Damage to the whole file sets it aside and leaves the store empty,
 * while damage to one entry costs only that entry.
 */
using HushHouse.Engine.App;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Uses a silent log unless the test passes its own in order to check what was written to it.
    /// </summary>
    private static PreferenceStore Open(string folder, Log? log = null) => new(folder, log ?? new Log { EchoToStderr = false });

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_as_the_callers_default()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var store = Open(folder);
        store.SetInt("Level", 3);
        store.SetFloat("Volume", 0.25f);
        // The quotes need escaping in JSON and the accented letters need correct encoding, so the
        // round trip covers both.
        store.SetString("SceneName", "GamePlay \"quoted\" ünïcode");
        Assert.True(store.Flush());
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")));

        var reopened = Open(folder);
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("GamePlay \"quoted\" ünïcode", reopened.GetString("SceneName"));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Equal(50f, reopened.GetFloat("Sensitivity", 50f));
        // Without a default of its own, a missing string reads as empty, not null.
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
        // The new store reads the disk, where the key has not arrived yet; only after the flush
        // below does it appear.
        Assert.False(Open(folder).HasKey("Coins"));
        store.Flush();
        Assert.True(Open(folder).HasKey("Coins"));
    }

    /// <summary>
    /// The cases are a file cut short, text that is not JSON, valid JSON without its "values", and
    /// an empty file. The third parses without error, so the store has to check the structure as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"Level\":{\"kind\":\"int\",\"val")] // truncated mid-write
    [InlineData("not json at all")]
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
        // Setting the old file aside must leave a store that still works and can save under the
        // normal name.
        store.SetInt("Level", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, Open(folder).GetInt("Level"));
    }

    /// <summary>A file with two good entries around one bad one.</summary>
    private static string WithEntry(string entry) =>
        "{\"version\":1,\"values\":{\"Coins\":{\"kind\":\"int\",\"value\":250}," + entry + ",\"TextureUnlocked_2\":{\"kind\":\"int\",\"value\":1}}}";

    /// <summary>
    /// Each entry is valid JSON syntax but unusable. 1e39 and -3.5e38 lie outside the float range
    /// of about ±3.4e38, 1e10 is above the largest int, 2,147,483,647, and 2.5 is not whole. The
    /// others have a value of the wrong type, an unknown or missing kind, a bare number instead of
    /// an object, half a surrogate pair, or null.
    /// </summary>
    [Theory]
    [InlineData("\"Volume\":{\"kind\":\"float\",\"value\":1e39}", "Volume")]
    [InlineData("\"Volume\":{\"kind\":\"float\",\"value\":-3.5e38}", "Volume")]
    [InlineData("\"Volume\":{\"kind\":\"float\",\"value\":\"loud\"}", "Volume")]
    [InlineData("\"Level\":{\"kind\":\"int\",\"value\":2.5}", "Level")]
    [InlineData("\"Level\":{\"kind\":\"int\",\"value\":1e10}", "Level")]
    [InlineData("\"Level\":{\"kind\":\"colour\",\"value\":1}", "Level")]
    [InlineData("\"Level\":{\"value\":1}", "Level")]
    [InlineData("\"Level\":7", "Level")]
    [InlineData("\"Name\":{\"kind\":\"string\",\"value\":\"\\ud800\"}", "Name")]
    [InlineData("\"Name\":{\"kind\":\"string\",\"value\":null}", "Name")]
    public void One_bad_entry_is_dropped_alone_logged_with_its_key_and_the_file_kept_aside_once(string entry, string key)
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var content = WithEntry(entry);
        File.WriteAllText(path, content);
        var log = new Log { EchoToStderr = false };

        var store = Open(folder, log);

        // One good entry stands before the bad one and one after it, so reading must continue past
        // the damage.
        Assert.Equal(250, store.GetInt("Coins"));
        Assert.Equal(1, store.GetInt("TextureUnlocked_2"));
        Assert.False(store.HasKey(key));
        Assert.Contains(log.History(), l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains($"'{key}'", StringComparison.Ordinal));
        // The copy holds the complete original, including the entry that was dropped, so its text
        // can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, PreferenceStore.FileName + ".unreadable-*"))));

        // Saved once without the bad entry, the file loads cleanly and is not copied again.
        Assert.True(store.Flush());
        // A fresh log starts its counts at zero, so the errors of the first load do not hide a new
        // one.
        var quiet = new Log { EchoToStderr = false };
        Assert.Equal(250, Open(folder, quiet).GetInt("Coins"));
        Assert.Equal(0, quiet.ErrorCount + quiet.WarningCount);
        Assert.Single(Directory.GetFiles(folder, PreferenceStore.FileName + ".unreadable-*"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        // EF BB BF is the UTF-8 byte order mark. It is not part of the JSON and has to be skipped
        // before parsing, without a warning.
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(WithEntry("\"Sensitivity\":{\"kind\":\"float\",\"value\":20}"))]);
        var log = new Log { EchoToStderr = false };
        var store = Open(folder, log);
        Assert.Equal(20f, store.GetFloat("Sensitivity"));
        Assert.Equal(250, store.GetInt("Coins"));
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
    }

    /// <summary>
    /// JSON has no number form for these values, so accepting one would put the next save at risk.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_refused_and_the_store_still_saves(float value)
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var log = new Log { EchoToStderr = false };
        var store = Open(folder, log);
        store.SetFloat("Volume", 0.5f);
        // A refused value returns false and leaves the earlier 0.5 in place, which is what the
        // reopened store must find.
        Assert.False(store.SetFloat("Volume", value));
        Assert.Equal(1, log.ErrorCount);
        Assert.True(store.Flush());
        Assert.Equal(0.5f, Open(folder).GetFloat("Volume"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_retried_never_thrown()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var log = new Log { EchoToStderr = false };
        var store = Open(folder, log);
        store.SetInt("Coins", 5);
        // The store's place is taken by a folder: the rename cannot land.
        Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.FileName));
        // The failure is reported through the return value and one logged error, so a caller needs
        // no exception handling around a save.
        Assert.False(store.Flush());
        Assert.Equal(1, log.ErrorCount);
        // Staying dirty is what makes the retry work: the later Flush writes the same value
        // without another SetInt.
        Assert.True(store.IsDirty);
        // The temporary file must be removed even when the rename fails, or failed saves would
        // pile up files.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Directory.Delete(Path.Combine(folder, PreferenceStore.FileName));
        Assert.True(store.Flush());
        Assert.Equal(5, Open(folder).GetInt("Coins"));
    }

    [Fact]
    public void A_linked_store_is_read_through_the_link_and_saved_into_the_file_it_points_at()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var elsewhere = Path.Combine(folder, "dotfiles");
        Directory.CreateDirectory(elsewhere);
        var real = Path.Combine(elsewhere, "prefs.json");
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Creates the real file with a store of its own, so the link made below points at valid
        // data.
        var store = Open(elsewhere);
        store.SetInt("Coins", 5);
        store.Flush();
        File.CreateSymbolicLink(Path.Combine(data, PreferenceStore.FileName), real);

        var linked = Open(data);
        Assert.Equal(5, linked.GetInt("Coins"));
        linked.SetInt("Coins", 6);
        Assert.True(linked.Flush());
        // A rename onto the link's own path would replace the link with a plain file. It must
        // still be a link, and the check below shows that the new value reached the file behind
        // it.
        Assert.NotNull(new FileInfo(Path.Combine(data, PreferenceStore.FileName)).LinkTarget);
        Assert.Equal(6, Open(elsewhere).GetInt("Coins"));
    }
}
