using System.Numerics;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using PhysicsBounds = HushHouse.Engine.Physics.Bounds;

namespace HushHouse.Game.Scenes;

/// <summary>
/// Builds the house into a scene from its geometry: one object per block (drawn, and solid on
/// <see cref="GameLayers.World"/> unless it is trim), furniture from primitives, door frames with a
/// "DoorPlace_DoorNN" object at each hinge, lamps, named markers, the inactive level holders, the
/// walkable area and the night-time look.
/// </summary>
public static class HouseScene
{
    public const string RootName = "House";
    public const string MarkersName = "Markers";
    public const string LevelsName = "Levels";

    /// <summary>The "GamePlay" scene: the house, then the player, the resident and the session around it.</summary>
    public static void BuildGamePlay(Scene scene)
    {
        Build(scene);
        StealthLevelRig.Build(scene);
        HidingPlaceRig.AttachHouse(scene);
    }

    /// <summary>The house alone, from the shipped layout.</summary>
    public static void Build(Scene scene) => Build(scene, HouseLayoutData.Geometry);

    public static GameObject Build(Scene scene, HouseGeometry house)
    {
        var engine = scene.Engine;
        var materials = HouseMaterials.Load(engine.Graphics, house.Materials, engine.Log);
        var root = scene.Create(RootName);
        root.AddComponent(new HouseData { Geometry = house });

        var rooms = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var roomsRoot = root.CreateChild("Rooms");
        foreach (var r in house.Rooms) rooms[r.Name] = roomsRoot.CreateChild(r.Name);

        foreach (var box in house.Boxes) PlanParts.Box(rooms[box.Room], box.Name, box, materials);
        AddDoorways(root, house, materials);
        // The furniture's meshes are plain geometry, made on all cores; the objects are then made in plan order.
        var furniture = new List<(string, string, Mesh)>[house.Furniture.Count];
        Parallel.For(0, furniture.Length, i => furniture[i] = PlanParts.FurnitureMeshes(house.Furniture[i]));
        for (var i = 0; i < furniture.Length; i++) PlanParts.Furniture(rooms[house.Furniture[i].Room], house.Furniture[i], materials, furniture[i]);
        AddLights(root, house);
        AddMarkers(root, house);
        AddLevelHolders(scene);
        AddWalkableArea(root, house);
        AddNightLook(scene);
        return root;
    }

    /// <summary>The walkable area's settings: the resident's body, doors left out so doorways stay open.</summary>
    public static NavBuildSettings WalkableSettings(HouseGeometry house)
    {
        // The top stays below the roof, which is no floor.
        var min = new Vector3(house.Rooms.Min(r => r.X0), house.Rooms.Min(r => r.Level) - 0.5f, house.Rooms.Min(r => r.Z0));
        var max = new Vector3(house.Rooms.Max(r => r.X1), house.Rooms.Max(r => r.Level + r.Height) - 0.1f, house.Rooms.Max(r => r.Z1));
        return new NavBuildSettings
        {
            // Column centres fall on odd multiples of 5 mm, never on a plan coordinate written to two decimals:
            // a column exactly on the face between two stair steps would see both (or neither) and break the flight.
            CellSize = 0.19f,
            AgentRadius = 0.25f,
            AgentHeight = 1.8f,
            MaxClimb = 0.35f,
            IgnoredLayers = LayerMask.Of(GameLayers.Door, GameLayers.Player, GameLayers.Enemy, GameLayers.Interactable),
            Area = new PhysicsBounds(min, max),
            // Bed, table and sofa tops are islands no one walks to; the house itself is one large area.
            MinRegionCells = 100,
        };
    }

    private static void AddDoorways(GameObject root, HouseGeometry house, Dictionary<string, Material> materials)
    {
        var doors = root.CreateChild("Doorways");
        foreach (var d in house.Doorways) PlanParts.Doorway(doors, d, materials);
    }

    private static void AddLights(GameObject root, HouseGeometry house)
    {
        var lights = root.CreateChild("Lights");
        foreach (var l in house.Lights) PlanParts.Lamp(lights, l);
    }

    private static void AddMarkers(GameObject root, HouseGeometry house)
    {
        var markers = root.CreateChild(MarkersName);
        foreach (var m in house.Markers)
        {
            var go = markers.CreateChild(m.Name, m.Position);
            go.Transform.LocalEulerAngles = new Vector3(0, m.Yaw, 0);
        }
    }

    /// <summary>One empty, inactive holder per level; the level being played switches its own on.</summary>
    private static void AddLevelHolders(Scene scene)
    {
        var levels = scene.Create(LevelsName);
        for (var level = 1; level <= HouseMarkers.LevelCount; level++)
            levels.CreateChild(HouseMarkers.LevelHolder(level)).SetActive(false);
    }

    private static void AddWalkableArea(GameObject root, HouseGeometry house) =>
        root.CreateChild("WalkableArea").AddComponent(new NavSurface { Settings = WalkableSettings(house) });

    /// <summary>The night chosen on the sky screen ("SelectedSkyBox"), moonlit when none was chosen.</summary>
    private static void AddNightLook(Scene scene)
    {
        var look = scene.Create("RenderSettings").AddComponent(new RenderSettings { Fog = FogMode.ExponentialSquared, Vignette = 0.6f });
        HouseSkies.Apply(look, HouseSkies.ByIndex(PrefKeys.SelectedSkyBox.Read(scene.Engine.Prefs)));
    }
}
