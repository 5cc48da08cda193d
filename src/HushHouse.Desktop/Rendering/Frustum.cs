/*
 * Tests boxes and spheres against a camera's view volume. FromViewProjection derives planes whose
 * normals point inward, and both Intersects overloads reject a shape only when it lies wholly
 * behind one plane. A shape near a corner of the view may therefore pass though none of it is
 * visible.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;

namespace HushHouse.Desktop.Rendering;

/// <summary>The six planes of a camera's view, to skip what lies outside it.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view-then-projection matrix in System.Numerics order (row vectors), OpenGL depth.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // With row vectors, clip x is the point's dot product with this column and w that with c4.
        // Inside means -w <= x <= w, so c4 + c1 and c4 - c1 are both non-negative there.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    public readonly bool Intersects(in Bounds b) =>
        !b.IsEmpty && Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public readonly bool Intersects(Vector3 center, float radius) =>
        Distance(_left, center) >= -radius && Distance(_right, center) >= -radius && Distance(_bottom, center) >= -radius &&
        Distance(_top, center) >= -radius && Distance(_near, center) >= -radius && Distance(_far, center) >= -radius;

    private static bool Inside(Vector4 p, in Bounds b)
    {
        // The box corner furthest along the plane's normal.
        var x = p.X >= 0 ? b.Max.X : b.Min.X;
        var y = p.Y >= 0 ? b.Max.Y : b.Min.Y;
        var z = p.Z >= 0 ? b.Max.Z : b.Min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
    }

    private static float Distance(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    /// <summary>
    /// Unit normals make Distance a real length, comparable with a sphere's radius; a normal of
    /// almost no length is left undivided.
    /// </summary>
    private static Vector4 Normalize(Vector4 p)
    {
        var len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return len > 1e-12f ? p / len : p;
    }
}
