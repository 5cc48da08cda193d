using System.Numerics;
using HushHouse.Engine.Animation;
using static HushHouse.Game.Enemy.EnemyFigure;

namespace HushHouse.Game.Enemy;

/// <summary>
/// The resident's catch on its animator: "HitPlayer" starts the animation that "HitID" picks: 0 the blow of an
/// ordinary catch (the weapon raised high over its head and brought down), 1 the pull-out from under a bed
/// (down on its haunches, both arms under the frame, a heave backwards, then the same blow at the player on
/// the floor). Each calls <see cref="Enemy.PlayAnimationSound"/> at the moment of impact, and goes back to
/// standing once it has played.
/// </summary>
public static class EnemyCatchAnimations
{
    public const string Blow = "Blow";
    public const string PullOutBed = "PullOutBed";

    /// <summary>"HitID" of each animation.</summary>
    public const int BlowHitId = 0;
    public const int PullOutBedHitId = 1;

    /// <summary>Seconds into the blow at which the weapon lands.</summary>
    public const float BlowImpact = 0.62f;

    /// <summary>Seconds into the pull-out at which the weapon lands; the camera's pull-out clip jolts then too.</summary>
    public const float PullOutImpact = 1.45f;

    /// <summary>Adds the catch's states to an animator that already has the resident's parameters and its "Idle".</summary>
    public static void Setup(Animator animator, string standState)
    {
        animator.AddState(Blow, BlowClip());
        animator.AddState(PullOutBed, PullOutClip());
        Enter(animator, Blow, BlowHitId);
        Enter(animator, PullOutBed, PullOutBedHitId);
        animator.AddTransition(Blow, standState, 0.5f).AfterExitTime();
        animator.AddTransition(PullOutBed, standState, 0.6f).AfterExitTime();
    }

    private static void Enter(Animator animator, string state, int hitId) =>
        animator.AddAnyStateTransition(state, 0.08f)
            .WhenTrue(Enemy.HitPlayerParameter)
            .When(Enemy.HitIdParameter, AnimatorConditionMode.Equals, hitId);

    private static (float, Vector3) K(float t, float x, float y = 0f, float z = 0f) => (t, new Vector3(x, y, z));

    private static (float, Vector3) H(float t, float y, float z = 0f) => (t, new Vector3(0, y, z));

