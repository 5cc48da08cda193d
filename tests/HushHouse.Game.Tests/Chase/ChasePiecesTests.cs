/*
 * Tests each part of the chase alone in a yard that ChaseYard.Open builds afresh for every test
 * and that is disposed at its end. A test puts the runner, bar, pursuer, fader or rig into a known
 * state, advances time with Game.Frames, Game.Seconds or a console script, then reads the
 * component's fields. Nothing is checked by eye, so most checks rest on where a moment falls in a
 * timed movement. Exact comparisons mark values that must be reached or held precisely, and ranges
 * allow for a frame or so of play.
 */
using System.Numerics;
using HushHouse.Game.Chase;
using HushHouse.Game.Session;

namespace HushHouse.Game.Tests.Chase;

/// <summary>The chase's small pieces on their own: the runner's body, the spinning bar, the pursuer's rules, the fader and the falling camera.</summary>
public class ChasePiecesTests
{
    [Fact]
    public void On_the_ground_the_runner_walks_and_crouch_toggles_height_speed_and_head()
    {
        using var y = ChaseYard.Open();
        y.Runner.Enabled = true;
        // One second of full forward at the standing speed of 5 covers about 5 units, so the range
        // expects a start close to Z 0, facing +Z.
        y.Run("axis Vertical 1 1");
        Assert.InRange(y.Runner.Transform.Position.Z, 4.6f, 5.1f);
        y.Run("press Crouch; frames 2");
        Assert.True(y.Runner.isCrouching);
        // Crouching halves all three: speed 5 to 2.5, height 2 to 1, head 0.5 to 0.25. The exact
        // match two frames after the press leaves no room for a slow easing.
        Assert.Equal((2.5f, 1f, 0.25f), (y.Runner.moveSpeed, y.Runner.characterController!.Height, y.Runner.cameraTransform!.LocalPosition.Y));
        y.Run("press Crouch; frames 2");
        Assert.Equal((false, 5f, 2f, 0.5f), (y.Runner.isCrouching, y.Runner.moveSpeed, y.Runner.characterController.Height, y.Runner.cameraTransform.LocalPosition.Y));
    }

