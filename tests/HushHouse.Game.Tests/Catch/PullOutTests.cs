/*
 * Plays out what follows when the resident sees the player hide: it walks to the place, waits in
 * front of it, then pulls the player out or finds them gone. SeenHiding sets up the witnessed
 * hiding and WaitForTheCheck runs until the resident stands waiting with its agent off. From there
 * the tests follow the state number: a bed leads to 4, while a chest passes through 3 to 1 and
 * then 2. The others let the player leave during the wait, at its very end, or back into view.
 */
using System.Numerics;
using HushHouse.Game.Scenes;
using HushHouse.Game.Tests.Hide;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Catch;

public class PullOutTests
{
    /// <summary>The resident watches the player from <paramref name="watchFrom"/> (facing them) get into a hiding place.</summary>
    private static Resident SeenHiding(string furniture, Vector3 watchFrom, Vector3 playerFrom)
    {
        var r = Resident.Start();
        var toPlayer = playerFrom - watchFrom;
        // Yaw is measured from +Z, hence X before Z: a player three metres towards -X gives
        // atan2(-3, 0), or -90 degrees.
        r.Put(watchFrom, MathF.Atan2(toPlayer.X, toPlayer.Z) * 180f / MathF.PI, frozen: false);
        r.Enemy.ResetSearchStates();                 // off its first way point: walking, it watches
        r.PutPlayer(playerFrom, 90f);
        r.Enemy.catchDistance = 0f;                  // watching only
        // The player must be seen before hiding, otherwise the resident would not remember the
        // place checked below.
        Assert.True(r.RunUntil(() => r.Enemy.seePlayer, 1f));
        r.Place(furniture).Interact();
        // Reach is restored only after the player is inside; earlier, the resident could have
        // caught them in the open.
        r.Enemy.catchDistance = 1.6f;
        Assert.Same(r.Place(furniture), r.Enemy.playerHidePlace);
        return r;
    }

    /// <summary>Runs until the resident stands waiting in front of the place, and returns how long that took.</summary>
    private static void WaitForTheCheck(Resident r) =>
        Assert.True(r.RunUntil(() => r.Enemy.searchState == 2 && !r.Agent.Enabled, 8f));

    [Fact]
    public void Under_a_bed_the_resident_drags_the_player_out_and_the_end_comes_after_four_seconds()
    {
        using var r = SeenHiding(HideYard.Bed, HideYard.BedAt + new Vector3(6f, 0, 0), HideYard.BedAt + new Vector3(3f, 0, 0));
        var bed = r.Place(HideYard.Bed);
        WaitForTheCheck(r);
        Assert.Equal(0, r.State);

        // It waits its time in front of the bed, then pulls.
        var waited = 0f;
        Assert.True(r.RunUntil(() =>
        {
            // Time is added up frame by frame, and the check below allows 0.1 seconds over the
            // wait for whole frames.
            waited += TestGame.Step;
            return r.State == 4;
        }, r.Enemy.wayPointWaitTime + 1f));
        Assert.InRange(waited, r.Enemy.wayPointWaitTime, r.Enemy.wayPointWaitTime + 0.1f);
        Assert.Equal(bed.enemyAnimationState, r.Animator.GetInteger(global::HushHouse.Game.Enemy.Enemy.HitIdParameter));
        Assert.True(r.Look.ikActive);
        Assert.Equal(bed.enemyPosition!.Position, r.Enemy.Transform.Position);
        Assert.Equal(HidingPlaceRig.BedPullOutCameraClip, r.Clip("PlayerCamera"));
        Assert.True(r.Player.locked);
        // The state number changes first and the animator gets up to half a second to follow.
        Assert.True(r.RunUntil(() => r.Animator.CurrentStateName == global::HushHouse.Game.Enemy.EnemyCatchAnimations.PullOutBed, 0.5f));
        Assert.False(r.Game.Engine.Objects.FindByName("BedView", includeInactive: true)!.ActiveInHierarchy);

        // The death sequence waits four seconds, not three.
        r.Game.Seconds(3.8f);
        // The fade has to start between the two checks, so an ordinary three-second ending would
        // already fail here.
        Assert.NotEqual("FadeIn", r.Clip("FadeScreen"));
        r.Game.Seconds(0.4f);
        Assert.Equal("FadeIn", r.Clip("FadeScreen"));
        r.Game.Seconds(1.2f);
        // One life is gone, and the checks after the next pause show that control has come back to
        // the player.
        Assert.Equal(2, r.Lives);

        r.Game.Seconds(3.2f);
        Assert.Equal(0, r.State);
        Assert.False(r.Look.ikActive);
        Assert.False(r.Player.locked);
        Assert.Null(r.Player.hidePlace);
    }

