using System.Numerics;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// Triangle geometry held in managed arrays; the host uploads it once and again whenever
/// <see cref="Version"/> changes. Front faces: for a triangle (a, b, c), cross(b − a, c − a) points
/// out of the surface, along the normals (the host converts this to its own handedness).
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, Matrix4x4[]? solids = null,
        RoundPart[]? roundParts = null, int[]? textureLayers = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length)
            || (textureLayers is not null && textureLayers.Length != vertices.Length))
            throw new ArgumentException($"Mesh '{name}': every vertex needs one normal, one uv and (if any) one colour and one texture layer.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Solids = solids ?? [];
        RoundParts = roundParts ?? [];
        TextureLayers = textureLayers;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; }

    /// <summary>
    /// When set, the texture each vertex is drawn with, as a layer of <see cref="MergedLooks.Layers"/>: merged geometry
    /// of several textures in one draw. Null: the material's own texture.
    /// </summary>
    public int[]? TextureLayers { get; private set; }

    /// <summary>
    /// The closed boxes the mesh is made of, each as the matrix that takes the unit cube (−0.5..0.5) to it in mesh
    /// space. Merging uses them to leave out faces that lie against or inside them.
    /// </summary>
    public Matrix4x4[] Solids { get; private set; }

    /// <summary>The round primitives appended whole into the mesh, so a coarser copy can put cheaper ones in their place.</summary>
    public RoundPart[] RoundParts { get; private set; }
    public Bounds Bounds { get; private set; }

    /// <summary>Grows by one each time the geometry is replaced.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the geometry (for meshes that change at run time); the host re-uploads it.</summary>
    public void Replace(Mesh source)
    {
        Vertices = source.Vertices;
        Normals = source.Normals;
        Uvs = source.Uvs;
        Colors = source.Colors;
        Indices = source.Indices;
        Solids = source.Solids;
        RoundParts = source.RoundParts;
        TextureLayers = source.TextureLayers;
        Bounds = source.Bounds;
        Version++;
    }

    private static Bounds ComputeBounds(Vector3[] vertices)
    {
        var b = Bounds.Empty;
        foreach (var v in vertices) b = b.Encapsulate(v);
        return b;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>A round primitive inside a mesh: its shape, where it went, and the vertices it became.</summary>
public readonly record struct RoundPart(PrimitiveType Shape, Matrix4x4 Transform, int FirstVertex, int VertexCount);
