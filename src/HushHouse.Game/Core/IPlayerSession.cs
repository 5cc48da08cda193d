namespace HushHouse.Game.Core;

/// <summary>
/// The level's session as the player's body sees it: the blood and fade overlays (a catch's death
/// sequence starts through <see cref="ScreenFade"/>), the held item, and the resident told of a hiding.
/// The stealth session implements it, so the player never needs the session's class or the resident's.
/// </summary>
public interface IPlayerSession
{
    /// <summary>1 pulses the blood overlay, 0 lets it fade.</summary>
    void ScreenBlood(int state);

    /// <summary>0 clears the screen from black, 1 darkens it; 2 and 3 start the death sequence after a catch in the open or in a hiding place.</summary>
    void ScreenFade(int state);

    /// <summary>Drops whatever the player holds; nothing with empty hands.</summary>
    void DropHeldItem();

    /// <summary>The player has just got into a hiding place: a resident that sees it happen remembers the place.</summary>
    void PlayerHiding();
}
