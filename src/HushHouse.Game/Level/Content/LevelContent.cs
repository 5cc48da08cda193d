using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using HushHouse.Game.World;
using HushHouse.Game.World.Models;
using HushHouse.Game.World.Placement;

namespace HushHouse.Game.Level.Content;

/// <summary>What the levels' content placement found and made, for the level objectives controller.</summary>
public sealed class LevelContentParts
{
    public GameObject?[] Holders = new GameObject?[LevelTable.Count];
    public GameObject?[] PlayerStarts = new GameObject?[LevelTable.Count];
    public GameObject?[] EnemyStarts = new GameObject?[LevelTable.Count];

    /// <summary>The planks to break, in the order the hint leads to them.</summary>
    public List<GameObject> Planks = new();
    public List<Transform> PlankHints = new();

    /// <summary>Hint targets by stage entry (see <see cref="LevelTable.HintPositionIndex"/>).</summary>
    public Transform?[] HintPositions = new Transform?[5];

    public GameObject? FinalTrigger;

    /// <summary>The tools handed over at the start of a level, hidden until then.</summary>
    public GameObject? Hammer, Screwdriver, Key;

    public Puzzle? Puzzle;
    public List<TriggerEvents> Zones = new();
    public List<GameObject> Props = new();
}

/// <summary>
/// Fills each level's holder with what that evening needs besides the tools and the key the world plan
/// lays out: the puzzle box over the first level's hammer, scares, props ready to fall, and in the last level
/// the porch beyond the front door with the exit zone (won by walking into it). Also makes the hint targets
/// and the tool handed over at the level's start. In a scene without the house only the holders, the start
/// places, the planks' hint targets and the handed-over tool are made.
/// </summary>
public static class LevelContent
{
    public const string HandOverName = "StartingTools";
    public const string FinalTriggerName = "FinalTrigger";
    public const string HintsName = "HintTargets";
    public const string LevelsRootName = "Levels";

    /// <summary>The exit zone's size; it lies on the porch, a step beyond the front door.</summary>
    public static readonly Vector3 ExitZoneSize = new(2.2f, 2.4f, 1.0f);

    /// <summary>Places the content of every level; <paramref name="level"/> is the one being played (its starting tool is made).</summary>
    public static LevelContentParts Place(Scene scene, ILevelSession? session, int level)
    {
        var engine = scene.Engine;
        var parts = new LevelContentParts();
        GameObject? levels = null;
        for (var n = 1; n <= LevelTable.Count; n++)
        {
            var i = n - 1;
            parts.Holders[i] = engine.Objects.FindByName(HouseMarkers.LevelHolder(n), includeInactive: true);
            if (parts.Holders[i] is null)
            {
                levels ??= engine.Objects.FindByName(LevelsRootName, includeInactive: true) ?? scene.Create(LevelsRootName);
                parts.Holders[i] = levels.CreateChild(HouseMarkers.LevelHolder(n));
                parts.Holders[i]!.SetActive(false);
            }
            parts.PlayerStarts[i] = engine.Objects.FindByName(HouseMarkers.PlayerStart(n), includeInactive: true);
            parts.EnemyStarts[i] = engine.Objects.FindByName(HouseMarkers.EnemyStart(n), includeInactive: true);
        }

        HandOverTool(scene, parts, level);
        var house = engine.Objects.FindFirst<HouseData>(includeInactive: true)?.Geometry;
        var hints = scene.Create(HintsName);
        FindObjectives(parts);
        FindPlanks(engine, parts, hints);
        if (house is null) return parts;

        if (parts.HintPositions[LevelTable.HintPositionIndex(LevelTable.HintStage.ExitDoor)] is null)
            parts.HintPositions[LevelTable.HintPositionIndex(LevelTable.HintStage.ExitDoor)] = hints.CreateChild("Hint_ExitDoor", LevelContentPlan.ExitHint).Transform;
        PuzzleBoxOverObjective(scene, parts);
        Scares(scene, house, parts);
        KnockProps(scene, house, parts);
        Exit(scene, house, parts, session);
        return parts;
    }