    [Fact]
    public void In_a_chest_the_resident_throws_the_lid_open_and_grabs_in_the_same_frame()
    {
        using var r = SeenHiding(HideYard.Chest, HideYard.ChestAt + new Vector3(0, 0, 6f), HideYard.ChestAt + new Vector3(0, 0, 3f));
        WaitForTheCheck(r);
        Assert.True(r.RunUntil(() => r.State == 3, r.Enemy.wayPointWaitTime + 1f));
        // State 3 lasts a single frame: the lid opens and the grab begins in the next update,
        // without the bed's reaching pose.
        r.Frames(1);
        Assert.Equal(1, r.State);
        Assert.True(r.ClipPlaying(HideYard.Chest, HidingPlaceRig.LidOpenClip));
        Assert.True(r.Player.locked);
        Assert.False(r.Look.ikActive);

        // Then it is an ordinary catch: turned round, struck, and the end three seconds later.
        Assert.True(r.RunUntil(() => r.State == 2, 3f));
        // The clock starts at the blow, state 2, not at the grab; the fade must come between 2.9
        // and 3.2 seconds later.
        r.Game.Seconds(2.9f);
        Assert.NotEqual("FadeIn", r.Clip("FadeScreen"));
        r.Game.Seconds(0.3f);
        Assert.Equal("FadeIn", r.Clip("FadeScreen"));

        // Play goes on where the player was caught, and the chest does not hold them fast.
        r.Game.Seconds(4.3f);
        Assert.False(r.Player.locked);
        var before = r.Player.Transform.Position;
        r.Game.Run("axis Vertical 1 1");
        // Being unlocked is not enough: a player still caught inside the chest's colliders would
        // barely move.
        Assert.True(Vector3.Distance(before, r.Player.Transform.Position) > 1f);
    }

    [Fact]
    public void Getting_out_while_it_waits_sends_the_resident_back_to_its_rounds()
    {
        var bed = HideYard.BackBedAt;
        using var r = SeenHiding(HideYard.BackBed, bed + new Vector3(6f, 0, 0), bed + new Vector3(3f, 0, 0));
        WaitForTheCheck(r);
        r.Game.Run("press Unhide; frames 1");
        Assert.Null(r.Player.hidePlace);

        // The resident is not released at once, so the time limit covers the rest of its wait plus
        // half a second.
        Assert.True(r.RunUntil(() => r.Agent.Enabled, r.Enemy.wayPointWaitTime + 0.5f));
        r.Frames(2);
        Assert.Equal(0, r.State);
        Assert.Null(r.Enemy.playerHidePlace);
        Assert.NotEqual(2, r.Enemy.searchState);
        Assert.False(r.Player.locked);
    }

    [Fact]
    public void Getting_out_in_the_last_frame_of_the_wait_leaves_the_player_alone()
    {
        var bed = HideYard.BackBedAt;
        using var r = SeenHiding(HideYard.BackBed, bed + new Vector3(6f, 0, 0), bed + new Vector3(3f, 0, 0));
        WaitForTheCheck(r);
        // Stops when the wait is already over and the pull is due, but before the frame that would
        // carry it out.
        Assert.True(r.RunUntil(() => r.State == 3, r.Enemy.wayPointWaitTime + 1f));

        // The player is out before the resident's next frame.
        r.Game.Run("press Unhide");
        Assert.Null(r.Player.hidePlace);
        // The pull has to look again at whether the player is still inside and call itself off,
        // handing the agent back.
        Assert.Equal(0, r.State);
        Assert.True(r.Agent.Enabled);
        Assert.Null(r.Enemy.playerHidePlace);
        Assert.False(r.Player.locked);
        Assert.False(r.Look.ikActive);
    }
    [Fact]
    public void Left_the_bed_and_noticed_while_it_waits_in_front_it_can_walk_after_the_player_again()
    {
        using var r = SeenHiding(HideYard.Bed, HideYard.BedAt + new Vector3(6f, 0, 0), HideYard.BedAt + new Vector3(3f, 0, 0));
        // Undoes the reach set by SeenHiding, so noticing the player leads to a chase and not to
        // an immediate grab.
        r.Enemy.catchDistance = 0f;
        WaitForTheCheck(r);
        r.Game.Run("press Unhide; frames 1");
        // Three metres straight ahead puts the player in plain view while the resident is still
        // standing with its agent off.
        r.PutPlayer(r.Enemy.Transform.Position + r.Enemy.Transform.Forward * 3f, 0f);
        Assert.True(r.RunUntil(() => r.Enemy.seePlayer, 1f));
        Assert.True(r.Agent.Enabled, "noticed, it is no longer stuck in front of the bed");
    }
}
