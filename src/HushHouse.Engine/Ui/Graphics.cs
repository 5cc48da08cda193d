using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Ui;

/// <summary>Something drawn on a canvas; it can catch the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>
    /// When set, this graphic shows only while that one is enabled and shown, and fades with it: a button's
    /// caption follows its button's image when the game switches the image off or dims it.
    /// </summary>
    public UiGraphic? ShowWith;

    public UiRect? Rect => GetComponent<UiRect>();

    /// <summary>Colour times any tint a button puts on it, with the group alpha applied.</summary>
    public Color DrawColor => ShowWith is { } owner ? (Color * Tint).WithAlpha(Color.A * Tint.A * owner.DrawColor.A) : Color * Tint;

    /// <summary>Whether the graphic takes part in drawing and pointer tests this frame.</summary>
    public bool IsShown => Enabled && !IsDestroyed && (ShowWith is not { } owner || owner.IsShown && owner.GameObject.ActiveInHierarchy);

    internal Color Tint = Color.White;

    protected override void OnEnable() => Engine.Ui.MarkDirty();
    protected override void OnDisable() => Engine.Ui.MarkDirty();
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A flat rectangle or a named sprite, optionally filled only part-way.</summary>
public sealed class Image : UiGraphic
{
    /// <summary>Name of a sprite the host knows how to draw; null draws a plain rectangle.</summary>
    public string? Sprite;
    public FillMethod FillMethod = FillMethod.None;
    public float FillAmount = 1f;

    /// <summary>Rounded corners, as a fraction of the shorter side (0 square, 1 pill).</summary>
    public float Roundness;

    /// <summary>Optional effect settings: "_Width" and "_TimeController" draw a shine band sweeping across.</summary>
    public Rendering.Material? Material;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text.</summary>
public sealed class Label : UiGraphic
{
    public string Text = "";
    public float FontSize = 24f;
    public TextAlign Align = TextAlign.Center;

    public Label() => RaycastTarget = false;
}

/// <summary>Marks an object as a panel: a screen or dialog the game shows and hides as a whole.</summary>
public sealed class Panel : Component;

/// <summary>Pointer data handed to UI handlers, in screen pixels.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta);

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
