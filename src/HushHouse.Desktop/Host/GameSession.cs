using HushHouse.Engine;
using HushHouse.Engine.Console;
using HushHouse.Engine.Storage;
using HushHouse.Game;

namespace HushHouse.Desktop.Host;

/// <summary>
/// The engine with the game, the console and the script runner, set up the same way for the window
/// and for headless runs. The console exists before the first scene loads, so nothing the scene logs
/// or prints is missed.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(GameEngine engine, StandardConsoleOutput output, CommandConsole console, ScriptRunner runner)
    {
        Engine = engine;
        Output = output;
        Console = console;
        Runner = runner;
    }

    public GameEngine Engine { get; }
    public StandardConsoleOutput Output { get; }
    public CommandConsole Console { get; }
    public ScriptRunner Runner { get; }

    /// <summary>A line the window shows once at start: the data folder is unusable or another game holds it.</summary>
    public string? StartNotice { get; private init; }

    /// <summary>
    /// Builds the session with its first scene, or returns null with the reason (unknown scene, unreadable
    /// script). Touches no window: the desktop runs it on a worker while the window opens.
    /// </summary>
    public static GameSession? Create(HostOptions options, IHostDisplay display, out string? error)
    {
        error = null;
        var engine = new GameEngine(options.ToEngineOptions());
        try
        {
            string? notice = null;
            if (engine.Storage.Access == DataFolderAccess.InMemory)
            {
                if (options.DataFolderGiven)
                {
                    error = $"--data-dir: {engine.Storage.Note}";
                    engine.Dispose();
                    return null;
                }
                // The player gets the short line; the log keeps the reason.
                engine.Log.Warning($"Nothing can be saved this run: the data folder {engine.Storage.Note?.TrimEnd('.')}.");
                notice = "Nothing can be saved this run: the data folder cannot be used (the log says why).";
            }
            else if (engine.Storage.Access == DataFolderAccess.Shared)
            {
                notice = $"Nothing is saved this run: another {HushHouseGame.Product.Name} is using the same data folder.";
            }

            var output = new StandardConsoleOutput(engine);
            var console = new CommandConsole(engine, output);
            HostCommands.Register(console, display);
            HushHouseGame.Register(engine, console);

            if (!engine.Scenes.Exists(options.Scene))
            {
                var known = string.Join(", ", engine.Scenes.Registered.Select(r => $"'{r.Name}'"));
                error = $"--scene: no scene named '{options.Scene}' (known: {known})";
                engine.Dispose();
                return null;
            }

            var runner = new ScriptRunner(console) { StopOnError = options.Headless };
            if (options.Exec is { } exec) runner.EnqueueAll(CommandConsole.SplitCommands(exec));
            if (options.ScriptFile is { } script)
            {
                try
                {
                    runner.EnqueueFile(script);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    error = $"--script: cannot read '{script}': {e.Message}";
                    engine.Dispose();
                    return null;
                }
            }

            engine.Startup.Mark("game and console");
            engine.Start(options.Scene);
            return new GameSession(engine, output, console, runner) { StartNotice = notice };
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    public void Dispose() => Engine.Dispose();
}
