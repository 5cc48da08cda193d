/*
 * Runs the game executable to its end, or kills it with its child processes after 90 seconds and
 * fails the test. The result holds the exit code and both output streams, which callers can read
 * as lines or as a single JSON value.
 */
using System.Diagnostics;
using System.Text.Json;

namespace HushHouse.Desktop.Tests.Support;

/// <summary>The built game executable run as its own process, as scripts and CI run it.</summary>
public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr)
{
    public string[] StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public JsonElement SingleJson()
    {
        var lines = StdoutLines;
        Assert.True(lines.Length == 1, $"expected one JSON line on stdout, got {lines.Length}:\n{Stdout}\nstderr:\n{Stderr}");
        return JsonDocument.Parse(lines[0]).RootElement;
    }
}

public static class DesktopProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static ProcessResult Run(params string[] args)
    {
        var start = GameExecutable.StartInfo(args);
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit. Their results are collected only after the exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {Limit.TotalSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result);
    }
}
