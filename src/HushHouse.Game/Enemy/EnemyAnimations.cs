using System.Numerics;
using HushHouse.Engine.Animation;
using static HushHouse.Game.Enemy.EnemyFigure;

namespace HushHouse.Game.Enemy;

/// <summary>
/// How the resident moves: a stooped idle that breathes and now and then cocks its head too far, a long
/// loping walk whose pace follows "Magnitude" (two footsteps a cycle, through animation events), and a
/// slow look from side to side while "Patrol" is set. The head is left to the look-at, which turns it
/// toward the player.
/// </summary>
public static class EnemyAnimations
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string LookAround = "LookAround";

    /// <summary>Metres covered by one walk cycle (two strides): the cycle plays at "Magnitude" / this per second.</summary>
    public const float CycleLength = 3f;

    /// <summary>Below this speed it stands; above, it walks.</summary>
    public const float WalkThreshold = 0.15f;

    /// <summary>Adds the parameters, states and transitions to the resident's animator.</summary>
    public static void Setup(Animator animator)
    {
        animator
            .AddFloat(Enemy.MagnitudeParameter)
            .AddBool(Enemy.PatrolParameter)
            .AddInt(Enemy.HitIdParameter)
            .AddTrigger(Enemy.HitPlayerParameter);

        animator.AddState(Idle, IdleClip());
        var walk = animator.AddState(Walk, WalkClip());
        walk.SpeedParameter = Enemy.MagnitudeParameter;
        walk.Speed = 1f / CycleLength;
        animator.AddState(LookAround, LookAroundClip());

        animator.AddTransition(Idle, Walk, 0.25f).When(Enemy.MagnitudeParameter, AnimatorConditionMode.Greater, WalkThreshold);
        animator.AddTransition(Walk, Idle, 0.3f).When(Enemy.MagnitudeParameter, AnimatorConditionMode.Less, WalkThreshold);
        animator.AddTransition(Idle, LookAround, 0.5f).WhenTrue(Enemy.PatrolParameter);
        animator.AddTransition(Walk, LookAround, 0.5f).WhenTrue(Enemy.PatrolParameter);
        animator.AddTransition(LookAround, Idle, 0.4f).WhenFalse(Enemy.PatrolParameter);
    }

    private static (float, Vector3) K(float t, float x, float y = 0f, float z = 0f) => (t, new Vector3(x, y, z));

    /// <summary>The legs, arms and spine at rest, shared by the standing states.</summary>
    private static AnimationClip StandingLimbs(AnimationClip c, float length) => c
        .Euler(LegLPath, Interpolation.Smooth, K(0, -3, 0, -2), K(length, -3, 0, -2))
        .Euler(KneeLPath, Interpolation.Smooth, K(0, 6), K(length, 6))
        .Euler(FootLPath, Interpolation.Smooth, K(0, -3), K(length, -3))
        .Euler(LegRPath, Interpolation.Smooth, K(0, 2, 0, 2), K(length, 2, 0, 2))
        .Euler(KneeRPath, Interpolation.Smooth, K(0, 9), K(length, 9))
        .Euler(FootRPath, Interpolation.Smooth, K(0, -9), K(length, -9))
        .Euler(ElbowLPath, Interpolation.Smooth, K(0, -10), K(length * 0.5f, -14), K(length, -10))
        .Euler(ElbowRPath, Interpolation.Smooth, K(0, -22), K(length, -22));

    private static AnimationClip IdleClip()
    {
        const float l = 3.2f;
        var clip = new AnimationClip(Idle, l, WrapMode.Loop)
            .Position(HipsPath, Interpolation.Smooth, (0f, new Vector3(0, HipHeight - 0.012f, 0)), (l * 0.5f, new Vector3(0, HipHeight - 0.02f, 0)), (l, new Vector3(0, HipHeight - 0.012f, 0)))
            .Euler(SpinePath, Interpolation.Smooth, K(0, Stoop + 2), K(l * 0.5f, Stoop + 5, 0, 1), K(l, Stoop + 2))
            .Euler(ChestPath, Interpolation.Smooth, K(0, 0), K(l * 0.5f, 3), K(l, 0))
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, -6, 0, -4), K(l * 0.5f, -4, 0, -6), K(l, -6, 0, -4))
            .Euler(ShoulderRPath, Interpolation.Smooth, K(0, -9, 0, 5), K(l, -9, 0, 5))
            // Still, still, then a sudden jerk of the head onto one shoulder that lingers.
            .Euler(NeckPath, Interpolation.Smooth,
                K(0, NeckBend - 2), K(2.05f, NeckBend - 2), K(2.17f, NeckBend + 2, 10, 26), K(2.75f, NeckBend, 8, 22), K(l, NeckBend - 2));
        return StandingLimbs(clip, l);
    }

    private static AnimationClip LookAroundClip()
    {
        const float l = 4.8f;
        var clip = new AnimationClip(LookAround, l, WrapMode.Loop)
            .Position(HipsPath, Interpolation.Smooth, (0f, new Vector3(0, HipHeight - 0.015f, 0)), (l, new Vector3(0, HipHeight - 0.015f, 0)))
            .Euler(SpinePath, Interpolation.Smooth, K(0, Stoop), K(1.2f, Stoop - 2, -22), K(2.4f, Stoop), K(3.6f, Stoop - 2, 22), K(l, Stoop))
            .Euler(ChestPath, Interpolation.Smooth, K(0, 0), K(1.2f, 0, -8), K(2.4f, 0), K(3.6f, 0, 8), K(l, 0))
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, -6, 0, -4), K(l, -6, 0, -4))
            .Euler(ShoulderRPath, Interpolation.Smooth, K(0, -9, 0, 5), K(l, -9, 0, 5))
            .Euler(NeckPath, Interpolation.Smooth,
                K(0, NeckBend), K(1.2f, NeckBend + 4, -42, 10), K(2.4f, NeckBend), K(3.6f, NeckBend + 4, 42, -10), K(l, NeckBend));
        return StandingLimbs(clip, l);
    }

    /// <summary>One cycle: the left heel strikes at 0, the right at half way; a footstep at each.</summary>
    private static AnimationClip WalkClip()
    {
        const float l = 1f;
        var low = new Vector3(0, HipHeight - 0.03f, 0);
        var high = new Vector3(0, HipHeight + 0.01f, 0);
        return new AnimationClip(Walk, l, WrapMode.Loop)
            .Position(HipsPath, Interpolation.Smooth, (0f, low), (0.25f, high), (0.5f, low), (0.75f, high), (1f, low))
            .Euler(HipsPath, Interpolation.Smooth, K(0, 0, 7, 2), K(0.5f, 0, -7, -2), K(1f, 0, 7, 2))
            .Euler(LegLPath, Interpolation.Smooth, K(0, -27), K(0.5f, 22), K(1f, -27))
            .Euler(KneeLPath, Interpolation.Smooth, K(0, 4), K(0.12f, 14), K(0.45f, 8), K(0.65f, 58), K(0.85f, 18), K(1f, 4))
            .Euler(FootLPath, Interpolation.Smooth, K(0, -12), K(0.12f, 0), K(0.5f, 22), K(0.65f, 12), K(0.85f, -6), K(1f, -12))
            .Euler(LegRPath, Interpolation.Smooth, K(0, 22), K(0.5f, -27), K(1f, 22))
            .Euler(KneeRPath, Interpolation.Smooth, K(0, 8), K(0.15f, 58), K(0.35f, 18), K(0.5f, 4), K(0.62f, 14), K(0.95f, 8), K(1f, 8))
            .Euler(FootRPath, Interpolation.Smooth, K(0, 22), K(0.15f, 12), K(0.35f, -6), K(0.5f, -12), K(0.62f, 0), K(1f, 22))
            .Euler(SpinePath, Interpolation.Smooth, K(0, Stoop + 2, -5), K(0.25f, Stoop), K(0.5f, Stoop + 2, 5), K(0.75f, Stoop), K(1f, Stoop + 2, -5))
            .Euler(ChestPath, Interpolation.Smooth, K(0, 0, -3), K(0.5f, 0, 3), K(1f, 0, -3))
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, 20, 0, -5), K(0.5f, -22, 0, -5), K(1f, 20, 0, -5))
            .Euler(ElbowLPath, Interpolation.Smooth, K(0, -8), K(0.5f, -32), K(1f, -8))
            // The weapon arm swings less: it has something heavy in its hand.
            .Euler(ShoulderRPath, Interpolation.Smooth, K(0, -12, 0, 5), K(0.5f, 10, 0, 5), K(1f, -12, 0, 5))
            .Euler(ElbowRPath, Interpolation.Smooth, K(0, -26), K(0.5f, -16), K(1f, -26))
            .Euler(NeckPath, Interpolation.Smooth, K(0, NeckBend - 2), K(0.25f, NeckBend + 1), K(0.5f, NeckBend - 2), K(0.75f, NeckBend + 1), K(1f, NeckBend - 2))
            .Event(0.02f, nameof(Enemy.FootStepPlay))
            .Event(0.52f, nameof(Enemy.FootStepPlay));
    }
}
