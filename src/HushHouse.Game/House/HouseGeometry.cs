using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;

namespace HushHouse.Game.House;

/// <summary>
/// The built house as plain data: every solid block, doorway, piece of furniture, lamp and named place.
/// The scene builder draws and collides exactly these, and the tests probe them.
/// </summary>
public sealed class HouseGeometry
{
    private readonly Dictionary<string, RoomInfo> _rooms;
    private readonly Dictionary<string, Marker> _markers;
    private readonly Dictionary<string, Doorway> _doorways;

    internal HouseGeometry(
        HouseSettings settings, IReadOnlyList<RoomInfo> rooms, IReadOnlyList<SolidBox> boxes, IReadOnlyList<Doorway> doorways,
        IReadOnlyList<FurnitureItem> furniture, IReadOnlyList<LampLight> lights, IReadOnlyList<Marker> markers,
        IReadOnlyList<HidingPlace> hidingPlaces, IReadOnlyList<MaterialDef> materials)
    {
        Settings = settings;
        Rooms = rooms;
        Boxes = boxes;
        Doorways = doorways;
        Furniture = furniture;
        Lights = lights;
        Markers = markers;
        HidingPlaces = hidingPlaces;
        Materials = materials;
        _rooms = rooms.ToDictionary(r => r.Name, StringComparer.Ordinal);
        _markers = markers.ToDictionary(m => m.Name, StringComparer.Ordinal);
        _doorways = doorways.ToDictionary(d => d.Name, StringComparer.Ordinal);

        var colliders = new List<ColliderBox>();
        foreach (var b in boxes)
            if ((b.Flags & BoxFlags.Collides) != 0) colliders.Add(new ColliderBox(b.Name, b.Room, b.Min, b.Max, (b.Flags & BoxFlags.Walkable) != 0));
        foreach (var item in furniture)
            foreach (var part in item.Parts)
                if (part.Collides)
                {
                    var (min, max) = item.WorldBounds(part);
                    colliders.Add(new ColliderBox(item.Name + "/" + part.Name, item.Room, min, max, false));
                }
        Colliders = colliders;
    }

    public HouseSettings Settings { get; }
    public IReadOnlyList<RoomInfo> Rooms { get; }
    /// <summary>Walls, floors, ceilings, steps, landings and trim, in world space.</summary>
    public IReadOnlyList<SolidBox> Boxes { get; }
    /// <summary>Every gap between rooms: doorways (with a door to come) and open arches.</summary>
    public IReadOnlyList<Doorway> Doorways { get; }
    public IReadOnlyList<FurnitureItem> Furniture { get; }
    public IReadOnlyList<LampLight> Lights { get; }
    public IReadOnlyList<Marker> Markers { get; }
    public IReadOnlyList<HidingPlace> HidingPlaces { get; }
    public IReadOnlyList<MaterialDef> Materials { get; }

    /// <summary>Every box that stops a body, structure and furniture alike, as world-space boxes.</summary>
    public IReadOnlyList<ColliderBox> Colliders { get; }

    public IEnumerable<Doorway> Doors => Doorways.Where(d => d.HasDoor);

    public RoomInfo Room(string name) => _rooms.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"No room '{name}'.");
    public bool TryGetRoom(string name, out RoomInfo room) => _rooms.TryGetValue(name, out room!);
    public Marker Marker(string name) => _markers.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"No marker '{name}'.");
    public bool TryGetMarker(string name, out Marker marker) => _markers.TryGetValue(name, out marker!);
    public Doorway Doorway(string name) => _doorways.TryGetValue(name, out var d) ? d : throw new KeyNotFoundException($"No doorway '{name}'.");

    public IEnumerable<Marker> WayPoints => Markers.Where(m => m.Kind == MarkerKind.WayPoint);

    /// <summary>The room whose clear space holds the point, or null.</summary>
    public RoomInfo? RoomAt(Vector3 p)
    {
        foreach (var r in Rooms)
            if (r.Contains(p)) return r;
        return null;
    }
}

[Flags]
public enum BoxFlags
{
    None = 0,
    /// <summary>Stops bodies and rays.</summary>
    Collides = 1,
    /// <summary>Its top is floor one can walk on.</summary>
    Walkable = 2,
    /// <summary>Never moves; drawing may merge it with others.</summary>
    Static = 4,
}

public enum BoxKind { Wall, Floor, Ceiling, Step, Solid, Trim }

/// <summary>An upright block of the house. Yaw is 0 or 90; <see cref="Size"/> is along the block's own axes.</summary>
public sealed record SolidBox(string Name, BoxKind Kind, string Room, Vector3 Centre, Vector3 Size, int Yaw, string Material, BoxFlags Flags)
{
    private Vector3 WorldSize => Yaw == 90 ? new Vector3(Size.Z, Size.Y, Size.X) : Size;
    public Vector3 Min => Centre - WorldSize * 0.5f;
    public Vector3 Max => Centre + WorldSize * 0.5f;

    public static SolidBox FromMinMax(string name, BoxKind kind, string room, Vector3 min, Vector3 max, string material, BoxFlags flags) =>
        new(name, kind, room, (min + max) * 0.5f, max - min, 0, material, flags);
}

