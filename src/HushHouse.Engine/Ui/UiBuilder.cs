using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;

namespace HushHouse.Engine.Ui;

/// <summary>Short-hands for building UI trees in scene code.</summary>
public static class UiBuilder
{
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    /// <summary>An empty element (a group) with a rectangle.</summary>
    public static GameObject Element(GameObject parent, string name, UiRect rect)
    {
        var go = parent.CreateChild(name);
        go.AddComponent(rect);
        return go;
    }

    /// <summary>A panel: a screen or dialog shown and hidden as a whole, with an optional backdrop colour.</summary>
    public static GameObject Panel(GameObject parent, string name, UiRect rect, Color? backdrop = null)
    {
        var go = Element(parent, name, rect);
        go.AddComponent(new Panel());
        if (backdrop is { } c) go.AddComponent(new Image { Color = c });
        return go;
    }

    public static Image Image(GameObject parent, string name, UiRect rect, Color color, string? sprite = null)
    {
        var go = Element(parent, name, rect);
        return go.AddComponent(new Image { Color = color, Sprite = sprite });
    }

    public static Label Label(GameObject parent, string name, UiRect rect, string text, float fontSize = 24f, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var go = Element(parent, name, rect);
        return go.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color ?? Rendering.Color.White, Align = align });
    }

    /// <summary>A button with a background and a centred caption (the caption's object is named NAME + "Text").</summary>
    public static Button Button(GameObject parent, string name, UiRect rect, string caption, Color background, float fontSize = 26f, Color? textColor = null)
    {
        var go = Element(parent, name, rect);
        go.AddComponent(new Image { Color = background, Roundness = 0.25f });
        var button = go.AddComponent(new Button());
        Label(go, name + "Text", UiRect.Stretch(), caption, fontSize, textColor);
        return button;
    }

    /// <summary>A horizontal bar that fills from the left (a progress bar): background and fill.</summary>
    public static Image ProgressBar(GameObject parent, string name, UiRect rect, Color background, Color fill)
    {
        var go = Element(parent, name, rect);
        go.AddComponent(new Image { Color = background, RaycastTarget = false, Roundness = 1f });
        var fillImage = Image(go, name + "Fill", UiRect.Stretch(), fill);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        fillImage.Roundness = 1f;
        return fillImage;
    }

    public static UiRect Centered(float x, float y, float width, float height) =>
        UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));
}
