using System.Globalization;
using HushHouse.Engine.App;
using HushHouse.Engine.Storage;
using HushHouse.Fault.Tests.Support;

namespace HushHouse.Fault.Tests;

/// <summary>
/// The game killed outright (SIGKILL) again and again while it saves, on a few data folders at once.
/// After every kill the saved files must read back whole and the next start must succeed.
/// </summary>
public sealed class KillLoopTests : IDisposable
{
    private const int Kills = 200;
    private const int Folders = 8;
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void Two_hundred_kills_mid_save_leave_no_broken_file_and_no_failed_start()
    {
        // Every line saves the preferences; the values are long (the store grows to about 600 KB) so each
        // save takes a while to write. The script stays under the 1 MB a script may have.
        var script = Path.Combine(_scratch.Path, "saves.txt");
        File.WriteAllLines(script, Enumerable.Range(0, 280).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"pref set Key{i % 200} string \"{new string((char)('a' + i % 26), 3000)} {i}\"")));

        var kills = 0;
        var cutShort = 0;
        var runs = 0;
        var broken = new List<string>();
        var failedStarts = new List<string>();
        Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = Folders }, f =>
        {
            var folder = _scratch.Sub($"data{f}");
            var random = new Random(f);
            while (Volatile.Read(ref kills) < Kills && Interlocked.Increment(ref runs) < Kills * 2)
            {
                var run = GameProcess.Run(["--data-dir", folder, "--script", script],
                    killAfter: TimeSpan.FromMilliseconds(random.Next(0, 120)), killAfterFile: Path.Combine(folder, PreferenceStore.FileName));
                if (run.Killed)
                {
                    Interlocked.Increment(ref kills);
                    // A temporary file left behind shows the kill cut a save short: the loop hits the moment it is about.
                    if (Directory.GetFiles(folder, "*.tmp").Length > 0) Interlocked.Increment(ref cutShort);
                }
                else if (run.ExitCode != 0)
                {
                    lock (failedStarts) failedStarts.Add($"exit {run.ExitCode}: {run.Stderr}");
                }

                if (Check(folder) is { } problem) lock (broken) broken.Add(problem);
            }
            // And a run after the last kill starts and ends cleanly.
            var after = GameProcess.Run(["--data-dir", folder, "--exec", "pref get Key1; quit"]);
            if (after.ExitCode != 0 || after.Stderr.Contains("ERROR", StringComparison.Ordinal))
                lock (failedStarts) failedStarts.Add($"exit {after.ExitCode}: {after.Stderr}");
            // The temporary files of cut-short saves are cleared by the next game to hold the folder.
            if (Directory.GetFiles(folder, "*.tmp") is { Length: > 0 } left)
                lock (broken) broken.Add($"{folder}: left behind {string.Join(", ", left.Select(Path.GetFileName))}");
        });

        Assert.True(kills >= Kills, $"only {kills} kills");
        Assert.True(cutShort > 0, $"none of {kills} kills landed inside a save");
        Assert.True(broken.Count == 0, string.Join('\n', broken.Take(5)));
        Assert.True(failedStarts.Count == 0, string.Join('\n', failedStarts.Take(5)));
    }

    /// <summary>Null when every data file of the folder reads back cleanly, else what is wrong.</summary>
    private static string? Check(string folder)
    {
        if (Directory.GetFileSystemEntries(folder, "*.unreadable-*") is { Length: > 0 } aside)
            return $"{folder}: a file was set aside: {string.Join(", ", aside.Select(Path.GetFileName))}";
        using var log = new Log { EchoToStderr = false };
        var prefs = new PreferenceStore(folder, log, readOnly: true);
        if (log.ErrorCount + log.WarningCount > 0) return $"{folder}: {string.Join(" / ", log.History())}";
        if (File.Exists(prefs.FilePath) && prefs.All.Count == 0) return $"{folder}: {PreferenceStore.FileName} is there but empty";
        return null;
    }
}
