/*
 * Paints the UI by walking the engine's draw list from first to last, so later graphics land over
 * earlier ones. Draw settles each graphic's rectangle and colour, then sends images to DrawImage,
 * with DrawShine on top when they carry a material, and labels to DrawLabel. DrawImage tries the
 * sprite first and falls back to a flat shape, so an image whose sprite can't be drawn still
 * shows. Clipping uses raylib's global scissor state, so each begin must meet its end before
 * another drawing step starts.
 */
using HushHouse.Engine;
using HushHouse.Engine.Ui;
using Raylib_cs;
using Image = HushHouse.Engine.Ui.Image;

namespace HushHouse.Desktop.Ui;

/// <summary>Draws every canvas of the active scene in the engine's draw order, on top of the world.</summary>
internal sealed class UiRenderer : IDisposable
{
    private const int RoundSegments = 12;
    private readonly TextCache _text;
    private readonly Sprites _sprites;

    public UiRenderer(TextCache text, Action<string> warn)
    {
        _text = text;
        _sprites = new Sprites(warn);
    }

    public void Draw(GameEngine engine)
    {
        var list = engine.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.Rect is not { } rect) continue;
            var color = g.DrawColor;
            if (color.A <= 0.001f) continue;
            // Only label font sizes use the scale: size 20 at factor 1.5 is laid out at 30. A
            // graphic without a canvas counts as 1.
            var scale = rect.Canvas?.ScaleFactor ?? 1f;
            var s = rect.ScreenRect;
            var r = new Rectangle(s.X, s.Y, s.Width, s.Height);
            switch (g)
            {
                case Image image:
                    DrawImage(image, r, color.ToRaylib());
                    if (image.Material is { } effect) DrawShine(effect, r, color.A);
                    break;
                case Label label: DrawLabel(label, r, scale, color.ToRaylib()); break;
            }
        }
    }

    private void DrawImage(Image image, Rectangle r, Color color)
    {
        if (image.Sprite is { } sprite)
        {
            // A partly filled sprite is drawn at full size and clipped, because shrinking its
            // rectangle would squash the picture.
            var clipped = image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;
            if (clipped)
            {
                var part = Filled(r, image);
                // Leaving here, before the scissor begins, keeps begin and end paired.
                if (part.Width < 0.5f || part.Height < 0.5f) return;
                Raylib.BeginScissorMode((int)part.X, (int)part.Y, (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
            }
            var drawn = _sprites.TryDraw(sprite, r, color, image);
            if (clipped) Raylib.EndScissorMode();
            if (drawn) return;
        }

        if (image.FillMethod == FillMethod.Radial)
        {
            DrawRadialRect(r, Math.Clamp(image.FillAmount, 0f, 1f), color);
            return;
        }
        var rect = Filled(r, image);
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        // Rounding applies to the filled part, so a half-full bar has round corners at its moving
        // end too.
        if (image.Roundness > 0f) Raylib.DrawRectangleRounded(rect, Math.Clamp(image.Roundness, 0f, 1f), RoundSegments, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    /// <summary>
    /// The shine effect: a soft band of light whose width is "_Width" (a share of the image's width)
    /// and whose place across the image is "_TimeController" (0 the left edge, 1 the right).
    /// </summary>
    private static void DrawShine(HushHouse.Engine.Rendering.Material effect, Rectangle r, float alpha)
    {
        var width = effect.GetFloat("_Width");
        if (width <= 0f) return;
        var bandWidth = width * r.Width;
        // The travel is one band wider than the image, so the band starts and ends just outside
        // it. With X 0, width 200 and a band of 50, the centre runs from -25 at time 0 through 100
        // at 0.5 to 225 at 1.
        var centre = r.X + effect.GetFloat("_TimeController") * (r.Width + bandWidth) - bandWidth / 2f;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        var glow = new Color((byte)255, (byte)244, (byte)214, (byte)(110 * Math.Clamp(alpha, 0f, 1f)));
        // Keeping the same red, green and blue makes the gradient fade in opacity alone, without
        // shifting hue.
        var clear = glow with { A = 0 };
        // Two gradients meeting at the band's middle: bright there, fading to nothing at its edges.
        Raylib.DrawRectangleGradientH((int)(centre - bandWidth / 2f), (int)r.Y, (int)(bandWidth / 2f), (int)r.Height, clear, glow);
        Raylib.DrawRectangleGradientH((int)centre, (int)r.Y, (int)(bandWidth / 2f), (int)r.Height, glow, clear);
        Raylib.EndScissorMode();
    }

    /// <summary>The part of the rectangle a fill shows: from the left, or from the bottom.</summary>
    private static Rectangle Filled(Rectangle r, Image image)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        // Y grows downward, so a vertical fill moves the top and keeps the bottom: Y 100, height
        // 40 and fill 0.25 give Y 130, height 10.
        return image.FillMethod switch
        {
            FillMethod.Horizontal => r with { Width = r.Width * fill },
            FillMethod.Vertical => r with { Y = r.Y + r.Height * (1f - fill), Height = r.Height * fill },
            _ => r,
        };
    }

    /// <summary>A clock-hand fill from twelve o'clock, clockwise, clipped to the rectangle.</summary>
    private static void DrawRadialRect(Rectangle r, float fill, Color color)
    {
        if (fill <= 0f) return;
        if (fill >= 1f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        var center = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Half the diagonal reaches the corners, and the extra pixel covers rounding: 60 by 80
        // gives 51. The scissor trims the excess.
        var radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 1f;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        // Angle 0 points to three o'clock, so -90 is twelve; a fill of 0.25 ends at 0.
        Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * fill, 64, color);
        Raylib.EndScissorMode();
    }

    private void DrawLabel(Label label, Rectangle r, float scale, Color color)
    {
        if (label.Text.Length == 0) return;
        var layout = _text.Get(label.Text, label.FontSize * scale, r.Width);
        // A markup colour replaces the hue but keeps the label's alpha, so fades still work.
        if (layout.MarkupColor is { } marked) color = marked with { A = color.A };
        // Centres the whole block of lines; text taller than the rectangle spills equally above
        // and below.
        var y = r.Y + (r.Height - layout.Height) / 2f;
        for (var i = 0; i < layout.Lines.Count; i++, y += layout.LineHeight)
        {
            var w = layout.Widths[i];
            var x = label.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            _text.Draw(layout, i, x, y, color);
        }
    }

    /// <summary>
    /// The text cache belongs to the caller and is left alone.
    /// </summary>
    public void Dispose() => _sprites.Dispose();
}
