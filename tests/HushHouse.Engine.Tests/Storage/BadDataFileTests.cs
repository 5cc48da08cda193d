/*
 * Plants damaged files in a temporary data folder, starts a TestEngine on it, and checks the log,
 * the copy set aside, the defaults and the next start. Cases pairs each damage name with three
 * data files, and Damage.Make turns a name into something real on disk. The damage is made before
 * the engine under test starts, since that engine must meet it while opening the folder.
 * DataFolderTests borrows Damage.Make for its pipe case.
 */
using System.Diagnostics;
using System.Text;
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Services.Analytics;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Storage;

/// <summary>
/// Every file the engine reads from its data folder, replaced by every kind of bad file: the game starts,
/// runs on defaults, says which file and why, and keeps the bad file aside instead of losing it.
/// </summary>
public sealed class BadDataFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no damage carries over to the next case.
    /// </summary>
    private readonly TempFolder _temp = new();

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Three files times eleven kinds of damage make 33 cases. A name added to Damage.Names is
    /// tried on each file automatically, but needs its own branch in Damage.Make.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { PreferenceStore.FileName, AdTestingSettings.FileName, RemoteSettingsService.FileName })
            foreach (var damage in Damage.Names)
                data.Add(file, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_is_logged_kept_aside_and_the_defaults_hold(string file, string damage)
    {
        var path = Path.Combine(Folder, file);
        // The size limit depends on the file: remote settings have their own, the other two use
        // the DataFile default. The "too big" damage has to exceed the right one.
        if (!Damage.Make(damage, path, file == RemoteSettingsService.FileName ? RemoteSettingsService.MaxResponseBytes : DataFile.DefaultMaxBytes))
            return; // a permission case run by a user the permission does not stop

        using var t = new TestEngine(Folder);
        t.Engine.App.ReachabilityOverride = App.NetworkReachability.ReachableViaLocalAreaNetwork;
        var services = OutsideServices.Of(t.Engine);
        var fetch = services.RemoteSettings.FetchAsync(TimeSpan.Zero);
        t.Seconds(1f);

        Assert.True(t.Engine.Log.Contains(file + ": the file is unusable"), string.Join('\n', t.Engine.Log.History()));
        // Looks for any kind of entry, because what was set aside may be a folder, which GetFiles
        // would not list.
        Assert.NotEmpty(Directory.GetFileSystemEntries(Folder, file + ".unreadable-*"));
        // The defaults are checked whichever file was damaged, so one bad file must not disturb
        // the others.
        Assert.Empty(t.Engine.Prefs.All);
        Assert.Equal(1f, services.Settings.Mediation.FillRate);
        // Only damage to the remote settings file may fail the fetch.
        if (file == RemoteSettingsService.FileName) Assert.True(fetch.IsFaulted);
        else Assert.False(fetch.IsFaulted);

        // The game saves again and the next start reads what it saved, without a complaint.
        t.Engine.Prefs.SetInt("Level", 2);
        // A successful save shows that the bad entry no longer blocks the file's name.
        Assert.True(t.Engine.Prefs.Flush());
        // Ends the first engine early so that the next can take over the folder. The using
        // declaration disposes it again at the end, so a second Dispose has to be harmless.
        t.Dispose();
        using var again = new TestEngine(Folder);
        again.Engine.App.ReachabilityOverride = App.NetworkReachability.ReachableViaLocalAreaNetwork;
        var againFetch = OutsideServices.Of(again.Engine).RemoteSettings.FetchAsync(TimeSpan.Zero);
        again.Seconds(1f);
        Assert.Equal(2, again.Engine.Prefs.GetInt("Level"));
        Assert.False(againFetch.IsFaulted);
        Assert.Equal(0, again.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Pipes_in_place_of_the_log_and_the_event_files_hold_nothing_up()
    {
        // Opening a named pipe normally blocks until the other end is opened, so a plain open
        // would hang the start. The size argument is 0 because a pipe ignores it.
        foreach (var name in new[] { App.ProductInfo.Unnamed.LogFileName, AnalyticsService.FileName })
            Damage.Make("pipe", Path.Combine(Folder, name), 0);
        using var t = new TestEngine(Folder);
        var analytics = OutsideServices.Of(t.Engine).Analytics;
        analytics.LogEvent("one");
        analytics.LogEvent("two");
        t.Frames(2);
        Assert.True(t.Engine.Log.Contains("is not a regular file; the log goes to standard error only"));
        // Two events were logged but only one complaint is allowed, so the message must not repeat
        // with each event.
        Assert.Single(t.Engine.Log.History(), l => l.Contains(AnalyticsService.FileName + ": not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void Remote_settings_written_on_a_first_run_are_whole_and_a_later_damaged_one_is_replaced()
    {
        // Asking for the services is enough to create the file. The engine is disposed at the end
        // of this statement, which frees the folder.
        using (var first = new TestEngine(Folder)) OutsideServices.Of(first.Engine);
        var path = Path.Combine(Folder, RemoteSettingsService.FileName);
        Assert.Equal("{}\n", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));

        // A run killed mid-write before files were written atomically left this behind.
        File.WriteAllBytes(path, []);
        using var t = new TestEngine(Folder);
        t.Engine.App.ReachabilityOverride = App.NetworkReachability.ReachableViaLocalAreaNetwork;
        var remote = OutsideServices.Of(t.Engine).RemoteSettings;
        // The first fetch reports the empty file as a fault. By then a whole default file is in
        // its place, so a second fetch in the same run succeeds.
        Assert.True(Fetch(t, remote).IsFaulted);
        Assert.Equal("{}\n", File.ReadAllText(path));
        Assert.False(Fetch(t, remote).IsFaulted);
    }

    /// <summary>
    /// Advances frames until the fetch completes and returns it even when faulted, so that callers
    /// can check IsFaulted. The limit of 120 frames turns a stuck fetch into a failed assert
    /// instead of an endless loop.
    /// </summary>
    private static ServiceTask Fetch(TestEngine t, RemoteSettingsService remote)
    {
        var task = remote.FetchAsync(TimeSpan.Zero);
        for (var i = 0; i < 120 && !task.IsCompleted; i++) t.Frames(1);
        Assert.True(task.IsCompleted);
        return task;
    }
}

/// <summary>The kinds of bad file a data folder can hold, made on disk by name.</summary>
public static class Damage
{
    public static readonly string[] Names =
    [
        "pipe", "link to /dev/zero", "link to nothing", "folder", "too big", "invalid UTF-8",
        "lone surrogate escape", "truncated", "empty", "not an object", "unreadable (mode 000)",
    ];

    /// <summary>Makes the damage at the path; false when it cannot be shown here (permissions as root).</summary>
    public static bool Make(string damage, string path, int cap)
    {
        // Nothing may exist at the path yet, since making a pipe or a link fails on a name already
        // taken. The cap matters only to "too big".
        switch (damage)
        {
            case "pipe":
                Run("mkfifo", path);
                break;
            case "link to /dev/zero":
                // This device never runs out of bytes, so a reader without a limit would never
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to nothing":
                // The link itself exists, but opening it finds no file.
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "too big":
                // Valid JSON of cap + 10 characters: 8 before the padding and 2 after it. Size is
                // its only fault.
                File.WriteAllText(path, "{\"pad\":\"" + new string('x', cap) + "\"}");
                break;
            case "invalid UTF-8":
                // 0xC3 opens a two-byte character, but 0x28 cannot continue one. The JSON around
                // the pair is well formed, so only the encoding is wrong.
                File.WriteAllBytes(path, [.. "{\"version\":1,\"values\":{\"A\":{\"kind\":\"string\",\"value\":\""u8, 0xC3, 0x28, .. "\"}}}"u8]);
                break;
            case "lone surrogate escape":
                // Preferences drop such an entry alone (see their own tests); here it is where the object should be.
                File.WriteAllText(path, """{"version":1,"values":"\ud800","network":{"currency":"\ud800"},"k":"\ud800"}""");
                break;
            case "truncated":
                // Stops in the middle of a property name, as an interrupted write might.
                File.WriteAllText(path, "{\"version\":1,\"values\":{\"Level\":{\"kind\":\"int\",\"val");
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "not an object":
                // Correct JSON, but with an array where an object is expected.
                File.WriteAllText(path, "[1,2,3]");
                break;
            case "unreadable (mode 000)":
                // Permission bits do not stop root, and Windows has no such modes. The check comes
                // before anything is written, so a skipped case leaves no file.
                if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return false;
                File.WriteAllText(path, "{}");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            default:
                // A misspelled name fails loudly instead of testing an undamaged folder.
                throw new ArgumentException(damage);
        }
        return true;
    }

    /// <summary>
    /// Waits for the tool to exit, so the pipe exists when Make returns, and a failing tool fails
    /// the test here.
    /// </summary>
    private static void Run(string tool, string arg)
    {
        using var p = Process.Start(tool, arg);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
