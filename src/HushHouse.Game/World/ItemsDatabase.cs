using HushHouse.Engine.Objects;

namespace HushHouse.Game.World;

/// <summary>One entry of the item catalogue.</summary>
public sealed class Database
{
    public string name = "";
    public int id;

    /// <summary>The object the entry was made from (not read by the game logic).</summary>
    public GameObject? itemTemplate;

    /// <summary>Index into <see cref="Inventory.handsPos"/> of the hand position that holds this item.</summary>
    public int handPosID;
}

/// <summary>The item catalogue: for each item id, where in the hand the item is held.</summary>
public sealed class ItemsDatabase : Component
{
    public List<Database> Items = new();

    /// <summary>Number of entries (the console shows it).</summary>
    public int Count => Items.Count;
}
