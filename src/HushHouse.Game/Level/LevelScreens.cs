using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Level;

/// <summary>
/// Keeps the mouse pointer free while its panel is shown, so a desktop player can press the panel's
/// buttons (playing, the pointer is captured to look around); when the last such panel goes, the pointer
/// is captured again if play wants it so. With <see cref="lockWhenHidden"/> (the briefing), play wants it
/// captured once the panel goes.
/// </summary>
public sealed class CursorWhileShown : Component
{
    public bool lockWhenHidden;

    protected override void OnEnable() => Engine.App.HoldPointerFree(this);

    protected override void OnDisable()
    {
        Engine.App.ReleasePointer(this);
        if (lockWhenHidden) Engine.App.SetCursor(visible: false, locked: true);
    }
}

/// <summary>
/// A dialog opened over another one (settings over the pause panel): the card under it is not drawn while
/// it shows and comes back as it goes, so a taller card below does not show around or through it. The card
/// stays active, only its graphics are switched off, so the keyboard focus still goes back to the control
/// that opened the dialog.
/// </summary>
public sealed class CoversDialog : Component
{
    public GameObject? under;
    private readonly List<UiGraphic> _hidden = new();

    protected override void OnEnable()
    {
        if (under is not { ActiveInHierarchy: true }) return;
        under.GetComponentsInChildren(_hidden);
        _hidden.RemoveAll(g => !g.Enabled);
        foreach (var g in _hidden) g.Enabled = false;
    }

    protected override void OnDisable()
    {
        foreach (var g in _hidden)
            if (!g.IsDestroyed) g.Enabled = true;
        _hidden.Clear();
    }
}

/// <summary>
/// The level-won panel after the last level: it says the whole game is won and offers only the way back
/// to the menu (there is no next level, and the escape is not to be played again from here).
/// </summary>
public sealed class GameWonPanel : Component
{
    public Label? title;
    public Button? next;
    public Button? restart;
    public string gameWonTitle = Scenes.LevelHud.GameWonTitle;
    public string gameWonText = Scenes.LevelHud.GameWonText;
    public Label? message;

    /// <summary>The level being played, handed in by the scene's builder.</summary>
    public Core.CurrentLevel currentLevel = Core.CurrentLevel.FirstWithNothingStored;

    /// <summary>Whether the panel speaks of the whole game (shown after the last level).</summary>
    public bool gameWon;

    protected override void OnEnable()
    {
        gameWon = currentLevel.Number >= LevelTable.Count;
        if (!gameWon) return;
        if (title is not null) title.Text = gameWonTitle;
        if (message is not null)
        {
            message.Text = gameWonText;
            message.GameObject.SetActive(true);
        }
        next?.GameObject.SetActive(false);
        restart?.GameObject.SetActive(false);
    }
}