    /// <summary>
    /// The tool the level being played starts with, hidden until the level hands it over and with no off-screen
    /// mark (it goes straight to the hand). Only that one is made: the scene is built anew for every level.
    /// </summary>
    private static void HandOverTool(Scene scene, LevelContentParts parts, int level)
    {
        if (LevelTable.For(level) is not { Tool: not StartingTool.None } setup) return;
        var root = scene.Create(HandOverName, new Vector3(0f, -50f, 0f));
        var at = root.Transform.Position;
        switch (setup.Tool)
        {
            case StartingTool.Hammer: parts.Hammer = Hidden(ItemModels.Hammer(scene, at, 0f, root).GameObject); break;
            case StartingTool.Screwdriver: parts.Screwdriver = Hidden(ItemModels.Screwdriver(scene, at, 0f, root).GameObject); break;
            case StartingTool.Key: parts.Key = Hidden(ItemModels.Key(scene, at, 0f, root).GameObject); break;
        }

        static GameObject Hidden(GameObject tool)
        {
            if (tool.GetComponent<OffscreenTarget>() is { } mark) mark.Enabled = false;
            if (tool.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            tool.SetActive(false);
            return tool;
        }
    }

    /// <summary>The things to find, each in the holder of the level it is found in: they are the hint targets.</summary>
    private static void FindObjectives(LevelContentParts parts)
    {
        (int Level, int ItemId, LevelTable.HintStage Stage)[] wanted =
        [
            (1, ItemIds.Hammer, LevelTable.HintStage.Hammer),
            (3, ItemIds.Screwdriver, LevelTable.HintStage.Screwdriver),
            (4, ItemIds.Key, LevelTable.HintStage.Key),
        ];
        var items = new List<Item>();
        foreach (var (level, id, stage) in wanted)
        {
            items.Clear();
            parts.Holders[level - 1]?.GetComponentsInChildren(items, includeInactive: true);
            foreach (var item in items)
                if (item.itemID == id)
                {
                    parts.HintPositions[LevelTable.HintPositionIndex(stage)] = item.Transform;
                    break;
                }
        }
    }

    /// <summary>
    /// The planks, door by door in the plan's order (then by name), each with a hint target on the side it is
    /// broken from. The planks' marks belong to the second level and go into its holder.
    /// </summary>
    private static void FindPlanks(Engine.GameEngine engine, LevelContentParts parts, GameObject hints)
    {
        var locks = new List<World.Lock>();
        engine.Objects.FindAll(locks, includeInactive: true);
        locks.RemoveAll(static l => !l.playItemAnim);
        locks.Sort(static (a, b) =>
        {
            var byDoor = DoorRank(a).CompareTo(DoorRank(b));
            return byDoor != 0 ? byDoor : string.CompareOrdinal(a.Name, b.Name);
        });
        foreach (var plank in locks)
        {
            parts.Planks.Add(plank.GameObject);
            var at = plank.Transform.Position;
            if (plank.door is { } door)
            {
                // A step out from the door on the plank's side, at the floor under the plank.
                var across = Vector3.Dot(at - door.Transform.Position, door.Transform.Forward) >= 0f ? door.Transform.Forward : -door.Transform.Forward;
                at = new Vector3(at.X, door.Transform.Position.Y, at.Z) + across * 0.6f;
            }
            parts.PlankHints.Add(hints.CreateChild("PlankHint_" + plank.Name, at).Transform);
        }
        if (engine.Objects.FindByName(DoorPlacement.IndicatorsName, includeInactive: true) is { } marks && parts.Holders[1] is { } second)
            marks.Transform.SetParent(second.Transform, keepWorldPosition: true);
    }

    private static int DoorRank(World.Lock plank)
    {
        var name = plank.door?.Name ?? plank.Name;
        for (var i = 0; i < LevelContentPlan.PlankOrder.Length; i++)
            if (name.Contains(LevelContentPlan.PlankOrder[i], StringComparison.Ordinal)) return i;
        return LevelContentPlan.PlankOrder.Length;
    }

    /// <summary>The first level's hammer lies under a puzzle box: solve the lid to get at it.</summary>
    private static void PuzzleBoxOverObjective(Scene scene, LevelContentParts parts)
    {
        var holder = parts.Holders[LevelContentPlan.PuzzleBoxLevel - 1];
        var target = parts.HintPositions[LevelTable.HintPositionIndex(LevelTable.HintStage.Hammer)];
        if (holder is null || target is null) return;
        // The box is centred on the item's collider and rests where the item rests.
        var item = target.GameObject;
        var centre = item.GetComponent<BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position;
        var baseAt = new Vector3(centre.X, item.Transform.Position.Y - 0.01f, centre.Z);
        parts.Puzzle = PuzzleBox.Build(scene, "PuzzleBox", baseAt, 0f, holder);
    }

    private static void Scares(Scene scene, HouseGeometry house, LevelContentParts parts)
    {
        foreach (var s in LevelContentPlan.Scares)
        {
            if (!house.TryGetRoom(s.Room, out var room) || parts.Holders[s.Level - 1] is not { } holder) continue;
            var lift = new Vector3(0f, room.Level, 0f);
            var figure = s.FigureAt is { } f ? f + lift : (Vector3?)null;
            var sounds = LevelProps.Scare(scene, s, s.ZoneCentre + lift, s.SoundAt + lift, figure, holder);
            parts.Zones.Add(sounds.GameObject.Transform.Parent!.GameObject.GetComponent<TriggerEvents>()!);
        }
    }

    private static void KnockProps(Scene scene, HouseGeometry house, LevelContentParts parts)
    {
        foreach (var p in LevelContentPlan.Props)
        {
            if (!house.TryGetRoom(p.Room, out var room) || parts.Holders[p.Level - 1] is not { } holder) continue;
            var top = DoorPlacement.SurfaceTop(house, room, p.X, p.Z);
            var prop = LevelProps.Prop(scene, p, new Vector3(p.X, top + 0.002f, p.Z), holder);
            var zone = LevelProps.Zone(scene, p.Name + "Zone", p.ZoneCentre + new Vector3(0f, room.Level, 0f), p.ZoneSize, holder);
            zone.interactEvent.AddCall(prop.GetComponent<KnockOver>()!, nameof(KnockOver.Knock));
            parts.Props.Add(prop);
            parts.Zones.Add(zone);
        }
    }

    /// <summary>
    /// Beyond the front door: a porch to stand on and the exit zone, which wins the game. The zone carries the
    /// exit's off-screen mark, off until the last level switches it on.
    /// </summary>
    private static void Exit(Scene scene, HouseGeometry house, LevelContentParts parts, ILevelSession? session)
    {
        var holder = parts.Holders[LevelTable.Count - 1];
        Doorway? door = null;
        foreach (var d in house.Doorways)
            if (d.Name == LevelContentPlan.ExitDoor) door = d;
        if (holder is null || door is null) return;

        var outward = door.RoomB is null ? door.Facing : -door.Facing;
        var porchCentre = door.Centre + outward * 1.3f;
        var porch = scene.Create("Porch", porchCentre - new Vector3(0f, 0.075f, 0f));
        porch.Transform.SetParent(holder.Transform, keepWorldPosition: true);
        porch.Layer = GameLayers.World;
        var yaw = door.Yaw;
        porch.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        porch.Transform.LocalScale = new Vector3(3.2f, 0.15f, 2.2f);
        porch.AddComponent(new MeshRenderer { Primitive = PrimitiveType.Cube, Material = scene.Engine.Graphics.Materials.Load("House/Flagstone") ?? PropMaterials.DarkIron });
        porch.AddComponent(new BoxCollider());

        var zone = LevelProps.Zone(scene, FinalTriggerName, porchCentre + outward * 0.2f + new Vector3(0f, ExitZoneSize.Y * 0.5f, 0f), ExitZoneSize, holder);
        zone.GameObject.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var mark = zone.GameObject.AddComponent(new OffscreenTarget { Offset = new Vector3(0f, -0.4f, 0f) });
        mark.Enabled = false;
        if (session is Component target) zone.interactEvent.AddCall(target, nameof(ILevelSession.GameWin));
        parts.FinalTrigger = zone.GameObject;
        parts.Zones.Add(zone);
    }
}
