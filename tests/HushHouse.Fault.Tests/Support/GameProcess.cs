using System.Diagnostics;

namespace HushHouse.Fault.Tests.Support;

public sealed record GameExit(int ExitCode, bool Killed, string Stdout, string Stderr);

/// <summary>The built game run headless as its own process, to the end or killed outright part way.</summary>
public static class GameProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <param name="killAfter">Kill the game this long after it started (or, with <paramref name="killAfterFile"/>, after that file appeared).</param>
    /// <param name="killAfterFile">A file the game writes: the kill timer starts once this run has written it, so the kill lands while the game is at work.</param>
    public static GameExit Run(IEnumerable<string> args, TimeSpan? killAfter = null, string? killAfterFile = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var game = Start(args, environment);
        if (killAfterFile is not null)
            while (!(File.Exists(killAfterFile) && File.GetLastWriteTimeUtc(killAfterFile) >= game.Started) && !game.Process.WaitForExit(2)) { }
        if (killAfter is { } delay && !game.Process.WaitForExit(delay)) game.Kill();
        return game.WaitForExit(string.Join(' ', args));
    }

    /// <summary>Starts the game and returns at once; disposing the handle kills the game if it is still running.</summary>
    public static RunningGame Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = GameExecutable.StartInfo(args.Prepend("--headless"));
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        return new RunningGame(start);
    }

    /// <summary>One started game.</summary>
    public sealed class RunningGame : IDisposable
    {
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;
        private bool _killed;

        internal RunningGame(ProcessStartInfo start)
        {
            Started = DateTime.UtcNow;
            Process = Process.Start(start)!;
            Process.StandardInput.Close();
            _stdout = Process.StandardOutput.ReadToEndAsync();
            _stderr = Process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }
        public DateTime Started { get; }

        /// <summary>SIGKILL on Unix: no clean-up of any kind runs in the game.</summary>
        public void Kill()
        {
            if (Process.HasExited) return;
            Process.Kill();
            _killed = true;
        }

        public GameExit WaitForExit(string what)
        {
            if (!Process.WaitForExit(Limit))
            {
                Process.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not finish within {Limit.TotalSeconds} s: {what}");
            }
            Process.WaitForExit();
            return new GameExit(Process.ExitCode, _killed, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            Kill();
            Process.WaitForExit();
            Process.Dispose();
        }
    }
}

/// <summary>A fresh folder under the temporary folder, removed with everything in it when disposed.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hushhouse-fault-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Sub(string name)
    {
        var p = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(p);
        return p;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
