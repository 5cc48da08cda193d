using System.Numerics;

namespace HushHouse.Engine.Physics;

internal enum ShapeKind : byte
{
    /// <summary>A box turned only about the vertical axis.</summary>
    Box,

    /// <summary>A sphere swept along a vertical segment: spheres (no segment) and upright capsules.</summary>
    Round,
}

/// <summary>
/// A collider's shape in world space. Every shape is upright, so a box seen from its own frame is an
/// axis-aligned box and a capsule stays a vertical segment with a radius: that keeps every test exact.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    /// <summary>Box: half the size along its own axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Box: its local X axis in world space is (Cos, 0, Sin); its local Z axis is (-Sin, 0, Cos).</summary>
    public float Cos, Sin;

    /// <summary>Round: the radius and half the length of the vertical core segment (0 for a sphere).</summary>
    public float Radius, HalfSegment;

    /// <summary>World-space bounding box.</summary>
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, float cos, float sin)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, HalfExtents = Vector3.Abs(halfExtents), Cos = cos, Sin = sin };
        var ex = MathF.Abs(cos) * s.HalfExtents.X + MathF.Abs(sin) * s.HalfExtents.Z;
        var ez = MathF.Abs(sin) * s.HalfExtents.X + MathF.Abs(cos) * s.HalfExtents.Z;
        var e = new Vector3(ex, s.HalfExtents.Y, ez);
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static WorldShape Round(Vector3 center, float radius, float halfSegment)
    {
        radius = MathF.Max(0f, radius);
        halfSegment = MathF.Max(0f, halfSegment);
        var e = new Vector3(radius, radius + halfSegment, radius);
        return new WorldShape { Kind = ShapeKind.Round, Center = center, Radius = radius, HalfSegment = halfSegment, Cos = 1f, Min = center - e, Max = center + e };
    }

    public void Translate(Vector3 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>Box: a world offset from the centre, in the box's own frame.</summary>
    public readonly Vector3 ToLocal(Vector3 w) => new(w.X * Cos + w.Z * Sin, w.Y, -w.X * Sin + w.Z * Cos);

    /// <summary>Box: a direction in the box's own frame, in world space.</summary>
    public readonly Vector3 ToWorld(Vector3 l) => new(l.X * Cos - l.Z * Sin, l.Y, l.X * Sin + l.Z * Cos);

    /// <summary>The smallest half thickness, so a moving body can step in pieces no thicker than itself.</summary>
    public readonly float Thinnest => Kind == ShapeKind.Box
        ? MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z))
        : Radius;
}
