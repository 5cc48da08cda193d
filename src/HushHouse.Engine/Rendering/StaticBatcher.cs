using System.Numerics;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// Static geometry merged into one world-space mesh: everything of one material and layer in one region.
/// <see cref="Far"/>, when there is one, is the same with its small round parts few-sided, for drawing from
/// beyond <see cref="StaticBatcher.FarDistance"/>.
/// </summary>
public sealed record MeshBatch(Material Material, int Layer, Mesh Mesh, Mesh? Far = null)
{
    public Bounds Bounds => Mesh.Bounds;

    /// <summary>The steady lights baked into <see cref="Mesh"/>, when any reach it.</summary>
    public BakedLighting? Light { get; init; }

    /// <summary>The same for <see cref="Far"/>.</summary>
    public BakedLighting? FarLight { get; init; }
}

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

    /// <summary>Round parts up to this size across (knobs, handles, candles) are few-sided in the far copy: a few pixels from there.</summary>
    public const float SmallRoundPart = 0.08f;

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
    /// offset are baked into its vertices. With <paramref name="bake"/> the steady lights are baked into light maps of
    /// meshes whose material suits it. Returns how many triangles were left out.
    /// </summary>
    public static int BuildGroup(IReadOnlyList<MeshRenderer> members, List<MeshBatch> result, SolidBoxes? solids = null, Material? look = null,
        LightBake? bake = null)
    {
        if (members.Count == 0) return 0;
        var material = look ?? members[0].DrawMaterial;
        var layer = members[0].GameObject.Layer;
        var builder = new MeshBuilder();
        var far = new MeshBuilder();
        Func<Vector3, Vector3, Vector3, bool>? hidden = solids is null || solids.Count == 0 ? null : (a, b, c) => solids.Hides(a, b, c, layer);
        var dropped = 0;
        foreach (var r in members)
        {
            var mesh = r.SharedMesh;
            if (mesh.VertexCount > MaxVertices) continue; // cannot be drawn by an index of 16 bits
            if (builder.VertexCount + mesh.VertexCount > MaxVertices) Flush(builder, far, material, layer, result, bake);
            var world = r.Transform.LocalToWorldMatrix;
            dropped += Add(builder, r, mesh, world, material, hidden, coarse: false);
            Add(far, r, mesh, world, material, hidden, coarse: true);
        }
        Flush(builder, far, material, layer, result, bake);
        return dropped;
    }

    private static int Add(MeshBuilder builder, MeshRenderer r, Mesh mesh, Matrix4x4 world, Material material,
        Func<Vector3, Vector3, Vector3, bool>? hidden, bool coarse)
    {
        var first = builder.VertexCount;
        var firstIndex = builder.IndexCount;
        if (coarse) builder.AppendCoarse(mesh, world, SmallRoundPart);
        else builder.Append(mesh, world);
        var own = r.DrawMaterial;
        if (own.WorldTile > 0f) builder.ProjectUvs(first, own.WorldTile);
        if (!ReferenceEquals(own, material)) builder.Bake(first, own.Color, own.TextureScale, own.TextureOffset);
        return hidden is null ? 0 : builder.DropTriangles(first, firstIndex, hidden);
    }

    private static void Flush(MeshBuilder builder, MeshBuilder far, Material material, int layer, List<MeshBatch> result, LightBake? bake)
    {
        if (builder.VertexCount > 0)
        {
            var name = $"static {material.Name} #{result.Count}";
            // The far copy is kept only when some part of it came out cheaper.
            var farMesh = far.IndexCount < builder.IndexCount ? far.ToMesh(name + " far") : null;
            var mesh = builder.ToMesh(name);
            var baked = bake is not null && LightBaker.Suits(material);
            result.Add(new MeshBatch(material, layer, mesh, farMesh)
            {
                Light = baked ? LightBaker.Bake(mesh, bake!) : null,
                FarLight = baked && farMesh is not null ? LightBaker.Bake(farMesh, bake!) : null,
            });
        }
        builder.Clear();
        far.Clear();
    }
}
