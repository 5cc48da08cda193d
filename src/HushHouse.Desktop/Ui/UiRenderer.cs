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
            var scale = rect.Canvas?.ScaleFactor ?? 1f;
            var s = rect.ScreenRect;
            var r = new Rectangle(s.X, s.Y, s.Width, s.Height);
            switch (g)
            {
                case Image image: DrawImage(image, r, color.ToRaylib()); break;
                case Label label: DrawLabel(label, r, scale, color.ToRaylib()); break;
            }
        }
    }

    private void DrawImage(Image image, Rectangle r, Color color)
    {
        if (image.Sprite is { } sprite)
        {
            var clipped = image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical;
            if (clipped)
            {
                var part = Filled(r, image);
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
        if (image.Roundness > 0f) Raylib.DrawRectangleRounded(rect, Math.Clamp(image.Roundness, 0f, 1f), RoundSegments, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    /// <summary>The part of the rectangle a fill shows: from the left, or from the bottom.</summary>
    private static Rectangle Filled(Rectangle r, Image image)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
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
        var radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 1f;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * fill, 64, color);
        Raylib.EndScissorMode();
    }

    private void DrawLabel(Label label, Rectangle r, float scale, Color color)
    {
        if (label.Text.Length == 0) return;
        var layout = _text.Get(label.Text, label.FontSize * scale, r.Width);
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

    public void Dispose() => _sprites.Dispose();
}
