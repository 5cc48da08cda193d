/*
 * Builds the pursuer's three animations in code, as keyframes on the figure's body-part paths, and
 * registers them with an animator. Setup is the way in: it makes a clip for running, attacking and
 * leaping, and files each under the state name that PlayerChase later passes to Play, so it has to
 * run before the chase does. The clips take their rest pose from EnemyFigure's constants
 * (HipHeight, Stoop, NeckBend), so a change to the figure carries into them. Nothing is kept here
 * between calls; the animator holds the result.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Game.Session;
using static HushHouse.Game.Enemy.EnemyFigure;

namespace HushHouse.Game.Chase;

/// <summary>
/// How the pursuer moves, on the resident's figure: a low, driving sprint with the weapon arm cocked, an
/// overhead blow that comes down at the viewer (its sound at the moment of the hit), and a bounding leap.
/// </summary>
public static class PursuerAnimations
{
    /// <summary>Metres covered by one sprint cycle (two strides) at the agent's speed.</summary>
    public const float RunCycleLength = 3.2f;
    /// <summary>Seconds into the blow when it lands.</summary>
    public const float BlowLands = 0.95f;
    /// <summary>
    /// Seconds the leap lasts, and so how long PlayerChase.ChasePlayer holds back the run. JumpClip
    /// has a fixed key at 0.3 s, so this must stay above that.
    /// </summary>
    public const float JumpLength = 0.7f;

    /// <summary>
    /// Pass the agent's real speed in metres a second as runSpeed, or the feet will slide over the
    /// floor.
    /// </summary>
    public static void Setup(Animator animator, float runSpeed)
    {
        var run = animator.AddState(PlayerChase.RunState, RunClip());
        // The run clip is one second long, so this rate is cycles per second: at 6.4 m/s it is 6.4
        // / 3.2 = 2, and a cycle takes half a second. Only the run is scaled; the blow and the
        // leap keep their timing whatever the speed.
        run.Speed = runSpeed / RunCycleLength;
        animator.AddState(PlayerChase.AttackState, AttackClip());
        animator.AddState(PlayerChase.JumpState, JumpClip());
        animator.DefaultState = run;
    }

    /// <summary>
    /// One Euler key: time in seconds, then degrees about x, y and z. An axis left out is keyed to
    /// 0, not left alone.
    /// </summary>
    private static (float, Vector3) K(float t, float x, float y = 0f, float z = 0f) => (t, new Vector3(x, y, z));

    /// <summary>
    /// Each track ends on its starting value, so the loop closes without a jerk. The right leg
    /// repeats the left half a cycle later: the left knee's 100 at 0.7 is the right knee's 100 at
    /// 0.2. Change both together.
    /// </summary>
    private static AnimationClip RunClip()
    {
        // Setup's speed sum relies on this being one second.
        const float l = 1f;
        // The hips dip and rise twice a cycle, once per stride, over 0.12 in all.
        var low = new Vector3(0, HipHeight - 0.08f, 0);
        var high = new Vector3(0, HipHeight + 0.04f, 0);
        return new AnimationClip(PlayerChase.RunState, l, WrapMode.Loop)
            .Position(HipsPath, Interpolation.Smooth, (0f, low), (0.25f, high), (0.5f, low), (0.75f, high), (1f, low))
            .Euler(HipsPath, Interpolation.Smooth, K(0, 0, 10, 3), K(0.5f, 0, -10, -3), K(1f, 0, 10, 3))
            .Euler(LegLPath, Interpolation.Smooth, K(0, -48), K(0.5f, 34), K(1f, -48))
            .Euler(KneeLPath, Interpolation.Smooth, K(0, 10), K(0.15f, 30), K(0.5f, 20), K(0.7f, 100), K(0.9f, 40), K(1f, 10))
            .Euler(FootLPath, Interpolation.Smooth, K(0, -15), K(0.5f, 30), K(1f, -15))
            .Euler(LegRPath, Interpolation.Smooth, K(0, 34), K(0.5f, -48), K(1f, 34))
            .Euler(KneeRPath, Interpolation.Smooth, K(0, 20), K(0.2f, 100), K(0.4f, 40), K(0.5f, 10), K(0.65f, 30), K(1f, 20))
            .Euler(FootRPath, Interpolation.Smooth, K(0, 30), K(0.5f, -15), K(1f, 30))
            .Euler(SpinePath, Interpolation.Smooth, K(0, Stoop + 16, -6), K(0.5f, Stoop + 16, 6), K(1f, Stoop + 16, -6))
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, 40, 0, -8), K(0.5f, -50, 0, -8), K(1f, 40, 0, -8))
            .Euler(ElbowLPath, Interpolation.Smooth, K(0, -30), K(0.5f, -70), K(1f, -30))
            .Euler(ShoulderRPath, Interpolation.Smooth, K(0, -70, 0, 12), K(0.5f, -55, 0, 12), K(1f, -70, 0, 12))
            .Euler(ElbowRPath, Interpolation.Smooth, K(0, -80), K(1f, -80))
            .Euler(NeckPath, Interpolation.Smooth, K(0, NeckBend - 16), K(0.5f, NeckBend - 12), K(1f, NeckBend - 16));
    }

    /// <summary>
    /// The arm is raised by 0.7 s and swings from -175 to -35 degrees by BlowLands, a quarter of a
    /// second. Sound and fall are events on the same clock, so moving BlowLands moves them with the
    /// pose.
    /// </summary>
    private static AnimationClip AttackClip()
    {
        const float l = 2.4f;
        // ClampForever holds the last pose from 2.4 s until the level fails at 5 s.
        return new AnimationClip(PlayerChase.AttackState, l, WrapMode.ClampForever)
            .Position(HipsPath, Interpolation.Smooth, (0f, new Vector3(0, HipHeight, 0)), (0.7f, new Vector3(0, HipHeight + 0.05f, 0)), (1f, new Vector3(0, HipHeight - 0.1f, 0.15f)), (l, new Vector3(0, HipHeight - 0.08f, 0.1f)))
            .Euler(SpinePath, Interpolation.Smooth, K(0, Stoop), K(0.7f, Stoop - 14), K(BlowLands, Stoop + 30), K(l, Stoop + 24))
            .Euler(ShoulderRPath, Interpolation.Smooth, K(0, -40, 0, 10), K(0.7f, -175, 0, 20), K(BlowLands, -35, 0, 5), K(1.6f, -50, 0, 5), K(l, -40, 0, 5))
            .Euler(ElbowRPath, Interpolation.Smooth, K(0, -40), K(0.7f, -70), K(BlowLands, -5), K(l, -15))
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, -30, 0, -10), K(0.7f, -70, 0, -25), K(BlowLands, -40, 0, -10), K(l, -45, 0, -10))
            .Euler(ElbowLPath, Interpolation.Smooth, K(0, -30), K(l, -50))
            .Euler(NeckPath, Interpolation.Smooth, K(0, NeckBend), K(0.5f, NeckBend - 20, 0, 14), K(BlowLands, NeckBend + 10), K(l, NeckBend + 6, 0, -8))
            .Euler(LegLPath, Interpolation.Smooth, K(0, -10), K(BlowLands, -30), K(l, -30))
            .Euler(KneeLPath, Interpolation.Smooth, K(0, 10), K(BlowLands, 35), K(l, 35))
            .Euler(LegRPath, Interpolation.Smooth, K(0, 10), K(BlowLands, 20), K(l, 20))
            .Euler(KneeRPath, Interpolation.Smooth, K(0, 10), K(BlowLands, 25), K(l, 25))
            .Event(BlowLands, nameof(PlayerChase.PlayAnimationSound))
            // The blow lands: the view it struck drops to the floor.
            .Event(BlowLands + 0.05f, static go => go.Engine.Objects.FindFirst<CameraController>()?.FallToGround());
    }

    /// <summary>
    /// Only the pose is animated here; the upward speed comes from PlayerChase.Jump.
    /// </summary>
    private static AnimationClip JumpClip()
    {
        const float l = JumpLength;
        // It must not loop: ChasePlayer returns to the run once the normalized time reaches 1.
        return new AnimationClip(PlayerChase.JumpState, l, WrapMode.ClampForever)
            .Position(HipsPath, Interpolation.Smooth, (0f, new Vector3(0, HipHeight - 0.1f, 0)), (0.3f, new Vector3(0, HipHeight + 0.6f, 0)), (l, new Vector3(0, HipHeight - 0.05f, 0)))
            .Euler(SpinePath, Interpolation.Smooth, K(0, Stoop + 20), K(0.3f, Stoop + 5), K(l, Stoop + 16))
            .Euler(LegLPath, Interpolation.Smooth, K(0, 10), K(0.3f, -70), K(l, -20))
            .Euler(KneeLPath, Interpolation.Smooth, K(0, 20), K(0.3f, 110), K(l, 20))
            .Euler(LegRPath, Interpolation.Smooth, K(0, 20), K(0.3f, -30), K(l, 20))
            .Euler(KneeRPath, Interpolation.Smooth, K(0, 20), K(0.3f, 90), K(l, 20))
            .Euler(ShoulderLPath, Interpolation.Smooth, K(0, 20), K(0.3f, -120, 0, -30), K(l, 20))
            .Euler(ShoulderRPath, Interpolation.Smooth, K(0, -60, 0, 12), K(0.3f, -140, 0, 30), K(l, -60, 0, 12));
    }
}
