/*
 * Checks who may write to a data folder: the first engine owns it, a second one running beside it
 * only reads, and an engine whose folder cannot be used works in memory. Tests start real
 * GameEngine instances on one temporary folder, and the using scopes decide which are alive
 * together. The remaining tests cover AtomicFile, whose temporary files must be recognisable by
 * name and never mixed between writers.
 */
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Storage;

namespace HushHouse.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each call opens the same folder, so two live engines compete for it. Disposing an engine
    /// gives the folder up.
    /// </summary>
    private GameEngine Start() => new(new EngineOptions { DataFolder = Folder, EchoLogToStderr = false });

    [Fact]
    public void A_second_game_on_one_folder_reads_but_never_writes_and_says_so()
    {
        using var first = Start();
        first.Prefs.SetInt("Coins", 10);
        // Saved before the second engine starts, so there is a value on disk for it to read.
        first.Prefs.Flush();

        using (var second = Start())
        {
            Assert.Equal(DataFolderAccess.Shared, second.Storage.Access);
            Assert.Contains(second.Log.History(), l => l.StartsWith("WARN", StringComparison.Ordinal) && l.Contains("is running on this data folder", StringComparison.Ordinal));
            Assert.Equal(10, second.Prefs.GetInt("Coins"));
            second.Prefs.SetInt("Coins", 99);
            second.Prefs.SetInt("Other", 1);
            // The changes above are accepted in memory; the false result is what tells the caller
            // that they were not saved.
            Assert.False(second.Prefs.Flush());
            OutsideServices.Of(second).Analytics.LogEvent("from_second");
        }

        first.Prefs.SetInt("Level", 3);
        Assert.True(first.Prefs.Flush());
        // Reads the disk through a bare store, with no third engine involved. Coins must still be
        // 10, not the 99 set by the second game.
        var onDisk = new PreferenceStore(Folder, new App.Log { EchoToStderr = false });
        Assert.Equal(10, onDisk.GetInt("Coins"));
        Assert.Equal(3, onDisk.GetInt("Level"));
        Assert.False(onDisk.HasKey("Other"));
        var events = Path.Combine(Folder, "analytics-events.jsonl");
        // The first game logged no event, so the file may not exist, and a missing file counts as
        // holding none.
        Assert.DoesNotContain("from_second", File.Exists(events) ? File.ReadAllText(events) : "");
    }

    [Fact]
    public void The_folder_is_free_again_once_its_game_ends_and_leftover_temporary_files_go()
    {
        // Has the shape of a temporary file left by an interrupted write. The notes.tmp beside it
        // does not, and has to survive the clean-up.
        File.WriteAllText(Path.Combine(Folder, PreferenceStore.FileName + ".4242-7.tmp"), "{ half a wri");
        File.WriteAllText(Path.Combine(Folder, "notes.tmp"), "not ours");
        using (var first = Start()) Assert.Equal(DataFolderAccess.Owned, first.Storage.Access);
        using var second = Start();
        Assert.Equal(DataFolderAccess.Owned, second.Storage.Access);
        Assert.Equal(["notes.tmp"], Directory.GetFiles(Folder, "*.tmp").Select(Path.GetFileName));
    }

    /// <summary>
    /// A leftover name ends in a dot, digits, a dash, digits and ".tmp", with nothing after it. So
    /// "save.1-2.tmp" counts, while "1-2.tmp" lacks the dot and "prefs.json.4242-.tmp" the second
    /// number. The rule must be strict because matching files are deleted at start.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.4242-7.tmp", true)]
    [InlineData("save.1-2.tmp", true)]
    [InlineData(".1-2.tmp", true)]
    [InlineData("a.b.10-20.tmp", true)]
    [InlineData("notes.tmp", false)]
    [InlineData("prefs.json.4242-.tmp", false)]
    [InlineData("prefs.json.-7.tmp", false)]
    [InlineData("prefs.json4242-7.tmp", false)]
    [InlineData("prefs.json.4242-7-1.tmp", false)]
    [InlineData("prefs.json.4242-7.tmp.bak", false)]
    [InlineData("prefs.json.42x2-7.tmp", false)]
    [InlineData("1-2.tmp", false)]
    public void Only_the_names_of_our_own_temporary_files_count_as_leftovers(string name, bool ours) =>
        Assert.Equal(ours, AtomicFile.IsTemporaryFile(name));

    [Theory]
    [InlineData("a file")]
    [InlineData("a pipe")]
    [InlineData("inside a file")]
    public void A_folder_that_cannot_be_used_leaves_the_game_in_memory_with_the_reason(string what)
    {
        var path = Path.Combine(Folder, "data");
        switch (what)
        {
            case "a file": File.WriteAllText(path, ""); break;
            case "a pipe": Damage.Make("pipe", path, 0); break;
            // The parent of the requested folder is a file, so the folder cannot be created.
            default: File.WriteAllText(path, ""); path = Path.Combine(path, "below"); break;
        }
        using var engine = new GameEngine(new EngineOptions { DataFolder = path, EchoLogToStderr = false });
        Assert.Equal(DataFolderAccess.InMemory, engine.Storage.Access);
        Assert.Null(engine.DataFolder);
        // For the nested case the suffix is cut off, so the note may name either the file in the
        // way or the full path.
        Assert.Contains(path.Replace("/below", ""), engine.Storage.Note);
        engine.Prefs.SetInt("Coins", 1);
        // In memory a flush counts as a success, unlike in a shared folder, where it returns
        // false.
        Assert.True(engine.Prefs.Flush());
        Assert.NotNull(OutsideServices.Of(engine).Settings);
    }

    [Fact]
    public void Writes_from_many_threads_never_share_a_temporary_file_and_the_last_one_is_whole()
    {
        var path = Path.Combine(Folder, "state.json");
        // Each payload is one letter repeated 50,000 times, from 'a' to 'p', and the 64 writes use
        // each four times. A file that is cut short or mixed from two writers matches none of
        // them.
        var payloads = Enumerable.Range(0, 16).Select(i => System.Text.Encoding.UTF8.GetBytes(new string((char)('a' + i), 50_000))).ToArray();
        Parallel.For(0, 64, i => AtomicFile.Write(path, payloads[i % payloads.Length]));
        var content = File.ReadAllBytes(path);
        Assert.Contains(payloads, p => p.AsSpan().SequenceEqual(content));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void Ad_settings_are_not_written_by_a_game_that_does_not_own_the_folder()
    {
        using var first = Start();
        var path = Path.Combine(Folder, AdTestingSettings.FileName);
        // Clears the file if it exists, so finding it later would mean that the second engine
        // wrote it.
        File.Delete(path);
        using var second = Start();
        OutsideServices.Of(second);
        Assert.False(File.Exists(path));
    }
}
