/*
 * Builds the chase's one canvas and hands back references to the parts that other code has to
 * reach. Build creates the overlay, the play controls, the dialogs and the fader, gives one button
 * per screen the default focus, then switches the screens off, so the caller must switch on the
 * one it needs. The returned buttons have no click calls yet, and the course title is still blank:
 * the caller connects the former and supplies the latter, along with the controls hint that
 * ControlsHintFor picks for each course.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Chase;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes.Rigs;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>What the chase screen's builder hands back for wiring.</summary>
public sealed class ChaseHudParts
{
    /// <summary>
    /// These fields start as null despite their non-null types; Build assigns each of them before
    /// returning, so take an instance from Build rather than creating one directly.
    /// </summary>
    public GameObject PlayerCanvas = null!, StartCanvas = null!, SkipBtn = null!;
    public GameObject PausePanel = null!, FailPanel = null!, SuccessPanel = null!, ChangeModePanel = null!;
    public GameObject BloodScreen = null!;
    public Image Fader = null!;
    public Label CourseTitle = null!, ControlsHint = null!;
    public GameObject LookBackButton = null!;
    public Image StandIcon = null!, CrouchIcon = null!;
    public Button Start = null!, StartStealth = null!, StartMenu = null!, Skip = null!;
    public Button PauseResume = null!, PauseStealth = null!, PauseMenu = null!;
    public Button FailRestart = null!, FailMenu = null!;
    public Button SuccessNext = null!, SuccessRestart = null!, SuccessMenu = null!;
    public Button ChangeModeYes = null!, ChangeModeNo = null!;
}

/// <summary>
/// The chase screen: the blood overlay, the run's on-screen controls, the start screen with the course's
/// name, the cut scene's skip control, the fader, and the pause, fail, success and change-of-mode dialogs.
/// </summary>
public static class ChaseHud
{
    public const string ControlsHint = "W A S D RUN   -   MOUSE LOOK   -   C DUCK   -   Q LOOK BACK   -   ESC PAUSE";
    public const string ControlsHintNoRearView = "W A S D RUN   -   MOUSE LOOK   -   C DUCK   -   ESC PAUSE";

    /// <summary>The start screen's keys: looking back is named only on a course that has the rear view.</summary>
    public static string ControlsHintFor(bool rearView) => rearView ? ControlsHint : ControlsHintNoRearView;

    /// <summary>
    /// Call this once per scene, since each call makes a new canvas and a new set of parts. The
    /// result can be wired while its screens are still off.
    /// </summary>
    public static ChaseHudParts Build(Scene scene)
    {
        var parts = new ChaseHudParts();
        var canvas = UiBuilder.Canvas(scene, "ChaseCanvas", sortOrder: 10);

        var blood = UiBuilder.Image(canvas, "BloodScreen", UiRect.Stretch(), new Color(0.6f, 0f, 0f, 0.85f), "vignette");
        // The image covers the whole canvas, so it must not be a pointer target, or it could take
        // presses meant for the controls.
        blood.RaycastTarget = false;
        parts.BloodScreen = blood.GameObject;

        parts.PlayerCanvas = UiBuilder.Panel(canvas, "PlayerCanvas", UiRect.Stretch());
        HudKit.LookArea(parts.PlayerCanvas);
        HudKit.Stick(parts.PlayerCanvas);
        (parts.StandIcon, parts.CrouchIcon) = HudKit.CrouchButton(parts.PlayerCanvas);
        HudKit.PauseButton(parts.PlayerCanvas);
        // Unlike the stick and the pause button, this object is handed back, because each course
        // decides through its rearView setting whether looking back is offered.
        parts.LookBackButton = HudKit.RoundButton(parts.PlayerCanvas, "LookBackButton", InputNames.LookBack, "BACK", new Vector2(-300, -130), 84).GameObject;

        // The dialog's own title is empty because the CourseTitle label takes its place and
        // changes with the course. In each dialog here, rows equals the number of buttons and the
        // button index counts from 0, so three rows use 0, 1 and 2; adding a button means raising
        // both.
        parts.StartCanvas = HudKit.Dialog(canvas, "StartCanvas", "", out var startBody, rows: 3);
        parts.CourseTitle = UiBuilder.Label(startBody, "CourseTitle", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 70)), "", 40f, Palette.Bone);
        UiBuilder.Label(startBody, "RunHint", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 114), new Vector2(600, 30)), "IT IS RIGHT BEHIND YOU. RUN.", 22f, Palette.Ember);
        parts.Start = HudKit.DialogButton(startBody, "StartButton", "RUN", 0);
        parts.StartStealth = HudKit.DialogButton(startBody, "StartStealthButton", "STEALTH MODE", 1);
        parts.StartMenu = HudKit.DialogButton(startBody, "StartMenuButton", "MAIN MENU", 2);
        // This hangs on StartCanvas itself, not on the dialog's body, so it sits at the bottom of
        // the screen. The full hint is only a starting text, which a course can replace.
        parts.ControlsHint = UiBuilder.Label(parts.StartCanvas, "ControlsHint", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1100, 30)), ControlsHint, 20f, Palette.Ash);

        // The last vector puts the pivot at the button's centre: 150 in from the right edge, less
        // half the width of 240, leaves a gap of 30.
        parts.Skip = UiBuilder.Button(canvas, "SkipBtn", UiRect.At(new Vector2(1f, 1f), new Vector2(-150, -60), new Vector2(240, 64), new Vector2(0.5f, 0.5f)), "SKIP (AD)", Palette.Button, 26f, Palette.Bone);
        parts.SkipBtn = parts.Skip.GameObject;

        parts.Fader = HudKit.FadeImage(canvas);

        parts.PausePanel = HudKit.Dialog(canvas, "PausePanel", "PAUSED", out var pauseBody, rows: 3);
        parts.PauseResume = HudKit.DialogButton(pauseBody, "ResumeButton", "RESUME", 0);
        parts.PauseStealth = HudKit.DialogButton(pauseBody, "StealthModeButton", "STEALTH MODE", 1);
        parts.PauseMenu = HudKit.DialogButton(pauseBody, "PauseMenuButton", "MAIN MENU", 2);

        parts.FailPanel = HudKit.Dialog(canvas, "FailPanel", "IT CAUGHT YOU", out var failBody, rows: 2);
        parts.FailRestart = HudKit.DialogButton(failBody, "RestartButton", "TRY AGAIN", 0);
        parts.FailMenu = HudKit.DialogButton(failBody, "FailMenuButton", "MAIN MENU", 1);

        parts.SuccessPanel = HudKit.Dialog(canvas, "SuccessPanel", "YOU GOT AWAY", out var successBody, rows: 3);
        parts.SuccessNext = HudKit.DialogButton(successBody, "NextButton", "NEXT", 0);
        parts.SuccessRestart = HudKit.DialogButton(successBody, "SuccessRestartButton", "RESTART", 1);
        parts.SuccessMenu = HudKit.DialogButton(successBody, "SuccessMenuButton", "MAIN MENU", 2);

        parts.ChangeModePanel = HudKit.Dialog(canvas, "ChangeModePanel", "GO BACK INTO THE HOUSE?", out var modeBody, rows: 2);
        parts.ChangeModeYes = HudKit.DialogButton(modeBody, "ChangeModeYesButton", "YES", 0);
        parts.ChangeModeNo = HudKit.DialogButton(modeBody, "ChangeModeNoButton", "NO", 1);

        // Keyboard and gamepad focus on the screens whenever the pointer is free; each starts on its way on.
        Menu.MenuKit.Navigator(scene);
        // The change-of-mode dialog starts on NO, so confirming at once does not give up the run.
        foreach (var first in new[] { parts.Start, parts.PauseResume, parts.FailRestart, parts.SuccessNext, parts.ChangeModeNo })
            first.GameObject.AddComponent(new FocusDefault());

        // Switching off comes last, after everything has been created and given its focus. SkipBtn
        // and the fader's image are not in this list, so they leave here still active.
        foreach (var p in new[] { parts.BloodScreen, parts.PlayerCanvas, parts.StartCanvas, parts.PausePanel, parts.FailPanel, parts.SuccessPanel, parts.ChangeModePanel })
            p.SetActive(false);
        return parts;
    }
}
