using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Scenes;
using HushHouse.Game.House;
using HushHouse.Game.World.Models;

namespace HushHouse.Game.World.Placement;

/// <summary>
/// Hangs a door in every door place of the house ("DoorPlace_&lt;doorway&gt;"), fastens the ones the plan
/// fastens, and lays out the tools and the key. Sizes and hinge sides come from the house plan's doorway of
/// the same name; a door place the plan does not know gets a door of the usual size turned as the place is.
/// </summary>
public static class DoorPlacement
{
    public const string PlacePrefix = "DoorPlace_";
    public const string IndicatorsName = "PlankIndicators";
    public const string LooseItemsName = "WorldItems";
    public const float FallbackWidth = 0.9f;
    public const float FallbackHeight = 2.1f;

    /// <summary>Planks sit just proud of the door frame's casing, in two layers so one falls past the next.</summary>
    public const float PlankStandOff = 0.14f;
    public const float PlankLayerStep = 0.05f;
    public const float PlankOverhang = 0.16f;

    /// <summary>What was placed, for the caller to wire.</summary>
    public sealed class Placed
    {
        public List<Door> Doors { get; } = new();
        public List<Lock> Locks { get; } = new();
        public List<Item> Items { get; } = new();

        /// <summary>The door a padlock swings open when it is undone, if the plan has one.</summary>
        public Door? PadlockDoor { get; set; }

        public GameObject? Indicators { get; set; }
    }

    /// <summary>
    /// Places everything in <paramref name="scene"/> (doors in the order of their places' names) and, when
    /// <paramref name="reach"/> is given, hands it the padlock's door and the plank markers.
    /// </summary>
    public static Placed Place(Scene scene, Interact? reach, HouseGeometry? geometry = null)
    {
        var placed = new Placed();
        var places = new List<GameObject>();
        foreach (var go in scene.Engine.Objects.Objects)
            if (!go.IsDestroyed && go.Scene == scene && go.Name.StartsWith(PlacePrefix, StringComparison.Ordinal)) places.Add(go);
        if (places.Count == 0) return placed;
        places.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        geometry ??= HouseLayoutData.Geometry;

        foreach (var place in places)
        {
            var name = place.Name[PlacePrefix.Length..];
            var plan = HouseWorldPlan.For(name);
            Hang(scene, Hanging(name, place, geometry), plan, placed, place.Transform);
        }

        PlaceItems(scene, geometry, placed);
        Finish(scene, placed, reach);
        return placed;
    }

    /// <summary>Marks every plank for the indicator and hands the interaction the padlock's door and the markers.</summary>
    public static void Finish(Scene scene, Placed placed, Interact? reach)
    {
        if (placed.Locks.Exists(static l => l.playItemAnim))
        {
            var markers = scene.Create(IndicatorsName);
            foreach (var l in placed.Locks)
                if (l.playItemAnim) markers.CreateChild(l.Name + "Marker").Transform.Position = l.Transform.Position;
            foreach (var child in markers.Transform.Children) child.GameObject.AddComponent(new OffscreenMarker());
            placed.Indicators = markers;
        }
        if (reach is null) return;
        reach.door ??= placed.PadlockDoor;
        reach.Indicators ??= placed.Indicators;
    }

    /// <summary>Hangs one door and puts on it what its plan says (nothing more when there is no plan).</summary>
    public static Door Hang(Scene scene, DoorHanging hanging, DoorPlan? plan, Placed placed, Transform? parent = null)
    {
        var door = DoorModel.Build(scene, hanging, parent);
        placed.Doors.Add(door);
        if (plan is null) return door;
        door.locked = plan.Locked;
        door.keyID = plan.KeyId;
        Fasten(scene, door, hanging, plan, placed);
        return door;
    }

