namespace HushHouse.Engine.Rendering;

/// <summary>Static geometry merged into one world-space mesh: everything of one material and layer in one region.</summary>
public sealed record MeshBatch(Material Material, int Layer, Mesh Mesh)
{
    public Bounds Bounds => Mesh.Bounds;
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

    public static void Build(IReadOnlyList<MeshRenderer> renderers, List<MeshBatch> result, float cellSize = DefaultCellSize)
    {
        result.Clear();
        var groups = new Dictionary<(Material, int, int, int, int), List<MeshRenderer>>();
        var order = new List<List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            if (!r.Visible || r.IsDestroyed) continue;
            var c = r.WorldBounds.Center / cellSize;
            var key = (r.DrawMaterial, r.GameObject.Layer, (int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
            if (!groups.TryGetValue(key, out var list))
            {
                list = new List<MeshRenderer>();
                groups[key] = list;
                order.Add(list);
            }
            list.Add(r);
        }

        var builder = new MeshBuilder();
        foreach (var list in order)
        {
            var material = list[0].DrawMaterial;
            var layer = list[0].GameObject.Layer;
            builder.Clear();
            foreach (var r in list)
            {
                var mesh = r.SharedMesh;
                if (mesh.VertexCount > MaxVertices) continue; // cannot be drawn by an index of 16 bits
                if (builder.VertexCount + mesh.VertexCount > MaxVertices) Flush(builder, material, layer, result);
                var first = builder.VertexCount;
                builder.Append(mesh, r.Transform.LocalToWorldMatrix);
                if (material.WorldTile > 0f) builder.ProjectUvs(first, material.WorldTile);
            }
            Flush(builder, material, layer, result);
        }
    }

    private static void Flush(MeshBuilder builder, Material material, int layer, List<MeshBatch> result)
    {
        if (builder.VertexCount == 0) return;
        result.Add(new MeshBatch(material, layer, builder.ToMesh($"static {material.Name} #{result.Count}")));
        builder.Clear();
    }
}
