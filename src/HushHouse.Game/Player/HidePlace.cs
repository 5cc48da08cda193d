using HushHouse.Engine.Objects;
using HushHouse.Game.Core;

namespace HushHouse.Game.Player;

/// <summary>A bed or chest the player can hide in. Entering and leaving grow here.</summary>
public sealed class HidePlace : Component
{
    public HidePlaceType type = HidePlaceType.bed;

    /// <summary>Leaves the hiding place (the player pressed "Unhide").</summary>
    public void ExitHidePlace() { }
}
