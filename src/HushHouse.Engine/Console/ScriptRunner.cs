namespace HushHouse.Engine.Console;

/// <summary>
/// Runs console lines in order across frames: each frame, before the engine ticks, it runs lines until
/// one asks to wait (wait, frames, hold, ...). A failing line stops the script and sets the exit code 2
/// when <see cref="StopOnError"/> is set; otherwise the message is shown and the script goes on.
/// </summary>
public sealed class ScriptRunner(CommandConsole console)
{
    private readonly Queue<string> _lines = new();
    private Func<bool>? _waiting;

    public bool StopOnError { get; set; } = true;

    /// <summary>Fires with the message of each line that fails (the window shows it as a notice).</summary>
    public event Action<string>? CommandFailed;
    public int ExitCode { get; private set; }
    public bool Failed => ExitCode != 0;
    public string? LastError { get; private set; }

    /// <summary>True while lines are queued or a command is still waiting.</summary>
    public bool HasWork => _waiting is not null || _lines.Count > 0;

    public void Enqueue(string line) => _lines.Enqueue(line);

    public void EnqueueAll(IEnumerable<string> lines)
    {
        foreach (var l in lines) _lines.Enqueue(l);
    }

    /// <summary>Scripts are typed by hand: a larger file is refused rather than read.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>Reads a script file: one command a line, # comments. Throws <see cref="IOException"/> with the reason for a file that cannot be used.</summary>
    public void EnqueueFile(string path)
    {
        var (text, problem) = Storage.DataFile.ReadText(path, MaxScriptBytes);
        if (text is null) throw new IOException(problem ?? "there is no such file");
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            _lines.Enqueue(line);
        }
    }

    /// <summary>Runs lines until one waits or the queue is empty. Call once before each frame.</summary>
    public void Pump()
    {
        if (_waiting is not null)
        {
            if (!_waiting()) return;
            _waiting = null;
        }
        while (_lines.Count > 0 && !console.Engine.App.QuitRequested)
        {
            var line = _lines.Dequeue();
            console.Engine.Stats.Note(Diagnostics.FrameEvents.Command);
            var result = console.Execute(line);
            if (result.Failed)
            {
                LastError = result.Error;
                console.Engine.Log.Error(result.Error!);
                CommandFailed?.Invoke(result.Error!);
                if (StopOnError)
                {
                    ExitCode = 2;
                    _lines.Clear();
                    return;
                }
                continue;
            }
            if (result.WaitUntil is { } until && !until())
            {
                _waiting = until;
                return;
            }
        }
    }

    /// <summary>Headless: pumps and ticks at the fixed step until the script is done or the game quits.</summary>
    public int RunHeadless(float step = 1f / 60f, long maxFrames = long.MaxValue)
    {
        var engine = console.Engine;
        long frames = 0;
        while (true)
        {
            Pump();
            if (Failed || engine.App.QuitRequested || !HasWork) break;
            engine.Tick(step);
            if (++frames >= maxFrames) break;
        }
        return ExitCode;
    }
}
