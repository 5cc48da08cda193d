using System.Numerics;
using HushHouse.Engine.Rendering;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (X right, Y up, Z forward); Raylib's is right-handed. Everything
/// crosses over mirrored in Z: positions (x, y, −z), matrices S·M·S with S = diag(1, 1, −1), and
/// triangles with two corners swapped so that front faces stay front faces.
/// Raylib also wants its matrices transposed relative to System.Numerics.
/// </summary>
internal static class WorldSpace
{
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Bounds ToRaylib(Bounds b) =>
        b.IsEmpty ? b : new Bounds(new Vector3(b.Min.X, b.Min.Y, -b.Max.Z), new Vector3(b.Max.X, b.Max.Y, -b.Min.Z));

    /// <summary>An engine object-to-world matrix as a Raylib-space one, still in System.Numerics order.</summary>
    public static Matrix4x4 ModelMatrixRowMajor(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// An OpenGL perspective projection (Raylib layout) whose depth lands in the slice [lo, hi] of the
    /// −1..1 depth range: later cameras get nearer slices, so a held item is never hidden by a wall.
    /// </summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far, float lo = -1f, float hi = 1f)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var a = (hi - lo) * 0.5f;
        var b = (hi + lo) * 0.5f;
        var zz = (far + near) / (near - far);
        var zw = 2f * far * near / (near - far);
        // Rows of the column-vector matrix; Raylib stores them in System.Numerics' row order.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a * zz - b, a * zw,
            0, 0, -1, 0);
    }
}
