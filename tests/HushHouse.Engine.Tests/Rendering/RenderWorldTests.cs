/*
 * Tests what RenderWorld hands to a renderer: the ordered camera stack, the lists of lights, lines
 * and mesh renderers, and the record of changes to static geometry. Scene tests go through Start,
 * which builds a scene from a callback and runs one frame, so components have joined their lists
 * before anything is checked. Static changes are tracked in two ways, by StaticVersion going up
 * and by TakeStaticChanges handing over the renderers concerned. The remaining tests cover culling
 * masks, light flicker, fog, quality levels, skies and line points, some without an engine.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// Builds the scene from the callback and runs one frame, so variables captured by the callback
    /// are set on return. The caller owns the engine and must dispose it. The empty "Other" scene
    /// is there for tests that load away from the first.
    /// </summary>
    private static TestEngine Start(Action<HushHouse.Engine.Scenes.Scene> build)
    {
        var t = new TestEngine();
        t.Engine.Scenes.Register("S", 0, s => build(s));
        t.Engine.Scenes.Register("Other", 1, _ => { });
        t.Engine.Start("S");
        t.Frames(1);
        return t;
    }

    /// <summary>
    /// A new list on each call, so an earlier result is not overwritten by a later one.
    /// </summary>
    private static List<Camera> Stack(TestEngine t)
    {
        var list = new List<Camera>();
        t.Engine.Graphics.CollectCameras(list);
        return list;
    }

    [Fact]
    public void The_enabled_camera_first_in_the_scene_is_drawn_and_disabling_it_hands_over()
    {
        Camera player = null!, kill = null!;
        using var t = Start(s =>
        {
            player = s.Create("PlayerCamera").AddComponent(new Camera());
            kill = s.Create("KillCamera").AddComponent(new Camera());
        });
        Assert.Same(player, t.Engine.Graphics.MainCamera);

        // Both cameras have the same depth and neither is depth-only, so just one of them is in
        // the stack at a time.
        player.Enabled = false;
        Assert.Equal([kill], Stack(t));

        // Switched on again after the kill camera, it still comes first: scene order decides, not enabling order.
        player.Enabled = true;
        Assert.Same(player, t.Engine.Graphics.MainCamera);

        // Deactivating the object takes its camera out just as disabling the component does.
        player.GameObject.SetActive(false);
        Assert.Equal([kill], Stack(t));
    }

    [Fact]
    public void Higher_depth_wins_and_depth_only_cameras_above_it_draw_after_it_in_depth_order()
    {
        Camera low = null!, main = null!, itemA = null!, itemB = null!, buried = null!;
        using var t = Start(s =>
        {
            // Created out of depth order, so the expected order cannot come from the scene. Main
            // is the base, as 0 beats -1 among the cameras that are not depth-only. The depth-only
            // ones at 2 and 3 follow it, and the one at -5 lies below it and is dropped.
            low = s.Create("Low").AddComponent(new Camera { Depth = -1 });
            itemB = s.Create("ItemB").AddComponent(new Camera { Depth = 3, ClearFlags = CameraClear.DepthOnly });
            main = s.Create("Main").AddComponent(new Camera { Depth = 0 });
            itemA = s.Create("ItemA").AddComponent(new Camera { Depth = 2, ClearFlags = CameraClear.DepthOnly });
            buried = s.Create("Buried").AddComponent(new Camera { Depth = -5, ClearFlags = CameraClear.DepthOnly });
        });

        Assert.Equal([main, itemA, itemB], Stack(t));
        Assert.DoesNotContain(low, Stack(t));
        Assert.DoesNotContain(buried, Stack(t));
    }

    [Fact]
    public void Culling_masks_pick_layers()
    {
        // Every layer except 8, whose bit is cleared; the item camera has that bit alone, so the
        // two split the layers between them.
        var world = new Camera { CullingMask = Camera.AllLayers & ~(1 << 8) };
        var item = new Camera { CullingMask = 1 << 8 };
        Assert.True(world.DrawsLayer(0));
        Assert.False(world.DrawsLayer(8));
        Assert.True(item.DrawsLayer(8));
        Assert.False(item.DrawsLayer(0));
        Assert.False(world.DrawsLayer(40));
    }

    [Fact]
    public void Loading_another_scene_leaves_nothing_of_the_old_one_to_draw()
    {
        using var t = Start(s =>
        {
            s.Create("Cam").AddComponent(new Camera());
            s.Create("Lamp").AddComponent(new Light());
            s.Create("Box").AddComponent(new MeshRenderer { Static = true });
            s.Create("Door").AddComponent(new MeshRenderer());
            s.Create("Path").AddComponent(new LineRenderer());
            s.Create("Look").AddComponent(new RenderSettings());
        });
        var g = t.Engine.Graphics;
        // Shows that the lists were filled first, so finding them empty later proves a removal.
        Assert.Single(g.StaticRenderers);
        Assert.Single(g.DynamicRenderers);
        Assert.NotNull(g.Settings);

        t.Engine.Scenes.LoadScene("Other");
        t.Frames(2);

        Assert.Empty(g.Cameras);
        Assert.Empty(g.Lights);
        Assert.Empty(g.StaticRenderers);
        Assert.Empty(g.DynamicRenderers);
        Assert.Empty(g.Lines);
        Assert.Null(g.Settings);
    }

    [Fact]
    public void Static_geometry_changes_are_counted_so_merged_meshes_are_rebuilt()
    {
        MeshRenderer wall = null!, door = null!;
        using var t = Start(s =>
        {
            wall = s.Create("Wall").AddComponent(new MeshRenderer { Static = true });
            door = s.Create("Door").AddComponent(new MeshRenderer());
        });
        var g = t.Engine.Graphics;

        // Only growth is compared, never an exact step, so one edit may raise the version by more
        // than one.
        var v = g.StaticVersion;
        door.Visible = false;
        door.Material = new Material();
        Assert.Equal(v, g.StaticVersion); // moving parts do not touch merged geometry

        wall.Visible = false;
        Assert.True(g.StaticVersion > v);
        v = g.StaticVersion;
        wall.Material = new Material("Brick");
        Assert.True(g.StaticVersion > v);
        v = g.StaticVersion;
        // Unlike the earlier edits, this one is also checked to empty the static list.
        wall.GameObject.SetActive(false);
        Assert.True(g.StaticVersion > v);
        Assert.Empty(g.StaticRenderers);

        v = g.StaticVersion;
        // Switching the flag at run time moves the renderer from one list to the other. The wall
        // is inactive by now, so the door stands alone.
        door.Static = true;
        Assert.True(g.StaticVersion > v);
        Assert.Equal([door], g.StaticRenderers);
        Assert.Empty(g.DynamicRenderers);
    }

    [Fact]
    public void Static_changes_are_handed_over_once_so_only_their_pieces_are_merged_again()
    {
        var renderers = new List<MeshRenderer>();
        using var t = Start(s =>
        {
            for (var i = 0; i < 4; i++) renderers.Add(s.Create("Wall" + i).AddComponent(new MeshRenderer { Static = true }));
            s.Create("Door").AddComponent(new MeshRenderer());
        });
        var g = t.Engine.Graphics;
        var changed = new List<MeshRenderer>();
        // False tells the caller that the list is not enough and everything must be merged; from
        // here on changes are reported one by one.
        Assert.False(g.TakeStaticChanges(changed)); // the first time: merge everything

        renderers[1].Visible = false;
        renderers[2].Material = new Material("Brick");
        renderers[2].Material = new Material("Plaster");
        // A destroyed wall must still be reported, because the merged piece that contains it has
        // to be built again without it.
        t.Engine.Objects.Destroy(renderers[3].GameObject);
        t.Frames(1);
        g.DynamicRenderers[0].Visible = false; // moving parts are not merged: not reported

        Assert.True(g.TakeStaticChanges(changed));
        // Wall2 changed twice but is listed once, and the untouched Wall0 is absent. Sorting by
        // name keeps the order of the report out of the test.
        Assert.Equal(new[] { "Wall1", "Wall2", "Wall3" }, changed.Select(r => r.Name).OrderBy(n => n));
        // True with an empty list means nothing has changed since the last call; taking the
        // changes used them up.
        Assert.True(g.TakeStaticChanges(changed));
        Assert.Empty(changed);
    }

    [Fact]
    public void Too_many_pending_static_changes_ask_for_a_full_merge()
    {
        MeshRenderer wall = null!;
        using var t = Start(s => wall = s.Create("Wall").AddComponent(new MeshRenderer { Static = true }));
        var g = t.Engine.Graphics;
        var changed = new List<MeshRenderer>();
        // Uses up the first answer, which is false in any case, so the false below can only come
        // from the overflow.
        g.TakeStaticChanges(changed);
        var many = new List<MeshRenderer>();
        // The loop includes its upper bound, so it adds one renderer more than may be pending.
        for (var i = 0; i <= RenderWorld.MaxPendingStaticChanges; i++)
            many.Add(t.Engine.CreateObject("Brick" + i).AddComponent(new MeshRenderer { Static = true }));

        // On overflow the list comes back empty instead of partly filled, and the record starts
        // afresh: the next single change is reported normally.
        Assert.False(g.TakeStaticChanges(changed));
        Assert.Empty(changed);
        wall.Visible = false;
        Assert.True(g.TakeStaticChanges(changed));
        Assert.Equal([wall], changed);
    }

    [Fact]
    public void Removing_renderers_in_any_order_keeps_the_lists_consistent()
    {
        var renderers = new List<MeshRenderer>();
        using var t = Start(s =>
        {
            for (var i = 0; i < 6; i++) renderers.Add(s.Create("R" + i).AddComponent(new MeshRenderer()));
        });
        // Three ways to leave the list, by disabling, destroying and deactivating, applied to the
        // middle, near the end and the start. A removal that mixed up list positions would lose or
        // keep the wrong renderer.
        renderers[1].Enabled = false;
        t.Engine.Objects.Destroy(renderers[4].GameObject);
        renderers[0].GameObject.SetActive(false);
        t.Frames(1);

        // Sorted by name because only the membership is checked, not the order.
        var live = t.Engine.Graphics.DynamicRenderers.OrderBy(r => r.Name).Select(r => r.Name);
        Assert.Equal(["R2", "R3", "R5"], live);
        renderers[1].Enabled = true;
        // The three left plus R1, which joins again when enabled.
        Assert.Equal(4, t.Engine.Graphics.DynamicRenderers.Count);
    }

    [Fact]
    public void Flicker_stays_within_its_depth_repeats_exactly_and_freezes_while_paused()
    {
        Light steady = null!, candle = null!;
        using var t = Start(s =>
        {
            steady = s.Create("Bulb").AddComponent(new Light { Intensity = 2f });
            candle = s.Create("Candle").AddComponent(new Light { Intensity = 2f, Flicker = 0.4f, FlickerSpeed = 9f });
        });
        var seen = new HashSet<float>();
        for (var i = 0; i < 240; i++)
        {
            t.Frames(1);
            Assert.Equal(2f, steady.CurrentIntensity);
            // Flicker only dims: with a depth of 0.4 the intensity stays between 2 × 0.6 = 1.2 and
            // the full 2, give or take float error.
            Assert.InRange(candle.CurrentIntensity, 2f * 0.6f - 1e-5f, 2f + 1e-5f);
            // Rounding to three decimals keeps tiny float differences from counting as new values.
            seen.Add(MathF.Round(candle.CurrentIntensity, 3));
        }
        Assert.True(seen.Count > 20, "a flickering light changes over time");
        // The factor depends on its arguments alone, so equal inputs give exactly equal light.
        Assert.Equal(Light.FlickerFactor(0.4f, 9f, 7, 3.25f), Light.FlickerFactor(0.4f, 9f, 7, 3.25f));

        // With a time scale of 0 the frames still run but the light must hold its value.
        t.Engine.Time.TimeScale = 0f;
        var frozen = candle.CurrentIntensity;
        t.Frames(30);
        Assert.Equal(frozen, candle.CurrentIntensity);
    }

    [Theory]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    [InlineData(FogMode.Linear)]
    public void Fog_is_clear_at_the_eye_and_thickens_with_distance(FogMode mode)
    {
        // One object carries both the density and the start and end distances, so the same
        // settings serve every mode.
        var s = new RenderSettings { Fog = mode, FogDensity = 0.1f, FogStart = 2f, FogEnd = 20f };
        Assert.Equal(0f, s.FogAmount(0f), 5);
        var last = 0f;
        for (var d = 1f; d <= 40f; d += 1f)
        {
            var f = s.FogAmount(d);
            // The lower bound is the previous amount, so fog may level off but never thin out. The
            // loop runs to 40, well past FogEnd.
            Assert.InRange(f, last, 1f);
            last = f;
        }
        Assert.True(last > 0.9f);
        Assert.Equal(0f, new RenderSettings { Fog = FogMode.Off }.FogAmount(100f));
    }

    [Fact]
    public void Quality_level_is_clamped_to_the_known_levels()
    {
        var g = new RenderWorld();
        Assert.Equal("High", g.QualityName);
        // Out-of-range levels are pulled to the nearest end, not refused: -3 becomes 0 and 99 the
        // last index.
        g.SetQualityLevel(-3);
        Assert.Equal(0, g.QualityLevel);
        g.SetQualityLevel(99);
        Assert.Equal(RenderWorld.QualityNames.Length - 1, g.QualityLevel);
    }

    [Fact]
    public void Skies_are_found_by_name_and_by_any_index()
    {
        Assert.Equal(SkyBoxes.Night, SkyBoxes.Find(SkyBoxes.Night)!.Name);
        Assert.Null(SkyBoxes.Find("Sunny beach"));
        Assert.Null(SkyBoxes.Find(null));
        // Indexes wrap around in both directions: Count gives the first sky and -1 the last. The
        // remainder operator alone would leave -1 negative.
        Assert.Same(SkyBoxes.ByIndex(0), SkyBoxes.ByIndex(SkyBoxes.Count));
        Assert.Same(SkyBoxes.ByIndex(SkyBoxes.Count - 1), SkyBoxes.ByIndex(-1));
    }

    [Fact]
    public void Line_points_grow_keep_and_convert_to_world_space()
    {
        LineRenderer line = null!;
        using var t = Start(s =>
        {
            var go = s.Create("Path", new Vector3(10, 0, 0));
            line = go.AddComponent(new LineRenderer());
        });
        line.SetPositions([new Vector3(1, 0, 0), new Vector3(1, 0, 3)]);
        // Raising the count keeps the points already set and fills the new one with zero.
        line.PositionCount = 3;
        Assert.Equal(new Vector3(1, 0, 3), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));

        // World space is the default, so the object's place at x = 10 is ignored. With it off, the
        // point is taken relative to the object: 10 + 1 = 11.
        Assert.Equal(new Vector3(1, 0, 0), line.GetWorldPosition(0));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(11, 0, 0), line.GetWorldPosition(0));

        line.PositionCount = 0;
        Assert.Equal(0, line.Positions.Length);
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(0)); // points dropped earlier do not come back
    }

    [Fact]
    public void Collecting_cameras_each_frame_allocates_nothing()
    {
        using var t = Start(s =>
        {
            s.Create("Main").AddComponent(new Camera());
            // A second camera and a flickering light, so that stacking and the flicker calculation
            // are both part of what is measured.
            s.Create("Item").AddComponent(new Camera { Depth = 1, ClearFlags = CameraClear.DepthOnly });
            s.Create("Candle").AddComponent(new Light { Flicker = 0.5f });
        });
        // Room for four cameras and one call up front keep list growth and first-call costs out of
        // the measurement.
        var stack = new List<Camera>(4);
        var light = t.Engine.Graphics.Lights[0];
        t.Engine.Graphics.CollectCameras(stack);
        var sum = 0f;
        Assert.Equal(0, Allocations.LeastOfThreeWindows(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                t.Engine.Graphics.CollectCameras(stack);
                // Adding up the intensity gives the read a visible result, which is checked after
                // the loop.
                sum += light.CurrentIntensity;
            }
        }));
        // Still two after all those calls on one list, so CollectCameras replaces the contents and
        // does not append.
        Assert.Equal(2, stack.Count);
        Assert.True(sum > 0f);
    }
}
