/*
 * Builds the stealth level's whole HUD in one call and returns the pieces that other code has to
 * reach. Build creates one canvas, fills a StealthHudParts as it goes, and passes the same object
 * to BuildControls for the on-screen controls. Creation order is stacking order: blood lies under
 * the controls, the fade and lives banner above them, and the dialogs above those. No button or
 * slider gets a handler here; the caller attaches behaviour through the returned references. The
 * dialogs are hidden before Build returns.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes.Rigs;

namespace HushHouse.Game.Scenes;

/// <summary>What the level's HUD builder hands back for wiring.</summary>
public sealed class StealthHudParts
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: a reference here is really null until Build
    /// assigns it, so read these after Build has returned.
    /// </summary>
    public GameObject GameControllPanel = null!;
    public GameObject[] Hearts = [];
    public ClipPlayer LivesBanner = null!;
    public ClipPlayer Fade = null!;
    public ClipPlayer Blood = null!;
    /// <summary>
    /// These hold the full-screen backdrops, not the cards inside them, so switching one off hides
    /// its card and buttons as well.
    /// </summary>
    public GameObject PausePanel = null!, SettingsPanel = null!, GameOverPanel = null!, GameWinPanel = null!;
    public GameObject ChangeModePanel = null!, AdsLoadingPanel = null!, SkipPanel = null!;
    public Slider VolumeSlider = null!, SensitivitySlider = null!;
    public BrightnessControl Brightness = null!;
    public Image AimDot = null!;
    /// <summary>
    /// StandIcon and CrouchIcon are pictures inside a single crouch button, while the other three
    /// are the round button images themselves, with a caption label as a child.
    /// </summary>
    public Image StandIcon = null!, CrouchIcon = null!, UnhideIcon = null!, InteractIcon = null!, DropIcon = null!;
    public Label TaskText = null!;
    public Button PauseResume = null!, PauseSettings = null!, PauseSave = null!, PauseMenu = null!, SettingsApply = null!, SettingsBack = null!;
    public Button GameOverRestart = null!, GameOverMenu = null!, WinNext = null!, WinMenu = null!, WinRestart = null!;
    public Button ChangeModeYes = null!, ChangeModeNo = null!, SkipYes = null!, SkipNo = null!, PauseSkip = null!, PauseChase = null!;
}

/// <summary>
/// The stealth level's screen, made of <see cref="HudKit"/> pieces: hearts, the lives banner, fade and blood
/// overlays, the on-screen stick, look area and buttons, and the pause, settings, game-over, level-won and
/// chase panels.
/// </summary>
public static class StealthHud
{
    public const int LivesShown = 3;

    public static StealthHudParts Build(Scene scene, int lives)
    {
        var parts = new StealthHudParts();
        var canvas = UiBuilder.Canvas(scene, "HudCanvas", sortOrder: 10);
        // The briefing, pause, game-over and level-won panels work with the keyboard and a gamepad too;
        // there is no way back of its own, as Escape already pauses and resumes.
        Menu.MenuKit.Navigator(scene);

        // Overlays first so the controls stay on top of them.
        parts.Blood = HudKit.BloodOverlay(canvas);

        // A full-screen parent for the controls, hearts and task text, so that one SetActive on
        // GameControllPanel shows or hides them together.
        var controls = UiBuilder.Panel(canvas, "GameControllPanel", UiRect.Stretch());
        parts.GameControllPanel = controls;
        BuildControls(controls, parts);

        // LivesShown is a minimum: 1 life still creates 3 hearts, and 5 lives create 5. The banner
        // below prints the lives value itself.
        parts.Hearts = HudKit.Hearts(controls, Math.Max(lives, LivesShown));
        parts.TaskText = UiBuilder.Label(controls, "TaskText", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(760, 40)), "", 24f, Palette.Bone);

        // Built after the controls, unlike the blood, so a black fade covers them too; it takes no
        // clicks, so it does not block what lies beneath.
        parts.Fade = HudKit.FadeOverlay(canvas);
        parts.LivesBanner = HudKit.LivesBanner(canvas, lives);

        // Six rows make the card 180 + 6 * 86 = 696 high, and the last button, row 5, sits at 180
        // + 5 * 86 = 610. Another button needs a larger row count here.
        parts.PausePanel = HudKit.Dialog(canvas, "PausePanel", "PAUSED", out var pauseBody, rows: 6);
        parts.PauseResume = HudKit.DialogButton(pauseBody, "ResumeButton", "RESUME", 0);
        parts.PauseSettings = HudKit.DialogButton(pauseBody, "SettingsButton", "SETTINGS", 1);
        parts.PauseSkip = HudKit.DialogButton(pauseBody, "SkipLevelButton", "SKIP LEVEL", 2);
        parts.PauseChase = HudKit.DialogButton(pauseBody, "ChaseModeButton", "CHASE MODE", 3);
        parts.PauseMenu = HudKit.DialogButton(pauseBody, "MenuButton", "MAIN MENU", 4);
        parts.PauseSave = HudKit.DialogButton(pauseBody, "SaveButton", "SAVE & QUIT", 5);

        // The sliders take the space of rows 0 to 2, so the buttons start at row 3; five rows give
        // a card 610 high.
        parts.SettingsPanel = HudKit.Dialog(canvas, "SettingsPanel", "SETTINGS", out var settingsBody, rows: HudKit.SettingsRows);
        parts.VolumeSlider = HudKit.SliderRow(settingsBody, "VolumeSlider", "VOLUME", PrefKeys.Volume.Min, PrefKeys.Volume.Max, HudKit.SettingsSliderY(0), percent: true);
        parts.SensitivitySlider = HudKit.SliderRow(settingsBody, "SensitivitySlider", "LOOK SENSITIVITY", PrefKeys.Sensitivity.Min, PrefKeys.Sensitivity.Max, HudKit.SettingsSliderY(1));
        parts.Brightness = HudKit.BrightnessRow(settingsBody, HudKit.SettingsSliderY(2));
        parts.SettingsApply = HudKit.DialogButton(settingsBody, "ApplyButton", "APPLY", HudKit.SettingsFirstButtonRow);
        parts.SettingsBack = HudKit.DialogButton(settingsBody, "BackButton", "BACK", HudKit.SettingsFirstButtonRow + 1);

        // The default four rows give a card 524 high; using rows 1 and 2 keeps the two buttons
        // near its middle.
        parts.GameOverPanel = HudKit.Dialog(canvas, "GameOverPanel", "YOU WERE CAUGHT", out var overBody);
        parts.GameOverRestart = HudKit.DialogButton(overBody, "RestartButton", "TRY AGAIN", 1);
        parts.GameOverMenu = HudKit.DialogButton(overBody, "GameOverMenuButton", "MAIN MENU", 2);

        parts.GameWinPanel = HudKit.Dialog(canvas, "GameWinPanel", "YOU GOT AWAY", out var winBody);
        parts.WinNext = HudKit.DialogButton(winBody, "NextButton", "NEXT", 0);
        parts.WinRestart = HudKit.DialogButton(winBody, "WinRestartButton", "RESTART", 1);
        parts.WinMenu = HudKit.DialogButton(winBody, "WinMenuButton", "MAIN MENU", 2);

        parts.ChangeModePanel = HudKit.Dialog(canvas, "ChangeModePanel", "RUN FOR IT? PLAY THE CHASE", out var modeBody);
        parts.ChangeModeYes = HudKit.DialogButton(modeBody, "ChangeModeYesButton", "YES", 1);
        parts.ChangeModeNo = HudKit.DialogButton(modeBody, "ChangeModeNoButton", "NO", 2);

        parts.SkipPanel = HudKit.Dialog(canvas, "SkipPanel", "SKIP THIS LEVEL?", out var skipBody);
        parts.SkipYes = HudKit.DialogButton(skipBody, "SkipYesButton", "YES", 1);
        parts.SkipNo = HudKit.DialogButton(skipBody, "SkipNoButton", "NO", 2);

        parts.AdsLoadingPanel = HudKit.AdsLoadingPanel(canvas);

        // The pause card is taller than the dialogs it opens: hidden under them, it cannot show around them.
        foreach (var d in new[] { parts.SettingsPanel, parts.ChangeModePanel, parts.SkipPanel })
            d.AddComponent(new Level.CoversDialog { under = pauseBody });
        // Dialogs are created active, so a new one must join this list or it would show from the
        // start and free the pointer. AdsLoadingPanel is left out because its builder already
        // deactivates it.
        foreach (var p in new[] { parts.PausePanel, parts.SettingsPanel, parts.GameOverPanel, parts.GameWinPanel, parts.ChangeModePanel, parts.SkipPanel })
            p.SetActive(false);
        return parts;
    }

    private static void BuildControls(GameObject controls, StealthHudParts parts)
    {
        // Created first so that the buttons added later lie over it and win the touches where they
        // overlap.
        var look = HudKit.LookArea(controls);
        var stick = HudKit.Stick(controls);
        parts.AimDot = HudKit.AimDot(controls);
        parts.InteractIcon = HudKit.RoundButton(controls, "InteractButton", InputNames.Interact, "USE", new Vector2(-150, -250), 120);
        parts.DropIcon = HudKit.RoundButton(controls, "DropButton", InputNames.Drop, "DROP", new Vector2(-300, -130), 84);
        (parts.StandIcon, parts.CrouchIcon) = HudKit.CrouchButton(controls);
        parts.UnhideIcon = HudKit.RoundButton(controls, "UnhideButton", InputNames.Unhide, "GET OUT", new Vector2(-330, -280), 110);
        var pause = HudKit.PauseButton(controls);
        // The crouch button is built with an empty caption and so has no label; this hint is hung
        // on the button, reached as the parent of its stand icon.
        var crouchHint = UiBuilder.Label(parts.StandIcon.Transform.Parent!.GameObject, "CrouchButtonText", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, 18), new Vector2(160, 28)), "", 20f, Palette.Bone);
        controls.AddComponent(new Player.TouchControlsShown
        {
            touchOnly = [look, stick],
            captions =
            [
                (Caption(parts.InteractIcon), "USE", "E  USE"),
                (Caption(parts.DropIcon), "DROP", "G  DROP"),
                (Caption(parts.UnhideIcon), "GET OUT", "U  GET OUT"),
                (Caption(pause), "II", "ESC"),
                (crouchHint, "", "C  CROUCH"),
            ],
        });
    }

    /// <summary>
    /// Relies on RoundButton having added a label, which it does only for a non-empty caption; a
    /// button without one would put a null in the captions list. Inactive labels are searched too.
    /// </summary>
    private static Label Caption(Image button) => button.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;
}
