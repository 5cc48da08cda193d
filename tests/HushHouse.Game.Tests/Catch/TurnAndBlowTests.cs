using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Enemy;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Catch;

public class TurnAndBlowTests
{
    private static readonly Vector3 Spot = new(0f, 0f, 6f);

    /// <summary>
    /// Resident and player 1.2 m apart, facing each other, seen but not yet grabbed (no reach); the view is
    /// set by <paramref name="aimView"/> from the direction to the resident's head.
    /// </summary>
    private static Resident FaceToFace(Func<Vector3, Quaternion> aimView)
    {
        var r = Resident.Start();
        r.Put(Spot, 180f);
        r.PutPlayer(Spot + new Vector3(0, 0, -1.2f), 0f);
        r.Enemy.catchDistance = 0f;
        r.Frames(30);
        Assert.True(r.Enemy.seePlayer);
        var f = CatchTurn.Flat(r.Enemy.Transform.Position, r.Player.Transform.Position);
        r.Enemy.Transform.Rotation = CatchTurn.Look(f, r.Enemy.Transform.Rotation);
        r.Player.Transform.Rotation = CatchTurn.Look(-f, r.Player.Transform.Rotation);
        var view = r.Player.cameraTransform!;
        view.Rotation = aimView(r.Enemy.head!.Position - view.Position);
        r.Enemy.catchDistance = 1.6f;
        return r;
    }

    private static Quaternion LookAlong(Vector3 d) => MathUtil.LookRotation(d, Vector3.UnitY);

    [Fact]
    public void Already_looking_at_its_head_the_blow_falls_in_the_frame_of_the_grab()
    {
        using var r = FaceToFace(LookAlong);
        r.Frames(1);
        Assert.Equal(2, r.State);
        Assert.Equal(EnemyCatchAnimations.BlowHitId, r.Animator.GetInteger(global::HushHouse.Game.Enemy.Enemy.HitIdParameter));
        Assert.Equal(r.Player.cameraHitAnimName, r.Clip("PlayerCamera"));
        // The animator takes the trigger as soon as it is not in the middle of a crossfade.
        Assert.True(r.RunUntil(() => r.Animator.CurrentStateName == EnemyCatchAnimations.Blow, 0.5f));
    }

    [Fact]
    public void A_view_turned_right_away_comes_round_at_the_look_speed_before_the_blow()
    {
        using var r = FaceToFace(d => LookAlong(-d));
        r.Enemy.playerLookSpeed = 90f;
        Assert.True(r.RunUntil(() => r.State == 1, 0.5f));
        var frames = 0;
        Assert.True(r.RunUntil(() =>
        {
            frames++;
            return r.State == 2;
        }, 4f));
        // 180 degrees at 90 a second, less the last 4: about two seconds (the head sways a little meanwhile).
        Assert.InRange(frames * TestGame.Step, 1.85f, 2.05f);
    }

    [Fact]
    public void Turning_brings_both_round_to_face_each_other_on_the_flat()
    {
        using var r = Resident.Start();
        r.Put(Spot, 90f);                                    // looking along +X, the player off to its left front
        r.PutPlayer(Spot + new Vector3(0.8f, 0, -0.6f), 200f);
        Assert.True(r.RunUntil(() => r.State == 2, 4f));
        var f = CatchTurn.Flat(r.Enemy.Transform.Position, r.Player.Transform.Position);
        Assert.True(CatchTurn.Angle(r.Enemy.Transform.Rotation, CatchTurn.Look(f, Quaternion.Identity)) < 0.01f);
        Assert.True(CatchTurn.Angle(r.Player.Transform.Rotation, CatchTurn.Look(-f, Quaternion.Identity)) < 0.01f);
    }

    [Fact]
    public void The_blow_lands_on_its_animation_event_then_a_life_goes_and_play_resumes_where_caught()
    {
        using var r = FaceToFace(LookAlong);
        var spawn = r.Game.Engine.Objects.FindByName("EnemySpawn")!.Transform.Position;
        r.Frames(1);
        Assert.Equal(2, r.State);
        var caughtAt = r.Player.Transform.Position;

        // The sound and the blood come with the weapon landing, not with the trigger.
        r.Game.Seconds(EnemyCatchAnimations.BlowImpact - 0.2f);
        Assert.NotEqual("BloodFade", r.Clip("BloodScreen"));
        r.Game.Seconds(0.35f);
        Assert.Equal("BloodFade", r.Clip("BloodScreen"));

        // 3 s after the blow the screen goes black, then a life is gone and the banner says so.
        r.Game.Seconds(3f - EnemyCatchAnimations.BlowImpact - 0.3f);
        Assert.NotEqual("FadeIn", r.Clip("FadeScreen"));
        r.Game.Seconds(1.3f);
        Assert.Equal(2, r.Lives);
        Assert.Equal(0, r.Game.Run("dump"));
        Assert.Equal("2", r.Game.Output.LastJson.GetProperty("ui").GetProperty("texts").GetProperty("LifesCount").GetString());

        r.Game.Seconds(3.2f);
        Assert.False(r.Player.locked);
        Assert.Equal(0, r.State);
        Assert.False(r.Look.ikActive);
        Assert.True(r.Agent.Enabled);
        Assert.Equal(spawn.X, r.Enemy.Transform.Position.X, 1);
        Assert.Equal(spawn.Z, r.Enemy.Transform.Position.Z, 1);
        Assert.Equal(caughtAt.X, r.Player.Transform.Position.X, 2);
        Assert.Equal(caughtAt.Z, r.Player.Transform.Position.Z, 2);
    }
}
