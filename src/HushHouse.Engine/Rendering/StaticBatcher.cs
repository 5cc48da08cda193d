using System.Numerics;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// Static geometry merged into one world-space mesh: everything of one material and layer in one region.
/// <see cref="Far"/>, when there is one, is the same with its small round parts few-sided, for drawing from
/// beyond <see cref="StaticBatcher.FarDistance"/>. A piece drawn from the texture array keeps the geometry of
/// each texture together in <see cref="Parts"/> (and <see cref="FarParts"/>, one for one), so the host can cull
/// and pick the far copy per texture as finely as when each had a piece of its own, and still send the parts
/// it draws in one call.
/// </summary>
public sealed record MeshBatch(Material Material, int Layer, Mesh Mesh, Mesh? Far = null, MeshPart[]? Parts = null, MeshPart[]? FarParts = null)
{
    public Bounds Bounds => Mesh.Bounds;

    /// <summary>The steady lights baked into <see cref="Mesh"/>, when any reach it.</summary>
    public BakedLighting? Light { get; init; }

    /// <summary>The same for <see cref="Far"/>.</summary>
    public BakedLighting? FarLight { get; init; }
}

/// <summary>A run of a merged mesh's indices, <paramref name="IndexCount"/> from <paramref name="FirstIndex"/>, and the box of the vertices they use.</summary>
public readonly record struct MeshPart(int FirstIndex, int IndexCount, Bounds Bounds);