    /// <summary>
    /// Wind-up with the weapon arm high behind its head and the body leaning back, a fast chop down at the
    /// player's face, a follow-through, and a slow straightening.
    /// </summary>
    private static AnimationClip BlowClip()
    {
        var hit = BlowImpact;
        const float l = 2.1f;
        return new AnimationClip(Blow, l)
            .Position(HipsPath, Interpolation.Smooth, H(0, HipHeight), H(0.4f, HipHeight + 0.02f, -0.06f), H(hit, HipHeight - 0.08f, 0.14f), H(l, HipHeight))
            .Euler(SpinePath, Interpolation.Smooth, K(0, Stoop), K(0.4f, Stoop - 16, 12), K(hit, Stoop + 28, -8), K(hit + 0.35f, Stoop + 22, -4), K(l, Stoop))
            .Euler(ChestPath, Interpolation.Smooth, K(0, 0), K(0.4f, -6, 14), K(hit, 10, -10), K(l, 0))
            .Euler(ShoulderRPath, Interpolation.Smooth, K(0, -10, 0, 5), K(0.42f, -172, 0, 10), K(hit - 0.06f, -120, 0, 4), K(hit, -52, 0, 2), K(hit + 0.3f, -30, 0, 4), K(l, -10, 0, 5))
            .Euler(ElbowRPath, Interpolation.Smooth, K(0, -22), K(0.42f, -95), K(hit - 0.06f, -40), K(hit, -4), K(hit + 0.3f, -12), K(l, -22))
            // The free hand reaches out first, to hold the player still.
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, -6, 0, -4), K(0.3f, -72, 0, 8), K(hit, -64, 0, 12), K(l, -6, 0, -4))
            .Euler(ElbowLPath, Interpolation.Smooth, K(0, -10), K(0.3f, -20), K(l, -10))
            .Euler(NeckPath, Interpolation.Smooth, K(0, NeckBend), K(0.4f, NeckBend - 10), K(hit, NeckBend + 14), K(l, NeckBend))
            // One long step in with the left foot.
            .Euler(LegLPath, Interpolation.Smooth, K(0, -3), K(hit, -30), K(l, -3))
            .Euler(KneeLPath, Interpolation.Smooth, K(0, 6), K(hit, 34), K(l, 6))
            .Euler(LegRPath, Interpolation.Smooth, K(0, 2), K(hit, 16), K(l, 2))
            .Euler(KneeRPath, Interpolation.Smooth, K(0, 9), K(hit, 22), K(l, 9))
            .Event(hit, nameof(Enemy.PlayAnimationSound));
    }

    /// <summary>
    /// Down on its haunches with both arms under the bed, a heave back that drags the player out by the ankles,
    /// up onto its knees with the weapon raised, and the blow at the player on the floor.
    /// </summary>
    private static AnimationClip PullOutClip()
    {
        var hit = PullOutImpact;
        const float l = 3.2f;
        const float down = 0.55f;
        return new AnimationClip(PullOutBed, l)
            .Position(HipsPath, Interpolation.Smooth,
                H(0, HipHeight), H(0.3f, down, 0.05f), H(0.55f, down - 0.02f, 0.12f), H(1.0f, down + 0.05f, -0.32f), H(hit - 0.15f, down + 0.12f, -0.3f),
                H(hit, down + 0.02f, -0.18f), H(hit + 0.6f, down + 0.05f, -0.22f), H(l, HipHeight))
            .Euler(SpinePath, Interpolation.Smooth,
                K(0, Stoop), K(0.3f, 62), K(0.55f, 70), K(1.0f, 40), K(hit - 0.15f, 6, 10), K(hit, 58, -6), K(hit + 0.6f, 48), K(l, Stoop))
            .Euler(ChestPath, Interpolation.Smooth, K(0, 0), K(0.55f, 8), K(1.0f, 4), K(hit - 0.15f, -8, 12), K(hit, 12, -8), K(l, 0))
            .Euler(NeckPath, Interpolation.Smooth, K(0, NeckBend), K(0.3f, -42), K(1.0f, -30), K(hit, -24), K(l, NeckBend))
            // Both arms under the frame, the grip, the heave.
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, -6, 0, -4), K(0.3f, -78, 0, 6), K(0.55f, -92, 0, 4), K(1.0f, -48, 0, 8), K(hit, -60, 0, 10), K(l, -6, 0, -4))
            .Euler(ElbowLPath, Interpolation.Smooth, K(0, -10), K(0.55f, -4), K(1.0f, -48), K(l, -10))
            .Euler(ShoulderRPath, Interpolation.Smooth,
                K(0, -10, 0, 5), K(0.3f, -80, 0, -4), K(0.55f, -94, 0, -4), K(1.0f, -50, 0, 2), K(hit - 0.15f, -175, 0, 10), K(hit, -70, 0, 4), K(hit + 0.6f, -40, 0, 4), K(l, -10, 0, 5))
            .Euler(ElbowRPath, Interpolation.Smooth, K(0, -22), K(0.55f, -4), K(1.0f, -50), K(hit - 0.15f, -100), K(hit, -6), K(l, -22))
            // On its haunches: thighs forward, knees deep.
            .Euler(LegLPath, Interpolation.Smooth, K(0, -3), K(0.3f, -78), K(1.0f, -70), K(hit, -75), K(hit + 0.6f, -72), K(l, -3))
            .Euler(KneeLPath, Interpolation.Smooth, K(0, 6), K(0.3f, 118), K(1.0f, 104), K(hit, 112), K(hit + 0.6f, 108), K(l, 6))
            .Euler(FootLPath, Interpolation.Smooth, K(0, -3), K(0.3f, -36), K(l, -3))
            .Euler(LegRPath, Interpolation.Smooth, K(0, 2), K(0.3f, -70), K(1.0f, -62), K(hit, -66), K(l, 2))
            .Euler(KneeRPath, Interpolation.Smooth, K(0, 9), K(0.3f, 110), K(1.0f, 96), K(hit, 104), K(l, 9))
            .Euler(FootRPath, Interpolation.Smooth, K(0, -9), K(0.3f, -38), K(l, -9))
            .Event(hit, nameof(Enemy.PlayAnimationSound));
    }
}
