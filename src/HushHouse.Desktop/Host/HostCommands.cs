using HushHouse.Engine.Console;

namespace HushHouse.Desktop.Host;

/// <summary>What the host can do for the console's screenshot and fullscreen commands.</summary>
public interface IHostDisplay
{
    /// <summary>False in a headless run: there is nothing to capture or resize.</summary>
    bool HasWindow { get; }

    /// <summary>Asks for a PNG of the next drawn frame at a full path; the returned test is true once it is written or failed.</summary>
    Func<bool> RequestScreenshot(string fullPath);

    void ToggleFullscreen();
}

/// <summary>The headless run's display: there is none.</summary>
public sealed class NoDisplay : IHostDisplay
{
    public bool HasWindow => false;
    public Func<bool> RequestScreenshot(string fullPath) => throw new InvalidOperationException("no window");
    public void ToggleFullscreen() => throw new InvalidOperationException("no window");
}

/// <summary>The console commands the desktop host adds to the engine's and the game's.</summary>
public static class HostCommands
{
    public static void Register(CommandConsole console, IHostDisplay display)
    {
        console.Register("screenshot", "screenshot FILE.png", "saves a PNG of the window (creates the folder; window only)", a =>
        {
            a.Expect(1);
            if (!display.HasWindow) throw a.Bad("there is no window in a headless run; run without --headless to take screenshots");
            if (ScreenshotPath.Check(a[0], "screenshot") is { } why) throw a.Bad(why);
            string full;
            try
            {
                full = Path.GetFullPath(a[0]);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw a.Bad($"cannot write to '{a[0]}': {e.Message}");
            }
            return CommandResult.Until(display.RequestScreenshot(full));
        });

        console.Register("fullscreen", "fullscreen", "switches between a window and full screen (also F11; window only)", a =>
        {
            a.Expect(0);
            if (!display.HasWindow) throw a.Bad("there is no window in a headless run");
            display.ToggleFullscreen();
            return CommandResult.Ok;
        });
    }
}
