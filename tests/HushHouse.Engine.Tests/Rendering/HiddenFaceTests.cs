using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

/// <summary>Merging leaves out the faces that lie against or inside opaque static boxes, and only those.</summary>
public class HiddenFaceTests
{
    /// <summary>A box to place: centre, size, and whether it is see-through or on another layer.</summary>
    public sealed record Part(string Name, float X, float Y, float Z, float Sx, float Sy, float Sz, bool Glass = false, int Layer = 0, float Yaw = 0f);

    /// <summary>Merges the scene's static boxes with hidden faces left out; the triangles kept per part and in all.</summary>
    private static (Dictionary<string, int> Kept, int Dropped) Merge(params Part[] parts)
    {
        using var t = new TestEngine();
        var opaque = new Material("Wood");
        var glass = new Material("Glass") { Blend = BlendMode.Transparent };
        var renderers = new List<MeshRenderer>();
        t.Engine.Scenes.Register("S", 0, s =>
        {
            foreach (var p in parts)
            {
                var go = s.Create(p.Name, new Vector3(p.X, p.Y, p.Z));
                go.Transform.LocalScale = new Vector3(p.Sx, p.Sy, p.Sz);
                go.Transform.LocalEulerAngles = new Vector3(0, p.Yaw, 0);
                go.Layer = p.Layer;
                renderers.Add(go.AddComponent(new MeshRenderer { Static = true, Material = p.Glass ? glass : opaque }));
            }
        });
        t.Engine.Start("S");
        t.Frames(1);
        var solids = new SolidBoxes();
        solids.Rebuild(t.Engine.Graphics.StaticRenderers);
        var kept = new Dictionary<string, int>();
        var dropped = 0;
        foreach (var r in renderers)
        {
            var result = new List<MeshBatch>();
            dropped += StaticBatcher.BuildGroup([r], result, solids);
            kept[r.GameObject.Name] = result.Sum(b => b.Mesh.TriangleCount);
            foreach (var b in result)
            {
                Assert.True(b.Mesh.Indices.Distinct().Count() == b.Mesh.VertexCount, "every vertex left is still used");
                MeshGenerationTests.AssertFacesFollowNormals(b.Mesh);
            }
        }
        return (kept, dropped);
    }

    public static TheoryData<string, Part[], string> Cases => new()
    {
        // A chest on the floor loses its bottom; the floor, much larger, keeps its whole top.
        { "standing on a floor", [new("Floor", 0, -0.05f, 0, 4, 0.1f, 4), new("Chest", 0, 0.4f, 0, 1, 0.8f, 0.5f)], "Floor=12 Chest=10" },
        // Two walls end to end: the touching ends go on both.
        { "end to end", [new("A", 0, 1, 0, 2, 2, 0.2f), new("B", 2, 1, 0, 2, 2, 0.2f)], "A=10 B=10" },
        // A cupboard's back against a wall goes; the wall's face behind it is larger, so it stays.
        { "back against a wall", [new("Wall", 0, 1.5f, 0.1f, 4, 3, 0.2f), new("Cupboard", 0, 1, -0.3f, 1, 2, 0.6f)], "Wall=12 Cupboard=10" },
        // Entirely inside another box: nothing of it shows.
        { "buried", [new("Wall", 0, 1, 0, 4, 2, 1), new("Stub", 0, 1, 0, 0.5f, 0.5f, 0.5f)], "Wall=12 Stub=0" },
        // A gap of a centimetre, an edge touching only, glass, or another layer: nothing is hidden.
        { "a gap", [new("A", 0, 0, 0, 1, 1, 1), new("B", 1.01f, 0, 0, 1, 1, 1)], "A=12 B=12" },
        { "edge to edge", [new("A", 0, 0, 0, 1, 1, 1), new("B", 1, 1, 0, 1, 1, 1)], "A=12 B=12" },
        { "against glass", [new("Pane", 0, 0, 0, 1, 1, 1, Glass: true), new("B", 1, 0, 0, 1, 1, 1)], "Pane=10 B=12" },
        { "another layer", [new("A", 0, 0, 0, 1, 1, 1, Layer: 8), new("B", 1, 0, 0, 1, 1, 1)], "A=12 B=12" },
        // A turned box against a straight one: its face still has to lie wholly on the other.
        { "turned 45 degrees", [new("Wall", 0, 0, 0, 4, 2, 1), new("Box", 0, 0, -0.5f - 0.3536f, 0.5f, 0.5f, 0.5f, Yaw: 45)], "Wall=12 Box=12" },
        { "turned 90 degrees", [new("Wall", 0, 0, 0, 4, 2, 1), new("Box", 0, 0, -0.75f, 0.5f, 0.5f, 1f, Yaw: 90)], "Wall=12 Box=10" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Faces_against_or_inside_solid_boxes_are_left_out(string situation, Part[] parts, string expected)
    {
        var (kept, dropped) = Merge(parts);
        var actual = string.Join(' ', parts.Select(p => $"{p.Name}={kept[p.Name]}"));
        Assert.True(expected == actual, $"{situation}: expected {expected}, got {actual}");
        Assert.Equal(parts.Length * 12 - kept.Values.Sum(), dropped);
    }

    [Fact]
    public void Box_parts_of_a_built_mesh_hide_faces_like_boxes_of_their_own()
    {
        // A piece of furniture built as one mesh: a carcass and a drawer front pressed against it, and a knob.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 0.5f));
        b.AddBox(new Vector3(0, 0.5f, 0.27f), new Vector3(0.8f, 0.3f, 0.04f));
        b.AddSphere(new Vector3(0, 0.5f, 0.31f), 0.02f, 8, 6);
        var mesh = b.ToMesh("dresser");
        Assert.Equal(2, mesh.Solids.Length);

        using var t = new TestEngine();
        MeshRenderer? dresser = null;
        t.Engine.Scenes.Register("S", 0, s =>
        {
            var go = s.Create("Dresser", new Vector3(2, 0, 3));
            go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            dresser = go.AddComponent(new MeshRenderer { Static = true, Mesh = mesh });
        });
        t.Engine.Start("S");
        t.Frames(1);
        var solids = new SolidBoxes();
        solids.Rebuild(t.Engine.Graphics.StaticRenderers);
        var result = new List<MeshBatch>();

        // The drawer front's back lies on the carcass's front: those two triangles go, the knob stays whole.
        Assert.Equal(2, StaticBatcher.BuildGroup([dresser!], result, solids));
        Assert.Equal(mesh.TriangleCount - 2, Assert.Single(result).Mesh.TriangleCount);
    }
}
