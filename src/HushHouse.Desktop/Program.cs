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

        WindowHost? window = options.Headless ? null : new WindowHost(options);
        IHostDisplay display = window is null ? new NoDisplay() : window;
        // A player at the window is about to wait for a level: what every level needs is made on spare cores meanwhile.
        if (window is not null) HushHouseGame.BeginWarmUp();
        GameSession? session;
        try
        {
            // The window builds the first scene itself while it opens.
            session = GameSession.Create(options, display, out var error, startFirstScene: window is null);
            if (session is null)
            {
                Console.Error.WriteLine($"HushHouse.Desktop: {error}");
                return 2;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"HushHouse.Desktop: the game could not start: {e}");
            return 1;
        }

        using (session)
        {
            try
            {
                return window is null ? HeadlessHost.Run(session) : window.Run(session);
            }
            catch (Exception e)
            {
                session.Engine.Log.Error($"Unexpected failure: {e}");
                return 1;
            }
        }
    }
}
