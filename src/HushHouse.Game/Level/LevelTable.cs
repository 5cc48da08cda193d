namespace HushHouse.Game.Level;

/// <summary>The tool a level puts in the player's hand before it starts (the one the previous level was about).</summary>
public enum StartingTool
{
    None,
    Hammer,
    Screwdriver,
    Key,
}

/// <summary>How one evening in the house begins.</summary>
/// <param name="Number">The level, from 1.</param>
/// <param name="Tool">Shown and handed to the player at the start.</param>
/// <param name="FreePlanks">The planks broken in the second level hang loose and fall off.</param>
/// <param name="ExitMarked">The exit gets its off-screen arrow.</param>
/// <param name="Mission">The statement on the start panel and the task bar, word for word.</param>
public sealed record LevelSetup(int Number, StartingTool Tool, bool FreePlanks, bool ExitMarked, string Mission)
{
    /// <summary>Index of the level's holder, start positions and so on.</summary>
    public int Index => Number - 1;
}

/// <summary>
/// The five stealth levels. Each is played in the same house with its own holder of objects switched on;
/// what differs at the start is here. Where the things lie is in <c>Level/Content</c>.
/// </summary>
public static class LevelTable
{
    public static readonly LevelSetup[] Levels =
    [
        new(1, StartingTool.None, FreePlanks: false, ExitMarked: false, "FIND THE HAMMER TO PROCEED FURTHER"),
        new(2, StartingTool.Hammer, FreePlanks: false, ExitMarked: false, "BREAK ALL THE PLANKS ON DOORS"),
        new(3, StartingTool.None, FreePlanks: true, ExitMarked: false, "SEARCH FOR SCREW DRIVER TO PROGRESS"),
        new(4, StartingTool.Screwdriver, FreePlanks: true, ExitMarked: false, "TAKE THE SCREWDRIVER & LOOK OUT FOR THE KEY"),
        new(5, StartingTool.Key, FreePlanks: true, ExitMarked: true, "UNLOCK THE DOOR TO SUCCEED IN ESCAPE"),
    ];

    public static int Count => Levels.Length;

    /// <summary>The row of level <paramref name="number"/>, or null outside 1 to <see cref="Count"/>.</summary>
    public static LevelSetup? For(int number) => number >= 1 && number <= Levels.Length ? Levels[number - 1] : null;

    /// <summary>Hint stages by "Unlocked": which target the hint leads to.</summary>
    public enum HintStage
    {
        None,
        /// <summary>Level 1: the hammer (hint position 0).</summary>
        Hammer,
        /// <summary>Level 2: the next plank to break.</summary>
        NextPlank,
        /// <summary>Level 3: the screwdriver (hint position 3).</summary>
        Screwdriver,
        /// <summary>Level 4: the key (hint position 4).</summary>
        Key,
        /// <summary>Level 5: the door to unlock (hint position 1).</summary>
        ExitDoor,
    }

    public static HintStage StageFor(int unlocked) => unlocked switch
    {
        0 => HintStage.Hammer,
        1 => HintStage.NextPlank,
        2 => HintStage.Screwdriver,
        3 => HintStage.Key,
        4 => HintStage.ExitDoor,
        _ => HintStage.None,
    };

    /// <summary>The entry of the level's hint positions a stage leads to; -1 for the plank stage and none.</summary>
    public static int HintPositionIndex(HintStage stage) => stage switch
    {
        HintStage.Hammer => 0,
        HintStage.ExitDoor => 1,
        HintStage.Screwdriver => 3,
        HintStage.Key => 4,
        _ => -1,
    };
}
