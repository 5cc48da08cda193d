/*
 * Turns the argument list into HostOptions, or into a message for the first thing found wrong with
 * it. Parse walks the arguments once, splitting "--name=value" forms, while its local functions
 * Value and NoValue fetch or refuse a value and two public checks judge screenshot names and
 * settings addresses. The clash between --headless and --screenshot, and the data folder, are
 * handled after the loop, when every option is known. ParseResult.Ok tells which outcome came
 * back, and ToEngineOptions passes on the part of the options that the engine takes.
 */
using System.Globalization;
using System.Net;
using HushHouse.Engine;
using HushHouse.Game;

namespace HushHouse.Desktop.Host;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public string DataFolder { get; set; } = "";

    /// <summary>True when --data-dir named the folder: an unusable one is then refused instead of running in memory.</summary>
    public bool DataFolderGiven { get; set; }
    public string Scene { get; set; } = "Splash";
    public string? Exec { get; set; }
    public string? ScriptFile { get; set; }
    public int? Seed { get; set; }
    public bool Offline { get; set; }
    public string? Screenshot { get; set; }
    public string? RemoteSettingsUrl { get; set; }
    public bool Help { get; set; }

    /// <summary>
    /// Scene, Exec, ScriptFile, Screenshot, Help and DataFolderGiven are left out, so code that
    /// needs them must read this object itself.
    /// </summary>
    public EngineOptions ToEngineOptions()
    {
        var options = new EngineOptions
        {
            DataFolder = DataFolder,
            Offline = Offline,
            Headless = Headless,
            EchoLogToStderr = true,
            RemoteSettingsUrl = RemoteSettingsUrl,
            Product = HushHouseGame.Product,
        };
        // Without --seed the default of EngineOptions stands. Seed is nullable because 0 is a
        // valid seed and can't mean "not given".
        if (Seed is { } seed) options.Seed = seed;
        return options;
    }
}

