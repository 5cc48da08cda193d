using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Ui;

/// <summary>A rectangle in canvas units (origin top-left, y down).</summary>
public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public UiRectangle Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);
}

/// <summary>
/// Where a UI element sits inside its parent: anchors (0..1 of the parent, top-left origin),
/// an offset from the anchors, a size added to the anchored span, and a pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Fills the parent exactly.</summary>
    public static UiRect Stretch() => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };

    /// <summary>A fixed-size box at an anchor point of the parent.</summary>
    public static UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new() { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size, Pivot = pivot ?? anchor };

    /// <summary>The rectangle in its canvas's units, with the scale of this element and its parents applied about their pivots.</summary>
    public UiRectangle CanvasRect
    {
        get
        {
            Layout(out var rect, out _);
            return rect;
        }
    }

    private void Layout(out UiRectangle rect, out Vector2 scale)
    {
        ParentLayout(out var parentRect, out var parentScale);
        var min = new Vector2(parentRect.X + AnchorMin.X * parentRect.Width, parentRect.Y + AnchorMin.Y * parentRect.Height);
        var max = new Vector2(parentRect.X + AnchorMax.X * parentRect.Width, parentRect.Y + AnchorMax.Y * parentRect.Height);
        // Offsets and sizes are in the parent's units, so a scaled parent scales them too.
        var size = max - min + SizeDelta * parentScale;
        var refPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition * parentScale;
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        size *= own;
        var topLeft = refPoint - Pivot * size;
        rect = new UiRectangle(topLeft.X, topLeft.Y, size.X, size.Y);
        scale = parentScale * own;
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public UiRectangle ScreenRect => CanvasRect.Scaled(Canvas?.ScaleFactor ?? 1f);

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var r = CanvasRect;
            return new Vector2(r.Width, r.Height);
        }
    }

    private void ParentLayout(out UiRectangle rect, out Vector2 scale)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<UiRect>() is { } parent)
            {
                parent.Layout(out rect, out scale);
                return;
            }
            if (go.GetComponent<Canvas>() is { } canvas)
            {
                rect = canvas.CanvasRect;
                scale = Vector2.One;
                return;
            }
        }
        rect = GameObject.GetComponent<Canvas>()?.CanvasRect ?? new UiRectangle(0, 0, 1280, 720);
        scale = Vector2.One;
    }
}
