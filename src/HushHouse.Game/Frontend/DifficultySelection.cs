/*
 * Marks the stored difficulty whenever the screen is enabled, stores a new choice as soon as it is
 * made, and leaves the move to the next screen to the menu.
 */
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;

namespace HushHouse.Game.Frontend;

/// <summary>The difficulty screen: how keenly the resident sees, hears and walks. Leaving it is menu ad point 3.</summary>
public sealed class DifficultySelection : Component
{
    public const int AdPoint = 3;

    public Transform?[] difficultyButtons = [];

    public int selected { get; private set; }

    protected override void OnEnable()
    {
        // Clamped because the stored number may lie outside the table: -1 becomes 0.
        selected = Math.Clamp(PrefKeys.SelectedDifficulty.Read(Engine.Prefs), 0, EnemyDifficulties.All.Length - 1);
        ChoiceHighlight.Apply(Engine, difficultyButtons, selected, 1.06f);
    }

    public void Choose(int index)
    {
        // As an unsigned number -1 becomes 4294967295, so one comparison rejects both ends.
        if ((uint)index >= (uint)EnemyDifficulties.All.Length) return;
        selected = index;
        PrefKeys.SelectedDifficulty.Write(Engine.Prefs, index);
        Engine.Prefs.Flush();
        ChoiceHighlight.Apply(Engine, difficultyButtons, selected, 1.06f);
    }

    public void Next()
    {
        if (MainMenu.Of(this) is not { } menu) return;
        menu.ShowNext(GameObject);
        menu.ShowInterstitialByIndex(AdPoint);
    }
}
