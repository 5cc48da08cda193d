/*
 * Adds the built-in commands to a CommandConsole, whose constructor calls Register. Each command
 * is a delegate that reads its words through CommandArgs, acts on the engine and returns a
 * CommandResult. A command that needs frames to pass does not block: it returns a condition over
 * the engine's clock or frame counter, and the script goes on once that holds. Bad arguments throw
 * the exception made by a.Bad, which CommandConsole.Execute turns into a failed result with the
 * usage line. Answers for programs go out as single JSON lines, remarks for people as messages,
 * and the private helpers below find targets and write the shared JSON parts.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Reflection;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Console;

/// <summary>The engine's own console commands; the game and the host add theirs.</summary>
internal static class BuiltinCommands
{
    /// <summary>The pointer id the console's clicks use, apart from the mouse (0) and touches.</summary>
    public const int ConsolePointerId = 99;

    /// <summary>
    /// The console must have its Engine, Output and Input set before this runs, because they are
    /// read once here and captured by the delegates. Commands are stored by name, so a later
    /// registration under the same name replaces the one made here.
    /// </summary>
    public static void Register(CommandConsole console)
    {
        var engine = console.Engine;
        var output = console.Output;
        var input = console.Input;

        console.Register("help", "help [COMMAND]", "lists the commands, or shows one command's usage", a =>
        {
            a.Expect(0, 1);
            // The list is read when help runs, not when it is registered, so commands added later
            // by others show up too. The usage is padded to 42 columns to line up the help texts.
            foreach (var c in console.Commands)
                if (a.Count == 0 || c.Name == a[0]) output.Message($"{c.Usage,-42} {c.Help}");
            return CommandResult.Ok;
        });

        // ---- time ----
        console.Register("wait", "wait SECONDS", "advances frames until that much real time has passed", a =>
        {
            a.Expect(1);
            // The deadline is on the unscaled clock, so a wait still ends while the game is paused
            // with timescale 0. At time 10, "wait 2" gives a deadline of 12.
            var until = engine.Time.UnscaledTimeAsDouble + a.Seconds(0);
            // Summed frame times can land a hair under the deadline, such as 11.9999999 for 12.
            // The tolerance of a microsecond accepts that instead of spending one more frame.
            return CommandResult.Until(() => engine.Time.UnscaledTimeAsDouble + 1e-6 >= until);
        });
        console.Register("frames", "frames N", "advances N frames", a =>
        {
            a.Expect(1);
            // At frame 100, "frames 3" is done once the counter reaches 103; "frames 0" is already
            // true at the first check.
            var until = engine.Time.FrameCount + a.Int(0, min: 0, max: ConsoleLimits.MaxFrames);
            return CommandResult.Until(() => engine.Time.FrameCount >= until);
        });
        console.Register("timescale", "timescale S", "sets the game speed (0 pauses game time) and lifts every hold on game time", a =>
        {
            a.Expect(1);
            engine.TimeArbiter.Override(a.Float(0, min: 0f, max: 100f));
            return CommandResult.Ok;
        });
        console.Register("scene", "scene NAME", "switches to a scene at the end of the next frame", a =>
        {
            if (a.Count == 0) throw a.Bad("missing scene name");
            // Joining the words lets a name with spaces be typed without quotes. Several spaces in
            // a row become one unless the name is quoted.
            var name = string.Join(' ', a.Words);
            if (!engine.Scenes.Exists(name))
                throw a.Bad($"no scene named '{name}' (known: {string.Join(", ", engine.Scenes.Registered.Select(r => r.Name))})");
            engine.Scenes.LoadScene(name);
            // The load is only requested above, so the command waits for the counter to move on;
            // otherwise the next line of a script would still act on the old scene.
            var frame = engine.Time.FrameCount;
            return CommandResult.Until(() => engine.Time.FrameCount > frame);
        });
        console.Register("quit", "quit", "ends the game", a =>
        {
            a.Expect(0);
            engine.App.Quit();
            return CommandResult.Ok;
        });

        // ---- input ----
        console.Register("press", "press BUTTON", "holds a virtual button for one frame", a =>
        {
            a.Expect(1);
            // Checking the name first makes a misspelt button fail with the list of known ones,
            // before any input is queued.
            RequireButton(engine, a, a[0]);
            input.PressButton(a[0]);
            // Waiting for one frame to pass gives the game a chance to see the press before the
            // script's next command.
            var frame = engine.Time.FrameCount;
            return CommandResult.Until(() => engine.Time.FrameCount > frame);
        });
        console.Register("hold", "hold BUTTON SECONDS [&]", "holds a virtual button for that much real time", a =>
        {
            a.Expect(2);
            RequireButton(engine, a, a[0]);
            var seconds = a.Seconds(1);
            // The hold is handed to the console's input before the wait is built. With a trailing
            // "&" Execute drops only the wait, so the script goes on at once while the button
            // stays held.
            input.HoldButtonSeconds(a[0], seconds);
            var until = engine.Time.UnscaledTimeAsDouble + seconds;
            return CommandResult.Until(() => engine.Time.UnscaledTimeAsDouble + 1e-6 >= until);
        });
        console.Register("axis", "axis NAME VALUE SECONDS [&]", "holds a virtual axis at a value for that much real time", a =>
        {
            a.Expect(3);
            if (!engine.Input.HasAxis(a[0])) throw a.Bad($"no axis named '{a[0]}' (known: {string.Join(", ", engine.Input.AxisNames)})");
            // Both the value and the duration are read before the axis is touched, so a bad number
            // in either leaves the input as it was.
            var value = a.Float(1, -ConsoleLimits.MaxAxis, ConsoleLimits.MaxAxis);
            var seconds = a.Seconds(2);
            input.HoldAxisSeconds(a[0], value, seconds);
            var until = engine.Time.UnscaledTimeAsDouble + seconds;
            return CommandResult.Until(() => engine.Time.UnscaledTimeAsDouble + 1e-6 >= until);
        });
        console.Register("look", "look DX DY", "moves the view as a mouse or drag would, over one frame", a =>
        {
            a.Expect(2);
            // The two movements are added as impulses in the same frame, so the view turns
            // diagonally in one step; they go in under the console's own feed.
            engine.Input.AddAxisImpulse("Mouse X", Input.InputFeed.Console, a.Float(0, -ConsoleLimits.MaxAxis, ConsoleLimits.MaxAxis));
            engine.Input.AddAxisImpulse("Mouse Y", Input.InputFeed.Console, a.Float(1, -ConsoleLimits.MaxAxis, ConsoleLimits.MaxAxis));
            var frame = engine.Time.FrameCount;
            return CommandResult.Until(() => engine.Time.FrameCount > frame);
        });
        console.Register("click", "click NAME", "presses and releases the pointer on the centre of an active, interactable button", a =>
        {
            if (a.Count == 0) throw a.Bad("missing button name");
            var name = string.Join(' ', a.Words);
            var button = FindClickable(engine, name) ?? throw a.Bad($"no active, interactable button named '{name}'");
            // FindClickable returns only buttons that have a UiRect, which is what makes the
            // null-forgiving operator valid here.
            var center = button.GetComponent<UiRect>()!.ScreenRect.Center;
            var hit = engine.Ui.Raycast(center);
            // A hit on the button itself, or on a child such as its label, counts as uncovered,
            // and so does no hit at all. Anything else is only reported: the press below is still
            // sent to that point.
            if (hit is not null && hit.GameObject != button.GameObject && hit.GameObject.GetComponentInParent<Button>() != button)
                output.Message($"click: '{name}' is covered by '{hit.GameObject.Name}' at its centre");
            engine.Ui.PointerDown(ConsolePointerId, center);
            // The release must carry the same pointer id as the press to end it. It reuses the
            // captured centre, so it lands on the same point even if the button has moved
            // meanwhile.
            input.RunBeforeFrame(2, () => engine.Ui.PointerUp(ConsolePointerId, center));
            var frame = engine.Time.FrameCount;
            // Matches the count given to the queued release: a click issued at frame 100 is done
            // at frame 102, so the next command does not start in the middle of it.
            return CommandResult.Until(() => engine.Time.FrameCount >= frame + 2);
        });

        console.Register("where", "where NAME", "prints the window position (pixels) of the centre of an active, interactable button, for scripts that click with a real mouse", a =>
        {
            if (a.Count == 0) throw a.Bad("missing button name");
            var name = string.Join(' ', a.Words);
            var button = FindClickable(engine, name) ?? throw a.Bad($"no active, interactable button named '{name}'");
            var center = button.GetComponent<UiRect>()!.ScreenRect.Center;
            // The serializer quotes and escapes the name, and the invariant culture keeps the
            // numbers valid JSON on any system. Rounding takes a half to the nearest even number,
            // so 412.5 is printed as 412.
            output.Json($"{{\"button\":{JsonSerializer.Serialize(name)},\"x\":{MathF.Round(center.X).ToString(CultureInfo.InvariantCulture)},\"y\":{MathF.Round(center.Y).ToString(CultureInfo.InvariantCulture)}}}");
            return CommandResult.Ok;
        });

        // ---- the player ----
        console.Register("tp", "tp X Y Z", "moves the player to a world position", a =>
        {
            a.Expect(3);
            var pos = new Vector3(a.Coordinate(0), a.Coordinate(1), a.Coordinate(2));
            var player = FindPlayer(console, a);
            // A player component that implements IConsolePlayer carries out the move itself; only
            // an object without one has its transform written directly.
            if (player.GetComponent<IConsolePlayer>() is { } p) p.Teleport(pos);
            else player.Transform.Position = pos;
            return CommandResult.Ok;
        });
        console.Register("face", "face YAW PITCH", "turns the player's view (degrees; positive pitch looks down)", a =>
        {
            a.Expect(2);
            float yaw = a.Coordinate(0), pitch = a.Coordinate(1);
            var player = FindPlayer(console, a);
            if (player.GetComponent<IConsolePlayer>() is { } p) p.Face(yaw, pitch);
            else player.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
            return CommandResult.Ok;
        });

        // ---- components ----
        console.Register("inspect", "inspect Type[#N]", "prints a component's object, pose and simple public members as JSON", a =>
        {
            a.Expect(1);
            output.Json(ObjectInspector.Inspect(ObjectInspector.Resolve(engine, a[0], "inspect")));
            return CommandResult.Ok;
        });
        console.Register("list", "list Type", "prints every live component of a class as JSON", a =>
        {
            a.Expect(1);
            output.Json(ObjectInspector.List(engine, a[0]));
            return CommandResult.Ok;
        });
        console.Register("get", "get Type[#N].member", "prints one public field or property as JSON (also a public static member of a static settings class)", a =>
        {
            a.Expect(1);
            // Takes the text before the last dot and drops any "#N", so "Door#2.IsOpen" asks for
            // live Door components. Math.Max turns a missing dot into an empty slice instead of an
            // exception. A static member is tried only when no such component is live, so a
            // component wins over a settings class of the same name.
            if (ObjectInspector.All(engine, a[0][..Math.Max(0, a[0].LastIndexOf('.'))].Split('#')[0]).Count == 0
                && ObjectInspector.FindStaticMember(console.SettingsAssemblies, a[0], out _, out _) is { } staticMember)
            {
                var staticValue = ObjectInspector.GetValue(null, staticMember);
                output.Json(JsonOut.Line(w =>
                {
                    w.WriteStartObject();
                    w.WritePropertyName("value");
                    JsonOut.WriteValue(w, staticValue);
                    w.WriteEndObject();
                }));
                return CommandResult.Ok;
            }
            var (target, memberName) = ObjectInspector.ResolveMember(engine, a[0], "get");
            var member = ObjectInspector.FindMember(target.GetType(), memberName)
                ?? throw a.Bad($"{target.GetType().Name} has no public field or property '{memberName}'");
            var value = ObjectInspector.GetValue(target, member);
            // Wraps the value in an object with the same single key as the static branch above, so
            // a reader need not know which kind of member answered.
            output.Json(JsonOut.Line(w =>
            {
                w.WriteStartObject();
                w.WritePropertyName("value");
                JsonOut.WriteValue(w, value);
                w.WriteEndObject();
            }));
            return CommandResult.Ok;
        });
        console.Register("set", "set Type[#N].member VALUE", "writes one public field or property", a =>
        {
            a.Expect(2);
            // Unlike get, this goes straight to a live component and does not look in the settings
            // assemblies. The value is one word, so text with spaces needs double quotes.
            var (target, memberName) = ObjectInspector.ResolveMember(engine, a[0], "set");
            var member = ObjectInspector.FindMember(target.GetType(), memberName)
                ?? throw a.Bad($"{target.GetType().Name} has no public field or property '{memberName}'");
            ObjectInspector.SetValue(target, member, a[1], "set");
            return CommandResult.Ok;
        });
        console.Register("call", "call Type[#N].Method [ARGS...]", "calls a public operation of a component", a =>
        {
            if (a.Count == 0) throw a.Bad("missing Type.Method");
            var (target, methodName) = ObjectInspector.ResolveMember(engine, a[0], "call");
            var args = a.Words.Skip(1).ToList();
            // The number of words after the target takes part in choosing the method: "call
            // Door.Open 2 fast" looks for an Open that takes two arguments.
            var method = NamedCall.FindCallable(target.GetType(), methodName, args.Count)
                ?? throw a.Bad($"{target.GetType().Name} has no public operation '{methodName}' taking {args.Count} argument(s)");
            object? result;
            try
            {
                result = NamedCall.InvokeWithText(target, method, args, ConsoleLimits.WorldBound);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // Text that does not convert to the parameter's type is the caller's mistake, so
                // it is reported with the usage line. Other exceptions pass on to Execute, which
                // reports them with their type name.
                throw a.Bad(e.Message);
            }
            // A method that returns an enumerator is a routine to be run over time, so it is
            // started on its component and the command returns without waiting for it. Other
            // results are printed, with null spelled out; void methods print nothing.
            if (result is System.Collections.IEnumerator routine) target.StartSequence(routine);
            else if (method.ReturnType != typeof(void)) output.Message($"call: {target.GetType().Name}.{methodName} returned {result ?? "null"}");
            return CommandResult.Ok;
        });

        // ---- drawing ----
        console.Register("quality", "quality [low|medium|high]", "shows the drawing quality, or sets it and stores it as a preference", a =>
        {
            a.Expect(0, 1);
            if (a.Count == 1)
            {
                var level = Rendering.QualityPreference.Parse(a[0]) ?? throw a.Bad("expected low, medium or high");
                Rendering.QualityPreference.Choose(engine.Graphics, engine.Prefs, level);
                engine.Prefs.Flush();
            }
            // Reads the level back from the graphics, so showing and setting share this line and
            // both print what is in force.
            output.Message($"Quality: {engine.Graphics.QualityName.ToLowerInvariant()}");
            return CommandResult.Ok;
        });

        console.Register("brightness", "brightness [VALUE]", "shows the screen brightness, or sets it (0.5 to 2, 1 as drawn; a value outside is taken as the nearest bound) and stores it as a preference", a =>
        {
            a.Expect(0, 1);
            if (a.Count == 1)
            {
                // No bounds are passed, so "brightness 5" is not refused here as a bad argument;
                // only text that is not a finite number is.
                Rendering.BrightnessPreference.Choose(engine.Graphics, engine.Prefs, a.Float(0));
                engine.Prefs.Flush();
            }
            output.Message(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Brightness: {engine.Graphics.Brightness:0.###}"));
            return CommandResult.Ok;
        });

        // ---- preferences ----
        console.Register("pref", "pref get KEY | pref set KEY int|float|string VALUE", "reads or writes a stored preference", a =>
        {
            if (a.Count == 0) throw a.Bad("expected get or set");
            // The argument count is checked inside each case because it differs: "get KEY" is two
            // words, "set KEY int 3" is four.
            switch (a[0])
            {
                case "get":
                    a.Expect(2);
                    output.Json(PrefJson(engine.Prefs, a[1]));
                    return CommandResult.Ok;
                case "set":
                    a.Expect(4);
                    var key = a[1];
                    switch (a[2])
                    {
                        // The value is parsed before the store is called, so "pref set lives int
                        // 3.5" fails without changing or flushing anything.
                        case "int": engine.Prefs.SetInt(key, a.Int(3)); break;
                        case "float": engine.Prefs.SetFloat(key, a.Float(3)); break;
                        case "string": engine.Prefs.SetString(key, a[3]); break;
                        default: throw a.Bad($"kind must be int, float or string, not '{a[2]}'");
                    }
                    engine.Prefs.Flush();
                    return CommandResult.Ok;
                default:
                    throw a.Bad($"expected get or set, not '{a[0]}'");
            }
        });

        console.Register("dump", "dump", "prints one JSON line with the scene, time, preferences, UI and recent log", a =>
        {
            a.Expect(0);
            output.Json(Dump(engine));
            return CommandResult.Ok;
        });

        console.Register("focus", "focus on|off", "tells the game it gained or lost the window's focus", a =>
        {
            a.Expect(1);
            // Any other word throws while the argument is being worked out, so SetFocused is not
            // called for it.
            engine.App.SetFocused(a[0] switch { "on" => true, "off" => false, _ => throw a.Bad("expected on or off") });
            return CommandResult.Ok;
        });

        console.Register("stats", "stats [spikes]", "prints frame counts and update/draw milliseconds (mean, p50, p99, max) since the last stats; in a window also swap, whole frames, draw calls, triangles, lights and allocation; with spikes, also the slowest frames and what happened in them", a =>
        {
            a.Expect(0, 1);
            // Refused before the report is taken, because taking it starts a new measuring period
            // and a typo would otherwise lose the figures gathered so far.
            if (a.Count == 1 && a[0] != "spikes") throw a.Bad($"unknown option '{a[0]}'");
            var spikes = a.Count == 1;
            var report = engine.Stats.TakeReport(spikes);
            output.Json(JsonOut.Line(w =>
            {
                w.WriteStartObject();
                WriteSummary(w, "update", report.Update);
                WriteSummary(w, "draw", report.Draw);
                // What only a window measures: the swap, whole frames, the world's picture and allocation.
                if (report.Frame.Frames > 0)
                {
                    WriteSummary(w, "swap", report.Swap);
                    WriteSummary(w, "frame", report.Frame);
                    var p = report.Picture;
                    w.WriteNumber("drawCalls", Math.Round(p.DrawCalls, 1));
                    w.WriteNumber("triangles", Math.Round(p.Triangles));
                    w.WriteNumber("lights", Math.Round(p.Lights, 1));
                    w.WriteNumber("allocatedBytesPerFrame", Math.Round(p.AllocatedBytesPerFrame, 1));
                    w.WriteNumber("allocatingFrames", p.AllocatingFrames);
                    // The check on the frame count above also keeps this divisor from being zero.
                    // With 1200 ms over 600 frames it writes 2.
                    w.WriteNumber("cpuMsPerFrame", Math.Round(report.CpuMilliseconds / report.Frame.Frames, 3));
                }
                if (report.Spikes is { } sp) WriteSpikes(w, sp);
                // Counts from the start of the process, not from the last stats. StartTime is
                // local time, so it has to be compared with Now and not with UtcNow.
                w.WriteNumber("sinceStartMs", Math.Round((DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds));
                w.WriteEndObject();
            }));
            return CommandResult.Ok;
        });

        console.Register("echo", "echo TEXT...", "writes a line to the log (marks a step in a script)", a =>
        {
            // The line was already split into words, so quotes are gone, spaces outside them
            // shrink to one, and text from a word that starts with # is dropped.
            output.Message(string.Join(' ', a.Words));
            return CommandResult.Ok;
        });
    }

    /// <summary>
    /// Writes a named property, so the caller must have an object open. Durations are rounded to
    /// three decimals, which is a microsecond.
    /// </summary>
    private static void WriteSpikes(Utf8JsonWriter w, Diagnostics.FrameStats.SpikeReport s)
    {
        w.WriteStartObject("spikes");
        w.WriteNumber("frames", s.Frames);
        w.WriteNumber("thresholdMs", Math.Round(s.ThresholdMs, 3));
        w.WriteNumber("slowFrames", s.SlowFrames);
        w.WriteNumber("quietSlowFrames", s.QuietSlowFrames);
        w.WriteStartArray("slowest");
        foreach (var f in s.Slowest)
        {
            w.WriteStartObject();
            w.WriteNumber("index", f.Index);
            w.WriteNumber("frameMs", Math.Round(f.Frame, 3));
            w.WriteNumber("updateMs", Math.Round(f.Update, 3));
            w.WriteNumber("drawMs", Math.Round(f.Draw, 3));
            w.WriteNumber("swapMs", Math.Round(f.Swap, 3));
            w.WriteStartArray("events");
            // Events holds one bit per event, so a frame with two of them lists both names and a
            // frame with none gets an empty array.
            foreach (var (e, name) in Diagnostics.FrameEventNames.All)
                if ((f.Events & e) != 0) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("events");
        // Each share belongs to a single event, so its name is found by equality rather than by a
        // bit test, and it becomes the key of the entry. A share whose event has no name in the
        // table is left out.
        foreach (var share in s.Events)
        {
            foreach (var (e, name) in Diagnostics.FrameEventNames.All)
            {
                if (e != share.Event) continue;
                w.WriteStartObject(name);
                w.WriteNumber("frames", share.Frames);
                w.WriteNumber("slowFrames", share.SlowFrames);
                w.WriteNumber("meanFrameMs", Math.Round(share.MeanFrameMs, 3));
                w.WriteEndObject();
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Gives each timing the same set of keys under its own name, so a reader can treat update,
    /// draw, swap and frame alike.
    /// </summary>
    private static void WriteSummary(Utf8JsonWriter w, string name, Diagnostics.FrameStats.Summary s)
    {
        w.WriteStartObject(name);
        w.WriteNumber("frames", s.Frames);
        w.WriteNumber("meanMs", Math.Round(s.Mean, 3));
        w.WriteNumber("p50Ms", Math.Round(s.P50, 3));
        w.WriteNumber("p99Ms", Math.Round(s.P99, 3));
        w.WriteNumber("maxMs", Math.Round(s.Max, 3));
        w.WriteEndObject();
    }

    /// <summary>
    /// Throws instead of returning a result, so the calling command stops before it touches the
    /// input.
    /// </summary>
    private static void RequireButton(GameEngine engine, CommandArgs a, string name)
    {
        if (!engine.Input.HasButton(name))
            throw a.Bad($"no button named '{name}' (known: {string.Join(", ", engine.Input.ButtonNames)})");
    }

    /// <summary>
    /// The tag is looked up on each call, so the answer follows scene changes. No tag set and no
    /// object carrying it end in the same message.
    /// </summary>
    private static GameObject FindPlayer(CommandConsole console, CommandArgs a) =>
        (console.PlayerTag is { } tag ? console.Engine.Objects.FindWithTag(tag) : null) ?? throw a.Bad("there is no player in this scene");

    /// <summary>
    /// Names are compared exactly, case included, and the first match in component order wins when
    /// several buttons share a name. The UiRect test is needed because click and where read the
    /// rectangle without checking for null.
    /// </summary>
    private static Button? FindClickable(GameEngine engine, string name)
    {
        foreach (var c in engine.Objects.Components)
            if (c is Button b && b.GameObject.Name == name && b.IsActiveAndEnabled && b.Interactable && b.GetComponent<UiRect>() is not null)
                return b;
        return null;
    }

    /// <summary>
    /// A missing key is not an error: it prints both kind and value as null, which tells it apart
    /// from a stored empty string, whose kind is not null.
    /// </summary>
    public static string PrefJson(PreferenceStore prefs, string key) => JsonOut.Line(w =>
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        if (prefs.TryGet(key, out var v))
        {
            w.WriteString("kind", v.KindName);
            w.WritePropertyName("value");
            WritePref(w, v);
        }
        else
        {
            w.WriteNull("kind");
            w.WriteNull("value");
        }
        w.WriteEndObject();
    });

    /// <summary>
    /// Writes only the value, so the property name must be written first. Kinds other than int and
    /// float are written as strings.
    /// </summary>
    private static void WritePref(Utf8JsonWriter w, PrefValue v)
    {
        switch (v.Kind)
        {
            case PrefKind.Int: w.WriteNumberValue(v.Int); break;
            case PrefKind.Float: JsonOut.WriteNumber(w, v.Float); break;
            default: w.WriteStringValue(v.String); break;
        }
    }

    /// <summary>
    /// Builds a snapshot from reads alone. Each start call needs its matching end call in the right
    /// order, or the writer's nesting breaks.
    /// </summary>
    public static string Dump(GameEngine engine) => JsonOut.Line(w =>
    {
        w.WriteStartObject();
        w.WriteString("scene", engine.Scenes.Active.Name);
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteNumber("time", Math.Round(engine.Time.TimeAsDouble, 5));
        w.WriteNumber("unscaledTime", Math.Round(engine.Time.UnscaledTimeAsDouble, 5));
        JsonNumber(w, "timeScale", engine.Time.TimeScale);
        w.WriteStartArray("timeHolders");
        foreach (var holder in engine.TimeArbiter.Holders) w.WriteStringValue(holder.Name);
        w.WriteEndArray();
        w.WriteString("inputMode", engine.Input.Mode.Mode switch
        {
            Input.InputMode.KeyboardMouse => "keyboardMouse",
            Input.InputMode.Gamepad => "gamepad",
            _ => "touch",
        });
        w.WriteStartObject("prefs");
        // Ordinal sorting gives the same order on any system, so two dumps can be compared line by
        // line.
        foreach (var (key, v) in engine.Prefs.All.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WritePropertyName(key);
            WritePref(w, v);
        }
        w.WriteEndObject();

        w.WriteStartObject("ui");
        w.WriteStartArray("panels");
        foreach (var c in engine.Objects.Components)
            if (c is Panel p && p.IsActiveAndEnabled) w.WriteStringValue(p.GameObject.Name);
        w.WriteEndArray();
        w.WriteStartArray("buttons");
        // Uses the same tests as FindClickable apart from the UiRect, so a button listed here
        // without one is still not found by click.
        foreach (var c in engine.Objects.Components)
            if (c is Button b && b.IsActiveAndEnabled && b.Interactable) w.WriteStringValue(b.GameObject.Name);
        w.WriteEndArray();
        w.WriteStartObject("texts");
        // The texts are keyed by object name, and several labels may share one. Add returns false
        // for a repeat, so the first label is kept and the object gets no duplicate keys.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in engine.Objects.Components)
            if (c is Label l && l.IsActiveAndEnabled && names.Add(l.GameObject.Name)) w.WriteString(l.GameObject.Name, l.Text);
        w.WriteEndObject();
        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var line in engine.Log.History()) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>
    /// Sends the float through the same number writer that float preferences use, so both are
    /// formatted alike.
    /// </summary>
    private static void JsonNumber(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        JsonOut.WriteNumber(w, value);
    }
}
