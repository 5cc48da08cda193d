using System.Text;

namespace HushHouse.Engine.Console;

/// <summary>What a command did: finished, failed with a message, or asks the runner to wait.</summary>
public readonly struct CommandResult
{
    private CommandResult(string? error, Func<bool>? waitUntil)
    {
        Error = error;
        WaitUntil = waitUntil;
    }

    public string? Error { get; }

    /// <summary>When set, the script goes on only once this is true (checked once a frame).</summary>
    public Func<bool>? WaitUntil { get; }

    public bool Failed => Error is not null;

    public static CommandResult Ok => default;
    public static CommandResult Fail(string message) => new(message, null);
    public static CommandResult Until(Func<bool> condition) => new(null, condition);
}

/// <summary>Thrown inside a command for bad arguments or a missing target; becomes a clear message.</summary>
public sealed class CommandException(string message) : Exception(message);

/// <summary>Where commands write: JSON lines to standard output, everything else to the log.</summary>
public interface IConsoleOutput
{
    void Json(string line);
    void Message(string line);
}

/// <summary>Writes JSON to stdout and messages to the engine log (which echoes to stderr).</summary>
public sealed class StandardConsoleOutput(GameEngine engine) : IConsoleOutput
{
    private readonly TextWriter _stdout = System.Console.Out;

    /// <summary>Fires for every line, JSON or not (the in-window console shows them).</summary>
    public event Action<string>? LineWritten;

    public void Json(string line)
    {
        _stdout.WriteLine(line);
        _stdout.Flush();
        LineWritten?.Invoke(line);
    }

    public void Message(string line)
    {
        engine.Log.Info(line);
        LineWritten?.Invoke(line);
    }
}

/// <summary>The bounds every console number is checked against, so no line can run for ever or throw the world out of shape.</summary>
public static class ConsoleLimits
{
    /// <summary>The longest wait or hold: a day of real time.</summary>
    public const float MaxSeconds = 86_400f;

    /// <summary>The most frames one command advances.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>No world position or number given to an operation lies further from the origin than this.</summary>
    public const float WorldBound = 100_000f;

    /// <summary>The largest axis value or view movement a line may give (a mouse moves a few hundred a frame).</summary>
    public const float MaxAxis = 10_000f;
}

/// <summary>One console command: a name, its usage line and what it does.</summary>
public sealed record ConsoleCommand(string Name, string Usage, string Help, Func<CommandArgs, CommandResult> Run);

/// <summary>The words after a command's name, with typed readers that fail with the command's usage.</summary>
public sealed class CommandArgs(ConsoleCommand command, IReadOnlyList<string> words, bool background)
{
    public ConsoleCommand Command { get; } = command;
    public IReadOnlyList<string> Words { get; } = words;
    public int Count => Words.Count;

    /// <summary>True when the line ended in "&amp;": do not wait for the command's time to pass.</summary>
    public bool Background { get; } = background;

    public string this[int i] => i < Words.Count ? Words[i] : throw Bad($"missing argument {i + 1}");

    public CommandException Bad(string why) => new($"{Command.Name}: {why} (usage: {Command.Usage})");

    public void Expect(int min, int max = -1)
    {
        if (max < 0) max = min;
        if (Count < min || Count > max) throw Bad(min == max ? $"expected {min} argument(s), got {Count}" : $"expected {min} to {max} arguments, got {Count}");
    }

