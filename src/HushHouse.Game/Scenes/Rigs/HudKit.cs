using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Player;

namespace HushHouse.Game.Scenes.Rigs;

/// <summary>
/// The pieces a level's screen is made of, in the house's look, for either mode: full-screen overlays (the
/// blood, the clip-driven fade, a plain image for a colour fader), hearts and the lives banner, the on-screen
/// stick, look area and round buttons, dialogs with their buttons and sliders, and the ad-loading panel.
/// Build overlays before the controls so the controls stay on top of them.
/// </summary>
public static class HudKit
{
    public static readonly Color PanelBackdrop = new(0.02f, 0.015f, 0.02f, 0.86f);
    public static readonly Color ControlTint = new(0.9f, 0.86f, 0.8f, 0.28f);

    public const string BloodPulsingClip = "BloodPulsing";
    public const string BloodFadeClip = "BloodFade";
    public const string BloodHitClip = "BloodHit";
    public const string FadeClip = "Fade";
    public const string FadeOutClip = "FadeOut";
    public const string FadeInClip = "FadeIn";
    public const string LivesCountClip = "LifesCount";

    /// <summary>A full-screen image that lets every click through, driven by the clips given.</summary>
    public static ClipPlayer Overlay(GameObject canvas, string name, Color color, string? sprite, params AnimationClip[] clips)
    {
        var image = UiBuilder.Image(canvas, name, UiRect.Stretch(), color, sprite);
        image.RaycastTarget = false;
        return image.GameObject.AddComponent(new ClipPlayer(clips));
    }

    /// <summary>The blood overlay: a red vignette that pulses, fades, or flashes on a blow.</summary>
    public static ClipPlayer BloodOverlay(GameObject canvas) =>
        Overlay(canvas, "BloodScreen", new Color(0.55f, 0f, 0f, 0f), "vignette",
            new AnimationClip(BloodPulsingClip, 1.2f, WrapMode.Loop)
                .Alpha("", Interpolation.Smooth, (0f, 0.35f), (0.6f, 0.8f), (1.2f, 0.35f)),
            new AnimationClip(BloodFadeClip, 1.5f)
                .Alpha("", Interpolation.Smooth, (0f, 0.6f), (1.5f, 0f)),
            new AnimationClip(BloodHitClip, 0.8f)
                .Alpha("", Interpolation.Linear, (0f, 0.95f), (0.8f, 0.55f)));

    /// <summary>The black overlay of the clip-driven fades: "Fade" opens a scene, "FadeOut" clears it, "FadeIn" blacks it out.</summary>
    public static ClipPlayer FadeOverlay(GameObject canvas) =>
        Overlay(canvas, "FadeScreen", new Color(0f, 0f, 0f, 1f), null,
            new AnimationClip(FadeClip, 1.5f).Alpha("", Interpolation.Smooth, (0f, 1f), (1.5f, 0f)),
            new AnimationClip(FadeOutClip, 1.2f).Alpha("", Interpolation.Smooth, (0f, 1f), (1.2f, 0f)),
            new AnimationClip(FadeInClip, 1f).Alpha("", Interpolation.Smooth, (0f, 0f), (1f, 1f)));

    /// <summary>A plain full-screen image for a fader that drives its colour itself; it starts black and inactive.</summary>
    public static Image FadeImage(GameObject canvas, string name = "Fader")
    {
        var image = UiBuilder.Image(canvas, name, UiRect.Stretch(), new Color(0f, 0f, 0f, 1f));
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image;
    }

