using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Player;

namespace HushHouse.Game.Scenes;

/// <summary>What the level's HUD builder hands back for wiring.</summary>
public sealed class StealthHudParts
{
    public GameObject GameControllPanel = null!;
    public GameObject[] Hearts = [];
    public ClipPlayer LivesBanner = null!;
    public ClipPlayer Fade = null!;
    public ClipPlayer Blood = null!;
    public GameObject PausePanel = null!, SettingsPanel = null!, GameOverPanel = null!, GameWinPanel = null!;
    public GameObject ChangeModePanel = null!, AdsLoadingPanel = null!, SkipPanel = null!;
    public Slider VolumeSlider = null!, SensitivitySlider = null!;
    public Image StandIcon = null!, CrouchIcon = null!, UnhideIcon = null!, InteractIcon = null!, DropIcon = null!;
    public Label TaskText = null!;
    public Button PauseResume = null!, PauseSettings = null!, PauseMenu = null!, SettingsApply = null!, SettingsBack = null!;
    public Button GameOverRestart = null!, GameOverMenu = null!, WinNext = null!, WinMenu = null!, WinRestart = null!;
    public Button ChangeModeYes = null!, ChangeModeNo = null!, SkipYes = null!, SkipNo = null!, PauseSkip = null!, PauseChase = null!;
}

/// <summary>
/// The stealth level's screen: hearts, the lives banner, fade and blood overlays, the on-screen stick,
/// look area and buttons, and the pause, settings, game-over, level-won and chase panels.
/// </summary>
public static class StealthHud
{
    public const int LivesShown = 3;
    private static readonly Color PanelBackdrop = new(0.02f, 0.015f, 0.02f, 0.86f);
    private static readonly Color ControlTint = new(0.9f, 0.86f, 0.8f, 0.28f);

    public static StealthHudParts Build(Scene scene, int lives)
    {
        var parts = new StealthHudParts();
        var canvas = UiBuilder.Canvas(scene, "HudCanvas", sortOrder: 10);

        // Overlays first so the controls stay on top of them.
        parts.Blood = Overlay(canvas, "BloodScreen", new Color(0.55f, 0f, 0f, 0f), "vignette",
            new AnimationClip("BloodPulsing", 1.2f, WrapMode.Loop)
                .Alpha("", Interpolation.Smooth, (0f, 0.35f), (0.6f, 0.8f), (1.2f, 0.35f)),
            new AnimationClip("BloodFade", 1.5f)
                .Alpha("", Interpolation.Smooth, (0f, 0.6f), (1.5f, 0f)),
            new AnimationClip("BloodHit", 0.8f)
                .Alpha("", Interpolation.Linear, (0f, 0.95f), (0.8f, 0.55f)));

        var controls = UiBuilder.Panel(canvas, "GameControllPanel", UiRect.Stretch());
        parts.GameControllPanel = controls;
        BuildControls(controls, parts);

        parts.Hearts = new GameObject[Math.Max(lives, LivesShown)];
        for (var i = 0; i < parts.Hearts.Length; i++)
        {
            var heart = UiBuilder.Image(controls, "Heart" + i, UiRect.At(Vector2.Zero, new Vector2(44 + i * 52, 92), new Vector2(44, 40), new Vector2(0.5f, 0.5f)), Palette.Ember, "heart");
            heart.RaycastTarget = false;
            parts.Hearts[i] = heart.GameObject;
        }
        parts.TaskText = UiBuilder.Label(controls, "TaskText", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(760, 40)), "", 24f, Palette.Bone);

        parts.Fade = Overlay(canvas, "FadeScreen", new Color(0f, 0f, 0f, 1f), null,
            new AnimationClip("Fade", 1.5f).Alpha("", Interpolation.Smooth, (0f, 1f), (1.5f, 0f)),
            new AnimationClip("FadeOut", 1.2f).Alpha("", Interpolation.Smooth, (0f, 1f), (1.2f, 0f)),
            new AnimationClip("FadeIn", 1f).Alpha("", Interpolation.Smooth, (0f, 0f), (1f, 1f)));

