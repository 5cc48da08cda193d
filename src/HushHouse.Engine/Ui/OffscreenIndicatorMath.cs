using System.Numerics;

namespace HushHouse.Engine.Ui;

/// <summary>
/// Where the off-screen arrow for a world point goes: the point is taken into the camera's view; when it
/// lies outside the picture (or behind the eye), the arrow sits on the screen's edge, inset by a margin,
/// on the line from the middle of the screen towards the point, and points that way.
/// </summary>
public static class OffscreenIndicatorMath
{
    /// <summary>
    /// Places the arrow for <paramref name="target"/> seen from a camera at <paramref name="eye"/> turned by
    /// <paramref name="view"/> (looking along its +z, vertical field of view <paramref name="fovY"/> degrees),
    /// on a screen of <paramref name="screen"/> units (origin top-left, y down). False when the target is in
    /// view (no arrow). <paramref name="angle"/> is the arrow's direction in degrees, counter-clockwise from
    /// pointing right, as seen on the screen.
    /// </summary>
    public static bool TryPlaceArrow(
        Vector3 eye, Quaternion view, float fovY, Vector3 target, Vector2 screen, float margin,
        out Vector2 position, out float angle)
    {
        position = default;
        angle = 0f;
        if (screen.X <= 0f || screen.Y <= 0f) return false;

        var local = Vector3.Transform(target - eye, Quaternion.Inverse(view));
        var tanHalf = MathF.Tan(Math.Clamp(fovY, 1f, 170f) * MathF.PI / 360f);
        var aspect = screen.X / screen.Y;

        // Screen-space direction from the middle, in units of the half screen (1 = the edge).
        float dx, dy;
        if (local.Z > 1e-4f)
        {
            dx = local.X / (local.Z * tanHalf * aspect);
            dy = local.Y / (local.Z * tanHalf);
            if (MathF.Abs(dx) <= 1f && MathF.Abs(dy) <= 1f) return false;
        }
        else
        {
            // Behind the eye the projection flips; the sideways offset alone still says which way to turn.
            dx = local.X / (tanHalf * aspect);
            dy = local.Y / tanHalf;
            if (MathF.Abs(dx) < 1e-5f && MathF.Abs(dy) < 1e-5f) dy = -1f; // straight behind: point down
        }

        var half = screen * 0.5f;
        var inner = new Vector2(MathF.Max(half.X - margin, 1f), MathF.Max(half.Y - margin, 1f));
        var px = dx * half.X;
        var py = dy * half.Y;
        var scale = MathF.Min(inner.X / MathF.Max(MathF.Abs(px), 1e-6f), inner.Y / MathF.Max(MathF.Abs(py), 1e-6f));
        position = new Vector2(half.X + px * scale, half.Y - py * scale);
        angle = MathF.Atan2(py, px) * 180f / MathF.PI;
        return true;
    }
}
