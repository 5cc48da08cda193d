/*
 * Runs the executable where no X display exists and expects exit code 1, an empty stdout and the
 * reason on stderr.
 */
using HushHouse.Desktop.Tests.Support;

namespace HushHouse.Desktop.Tests;

public class WindowStartTests
{
    [Fact]
    public void Without_a_display_the_window_run_fails_cleanly_instead_of_crashing()
    {
        using var folder = new TempFolder();
        var r = DesktopProcess.Run("--data-dir", folder.Path, "--exec", "quit");
        Assert.Equal(1, r.ExitCode);
        Assert.Empty(r.Stdout);
        Assert.Contains("no X display", r.Stderr);
    }
}
