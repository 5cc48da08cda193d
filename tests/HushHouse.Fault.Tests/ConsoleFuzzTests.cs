/*
 * Builds random console lines and feeds them to the game, in one long session inside this process
 * and as short scripts in separate processes. RandomLine picks a command and arguments that mostly
 * fit it; with a session at hand it takes its targets from the live world through RandomComponent,
 * RandomMethod and RandomMember, and without one from fixed lists. The long test ticks a frame
 * after each line, runs CheckState at intervals and collects faults, which are reported together
 * at the end. The choices come from a seeded Random, so adding or removing a draw changes the
 * lines that follow.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using HushHouse.Desktop.Host;
using HushHouse.Engine;
using HushHouse.Engine.Console;
using HushHouse.Engine.Objects;
using HushHouse.Fault.Tests.Support;

namespace HushHouse.Fault.Tests;

/// <summary>
/// Random lines of every console command, with random arguments, into the real game: 10,000 lines in one
/// session, frames running between them. No line may crash the game, print a stack trace, or leave a number
/// that is not finite in the world or in <c>dump</c>. Each failure names the seed and the lines before it.
/// </summary>
public sealed class ConsoleFuzzTests : IDisposable
{
    private const int Lines = 10_000;
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void Ten_thousand_random_lines_never_crash_print_a_stack_trace_or_leave_a_number_that_is_not_finite()
    {
        // The default seed is fixed, so runs draw the same random numbers unless HH_FUZZ_SEED
        // names another seed. A failure prints its seed, which can be put in that variable to try
        // again.
        var seed = Environment.GetEnvironmentVariable("HH_FUZZ_SEED") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : 20261224;
        var random = new Random(seed);
        var recent = new Queue<string>();
        // The session's JSON answers would go to this process's standard output.
        var stdout = System.Console.Out;
        System.Console.SetOut(TextWriter.Null);
        var session = Start(_scratch.Sub("session"));
        var faults = new List<string>();
        // Listens to one session's log, so it has to be called again for each new session. It
        // reads recent when the message arrives, which makes the report end with the line being
        // run. Five faults at most come from here, so a trace logged each frame cannot flood the
        // report.
        void Watch(GameSession s) => s.Engine.Log.LineWritten += (_, message) =>
        {
            if (message.Contains("\n   at ", StringComparison.Ordinal) && faults.Count < 5)
                faults.Add($"stack trace in the log after [{string.Join(" | ", recent)}]:\n{message}");
        };
        Watch(session);
        try
        {
            for (var n = 0; n < Lines && faults.Count == 0; n++)
            {
                var line = RandomLine(random, session);
                recent.Enqueue(line);
                if (recent.Count > 20) recent.Dequeue();

                var result = session.Console.Execute(line);
                // A refused line is a normal outcome; only an error text that carries a stack
                // trace counts as a fault.
                if (result.Failed && result.Error!.Contains("   at ", StringComparison.Ordinal))
                    faults.Add($"'{line}' failed with a stack trace: {result.Error}");
                // Waits are not waited for: the point is what the line leaves behind, a frame later.
                session.Engine.Tick(1f / 60f);
                if (n % 20 == 19) CheckState(session, faults, recent);

                // A session that was asked to quit is replaced, in a folder of its own named after
                // the line number, so nothing saved earlier carries over.
                if (session.Engine.App.QuitRequested)
                {
                    session.Dispose();
                    session = Start(_scratch.Sub($"session{n}"));
                    Watch(session);
                }
            }
            CheckState(session, faults, recent);
        }
        catch (Exception e)
        {
            faults.Add($"the game threw after [{string.Join(" | ", recent)}]: {e}");
        }
        finally
        {
            // Runs before the assertion below, so the session is closed and standard output
            // restored even when faults were found or the game threw.
            session.Dispose();
            System.Console.SetOut(stdout);
        }
        Assert.True(faults.Count == 0, $"seed {seed}:\n" + string.Join("\n\n", faults));
    }

    [Fact]
    public void Random_scripts_end_with_exit_0_or_2_and_never_a_stack_trace()
    {
        // The scripts are all made up front on one thread: Random is not safe to share between
        // threads, and drawing inside the parallel loop would make the scripts depend on timing.
        // Each run has its own data folder and writes only its own slot of results.
        var random = new Random(7);
        var scripts = Enumerable.Range(0, 24).Select(_ => string.Join("; ", Enumerable.Range(0, 8).Select(_ => RandomLine(random, null)))).ToArray();
        var results = new GameExit[scripts.Length];
        Parallel.For(0, scripts.Length, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i =>
            results[i] = GameProcess.Run(["--data-dir", _scratch.Sub($"run{i}"), "--scene", "GamePlay", "--exec", scripts[i] + "; quit"]));
        for (var i = 0; i < scripts.Length; i++)
        {
            Assert.True(results[i].ExitCode is 0 or 2, $"exit {results[i].ExitCode} for: {scripts[i]}\n{results[i].Stderr}");
            Assert.DoesNotContain("   at ", results[i].Stderr);
        }
    }

    /// <summary>
    /// Create returns null with an error text when it fails, and that becomes an exception here.
    /// The 30 frames let the scene get going before the first random line looks for components in
    /// it.
    /// </summary>
    private static GameSession Start(string folder)
    {
        var options = new HostOptions { Headless = true, DataFolder = folder, DataFolderGiven = true, Scene = "GamePlay" };
        var session = GameSession.Create(options, new NoDisplay(), out var error) ?? throw new InvalidOperationException(error);
        session.Engine.Log.EchoToStderr = false;
        session.Engine.RunFrames(30);
        return session;
    }

    // ---- the lines ----

    private static readonly string[] Numbers =
    [
        "0", "1", "-1", "0.5", "3", "20", "-0", "1e-45", "1e30", "-1e30", "3.4e38", "-3.4e38", "1e39", "NaN", "Infinity",
        "-Infinity", "2147483647", "-2147483648", "99999999999", "0x10", "1,2,3", "0,1.5,0", "NaN,NaN,NaN", "1e20,0,1e20",
        "Infinity,0,0", "1,2", "",
    ];

    /// <summary>
    /// Real names of settings, inputs and scenes stand beside text that strains the parser: a
    /// quoted phrase, characters outside ASCII, the script separator, paths and a word of 300
    /// letters.
    /// </summary>
    private static readonly string[] Words =
    [
        "on", "off", "get", "set", "int", "float", "string", "Volume", "Sensitivity", "Level", "Coins", "Interact", "Crouch",
        "Horizontal", "Vertical", "Mouse X", "GamePlay", "MainMenu", "Splash", "Horror Chase", "LoadScene", "&", "true", "false",
        "\"two words\"", "é中", "\ud83d\ude00", "a.b.c", "Door#999", "#", ";", "status", "mediation", "network", "fill", "fail",
        "latency", "close", "/tmp/../etc/passwd", "shot.png", "..", new string('x', 300),
    ];

    // Classes of the game a line may name without looking at the world (for the process runs).
    private static readonly string[] KnownTypes = ["PlayerController", "Enemy", "GameControll", "Door", "Slider", "Item", "Lock", "Transform", "Nothing"];

    private static string RandomLine(Random random, GameSession? session)
    {
        // A live session lists its own commands, so a newly added one is tried without a change
        // here. The list below serves the process runs, which have no session to ask.
        var commands = session?.Console.Commands.Select(c => c.Name).ToArray()
            ?? ["wait", "frames", "hold", "axis", "look", "press", "tp", "face", "call", "set", "get", "inspect", "list", "pref", "dump", "timescale", "focus", "stats", "echo", "help", "ads", "give", "click", "scene"];
        // Calls and sets reach furthest into the game: a third of the lines.
        var name = random.Next(3) == 0 ? (random.Next(3) == 0 ? "set" : "call") : commands[random.Next(commands.Length)];
        // Quitting and changing scene start everything again: now and then only.
        if ((name is "quit" && random.Next(20) != 0) || (name is "scene" && random.Next(5) != 0)) name = "dump";
        string N() => Numbers[random.Next(Numbers.Length)];
        string W() => Words[random.Next(Words.Length)];
        // One time in six, and whenever the list is empty, a stray word replaces a valid name.
        string Pick(IEnumerable<string> names) => names.ToArray() is { Length: > 0 } a && random.Next(6) != 0 ? a[random.Next(a.Length)] : W();
        var buttons = session?.Engine.Input.ButtonNames ?? ["Interact", "Crouch"];
        var axes = session?.Engine.Input.AxisNames ?? ["Horizontal", "Vertical"];

        var words = new List<string> { name };
        // Mostly the shape a command expects, so lines get past the argument count into the command itself.
        if (random.Next(5) == 0)
        {
            // One line in five ignores the command's shape and gets 0 to 4 arguments of any kind.
            for (var i = random.Next(5); i > 0; i--) words.Add(random.Next(2) == 0 ? N() : W());
        }
        else
        {
            switch (name)
            {
                case "wait" or "frames" or "timescale": words.Add(N()); break;
                case "hold": words.AddRange([Pick(buttons), N()]); break;
                case "press": words.Add(Pick(buttons)); break;
                case "axis": words.AddRange([Pick(axes), N(), N()]); break;
                case "look" or "face": words.AddRange([N(), N()]); break;
                case "tp": words.AddRange([N(), N(), N()]); break;
                case "focus": words.Add(random.Next(2) == 0 ? "on" : "off"); break;
                case "pref" when random.Next(2) == 0: words.AddRange(["get", Pick(["Volume", "Sensitivity", "Level", "Coins"])]); break;
                case "pref":
                    // Pick can return a stray word here; that unknown kind then gets a number as
                    // its value.
                    var kind = Pick(["int", "float", "string"]);
                    words.AddRange(["set", Pick(["Volume", "Sensitivity", "Brightness", "Level", "Coins", "LoadGame"]), kind, kind == "string" ? W() : N()]);
                    break;
                case "ads": words.AddRange([Pick(["fill", "latency", "fail", "close", "watch", "status"]), Pick(["mediation", "network"]), N()]); break;
                case "scene": words.Add(Pick(["GamePlay", "MainMenu", "Horror Chase", "LoadScene"])); break;
                case "help": if (random.Next(2) == 0) words.Add(Pick(commands)); break;
                // The pattern fails when RandomMethod returns null, and the line then falls to the
                // general case further down. The same holds for the two cases after this one.
                case "call" when session is not null && RandomMethod(random, session) is var (target, method):
                    words.Add(target);
                    var parameters = method.GetParameters();
                    // Leaves out between none and all of the optional parameters. They come last,
                    // so cutting from the end is enough: with three parameters, one of them
                    // optional, the line gets two or three arguments.
                    var count = parameters.Length - random.Next(0, 1 + parameters.Count(p => p.IsOptional));
                    for (var i = 0; i < count; i++) words.Add(ArgumentFor(random, parameters[i].ParameterType));
                    break;
                case "set" or "get" when session is not null && RandomMember(random, session) is var (target, type):
                    words.Add(target);
                    if (name == "set") words.Add(ArgumentFor(random, type));
                    break;
                case "inspect" or "list" when session is not null && RandomComponent(random, session) is var (target, _):
                    // list takes a class and not one object, so "Door#2" is cut to "Door".
                    words.Add(name == "list" ? target.Split('#')[0] : target);
                    break;
                case "call" or "set" or "get" or "inspect" or "list":
                    // Index -1 is among the choices, and the member is a random word, so many of
                    // these lines name something that does not exist.
                    words.Add(KnownTypes[random.Next(KnownTypes.Length)] + (random.Next(3) == 0 ? "#" + random.Next(-1, 3) : "") + (name is "inspect" or "list" ? "" : "." + W()));
                    for (var i = random.Next(3); i > 0; i--) words.Add(N());
                    break;
                case "dump" or "stats" or "quit" or "fullscreen": break;
                default: words.Add(W()); break;
            }
        }
        // A word with a space, such as Mouse X, is quoted to stay one argument; one that already
        // starts with a quote is left alone. An empty word only leaves a second space.
        return string.Join(' ', words.Select(w => w.Contains(' ') && !w.StartsWith('"') ? $"\"{w}\"" : w));
    }

    /// <summary>
    /// 3.4e38 is just under the largest float and 1e-45 rounds to the smallest one above zero, so
    /// sums and products with these easily overflow or vanish. Whole ends with a number too large
    /// for an int.
    /// </summary>
    private static readonly string[] Edges = ["NaN", "Infinity", "-Infinity", "1e30", "-1e30", "3.4e38", "-3.4e38", "1e20", "1e-45"];
    private static readonly string[] Plain = ["0", "1", "-1", "0.5", "2", "-3.25", "10", "45"];
    private static readonly string[] Whole = ["0", "1", "2", "-1", "5", "2147483647", "-2147483648", "99999999999"];

    /// <summary>A value for a parameter of a type: mostly well-formed, often at the edge of what the type holds.</summary>
    private static string ArgumentFor(Random random, Type type)
    {
        // One argument in eight ignores the type altogether, to try the conversion errors.
        if (random.Next(8) == 0) return Words[random.Next(Words.Length)];
        var t = Nullable.GetUnderlyingType(type) ?? type;
        string Number() => random.Next(5) < 2 ? Edges[random.Next(Edges.Length)] : Plain[random.Next(Plain.Length)];
        if (t.IsEnum) return random.Next(3) == 0 ? "Nope" : Enum.GetNames(t)[random.Next(Enum.GetNames(t).Length)];
        if (t == typeof(bool)) return random.Next(2) == 0 ? "true" : "false";
        if (t == typeof(string)) return Words[random.Next(Words.Length)];
        if (t == typeof(float) || t == typeof(double)) return Number();
        if (t == typeof(Vector3)) return $"{Number()},{Number()},{Number()}";
        if (t == typeof(Vector2)) return $"{Number()},{Number()}";
        return Whole[random.Next(Whole.Length)];
    }

    private static (string Target, MethodInfo Method)? RandomMethod(Random random, GameSession session)
    {
        if (RandomComponent(random, session) is not var (target, component)) return null;
        // Leaves out the methods of object, property accessors, generic methods and those with a
        // parameter that cannot be written as text.
        var methods = component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.DeclaringType != typeof(object) && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.GetParameters().All(p => Callable(p.ParameterType)))
            .ToArray();
        if (methods.Length == 0) return null;
        // Mostly the class's own operations, not those every component shares.
        var own = methods.Where(m => m.DeclaringType != typeof(Component) && m.DeclaringType!.Assembly == component.GetType().Assembly).ToArray();
        // Methods taking a float or a Vector3 are the likeliest way for a NaN into the world. When
        // there are some, they get half of the draws, the class's own methods two fifths and the
        // full list the last tenth.
        var numeric = own.Where(m => m.GetParameters().Any(p => p.ParameterType == typeof(float) || p.ParameterType == typeof(Vector3))).ToArray();
        var method = numeric.Length > 0 && random.Next(2) == 0 ? numeric[random.Next(numeric.Length)]
            : own.Length > 0 && random.Next(5) != 0 ? own[random.Next(own.Length)]
            : methods[random.Next(methods.Length)];
        return (target + "." + method.Name, method);
    }

    private static (string Target, Type Type)? RandomMember(Random random, GameSession session)
    {
        if (RandomComponent(random, session) is not var (target, component)) return null;
        // Methods and events map to a null type and are filtered out. Properties without a setter
        // stay in, so a set may also aim at one of those.
        var members = component.GetType().GetMembers(BindingFlags.Instance | BindingFlags.Public)
            .Select(m => m switch { FieldInfo f => (m.Name, f.FieldType), PropertyInfo p => (m.Name, p.PropertyType), _ => (null!, null!) })
            .Where(m => m.Item2 is not null && Callable(m.Item2))
            .ToArray();
        if (members.Length == 0) return null;
        var (member, type) = members[random.Next(members.Length)];
        return (target + "." + member, type);
    }

    private static (string Target, Component Component)? RandomComponent(Random random, GameSession session)
    {
        // A class first, then one of its objects: a scene holds thousands of renderers and a handful of the game's own parts.
        var live = session.Engine.Objects.Components.Where(c => !c.IsDestroyed).GroupBy(c => c.GetType()).ToArray();
        if (live.Length == 0) return null;
        // Classes from outside the engine's assembly get three draws in four when there are any.
        var game = live.Where(g => g.Key.Assembly != typeof(GameEngine).Assembly).ToArray();
        var group = game.Length > 0 && random.Next(4) != 0 ? game[random.Next(game.Length)] : live[random.Next(live.Length)];
        var c = group.ElementAt(random.Next(group.Count()));
        // The number after # is the component's place among those the inspector finds under that
        // class name, counted from 0. The first needs no number, so the third Door becomes
        // "Door#2".
        var same = HushHouse.Engine.Console.ObjectInspector.All(session.Engine, c.GetType().Name);
        var index = same.IndexOf(c);
        return (index <= 0 ? c.GetType().Name : $"{c.GetType().Name}#{index}", c);
    }

    /// <summary>
    /// Types that ArgumentFor can write as text. IsPrimitive covers bool, char, the integers, float
    /// and double, but not decimal.
    /// </summary>
    private static bool Callable(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector3) || t == typeof(Vector2);
    }

    // ---- what a line may not leave behind ----

    private static void CheckState(GameSession session, List<string> faults, Queue<string> recent)
    {
        var after = string.Join(" | ", recent);
        foreach (var go in session.Engine.Objects.Objects)
        {
            if (go.IsDestroyed) continue;
            var p = go.Transform.Position;
            var r = go.Transform.Rotation;
            if (!Finite(p) || !float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W))
            {
                // Stops at the first bad object, so one NaN shared by many objects does not fill
                // the report.
                faults.Add($"'{go.Name}' is at {p} turned {r} after [{after}]");
                return;
            }
        }
        var time = session.Engine.Time;
        if (!float.IsFinite(time.TimeScale) || !double.IsFinite(time.UnscaledTimeAsDouble) || !float.IsFinite(time.DeltaTime))
            faults.Add($"game time is not finite after [{after}]");
        var dump = session.Console.Execute("dump");
        if (dump.Failed) faults.Add($"dump failed after [{after}]: {dump.Error}");
        // Of the kinds of preference only floats are checked, as a whole number cannot be NaN or
        // infinite.
        foreach (var prefs in session.Engine.Prefs.All)
            if (prefs.Value.Kind == HushHouse.Engine.Storage.PrefKind.Float && !float.IsFinite(prefs.Value.Float))
                faults.Add($"preference '{prefs.Key}' is {prefs.Value.Float} after [{after}]");
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
