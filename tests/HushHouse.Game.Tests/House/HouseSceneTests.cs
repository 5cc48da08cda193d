/*
 * Runs the "GamePlay" scene without a display and compares what the engine holds with the layout
 * geometry it was built from. Each test starts its own game, runs two frames before asking
 * anything, and disposes of it at the end. Positions expected come from the static geometry; the
 * answers come from object lookup, physics rays and the navigation grid.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using HushHouse.Game.Scenes;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.House;

/// <summary>The "GamePlay" scene built headless: the house's colliders, places and walkable area as the game sees them.</summary>
public class HouseSceneTests
{
    private static readonly HouseGeometry House = HouseLayoutData.Geometry;
    /// <summary>
    /// Limits the rays to the world layer, so characters or items on other layers cannot be hit in
    /// place of the house.
    /// </summary>
    private static readonly LayerMask World = LayerMask.Of(GameLayers.World);

    [Fact]
    public void A_ray_down_from_every_way_point_meets_the_floor_and_every_door_has_its_place()
    {
        using var game = new TestGame(SceneNames.GamePlay);
        game.Frames(2);
        var engine = game.Engine;

        foreach (var wp in House.WayPoints)
        {
            var marker = engine.Objects.FindByName(wp.Name);
            Assert.NotNull(marker);
            // Starting one metre up, a marker lying on the floor gives a hit at distance 1.0.
            var from = marker.Transform.Position + Vector3.UnitY;
            Assert.True(engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 3f, World), $"no floor under {wp.Name}");
            Assert.InRange(hit.Distance, 0.9f, 1.0f + 2f);
            // The distance alone would allow a floor well below the marker; this ties the hit to
            // the layout's height.
            Assert.Equal(wp.Position.Y, hit.Point.Y, 2);
        }

        foreach (var door in House.Doors)
        {
            var place = engine.Objects.FindByName(HouseMarkers.DoorPlace(door.Name));
            Assert.NotNull(place);
            Assert.True(Vector3.Distance(door.Hinge, place.Transform.Position) < 1e-3f, $"{place.Name} is not on its hinge");
            // Above 0.999 means within about 2.6 degrees of the doorway's facing.
            Assert.True(Vector3.Dot(place.Transform.Forward, door.Facing) > 0.999f, $"{place.Name} does not face through its doorway");
        }

        foreach (var chest in House.HidingPlaces.Where(h => h.Type == HidePlaceType.chest))
        {
            // The lid must be a direct child of the chest, and two children of that name make the
            // lookup throw.
            var lid = engine.Objects.FindByName(chest.Furniture)!.Transform.Children.SingleOrDefault(c => c.GameObject.Name == "Lid");
            Assert.NotNull(lid);
            var drawn = new List<MeshRenderer>();
            lid.GameObject.GetComponentsInChildren(drawn);
            Assert.NotEmpty(drawn);
            // The lid is an object of its own that can turn about its hinge, so none of its meshes
            // may be marked static.
            Assert.All(drawn, r => Assert.False(r.Static));
        }

        for (var level = 1; level <= HouseMarkers.LevelCount; level++)
        {
            // Holders of levels not being played are inactive, so the search must include inactive
            // objects.
            var holder = engine.Objects.FindByName(HouseMarkers.LevelHolder(level), includeInactive: true);
            Assert.NotNull(holder);
            // The level being played (the first, with no "Level" stored) switches its own holder on.
            Assert.Equal(level == 1, holder.ActiveSelf);
        }
    }

    [Fact]
    public void Walls_stop_rays_and_the_long_view_from_the_front_door_runs_down_the_corridor()
    {
        using var game = new TestGame(SceneNames.GamePlay);
        game.Frames(2);
        var physics = game.Engine.Physics;
        // Rays start at eye height, 1.6 above the feet.
        var start = House.Marker(HouseMarkers.PlayerStart(1)).Position + new Vector3(0, 1.6f, 0);

        Assert.True(physics.Raycast(start, Vector3.UnitX * -1f, out var west, 10f, World));
        Assert.InRange(west.Distance, 0.6f, 1.0f);
        Assert.True(physics.Raycast(start, Vector3.UnitZ, out var north, 30f, World));
        Assert.True(north.Distance > 12f, $"the view north ends after {north.Distance} m at {north.Collider.GameObject.Name}");
        // The ray must end before the corridor's far edge, which shows that a wall stopped it
        // inside the house.
        Assert.True(north.Point.Z < House.Room("Corridor").Z1, "the view north leaves the house");
    }

    [Fact]
    public void The_resident_can_walk_from_its_spawn_to_every_way_point_and_every_level_start()
    {
        using var game = new TestGame(SceneNames.GamePlay);
        game.Frames(2);
        var nav = game.Engine.Navigation;
        Assert.NotNull(nav.Grid);
        var spawn = House.Marker(HouseMarkers.EnemySpawn).Position;
        var corners = new List<Vector3>();
        // Way points and level starts share one list, so both get the same path check from the
        // spawn.
        var targets = House.WayPoints.Concat(Enumerable.Range(1, HouseMarkers.LevelCount).Select(l => House.Marker(HouseMarkers.EnemyStart(l))));
        foreach (var target in targets)
        {
            var status = nav.CalculatePath(spawn, target.Position, corners);
            // Only a complete path passes; one that ends short of its target is a failure.
            Assert.True(status == NavPathStatus.Complete, $"no walk from {HouseMarkers.EnemySpawn} to {target.Name}: {status}");
        }
        // Nothing stands on furniture tops or in the crawlway: the house is one walkable area.
        Assert.False(nav.SamplePosition(House.Marker(HouseMarkers.LowPassage).Position, 0.5f, out _));
    }
}
