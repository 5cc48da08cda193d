namespace HushHouse.Game.Core;

/// <summary>
/// The level's session as the save file sees it: the lives it keeps and gives back, and the way out to
/// the menu once the file is written. The stealth session implements it.
/// </summary>
public interface ISavedSession
{
    /// <summary>Lives left.</summary>
    int lifeCount { get; }

    /// <summary>The most lives the level can show (one heart each).</summary>
    int MaxLives { get; }

    /// <summary>Sets the lives left, with the hearts and the lives banner to match.</summary>
    void RestoreLives(int lives);

    /// <summary>1 leaves for the menu with a game to continue, 0 without one.</summary>
    void MainMenuExit(int saveGame);
}
