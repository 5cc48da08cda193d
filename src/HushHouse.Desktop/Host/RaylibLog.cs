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
    private static Log? _log;

    public static void RouteTo(Log log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (_log is not { } log || level < (int)TraceLogLevel.Warning) return;
        string message;
        try
        {
            message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        if (level >= (int)TraceLogLevel.Error) log.Error("raylib: " + message);
        else log.Warning("raylib: " + message);
    }
}
