using System.Diagnostics;

namespace HushHouse.Tests.Shared;

/// <summary>
/// How tests start the built game as a process of its own, the way scripts and CI run it: the same .NET host
/// as the test run, every stream redirected, and no display, so a headless run can never open a window.
/// </summary>
public static class GameExecutable
{
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "HushHouse.Desktop.dll");
        Assert.True(File.Exists(dll), $"the game executable is missing at {dll}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }
}
