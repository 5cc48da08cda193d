using System.Numerics;

namespace HushHouse.Game.Level.Content;

/// <summary>What a scare zone plays when the player first walks into it.</summary>
public enum ScareSound
{
    ClockChime,
    Sting,
    DoorSlam,
    Thump,
    Heartbeat,
}

/// <summary>
/// A one-shot scare: a zone in a room (its middle's height above the room's floor) that plays up to two
/// sounds from a place of their own the first time the player walks in; it may also show a figure for a
/// moment at <see cref="FigureAt"/>, and make the room's light jump.
/// </summary>
public sealed record ScareSpot(
    int Level, string Name, string Room, Vector3 ZoneCentre, Vector3 ZoneSize,
    ScareSound Sound, Vector3 SoundAt, ScareSound? SecondSound = null, Vector3? FigureAt = null, float FigureYaw = 0f,
    bool Flash = false, string Note = "");

/// <summary>The shape of a prop that breaks when it lands hard.</summary>
public enum PropShape
{
    Vase,
    Jug,
    Bottle,
    Glass,
}

/// <summary>
/// A breakable prop standing on a surface at (x, z) of a room, and the zone that knocks it off: walking into
/// the zone gives it <see cref="Push"/> (metres a second), it falls, smashes and calls the resident.
/// </summary>
public sealed record KnockProp(
    int Level, string Name, PropShape Shape, string Room, float X, float Z, Vector3 Push,
    Vector3 ZoneCentre, Vector3 ZoneSize, string Note = "");

/// <summary>
/// The five evenings in the house beyond the things to find (those are in the world plan): which level's
/// holder gets which scare, which props stand ready to fall, in which order the planks are meant to be
/// broken, and where the way out is. Positions are metres on the house plan; heights are above the floor of
/// the room named.
/// </summary>
public static class LevelContentPlan
{
    /// <summary>The doors whose planks the second level breaks, in the order the hint leads to them.</summary>
    public static readonly string[] PlankOrder = ["Door14", "Door09"];

    /// <summary>The front door: the way out of the last level.</summary>
    public const string ExitDoor = "Door01";

    /// <summary>The level whose objective item lies in a puzzle box (the box's lid is a sliding-block puzzle).</summary>
    public const int PuzzleBoxLevel = 1;

    public static readonly ScareSpot[] Scares =
    [
        new(1, "ClockStrikes", "Corridor", new(7.5f, 1f, 7.2f), new(2.6f, 2f, 1f),
            ScareSound.ClockChime, new(7.5f, 1.6f, 14.6f), Note: "stepping into the corridor, the clock at its end strikes"),
        new(1, "KitchenSting", "Kitchen", new(5.2f, 1f, 13f), new(1.2f, 2f, 1.4f),
            ScareSound.Sting, new(2.0f, 1.5f, 12.0f), Flash: true, Note: "the kitchen light jumps as the player comes in from the corridor"),
        new(2, "DoorSlams", "Landing", new(7.4f, 1f, 7.4f), new(1.6f, 2f, 1.4f),
            ScareSound.DoorSlam, new(7.5f, 1.2f, 14.5f), ScareSound.Sting, Note: "out of the bedroom, a door slams at the far end of the landing"),
        new(3, "FigureInTheCorridor", "Hall", new(6.95f, 1f, 5.3f), new(1.6f, 2f, 0.8f),
            ScareSound.Thump, new(5f, -1.5f, 12f), ScareSound.Heartbeat, FigureAt: new(7.5f, 0f, 14.0f), FigureYaw: 180f,
            Note: "before the arch: a thump from the cellar, and someone standing at the end of the corridor, gone at once"),
        new(4, "Whisper", "Landing", new(7.5f, 1f, 12.9f), new(2.6f, 2f, 0.8f),
            ScareSound.Sting, new(3f, 1.4f, 13.5f), ScareSound.Heartbeat, Flash: true, Note: "by the bathroom door"),
        new(5, "LastChime", "Hall", new(8.35f, 1f, 0.7f), new(1.2f, 2f, 0.9f),
            ScareSound.ClockChime, new(7.5f, 1.6f, 14.6f), ScareSound.Sting, Note: "at the foot of the stairs, the clock strikes for the last time"),
    ];

    public static readonly KnockProp[] Props =
    [
        new(1, "DiningVase", PropShape.Vase, "DiningRoom", 4.0f, 8.62f, new(0f, 0.4f, -1.6f),
            new(5.3f, 1f, 9.0f), new(1.0f, 2f, 1.2f), "on the dining table; goes over as the player comes in from the corridor"),
        new(2, "LandingJug", PropShape.Jug, "Landing", 8.5f, 11.98f, new(-1.6f, 0.4f, 0f),
            new(7.5f, 1f, 9.6f), new(2.6f, 2f, 0.6f), "on the landing dresser; goes over on the way to the study door"),
        new(3, "LibraryBottle", PropShape.Bottle, "Library", 12.64f, 6.29f, new(0f, 0.4f, 1.6f),
            new(13.0f, 1f, 8.3f), new(1.6f, 2f, 0.8f), "on the library desk, near the scullery door"),
        new(4, "StudyGlass", PropShape.Glass, "Study", 12.75f, 10.55f, new(-1.6f, 0.4f, 0f),
            new(10.0f, 1f, 10.0f), new(0.8f, 2f, 1.6f), "on the study desk, as the player makes for the door"),
        new(5, "LandingBottle", PropShape.Bottle, "Landing", 8.5f, 12.6f, new(-1.6f, 0.4f, 0f),
            new(8.3f, 1f, 13.5f), new(1.2f, 2f, 1.4f), "on the landing dresser, right outside the boxroom"),
    ];

    /// <summary>Where the hint for the door out leads: just inside the front door.</summary>
    public static readonly Vector3 ExitHint = new(6.9f, 0f, 0.7f);
}