    /// <summary>A row of hearts along the top left, one per life; a session hides them from the last as lives go.</summary>
    public static GameObject[] Hearts(GameObject parent, int count)
    {
        var hearts = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var heart = UiBuilder.Image(parent, "Heart" + i, UiRect.At(Vector2.Zero, new Vector2(44 + i * 52, 92), new Vector2(44, 40), new Vector2(0.5f, 0.5f)), Palette.Ember, "heart");
            heart.RaycastTarget = false;
            hearts[i] = heart.GameObject;
        }
        return hearts;
    }

    /// <summary>The banner with a heart and the lives left ("LifesCountScreen"), which pops in with its "LifesCount" clip.</summary>
    public static ClipPlayer LivesBanner(GameObject canvas, int lives)
    {
        var banner = UiBuilder.Element(canvas, "LifesCountScreen", UiBuilder.Centered(0, -40, 420, 180));
        banner.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.7f), Roundness = 0.2f, RaycastTarget = false });
        var countGroup = UiBuilder.Element(banner, "LifesCountText", UiRect.Stretch());
        UiBuilder.Image(countGroup, "BannerHeart", UiBuilder.Centered(-60, 0, 96, 88), Palette.Ember, "heart").RaycastTarget = false;
        UiBuilder.Label(countGroup, "LifesCount", UiBuilder.Centered(50, 0, 120, 100), lives.ToString(CultureInfo.InvariantCulture), 84f, Palette.Bone);
        return banner.AddComponent(new ClipPlayer(
            new AnimationClip(LivesCountClip, 0.6f).Scale("", Interpolation.Smooth, (0f, new Vector3(0.6f)), (0.35f, new Vector3(1.08f)), (0.6f, Vector3.One))));
    }

    /// <summary>The look area: the right side of the screen, behind the buttons (they win where they overlap).</summary>
    public static GameObject LookArea(GameObject controls)
    {
        var look = UiBuilder.Image(controls, "LookArea", new UiRect { AnchorMin = new Vector2(0.4f, 0f), AnchorMax = Vector2.One, SizeDelta = Vector2.Zero }, Color.Clear);
        look.GameObject.AddComponent(new TouchLookArea());
        return look.GameObject;
    }

    /// <summary>The aiming dot in the middle of the screen (it never takes a click).</summary>
    public static Image AimDot(GameObject canvas)
    {
        var dot = UiBuilder.Image(canvas, "AimDot", UiBuilder.Centered(0, 0, 8, 8), Palette.Bone, "circle");
        dot.RaycastTarget = false;
        return dot;
    }

    /// <summary>The on-screen stick, bottom left: it feeds "Horizontal" and "Vertical".</summary>
    public static GameObject Stick(GameObject controls)
    {
        var stick = UiBuilder.Image(controls, "Joystick", UiRect.At(new Vector2(0f, 1f), new Vector2(190, -190), new Vector2(220, 220), new Vector2(0.5f, 0.5f)), ControlTint, "circle");
        UiBuilder.Image(stick.GameObject, "JoystickKnob", UiBuilder.Centered(0, 0, 96, 96), new Color(0.95f, 0.92f, 0.86f, 0.55f), "circle").RaycastTarget = false;
        stick.GameObject.AddComponent(new JoystickControll());
        return stick.GameObject;
    }

    /// <summary>The crouch button with its stand and crouch icons (a player shows exactly one of them).</summary>
    public static (Image Stand, Image Crouch) CrouchButton(GameObject controls)
    {
        var crouch = RoundButton(controls, "CrouchButton", InputNames.Crouch, "", new Vector2(-150, -110), 96);
        var stand = UiBuilder.Image(crouch.GameObject, "StandIcon", UiBuilder.Centered(0, 0, 62, 62), Palette.Bone, "icon_stand");
        stand.RaycastTarget = false;
        var low = UiBuilder.Image(crouch.GameObject, "CrouchIcon", UiBuilder.Centered(0, 0, 62, 62), Palette.Bone, "icon_crouch");
        low.RaycastTarget = false;
        return (stand, low);
    }

    /// <summary>The small pause button, top right: it presses "Pause".</summary>
    public static Image PauseButton(GameObject controls) =>
        RoundButton(controls, "PauseButton", InputNames.Pause, "II", new Vector2(-60, 100), 64, anchor: new Vector2(1f, 0f));

    /// <summary>A round on-screen button that presses the virtual button <paramref name="input"/>; anchored bottom right unless told.</summary>
    public static Image RoundButton(GameObject parent, string name, string input, string caption, Vector2 offset, float size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(1f, 1f);
        var image = UiBuilder.Image(parent, name, UiRect.At(a, offset, new Vector2(size, size), new Vector2(0.5f, 0.5f)), ControlTint, "circle");
        image.GameObject.AddComponent(new TouchButton { buttonName = input });
        if (caption.Length > 0) UiBuilder.Label(image.GameObject, name + "Text", UiRect.Stretch(), caption, size * 0.22f, Palette.Bone).ShowWith = image;
        return image;
    }

    /// <summary>A dimmed full-screen panel with a titled card of <paramref name="rows"/> button rows (the pointer free while it shows); <paramref name="body"/> is the card.</summary>
    public static GameObject Dialog(GameObject canvas, string name, string title, out GameObject body, int rows = 4)
    {
        var panel = UiBuilder.Panel(canvas, name, UiRect.Stretch(), PanelBackdrop);
        // A dialog is there to be clicked: the pointer is free while it shows.
        panel.AddComponent(new Level.CursorWhileShown());
        body = UiBuilder.Element(panel, name + "Body", UiBuilder.Centered(0, 0, 640, 180 + rows * 86));
        body.AddComponent(new Image { Color = new Color(0.09f, 0.07f, 0.08f, 0.96f), Roundness = 0.06f });
        UiBuilder.Label(body, name + "Title", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 70)), title, 44f, Palette.Bone);
        return panel;
    }

    /// <summary>The settings dialogs' card: three slider rows under the title, then two rows of buttons from <see cref="SettingsFirstButtonRow"/>.</summary>
    public const int SettingsRows = 5;

    public const int SettingsFirstButtonRow = 3;

    /// <summary>Height of settings slider <paramref name="index"/> from the card's centre, clear of the title and of each other.</summary>
    public static float SettingsSliderY(int index) => -135f + index * 95f;

    /// <summary>
    /// The brightness slider ("BrightnessSlider", in steps of 5 %): it changes the picture at once; the screen
    /// it is on stores or reverts it.
    /// </summary>
    public static BrightnessControl BrightnessRow(GameObject body, float y, string caption = "BRIGHTNESS")
    {
        var slider = SliderRow(body, BrightnessSliderName, caption, BrightnessPreference.Min, BrightnessPreference.Max, y, percent: true);
        slider.Step = 0.05f;
        return slider.GameObject.AddComponent(new BrightnessControl { Slider = slider });
    }

    public const string BrightnessSliderName = "BrightnessSlider";

    /// <summary>A button on row <paramref name="row"/> of a dialog's card.</summary>
    public static Button DialogButton(GameObject body, string name, string caption, int row) =>
        UiBuilder.Button(body, name, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 180 + row * 86), new Vector2(380, 68)), caption, Palette.Button, 28f, Palette.Bone);

    /// <summary>
    /// A captioned slider at height <paramref name="y"/> of a dialog's card, its value shown at its right end:
    /// as a percentage of 1 when <paramref name="percent"/> (a volume of 0.7 reads "70%"), else as a whole number.
    /// An empty caption leaves the caption out (a screen whose title already says it).
    /// </summary>
    public static Slider SliderRow(GameObject body, string name, string caption, float min, float max, float y, bool percent = false)
    {
        if (caption.Length > 0) UiBuilder.Label(body, name + "Label", UiBuilder.Centered(0, y - 34, 500, 32), caption, 24f, Palette.Ash);
        var track = UiBuilder.Image(body, name, UiBuilder.Centered(-40, y + 6, 420, 22), Palette.Charcoal);
        track.Roundness = 1f;
        var fill = UiBuilder.Image(track.GameObject, name + "Fill", UiRect.Stretch(), Palette.Ember);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.Roundness = 1f;
        var slider = track.GameObject.AddComponent(new Slider { MinValue = min, MaxValue = max, Fill = fill });
        var value = UiBuilder.Label(body, name + "Value", UiBuilder.Centered(230, y + 6, 100, 32), "", 24f, Palette.Bone);
        track.GameObject.AddComponent(new SliderReadout { Slider = slider, Label = value, Percent = percent });
        return slider;
    }

    /// <summary>The panel an ad break shows while its ad loads ("AdsLoadingPanel"), inactive.</summary>
    public static GameObject AdsLoadingPanel(GameObject canvas)
    {
        var panel = UiBuilder.Panel(canvas, "AdsLoadingPanel", UiRect.Stretch(), PanelBackdrop);
        UiBuilder.Label(panel, "AdsLoadingText", UiBuilder.Centered(0, 0, 600, 60), "LOADING AD...", 34f, Palette.Bone);
        panel.SetActive(false);
        return panel;
    }
}