/// <summary>
/// Merges static renderers so the host can draw a whole house in a few draw calls. Renderers are grouped
/// by material, layer and a cube of space (so distant parts can still be skipped when out of view);
/// each group becomes world-space meshes of at most <see cref="MaxVertices"/> vertices.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Hosts index meshes with 16-bit numbers.</summary>
    public const int MaxVertices = 65535;

    /// <summary>
    /// About a room: big enough that a house needs a few hundred draw calls at most, small enough that the
    /// host can skip the rooms out of view or behind walls (on a software renderer each vertex costs more
    /// than a draw call, so finer pieces pay off up to about this size).
    /// </summary>
    public const float DefaultCellSize = 4f;

    /// <summary>
    /// Round parts up to this wide across (knobs, handles, candles, rails, legs, balusters) are few-sided in the far
    /// copy: from there an eight-sided one is within a pixel of a twelve-sided one.
    /// </summary>
    public const float SmallRoundPart = 0.25f;

    /// <summary>
    /// Round parts up to this wide across (knobs, nail heads, thin rails) are few-sided even near: a knob of 4 cm is
    /// about 20 pixels of the picture from half a metre, where eight sides are still within a pixel of twelve.
    /// </summary>
    public const float TinyRoundPart = 0.04f;

    /// <summary>From this distance (metres from the eye to the batch's box) the far copy is drawn.</summary>
    public const float FarDistance = 5f;

    /// <summary>Which merged piece a static renderer belongs to: its material, layer and cube of space.</summary>
    public readonly record struct GroupKey(Material Material, int Layer, int X, int Y, int Z);

    /// <summary>The piece of a renderer; with <paramref name="looks"/>, materials that can share a look share a piece.</summary>
    public static GroupKey KeyOf(MeshRenderer r, float cellSize = DefaultCellSize, MergedLooks? looks = null)
    {
        var c = r.WorldBounds.Center / cellSize;
        return new GroupKey(looks?.LookOf(r.DrawMaterial) ?? r.DrawMaterial, r.GameObject.Layer, (int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
    }

    /// <summary>Whether a renderer takes part in merging at all (shown, alive, with a mesh indices can address).</summary>
    public static bool Merges(MeshRenderer r) => r.Visible && !r.IsDestroyed && r.SharedMesh.VertexCount <= MaxVertices;

    /// <summary>Merges everything, group by group, into <paramref name="result"/>.</summary>
    public static void Build(IReadOnlyList<MeshRenderer> renderers, List<MeshBatch> result, float cellSize = DefaultCellSize)
    {
        result.Clear();
        var groups = new Dictionary<GroupKey, List<MeshRenderer>>();
        var order = new List<List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!Merges(r)) continue;
            var key = KeyOf(r, cellSize);
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<MeshRenderer>();
                groups[key] = list;
                order.Add(list);
            }
            list.Add(r);
        }
        foreach (var list in order) BuildGroup(list, result);
    }

    /// <summary>
    /// Merges the members of one group (same material and layer) into meshes appended to <paramref name="result"/>.
    /// With <paramref name="solids"/>, faces that lie inside one of them and look into it are left out. With
    /// <paramref name="look"/> (the shared look of the members' materials) each member's colour, texture scale and
    /// offset are baked into its vertices, and when <paramref name="looks"/> draws that look from its texture array,
    /// each member's layer too. With <paramref name="bake"/> the steady lights are baked into light maps of meshes whose
    /// material suits it. Returns how many triangles were left out.
    /// </summary>
    public static int BuildGroup(IReadOnlyList<MeshRenderer> members, List<MeshBatch> result, SolidBoxes? solids = null, Material? look = null,
        LightBake? bake = null, MergedLooks? looks = null)
    {
        if (members.Count == 0) return 0;
        var material = look ?? members[0].DrawMaterial;
        var layer = members[0].GameObject.Layer;
        var builder = new MeshBuilder();
        var far = new MeshBuilder();
        Func<Vector3, Vector3, Vector3, bool>? hidden = solids is null || solids.Count == 0 ? null : (a, b, c) => solids.Hides(a, b, c, layer);
        var dropped = 0;
        var layered = look is not null && looks is not null && looks.IsLayered(look);
        // Members of one texture side by side, so each texture's geometry is one run of indices.
        var ordered = layered ? [.. members.OrderBy(r => LayerOf(r, looks!))] : members;
        var parts = layered ? new Parts() : null;
        foreach (var r in ordered)
        {
            var mesh = r.SharedMesh;
            if (mesh.VertexCount > MaxVertices) continue; // cannot be drawn by an index of 16 bits
            if (builder.VertexCount + mesh.VertexCount > MaxVertices) Flush(builder, far, material, layer, result, bake, parts);
            var world = r.Transform.LocalToWorldMatrix;
            var textureLayer = layered ? LayerOf(r, looks!) : -1;
            parts?.Begin(textureLayer, builder, far);
            dropped += Add(builder, r, mesh, world, material, textureLayer, hidden, coarse: false);
            Add(far, r, mesh, world, material, textureLayer, hidden, coarse: true);
        }
        Flush(builder, far, material, layer, result, bake, parts);
        return dropped;
    }

    /// <summary>A member whose texture has no layer yet (it changed since joining) joins again before long; until then layer 0.</summary>
    private static int LayerOf(MeshRenderer r, MergedLooks looks) => Math.Max(0, looks.LayerOf(r.DrawMaterial));

    /// <summary>The runs of one texture in the mesh being built and in its far copy.</summary>
    private sealed class Parts
    {
        public readonly List<MeshPart> Near = new(), Far = new();
        private int _layer = -1, _near, _far;

        /// <summary>Before a member of <paramref name="layer"/>: a new texture closes the run of the one before.</summary>
        public void Begin(int layer, MeshBuilder near, MeshBuilder far)
        {
            if (layer == _layer) return;
            End(near, far);
            _layer = layer;
            _near = near.IndexCount;
            _far = far.IndexCount;
        }

        public void End(MeshBuilder near, MeshBuilder far)
        {
            if (_layer < 0) return;
            Near.Add(new MeshPart(_near, near.IndexCount - _near, near.IndexBounds(_near, near.IndexCount)));
            Far.Add(new MeshPart(_far, far.IndexCount - _far, far.IndexBounds(_far, far.IndexCount)));
            _layer = -1;
        }
    }

    private static int Add(MeshBuilder builder, MeshRenderer r, Mesh mesh, Matrix4x4 world, Material material, int textureLayer,
        Func<Vector3, Vector3, Vector3, bool>? hidden, bool coarse)
    {
        var first = builder.VertexCount;
        var firstIndex = builder.IndexCount;
        builder.AppendCoarse(mesh, world, coarse ? SmallRoundPart : TinyRoundPart);
        var own = r.DrawMaterial;
        if (own.WorldTile > 0f) builder.ProjectUvs(first, own.WorldTile);
        if (!ReferenceEquals(own, material)) builder.Bake(first, own.Color, own.TextureScale, own.TextureOffset);
        if (textureLayer >= 0) builder.SetTextureLayer(first, textureLayer);
        return hidden is null ? 0 : builder.DropTriangles(first, firstIndex, hidden);
    }

    /// <summary>
    /// The batch with the light of <paramref name="bake"/> baked into it, when its look takes baked light; its far
    /// copy has the same faces but for its small round parts, so it reads the same light map. The meshes are not
    /// changed, so this may run on any thread while the batch is drawn.
    /// </summary>
    public static MeshBatch WithLight(MeshBatch batch, LightBake bake)
    {
        if (!LightBaker.Suits(batch.Material)) return batch;
        var light = LightBaker.Bake(batch.Mesh, bake);
        return batch with { Light = light, FarLight = light is not null && batch.Far is not null ? LightBaker.BakeLike(batch.Far, light, bake) : null };
    }

    private static void Flush(MeshBuilder builder, MeshBuilder far, Material material, int layer, List<MeshBatch> result, LightBake? bake, Parts? parts)
    {
        parts?.End(builder, far);
        if (builder.VertexCount > 0)
        {
            var name = $"static {material.Name} #{result.Count}";
            // The far copy is kept only when some part of it came out cheaper.
            var keepFar = far.IndexCount < builder.IndexCount;
            var farMesh = keepFar ? far.ToMesh(name + " far") : null;
            var batch = new MeshBatch(material, layer, builder.ToMesh(name), farMesh, parts?.Near.ToArray(), keepFar ? parts?.Far.ToArray() : null);
            result.Add(bake is null ? batch : WithLight(batch, bake));
        }
        builder.Clear();
        far.Clear();
        parts?.Near.Clear();
        parts?.Far.Clear();
    }
}
