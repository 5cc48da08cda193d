using HushHouse.Game.Core;

namespace HushHouse.Game.World.Placement;

/// <summary>What holds one door shut besides its latch: a key lock, nailed planks, a padlock.</summary>
/// <param name="Door">The doorway's name in the house plan.</param>
/// <param name="Locked">Needs the key (<see cref="KeyId"/>) before it opens.</param>
/// <param name="Planks">Boards nailed across it; each comes off with one blow of the hammer.</param>
/// <param name="Padlock">A padlock through a hasp on it, undone with the screwdriver.</param>
/// <param name="PadlockOpensDoor">Undoing the padlock uses the screwdriver up and swings this door open.</param>
/// <param name="Side">Which face the planks and the padlock are on: 0 the first room's, 1 the second's.</param>
public sealed record DoorPlan(
    string Door, bool Locked = false, int KeyId = ItemIds.Key, int Planks = 0, bool Padlock = false,
    bool PadlockOpensDoor = false, int Side = 0, string Note = "");

/// <summary>Where a tool or the key lies when its level starts.</summary>
/// <param name="Level">The level whose holder it belongs to (the level it is found in).</param>
/// <param name="X">Position on the plan; it lies on the highest surface there, within its room.</param>
public sealed record ItemSpot(int ItemId, int Level, string Room, float X, float Z, float Yaw, string Note = "");

/// <summary>
/// How the house is locked up and where the things to find lie. Every doorway not named here gets a plain
/// door that opens from either side. docs/world.md tells the story the table sets up.
/// </summary>
public static class HouseWorldPlan
{
    public static readonly DoorPlan[] Doors =
    [
        new("Door01", Locked: true, Note: "the front door, the way out: opened with the key in the last level"),
        new("Door09", Planks: 3, Note: "library to scullery, boarded up; the screwdriver lies beyond"),
        new("Door12", Padlock: true, PadlockOpensDoor: true, Note: "landing to bathroom, padlocked; the key lies inside"),
        new("Door13", Locked: true, Note: "the guest room, shut up and locked; only the resident goes in"),
        new("Door14", Planks: 2, Note: "landing to study, boarded up"),
    ];

    public static readonly ItemSpot[] Items =
    [
        new(ItemIds.Hammer, 1, "Kitchen", 2.8f, 12.4f, 70f, "on the kitchen table, where the resident starts"),
        new(ItemIds.Screwdriver, 3, "Scullery", 12.6f, 14.55f, 100f, "on the scullery counter, behind the boarded door"),
        new(ItemIds.Key, 4, "Bathroom", 2.3f, 13.5f, 30f, "on the bathroom floor, behind the padlocked door"),
    ];

    public static DoorPlan? For(string door)
    {
        foreach (var plan in Doors)
            if (plan.Door == door) return plan;
        return null;
    }
}
