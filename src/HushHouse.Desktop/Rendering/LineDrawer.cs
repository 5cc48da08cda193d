/*
 * Turns a line renderer's points into one textured quad per segment, blending width and colour
 * along the line's length. Draw first measures the whole line, then walks it again, using the
 * distance covered so far to place each quad's ends. Points are converted to Raylib space before
 * any geometry is worked out, so the eye position must be in that space too.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using Raylib_cs;
using Color = HushHouse.Engine.Rendering.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>Draws line renderers as strips of thin quads, unlit, through Raylib's batched immediate mode.</summary>
internal static class LineDrawer
{
    public static void Draw(LineRenderer line, Vector3 eye, Texture2D texture)
    {
        var count = line.PositionCount;
        if (count < 2) return;
        var length = 0f;
        for (var i = 1; i < count; i++) length += Vector3.Distance(Point(line, i - 1), Point(line, i));
        // Coinciding points give no length to divide by below.
        if (length <= 1e-5f) return;
        var tint = line.Material?.Color ?? Color.White;
        var repeat = line.Material?.TextureScale.X ?? 1f;

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var walked = 0f;
        for (var i = 1; i < count; i++)
        {
            var a = Point(line, i - 1);
            var b = Point(line, i);
            var segment = Vector3.Distance(a, b);
            if (segment <= 1e-6f) continue;
            // Fractions go by distance, not point index: segments of 1 and 3 units meet at 0.25.
            var t0 = walked / length;
            var t1 = (walked + segment) / length;
            var dir = (b - a) / segment;
            // Flat lines widen horizontally; others widen at right angles to the view, so the quad
            // faces the eye.
            var across = line.Alignment == LineAlignment.Flat
                ? Vector3.Cross(dir, Vector3.UnitY)
                : Vector3.Cross(dir, eye - (a + b) * 0.5f);
            // A vertical flat segment, or one pointing at the eye, has no usable cross product.
            if (across.LengthSquared() < 1e-10f) across = Vector3.Cross(dir, Vector3.UnitX);
            // Half a unit each way makes the widths full widths: 0.2 puts the edges 0.1 from the
            // centre.
            across = Vector3.Normalize(across) * 0.5f;
            var w0 = MathUtil.Lerp(line.StartWidth, line.EndWidth, t0);
            var w1 = MathUtil.Lerp(line.StartWidth, line.EndWidth, t1);
            var c0 = Color.Lerp(line.StartColor, line.EndColor, t0) * tint;
            var c1 = Color.Lerp(line.StartColor, line.EndColor, t1) * tint;
            // Texture runs by length, not fraction: with a repeat of 2, a 3-unit line ends at u =
            // 6.
            var u0 = walked * repeat;
            var u1 = (walked + segment) * repeat;

            Vertex(a - across * w0, u0, 0f, c0);
            Vertex(a + across * w0, u0, 1f, c0);
            Vertex(b + across * w1, u1, 1f, c1);
            Vertex(b - across * w1, u1, 0f, c1);
            walked += segment;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A point in Raylib space.</summary>
    private static Vector3 Point(LineRenderer line, int i) => WorldSpace.ToRaylib(line.GetWorldPosition(i));


    private static void Vertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
