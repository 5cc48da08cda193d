using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Ui;

/// <summary>
/// The root of a UI tree. Laid out at a reference resolution and scaled to the window, blending
/// between matching the width and matching the height so a layout works at any aspect ratio.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales by width, 1 by height, in between blends the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Higher sort orders draw on top and receive the pointer first.</summary>
    public int SortOrder;

    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Ui.ScreenSize;
            var logW = MathF.Log2(Math.Max(1f, screen.X) / ReferenceResolution.X);
            var logH = MathF.Log2(Math.Max(1f, screen.Y) / ReferenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * MatchWidthOrHeight);
        }
    }

    /// <summary>The whole canvas in its own units.</summary>
    public UiRectangle CanvasRect
    {
        get
        {
            var s = ScaleFactor;
            var screen = Engine.Ui.ScreenSize;
            return new UiRectangle(0, 0, screen.X / s, screen.Y / s);
        }
    }

    protected override void OnEnable() => Engine.Ui.MarkDirty();
    protected override void OnDisable() => Engine.Ui.MarkDirty();
}
