using System.Globalization;

namespace HushHouse.Game.House;

/// <summary>Names of the places the house marks for the rest of the game; docs/house.md lists them all.</summary>
public static class HouseMarkers
{
    public const int LevelCount = 5;

    /// <summary>Where the resident is put back after it has caught the player.</summary>
    public const string EnemySpawn = "EnemySpawn";
    /// <summary>On the landing, at the gap in the rail above the hall: a step forward is a fall of more than 3 m.</summary>
    public const string DropEdge = "DropEdge";
    /// <summary>Halfway along the cellar crawlway, where only a crouched player fits.</summary>
    public const string LowPassage = "LowPassage";

    public static string PlayerStart(int level) => "L" + level.ToString(CultureInfo.InvariantCulture) + "_PlayerStart";
    public static string EnemyStart(int level) => "L" + level.ToString(CultureInfo.InvariantCulture) + "_EnemyStart";
    /// <summary>The empty object that holds one level's own objects, switched on when that level is played.</summary>
    public static string LevelHolder(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);
    /// <summary>The empty object a door is hung from, at the hinge of its doorway.</summary>
    public static string DoorPlace(string doorName) => "DoorPlace_" + doorName;
}
