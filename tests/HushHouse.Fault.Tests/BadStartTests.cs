/*
 * Starts the game as a separate process on data folders and scripts that are unusable, blocked by
 * a pipe or already in use, and checks the exit code, the output and the saved preferences.
 * GameProcess.Run gives back a finished run, while GameProcess.Start leaves a game going beside
 * the test. Each test works in its own scratch folder, where the bad files are made.
 */
using System.Diagnostics;
using HushHouse.Engine.App;
using HushHouse.Engine.Storage;
using HushHouse.Fault.Tests.Support;

namespace HushHouse.Fault.Tests;

/// <summary>The executable started on folders and files it cannot use: one clear line, the documented exit code.</summary>
public sealed class BadStartTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Needs the mkfifo tool, so these tests want a Unix-like system. Checking the exit code makes
    /// a pipe that was not created fail here, and not later as a puzzling result from the game.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("--data-dir", "/dev/null", "is not a folder")]
    [InlineData("--data-dir", "a regular file", "is not a folder")]
    [InlineData("--data-dir", "below a regular file", "cannot be created")]
    [InlineData("--script", "/dev/zero", "not a regular file")]
    [InlineData("--script", "a pipe", "not a regular file")]
    [InlineData("--script", "a huge file", "larger than 1024 KB")]
    public void An_unusable_folder_or_script_is_refused_with_one_line_and_exit_2(string option, string what, string message)
    {
        var file = Path.Combine(_scratch.Path, "file");
        File.WriteAllText(file, "");
        // Some names stand for paths in the scratch folder; the others, such as /dev/null, are
        // passed on as they are.
        var value = what switch
        {
            "a regular file" => file,
            "below a regular file" => Path.Combine(file, "data"),
            "a pipe" => Path.Combine(_scratch.Path, "pipe"),
            "a huge file" => Path.Combine(_scratch.Path, "huge.txt"),
            _ => what,
        };
        if (what == "a pipe") MakeFifo(value);
        // 9 bytes times 200,000 make 1.8 million, well over 1024 KB (1,048,576 bytes).
        if (what == "a huge file") File.WriteAllText(value, string.Concat(Enumerable.Repeat("frames 1\n", 200_000)));
        // The script cases get a usable data folder, so that only the script can be the reason for
        // the refusal.
        var args = option == "--data-dir" ? new[] { "--data-dir", value, "--exec", "dump" } : ["--data-dir", _scratch.Sub("data"), "--script", value];

        var run = GameProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.Stdout);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(message, Assert.Single(lines, l => !l.StartsWith("INFO", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unusable_default_folder_runs_in_memory_and_says_so()
    {
        var run = GameProcess.Run(["--exec", "pref set Level int 2; pref get Level"], environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = "/dev/null" });
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"value\":2", run.Stdout);
        Assert.Single(run.Stderr.Split('\n'), l => l.StartsWith("WARN", StringComparison.Ordinal) && l.Contains("Nothing can be saved this run", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pipe_in_place_of_the_preferences_does_not_hold_up_the_start()
    {
        var data = _scratch.Sub("data");
        // Opening a pipe for reading normally blocks until someone writes to it, so a plain read
        // would hang the start. Reading 3 back afterwards shows that the run could still save.
        MakeFifo(Path.Combine(data, PreferenceStore.FileName));
        var run = GameProcess.Run(["--data-dir", data, "--exec", "pref set Level int 3; quit"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(3, new PreferenceStore(data, new Log { EchoToStderr = false }).GetInt("Level"));
    }

    [Fact]
    public void A_second_game_on_a_folder_warns_saves_nothing_and_leaves_the_first_ones_files_alone()
    {
        var data = _scratch.Sub("data");
        var prefs = Path.Combine(data, PreferenceStore.FileName);
        using var first = GameProcess.Start(["--data-dir", data, "--exec", "pref set First int 1; frames 10000000"]);
        // Waits up to 30 s (600 times 50 ms) for the first save. A second game started sooner
        // could find nothing to read, or be the first to take the folder.
        for (var i = 0; i < 600 && !File.Exists(prefs); i++) Thread.Sleep(50);
        Assert.True(File.Exists(prefs), "the first game never saved");

        var second = GameProcess.Run(["--data-dir", data, "--exec", "pref set Second int 1; pref get First"]);
        Assert.Equal(0, second.ExitCode);
        Assert.Contains("\"value\":1", second.Stdout); // it reads what the first one saved
        Assert.Contains(second.Stderr.Split('\n'), l => l.StartsWith("WARN", StringComparison.Ordinal) && l.Contains("is running on this data folder", StringComparison.Ordinal));

        var onDisk = new PreferenceStore(data, new Log { EchoToStderr = false }, readOnly: true);
        Assert.True(onDisk.HasKey("First"));
        Assert.False(onDisk.HasKey("Second"));
    }
}