/// <summary>A world-space box that stops bodies; <see cref="Owner"/> names the block or "item/part".</summary>
public readonly record struct ColliderBox(string Owner, string Room, Vector3 Min, Vector3 Max, bool Walkable)
{
    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X > Min.X - margin && p.X < Max.X + margin && p.Y > Min.Y - margin && p.Y < Max.Y + margin && p.Z > Min.Z - margin && p.Z < Max.Z + margin;

    public bool Overlaps(Vector3 min, Vector3 max, float shrink = 0f) =>
        Min.X < max.X - shrink && Max.X > min.X + shrink && Min.Y < max.Y - shrink && Max.Y > min.Y + shrink && Min.Z < max.Z - shrink && Max.Z > min.Z + shrink;
}

/// <summary>A room's clear space: inside its walls, from its floor to its ceiling.</summary>
public sealed record RoomInfo(
    string Name, float Level, float X0, float X1, float Z0, float Z1, float Height, bool Crawl,
    string WallMaterial, string FloorMaterial, string CeilingMaterial, Vector3 InteriorMin, Vector3 InteriorMax)
{
    public Vector3 Centre => new((InteriorMin.X + InteriorMax.X) * 0.5f, Level, (InteriorMin.Z + InteriorMax.Z) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= InteriorMin.X && p.X <= InteriorMax.X && p.Z >= InteriorMin.Z && p.Z <= InteriorMax.Z &&
        p.Y >= InteriorMin.Y - 0.01f && p.Y <= InteriorMax.Y;

    public bool ContainsXZ(float x, float z, float margin = 0f) =>
        x >= InteriorMin.X + margin && x <= InteriorMax.X - margin && z >= InteriorMin.Z + margin && z <= InteriorMax.Z - margin;
}

/// <summary>
/// A gap in a wall. <see cref="Centre"/> is the middle of the sill on the wall line; <see cref="Facing"/> points
/// from <see cref="RoomA"/> into <see cref="RoomB"/> (null: the outside). The hinge sits on the sill at one jamb.
/// </summary>
public sealed record Doorway(
    string Name, bool HasDoor, string RoomA, string? RoomB, Vector3 Centre, float Width, float Height,
    Vector3 Facing, Vector3 Hinge, IReadOnlyList<SolidBox> Frame)
{
    /// <summary>Yaw in degrees of <see cref="Facing"/> (0 looks north, 90 east).</summary>
    public float Yaw => MathF.Round(MathF.Atan2(Facing.X, Facing.Z) * 180f / MathF.PI + 360f) % 360f;

    /// <summary>Across the wall: the direction along the wall line, to the right when looking along <see cref="Facing"/>.</summary>
    public Vector3 Along => new(Facing.Z, 0f, -Facing.X);

    public Vector3 OpeningMin(float wallThickness) => Vector3.Min(Corner(-1, -1, wallThickness), Corner(1, 1, wallThickness));
    public Vector3 OpeningMax(float wallThickness) => Vector3.Max(Corner(-1, -1, wallThickness), Corner(1, 1, wallThickness)) + new Vector3(0, Height, 0);

    private Vector3 Corner(int along, int across, float wallThickness) =>
        Centre + Along * (along * Width * 0.5f) + Facing * (across * wallThickness * 0.5f);
}

public enum PartShape { Box, Cylinder, Sphere }

/// <summary>
/// One primitive of a piece of furniture, in the item's own frame (origin on the floor at its middle, +z its front).
/// Size is the full extent: for a cylinder (diameter, height, diameter). A part in a <see cref="Group"/> hangs from
/// that group's pivot, so it can swing later (a chest's "Lid").
/// </summary>
public sealed record FurniturePart(
    string Name, PartShape Shape, Vector3 Centre, Vector3 Size, Vector3 Euler, string Material,
    bool Visible, bool Collides, string? Group);

public sealed record PartGroup(string Name, Vector3 Pivot);

/// <summary>A piece of furniture placed in the house; <see cref="Position"/> is its footprint's middle on the floor.</summary>
public sealed record FurnitureItem(
    string Name, string Type, string Room, Vector3 Position, float Yaw, Vector3 Size,
    IReadOnlyList<FurniturePart> Parts, IReadOnlyList<PartGroup> Groups, int Line)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);

    public Vector3 ToWorld(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>World box around a part (exact for yaws in steps of 90 degrees and parts without tilt).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds(FurniturePart part)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var tilt = Quaternion.CreateFromYawPitchRoll(part.Euler.Y * MathF.PI / 180f, part.Euler.X * MathF.PI / 180f, part.Euler.Z * MathF.PI / 180f);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * part.Size;
            var w = ToWorld(part.Centre + Vector3.Transform(corner, tilt));
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (Round(min), Round(max));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}

/// <summary>A point light: a lamp's bulb, a candle, moonlight at a window. It lights only its room's box.</summary>
public sealed record LampLight(
    string Name, string Room, Vector3 Position, Color Color, float Range, float Intensity, float Flicker,
    Vector3 ConfineMin, Vector3 ConfineMax);

public enum MarkerKind { WayPoint, PlayerStart, EnemyStart, EnemySpawn, HideEnter, HideOut, HideEnemy, Place }

/// <summary>A named place on the floor (feet height) with the way it faces, in degrees (0 north, 90 east).</summary>
public sealed record Marker(string Name, MarkerKind Kind, string Room, Vector3 Position, float Yaw)
{
    public Vector3 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), 0f, MathF.Cos(Yaw * MathF.PI / 180f));
}

/// <summary>A bed or a chest one can hide in: where the player lies, where the player comes out, where the resident checks.</summary>
public sealed record HidingPlace(string Name, HidePlaceType Type, string Furniture, string Room, Marker Enter, Marker Out, Marker Enemy);
