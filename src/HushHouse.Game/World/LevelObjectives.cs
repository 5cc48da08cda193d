using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.World;

/// <summary>
/// What picking up an objective item and breaking the last plank need from the level's objectives
/// controller: its mission text, its level-complete menu, its hint path and the plank hint. The
/// controller implements this and registers itself in <see cref="LevelObjectives.instance"/>; every
/// caller works on without it (nothing is shown then).
/// </summary>
public interface ILevelObjectives
{
    /// <summary>The mission text label.</summary>
    Label? missionStatement { get; }

    /// <summary>The level-complete menu.</summary>
    GameObject? levelUpMenu { get; }

    /// <summary>The object that draws the hint path, or null when the level has none.</summary>
    GameObject? hintPath { get; }

    /// <summary>Moves the plank hint on after <paramref name="brokenCount"/> planks are broken.</summary>
    void UpdatePlankHint(int brokenCount);

    /// <summary>The level actually set up (the stored "Level", defaulted to 1 and kept within the levels).</summary>
    int LevelNumber { get; }
}

/// <summary>The scene's level objectives controller, when there is one.</summary>
public static class LevelObjectives
{
    /// <summary>Set by the controller when it is created, cleared when it goes.</summary>
    public static ILevelObjectives? instance;

    /// <summary>The controller a component was given, else the scene's one; null when neither exists.</summary>
    public static ILevelObjectives? Resolve(ILevelObjectives? given) =>
        given is Component { IsDestroyed: true } ? instance : given ?? instance;

    /// <summary>Sets the mission text (when <paramref name="text"/> is given) and shows its label.</summary>
    public static void ShowMission(ILevelObjectives? objectives, string? text)
    {
        var label = objectives?.missionStatement;
        if (label is null || label.IsDestroyed) return;
        if (text is not null) label.Text = text;
        label.GameObject.SetActive(true);
    }

    /// <summary>Hides the hint path of the scene's controller, if it has one.</summary>
    public static void HideHintPath()
    {
        var path = instance?.hintPath;
        if (path is not null && !path.IsDestroyed) path.SetActive(false);
    }

    public static void ShowLevelUpMenu(ILevelObjectives? objectives)
    {
        var menu = objectives?.levelUpMenu;
        if (menu is not null && !menu.IsDestroyed) menu.SetActive(true);
    }
}
