/*
 * Tests the animator's state machine on a small rig: crossfades, triggers, clip events, direct
 * play, head look-at and the handling of wrong names. Resident builds the rig, starts the engine
 * and runs one frame, so each test begins with Idle already playing. A test then sets parameters
 * or calls Play, lets simulated time pass, and reads the state name, the bone transforms or the
 * counters in Hooks. Time moves only when a test asks for it, in steps of a sixtieth of a second,
 * so the expected numbers follow from clip lengths and fade times.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>The resident's sound hooks, called by its clips.</summary>
    private sealed class Hooks : Component
    {
        /// <summary>
        /// Each counter belongs to one clip: Walk raises Footsteps twice a lap and Hit raises Blows
        /// once.
        /// </summary>
        public int Footsteps, Blows;
        /// <summary>
        /// The clips name these methods in strings, so a rename here must be made in Resident too.
        /// </summary>
        public void FootStepPlay() => Footsteps++;
        public void PlayAnimationSound() => Blows++;
    }

    /// <summary>
    /// Holds what the scene builder creates, so that tests can reach it. Rig can't be disposed
    /// itself, so each test puts the engine in a using variable of its own.
    /// </summary>
    private sealed class Rig
    {
        public TestEngine T = null!;
        public Animator Animator = null!;
        public Hooks Hooks = null!;
        public GameObject Hips = null!;
        public GameObject Head = null!;
    }

    /// <summary>
    /// A small resident: idle and walk blend on "Magnitude", a look-around on "Patrol", and an any-state
    /// blow on the trigger "HitPlayer" that returns to idle when its clip has run.
    /// </summary>
    private static Rig Resident()
    {
        var rig = new Rig { T = new TestEngine() };
        rig.T.Engine.Scenes.Register("Test", 0, s =>
        {
            var body = s.Create("Enemy");
            rig.Hips = body.CreateChild("Hips");
            rig.Head = rig.Hips.CreateChild("Head", new Vector3(0, 0.7f, 0));
            rig.Hooks = body.AddComponent(new Hooks());
            var a = rig.Animator = body.AddComponent(new Animator());
            // HitID gets no start value and has to begin at 0, because the first blow in the
            // trigger test relies on the Equals 0 condition without setting it.
            a.AddFloat("Magnitude").AddBool("Patrol").AddInt("HitID").AddTrigger("HitPlayer");
            a.AddState("Idle", new AnimationClip("Idle", 2f, WrapMode.Loop)
                .Position("Hips", Interpolation.Linear, (0f, Vector3.Zero), (2f, Vector3.Zero)));
            // Both keys hold the hips at height 1 while Idle holds them at 0, so the height of the
            // hips reads directly as the weight of Walk in a fade.
            a.AddState("Walk", new AnimationClip("Walk", 1f, WrapMode.Loop)
                .Position("Hips", Interpolation.Linear, (0f, new Vector3(0, 1, 0)), (1f, new Vector3(0, 1, 0)))
                .Event(0.25f, "FootStepPlay").Event(0.75f, "FootStepPlay"));
            a.AddState("LookAround", new AnimationClip("LookAround", 3f, WrapMode.Loop));
            a.AddState("Hit", new AnimationClip("Hit", 1f).Event(0.4f, "PlayAnimationSound"));
            a.AddTransition("Idle", "Walk", 0.5f).When("Magnitude", AnimatorConditionMode.Greater, 0.1f);
            a.AddTransition("Walk", "Idle", 0.5f).When("Magnitude", AnimatorConditionMode.Less, 0.1f);
            a.AddTransition("Idle", "LookAround", 0.2f).WhenTrue("Patrol");
            a.AddTransition("LookAround", "Idle", 0.2f).WhenFalse("Patrol");
            // Both conditions must hold. The trigger alone doesn't start the blow while HitID is
            // anything but 0.
            a.AddAnyStateTransition("Hit", 0.1f).WhenTrue("HitPlayer").When("HitID", AnimatorConditionMode.Equals, 0);
            // Exit time 1 is the end of the clip, so the blow runs its full second before the 0.2
            // s fade back.
            a.AddTransition("Hit", "Idle", 0.2f).AfterExitTime(1f);
        });
        rig.T.Engine.Start("Test");
        rig.T.Frames(1);
        return rig;
    }

    [Fact]
    public void A_float_parameter_moves_between_states_with_a_crossfade()
    {
        var r = Resident();
        using var _ = r.T;
        Assert.Equal("Idle", r.Animator.CurrentStateName);

        r.Animator.SetFloat("Magnitude", 2f);
        // Half of the 0.5 s fade. The current state is already the one being faded to, and the
        // range leaves room for the frame in which the fade begins.
        r.T.Seconds(0.25f);
        Assert.Equal("Walk", r.Animator.CurrentStateName);
        Assert.True(r.Animator.IsInTransition);
        Assert.InRange(r.Hips.Transform.LocalPosition.Y, 0.4f, 0.6f); // half-way between idle (0) and walk (1)

        r.T.Seconds(0.5f);
        Assert.False(r.Animator.IsInTransition);
        Assert.Equal(1f, r.Hips.Transform.LocalPosition.Y, 4);

        r.Animator.SetFloat("Magnitude", 0f);
        r.T.Seconds(1f);
        Assert.Equal("Idle", r.Animator.CurrentStateName);
        Assert.Equal(0f, r.Hips.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_one_transition_it_fires()
    {
        var r = Resident();
        using var _ = r.T;

        r.Animator.SetTrigger("HitPlayer");
        r.T.Frames(1);
        Assert.Equal("Hit", r.Animator.CurrentStateName);
        // Were the trigger still set, the any-state transition could fire again and the resident
        // would never settle in Idle.
        Assert.False(r.Animator.IsTriggerSet("HitPlayer"));

        // The clip takes 1 s and the fade 0.2 s, so 2 s leaves time to show that no second blow
        // follows.
        r.T.Seconds(2f); // the blow runs out and the resident goes back to idle, and stays there
        Assert.Equal("Idle", r.Animator.CurrentStateName);
        Assert.Equal(1, r.Hooks.Blows);

        // A trigger whose other conditions fail waits, set, until they hold.
        r.Animator.SetInteger("HitID", 2);
        // HitID is 2 by now, so the transition is refused and must leave the trigger unspent.
        r.Animator.SetTrigger("HitPlayer");
        r.T.Seconds(0.5f);
        Assert.Equal("Idle", r.Animator.CurrentStateName);
        Assert.True(r.Animator.IsTriggerSet("HitPlayer"));
        r.Animator.SetInteger("HitID", 0);
        r.T.Frames(1);
        Assert.Equal("Hit", r.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 8)]
    [InlineData(0f, 0)]
    public void Looping_state_events_fire_once_per_lap_at_the_animator_speed(float speed, int expectedSteps)
    {
        var r = Resident();
        using var _ = r.T;
        r.Animator.SetFloat("Magnitude", 1f); // keeps it walking
        r.Animator.Play("Walk");
        r.Animator.Speed = speed;

        // Steps fall at 0.25 and 0.75 of each lap. At speed 1 the clip reaches 2.1 s and has
        // passed four, the next being at 2.25. At speed 2 it reaches 4.2 s and has passed eight,
        // the next being at 4.25.
        r.T.Seconds(2.1f);

        Assert.Equal(expectedSteps, r.Hooks.Footsteps);
    }

    [Fact]
    public void Playing_a_state_directly_jumps_and_playing_it_again_does_not_restart_it()
    {
        var r = Resident();
        using var _ = r.T;
        r.Animator.SetFloat("Magnitude", 1f);
        r.Animator.Play("Walk");
        r.T.Seconds(0.5f);
        Assert.False(r.Animator.IsInTransition);
        for (var i = 0; i < 30; i++)
        {
            r.Animator.Play("Walk");
            r.T.Frames(1);
        }
        // Half a second before the loop and 30 frames in it add up to one lap of the 1 s clip. If
        // Play rewound the state, this would read about 0.017, a single frame.
        Assert.Equal(1f, r.Animator.NormalizedTime, 1);

        r.Animator.Play("Walk", 0f); // an explicit start point restarts
        r.T.Frames(1);
        Assert.True(r.Animator.NormalizedTime < 0.1f);
        Assert.Equal(0, r.T.Engine.Log.WarningCount);
    }

    [Fact]
    public void The_head_turns_toward_the_look_at_point_within_its_limit_and_returns_when_released()
    {
        var r = Resident();
        using var _ = r.T;
        var a = r.Animator;
        a.HeadBone = r.Head.Transform;
        a.HeadMaxAngle = 60f;
        a.LookAtWeight = 1f;

        a.LookAtPosition = r.Head.Transform.Position + new Vector3(1, 0, 1); // 45 degrees to the right
        r.T.Frames(10);
        Assert.Equal(45f, MathUtil.Wrap180(r.Head.Transform.EulerAngles.Y), 1); // the same after many frames: no creeping

        a.LookAtPosition = r.Head.Transform.Position + new Vector3(1, 0, -1); // 135 degrees: beyond the limit
        r.T.Frames(1);
        Assert.Equal(60f, MathUtil.Wrap180(r.Head.Transform.EulerAngles.Y), 1);

        // The limit comes before the weight: 135 is cut to 60 and then halved to 30. The other
        // order would give 67.5, cut to 60.
        a.LookAtWeight = 0.5f;
        r.T.Frames(1);
        Assert.Equal(30f, MathUtil.Wrap180(r.Head.Transform.EulerAngles.Y), 1);

        a.LookAtWeight = 0f;
        r.T.Frames(1);
        // Wrap180 turns an angle just below 360 into one just below 0, so a tiny negative turn
        // still passes.
        Assert.Equal(0f, MathUtil.Wrap180(r.Head.Transform.EulerAngles.Y), 2);
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_change_nothing()
    {
        var r = Resident();
        using var _ = r.T;

        // Five calls with the same misspelt name must leave a single warning.
        for (var i = 0; i < 5; i++) r.Animator.SetFloat("Magnitud", 3f);
        r.Animator.SetBool("Magnitude", true); // wrong kind
        r.Animator.Play("Run");
        r.T.Frames(2);

        Assert.Equal("Idle", r.Animator.CurrentStateName);
        Assert.Equal(0f, r.Animator.GetFloat("Magnitude"));
        // One for the unknown parameter, one for the wrong kind and one for the unknown state.
        Assert.Equal(3, r.T.Engine.Log.WarningCount);
    }
}
