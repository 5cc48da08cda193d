using HushHouse.Desktop.Host;
using HushHouse.Game;

namespace HushHouse.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"HushHouse.Desktop: {parsed.Error}");
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Headless)
        {
            var headless = Start(options, new NoDisplay(), out var failed);
            return headless is null ? failed : Run(headless, HeadlessHost.Run);
        }

        // A player at the window is about to wait for a level: what every level needs is made on spare cores,
        // and the session with its first scene on a worker, while the window opens (hidden until they are ready).
        var window = new WindowHost(options);
        HushHouseGame.BeginWarmUp();
        Rendering.MergeWarmUp.Begin();
        var starting = Task.Run(() => (Session: Start(options, window, out var code), Code: code));
        window.Open();
        var (session, exitCode) = starting.GetAwaiter().GetResult();
        if (session is null)
        {
            window.Close();
            return exitCode;
        }
        return Run(session, window.Run);
    }

    /// <summary>The session, or null with the exit code once the reason is on standard error.</summary>
    private static GameSession? Start(HostOptions options, IHostDisplay display, out int exitCode)
    {
        exitCode = 0;
        try
        {
            var session = GameSession.Create(options, display, out var error);
            if (session is null)
            {
                Console.Error.WriteLine($"HushHouse.Desktop: {error}");
                exitCode = 2;
            }
            return session;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"HushHouse.Desktop: the game could not start: {e}");
            exitCode = 1;
            return null;
        }
    }

    private static int Run(GameSession session, Func<GameSession, int> host)
    {
        using (session)
        {
            try
            {
                return host(session);
            }
            catch (Exception e)
            {
                session.Engine.Log.Error($"Unexpected failure: {e}");
                return 1;
            }
        }
    }
}
