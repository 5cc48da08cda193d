using HushHouse.Engine;
using HushHouse.Engine.App;
using HushHouse.Engine.Console;

namespace HushHouse.Tests.Shared;

/// <summary>
/// A headless engine on a fresh temporary data folder with a console whose output is captured: the one
/// way engine and game tests drive frames and console lines. A data folder it made itself is deleted when
/// it is disposed; one handed in belongs to the caller (a test that starts the game twice on one folder).
/// </summary>
public abstract class HeadlessHarness : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly TempFolder? _ownFolder;

    protected HeadlessHarness(string? dataFolder, bool offline, int seed, ProductInfo? product = null)
    {
        if (dataFolder is null) _ownFolder = new TempFolder();
        DataFolder = dataFolder ?? _ownFolder!.Path;
        Engine = new GameEngine(new EngineOptions
        {
            DataFolder = DataFolder,
            Offline = offline,
            Seed = seed,
            EchoLogToStderr = false,
            Product = product ?? ProductInfo.Unnamed,
        });
        Output = new CapturedOutput();
        Console = new CommandConsole(Engine, Output);
        Runner = new ScriptRunner(Console);
    }

    public string DataFolder { get; }
    public GameEngine Engine { get; }
    public CommandConsole Console { get; }
    public CapturedOutput Output { get; }
    public ScriptRunner Runner { get; }

    /// <summary>Runs console lines ("a; b; c") headless to the end; returns the exit code.</summary>
    public int Run(string script)
    {
        Runner.EnqueueAll(CommandConsole.SplitCommands(script));
        return Runner.RunHeadless(Step, maxFrames: 600_000);
    }

    public void Frames(int n) => Engine.RunFrames(n, Step);

    public void Seconds(float seconds) => Frames((int)Math.Round(seconds / Step));

    public void Dispose()
    {
        Engine.Dispose(); // closes the log file first, so the folder can go
        _ownFolder?.Dispose();
        GC.SuppressFinalize(this);
    }
}

public sealed class CapturedOutput : IConsoleOutput
{
    public List<string> JsonLines { get; } = new();
    public List<string> Messages { get; } = new();
    public void Json(string line) => JsonLines.Add(line);
    public void Message(string line) => Messages.Add(line);
    public System.Text.Json.JsonElement LastJson => System.Text.Json.JsonDocument.Parse(JsonLines[^1]).RootElement;
}
