using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.World;

/// <summary>Something in the world the player can pick up and hold; it needs a rigid body.</summary>
public sealed class Item : Component
{
    /// <summary>The item's id: the catalogue, the locks and the doors refer to items by it.</summary>
    public int itemID;

    public string itemName = "";
    public AudioClip? pickupSound;
}

/// <summary>
/// The mark the on-screen indicator shows for an object worth finding (an objective item, the exit).
/// Switching the component off takes the object off the indicator.
/// </summary>
public sealed class OffscreenMarker : HushHouse.Engine.Ui.OffscreenTarget;
