using HushHouse.Desktop.Host;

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
        GameSession? session;
        try
        {
            session = GameSession.Create(options, display, out var error);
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
