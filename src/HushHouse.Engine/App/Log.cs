namespace HushHouse.Engine.App;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's one diagnostic log: every line goes to standard error, to the product's log file in the data
/// folder, and to a short in-memory history that the console's dump shows.
/// </summary>
public sealed class Log : IDisposable
{
    public const int HistoryLength = 50;
    private readonly Queue<string> _history = new();
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>When false, nothing is written to standard error (tests keep their output quiet).</summary>
    public bool EchoToStderr { get; set; } = true;

    /// <summary>Fires for each line after it is written (the in-window console shows them).</summary>
    public event Action<LogLevel, string>? LineWritten;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void OpenFile(string path)
    {
        // Opening a pipe for writing waits for a reader, and a device takes anything: only a file will do.
        if (Storage.FileKinds.Of(path) is Storage.FileKind.Directory or Storage.FileKind.Other)
        {
            Write(LogLevel.Warning, $"Log file '{path}' is not a regular file; the log goes to standard error only.");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Log file '{path}' could not be opened: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "WARN  " + message,
            LogLevel.Error => "ERROR " + message,
            _ => "INFO  " + message,
        };
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            _history.Enqueue(line);
            while (_history.Count > HistoryLength) _history.Dequeue();
            if (EchoToStderr) System.Console.Error.WriteLine(line);
            _file?.WriteLine($"{DateTime.UtcNow:O} {line}");
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> History()
    {
        lock (_gate) return _history.ToArray();
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var line in _history) if (line.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
