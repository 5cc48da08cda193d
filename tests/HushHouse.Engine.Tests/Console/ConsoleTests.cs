/*
 * Tests the text console that drives the engine by script: reading and changing components, moving
 * the player, prefs, time, input, clicks and frame statistics. Run takes commands separated by
 * semicolons and returns 0, or 2 once a command fails, which also ends the script. Answers arrive
 * as JSON lines or as plain messages in Output, and the failure text in the runner's LastError.
 * Commands such as wait, frames and axis advance the engine at 60 frames a second, so the tests
 * can count frames exactly. The last two classes cover the stats command and the scaling of UI
 * elements.
 */
using System.Numerics;
using System.Text.Json;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Tests.Console;

public class ConsoleTests
{
    public enum Mood { Calm, Alarmed }

    /// <summary>
    /// One member for each kind of value the console has to handle. Commands find the class and its
    /// members by these names, so a rename must be made in the command strings too.
    /// </summary>
    private sealed class Door : Component
    {
        public int state;
        public bool locked = true;
        public float speed = 1.5f;
        public string label = "front";
        public Mood mood = Mood.Calm;
        public Vector3 hinge = new(1, 2, 3);
        public GameObject? other;
        /// <summary>
        /// A list has no printed form in inspect, which must leave the member out and not fail.
        /// </summary>
        public List<int> notPrintable = new();
        /// <summary>
        /// The private setter makes this read-only for set, while call can still raise it through
        /// Open.
        /// </summary>
        public int Opened { get; private set; }

        public void Open() => Opened++;
        public void Swing(float degrees) => speed = degrees;
        public void MoveHinge(Vector3 to) => hinge = to;
        /// <summary>
        /// One required and two optional parameters, so a call may pass one to three arguments. The
        /// label shows which values arrived.
        /// </summary>
        public void Knock(int times, string who = "guest", float loudness = 0.5f) => label = $"{who} x{times} at {loudness}";
        public void SetState(int s, bool l)
        {
            state = s;
            locked = l;
        }
    }

    /// <summary>
    /// Builds two doors: the active FrontDoor, which plain Door means, and the hidden CellarDoor,
    /// which is Door#1. The extra step runs after both, so objects it adds don't change these
    /// numbers. The caller disposes the engine.
    /// </summary>
    private static TestEngine Setup(Action<HushHouse.Engine.Scenes.Scene>? extra = null)
    {
        var t = new TestEngine();
        t.Engine.Input.RegisterButton("Interact");
        t.Engine.Input.RegisterAxis("Vertical");
        t.Engine.Scenes.Register("Test", 0, scene =>
        {
            var d0 = scene.Create("FrontDoor", new Vector3(1, 0, 2)).AddComponent(new Door());
            var hidden = scene.Create("CellarDoor");
            hidden.AddComponent(new Door());
            hidden.SetActive(false);
            // Gives inspect a reference to another object, which it prints as that object's name.
            d0.other = hidden;
            extra?.Invoke(scene);
        });
        t.Engine.Start("Test");
        return t;
    }

