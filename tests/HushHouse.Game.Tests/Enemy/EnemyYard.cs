using System.Numerics;
using System.Text.Json;
using HushHouse.Engine;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;
using HushHouse.Game.Tests.Support;
using HushHouse.Game.World;
using HushHouse.Game.World.Models;
using HushHouse.Game.World.Placement;

namespace HushHouse.Game.Tests.Resident;

/// <summary>
/// A flat yard around a stealth level rig, laid out for the resident's rules:
/// - a wall 3 m high across x = -3..3 at z = 5..5.5;
/// - a block 0.7 m high across x = -7..-5 at z = 2.8..3.2 (low enough to see over from a head, not from the feet);
/// - a wall along x = 14 with three doorways (1 m wide, centred at z = -6, 0 and 6) holding a plain door, a
///   key-locked door and a door nailed shut with two planks on its west side;
/// - four way points, "WP_Yard_1" to "WP_Yard_4", at (±6, 0, -12) and (±6, 0, -18).
/// The player starts at the origin facing +z, the resident at (0, 0, -10) facing away (-z).
/// </summary>
public static class EnemyYard
{
    public const string Name = "EnemyYard";
    public const float DoorWallX = 14f;
    public static readonly float[] DoorZ = [-6f, 0f, 6f];
    public const string PlainDoor = "YardDoorPlain";
    public const string LockedDoor = "YardDoorLocked";
    public const string PlankedDoor = "YardDoorPlanked";

    public static void Register(TestGame game) => Yard.Register(game, Name, Build);

    public static void Build(Scene scene)
    {
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        Box(scene, "WallAhead", new Vector3(0, 1.5f, 5.25f), new Vector3(6, 3, 0.5f));
        Box(scene, "LowBlock", new Vector3(-6, 0.35f, 3f), new Vector3(2, 0.7f, 0.4f));

        // The door wall: solid between and beyond the three doorways.
        var edges = new[] { -30f, DoorZ[0] - 0.5f, DoorZ[0] + 0.5f, DoorZ[1] - 0.5f, DoorZ[1] + 0.5f, DoorZ[2] - 0.5f, DoorZ[2] + 0.5f, 30f };
        for (var i = 0; i < edges.Length; i += 2)
        {
            var z0 = edges[i];
            var z1 = edges[i + 1];
            Box(scene, "DoorWall" + i, new Vector3(DoorWallX, 1.5f, (z0 + z1) * 0.5f), new Vector3(0.2f, 3f, z1 - z0));
        }
        Box(scene, "DoorLintels", new Vector3(DoorWallX, 2.6f, 0), new Vector3(0.2f, 0.8f, 60f));
        var placed = new DoorPlacement.Placed();
        Hang(scene, PlainDoor, DoorZ[0], null, placed);
        Hang(scene, LockedDoor, DoorZ[1], new DoorPlan(LockedDoor, Locked: true), placed);
        // Side 1 of these doors faces west (-x), where the resident comes from.
        Hang(scene, PlankedDoor, DoorZ[2], new DoorPlan(PlankedDoor, Planks: 2, Side: 1), placed);

        scene.Create("WP_Yard_1", new Vector3(-6, 0, -12));
        scene.Create("WP_Yard_2", new Vector3(6, 0, -12));
        scene.Create("WP_Yard_3", new Vector3(-6, 0, -18));
        scene.Create("WP_Yard_4", new Vector3(6, 0, -18));
        // The resident faces away from the player, so the level opens with it unaware.
        Yard.Rig(scene, new Vector3(0, 0.9f, 0), new Vector3(0, 0, -10), enemyYaw: 180f);
    }

    private static void Hang(Scene scene, string name, float z, DoorPlan? plan, DoorPlacement.Placed placed) =>
        // Yaw -90: the leaf runs from the hinge along +z and its back (side 0) faces +x.
        DoorPlacement.Hang(scene, new DoorHanging(name, new Vector3(DoorWallX, 0, z - 0.5f), -90f, 1f, 2.2f, true), plan, placed);

    private static void Box(Scene scene, string name, Vector3 centre, Vector3 size) => Yard.Box(scene, name, centre, size);
}

/// <summary>The yard running headless, with the level's banner over, the player free and the resident out.</summary>
public sealed class EnemyYardGame : IDisposable
{
    public EnemyYardGame(int seed = 1)
    {
        // Offline: the yard is about the resident, and a pause's test interstitial would hold its time.
        Game = new TestGame(seed: seed, offline: true);
        EnemyYard.Register(Game);
        Run($"scene {EnemyYard.Name}; wait 3.2");
        // The yard has no mission briefing to wake the resident: do what its start control does.
        Engine.Objects.FindByName("Enemy", includeInactive: true)!.SetActive(true);
        Run("frames 2");
    }

    public TestGame Game { get; }
    public GameEngine Engine => Game.Engine;
    public HushHouse.Game.Enemy.Enemy Enemy => Engine.Objects.FindFirst<HushHouse.Game.Enemy.Enemy>(includeInactive: true)!;
    public NavAgent Agent => Enemy.agent!;

    /// <summary>Runs console lines; fails the test when one fails.</summary>
    public void Run(string script) => Assert.Equal(0, Game.Run(script));

    /// <summary>The resident's members as the console shows them.</summary>
    public JsonElement Inspect(string type = "Enemy")
    {
        Run($"inspect {type}");
        return Game.Output.LastJson.GetProperty("members");
    }

    /// <summary>Puts the resident at a spot on the floor facing a yaw, standing still (speed 0) unless told otherwise.</summary>
    public void PlaceEnemy(Vector3 at, float yaw, bool still = true)
    {
        Run($"call NavAgent.Warp {F(at.X)},{F(at.Y)},{F(at.Z)}");
        Enemy.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        if (still) Run("set NavAgent.Speed 0");
    }

    /// <summary>Puts the player's feet at a spot (the body's centre is 0.85 m up) and lets it settle.</summary>
    public void PlacePlayer(float x, float z, float yaw = 0f)
    {
        Run($"tp {F(x)} 0.9 {F(z)}; face {F(yaw)} 0; frames 3");
    }

    public static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => Game.Dispose();
}
