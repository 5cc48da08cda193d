using System.Numerics;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// The opaque static boxes of a scene (walls, floors, ceilings, the box parts of furniture), as oriented
/// boxes in a grid, to find faces nobody can see when static geometry is merged: a face whose corners all
/// lie in one box and whose front looks into that box is against a wall, on a floor, inside a ceiling or
/// inside another part. Faces that only touch a box's edge, or look out of it, are kept.
/// </summary>
public sealed class SolidBoxes
{
    /// <summary>How far a corner may stick out of a box and still count as inside it (metres).</summary>
    public const float Tolerance = 0.002f;

    /// <summary>How far in front of a face its probe point lies (metres); thinner boxes hide nothing.</summary>
    public const float Probe = 0.01f;

    private const float CellSize = 2f;

    private readonly struct Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, int layer)
    {
        public readonly Vector3 Center = center, AxisX = axisX, AxisY = axisY, AxisZ = axisZ, Half = half;
        public readonly int Layer = layer;

        public bool Contains(Vector3 p, float margin)
        {
            var d = p - Center;
            return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X + margin
                && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y + margin
                && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z + margin;
        }
    }

    private readonly List<Box> _boxes = new();
    private readonly Dictionary<(int X, int Y, int Z), List<int>> _cells = new();

    public int Count => _boxes.Count;

    /// <summary>Whether a renderer's boxes can hide faces: it is shown, opaque and static.</summary>
    public static bool HasSolids(MeshRenderer r) =>
        r.Static && r.Visible && !r.IsDestroyed && r.IsActiveAndEnabled && r.DrawMaterial.Blend == BlendMode.Opaque
        && r.SharedMesh.Solids.Length > 0;

    /// <summary>Takes the solids among the renderers, forgetting earlier ones.</summary>
    public void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        _boxes.Clear();
        foreach (var list in _cells.Values) list.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!HasSolids(r)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            foreach (var solid in r.SharedMesh.Solids) Add(solid * world, r.GameObject.Layer);
        }
    }

    private void Add(Matrix4x4 m, int layer)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var half = new Vector3(x.Length(), y.Length(), z.Length()) * 0.5f;
        if (half.X < 1e-4f || half.Y < 1e-4f || half.Z < 1e-4f) return;
        x = Vector3.Normalize(x);
        y = Vector3.Normalize(y);
        z = Vector3.Normalize(z);
        // A skewed box (a tilted part of a stretched whole) is not a box any more.
        if (MathF.Abs(Vector3.Dot(x, y)) > 1e-3f || MathF.Abs(Vector3.Dot(y, z)) > 1e-3f || MathF.Abs(Vector3.Dot(x, z)) > 1e-3f) return;
        var index = _boxes.Count;
        _boxes.Add(new Box(m.Translation, x, y, z, half, layer));
        // The world box around the turned box, a little wider.
        var extent = Vector3.Abs(x) * half.X + Vector3.Abs(y) * half.Y + Vector3.Abs(z) * half.Z + new Vector3(Tolerance);
        var lo = Cell(m.Translation - extent);
        var hi = Cell(m.Translation + extent);
        for (var cx = lo.X; cx <= hi.X; cx++)
        for (var cy = lo.Y; cy <= hi.Y; cy++)
        for (var cz = lo.Z; cz <= hi.Z; cz++)
        {
            if (!_cells.TryGetValue((cx, cy, cz), out var list)) _cells[(cx, cy, cz)] = list = new List<int>();
            list.Add(index);
        }
    }

    /// <summary>Whether the triangle (a, b, c), facing along cross(b − a, c − a), lies in a solid and looks into it.</summary>
    public bool Hides(Vector3 a, Vector3 b, Vector3 c, int layer)
    {
        var face = Vector3.Cross(b - a, c - a);
        var length = face.Length();
        if (length < 1e-10f) return false;
        var probe = (a + b + c) / 3f + face / length * Probe;
        if (!_cells.TryGetValue(Cell(probe), out var candidates)) return false;
        foreach (var i in candidates)
        {
            var box = _boxes[i];
            if (box.Layer == layer && box.Contains(probe, 0f) && box.Contains(a, Tolerance) && box.Contains(b, Tolerance) && box.Contains(c, Tolerance))
                return true;
        }
        return false;
    }

    private static (int X, int Y, int Z) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
