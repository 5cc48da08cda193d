/*
 * Checks generated geometry by its numbers: the built-in primitives, boxes and appended meshes
 * from MeshBuilder, and the validation in the Mesh constructor. No engine is started, as
 * everything is computed from vertices, normals, uvs and indices. The tests lean on the helpers at
 * the end of the class: AssertFacesFollowNormals compares triangle winding with normals,
 * FaceUvExtent measures the uv span of one face, and AssertNear compares vectors within a
 * tolerance.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Tests.Rendering;

public class MeshGenerationTests
{
    /// <summary>
    /// Rows come from the enum itself, so a primitive added there is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<PrimitiveType> AllPrimitives() => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void Primitive_triangles_face_along_unit_normals(PrimitiveType type)
    {
        var mesh = Primitives.Get(type);
        // Needed because the checks below loop over the mesh and would pass on an empty one.
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        AssertFacesFollowNormals(mesh);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Closed_primitive_normals_point_away_from_the_centre(PrimitiveType type)
    {
        // The shapes are centred on the origin, so a vertex position doubles as the direction
        // outward. Plane and Quad are left out because their positions lie within the surface,
        // which makes the dot product zero.
        var mesh = Primitives.Get(type);
        for (var i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0f, $"{type} vertex {i} has an inward normal");
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 1f, 0f, 1f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_documented_size_around_the_origin(PrimitiveType type, float x, float y, float z)
    {
        // The flat shapes have no extent along their normal: y for the plane, z for the quad.
        var b = Primitives.Get(type).Bounds;
        AssertNear(new Vector3(x, y, z), b.Size, 1e-3f);
        AssertNear(Vector3.Zero, b.Center, 1e-3f);
    }

    [Fact]
    public void Quad_faces_a_camera_looking_forward_and_plane_faces_up()
    {
        Assert.All(Primitives.Get(PrimitiveType.Quad).Normals, n => AssertNear(-Vector3.UnitZ, n, 1e-6f));
        Assert.All(Primitives.Get(PrimitiveType.Plane).Normals, n => AssertNear(Vector3.UnitY, n, 1e-6f));
    }

    [Fact]
    public void Tiled_box_uvs_are_metres_over_the_tile()
    {
        var b = new MeshBuilder();
        // The box is given by centre and size, so it stands on y = 0 and reaches 2.5.
        b.AddBox(new Vector3(0, 1.25f, 0), new Vector3(4f, 2.5f, 0.2f), tile: 2f);
        var mesh = b.ToMesh("wall");

        // The big face towards a viewer looking along +Z is 4 m wide and 2.5 m high: 2 × 1.25 repeats.
        var face = FaceUvExtent(mesh, -Vector3.UnitZ);
        AssertNear(new Vector2(2f, 1.25f), face, 1e-4f);
        // The 0.2 m thin side: 0.1 repeats across.
        AssertNear(new Vector2(0.1f, 1.25f), FaceUvExtent(mesh, Vector3.UnitX), 1e-4f);
        AssertFacesFollowNormals(mesh);
    }

    [Fact]
    public void Tiled_boxes_side_by_side_continue_the_texture()
    {
        // The boxes span x from -2 to 0 and from 0 to 2, so they meet exactly at x = 0.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-1, 1, 0), new Vector3(2, 2, 0.2f), tile: 1f);
        b.AddBox(new Vector3(1, 1, 0), new Vector3(2, 2, 0.2f), tile: 1f);
        var mesh = b.ToMesh("two walls");

        // Along the joint x = 0 on the front face, both boxes give the same uv.
        var atJoint = new List<Vector2>();
        for (var i = 0; i < mesh.VertexCount; i++)
            if (MathF.Abs(mesh.Vertices[i].X) < 1e-5f && mesh.Normals[i] == -Vector3.UnitZ) atJoint.Add(mesh.Uvs[i]);
        // Each box has two front corners on the joint, at y = 0 and y = 2. That makes four
        // vertices but only two distinct uvs if the texture continues; rounding keeps float noise
        // from splitting equal ones.
        Assert.Equal(4, atJoint.Count);
        Assert.Equal(2, atJoint.Select(uv => (MathF.Round(uv.X, 4), MathF.Round(uv.Y, 4))).Distinct().Count());
    }

    [Theory]
    [InlineData(0f, 0f, -1f, 1f, 0f, 0f)] // wall seen from -Z: u runs along +X
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f)] // seen from +Z: along -X
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]  // seen from +X: along +Z
    public void World_uvs_run_right_and_up_as_seen_from_in_front(float nx, float ny, float nz, float rx, float ry, float rz)
    {
        var normal = new Vector3(nx, ny, nz);
        var right = new Vector3(rx, ry, rz);
        // Subtracting the uv of the origin leaves only direction and scale, so a constant offset
        // in the mapping would not matter here.
        var origin = MeshBuilder.WorldUv(Vector3.Zero, normal, 1f);
        var toRight = MeshBuilder.WorldUv(right, normal, 1f) - origin;
        var up = MeshBuilder.WorldUv(Vector3.UnitY, normal, 1f) - origin;
        AssertNear(new Vector2(1, 0), toRight, 1e-6f);
        AssertNear(new Vector2(0, 1), up, 1e-6f);
    }

    [Fact]
    public void Appending_through_a_mirroring_transform_keeps_faces_outward()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis reverses the winding of every triangle, so Append has to
        // turn it back or the faces would point inward. The scale applies before the move: the
        // unit cube becomes 2 wide and ends up between x = 4 and x = 6.
        b.Append(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(5, 0, 0));
        var mesh = b.ToMesh("mirrored");
        AssertFacesFollowNormals(mesh);
        for (var i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - new Vector3(5, 0, 0)) > 0f);
    }

    [Fact]
    public void Mesh_rejects_mismatched_arrays_and_bad_indices()
    {
        // One vertex with three different errors: no normal for it, an index count that is not a
        // multiple of three, and an index of 1 where only 0 exists.
        Assert.Throws<ArgumentException>(() => new Mesh("m", [Vector3.Zero], [], [Vector2.Zero], []));
        Assert.Throws<ArgumentException>(() => new Mesh("m", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0]));
        Assert.Throws<ArgumentException>(() => new Mesh("m", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
    }

    /// <summary>
    /// The cross product of two edges gives the side a triangle faces by its winding, and this must
    /// agree with the sum of its three vertex normals. Summing lets smooth shapes pass, whose
    /// corner normals differ. A triangle without area gives a dot product of zero and fails.
    /// </summary>
    internal static void AssertFacesFollowNormals(Mesh mesh)
    {
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Vertices[idx[t]];
            var face = Vector3.Cross(mesh.Vertices[idx[t + 1]] - a, mesh.Vertices[idx[t + 2]] - a);
            var n = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{mesh.Name}: triangle {t / 3} faces against its normals");
        }
    }

    private static Vector2 FaceUvExtent(Mesh mesh, Vector3 normal)
    {
        // The limits start inverted so the first match sets both. If no vertex has the normal, the
        // result is negative infinity and the caller's AssertNear fails.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (Vector3.Distance(mesh.Normals[i], normal) > 1e-4f) continue;
            min = Vector2.Min(min, mesh.Uvs[i]);
            max = Vector2.Max(max, mesh.Uvs[i]);
        }
        return max - min;
    }

    /// <summary>
    /// Compares the length of the difference, not each component; a NaN fails too, as its
    /// comparison is false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
