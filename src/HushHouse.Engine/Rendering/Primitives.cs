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

    /// <summary>The shared mesh of a shape. Do not replace its geometry: every renderer of that shape uses it.</summary>
    public static Mesh Get(PrimitiveType type) => Meshes[(int)type].Value;

    private static Mesh Build(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name);
    }
}