/// <summary>The result of reading the command line: options, or the reason they are unusable.</summary>
public readonly record struct ParseResult(HostOptions? Options, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>Reads the executable's options. Every value is checked here, so a bad one never reaches the game.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: HushHouse.Desktop [options]

          --headless               no window and no sound; frames run as fast as possible at 1/60 s each,
                                   and the run ends when the script is done
          --data-dir DIR           folder for preferences, saves and the log (default: the per-user data folder)
          --scene NAME             first scene (default: Splash)
          --exec "CMD; CMD"        console commands to run in order
          --script FILE            a file of console commands, one a line, '#' starts a comment
                                   (with --exec too, the --exec commands run first)
          --seed N                 seed of the game's random numbers (default: 1)
          --offline                behave as if the network were unreachable
          --screenshot FILE        window only: save a PNG of the window after one second, then quit
          --remote-settings URL    fetch remote settings from an http(s) address on this machine
                                   (127.0.0.1, ::1 or localhost)
          --help                   show this text

        Console commands: see docs/console.md, or run the command 'help'.
        Exit codes: 0 done, 2 bad option or failed command, 1 unexpected error.
        """;

    /// <summary>
    /// defaultDataFolder replaces the product's own default folder, and is called only when
    /// --data-dir is absent and help was not asked for.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string>? defaultDataFolder = null)
    {
        var o = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? dataDir = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Splits at the first '=', so "--seed=5" gives "--seed" and "5", and later '=' signs
            // stay in the value. A position above 2 means the name has at least one character:
            // "--=x" is left whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument '{arg}' (options start with '--')");
            // Compared after the split, so "--seed 1 --seed=2" counts as a repeat. Names are
            // case-sensitive.
            if (!seen.Add(arg) && arg != "--help")
                return Fail($"option {arg} is given more than once");

            string? error = null;
            // An inline value wins, even an empty one. Otherwise the next argument is consumed by
            // advancing the loop's own i. One that starts with "--" is taken for the next option,
            // so such a value must be written inline; "--seed -5" works because of its single
            // dash. On failure error is set and "" returned, so callers test error before judging
            // the value.
            string Value()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option {arg} needs a value";
                    return "";
                }
                return args[++i];
            }
            // A switch is on by being present, so "--headless=false" is an error and can't be
            // mistaken for on.
            bool NoValue()
            {
                if (inlineValue is null) return true;
                error = $"option {arg} takes no value";
                return false;
            }

            switch (arg)
            {
                case "--headless":
                    if (NoValue()) o.Headless = true;
                    break;
                case "--offline":
                    if (NoValue()) o.Offline = true;
                    break;
                case "--help":
                    if (NoValue()) o.Help = true;
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (error is null && dataDir.Trim().Length == 0) error = "option --data-dir needs a folder";
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (error is null && o.Scene.Trim().Length == 0) error = "option --scene needs a scene name";
                    break;
                case "--exec":
                    // Not checked for blank text, so "--exec=" gives an empty string rather than
                    // null.
                    o.Exec = Value();
                    break;
                case "--script":
                    o.ScriptFile = Value();
                    if (error is null && o.ScriptFile.Trim().Length == 0) error = "option --script needs a file";
                    break;
                case "--seed":
                    var seedText = Value();
                    if (error is null)
                    {
                        // Allows a leading sign but no spaces, separators or decimals, whatever
                        // the system's culture: "-5" passes, while "1,000" and "2147483648" (one
                        // above the maximum) fail.
                        if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) o.Seed = seed;
                        else error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{seedText}'";
                    }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (error is null) error = ScreenshotPath.Check(o.Screenshot, "--screenshot");
                    break;
                case "--remote-settings":
                    var url = Value();
                    if (error is null) error = CheckRemoteSettingsUrl(url);
                    if (error is null) o.RemoteSettingsUrl = url;
                    break;
                default:
                    return Fail($"unknown option '{arg}' (see --help)");
            }
            if (error is not null) return Fail(error);
        }

        // Reached only after the whole line has parsed, so "--help --bogus" still fails. It comes
        // before the checks below, so help is not refused for a bad folder or combination, and
        // DataFolder stays empty.
        if (o.Help) return new ParseResult(o, null);
        if (o.Headless && o.Screenshot is not null)
            return Fail("--screenshot needs a window; it cannot be combined with --headless (a headless run draws nothing)");

        try
        {
            o.DataFolder = Path.GetFullPath(dataDir ?? (defaultDataFolder ?? HushHouseGame.Product.DefaultDataFolder)());
            o.DataFolderGiven = dataDir is not null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Fail($"--data-dir '{dataDir}' is not a usable folder path: {e.Message}");
        }
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Remote settings may only come from this machine: an http or https address whose host is a
    /// loopback address or "localhost". Anything else is refused, so a command line can never point
    /// the game at an outside server.
    /// </summary>
    public static string? CheckRemoteSettingsUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return $"--remote-settings needs an absolute http(s) address, not '{url}'";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return $"--remote-settings accepts only http or https addresses, not '{uri.Scheme}:'";
        // Tested apart from the host, since text before '@' can look like a host name while the
        // real host follows it.
        if (uri.UserInfo.Length > 0)
            return "--remote-settings must not carry a user name or password in the address";
        var host = uri.IdnHost.Trim('[', ']');
        // The host is compared as text and never looked up, so another name that resolves to this
        // machine is still refused. IsLoopback takes the whole 127.x.x.x range, not only
        // 127.0.0.1.
        var loopback = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
        if (!loopback)
            return $"--remote-settings must point at this machine (127.0.0.1, ::1 or localhost), not '{uri.Host}'";
        return null;
    }

    /// <summary>
    /// Drops the partly filled options, so a failed parse exposes none of them.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);
}

/// <summary>Where a screenshot may be written: a PNG file.</summary>
public static class ScreenshotPath
{
    /// <summary>Null when usable, else the reason, prefixed with who asked.</summary>
    public static string? Check(string path, string who)
    {
        if (path.Trim().Length == 0) return $"{who} needs a file name";
        // Case is ignored, so "shot.PNG" passes, while "shot" and "shot.png.txt" do not. Only the
        // text is judged; the disk is not touched.
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            return $"{who} writes PNG files; the name must end in .png, not '{path}'";
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
            return $"{who} needs a file name, not a folder: '{path}'";
        return null;
    }
}
