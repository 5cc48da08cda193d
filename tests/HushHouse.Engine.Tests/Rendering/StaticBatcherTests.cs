/*
 * Checks how StaticBatcher.Build groups static renderers into merged meshes: what joins, what
 * stays apart, where a large group is cut and how world-tiled texture coordinates are laid. Each
 * test hands a scene-building callback to Batch, which runs it in a headless engine and returns
 * the resulting batches. The assertions then read vertex counts, bounds and coordinates, relying
 * on a cube having 24 vertices.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// The engine is disposed on return, so the tests may use only the batches' own data, not the
    /// scene objects behind them.
    /// </summary>
    private static List<MeshBatch> Batch(Action<HushHouse.Engine.Scenes.Scene> build)
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("S", 0, s => build(s));
        t.Engine.Start("S");
        t.Frames(1);
        var result = new List<MeshBatch>();
        StaticBatcher.Build(t.Engine.Graphics.StaticRenderers, result);
        return result;
    }

    [Fact]
    public void Nearby_boxes_of_one_material_merge_into_one_world_space_mesh()
    {
        var wood = new Material("Wood");
        var batches = Batch(s =>
        {
            s.Create("A", new Vector3(1, 0, 1)).AddComponent(new MeshRenderer { Static = true, Material = wood });
            var b = s.Create("B", new Vector3(3, 0, 1));
            b.Transform.LocalScale = new Vector3(2, 1, 1);
            b.AddComponent(new MeshRenderer { Static = true, Material = wood });
        });

        var batch = Assert.Single(batches);
        Assert.Same(wood, batch.Material);
        Assert.Equal(48, batch.Mesh.VertexCount);
        // A spans x 0.5 to 1.5 and B, doubled in width about x = 3, spans 2 to 4, so together they
        // reach from 0.5 to 4.
        MeshGenerationTests.AssertNear(new Vector3(0.5f, -0.5f, 0.5f), batch.Bounds.Min, 1e-5f);
        MeshGenerationTests.AssertNear(new Vector3(4f, 0.5f, 1.5f), batch.Bounds.Max, 1e-5f);
        MeshGenerationTests.AssertFacesFollowNormals(batch.Mesh);
    }

    [Fact]
    public void Materials_layers_and_distant_regions_stay_apart_and_hidden_ones_are_left_out()
    {
        var wood = new Material("Wood");
        var brick = new Material("Brick");
        var batches = Batch(s =>
        {
            s.Create("Wood", new Vector3(1, 0, 1)).AddComponent(new MeshRenderer { Static = true, Material = wood });
            s.Create("Brick", new Vector3(1, 0, 2)).AddComponent(new MeshRenderer { Static = true, Material = brick });
            var item = s.Create("OtherLayer", new Vector3(1, 0, 3));
            item.Layer = 8;
            item.AddComponent(new MeshRenderer { Static = true, Material = wood });
            s.Create("FarAway", new Vector3(40, 0, 1)).AddComponent(new MeshRenderer { Static = true, Material = wood });
            // It shares place, material and layer with the first box, so if it were merged by
            // mistake the batch count would still be four; the 24-vertex check below is what would
            // catch it.
            s.Create("Hidden", new Vector3(1, 0, 1)).AddComponent(new MeshRenderer { Static = true, Material = wood, Visible = false });
        });

        Assert.Equal(4, batches.Count);
        Assert.Equal(2, batches.Count(b => b.Material == wood && b.Layer == 0));
        Assert.Single(batches, b => b.Layer == 8);
        Assert.All(batches, b => Assert.Equal(24, b.Mesh.VertexCount));
    }

    [Fact]
    public void Big_groups_are_split_below_the_sixteen_bit_index_limit()
    {
        var stone = new Material("Stone");
        var perSphere = Primitives.Get(PrimitiveType.Sphere).VertexCount;
        // The division rounds down to the whole spheres that fit in one batch, and the 20 extra
        // spill into a second.
        var count = StaticBatcher.MaxVertices / perSphere + 20; // just over one batch's worth
        var batches = Batch(s =>
        {
            // A millimetre between centres keeps the balls close together, so the vertex limit
            // causes the split, not distance.
            for (var i = 0; i < count; i++)
                s.Create("Ball" + i, new Vector3(i * 0.001f, 0, 0)).AddComponent(new MeshRenderer { Static = true, Material = stone, Primitive = PrimitiveType.Sphere });
        });
        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.InRange(b.Mesh.VertexCount, 1, StaticBatcher.MaxVertices));
        // The sum shows that no ball is lost or merged twice at the cut.
        Assert.Equal(count * perSphere, batches.Sum(b => b.Mesh.VertexCount));
    }

    [Fact]
    public void World_tiled_materials_get_uvs_from_world_position_so_scaled_boxes_keep_texture_density()
    {
        var plaster = new Material("Plaster") { WorldTile = 1f };
        var batches = Batch(s =>
        {
            var wall = s.Create("Wall", new Vector3(0, 1.5f, 0));
            // The wall is centred at height 1.5 and 3 tall, so it stands from 0 to 3.
            wall.Transform.LocalScale = new Vector3(6f, 3f, 0.2f);
            wall.AddComponent(new MeshRenderer { Static = true, Material = plaster });
        });
        var mesh = Assert.Single(batches).Mesh;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Only the large face towards negative z is measured; the 0.2 thick sides would mix in
            // other extents.
            if (mesh.Normals[i].Z > -0.99f) continue;
            min = Vector2.Min(min, mesh.Uvs[i]);
            max = Vector2.Max(max, mesh.Uvs[i]);
        }
        // Six metres by three: six repeats across and three up, from the floor.
        Assert.Equal(6f, max.X - min.X, 4);
        // The cube's own coordinates would span just 1 here, however far the wall is stretched.
        Assert.Equal(3f, max.Y - min.Y, 4);
        Assert.Equal(0f, min.Y, 4);
    }
}
