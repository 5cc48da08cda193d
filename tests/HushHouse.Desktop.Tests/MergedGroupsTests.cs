/*
 * Checks how static renderers are joined into merged pieces, when a changed material makes them
 * join again, and how baked light reaches a piece. The material tests join two renderers, then
 * change a material and ask RejoinChangedMaterials whether anything must be merged again; they
 * stop before Flush, so only looks and pending work are compared. The light tests go on to Flush
 * through a fake uploader, which either receives the light with the mesh or gets it later through
 * ApplyLight. Late light arrives only when ApplyFinishedBake is called, so those tests poll it
 * before they look at the result.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;
using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;

namespace HushHouse.Desktop.Tests;

/// <summary>The merged pieces' bookkeeping (no window: nothing is flushed to the GPU here).</summary>
public class MergedGroupsTests
{
    [Fact]
    public void A_material_baked_into_a_shared_piece_that_changes_joins_again_and_one_that_did_not_costs_nothing()
    {
        // Using locals are disposed in reverse order, so the engine declared after the folder is
        // gone before its data folder is.
        using var folder = new TempFolder();
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, EchoLogToStderr = false });
        // Red and blue have the same texture and differ only in colour, which is what lets them
        // share one look while each colour is baked into the piece.
        var red = new Material("Red") { MainTexture = "plaster", Color = new HushHouse.Engine.Rendering.Color(0.8f, 0.2f, 0.2f) };
        var blue = new Material("Blue") { MainTexture = "plaster", Color = new HushHouse.Engine.Rendering.Color(0.2f, 0.2f, 0.8f) };
        // The scene callback fills these in when the scene is started, so they must not be read
        // before engine.Start.
        MeshRenderer a = null!, b = null!;
        engine.Scenes.Register("S", 0, s =>
        {
            a = s.Create("A", Vector3.Zero).AddComponent(new MeshRenderer { Static = true, Material = red });
            b = s.Create("B", new Vector3(1, 0, 0)).AddComponent(new MeshRenderer { Static = true, Material = blue });
        });
        engine.Start("S");
        engine.RunFrames(1, 1f / 60f);

        using var log = new Log { EchoToStderr = false };
        using var meshes = new MeshCache(log);
        var groups = new MergedGroups(meshes) { Looks = new MergedLooks() };
        groups.Join(a);
        groups.Join(b);
        var shared = groups.LookOf(a);
        Assert.Same(shared, groups.LookOf(b));

        // Nothing changed, or only what is not baked (a glow colour with the glow off): nothing to merge again.
        Assert.False(groups.RejoinChangedMaterials());
        blue.EmissionColor = HushHouse.Engine.Rendering.Color.White;
        Assert.False(groups.RejoinChangedMaterials());

        // A new colour is baked again; a glow switched on gives the material a draw of its own.
        blue.Color = HushHouse.Engine.Rendering.Color.White;
        // True means at least one renderer was joined again. Blue still fits the shared look
        // afterwards, since a plain colour can be baked whatever its value.
        Assert.True(groups.RejoinChangedMaterials());
        Assert.Same(shared, groups.LookOf(b));
        red.EnableKeyword(Material.EmissionKeyword);
        Assert.True(groups.RejoinChangedMaterials());
        // A material that cannot be shared is its own look, so LookOf hands back the very same
        // Material object.
        Assert.Same(red, groups.LookOf(a));
        Assert.Same(shared, groups.LookOf(b));
        // The shared look and red's own look each wait for a merge, which makes two; Flush is
        // never called here, so neither has been worked off.
        Assert.Equal(2, groups.PendingCount);
        groups.Clear();
    }

    [Fact]
    public void A_material_drawn_from_the_texture_array_that_changes_texture_joins_again_under_the_same_look()
    {
        using var folder = new TempFolder();
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, EchoLogToStderr = false });
        engine.Graphics.Textures.Register("plaster", (_, _) => HushHouse.Engine.Rendering.Color.White);
        engine.Graphics.Textures.Register("brick", (_, _) => HushHouse.Engine.Rendering.Color.White);
        var wall = new Material("Wall") { MainTexture = "plaster" };
        var floor = new Material("Floor") { MainTexture = "brick" };
        MeshRenderer a = null!, b = null!;
        engine.Scenes.Register("S", 0, s =>
        {
            a = s.Create("A", Vector3.Zero).AddComponent(new MeshRenderer { Static = true, Material = wall });
            b = s.Create("B", new Vector3(1, 0, 0)).AddComponent(new MeshRenderer { Static = true, Material = floor });
        });
        engine.Start("S");
        engine.RunFrames(1, 1f / 60f);

        using var log = new Log { EchoToStderr = false };
        using var meshes = new MeshCache(log);
        // Given the texture store, the looks can put different textures in layers of one array, so
        // plaster and brick share a look here although their textures differ.
        var looks = new MergedLooks(engine.Graphics.Textures);
        var groups = new MergedGroups(meshes) { Looks = looks };
        groups.Join(a);
        groups.Join(b);
        var shared = groups.LookOf(a);
        Assert.Same(shared, groups.LookOf(b));
        // Layers are numbered in the order the renderers joined: the wall's plaster first, then
        // the floor's brick.
        Assert.Equal(["plaster", "brick"], looks.Layers);

        // Same look, other layer: only the texture changed, and that must merge the wall again.
        wall.MainTexture = "brick";
        Assert.True(groups.RejoinChangedMaterials());
        Assert.Same(shared, groups.LookOf(a));
        // Comparing looks alone would miss this change, because the look object stays the same and
        // only the wall's layer moves to the floor's.
        Assert.Equal(looks.LayerOf(floor), looks.LayerOf(wall));
        groups.Clear();
    }
}

/// <summary>A scene's first merge drawn at once and its light baked on worker threads.</summary>
public class LateBakeTests
{
    /// <summary>Uploads without a GPU: each mesh gets a handle; light maps given later are counted.</summary>
    private sealed class FakeUploads : IMergedUploads
    {
        public int LightsApplied;

        /// <summary>
        /// A light map Id of 0 means the mesh was uploaded without light, and 1 that the light came
        /// with it; the tests tell the two paths apart by this.
        /// </summary>
        public GpuMesh? UploadOwned(HushHouse.Engine.Rendering.Mesh mesh, BakedLighting? light = null, MeshPart[]? parts = null, GpuMesh? sharesMapOf = null) =>
            new() { Mesh = new Raylib_cs.Mesh { VertexCount = mesh.VertexCount }, LightMap = light is null ? default : new Raylib_cs.Texture2D { Id = 1 } };

        public void ReleaseOwned(GpuMesh gpu) { }

        public void ApplyLight(GpuMesh gpu, BakedLighting light, GpuMesh? sharesMapOf = null)
        {
            Assert.Equal(0u, gpu.LightMap.Id); // given once, to a mesh uploaded without
            gpu.LightMap = new Raylib_cs.Texture2D { Id = 1 };
            LightsApplied++;
        }
    }

    /// <summary>
    /// Shared by the tests of this class, so a test that changed it would affect the others.
    /// </summary>
    private static readonly Material Plaster = new("Plaster") { MainTexture = "plaster" };

    /// <summary>A floor and a wall of one look, and the steady lamp they are baked with.</summary>
    private static (GameEngine Engine, MeshRenderer Floor, MeshRenderer Wall, LightBake Bake) Room(TempFolder folder)
    {
        var engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, EchoLogToStderr = false });
        MeshRenderer floor = null!, wall = null!;
        engine.Scenes.Register("S", 0, s =>
        {
            floor = s.Create("Floor", Vector3.Zero).AddComponent(new MeshRenderer { Static = true, Material = Plaster });
            floor.Transform.LocalScale = new Vector3(4f, 0.1f, 4f);
            wall = s.Create("Wall", new Vector3(0f, 1.25f, 2f)).AddComponent(new MeshRenderer { Static = true, Material = Plaster });
            wall.Transform.LocalScale = new Vector3(4f, 2.5f, 0.1f);
        });
        engine.Start("S");
        engine.RunFrames(1, 1f / 60f);
        var lamp = new BakedLight(new Vector3(1f, 1.8f, 1f), new Vector3(1f, 0.7f, 0.4f), 5f, null);
        return (engine, floor, wall, new LightBake([lamp], 8f));
    }

    private static MergedGroups Merged(IMergedUploads uploads, LightBake bake, bool bakeLater, params MeshRenderer[] members)
    {
        // The bake is set before Flush, which needs it to light the pieces. With bakeLater false
        // the light is there when Flush returns; with true the batches come back with no light
        // yet.
        var groups = new MergedGroups(uploads) { LightBake = bake };
        foreach (var r in members) groups.Join(r);
        groups.Flush(bakeLater);
        return groups;
    }

    /// <summary>
    /// ApplyFinishedBake is called only while a bake is running, and on the test's own thread. The
    /// wait ends when it reports light applied or when no bake is left, as after Clear, so callers
    /// must check the outcome themselves.
    /// </summary>
    private static void WaitForBake(MergedGroups groups) =>
        Assert.True(SpinWait.SpinUntil(() => !groups.IsBaking || groups.ApplyFinishedBake(), TimeSpan.FromSeconds(30)), "the bake never finished");

    [Fact]
    public void A_whole_merge_is_drawn_unlit_by_maps_at_once_and_then_takes_the_same_light_a_bake_before_upload_gives()
    {
        using var folder = new TempFolder();
        var (engine, floor, wall, bake) = Room(folder);
        using var _ = engine;
        var uploads = new FakeUploads();
        var late = Merged(uploads, bake, bakeLater: true, floor, wall);
        Assert.NotEmpty(late.Batches);
        Assert.All(late.Batches, b => Assert.Null(b.Batch.Light));
        Assert.All(late.Batches, b => Assert.Equal(0u, b.Gpu.LightMap.Id));

        WaitForBake(late);
        Assert.Null(late.BakeFailure);
        // This merge has its own uploader, so the count in uploads covers the late path alone.
        var now = Merged(new FakeUploads(), bake, bakeLater: false, floor, wall);
        Assert.Equal(now.Batches.Count, late.Batches.Count);
        Assert.Equal(now.Batches.Count, uploads.LightsApplied);
        // Batches are compared by index, which relies on both merges joining floor and wall in the
        // same order.
        for (var i = 0; i < now.Batches.Count; i++)
        {
            Assert.NotEqual(0u, late.Batches[i].Gpu.LightMap.Id);
            Assert.Equal(now.Batches[i].Batch.Light!.Map.Texels, late.Batches[i].Batch.Light!.Map.Texels);
            Assert.Equal(now.Batches[i].Batch.Light!.Uvs, late.Batches[i].Batch.Light!.Uvs);
        }
        Assert.Equal(now.LightMapTexels, late.LightMapTexels);
    }

    [Fact]
    public void Each_frames_look_for_changes_and_finished_light_allocates_nothing_once_all_is_merged()
    {
        using var folder = new TempFolder();
        var (engine, floor, wall, bake) = Room(folder);
        using var _ = engine;
        var groups = Merged(new FakeUploads(), bake, bakeLater: true, floor, wall);
        WaitForBake(groups);
        Assert.Equal(0, Allocations.LeastOfThreeWindows(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                groups.ApplyFinishedBake();
                groups.RejoinChangedMaterials();
                // Even rounds flush with bakeLater and odd ones without, so both paths are
                // measured with nothing pending, 50 times each.
                groups.Flush(bakeLater: i % 2 == 0);
            }
        }));
    }

    [Fact]
    public void The_start_up_warm_up_merges_and_bakes_its_room_without_a_gpu()
    {
        // It swallows its failures (only time would be lost), so a break in it shows here and nowhere else.
        Assert.True(MergeWarmUp.Run() >= 1);
    }

    [Theory]
    [InlineData("merged again")]
    [InlineData("cleared")]
    public void A_piece_merged_again_or_gone_while_its_light_bakes_is_not_given_the_old_light(string change)
    {
        using var folder = new TempFolder();
        var (engine, floor, wall, bake) = Room(folder);
        using var _ = engine;
        var uploads = new FakeUploads();
        var groups = Merged(uploads, bake, bakeLater: true, floor, wall);
        if (change == "merged again")
        {
            // The wall goes: the piece is merged again at once, its light baked with it.
            groups.Leave(wall);
            // This replaces the piece while the first bake may still be running for the old one.
            // The new piece is uploaded with its light, so a correct run never reaches ApplyLight
            // and the count stays 0.
            groups.Flush();
        }
        else groups.Clear();

        WaitForBake(groups);
        Assert.Equal(0, uploads.LightsApplied);
        if (change == "merged again")
        {
            // A merge of the floor alone gives the expected texels; light left over from the
            // two-member piece would not match them.
            var floorOnly = Merged(new FakeUploads(), bake, bakeLater: false, floor);
            var piece = Assert.Single(groups.Batches);
            Assert.Equal(Assert.Single(floorOnly.Batches).Batch.Light!.Map.Texels, piece.Batch.Light!.Map.Texels);
        }
        else Assert.Empty(groups.Batches);
    }
}
