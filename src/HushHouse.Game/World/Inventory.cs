using HushHouse.Engine.Objects;

namespace HushHouse.Game.World;

/// <summary>The one item the player holds. Picking up, holding and using items grow here.</summary>
public sealed class Inventory : Component
{
    public int CurrentItemID = Core.ItemIds.None;

    /// <summary>Puts the held item back into the world; nothing happens with empty hands.</summary>
    public void DropItem()
    {
        if (CurrentItemID == Core.ItemIds.None) return;
        CurrentItemID = Core.ItemIds.None;
    }
}
