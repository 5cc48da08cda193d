using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Enemy;

/// <summary>
/// The turning of the catch: the resident, the player and the player's camera come round toward each other
/// at a fixed number of degrees a second, and the blow falls once the camera looks at the resident's head.
/// </summary>
public static class CatchTurn
{
    /// <summary>Rotations closer than this (absolute dot product) count as the same.</summary>
    public const float SameRotation = 0.999999f;

    /// <summary>Degrees per radian, as the catch measures angles.</summary>
    public const float Degrees = 57.29578f;

    /// <summary>The angle between two rotations in degrees; 0 for rotations that count as the same.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var c = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return c > SameRotation ? 0f : 2f * MathF.Acos(c) * Degrees;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion Step(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// The rotation that faces along <paramref name="direction"/> with the world's up as up. A direction of no
    /// length (two bodies in the same spot) has no facing: <paramref name="current"/> is kept.
    /// </summary>
    public static Quaternion Look(Vector3 direction, Quaternion current) =>
        direction.LengthSquared() < 1e-12f ? current : MathUtil.LookRotation(direction, Vector3.UnitY);

    /// <summary>The flat direction from <paramref name="from"/> to <paramref name="to"/> (height ignored).</summary>
    public static Vector3 Flat(Vector3 from, Vector3 to) => new(to.X - from.X, 0f, to.Z - from.Z);
}