        var banner = UiBuilder.Element(canvas, "LifesCountScreen", UiBuilder.Centered(0, -40, 420, 180));
        var bannerBack = banner.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.7f), Roundness = 0.2f, RaycastTarget = false });
        var countGroup = UiBuilder.Element(banner, "LifesCountText", UiRect.Stretch());
        UiBuilder.Image(countGroup, "BannerHeart", UiBuilder.Centered(-60, 0, 96, 88), Palette.Ember, "heart").RaycastTarget = false;
        UiBuilder.Label(countGroup, "LifesCount", UiBuilder.Centered(50, 0, 120, 100), lives.ToString(System.Globalization.CultureInfo.InvariantCulture), 84f, Palette.Bone);
        parts.LivesBanner = banner.AddComponent(new ClipPlayer(
            new AnimationClip("LifesCount", 0.6f).Scale("", Interpolation.Smooth, (0f, new Vector3(0.6f)), (0.35f, new Vector3(1.08f)), (0.6f, Vector3.One))));
        _ = bannerBack;

        parts.PausePanel = Dialog(canvas, "PausePanel", "PAUSED", out var pauseBody, rows: 5);
        parts.PauseResume = DialogButton(pauseBody, "ResumeButton", "RESUME", 0);
        parts.PauseSettings = DialogButton(pauseBody, "SettingsButton", "SETTINGS", 1);
        parts.PauseSkip = DialogButton(pauseBody, "SkipLevelButton", "SKIP LEVEL", 2);
        parts.PauseChase = DialogButton(pauseBody, "ChaseModeButton", "CHASE MODE", 3);
        parts.PauseMenu = DialogButton(pauseBody, "MenuButton", "MAIN MENU", 4);

        parts.SettingsPanel = Dialog(canvas, "SettingsPanel", "SETTINGS", out var settingsBody);
        parts.VolumeSlider = SliderRow(settingsBody, "VolumeSlider", "VOLUME", 0f, 1f, -70);
        parts.SensitivitySlider = SliderRow(settingsBody, "SensitivitySlider", "LOOK SENSITIVITY", 5f, 100f, 20);
        parts.SettingsApply = DialogButton(settingsBody, "ApplyButton", "APPLY", 2);
        parts.SettingsBack = DialogButton(settingsBody, "BackButton", "BACK", 3);

        parts.GameOverPanel = Dialog(canvas, "GameOverPanel", "YOU WERE CAUGHT", out var overBody);
        parts.GameOverRestart = DialogButton(overBody, "RestartButton", "TRY AGAIN", 1);
        parts.GameOverMenu = DialogButton(overBody, "GameOverMenuButton", "MAIN MENU", 2);

        parts.GameWinPanel = Dialog(canvas, "GameWinPanel", "YOU GOT AWAY", out var winBody);
        parts.WinNext = DialogButton(winBody, "NextButton", "NEXT", 0);
        parts.WinRestart = DialogButton(winBody, "WinRestartButton", "RESTART", 1);
        parts.WinMenu = DialogButton(winBody, "WinMenuButton", "MAIN MENU", 2);

        parts.ChangeModePanel = Dialog(canvas, "ChangeModePanel", "RUN FOR IT? PLAY THE CHASE", out var modeBody);
        parts.ChangeModeYes = DialogButton(modeBody, "ChangeModeYesButton", "YES", 1);
        parts.ChangeModeNo = DialogButton(modeBody, "ChangeModeNoButton", "NO", 2);

        parts.SkipPanel = Dialog(canvas, "SkipPanel", "SKIP THIS LEVEL?", out var skipBody);
        parts.SkipYes = DialogButton(skipBody, "SkipYesButton", "YES", 1);
        parts.SkipNo = DialogButton(skipBody, "SkipNoButton", "NO", 2);

        parts.AdsLoadingPanel = UiBuilder.Panel(canvas, "AdsLoadingPanel", UiRect.Stretch(), PanelBackdrop);
        UiBuilder.Label(parts.AdsLoadingPanel, "AdsLoadingText", UiBuilder.Centered(0, 0, 600, 60), "LOADING AD...", 34f, Palette.Bone);

        foreach (var p in new[] { parts.PausePanel, parts.SettingsPanel, parts.GameOverPanel, parts.GameWinPanel, parts.ChangeModePanel, parts.SkipPanel, parts.AdsLoadingPanel })
            p.SetActive(false);
        return parts;
    }

    private static void BuildControls(GameObject controls, StealthHudParts parts)
    {
        // The look area covers the right side behind the buttons; the buttons win where they overlap.
        var look = UiBuilder.Image(controls, "LookArea", new UiRect { AnchorMin = new Vector2(0.4f, 0f), AnchorMax = Vector2.One, SizeDelta = Vector2.Zero }, Color.Clear);
        look.GameObject.AddComponent(new TouchLookArea());

        var stick = UiBuilder.Image(controls, "Joystick", UiRect.At(new Vector2(0f, 1f), new Vector2(190, -190), new Vector2(220, 220), new Vector2(0.5f, 0.5f)), ControlTint, "circle");
        UiBuilder.Image(stick.GameObject, "JoystickKnob", UiBuilder.Centered(0, 0, 96, 96), new Color(0.95f, 0.92f, 0.86f, 0.55f), "circle").RaycastTarget = false;
        stick.GameObject.AddComponent(new JoystickControll());

        parts.InteractIcon = RoundButton(controls, "InteractButton", InputNames.Interact, "USE", new Vector2(-150, -250), 120);
        parts.DropIcon = RoundButton(controls, "DropButton", InputNames.Drop, "DROP", new Vector2(-300, -130), 84);
        var crouch = RoundButton(controls, "CrouchButton", InputNames.Crouch, "", new Vector2(-150, -110), 96);
        parts.StandIcon = UiBuilder.Image(crouch.GameObject, "StandIcon", UiBuilder.Centered(0, 0, 62, 62), Palette.Bone, "icon_stand");
        parts.StandIcon.RaycastTarget = false;
        parts.CrouchIcon = UiBuilder.Image(crouch.GameObject, "CrouchIcon", UiBuilder.Centered(0, 0, 62, 62), Palette.Bone, "icon_crouch");
        parts.CrouchIcon.RaycastTarget = false;
        parts.UnhideIcon = RoundButton(controls, "UnhideButton", InputNames.Unhide, "GET OUT", new Vector2(-330, -280), 110);
        RoundButton(controls, "PauseButton", InputNames.Pause, "II", new Vector2(-60, 100), 64, anchor: new Vector2(1f, 0f));
    }

    private static Image RoundButton(GameObject parent, string name, string input, string caption, Vector2 offset, float size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(1f, 1f);
        var image = UiBuilder.Image(parent, name, UiRect.At(a, offset, new Vector2(size, size), new Vector2(0.5f, 0.5f)), ControlTint, "circle");
        image.GameObject.AddComponent(new TouchButton { buttonName = input });
        if (caption.Length > 0) UiBuilder.Label(image.GameObject, name + "Text", UiRect.Stretch(), caption, size * 0.22f, Palette.Bone).ShowWith = image;
        return image;
    }

    private static ClipPlayer Overlay(GameObject canvas, string name, Color color, string? sprite, params AnimationClip[] clips)
    {
        var image = UiBuilder.Image(canvas, name, UiRect.Stretch(), color, sprite);
        image.RaycastTarget = false;
        return image.GameObject.AddComponent(new ClipPlayer(clips));
    }

    private static GameObject Dialog(GameObject canvas, string name, string title, out GameObject body, int rows = 4)
    {
        var panel = UiBuilder.Panel(canvas, name, UiRect.Stretch(), PanelBackdrop);
        body = UiBuilder.Element(panel, name + "Body", UiBuilder.Centered(0, 0, 640, 180 + rows * 86));
        body.AddComponent(new Image { Color = new Color(0.09f, 0.07f, 0.08f, 0.96f), Roundness = 0.06f });
        UiBuilder.Label(body, name + "Title", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(600, 70)), title, 44f, Palette.Bone);
        return panel;
    }

    private static Button DialogButton(GameObject body, string name, string caption, int row) =>
        UiBuilder.Button(body, name, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 180 + row * 86), new Vector2(380, 68)), caption, Palette.Button, 28f, Palette.Bone);

    private static Slider SliderRow(GameObject body, string name, string caption, float min, float max, float y)
    {
        UiBuilder.Label(body, name + "Label", UiBuilder.Centered(0, y - 34, 500, 32), caption, 24f, Palette.Ash);
        var track = UiBuilder.Image(body, name, UiBuilder.Centered(0, y + 6, 460, 22), Palette.Charcoal);
        track.Roundness = 1f;
        var fill = UiBuilder.Image(track.GameObject, name + "Fill", UiRect.Stretch(), Palette.Ember);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.Roundness = 1f;
        return track.GameObject.AddComponent(new Slider { MinValue = min, MaxValue = max, Fill = fill });
    }
}