    private static DoorHanging Hanging(string name, GameObject place, HouseGeometry geometry)
    {
        var front = name == FrontDoor(geometry);
        foreach (var d in geometry.Doorways)
        {
            if (d.Name != name) continue;
            var alongPlusX = Vector3.Dot(d.Centre - d.Hinge, d.Along) > 0f;
            return new DoorHanging(name, d.Hinge, d.Yaw, d.Width, d.Height, alongPlusX, front);
        }
        return new DoorHanging(name, place.Transform.Position, place.Transform.EulerAngles.Y, FallbackWidth, FallbackHeight, true, front);
    }

    /// <summary>The doorway that leads outside.</summary>
    private static string? FrontDoor(HouseGeometry geometry)
    {
        foreach (var d in geometry.Doorways)
            if (d.HasDoor && d.RoomB is null) return d.Name;
        return null;
    }

    private static void Fasten(Scene scene, Door door, DoorHanging h, DoorPlan plan, Placed placed)
    {
        var holder = door.Transform.Parent;
        var sideSign = plan.Side == 0 ? -1f : 1f;
        var yaw = h.Yaw + (plan.Side == 0 ? 0f : 180f);
        var middle = h.LeafAlongPlusX ? h.Width * 0.5f : -h.Width * 0.5f;
        for (var i = 0; i < plan.Planks; i++)
        {
            // Evenly up the doorway, alternately tilted like boards nailed in a hurry.
            var y = plan.Planks == 1 ? 1.1f : 0.55f + i * (1.15f / (plan.Planks - 1));
            var z = sideSign * (PlankStandOff + (i % 2) * PlankLayerStep);
            var local = new Vector3(middle, y, z);
            var tilt = (i % 2 == 0 ? 1f : -1f) * (3.5f + i);
            var name = h.Name + "_Plank" + (i + 1).ToString(CultureInfo.InvariantCulture);
            placed.Locks.Add(FasteningModels.Plank(scene, name, door, door.Transform.TransformPoint(local), yaw, h.Width + PlankOverhang * 2f, tilt, holder));
        }
        door.locksCount += plan.Planks;

        if (plan.Padlock)
        {
            var local = DoorModel.OnFace(h, 0.07f, 1.05f, plan.Side, 0.03f);
            var padlock = FasteningModels.Padlock(scene, h.Name + "_Padlock", door, door.Transform.TransformPoint(local), yaw, plan.PadlockOpensDoor, holder);
            placed.Locks.Add(padlock);
            door.locksCount += 1;
            if (plan.PadlockOpensDoor) placed.PadlockDoor = door;
        }
    }

    private static void PlaceItems(Scene scene, HouseGeometry geometry, Placed placed)
    {
        GameObject? loose = null;
        foreach (var spot in HouseWorldPlan.Items)
        {
            if (!geometry.TryGetRoom(spot.Room, out var room)) continue;
            var holder = scene.Engine.Objects.FindByName(HouseMarkers.LevelHolder(spot.Level), includeInactive: true)
                ?? (loose ??= scene.Create(LooseItemsName));
            var at = new Vector3(spot.X, SurfaceTop(geometry, room, spot.X, spot.Z) + 0.01f, spot.Z);
            var item = spot.ItemId switch
            {
                Core.ItemIds.Hammer => ItemModels.Hammer(scene, at, spot.Yaw, holder),
                Core.ItemIds.Screwdriver => ItemModels.Screwdriver(scene, at, spot.Yaw, holder),
                _ => ItemModels.Key(scene, at, spot.Yaw, holder),
            };
            placed.Items.Add(item);
        }
    }

    /// <summary>The top of the highest solid under a point of a room's floor (the floor itself when nothing stands there).</summary>
    public static float SurfaceTop(HouseGeometry geometry, RoomInfo room, float x, float z)
    {
        var top = room.Level;
        foreach (var c in geometry.Colliders)
        {
            if (x < c.Min.X || x > c.Max.X || z < c.Min.Z || z > c.Max.Z) continue;
            if (c.Max.Y <= top || c.Max.Y > room.Level + room.Height - 0.3f) continue;
            top = c.Max.Y;
        }
        return top;
    }
}