    [Fact]
    public void Inspect_list_get_set_and_call_reach_components_by_class_name()
    {
        using var t = Setup();
        Assert.Equal(0, t.Run("inspect Door"));
        var inspect = t.Output.LastJson;
        Assert.Equal("Door", inspect.GetProperty("type").GetString());
        Assert.Equal("FrontDoor", inspect.GetProperty("object").GetString());
        Assert.True(inspect.GetProperty("active").GetBoolean());
        // GetRawText compares the JSON as written, so this also checks that a vector is an array
        // of three numbers without spaces.
        Assert.Equal("[1,0,2]", inspect.GetProperty("position").GetRawText());
        var members = inspect.GetProperty("members");
        Assert.Equal(0, members.GetProperty("state").GetInt32());
        Assert.Equal("Calm", members.GetProperty("mood").GetString());
        Assert.Equal("[1,2,3]", members.GetProperty("hinge").GetRawText());
        Assert.Equal("CellarDoor", members.GetProperty("other").GetString());
        Assert.False(members.TryGetProperty("notPrintable", out _));

        // The index counts inactive components too, so the hidden door can be inspected.
        Assert.Equal(0, t.Run("inspect Door#1"));
        Assert.False(t.Output.LastJson.GetProperty("active").GetBoolean());

        Assert.Equal(0, t.Run("list Door"));
        Assert.Equal(2, t.Output.LastJson.GetArrayLength());
        Assert.Equal(1, t.Output.LastJson[1].GetProperty("index").GetInt32());

        // The numbered commands change only the cellar door, and Open without a number goes to the
        // front door. Only the last command's answer is read back.
        Assert.Equal(0, t.Run("set Door#1.speed 4.5; set Door#1.mood Alarmed; call Door#1.SetState 2 false; call Door.Open; get Door#1.speed"));
        Assert.Equal(4.5, t.Output.LastJson.GetProperty("value").GetDouble());
        // The cellar door is hidden, so the search has to include inactive objects.
        var cellar = t.Engine.Objects.FindByName("CellarDoor", includeInactive: true)!.GetComponent<Door>()!;
        Assert.Equal((2, false, Mood.Alarmed), (cellar.state, cellar.locked, cellar.mood));
        // Opened was raised once on the front door, which shows that an unnumbered name means the
        // first component.
        Assert.Equal(0, t.Run("get Door.Opened"));
        Assert.Equal(1, t.Output.LastJson.GetProperty("value").GetInt32());
    }

    /// <summary>
    /// Each row pairs a command with a part of the message it must give. Knock with 99999999999
    /// exceeds the largest int, 2147483647, and the expected text there is the .NET overflow
    /// message. A limit message shows the parsed number, so 1e30 comes back as 1E+30, while a
    /// message about a bad number quotes the text as typed.
    /// </summary>
    [Theory]
    [InlineData("fly away", "unknown command 'fly'")]
    [InlineData("inspect Window", "no live component of type 'Window'")]
    [InlineData("inspect Door#5", "there are 2 of type 'Door'")]
    [InlineData("get Door.nothing", "no public field or property 'nothing'")]
    [InlineData("set Door.state many", "'many'")]
    [InlineData("set Door.Opened 3", "read-only")]
    [InlineData("call Door.Open 1 2 3", "taking 3 argument(s)")]
    [InlineData("wait soon", "wait: 'soon' is not a number")]
    [InlineData("wait -1", "below")]
    [InlineData("press Jump", "no button named 'Jump'")]
    [InlineData("pref set Level number 3", "kind must be int, float or string")]
    [InlineData("scene Attic", "no scene named 'Attic'")]
    [InlineData("tp 1 2 3", "no player")]
    [InlineData("click Nothing", "no active, interactable button named 'Nothing'")]
    // Numbers that would never end a script or would put NaN into the world.
    [InlineData("wait 1e30", "wait: 1E+30 is above 86400")]
    [InlineData("frames 2147483647", "frames: 2147483647 is above 10000000")]
    [InlineData("hold Interact 3e38", "hold: 3E+38 is above 86400")]
    [InlineData("axis Vertical 1 1e30", "axis: 1E+30 is above 86400")]
    [InlineData("timescale 1e30", "is above 100")]
    [InlineData("tp 1e20 0 0", "is above 100000")]
    [InlineData("call Door.MoveHinge NaN,NaN,NaN", "'NaN,NaN,NaN' is not a finite number")]
    [InlineData("call Door.MoveHinge 1e20,0,1e20", "is out of range")]
    [InlineData("call Door.Swing Infinity", "'Infinity' is not a finite number")]
    [InlineData("call Door.Swing -1e20", "is out of range")]
    [InlineData("call Door.Knock 99999999999", "call: Value was either too large or too small")]
    [InlineData("set Door.speed NaN", "'NaN' is not a finite number")]
    [InlineData("call Door.Knock", "taking 0 argument(s)")]
    [InlineData("stats everything", "stats: unknown option 'everything'")]
    public void Bad_commands_fail_with_a_clear_message_exit_2_and_print_nothing(string line, string expected)
    {
        using var t = Setup();
        // The dump serves as a marker: had the script gone on after the failure, it would leave a
        // JSON line.
        Assert.Equal(2, t.Run($"{line}; dump"));
        Assert.Contains(expected, t.Runner.LastError);
        Assert.Empty(t.Output.JsonLines); // the script stopped before dump
    }

