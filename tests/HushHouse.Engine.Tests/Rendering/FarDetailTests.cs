/*
 * Checks how round primitives are swapped for few-sided ones, at two width limits. The first tests
 * call MeshBuilder.AppendCoarse directly with SmallRoundPart or TinyRoundPart and tell which
 * version was used by counting triangles. The later ones start a headless engine so that
 * StaticBatcher.BuildGroup works on placed renderers, then look at the near mesh and the optional
 * far copy of each batch. Dresser supplies the mixed mesh for both kinds of test.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

/// <summary>Merged geometry keeps a far copy in which small round parts are few-sided, and only those.</summary>
public class FarDetailTests
{
    /// <summary>
    /// The knobs, 0.06 across, fall between the two limits: too wide to be coarse near, small
    /// enough to be coarse from afar. The column, 0.3 across, stays full in both.
    /// </summary>
    private static Mesh Dresser()
    {
        // A carcass, two small knobs and a large round column, as furniture is built: primitives appended whole.
        var b = new MeshBuilder();
        b.Append(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateScale(1, 1, 0.5f));
        foreach (var x in new[] { -0.3f, 0.3f })
            b.Append(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.06f) * Matrix4x4.CreateTranslation(x, 0.2f, 0.27f));
        b.Append(Primitives.Get(PrimitiveType.Cylinder), Matrix4x4.CreateScale(0.3f, 0.5f, 0.3f) * Matrix4x4.CreateTranslation(0.8f, 0, 0));
        return b.ToMesh("dresser");
    }

    [Fact]
    public void Round_parts_are_remembered_and_only_the_small_ones_come_out_coarse()
    {
        var mesh = Dresser();
        // The list follows the order of the Append calls, and the cube leaves no entry in it.
        Assert.Equal([PrimitiveType.Sphere, PrimitiveType.Sphere, PrimitiveType.Cylinder], mesh.RoundParts.Select(p => p.Shape));

        var far = new MeshBuilder();
        far.AppendCoarse(mesh, Matrix4x4.CreateTranslation(5, 0, 0), StaticBatcher.SmallRoundPart);
        var coarse = far.ToMesh("far");
        int Tris(PrimitiveType t) => Primitives.Get(t).TriangleCount;
        int Coarse(PrimitiveType t) => Primitives.GetCoarse(t).TriangleCount;
        // Without a real saving per sphere, the count below would also match if nothing had been
        // swapped.
        Assert.True(Coarse(PrimitiveType.Sphere) < Tris(PrimitiveType.Sphere));
        // Cube and column keep their triangles, so the total falls by exactly two spheres'
        // savings; a coarse column would lower it further.
        Assert.Equal(mesh.TriangleCount - 2 * (Tris(PrimitiveType.Sphere) - Coarse(PrimitiveType.Sphere)), coarse.TriangleCount);
        // Same place and size (a few-sided knob reaches a little less far), and its faces still face outwards.
        MeshGenerationTests.AssertNear(mesh.Bounds.Min + new Vector3(5, 0, 0), coarse.Bounds.Min, 0.005f);
        MeshGenerationTests.AssertNear(mesh.Bounds.Max + new Vector3(5, 0, 0), coarse.Bounds.Max, 0.005f);
        MeshGenerationTests.AssertFacesFollowNormals(coarse);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 0.02f, 0.02f, true)]     // a nail head
    [InlineData(PrimitiveType.Sphere, 0.06f, 0.06f, false)]    // a knob: twelve-sided near
    [InlineData(PrimitiveType.Cylinder, 0.03f, 0.5f, true)]    // a thin rail a metre long: its width counts
    [InlineData(PrimitiveType.Cylinder, 0.3f, 0.01f, false)]   // a flat disc 30 cm across
    [InlineData(PrimitiveType.Capsule, 0.04f, 0.1f, true)]
    public void Round_parts_count_by_how_wide_they_are_across_not_how_long(PrimitiveType shape, float across, float halfLength, bool coarse)
    {
        var b = new MeshBuilder();
        // Scaling comes first, so the width lies along the part's own axes, and the turn and shift
        // that follow must not alter the verdict.
        b.Append(Primitives.Get(shape), Matrix4x4.CreateScale(across, shape == PrimitiveType.Sphere ? across : halfLength, across)
            * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(1f, 2f, 3f));
        var part = b.ToMesh("part");

        var near = new MeshBuilder();
        near.AppendCoarse(part, Matrix4x4.Identity, StaticBatcher.TinyRoundPart);
        // The mesh holds a single primitive, so its triangle count alone shows which version was
        // appended.
        Assert.Equal(coarse ? Primitives.GetCoarse(shape).TriangleCount : Primitives.Get(shape).TriangleCount, near.ToMesh("near").TriangleCount);
    }

    [Fact]
    public void Tiny_round_parts_are_few_sided_in_the_near_copy_too()
    {
        using var t = new TestEngine();
        MeshRenderer nail = null!;
        t.Engine.Scenes.Register("S", 0, s =>
        {
            nail = s.Create("Nail", Vector3.Zero).AddComponent(new MeshRenderer { Static = true, Primitive = PrimitiveType.Sphere });
            nail.Transform.LocalScale = new Vector3(0.02f);
        });
        // Start has to come before BuildGroup, because the scene callback is what assigns the
        // renderer.
        t.Engine.Start("S");
        t.Frames(1);

        var result = new List<MeshBatch>();
        StaticBatcher.BuildGroup([nail], result);
        Assert.Equal(Primitives.GetCoarse(PrimitiveType.Sphere).TriangleCount, result[0].Mesh.TriangleCount);
        Assert.Null(result[0].Far); // nothing left to spare from afar
    }

    [Fact]
    public void A_merged_piece_has_a_far_copy_only_when_it_holds_small_round_parts()
    {
        using var t = new TestEngine();
        MeshRenderer dresser = null!, box = null!;
        t.Engine.Scenes.Register("S", 0, s =>
        {
            dresser = s.Create("Dresser", Vector3.Zero).AddComponent(new MeshRenderer { Static = true, Mesh = Dresser() });
            box = s.Create("Box", new Vector3(3, 0, 0)).AddComponent(new MeshRenderer { Static = true });
        });
        t.Engine.Start("S");
        t.Frames(1);

        var result = new List<MeshBatch>();
        StaticBatcher.BuildGroup([dresser], result);
        // Both calls add to the same list and each yields one batch, so index 0 is the dresser and
        // index 1 the box.
        StaticBatcher.BuildGroup([box], result);
        Assert.NotNull(result[0].Far);
        Assert.True(result[0].Far!.TriangleCount < result[0].Mesh.TriangleCount);
        Assert.Null(result[1].Far);
    }
}
