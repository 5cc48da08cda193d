using System.Numerics;
using HushHouse.Engine.Rendering;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// Skips what walls hide. Each view, the big static boxes (walls, floors, ceilings, large furniture) are
/// drawn on the CPU into a small depth picture; a thing whose box lies behind that depth everywhere it
/// would appear is not sent to the GPU at all. Inside a house most rooms are hidden from any one place, and
/// each hidden vertex saved counts twice on a software renderer. The test errs on the side of drawing:
/// anything near or behind the eye, or overlapping an empty pixel, is drawn.
/// </summary>
internal sealed class OcclusionCuller
{
    public const int Width = 128;
    public const int Height = 72;

    /// <summary>A box counts as an occluder when its two larger sides are at least this long (metres).</summary>
    private const float MinOccluderSide = 0.75f;

    private static readonly int[] BoxFaces =
    [
        0, 2, 6, 4, 1, 3, 7, 5, // -X, +X
        0, 1, 5, 4, 2, 3, 7, 6, // -Y, +Y
        0, 1, 3, 2, 4, 5, 7, 6, // -Z, +Z
    ];

    private readonly float[] _depth = new float[Width * Height];
    private Vector3[] _corners = new Vector3[8 * 64];
    private int _boxes;
    private readonly Vector4[] _projected = new Vector4[8];
    private Matrix4x4 _viewProjection;
    private bool _ready;

    public int OccluderCount => _boxes;

    /// <summary>How many tests said "hidden" since the last <see cref="Render"/> (for measurements).</summary>
    public int Culled { get; private set; }

    /// <summary>Takes the occluders from the static renderers (call when static geometry changes).</summary>
    public void SetOccluders(IReadOnlyList<MeshRenderer> statics)
    {
        _boxes = 0;
        for (var i = 0; i < statics.Count; i++)
        {
            var r = statics[i];
            if (!r.Visible || r.Mesh is not null || r.Primitive != PrimitiveType.Cube) continue;
            var m = r.DrawMaterial;
            if (m.Blend != HushHouse.Engine.Rendering.BlendMode.Opaque) continue;
            var s = Vector3.Abs(r.Transform.LossyScale);
            var small = MathF.Min(s.X, MathF.Min(s.Y, s.Z));
            var large = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            var middle = s.X + s.Y + s.Z - small - large;
            if (middle < MinOccluderSide) continue;
            if ((_boxes + 1) * 8 > _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
            var world = r.Transform.LocalToWorldMatrix;
            for (var c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                _corners[_boxes * 8 + c] = WorldSpace.ToRaylib(Vector3.Transform(local, world));
            }
            _boxes++;
        }
    }

    /// <summary>Draws the occluders for a view (System.Numerics order, Raylib space, OpenGL depth).</summary>
    public void Render(in Matrix4x4 viewProjection, Vector3 eye)
    {
        _viewProjection = viewProjection;
        Array.Fill(_depth, float.PositiveInfinity);
        Culled = 0;
        _ready = _boxes > 0;
        for (var b = 0; b < _boxes; b++)
        {
            var nearEye = false;
            for (var c = 0; c < 8; c++)
            {
                var p = Project(_corners[b * 8 + c]);
                if (p.W <= 0f) nearEye = true;
                _projected[c] = p;
            }
            // A box the eye is in or next to would need clipping; leaving it out only means drawing more.
            if (nearEye) continue;
            var centre = Vector3.Zero;
            for (var c = 0; c < 8; c++) centre += _corners[b * 8 + c];
            centre *= 0.125f;
            for (var f = 0; f < BoxFaces.Length; f += 4)
            {
                // Only the faces turned towards the eye: the far ones are behind them anyway.
                var faceCentre = (_corners[b * 8 + BoxFaces[f]] + _corners[b * 8 + BoxFaces[f + 1]] + _corners[b * 8 + BoxFaces[f + 2]] + _corners[b * 8 + BoxFaces[f + 3]]) * 0.25f;
                if (Vector3.Dot(faceCentre - centre, eye - faceCentre) <= 0f) continue;
                Triangle(_projected[BoxFaces[f]], _projected[BoxFaces[f + 1]], _projected[BoxFaces[f + 2]]);
                Triangle(_projected[BoxFaces[f]], _projected[BoxFaces[f + 2]], _projected[BoxFaces[f + 3]]);
            }
        }
    }

    /// <summary>False only when the box is certainly hidden behind the occluders.</summary>
    public bool IsVisible(in Bounds bounds)
    {
        if (!_ready) return true;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, minZ = float.MaxValue;
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? bounds.Min.X : bounds.Max.X, (c & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (c & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = Project(corner);
            if (p.W <= 0f) return true;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
            minZ = MathF.Min(minZ, p.Z);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        if (x0 > x1 || y0 > y1) return true; // off the picture: the frustum test decides
        for (var y = y0; y <= y1; y++)
        {
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
                if (_depth[row + x] >= minZ) return true;
        }
        Culled++;
        return false;
    }

    /// <summary>To pixel coordinates and depth; W keeps the clip-space w (≤ 0 at or behind the eye).</summary>
    private Vector4 Project(Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), _viewProjection);
        if (clip.W <= 1e-3f) return new Vector4(0, 0, 0, -1f);
        var inv = 1f / clip.W;
        return new Vector4((clip.X * inv * 0.5f + 0.5f) * Width, (0.5f - clip.Y * inv * 0.5f) * Height, clip.Z * inv, clip.W);
    }

    private void Triangle(Vector4 a, Vector4 b, Vector4 c)
    {
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        if (area < 0f)
        {
            (b, c) = (c, b);
            area = -area;
        }
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (x0 > x1 || y0 > y1) return;

        // Edge functions, stepped along each row: e(x + 1) = e(x) + dx.
        var inv = 1f / area;
        float E(Vector4 p, Vector4 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        var dx0 = -(c.Y - b.Y);
        var dx1 = -(a.Y - c.Y);
        var dx2 = -(b.Y - a.Y);
        var dz = (dx0 * a.Z + dx1 * b.Z + dx2 * c.Z) * inv;
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            var px = x0 + 0.5f;
            var e0 = E(b, c, px, py);
            var e1 = E(c, a, px, py);
            var e2 = E(a, b, px, py);
            var z = (e0 * a.Z + e1 * b.Z + e2 * c.Z) * inv;
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
            {
                if (e0 >= 0f && e1 >= 0f && e2 >= 0f && z < _depth[row + x]) _depth[row + x] = z;
                e0 += dx0;
                e1 += dx1;
                e2 += dx2;
                z += dz;
            }
        }
    }
}
