using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HushHouse.Engine.App;
using Raylib_cs;

namespace HushHouse.Desktop.Host;

/// <summary>
/// Sends Raylib's own warnings and errors to the game's log and drops its chatter, so standard output
/// stays clean and the log shows why a window or a sound device did not start.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly object Gate = new();
    private static readonly List<(bool Error, string Message)> Early = new();
    private static Log? _log;
    private static bool _started;

    /// <summary>Catches Raylib's messages from now on; those before <see cref="RouteTo"/> wait for the log.</summary>
    public static void Start()
    {
        if (_started) return;
        _started = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void RouteTo(Log log)
    {
        Start();
        lock (Gate)
        {
            _log = log;
            foreach (var (error, message) in Early) Write(log, error, message);
            Early.Clear();
        }
    }

    private static void Write(Log log, bool error, string message)
    {
        if (error) log.Error("raylib: " + message);
        else log.Warning("raylib: " + message);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string message;
        try
        {
            message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        var error = level >= (int)TraceLogLevel.Error;
        lock (Gate)
        {
            if (_log is { } log) Write(log, error, message);
            else Early.Add((error, message));
        }
    }
}
