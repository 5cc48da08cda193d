/*
 * Checks when a change to a material makes MergedGroups merge static renderers again, and under
 * which look they then stand. Each test runs a scene with two static renderers for one frame,
 * joins both, edits a material and reads the answer of RejoinChangedMaterials. One test covers
 * colours baked into the merged piece, the other textures picked by layer. The groups are cleared
 * by hand before the mesh cache and the engine are disposed.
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
        using var folder = new TempFolder();
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, EchoLogToStderr = false });
        var red = new Material("Red") { MainTexture = "plaster", Color = new HushHouse.Engine.Rendering.Color(0.8f, 0.2f, 0.2f) };
        var blue = new Material("Blue") { MainTexture = "plaster", Color = new HushHouse.Engine.Rendering.Color(0.2f, 0.2f, 0.8f) };
        // Filled in by the scene callback, so they are null until the engine has built the scene.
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
        // Both materials use the same texture and differ only in colour, so they can share one
        // look.
        var shared = groups.LookOf(a);
        Assert.Same(shared, groups.LookOf(b));

        // Nothing changed, or only what is not baked (a glow colour with the glow off): nothing to merge again.
        Assert.False(groups.RejoinChangedMaterials());
        blue.EmissionColor = HushHouse.Engine.Rendering.Color.White;
        Assert.False(groups.RejoinChangedMaterials());

        // A new colour is baked again; a glow switched on gives the material a draw of its own.
        blue.Color = HushHouse.Engine.Rendering.Color.White;
        Assert.True(groups.RejoinChangedMaterials());
        // The colour lives in the merged piece and not in the look, so b is merged again yet keeps
        // the shared look.
        Assert.Same(shared, groups.LookOf(b));
        red.EnableKeyword(Material.EmissionKeyword);
        Assert.True(groups.RejoinChangedMaterials());
        // With the glow on, a leaves the shared look and is drawn with its own material.
        Assert.Same(red, groups.LookOf(a));
        Assert.Same(shared, groups.LookOf(b));
        // Nothing has been flushed, so both stay pending: b under the shared look and a under red.
        Assert.Equal(2, groups.PendingCount);
        groups.Clear();
    }

    [Fact]
    public void A_material_drawn_from_the_texture_array_that_changes_texture_joins_again_under_the_same_look()
    {
        using var folder = new TempFolder();
        using var engine = new GameEngine(new EngineOptions { DataFolder = folder.Path, EchoLogToStderr = false });
        // Both textures are plain white, so the test rests on names and layers and not on pixels.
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
        var looks = new MergedLooks(engine.Graphics.Textures);
        var groups = new MergedGroups(meshes) { Looks = looks };
        groups.Join(a);
        groups.Join(b);
        var shared = groups.LookOf(a);
        Assert.Same(shared, groups.LookOf(b));
        // Layers follow the order of joining: plaster came with a, brick with b.
        Assert.Equal(["plaster", "brick"], looks.Layers);

        // Same look, other layer: only the texture changed, and that must merge the wall again.
        wall.MainTexture = "brick";
        // Comparing looks alone would miss this change, since the look stays the same and only the
        // layer differs.
        Assert.True(groups.RejoinChangedMaterials());
        Assert.Same(shared, groups.LookOf(a));
        Assert.Equal(looks.LayerOf(floor), looks.LayerOf(wall));
        groups.Clear();
    }
}
