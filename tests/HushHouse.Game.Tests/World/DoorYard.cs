using System.Numerics;
using System.Text.Json;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;
using HushHouse.Game.Tests.Support;
using HushHouse.Game.World;
using HushHouse.Game.World.Models;
using HushHouse.Game.World.Placement;
using Lock = HushHouse.Game.World.Lock;

namespace HushHouse.Game.Tests.World;

/// <summary>
/// A yard for the world's interaction: the player starts at the origin facing +z; a wall along z = 3 has five
/// doorways, each with a door whose back (side 0) faces the player: planked three times at x = -12, planked
/// twice (with a rigid body) at x = -6, plain at x = 0, key-locked at x = 6, padlocked at x = 12 (the padlock
/// swings it open). Tools lie on pedestals at z = -3; odd test objects stand at z = -8.
/// </summary>
public static class DoorYard
{
    public const string Name = "DoorYard";
    public const string WithObjectives = "DoorYardObjectives";
    public const float WallZ = 3f;

    public const int ThreePlanks = 0, TwoPlanks = 1, Plain = 2, Locked = 3, Padlocked = 4;
    public static readonly float[] DoorX = [-12f, -6f, 0f, 6f, 12f];

    public static readonly Vector3 HammerSpot = new(-3f, 0.8f, -3f);
    public static readonly Vector3 KeySpot = new(0f, 0.8f, -3f);
    public static readonly Vector3 ScrewdriverSpot = new(3f, 0.8f, -3f);
    public static readonly Vector3 SecondHammerSpot = new(6f, 0.8f, -3f);

    public static void Register(TestGame game)
    {
        Yard.Register(game, Name, s => Build(s, objectives: false), withAdLayer: false);
        Yard.Register(game, WithObjectives, s => Build(s, objectives: true), withAdLayer: false);
    }

    public static TestGame Start(bool objectives = false, int level = 0) =>
        Yard.Start(Register, $"pref set Level int {level}; scene {(objectives ? WithObjectives : Name)}; wait 3.5");

