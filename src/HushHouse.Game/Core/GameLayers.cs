namespace HushHouse.Game.Core;

/// <summary>The game's object layers (0–7 are the engine's own). Rays and the crouch probe choose by these.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>Walls, floors, ceilings, stairs and fixed furniture of the house.</summary>
    public const int World = 8;

    /// <summary>Doors: solid to the player, ignored when the walkable area is built.</summary>
    public const int Door = 9;

    /// <summary>Things the interaction ray offers: items, locks, planks, puzzles, hiding places.</summary>
    public const int Interactable = 10;

    public const int Player = 11;
    public const int Enemy = 12;

    /// <summary>The item in the player's hand, drawn by the view-model camera only.</summary>
    public const int HeldItem = 13;

    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
