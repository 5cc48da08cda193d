/*
 * Pins down when component callbacks run: during scene set-up, within a frame, and when objects
 * are shown, hidden, destroyed or moved to another parent. Most tests attach small private
 * components that record their callbacks in a journal or counter, step a TestEngine by a fixed
 * number of frames, and compare the record. Journals are cleared between phases, so each assertion
 * covers only what happened since the last clear. Some effects are checked with no frame in
 * between, which shows that they happen inside the call itself.
 */
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Timing;

namespace HushHouse.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Writes every step it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        private void Note(string step) => Journal.Add($"{Id}.{step}");

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start()
        {
            Note("Start");
            // The routine runs to its first yield here and notes nothing. Its first "Sequence"
            // entry therefore comes in the frame after Start.
            StartSequence(Routine());
        }
        protected override void FixedUpdate() => Note("FixedUpdate");
        protected override void Update() => Note("Update");
        protected override void LateUpdate() => Note("LateUpdate");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");

        private System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Note("Sequence");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.Engine.Scenes.Register("Test", 0, scene =>
        {
            // Both recorders write to one list, so the journal shows the order between objects as
            // well as between the steps of one object.
            scene.Create("a").AddComponent(new Recorder { Journal = journal, Id = "a" });
            scene.Create("b").AddComponent(new Recorder { Journal = journal, Id = "b" });
        });
        t.Engine.Start("Test");
        // Set-up of a built scene waits until the builder is done, then runs in creation order.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);

        journal.Clear();
        t.Frames(1);
        // Start runs for both objects before any FixedUpdate. No "Sequence" entry appears, because
        // the routines begun in Start are not resumed within the same frame.
        Assert.Equal(["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], journal);

        journal.Clear();
        t.Frames(1);
        // From the second frame on, sequences waiting on null resume after every Update and before
        // any LateUpdate. Each step finishes for both objects before the next step begins.
        Assert.Equal(["a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.Sequence", "b.Sequence", "a.LateUpdate", "b.LateUpdate"], journal);

        journal.Clear();
        var a = t.Engine.Objects.FindByName("a")!;
        t.Engine.Objects.Destroy(a);
        Assert.Empty(journal); // destroys take effect at the end of the frame
        t.Frames(1);
        // The destroyed object still takes part in the whole frame. Its OnDisable and OnDestroy
        // come last, after b's LateUpdate.
        Assert.Equal(["a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.Sequence", "b.Sequence", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void Inactive_objects_are_set_up_when_first_shown_and_sequences_stop_when_hidden()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.Engine.Scenes.Register("Test", 0, scene =>
        {
            var go = scene.Create("hidden");
            // Hiding comes before AddComponent, so the recorder never sits on an active object
            // during the build.
            go.SetActive(false);
            go.AddComponent(new Recorder { Journal = journal, Id = "h" });
        });
        t.Engine.Start("Test");
        t.Frames(2);
        Assert.Empty(journal);

        // The lookup must ask for inactive objects explicitly, since this one has not been shown
        // yet.
        var hidden = t.Engine.Objects.FindByName("hidden", includeInactive: true)!;
        hidden.SetActive(true);
        // No frame has run since SetActive, so Awake and OnEnable happened inside that call.
        Assert.Equal(["h.Awake", "h.OnEnable"], journal);
        // Two frames are needed: the first runs Start, which begins the routine, and the second
        // resumes it past its yield.
        t.Frames(2);
        Assert.Contains("h.Sequence", journal);

        hidden.SetActive(false);
        // Hiding ends the sequence at once, with no frame needed to drop the running count to
        // zero.
        Assert.Equal(0, t.Engine.Sequences.RunningCount);
        journal.Clear();
        t.Frames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_while_paused()
    {
        using var t = new TestEngine();
        var counter = new FixedCounter();
        t.Engine.Scenes.Register("Test", 0, scene => scene.Create("c").AddComponent(counter));
        t.Engine.Start("Test");
        t.Frames(60);
        Assert.Equal(60, counter.Steps);
        t.Engine.Time.TimeScale = 0f;
        t.Frames(60);
        Assert.Equal(60, counter.Steps);
        // One fixed step per frame at normal speed becomes two at double speed, so 30 frames add
        // 60 steps: 60 + 60 = 120.
        t.Engine.Time.TimeScale = 2f;
        t.Frames(30);
        Assert.Equal(120, counter.Steps);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate()
        {
            // Inside a fixed step, DeltaTime must read as the fixed step length, so code shared
            // with Update can use the same property.
            Assert.True(Time.InFixedStep);
            Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime);
            Steps++;
        }
    }
}

/// <summary>
/// Covers re-entrant activation: one object's OnEnable or OnDisable changes the active state of
/// another while the first SetActive call is still in progress.
/// </summary>
public class NestedActivationTests
{
    private sealed class HidesOther : HushHouse.Engine.Objects.Component
    {
        /// <summary>
        /// Null on the object being hidden, which makes its own callbacks do nothing and stops the
        /// chain after one hop.
        /// </summary>
        public HushHouse.Engine.Objects.GameObject? other;
        protected override void OnEnable() => other?.SetActive(false);
        protected override void OnDisable() => other?.SetActive(true);
    }

    [Fact]
    public void Showing_or_hiding_an_object_from_another_objects_step_works()
    {
        using var t = new TestEngine();
        var other = t.Engine.CreateObject("other");
        other.AddComponent(new HidesOther());
        var panel = t.Engine.CreateObject("panel");
        // The panel is hidden before it gets its component, so OnEnable first runs in the
        // SetActive(true) call below.
        panel.SetActive(false);
        panel.AddComponent(new HidesOther { other = other });
        panel.SetActive(true);
        Assert.False(other.ActiveSelf);
        panel.SetActive(false);
        Assert.True(other.ActiveSelf);
    }
}

/// <summary>
/// Checks that a change of parent alone triggers OnEnable and OnDisable. The item's own active flag
/// is never touched; only its holder is hidden.
/// </summary>
public class ReparentActivationTests
{
    private sealed class Lamp : HushHouse.Engine.Objects.Component
    {
        public int Shown, Hidden;
        protected override void OnEnable() => Shown++;
        protected override void OnDisable() => Hidden++;
    }

    [Fact]
    public void Moving_an_object_out_of_a_hidden_holder_shows_it_and_back_in_hides_it()
    {
        using var t = new TestEngine();
        var holder = t.Engine.CreateObject("holder");
        holder.SetActive(false);
        var item = holder.CreateChild("item");
        var lamp = item.AddComponent(new Lamp());
        Assert.Equal(0, lamp.Shown);

        var hand = t.Engine.CreateObject("hand");
        // Moving from the hidden holder to the active hand makes the item active, so OnEnable runs
        // once within SetParent. Moving it back runs OnDisable the same way.
        item.Transform.SetParent(hand.Transform);
        Assert.Equal(1, lamp.Shown);
        item.Transform.SetParent(holder.Transform);
        Assert.Equal(1, lamp.Hidden);
    }
}