    public float Float(int i, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!float.TryParse(this[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw Bad($"'{this[i]}' is not a number");
        if (v < min) throw Bad(Invariant($"{v} is below {min}"));
        if (v > max) throw Bad(Invariant($"{v} is above {max}"));
        return v;
    }

    /// <summary>A duration of real time: from 0 to a day, so a script always ends.</summary>
    public float Seconds(int i) => Float(i, 0f, ConsoleLimits.MaxSeconds);

    /// <summary>A world position's coordinate: finite and within the world's bounds.</summary>
    public float Coordinate(int i) => Float(i, -ConsoleLimits.WorldBound, ConsoleLimits.WorldBound);

    public int Int(int i, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!int.TryParse(this[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v))
            throw Bad($"'{this[i]}' is not a whole number");
        if (v < min) throw Bad(Invariant($"{v} is below {min}"));
        if (v > max) throw Bad(Invariant($"{v} is above {max}"));
        return v;
    }

    private static string Invariant(FormattableString s) => s.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The command console: the one interface for automation, tests, benchmarks and players who like a
/// console. Commands are registered by name; lines are split into words (double quotes group words).
/// </summary>
public sealed class CommandConsole
{
    private readonly Dictionary<string, ConsoleCommand> _commands = new(StringComparer.Ordinal);
    private readonly List<System.Reflection.Assembly> _settingsAssemblies = [typeof(CommandConsole).Assembly];

    public CommandConsole(GameEngine engine, IConsoleOutput output)
    {
        Engine = engine;
        Output = output;
        Input = new ConsoleInput(engine);
        BuiltinCommands.Register(this);
    }

    public GameEngine Engine { get; }
    public IConsoleOutput Output { get; }
    public ConsoleInput Input { get; }
    public IEnumerable<ConsoleCommand> Commands => _commands.Values.OrderBy(c => c.Name, StringComparer.Ordinal);

    /// <summary>
    /// The tag of the object the tp and face commands move (the game names its player); null means the
    /// scene has no player for them.
    /// </summary>
    public string? PlayerTag { get; set; }

    /// <summary>The assemblies whose public static classes get may read (the engine's own, and those the game adds).</summary>
    public IReadOnlyList<System.Reflection.Assembly> SettingsAssemblies => _settingsAssemblies;

    /// <summary>Lets get read the public static members of an assembly's static classes (settings records).</summary>
    public void AddSettingsAssembly(System.Reflection.Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!_settingsAssemblies.Contains(assembly)) _settingsAssemblies.Add(assembly);
    }

    public void Register(string name, string usage, string help, Func<CommandArgs, CommandResult> run) =>
        _commands[name] = new ConsoleCommand(name, usage, help, run);

    public bool Has(string name) => _commands.ContainsKey(name);

    /// <summary>Runs one line. Errors come back as a failed result, never as an exception.</summary>
    public CommandResult Execute(string line)
    {
        var words = Tokenize(line);
        if (words.Count == 0) return CommandResult.Ok;
        var background = false;
        if (words[^1] == "&")
        {
            background = true;
            words.RemoveAt(words.Count - 1);
        }
        var name = words[0];
        if (!_commands.TryGetValue(name, out var command))
            return CommandResult.Fail($"console: unknown command '{name}' (type 'help' for the list)");
        words.RemoveAt(0);
        try
        {
            var result = command.Run(new CommandArgs(command, words, background));
            return background && result.WaitUntil is not null ? CommandResult.Ok : result;
        }
        catch (CommandException e)
        {
            return CommandResult.Fail(e.Message);
        }
        catch (Exception e)
        {
            return CommandResult.Fail($"{name}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Splits a line into words; "double quotes" keep spaces, a word starting with # begins a comment.</summary>
    public static List<string> Tokenize(string line)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var inQuotes = false;
        var hasWord = false;
        foreach (var ch in line)
        {
            if (inQuotes)
            {
                if (ch == '"') inQuotes = false;
                else current.Append(ch);
                continue;
            }
            if (ch == '#' && !hasWord) break; // a comment starts a word; "Door#2" is a name
            if (ch == '"') { inQuotes = true; hasWord = true; continue; }
            if (char.IsWhiteSpace(ch))
            {
                if (hasWord) { words.Add(current.ToString()); current.Clear(); hasWord = false; }
                continue;
            }
            current.Append(ch);
            hasWord = true;
        }
        if (hasWord) words.Add(current.ToString());
        return words;
    }

    /// <summary>Splits "A; B; C" into commands, keeping semicolons inside double quotes.</summary>
    public static List<string> SplitCommands(string text)
    {
        var result = new List<string>();
        var current = new StringBuilder();
        var inQuotes = false;
        foreach (var ch in text)
        {
            if (ch == '"') inQuotes = !inQuotes;
            if ((ch == ';' || ch == '\n') && !inQuotes)
            {
                if (current.ToString().Trim() is { Length: > 0 } cmd) result.Add(cmd);
                current.Clear();
                continue;
            }
            current.Append(ch);
        }
        if (current.ToString().Trim() is { Length: > 0 } last) result.Add(last);
        return result;
    }
}
