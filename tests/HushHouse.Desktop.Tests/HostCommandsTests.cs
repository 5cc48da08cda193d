using HushHouse.Desktop.Host;
using HushHouse.Desktop.Tests.Support;
using HushHouse.Engine;
using HushHouse.Engine.Console;
using HushHouse.Game;

namespace HushHouse.Desktop.Tests;

[Collection(Support.InProcessGame.Name)]
public sealed class HostCommandsTests : IDisposable
{
    private sealed class FakeDisplay : IHostDisplay
    {
        public readonly List<string> Requested = new();
        public int Toggles;
        public bool Written;
        public bool HasWindow => true;

        public Func<bool> RequestScreenshot(string fullPath)
        {
            Requested.Add(fullPath);
            return () => Written;
        }

        public void ToggleFullscreen() => Toggles++;
    }

    private readonly FakeDisplay _display = new();
    private readonly GameEngine _engine = new(new EngineOptions { EchoLogToStderr = false });
    private readonly CommandConsole _console;

    public HostCommandsTests()
    {
        _console = new CommandConsole(_engine, new NullOutput());
        HostCommands.Register(_console, _display);
        HushHouseGame.Register(_engine, _console);
        _engine.Start("Splash");
    }

    [Fact]
    public void Screenshot_creates_the_folder_and_waits_until_the_file_is_written()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "nested", "shots");
        var file = Path.Combine(folder, "a.png");
        var runner = new ScriptRunner(_console);
        runner.EnqueueAll(CommandConsole.SplitCommands($"screenshot \"{file}\"; echo after"));

        runner.Pump();
        Assert.True(Directory.Exists(folder));
        Assert.Equal([file], _display.Requested);
        Assert.True(runner.HasWork, "the script waits for the capture");

        _display.Written = true;
        runner.Pump();
        Assert.False(runner.HasWork);
        Assert.Equal(0, runner.ExitCode);
    }

    [Theory]
    [InlineData("screenshot shot.jpg", "must end in .png")]
    [InlineData("screenshot", "expected 1 argument")]
    [InlineData("fullscreen now", "expected 0 argument")]
    public void Bad_arguments_fail_with_the_reason(string line, string expected)
    {
        var result = _console.Execute(line);
        Assert.True(result.Failed);
        Assert.Contains(expected, result.Error);
        Assert.Empty(_display.Requested);
    }

    [Fact]
    public void Fullscreen_toggles_the_display()
    {
        Assert.False(_console.Execute("fullscreen").Failed);
        Assert.Equal(1, _display.Toggles);
    }

    public void Dispose() => _engine.Dispose();

    private sealed class NullOutput : IConsoleOutput
    {
        public void Json(string line) { }
        public void Message(string line) { }
    }
}
