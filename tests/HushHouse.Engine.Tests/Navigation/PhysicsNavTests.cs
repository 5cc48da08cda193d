/*
 * Loads scenes whose colliders feed a NavSurface and checks the grid, path queries and agents that
 * result. Scene registers a scene with a surface and the test's own objects, starts it and runs
 * one frame, so the grid is ready when it returns. Solids turns a BoxWorld into colliders, which
 * lets a test compare the physics build with one made from the boxes in memory. The test that
 * leaves out the surface sets up its engine itself.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Navigation;

/// <summary>The walkable grid built from the scene's physics colliders, through the engine's loop.</summary>
public class PhysicsNavTests
{
    private const int DoorLayer = 9;

    private static TestEngine Scene(Action<Scene> build, NavBuildSettings? settings = null)
    {
        var t = new TestEngine();
        t.Engine.Scenes.Register("House", 0, s =>
        {
            s.Create("Surface").AddComponent(new NavSurface { Settings = settings ?? NavFixtures.Settings });
            build(s);
        });
        t.Engine.Start("House");
        t.Frames(1);
        return t;
    }

    private static void Solids(Scene s, BoxWorld world)
    {
        var i = 0;
        // A collider is placed by its centre and full size: a box from y = 0 to y = 3 becomes
        // centre 1.5 and size 3. The counter keeps the names apart.
        foreach (var (min, max) in world.Boxes)
            s.Create("Solid" + i++, (min + max) * 0.5f).AddComponent(new BoxCollider { Size = max - min });
    }

    [Fact]
    public void Colliders_give_the_same_grid_as_the_same_boxes_held_in_memory()
    {
        var world = NavFixtures.TwoStoreys();
        using var t = Scene(s => Solids(s, world));
        var fromPhysics = t.Engine.Navigation.Grid!;
        var fromBoxes = NavFixtures.Build(world);

        // Equal counts come first, since the loop uses one build's node numbers to index the
        // other. Node n is compared with node n, so both builds must also number their nodes in
        // the same order.
        Assert.Equal(fromBoxes.NodeCount, fromPhysics.NodeCount);
        Assert.Equal(fromBoxes.RegionCount, fromPhysics.RegionCount);
        for (var n = 0; n < fromBoxes.NodeCount; n++)
        {
            // The physics boxes go through centre and size, which may round, so positions get a
            // tolerance; links between nodes must match exactly.
            Assert.True(Vector3.Distance(fromBoxes.NodePosition(n), fromPhysics.NodePosition(n)) < 1e-4f, $"node {n}");
            for (var d = 0; d < 8; d++) Assert.Equal(fromBoxes.Neighbour(n, d), fromPhysics.Neighbour(n, d));
        }
        Assert.Single(t.Engine.Log.History(), l => l.Contains("Navigation grid:"));
    }

    [Fact]
    public void An_agent_walks_from_the_west_room_up_the_stairs_to_the_upper_floor()
    {
        NavAgent? agent = null;
        using var t = Scene(s =>
        {
            Solids(s, NavFixtures.TwoStoreys());
            agent = s.Create("Walker", new Vector3(-4, 0, -2)).AddComponent(new NavAgent { Speed = 4f });
        });

        agent!.SetDestination(new Vector3(4, 3, 2));
        // 12 s at a speed of 4 allows up to 48 m of walking. The check below wants the exact goal,
        // so the agent must have finished by then, not merely come near.
        t.Seconds(12f);

        Assert.Equal(new Vector3(4, 3, 2), agent.Transform.Position);
    }

    /// <summary>A wall along x = 0 with a 1.2 m doorway at z 0..1.2, shut by a door on <paramref name="doorLayer"/>.</summary>
    private static void RoomsWithDoor(Scene s, int doorLayer)
    {
        var world = new BoxWorld().Floor(-5, 5, -4, 4).WallAlongZ(0, -4, 0).WallAlongZ(0, 1.2f, 4)
            .WallAlongX(-4, -5, 5).WallAlongX(4, -5, 5).WallAlongZ(-5, -4, 4).WallAlongZ(5, -4, 4);
        Solids(s, world);
        // The door's box spans z 0 to 1.2 and y 0 to 2.1 (1.05 either way), so it fills the gap's
        // full width.
        var door = s.Create("Door", new Vector3(0, 1.05f, 0.6f));
        door.Layer = doorLayer;
        door.AddComponent(new BoxCollider { Size = new Vector3(0.05f, 2.1f, 1.2f) });
    }

    [Theory]
    [InlineData(true, NavPathStatus.Complete)]
    [InlineData(false, NavPathStatus.Partial)]
    public void A_door_on_an_ignored_layer_leaves_its_doorway_walkable(bool ignoreDoors, NavPathStatus expected)
    {
        // Only the mask differs between the two cases; the door stands in the doorway in both.
        var settings = new NavBuildSettings { IgnoredLayers = ignoreDoors ? LayerMask.Of(DoorLayer) : LayerMask.Nothing };
        using var t = Scene(s => RoomsWithDoor(s, DoorLayer), settings);
        var corners = new List<Vector3>();

        var status = t.Engine.Navigation.CalculatePath(new Vector3(-3, 0, 0.6f), new Vector3(3, 0, 0.6f), corners);

        Assert.Equal(expected, status);
        if (expected == NavPathStatus.Complete) Assert.Equal(2, corners.Count); // straight through the doorway
    }

    [Fact]
    public void The_player_triggers_and_loose_bodies_standing_about_when_the_grid_is_built_leave_no_holes()
    {
        using var t = Scene(s =>
        {
            Solids(s, NavFixtures.RoomWithWall());
            s.Create("Player", new Vector3(-3, 1, -2)).AddComponent(new CharacterController { Height = 2f, Radius = 0.4f });
            s.Create("Zone", new Vector3(-3, 1, 2)).AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true });
            var crate = s.Create("Crate", new Vector3(3, 0.25f, -2));
            crate.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
            crate.AddComponent(new Rigidbody());
        });
        var nav = t.Engine.Navigation;

        // Each spot lies under one of the three objects. The radius of 0.05 is too small to reach
        // floor beside a hole, so a hit means the floor there is walkable.
        foreach (var spot in new[] { new Vector3(-3, 0, -2), new Vector3(-3, 0, 2), new Vector3(3, 0, -2) })
        {
            Assert.True(nav.SamplePosition(spot, 0.05f, out var hit), $"{spot}");
            Assert.Equal(spot, hit);
        }
    }

    [Fact]
    public void A_turned_box_blocks_the_cells_it_covers()
    {
        using var t = Scene(s =>
        {
            Solids(s, new BoxWorld().Floor(-4, 4, -4, 4));
            var pillar = s.Create("Pillar", new Vector3(0, 1.5f, 0));
            pillar.Transform.EulerAngles = new Vector3(0, 45, 0);
            pillar.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 0.2f) }); // a thin wall from (-0.7, 0.7) to (0.7, -0.7)
        });
        var nav = t.Engine.Navigation;

        Assert.True(nav.Raycast(new Vector3(-1, 0, -1), new Vector3(1, 0, 1), out _));     // across the turned wall
        // This line passes through x = 0.6, z = 0.6, inside the pillar's axis-aligned bounds of
        // about 0.78 each way, so it is clear only if the grid follows the turned shape.
        Assert.False(nav.Raycast(new Vector3(-1, 0, 2.2f), new Vector3(2.2f, 0, -1), out _)); // alongside it, 0.85 away
    }

    [Fact]
    public void Without_a_surface_in_the_scene_agents_stand_still_and_queries_fail()
    {
        NavAgent? agent = null;
        using var t = new TestEngine();
        // The floor and walls are here but no NavSurface, so nothing builds a grid; the Scene
        // helper would have added one.
        t.Engine.Scenes.Register("Bare", 0, s =>
        {
            Solids(s, NavFixtures.RoomWithWall());
            agent = s.Create("Walker", new Vector3(-3, 0, -2)).AddComponent(new NavAgent());
        });
        t.Engine.Start("Bare");

        // The destination is accepted even with no grid; the failure shows only in the path state,
        // checked after a second of frames.
        Assert.True(agent!.SetDestination(new Vector3(3, 0, -2)));
        t.Seconds(1f);

        Assert.Equal(new Vector3(-3, 0, -2), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.PathStatus);
        Assert.False(t.Engine.Navigation.SamplePosition(Vector3.Zero, 10f, out _));
    }

    [Fact]
    public void Leaving_the_scene_takes_its_grid_out_of_use()
    {
        using var t = Scene(s => Solids(s, NavFixtures.RoomWithWall()));
        t.Engine.Scenes.Register("Empty", 1, _ => { });
        Assert.NotNull(t.Engine.Navigation.Grid);

        t.Engine.Scenes.LoadScene("Empty");
        // The grid is checked only after these frames have carried the change of scene through.
        t.Frames(2);

        Assert.Null(t.Engine.Navigation.Grid);
    }
}