    private static void Build(Scene scene, bool objectives)
    {
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), tagged: false);
        // The wall with its five doorways (1 m wide, 2.2 m high).
        var edges = new List<float> { -20f };
        foreach (var x in DoorX) { edges.Add(x - 0.5f); edges.Add(x + 0.5f); }
        edges.Add(20f);
        for (var i = 0; i + 1 < edges.Count; i += 2)
            Box(scene, "Wall" + i, new Vector3((edges[i] + edges[i + 1]) * 0.5f, 1.5f, WallZ), new Vector3(edges[i + 1] - edges[i], 3f, 0.2f), tagged: false);
        foreach (var x in DoorX)
            Box(scene, "Lintel" + x, new Vector3(x, 2.6f, WallZ), new Vector3(1f, 0.8f, 0.2f), tagged: false);

        Yard.Rig(scene, new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, -20));
        var reach = scene.Engine.Objects.FindFirst<Interact>(includeInactive: true)!;

        var placed = new DoorPlacement.Placed();
        DoorPlan?[] plans =
        [
            new DoorPlan("D0", Planks: 3),
            new DoorPlan("D1", Planks: 2),
            null,
            new DoorPlan("D2", Locked: true),
            new DoorPlan("D3", Padlock: true, PadlockOpensDoor: true),
        ];
        for (var i = 0; i < DoorX.Length; i++)
        {
            var hanging = new DoorHanging("YardDoor" + i, new Vector3(DoorX[i] - 0.5f, 0f, WallZ), 0f, 1f, 2.2f, LeafAlongPlusX: true);
            var door = DoorPlacement.Hang(scene, hanging, plans[i], placed);
            if (i == TwoPlanks) door.GameObject.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        }
        DoorPlacement.Finish(scene, placed, reach);

        foreach (var spot in new[] { HammerSpot, KeySpot, ScrewdriverSpot, SecondHammerSpot })
            Box(scene, "Pedestal" + spot.X, new Vector3(spot.X, spot.Y * 0.5f, spot.Z), new Vector3(0.6f, spot.Y, 0.6f), tagged: false);
        ItemModels.Hammer(scene, HammerSpot + new Vector3(0, 0.02f, -0.15f), 0f);
        ItemModels.Key(scene, KeySpot + new Vector3(0, 0.02f, -0.08f), 0f);
        ItemModels.Screwdriver(scene, ScrewdriverSpot + new Vector3(0, 0.02f, -0.14f), 0f);
        ItemModels.Hammer(scene, SecondHammerSpot + new Vector3(0, 0.02f, -0.15f), 0f).GameObject.Name = "SecondHammer";

        // Dispatch order: calls beat items, items beat locks, locks beat door sides.
        var counter = Box(scene, "CallAndItem", new Vector3(-4, 1.5f, -8), new Vector3(0.5f, 0.5f, 0.5f), tagged: true);
        var calls = counter.AddComponent(new CallCounter());
        counter.AddComponent(new InteractCallEvent()).interactEvent.AddCall(calls, nameof(CallCounter.Hit));
        counter.AddComponent(new Item { itemID = 7 });
        var itemAndLock = Box(scene, "ItemAndLock", new Vector3(-2, 1.5f, -8), new Vector3(0.5f, 0.5f, 0.5f), tagged: true);
        itemAndLock.AddComponent(new Rigidbody { IsKinematic = true });
        itemAndLock.AddComponent(new Item { itemID = ItemIds.Screwdriver });
        itemAndLock.AddComponent(new Lock { needItem = ItemIds.None });
        var lockAndSide = Box(scene, "LockAndSide", new Vector3(0, 1.5f, -8), new Vector3(0.5f, 0.5f, 0.5f), tagged: true);
        lockAndSide.AddComponent(new Lock { needItem = ItemIds.None });
        lockAndSide.AddComponent(new DoorSiders { genDoor = placed.Doors[Plain] });
        Box(scene, "TaggedOnly", new Vector3(2, 1.5f, -8), new Vector3(0.5f, 0.5f, 0.5f), tagged: true);
        Box(scene, "Hidden", new Vector3(6, 1.5f, -8.5f), new Vector3(0.5f, 0.5f, 0.5f), tagged: true);
        Box(scene, "Blocker", new Vector3(6, 1.5f, -7.6f), new Vector3(0.5f, 0.5f, 0.1f), tagged: false);
        var loose = FasteningModels.Padlock(scene, "LoosePadlock", null, new Vector3(9, 1.5f, -8), 0f, removeAfterOpen: false);
        _ = loose;

        if (objectives) scene.Create("Objectives").AddComponent(new StandInObjectives());
    }

    private static GameObject Box(Scene scene, string name, Vector3 centre, Vector3 size, bool tagged) =>
        Yard.Box(scene, name, centre, size, interactable: tagged);

    // ---- driving the player ----

    public static JsonElement Inspect(TestGame game, string spec)
    {
        Assert.Equal(0, game.Run("inspect " + spec));
        return game.Output.LastJson.GetProperty("members");
    }

    /// <summary>Stands the player at (x, z) on the floor at <paramref name="floor"/> and turns the view onto <paramref name="target"/>.</summary>
    public static void AimAt(TestGame game, float x, float z, Vector3 target, float floor = 0f)
    {
        Assert.Equal(0, game.Run(FormattableString.Invariant($"tp {x} {floor + 1f} {z}; wait 0.2")));
        Assert.Equal(0, game.Run("inspect Interact"));
        var eye = game.Output.LastJson.GetProperty("position").EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();
        var d = target - new Vector3(eye[0], eye[1], eye[2]);
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        Assert.Equal(0, game.Run(FormattableString.Invariant($"face {yaw} {pitch}; frames 2")));
    }

    /// <summary>From 1.4 m before the wall on side 0's room (or side 1's), looks at the middle of the door's leaf, wherever it stands.</summary>
    public static void FaceDoor(TestGame game, int door, int side)
    {
        var x = DoorX[door];
        var z = side == 0 ? WallZ - 1.4f : WallZ + 1.4f;
        var leaf = Leaf(game, door).Position;
        AimAt(game, x + 0.3f, z, leaf with { Y = 1.5f });
    }

    /// <summary>One face of a door's leaf; its position is the middle of the leaf.</summary>
    public static Transform Leaf(TestGame game, int door) =>
        game.Engine.Objects.FindByName("YardDoor" + door)!.Transform.Find(DoorClips.HingePath)!.Find("Side0")!;

    public static void Press(TestGame game) => Assert.Equal(0, game.Run("press Interact; frames 1"));

    public static void PickUp(TestGame game, string objectName)
    {
        var item = game.Engine.Objects.FindByName(objectName)!;
        var p = item.Transform.Position;
        AimAt(game, p.X, p.Z - 0.9f, p + new Vector3(0, 0.02f, 0.1f));
        Press(game);
    }

    public static int DoorIndex(TestGame game, int yardDoor)
    {
        var all = HushHouse.Engine.Console.ObjectInspector.All(game.Engine, nameof(Door));
        return all.FindIndex(c => c.GameObject.Name == "YardDoor" + yardDoor);
    }

    public static JsonElement Door(TestGame game, int yardDoor) => Inspect(game, $"Door#{DoorIndex(game, yardDoor)}");
}

/// <summary>Counts the calls a scene reaction makes to it.</summary>
public sealed class CallCounter : Component
{
    public int count;

    public void Hit() => count++;
}

/// <summary>What the level objectives controller offers the world, with a mission label, a menu and a hint path to watch.</summary>
public sealed class StandInObjectives : Component, ILevelObjectives
{
    public Label? missionStatement { get; private set; }
    public GameObject? levelUpMenu { get; private set; }
    public GameObject? hintPath { get; private set; }
    public int lastPlankHint = -1;

    protected override void Awake()
    {
        LevelObjectives.instance = this;
        var canvas = UiBuilder.Canvas(GameObject.Scene, "ObjectivesCanvas");
        missionStatement = UiBuilder.Label(canvas, "MissionStatement", UiRect.Stretch(), "", 30f, HushHouse.Engine.Rendering.Color.White);
        missionStatement.GameObject.SetActive(false);
        levelUpMenu = UiBuilder.Panel(canvas, "LevelUpMenu", UiRect.Stretch());
        levelUpMenu.SetActive(false);
        hintPath = GameObject.Scene.Create("HintPath");
    }

    protected override void OnDestroy()
    {
        if (LevelObjectives.instance == this) LevelObjectives.instance = null;
    }

    public void UpdatePlankHint(int brokenCount) => lastPlankHint = brokenCount;

    /// <summary>Like the real controller: the stored level, 1 when absent, within the five levels.</summary>
    public int LevelNumber => Math.Clamp(HushHouse.Game.Core.PrefKeys.Level.Read(Engine.Prefs, 1), 1, 5);

    public string MissionText => missionStatement?.Text ?? "";
    public bool MissionShown => missionStatement is { GameObject.ActiveSelf: true };
    public bool MenuShown => levelUpMenu is { ActiveSelf: true };
    public bool HintShown => hintPath is { ActiveSelf: true };
}