    [Fact]
    public void In_the_air_the_runner_neither_walks_nor_crouches_but_turns_and_falls()
    {
        using var y = ChaseYard.Open();
        y.Runner.Enabled = true;
        y.Run("tp 0 20 0; frames 1");
        // Read one frame after the teleport, so the jump to height 20 itself is not counted as
        // movement.
        var start = y.Runner.Transform.Position;
        y.Run("axis Vertical 1 0.2 &; press Crouch; look 10 0; frames 6");
        var now = y.Runner.Transform.Position;
        // Exact equality: not even a small drift from the held forward axis is allowed, while the
        // look of 10 must still turn the body by 20 degrees.
        Assert.Equal((start.X, start.Z), (now.X, now.Z));
        Assert.True(now.Y < start.Y);
        Assert.False(y.Runner.isCrouching);
        Assert.Equal(20f, y.Runner.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(100f, -90f)]
    [InlineData(-100f, 90f)]
    [InlineData(10f, -20f)]
    public void The_runners_look_up_and_down_holds_at_straight_up_and_straight_down(float mouseY, float pitch)
    {
        using var y = ChaseYard.Open();
        y.Runner.Enabled = true;
        y.Run($"look 0 {mouseY}; frames 1");
        // A look unit is worth 2 degrees and looking up is negative: 10 gives -20, while 100 would
        // give -200 and is held at -90.
        Assert.Equal(pitch, y.Runner.yRotation, 3);
    }

    [Fact]
    public void A_bar_at_its_own_speed_turns_once_in_seventy_two_seconds()
    {
        using var y = ChaseYard.Open();
        var before = y.Bar.Transform.Forward;
        y.Game.Seconds(36f);
        // One turn in 72 s is 5 degrees a second, so 36 s makes 180 degrees and reverses the
        // forward vector. This half-way check matters because a bar that never moved would pass
        // the later one. A distance of 0.02 between unit vectors is a little over one degree.
        Assert.True(Vector3.Distance(-before, y.Bar.Transform.Forward) < 0.02f);
        y.Game.Seconds(36f);
        Assert.True(Vector3.Distance(before, y.Bar.Transform.Forward) < 0.02f);
    }

    [Fact]
    public void The_pursuer_attacks_at_exactly_its_attack_range_and_leaves_its_aim_alone_between_the_ranges()
    {
        using var y = ChaseYard.Open();
        y.Runner.Enabled = false;
        var p = y.Pursuer;
        p.attackRange = 1.2f;
        p.chaseRange = 3f;
        // Two units lie between the attack range of 1.2 and the chase range of 3, so the frame
        // must neither start an attack nor replace the destination set by hand.
        p.Transform.Position = y.Runner.Transform.Position + new Vector3(0, 0, -2f);
        p.agent!.SetDestination(new Vector3(5, 0, 5));
        y.Game.Frames(1);
        Assert.False(p.isAttacking);
        Assert.Equal(new Vector3(5, 0, 5), p.agent.Destination);

        // Held still at exactly the attack range (no agent to step it onto the floor, no runner to settle).
        y.Runner.Enabled = false;
        p.agent.Enabled = false;
        p.Transform.Position = y.Runner.Transform.Position - new Vector3(0, 0, p.attackRange);
        y.Game.Frames(1);
        // The gap now equals attackRange, so this holds only while the range test includes its
        // bound.
        Assert.True(p.isAttacking);
        Assert.Equal(PlayerChase.AttackState, p.animator!.CurrentStateName);
    }

    [Fact]
    public void A_leap_plays_and_lifts_the_agent_but_not_during_a_kill()
    {
        using var y = ChaseYard.Open();
        var p = y.Pursuer;
        p.Jump();
        // Checked before any frame runs: Jump has to set both the state and the upward velocity
        // within the call.
        Assert.Equal(PlayerChase.JumpState, p.animator!.CurrentStateName);
        Assert.Equal(new Vector3(0, 5, 0), p.agent!.Velocity);
        y.Game.Frames(3);
        // Running on does not cut the leap short.
        Assert.Equal(PlayerChase.JumpState, p.animator.CurrentStateName);

        // The order matters: the kill starts first, and the leap asked for after it must leave the
        // attack state in place.
        p.AttackPlayer();
        p.Jump();
        Assert.Equal(PlayerChase.AttackState, p.animator.CurrentStateName);
    }

    [Fact]
    public void The_pursuer_leaps_as_its_feet_come_onto_a_leap_patch_and_not_again_while_it_stays_on_it()
    {
        using var y = ChaseYard.Open();
        var p = y.Pursuer;
        // The patch is centred 3 units ahead and reaches 1 unit each way, so its near edge is 2
        // units off and the first frame finds the pursuer outside it.
        var zone = y.Game.Engine.Scenes.Active.Create("Patch", p.Transform.Position + new Vector3(0, 0, 3f)).AddComponent(new JumpZone { enemy = p, halfSize = new Vector2(1f, 1f) });
        y.Game.Frames(1);
        Assert.NotEqual(PlayerChase.JumpState, p.animator!.CurrentStateName);
        // With the agent off, the pursuer stays on the patch where it is put.
        p.agent!.Enabled = false;
        p.Transform.Position = zone.Transform.Position;
        y.Game.Frames(1);
        Assert.Equal(PlayerChase.JumpState, p.animator.CurrentStateName);
        // By now the leap has run its length with the pursuer still on the patch. A zone that
        // fired on every frame would show the jump state here.
        y.Game.Seconds(PursuerAnimations.JumpLength + 0.2f);
        Assert.NotEqual(PlayerChase.JumpState, p.animator.CurrentStateName);
    }

    [Fact]
    public void A_frozen_pursuer_neither_moves_nor_animates_nor_aims()
    {
        using var y = ChaseYard.Open();
        var p = y.Pursuer;
        // Lets the pursuer get going first, so the freeze is applied to a running chase.
        y.Game.Seconds(0.5f);
        p.PauseAI();
        var at = p.Transform.Position;
        var aim = p.agent!.Destination;
        // Moving the runner away gives the pursuer a reason to re-aim; a full second without any
        // change shows the freeze holds.
        y.Run("tp 6 1.02 6; wait 1");
        Assert.Equal(at, p.Transform.Position);
        Assert.Equal(aim, p.agent.Destination);
        Assert.Equal(0f, p.animator!.Speed);
        p.ResumeAI();
        y.Game.Seconds(0.5f);
        Assert.NotEqual(at, p.Transform.Position);
        Assert.Equal(1f, p.animator.Speed);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("pref set SelectedToolIndex int 2; ", 2)]
    [InlineData("pref set SelectedToolIndex int 9; ", 0)]
    public void The_pursuer_carries_the_chosen_tool_and_the_first_when_the_choice_is_absent_or_unknown(string prefs, int shown)
    {
        using var y = ChaseYard.Open(prefs);
        // Comparing the whole list of active indices also proves that just one tool is shown.
        Assert.Equal([shown], y.Pursuer.tools.Select((t, i) => (t, i)).Where(p => p.t!.ActiveSelf).Select(p => p.i));
    }

    [Fact]
    public void A_fade_is_half_way_after_one_second_ends_exactly_on_its_colour_and_stands_still_while_paused()
    {
        using var y = ChaseYard.Open();
        // Waits out the scene's opening fade, after which the rig switches the fader off at two
        // seconds; hence the SetActive before the new fade.
        y.Game.Seconds(2.5f);
        y.Fader.GameObject.SetActive(true);
        y.Fader.FadeOut();
        y.Game.Seconds(1f);
        // Half, to within the one frame the fade takes at once when it starts.
        var half = y.Fader.fadeImage!.Color.A;
        // The fade lasts 2 s, so 1 s gives 0.5 and one extra frame of 1/60 s adds 1/120; the last
        // term is for rounding.
        Assert.InRange(half, 0.5f, 0.5f + 1f / 120f + 1e-4f);
        y.Run("timescale 0; wait 1");
        Assert.Equal(half, y.Fader.fadeImage.Color.A);
        y.Run("timescale 1");
        // One second of fade is left, so 1.1 s runs past the end and the colour must stop at
        // black.
        y.Game.Seconds(1.1f);
        Assert.Equal(ScreenFader.Black, y.Fader.fadeImage.Color);
    }

    [Fact]
    public void The_rig_fades_the_scene_in_and_switches_the_fader_off_after_two_seconds_even_when_the_fade_is_longer()
    {
        using var y = ChaseYard.Open(fadeDuration: 4f);
        Assert.True(y.Fader.GameObject.ActiveSelf);
        Assert.True(y.Fader.fadeImage!.Color.A > 0.9f);
        y.Game.Seconds(1.9f);
        Assert.True(y.Fader.GameObject.ActiveSelf);
        y.Game.Seconds(0.2f);
        Assert.False(y.Fader.GameObject.ActiveSelf);
        // At 2.1 s a 4 s fade still has nearly half its alpha, which shows that the switch-off
        // follows its own two seconds and not the end of the fade.
        Assert.True(y.Fader.fadeImage.Color.A > 0.3f);
    }

    [Fact]
    public void The_fall_drops_the_camera_by_its_offset_and_stands_still_while_paused()
    {
        using var y = ChaseYard.Open();
        var camera = y.Rig.cameraTransform!;
        var from = camera.Position;
        y.Rig.FallToGround();
        y.Game.Seconds(1f);
        var half = camera.Position;
        // The fall takes 2 s at an even rate, so one second covers half the offset.
        Assert.True(Vector3.Distance(from + y.Rig.fallOffset * 0.5f, half) < 0.05f);
        y.Run("timescale 0; wait 1");
        Assert.Equal(half, camera.Position);
        y.Run("timescale 1");
        // The total of 2.2 s oversteps the end, so the exact match below shows the camera stops at
        // the offset.
        y.Game.Seconds(1.2f);
        Assert.Equal(from + y.Rig.fallOffset, camera.Position);
        Assert.Equal(Vector3.Zero, camera.EulerAngles);
    }
}