    /// <summary>Settings the console reads with get, as a game's static settings class would hold them.</summary>
    public static class Tuning
    {
        /// <summary>
        /// Read by the settings test as Tuning.Lamps, without the name of the enclosing class.
        /// </summary>
        public static int Lamps = 3;
    }

    [Fact]
    public void Tp_and_face_move_the_object_with_the_players_tag_the_game_names()
    {
        // Creates the player's object without its tag being known to the console yet.
        using var t = Setup(scene => scene.Create("Body").Tag = "Hero");
        // Execute runs a single command and returns its error, which suits a check of one failing
        // line.
        Assert.Contains("no player", t.Console.Execute("tp 1 2 3").Error); // no tag named yet: the engine assumes none

        t.Console.PlayerTag = "Hero";
        Assert.Equal(0, t.Run("tp 1 2 3; face 90 10"));
        var body = t.Engine.Objects.FindByName("Body")!.Transform;
        // Exact, because tp sets the position as given. The angle below goes through a rotation
        // and needs a tolerance.
        Assert.Equal(new Vector3(1, 2, 3), body.Position);
        Assert.Equal(90f, body.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Get_reads_static_settings_only_from_the_assemblies_the_console_was_given()
    {
        using var t = Setup();
        // Before the assembly is added, the name is looked up among live components only, hence
        // this message.
        Assert.Contains("no live component of type 'Tuning'", t.Console.Execute("get Tuning.Lamps").Error);

        // This names the test assembly, where Tuning is declared.
        t.Console.AddSettingsAssembly(typeof(ConsoleTests).Assembly);
        Assert.Equal(0, t.Run("get Tuning.Lamps"));
        Assert.Equal(3, t.Output.LastJson.GetProperty("value").GetInt32());
    }

    [Fact]
    public void Call_fills_optional_parameters_with_their_defaults()
    {
        using var t = Setup();
        var door = t.Engine.Objects.FindByName("FrontDoor")!.GetComponent<Door>()!;
        Assert.Equal(0, t.Run("call Door.Knock 2"));
        Assert.Equal("guest x2 at 0.5", door.label);
        // The quotes keep the two words together as one argument. Without them the second word
        // would be taken for the loudness.
        Assert.Equal(0, t.Run("call Door.Knock 3 \"the resident\""));
        Assert.Equal("the resident x3 at 0.5", door.label);
        Assert.Equal(0, t.Run("call Door.Knock 1 me 2"));
        Assert.Equal("me x1 at 2", door.label);
    }

    [Fact]
    public void Pref_commands_report_kind_and_value_and_null_when_absent()
    {
        using var t = Setup();
        Assert.Equal(0, t.Run("pref get Level; pref set Level int 4; pref set Volume float 0.5; pref set SceneName string \"Main Menu\"; pref get Level; pref get Volume; pref get SceneName"));
        // Only the four gets print a line, not the sets: index 0 is Level while absent, 1 is
        // Level, 2 is Volume and 3 is SceneName.
        var lines = t.Output.JsonLines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal("{\"key\":\"Level\",\"kind\":null,\"value\":null}", t.Output.JsonLines[0]);
        Assert.Equal(("int", 4), (lines[1].GetProperty("kind").GetString(), lines[1].GetProperty("value").GetInt32()));
        Assert.Equal(0.5, lines[2].GetProperty("value").GetDouble());
        Assert.Equal("Main Menu", lines[3].GetProperty("value").GetString());
    }

    [Fact]
    public void Time_commands_advance_frames_and_dump_reports_the_state()
    {
        using var t = Setup();
        // wait counts unscaled time. If it counted game time, it would never end at time scale 0.
        Assert.Equal(0, t.Run("timescale 0; wait 2; dump"));
        var dump = t.Output.LastJson;
        Assert.Equal("Test", dump.GetProperty("scene").GetString());
        Assert.Equal(2.0, dump.GetProperty("unscaledTime").GetDouble(), 2);
        Assert.Equal(0.0, dump.GetProperty("time").GetDouble());
        Assert.Equal(0.0, dump.GetProperty("timeScale").GetDouble());
        // 2 s at 60 frames a second. Frames are counted while game time stands still.
        Assert.Equal(120, dump.GetProperty("frame").GetInt32());

        Assert.Equal(0, t.Run("timescale 1; frames 30; dump"));
        // Game time was still 0, so it now shows just the 30 frames, 30 / 60 = 0.5 s.
        Assert.Equal(0.5, t.Output.LastJson.GetProperty("time").GetDouble(), 2);
        foreach (var key in new[] { "prefs", "ui", "log" }) Assert.True(t.Output.LastJson.TryGetProperty(key, out _));
    }

    /// <summary>
    /// Notes what a component sees of the input in each Update, with the frame number, so a test
    /// can check both the frame and the duration.
    /// </summary>
    private sealed class InputProbe : Component
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var input = Engine.Input;
            if (input.GetButtonDown("Interact")) Seen.Add($"down@{Time.FrameCount}");
            if (input.GetButtonUp("Interact")) Seen.Add($"up@{Time.FrameCount}");
            // Writes an entry in each frame in which the axis isn't at rest, so the number of
            // entries is the number of frames it was held.
            if (input.GetAxis("Vertical") != 0f) Seen.Add($"v{input.GetAxis("Vertical")}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Press_is_down_for_one_frame_and_axis_holds_for_its_time()
    {
        var probe = new InputProbe();
        using var t = Setup(scene => scene.Create("probe").AddComponent(probe));
        // The first frame passes without input, the press is seen as down in frame 2 and as up in
        // frame 3.
        Assert.Equal(0, t.Run("frames 1; press Interact; frames 2"));
        Assert.Equal(["down@2", "up@3"], probe.Seen);

        probe.Seen.Clear();
        // The axis command runs frames for as long as it holds, 0.1 * 60 = 6. The 3 frames after
        // it must add no entry, which shows that the axis went back to 0.
        Assert.Equal(0, t.Run("axis Vertical 1 0.1; frames 3"));
        Assert.Equal(6, probe.Seen.Count); // 0.1 s at 60 frames a second
        Assert.All(probe.Seen, s => Assert.StartsWith("v1@", s));

        // Back to back, the first hold's end does not cut the second short.
        probe.Seen.Clear();
        Assert.Equal(0, t.Run("axis Vertical 1 0.1; axis Vertical 0.5 0.1; frames 3"));
        // Six frames for each hold. Had the end of the first reached into the second, fewer than
        // six would read 0.5.
        Assert.Equal(12, probe.Seen.Count);
        Assert.Equal(6, probe.Seen.Count(s => s.StartsWith("v0.5@", StringComparison.Ordinal)));
    }

    [Fact]
    public void Click_goes_through_the_pointer_path_and_a_covering_panel_takes_it()
    {
        var clicks = 0;
        Button? button = null;
        GameObject? cover = null;
        using var t = Setup(scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            button = UiBuilder.Button(canvas, "PlayButton", UiBuilder.Centered(0, 0, 200, 60), "PLAY", Color.White);
            button.OnClick.AddListener(() => clicks++);
            // Added to the canvas after the button and stretched over all of it, so it lies on top
            // once it is active.
            cover = UiBuilder.Panel(canvas, "Cover", UiRect.Stretch(), Color.Black);
            cover.SetActive(false);
        });
        Assert.Equal(0, t.Run("click PlayButton"));
        Assert.Equal(1, clicks);

        cover!.SetActive(true);
        // A covered button isn't a failed command: the script goes on with 0, the click count
        // stays, and a message names the panel that took the click.
        Assert.Equal(0, t.Run("click PlayButton"));
        Assert.Equal(1, clicks);
        Assert.Contains(t.Output.Messages, m => m.Contains("covered by 'Cover'"));

        cover.SetActive(false);
        button!.Interactable = false;
        // A button that can't be used is a failure, even with nothing in front of it.
        Assert.Equal(2, t.Run("click PlayButton"));
    }
}

/// <summary>
/// Checks that stats counts frames from one report to the next and still answers when nothing is
/// drawn.
/// </summary>
public class StatsCommandTests
{
    [Fact]
    public void Stats_reports_the_frames_since_the_last_report()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("Empty", 0, _ => { });
        t.Engine.Start("Empty");
        Assert.Equal(0, t.Run("frames 30; stats; frames 10; stats"));
        var first = System.Text.Json.JsonDocument.Parse(t.Output.JsonLines[0]).RootElement;
        Assert.Equal(30, first.GetProperty("update").GetProperty("frames").GetInt32());
        // Nothing is drawn without a window, so the draw count stays 0 while the updates are
        // counted.
        Assert.Equal(0, first.GetProperty("draw").GetProperty("frames").GetInt32());
        var second = t.Output.LastJson.GetProperty("update");
        // 10 and not 40, because the first report started the count again.
        Assert.Equal(10, second.GetProperty("frames").GetInt32());
        // Frame times differ from run to run, so only their order is checked: the longest can't be
        // below the median.
        Assert.True(second.GetProperty("maxMs").GetDouble() >= second.GetProperty("p50Ms").GetDouble());
        // Headless runs have no window frames to look into; the answer says so rather than failing.
        Assert.Equal(0, t.Run("stats spikes"));
        Assert.Equal(0, t.Output.LastJson.GetProperty("spikes").GetProperty("frames").GetInt32());
    }
}

/// <summary>
/// Checks that an element's scale enlarges it about its pivot and carries over to the position and
/// size of its child.
/// </summary>
public class UiScaleTests
{
    [Fact]
    public void A_scaled_element_and_its_children_grow_about_the_pivot()
    {
        using var t = new TestEngine();
        // The canvas goes straight into the active scene. No frame is run, so reading CanvasRect
        // must give the finished layout.
        var canvas = HushHouse.Engine.Ui.UiBuilder.Canvas(t.Engine.Scenes.Active, "Canvas");
        var box = HushHouse.Engine.Ui.UiBuilder.Element(canvas, "Box", HushHouse.Engine.Ui.UiBuilder.Centered(0, 0, 200, 100));
        var child = HushHouse.Engine.Ui.UiBuilder.Element(box, "Child", HushHouse.Engine.Ui.UiRect.At(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(20, 20), System.Numerics.Vector2.Zero));
        box.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        // The box is centred at (640, 360). Unscaled it would be at (540, 310) with size 200 by
        // 100. Doubled about its centre, it starts 200 to the left of that point and 100 above it.
        Assert.Equal(new HushHouse.Engine.Ui.UiRectangle(440, 260, 400, 200), box.GetComponent<HushHouse.Engine.Ui.UiRect>()!.CanvasRect);
        // The child's offset of 10 and its size of 20 both double: 440 + 20 = 460, 260 + 20 = 280,
        // and 40 on each side.
        Assert.Equal(new HushHouse.Engine.Ui.UiRectangle(460, 280, 40, 40), child.GetComponent<HushHouse.Engine.Ui.UiRect>()!.CanvasRect);
    }
}
