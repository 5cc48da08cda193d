using System.Numerics;

namespace HushHouse.Engine.Rendering;

/// <summary>The built-in shapes a <see cref="MeshRenderer"/> can draw without a mesh of its own.</summary>
public enum PrimitiveType
{
    /// <summary>1 × 1 × 1 around the origin.</summary>
    Cube,
    /// <summary>Diameter 1 around the origin.</summary>
    Sphere,
    /// <summary>Upright, diameter 1, height 2 around the origin.</summary>
    Cylinder,
    /// <summary>Upright, diameter 1, height 2 (half-spheres included) around the origin.</summary>
    Capsule,
    /// <summary>1 × 1 in the horizontal plane, facing up.</summary>
    Plane,
    /// <summary>1 × 1 upright in the X–Y plane, facing −Z (towards a camera looking along +Z).</summary>
    Quad,
}

/// <summary>
/// One shared, read-only mesh per primitive shape. Round shapes are kept to a modest number of sides: a
/// house holds hundreds of small round parts, and each vertex costs on a software renderer.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh>[] Meshes =
    [
        new(() => Build("Cube", b => b.AddBox(Vector3.Zero, Vector3.One))),
        new(() => Build("Sphere", b => b.AddSphere(Vector3.Zero, 0.5f, 12, 8))),
        new(() => Build("Cylinder", b => b.AddCylinder(Vector3.Zero, 0.5f, 2f, 12))),
        new(() => Build("Capsule", b => b.AddCapsule(Vector3.Zero, 0.5f, 2f, 12, 8))),
        new(() => Build("Plane", b => b.AddPlane(Vector3.Zero, 1f, 1f))),
        new(() => Build("Quad", b => b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0),
            -Vector3.UnitZ, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)))),
    ];

    /// <summary>Few-sided versions of the round shapes, for small round parts seen from afar.</summary>
    private static readonly Lazy<Mesh>[] Coarse =
    [
        new(() => Build("Coarse sphere", b => b.AddSphere(Vector3.Zero, 0.5f, 8, 5))),
        new(() => Build("Coarse cylinder", b => b.AddCylinder(Vector3.Zero, 0.5f, 2f, 8))),
        new(() => Build("Coarse capsule", b => b.AddCapsule(Vector3.Zero, 0.5f, 2f, 8, 5))),
    ];

    /// <summary>The shared mesh of a shape. Do not replace its geometry: every renderer of that shape uses it.</summary>
    public static Mesh Get(PrimitiveType type) => Meshes[(int)type].Value;

    /// <summary>Whether a mesh is one of the shared round shapes (sphere, cylinder, capsule), and which.</summary>
    public static bool IsRound(Mesh mesh, out PrimitiveType type)
    {
        foreach (var t in (ReadOnlySpan<PrimitiveType>)[PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule])
        {
            if (!Meshes[(int)t].IsValueCreated || !ReferenceEquals(Meshes[(int)t].Value, mesh)) continue;
            type = t;
            return true;
        }
        type = default;
        return false;
    }

    /// <summary>A few-sided version of a round shape (same size), or the shape itself when it is not round.</summary>
    public static Mesh GetCoarse(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Coarse[0].Value,
        PrimitiveType.Cylinder => Coarse[1].Value,
        PrimitiveType.Capsule => Coarse[2].Value,
        _ => Get(type),
    };

    private static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name);
    }
}
