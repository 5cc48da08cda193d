namespace HushHouse.Game.Core;

/// <summary>The level's session as the level's content sees it: reaching the way out wins the game.</summary>
public interface ILevelSession
{
    void GameWin();
}
