using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Scenes.Menu;

/// <summary>
/// The front end's building blocks, in the game's palette: screens with a title, buttons, cards, dialogs,
/// slider rows and the keyboard focus frame. Sizes are in canvas units of the 1280 x 720 reference.
/// </summary>
public static class MenuKit
{
    public static readonly Color Plate = new(0.06f, 0.045f, 0.055f, 0.86f);
    public static readonly Color PlateEdge = new(0.35f, 0.12f, 0.1f, 0.9f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);
    public static readonly Color LockShade = new(0.02f, 0.015f, 0.02f, 0.93f);

    public const float Margin = 90f;

    /// <summary>A full-screen screen with its title and an optional line under it, top left.</summary>
    public static GameObject Screen(GameObject canvas, string name, string title, string subtitle = "")
    {
        var panel = UiBuilder.Panel(canvas, name, UiRect.Stretch());
        UiBuilder.Label(panel, name + "Title", TopLeft(Margin, 70, 1100, 70), title, 52f, Palette.Bone, TextAlign.Left);
        if (subtitle.Length > 0)
            UiBuilder.Label(panel, name + "Subtitle", TopLeft(Margin, 128, 1100, 34), subtitle, 22f, Palette.Ash, TextAlign.Left);
        return panel;
    }

    public static Button Button(GameObject parent, string name, UiRect rect, string caption, float fontSize = 28f)
    {
        var button = UiBuilder.Button(parent, name, rect, caption, Palette.Button, fontSize, Palette.Bone);
        var image = button.GetComponent<Image>()!;
        image.Roundness = 0.18f;
        // The caption dims with its plate, so a control that cannot be pressed reads as such.
        button.GameObject.GetComponentInChildren<Label>()!.ShowWith = image;
        return button;
    }

    /// <summary>The bottom-left way back of a screen.</summary>
    public static Button BackButton(GameObject screen, string name) =>
        Button(screen, name, UiRect.At(new Vector2(0f, 1f), new Vector2(Margin, -56), new Vector2(200, 56), new Vector2(0f, 1f)), "BACK", 24f);

    /// <summary>
    /// A large choice: a plate that is a button, with a heading (child 0), a line of text (child 1) under it
    /// and, unless left out, an ember edge line (child 2).
    /// </summary>
    public static Button Card(GameObject parent, string name, UiRect rect, string heading, string body, float headingSize = 34f, bool edgeLine = true)
    {
        var go = UiBuilder.Element(parent, name, rect);
        var plate = go.AddComponent(new Image { Color = Plate, Roundness = 0.06f });
        var button = go.AddComponent(new Button());
        UiBuilder.Label(go, name + "Text", new UiRect { AnchorMin = new Vector2(0f, 0f), AnchorMax = new Vector2(1f, 0.5f), SizeDelta = new Vector2(-32, 0), AnchoredPosition = new Vector2(0, 0) },
            heading, headingSize, Palette.Bone).ShowWith = plate;
        UiBuilder.Label(go, name + "Body", new UiRect { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = new Vector2(1f, 1f), SizeDelta = new Vector2(-36, 0), AnchoredPosition = new Vector2(0, -6) },
            body, 20f, Palette.Ash).ShowWith = plate;
        // A thin ember line along the bottom edge ties the cards to the game's red.
        if (edgeLine)
            UiBuilder.Image(go, name + "Edge", new UiRect { AnchorMin = new Vector2(0f, 1f), AnchorMax = new Vector2(1f, 1f), Pivot = new Vector2(0.5f, 1f), SizeDelta = new Vector2(-24, 4) }, PlateEdge)
            .RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// One of two buttons side by side on row <paramref name="row"/> of a dialog's card (the level's
    /// <see cref="Rigs.HudKit.Dialog"/>): <paramref name="side"/> -1 on the left, 1 on the right.
    /// </summary>
    public static Button DialogButton(GameObject body, string name, string caption, int row, int side) =>
        Button(body, name, UiRect.At(new Vector2(0.5f, 0f), new Vector2(side * 110f, 180 + row * 86), new Vector2(200, 68)), caption, 28f);

    /// <summary>
    /// Keyboard and gamepad focus for a scene: the navigator and its frame. <paramref name="onCancel"/> is the
    /// scene's way back (none in a level, where Escape already pauses and resumes).
    /// </summary>
    public static UiNavigator Navigator(Scene scene, Action? onCancel = null)
    {
        var navigator = scene.Create("UiNavigator").AddComponent(new UiNavigator { Inputs = Core.MenuInputNames.Navigation, Frame = FocusFrame(scene) });
        if (onCancel is not null) navigator.OnCancel.AddListener(onCancel);
        return navigator;
    }

    /// <summary>A scene builder whose scene has keyboard and gamepad focus, with no way back unless its content made a navigator of its own.</summary>
    public static SceneBuilder WithNavigator(SceneBuilder content) => scene =>
    {
        content(scene);
        foreach (var c in scene.Engine.Objects.Components)
            if (c is UiNavigator && !c.IsDestroyed && c.GameObject.Scene == scene) return;
        Navigator(scene);
    };

    /// <summary>Above every other canvas, the ads' included: the focus may sit on a test ad's close control.</summary>
    public const int FocusSortOrder = 20_000;

    /// <summary>The keyboard and gamepad focus: four bright bars around the focused control, on a canvas of their own above everything.</summary>
    public static GameObject FocusFrame(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "FocusCanvas", FocusSortOrder);
        var frame = UiBuilder.Element(canvas, "FocusFrame", UiRect.At(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero));
        var glow = UiBuilder.Image(frame, "FocusGlow", UiRect.Stretch(), Palette.Ember.WithAlpha(0.16f));
        glow.Roundness = 0.2f;
        const float t = 3f;
        Bar(frame, "FocusTop", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, t));
        Bar(frame, "FocusBottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, t));
        Bar(frame, "FocusLeft", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(t, 0f));
        Bar(frame, "FocusRight", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(t, 0f));
        frame.SetActive(false);
        return frame;
    }

    private static void Bar(GameObject frame, string name, Vector2 min, Vector2 max, Vector2 size)
    {
        var pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        UiBuilder.Image(frame, name, new UiRect { AnchorMin = min, AnchorMax = max, Pivot = pivot, SizeDelta = size }, Palette.Bone).RaycastTarget = false;
    }

    public static UiRect TopLeft(float x, float y, float width, float height) =>
        UiRect.At(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);

    public static UiRect LeftMiddle(float x, float y, float width, float height) =>
        UiRect.At(new Vector2(0f, 0.5f), new Vector2(x, y), new Vector2(width, height), new Vector2(0f, 0.5f));
}
