using System.Numerics;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// Builds meshes in managed code (the host only uploads them). Every triangle is turned to face along
/// its vertices' normals, so shapes come out with the front-face rule of <see cref="Mesh"/>.
/// A positive <c>tile</c> maps texture coordinates in metres (one repeat per <c>tile</c> metres), so a
/// texture keeps the same density on a long wall and on a small shelf.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _layers = new();
    private readonly List<int> _indices = new();
    private readonly List<Matrix4x4> _solids = new();
    private readonly List<RoundPart> _round = new();
    private bool _hasColors;
    private bool _hasLayers;

    public int VertexCount => _vertices.Count;
    public int IndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _solids.Clear();
        _round.Clear();
        _layers.Clear();
        _hasColors = false;
        _hasLayers = false;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        var c = color ?? Color.White;
        if (c != Color.White) _hasColors = true;
        _colors.Add(c);
        _layers.Add(0);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners if needed so that it faces along its normals. Zero-area ones are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (face.LengthSquared() < 1e-14f) return;
        var normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat four-cornered face; corners go round the quad in order (either direction).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color? color = null)
    {
        var i0 = AddVertex(a, normal, uvA, color);
        var i1 = AddVertex(b, normal, uvB, color);
        var i2 = AddVertex(c, normal, uvC, color);
        var i3 = AddVertex(d, normal, uvD, color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// A box of <paramref name="size"/> around <paramref name="center"/>, optionally turned.
    /// With <paramref name="tile"/> &gt; 0 the uvs are the face coordinates in metres divided by the tile,
    /// measured from the builder's origin, so boxes side by side in one mesh continue each other's texture.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, float tile = 0f, Quaternion? rotation = null, Color? color = null)
    {
        var rot = rotation ?? Quaternion.Identity;
        var half = size * 0.5f;
        _solids.Add(Matrix4x4.CreateScale(Vector3.Abs(size)) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(center));
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        for (var face = 0; face < 6; face++)
        {
            FaceAxes(face, out var n, out var u, out var v);
            var hn = Math.Abs(Vector3.Dot(half, n));
            var hu = Math.Abs(Vector3.Dot(half, u));
            var hv = Math.Abs(Vector3.Dot(half, v));
            for (var k = 0; k < 4; k++)
            {
                var su = k is 1 or 2 ? 1f : -1f;
                var sv = k >= 2 ? 1f : -1f;
                var local = n * hn + u * (su * hu) + v * (sv * hv);
                corners[k] = center + Vector3.Transform(local, rot);
                uvs[k] = tile > 0f
                    ? new Vector2(Vector3.Dot(center + local, u), Vector3.Dot(center + local, v)) / tile
                    : new Vector2((su + 1f) * 0.5f, (sv + 1f) * 0.5f);
            }
            AddQuad(corners[0], corners[1], corners[2], corners[3], Vector3.Transform(n, rot), uvs[0], uvs[1], uvs[2], uvs[3], color);
        }
    }

    /// <summary>A flat rectangle lying in the horizontal plane, facing up.</summary>
    public void AddPlane(Vector3 center, float sizeX, float sizeZ, float tile = 0f, Color? color = null)
    {
        var hx = sizeX * 0.5f;
        var hz = sizeZ * 0.5f;
        Vector2 Uv(float x, float z, float fu, float fv) => tile > 0f ? new Vector2(center.X + x, center.Z + z) / tile : new Vector2(fu, fv);
        AddQuad(center + new Vector3(-hx, 0, -hz), center + new Vector3(hx, 0, -hz), center + new Vector3(hx, 0, hz), center + new Vector3(-hx, 0, hz),
            Vector3.UnitY, Uv(-hx, -hz, 0, 0), Uv(hx, -hz, 1, 0), Uv(hx, hz, 1, 1), Uv(-hx, hz, 0, 1), color);
    }

    /// <summary>A sphere of latitude rings and longitude segments.</summary>
    public void AddSphere(Vector3 center, float radius, int segments = 16, int rings = 12, Color? color = null) =>
        AddRoundBody(center, radius, 0f, segments, rings, color);

    /// <summary>An upright capsule: total <paramref name="height"/> including its two half-spheres.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, int segments = 16, int rings = 12, Color? color = null) =>
        AddRoundBody(center, radius, MathF.Max(0f, height * 0.5f - radius), segments, rings + (rings & 1), color);

    /// <summary>An upright closed cylinder; the side shares its vertices round the ring, each cap its own (for flat normals).</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments = 16, Color? color = null)
    {
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var vTop = height / MathF.Max(MathF.Tau * radius, 1e-6f);
        var side = VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var u = (float)i / segments;
            AddVertex(center + n * radius + new Vector3(0, -h, 0), n, new Vector2(u, 0), color);
            AddVertex(center + n * radius + new Vector3(0, h, 0), n, new Vector2(u, vTop), color);
        }
        for (var i = 0; i < segments; i++)
        {
            var b0 = side + i * 2;
            AddTriangle(b0, b0 + 2, b0 + 3);
            AddTriangle(b0, b0 + 3, b0 + 1);
        }
        for (var cap = 0; cap < 2; cap++)
        {
            var n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            var mid = AddVertex(center + n * h, n, new Vector2(0.5f, 0.5f), color);
            for (var i = 0; i < segments; i++)
            {
                var a = MathF.Tau * i / segments;
                AddVertex(center + n * h + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, n,
                    new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)), color);
            }
            for (var i = 0; i < segments; i++) AddTriangle(mid, mid + 1 + i, mid + 1 + (i + 1) % segments);
        }
    }

    /// <summary>Appends a whole mesh moved by <paramref name="transform"/>; a mirroring transform keeps faces outward.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        var normalMatrix = NormalMatrix(transform);
        var first = _vertices.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            var len = n.Length();
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), len > 1e-12f ? n / len : Vector3.UnitY, mesh.Uvs[i], mesh.Colors?[i]);
        }
        var mirrored = transform.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            _indices.Add(first + idx[t]);
            _indices.Add(first + (mirrored ? idx[t + 2] : idx[t + 1]));
            _indices.Add(first + (mirrored ? idx[t + 1] : idx[t + 2]));
        }
        foreach (var solid in mesh.Solids) _solids.Add(solid * transform);
        if (Primitives.IsRound(mesh, out var shape)) _round.Add(new RoundPart(shape, transform, first, mesh.VertexCount));
        foreach (var part in mesh.RoundParts) _round.Add(part with { Transform = part.Transform * transform, FirstVertex = first + part.FirstVertex });
    }

    /// <summary>
    /// Like <see cref="Append"/>, but every round part no wider than <paramref name="maxSize"/> across its round section
    /// (metres, after the transform) is put in few-sided: a knob, a thin rail or a leg seen from far enough.
    /// </summary>
    public void AppendCoarse(Mesh mesh, Matrix4x4 transform, float maxSize)
    {
        if (Primitives.IsRound(mesh, out var shape))
        {
            Append(IsSmall(shape, transform, maxSize) ? Primitives.GetCoarse(shape) : mesh, transform);
            return;
        }
        var small = 0;
        foreach (var part in mesh.RoundParts)
            if (IsSmall(part.Shape, part.Transform * transform, maxSize)) small++;
        if (small == 0)
        {
            Append(mesh, transform);
            return;
        }
        // The mesh without its small round parts, then the coarse shapes where they were.
        var skip = new bool[mesh.VertexCount];
        foreach (var part in mesh.RoundParts)
            if (IsSmall(part.Shape, part.Transform * transform, maxSize))
                Array.Fill(skip, true, part.FirstVertex, part.VertexCount);
        var kept = new List<int>(mesh.VertexCount);
        var map = new int[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            map[i] = skip[i] ? -1 : kept.Count;
            if (!skip[i]) kept.Add(i);
        }
        var rest = new Mesh(mesh.Name, [.. kept.Select(i => mesh.Vertices[i])], [.. kept.Select(i => mesh.Normals[i])], [.. kept.Select(i => mesh.Uvs[i])],
            KeptIndices(mesh.Indices, map), mesh.Colors is null ? null : [.. kept.Select(i => mesh.Colors[i])], mesh.Solids,
            [.. mesh.RoundParts.Where(p => !skip[p.FirstVertex]).Select(p => p with { FirstVertex = map[p.FirstVertex] })]);
        Append(rest, transform);
        foreach (var part in mesh.RoundParts)
            if (skip[part.FirstVertex]) Append(Primitives.GetCoarse(part.Shape), part.Transform * transform);
    }

    /// <summary>
    /// Whether a round primitive is at most <paramref name="maxSize"/> wide across its round section once transformed:
    /// a sphere's widest, a cylinder's or capsule's across its axis (how long it is does not change how round it looks).
    /// The unit shapes are 1 across.
    /// </summary>
    private static bool IsSmall(PrimitiveType shape, Matrix4x4 transform, float maxSize)
    {
        var x = new Vector3(transform.M11, transform.M12, transform.M13).Length();
        var y = new Vector3(transform.M21, transform.M22, transform.M23).Length();
        var z = new Vector3(transform.M31, transform.M32, transform.M33).Length();
        var across = shape == PrimitiveType.Sphere ? MathF.Max(x, MathF.Max(y, z)) : MathF.Max(x, z);
        return across <= maxSize;
    }

    private static int[] KeptIndices(int[] indices, int[] map)
    {
        var result = new List<int>(indices.Length);
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = map[indices[t]], b = map[indices[t + 1]], c = map[indices[t + 2]];
            if (a < 0 || b < 0 || c < 0) continue;
            result.Add(a);
            result.Add(b);
            result.Add(c);
        }
        return [.. result];
    }

    /// <summary>
    /// Drops the triangles from index <paramref name="firstIndex"/> on that <paramref name="hidden"/> says cannot be
    /// seen, then the vertices from <paramref name="firstVertex"/> on that no triangle uses any more. Returns how many
    /// triangles went.
    /// </summary>
    public int DropTriangles(int firstVertex, int firstIndex, Func<Vector3, Vector3, Vector3, bool> hidden)
    {
        var kept = firstIndex;
        for (var t = firstIndex; t + 2 < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            if (hidden(_vertices[a], _vertices[b], _vertices[c])) continue;
            _indices[kept++] = a;
            _indices[kept++] = b;
            _indices[kept++] = c;
        }
        var dropped = (_indices.Count - kept) / 3;
        if (dropped == 0) return 0;
        // The vertices move, so the round parts recorded from here on are forgotten (merged meshes are not appended again).
        _round.RemoveAll(p => p.FirstVertex >= firstVertex);
        _indices.RemoveRange(kept, _indices.Count - kept);

        // Renumber the vertices still in use, in their order, and close the gaps.
        var remap = new int[_vertices.Count - firstVertex];
        for (var i = firstIndex; i < _indices.Count; i++)
            if (_indices[i] >= firstVertex) remap[_indices[i] - firstVertex] = 1;
        var next = firstVertex;
        for (var v = 0; v < remap.Length; v++)
        {
            if (remap[v] == 0) continue;
            var from = firstVertex + v;
            if (from != next)
            {
                _vertices[next] = _vertices[from];
                _normals[next] = _normals[from];
                _uvs[next] = _uvs[from];
                _colors[next] = _colors[from];
                _layers[next] = _layers[from];
            }
            remap[v] = next++;
        }
        var count = _vertices.Count - next;
        _vertices.RemoveRange(next, count);
        _normals.RemoveRange(next, count);
        _uvs.RemoveRange(next, count);
        _colors.RemoveRange(next, count);
        _layers.RemoveRange(next, count);
        for (var i = firstIndex; i < _indices.Count; i++)
            if (_indices[i] >= firstVertex) _indices[i] = remap[_indices[i] - firstVertex];
        return dropped;
    }

    /// <summary>
    /// Multiplies the colours of the vertices from <paramref name="firstVertex"/> on by a tint and moves their uvs by
    /// a texture scale and offset: what a material would do to them when drawn.
    /// </summary>
    public void Bake(int firstVertex, Color tint, Vector2 scale, Vector2 offset)
    {
        var tinted = tint != Color.White;
        if (tinted) _hasColors = true;
        var moved = scale != Vector2.One || offset != Vector2.Zero;
        for (var i = firstVertex; i < _vertices.Count; i++)
        {
            if (tinted)
            {
                var c = _colors[i];
                _colors[i] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            }
            if (moved) _uvs[i] = _uvs[i] * scale + offset;
        }
    }

    /// <summary>
    /// Draws the vertices from <paramref name="firstVertex"/> on with texture layer <paramref name="layer"/>; the mesh
    /// made then carries a layer for every vertex (0 for those not set).
    /// </summary>
    public void SetTextureLayer(int firstVertex, int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        _hasLayers = true;
        for (var i = firstVertex; i < _layers.Count; i++) _layers[i] = layer;
    }

    /// <summary>The box of the vertices the indices from <paramref name="firstIndex"/> up to <paramref name="endIndex"/> use.</summary>
    public Bounds IndexBounds(int firstIndex, int endIndex)
    {
        var b = Bounds.Empty;
        for (var i = firstIndex; i < endIndex; i++) b = b.Encapsulate(_vertices[_indices[i]]);
        return b;
    }

    /// <summary>Sets the uvs of vertices from <paramref name="firstVertex"/> on from their positions, in metres per <paramref name="tile"/>.</summary>
    public void ProjectUvs(int firstVertex, float tile)
    {
        for (var i = firstVertex; i < _vertices.Count; i++) _uvs[i] = WorldUv(_vertices[i], _normals[i], tile);
    }

    public Mesh ToMesh(string name) =>
        new(name, _vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _hasColors ? _colors.ToArray() : null, _solids.ToArray(), _round.ToArray(),
            _hasLayers ? _layers.ToArray() : null);

    /// <summary>
    /// Texture coordinates from a position on a face: the face is projected along its main axis,
    /// with u running to the right and v up as seen from in front of the face.
    /// </summary>
    public static Vector2 WorldUv(Vector3 position, Vector3 normal, float tile)
    {
        var a = Vector3.Abs(normal);
        int face;
        if (a.X >= a.Y && a.X >= a.Z) face = normal.X >= 0 ? 0 : 1;
        else if (a.Y >= a.Z) face = normal.Y >= 0 ? 2 : 3;
        else face = normal.Z >= 0 ? 4 : 5;
        FaceAxes(face, out _, out var u, out var v);
        return new Vector2(Vector3.Dot(position, u), Vector3.Dot(position, v)) / tile;
    }

    /// <summary>Normal, right and up directions of the six faces of a box (+X, −X, +Y, −Y, +Z, −Z).</summary>
    private static void FaceAxes(int face, out Vector3 n, out Vector3 u, out Vector3 v)
    {
        switch (face)
        {
            case 0: n = Vector3.UnitX; u = Vector3.UnitZ; v = Vector3.UnitY; break;
            case 1: n = -Vector3.UnitX; u = -Vector3.UnitZ; v = Vector3.UnitY; break;
            case 2: n = Vector3.UnitY; u = Vector3.UnitX; v = Vector3.UnitZ; break;
            case 3: n = -Vector3.UnitY; u = -Vector3.UnitX; v = Vector3.UnitZ; break;
            case 4: n = Vector3.UnitZ; u = -Vector3.UnitX; v = Vector3.UnitY; break;
            default: n = -Vector3.UnitZ; u = Vector3.UnitX; v = Vector3.UnitY; break;
        }
    }

    internal static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.M41 = m.M42 = m.M43 = 0f;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    private void AddRoundBody(Vector3 center, float radius, float halfStretch, int segments, int rings, Color? color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var first = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var lat = MathF.PI * r / rings; // 0 at the top
            var y = MathF.Cos(lat);
            var ring = MathF.Sin(lat);
            var offset = r * 2 < rings ? halfStretch : r * 2 > rings ? -halfStretch : 0f;
            for (var s = 0; s <= segments; s++)
            {
                var lon = MathF.Tau * s / segments;
                var n = new Vector3(ring * MathF.Sin(lon), y, ring * MathF.Cos(lon));
                AddVertex(center + n * radius + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, 1f - (float)r / rings), color);
            }
            // A capsule's equator is doubled: one ring for each half-sphere, joined by the straight side.
            if (halfStretch > 0f && r * 2 == rings)
            {
                for (var s = 0; s <= segments; s++)
                {
                    var i = first + r * (segments + 1) + s;
                    _vertices[i] += new Vector3(0, halfStretch, 0);
                }
                for (var s = 0; s <= segments; s++)
                {
                    var lon = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
                    AddVertex(center + n * radius - new Vector3(0, halfStretch, 0), n, new Vector2((float)s / segments, 0.5f), color);
                }
            }
        }
        var rowsTotal = (_vertices.Count - first) / (segments + 1);
        for (var r = 0; r < rowsTotal - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * (segments + 1) + s;
                var b = a + 1;
                var c = a + segments + 1;
                var d = c + 1;
                AddTriangle(a, c, d);
                AddTriangle(a, d, b);
            }
        }
    }
}
