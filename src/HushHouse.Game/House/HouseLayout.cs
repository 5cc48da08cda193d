using System.Numerics;
using HushHouse.Engine.Rendering;

namespace HushHouse.Game.House;

/// <summary>
/// The house plan as the layout file states it, before any geometry is worked out.
/// Metres; x grows east, y up, z north. Every entry remembers its line for error messages.
/// </summary>
public sealed class HouseLayout
{
    public HouseSettings Settings { get; set; } = new();
    public List<MaterialDef> Materials { get; } = new();
    public List<RoomDef> Rooms { get; } = new();
    public List<OpeningDef> Openings { get; } = new();
    public List<StairsDef> Stairs { get; } = new();
    public List<SolidDef> Solids { get; } = new();
    public List<FurnitureDef> Furniture { get; } = new();
    public List<LightDef> Lights { get; } = new();
    public List<MarkerDef> Markers { get; } = new();
    public List<WaypointDef> Waypoints { get; } = new();
}

/// <summary>House-wide measures and the materials used where an entry names none.</summary>
public sealed record HouseSettings
{
    /// <summary>Full thickness of a wall; each room owns the half on its side of the wall line.</summary>
    public float Wall { get; init; } = 0.2f;
    /// <summary>Thickness of a floor slab, below the floor level.</summary>
    public float Slab { get; init; } = 0.15f;
    /// <summary>Thickness of a ceiling board, above the room's height.</summary>
    public float Ceiling { get; init; } = 0.05f;
    public string FrameMaterial { get; init; } = "DoorFrame";
    public int Line { get; init; }
}

/// <summary>A named surface: colour, optional procedural texture laid every <see cref="Tile"/> metres.</summary>
public sealed record MaterialDef(
    string Name, Color Color, string? Texture, float Tile, float Gloss, Color? Glow,
    bool Unlit, bool Transparent, bool DoubleSided, int Line);

/// <summary>A room: a rectangle between wall centre lines, a floor level and a clear height.</summary>
public sealed record RoomDef(
    string Name, float Level, float X0, float X1, float Z0, float Z1, float Height,
    string Walls, string Floor, string Ceiling, string? Skirting, bool Crawl, int Line);

/// <summary>Compass side of a room: north is +z, east is +x.</summary>
public enum Side { North, South, East, West }

/// <summary>A gap in the wall between two rooms (or a room and the outside): a doorway, or an open arch.</summary>
public sealed record OpeningDef(
    string Name, bool HasDoor, string RoomA, string? RoomB, Side? OutsideSide,
    float At, float Width, float Height, bool HingeRight, bool Frame, int Line)
{
    public bool ToOutside => RoomB is null;
}

/// <summary>A flight of box steps inside a rectangle, rising towards <see cref="Up"/>.</summary>
public sealed record StairsDef(
    string Name, string Room, float X0, float X1, float Z0, float Z1, Side Up,
    float From, float To, int Steps, string Material, int Line);

/// <summary>A plain solid block: a landing, a hearth, a chimney breast.</summary>
public sealed record SolidDef(
    string Name, string Room, float X0, float X1, float Z0, float Z1, float From, float To,
    string Material, bool Walkable, int Line);

/// <summary>A piece of furniture by type; size, materials and the rest fall back to the type's own.</summary>
public sealed record FurnitureDef(
    string Type, string Room, float X, float Z, float? Y, float Yaw, Vector3? Size,
    string? Material, string? Accent, bool ExitLeft, bool Dark, float? Flicker, int Line);

/// <summary>A light on its own (moonlight by a window, a bare bulb). Y is above the room's floor.</summary>
public sealed record LightDef(
    string Name, string Room, float X, float Z, float Y, Color Color, float Range, float Intensity,
    float Flicker, int Line);

/// <summary>A named place: level starts, the resident's spawn, the drop, the low passage.</summary>
public sealed record MarkerDef(string Name, string Room, float X, float Z, float? Y, float Yaw, int Line);

/// <summary>A patrol point; named WP_&lt;Room&gt;_&lt;n&gt; in the order they appear.</summary>
public sealed record WaypointDef(string Room, float X, float Z, float? Y, int Line);
