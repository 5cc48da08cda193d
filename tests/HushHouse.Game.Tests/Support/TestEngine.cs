/*
 * Runs the game without a window for tests. A TestGame builds the engine, console and script
 * runner over one data folder and loads the first scene. Tests then feed it console lines through
 * Run, or advance frames directly, and read the answers from CapturedOutput.
 */
using HushHouse.Engine;
using HushHouse.Engine.Console;
using HushHouse.Game;

namespace HushHouse.Game.Tests.Support;

/// <summary>The game, headless, on a fresh temporary data folder, with a console whose output is captured.</summary>
public sealed class TestGame : IDisposable
{
    public const float Step = 1f / 60f;

    public TestGame(string firstScene = "Splash", string? dataFolder = null, bool offline = false, int seed = 1)
    {
        DataFolder = dataFolder ?? TempFolder.Create();
        Engine = new GameEngine(new EngineOptions { DataFolder = DataFolder, Offline = offline, Seed = seed, EchoLogToStderr = false });
        Output = new CapturedOutput();
        Console = new CommandConsole(Engine, Output);
        Runner = new ScriptRunner(Console);
        // Scenes and commands have to be registered before Start, which is given a scene by name.
        HushHouseGame.Register(Engine, Console);
        Engine.Start(firstScene);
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
        // The cap of 600,000 frames comes to 10,000 s of game time.
        return Runner.RunHeadless(Step, maxFrames: 600_000);
    }

    public void Frames(int n) => Engine.RunFrames(n, Step);

    /// <summary>
    /// Rounds to whole frames: 0.3 s gives 18, where a cast alone could cut a quotient just under
    /// 18 down to 17.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)Math.Round(seconds / Step));

    public void Dispose() => Engine.Dispose();
}

public sealed class CapturedOutput : IConsoleOutput
{
    public List<string> JsonLines { get; } = new();
    public List<string> Messages { get; } = new();
    public void Json(string line) => JsonLines.Add(line);
    public void Message(string line) => Messages.Add(line);
    /// <summary>
    /// Parsed afresh from the newest line on each read; throws when no JSON has been written yet.
    /// </summary>
    public System.Text.Json.JsonElement LastJson => System.Text.Json.JsonDocument.Parse(JsonLines[^1]).RootElement;
}

public static class TempFolder
{
    public static string Create()
    {
        var path = Path.Combine(Path.GetTempPath(), "hushhouse-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
