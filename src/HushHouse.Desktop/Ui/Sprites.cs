using System.Numerics;
using HushHouse.Engine.Ui;
using Raylib_cs;
using Image = HushHouse.Engine.Ui.Image;

namespace HushHouse.Desktop.Ui;

/// <summary>
/// The UI's sprites, drawn procedurally by name (the game ships no image files): "vignette" darkens
/// the edges, "circle" and "heart" are filled shapes, "arrow" points the way its image is turned (the
/// image's rotation about z), "icon_stand" and "icon_crouch" are the crouch button's figures, the
/// front end's pictures are in <see cref="MenuIcons"/>. An unknown name draws the plain rectangle.
/// </summary>
internal sealed unsafe class Sprites : IDisposable
{
    private const int VignetteSize = 256;
    private readonly Texture2D _vignette;
    private readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;

    public Sprites(Action<string> warn)
    {
        _warn = warn;
        _vignette = MakeVignette();
    }

    /// <summary>Draws a named sprite in a screen rectangle; false when the name is not known.</summary>
    public bool TryDraw(string name, Rectangle r, Color color, Image image)
    {
        switch (name)
        {
            case "vignette":
                Raylib.DrawTexturePro(_vignette, new Rectangle(0, 0, VignetteSize, VignetteSize), r, Vector2.Zero, 0f, color);
                return true;
            case "circle":
                DrawCircle(r, color, image);
                return true;
            case "heart":
                DrawHeart(r, color);
                return true;
            case "arrow":
                DrawArrow(r, color, image.Transform.EulerAngles.Z);
                return true;
            case "icon_stand":
                DrawFigure(r, color, crouched: false);
                return true;
            case "icon_crouch":
                DrawFigure(r, color, crouched: true);
                return true;
            case var _ when TryPortrait(name, out var female, out var skin):
                DrawPortrait(r, color, female, skin);
                return true;
            case var _ when MenuIcons.TryDraw(name, r, color):
                return true;
            default:
                if (_unknownReported.Add(name)) _warn($"UI sprite '{name}' is not known to the renderer; drawn as a plain rectangle.");
                return false;
        }
    }

    /// <summary>"portrait_m_N" and "portrait_f_N": the player's face, by gender and skin number.</summary>
    private static bool TryPortrait(string name, out bool female, out int skin)
    {
        female = false;
        skin = 0;
        if (!name.StartsWith("portrait_", StringComparison.Ordinal) || name.Length < 12 || name[10] != '_') return false;
        female = name[9] == 'f';
        if (!female && name[9] != 'm') return false;
        return int.TryParse(name.AsSpan(11), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out skin);
    }

    private static readonly Color[] SkinTones = [new(233, 196, 160, 255), new(198, 150, 110, 255), new(150, 102, 70, 255), new(96, 64, 44, 255)];
    private static readonly Color[] HairColours = [new(60, 40, 26, 255), new(20, 18, 18, 255), new(150, 96, 40, 255), new(200, 180, 140, 255)];

    /// <summary>A head and shoulders in a round frame: skin and hair by skin number, long hair for the female faces.</summary>
    private static void DrawPortrait(Rectangle r, Color tint, bool female, int skin)
    {
        var u = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Color Tinted(Color k) => new((byte)(k.R * tint.R / 255), (byte)(k.G * tint.G / 255), (byte)(k.B * tint.B / 255), tint.A);
        var face = Tinted(SkinTones[skin % SkinTones.Length]);
        var hair = Tinted(HairColours[(skin + (female ? 1 : 0)) % HairColours.Length]);
        var shirt = Tinted(female ? new Color(120, 40, 52, 255) : new Color(46, 62, 90, 255));
        Raylib.DrawCircleV(c, u * 0.5f, Tinted(new Color(34, 28, 32, 255)));
        if (female) Raylib.DrawRectangleRounded(new Rectangle(c.X - u * 0.24f, c.Y - u * 0.2f, u * 0.48f, u * 0.42f), 0.5f, 8, hair);
        Raylib.DrawEllipse((int)c.X, (int)(c.Y + u * 0.42f), u * 0.34f, u * 0.2f, shirt);
        Raylib.DrawRectangle((int)(c.X - u * 0.07f), (int)(c.Y + u * 0.08f), (int)(u * 0.14f), (int)(u * 0.16f), face);
        Raylib.DrawEllipse((int)c.X, (int)(c.Y - u * 0.04f), u * 0.17f, u * 0.21f, face);
        Raylib.DrawCircleSector(new Vector2(c.X, c.Y - u * 0.08f), u * 0.185f, 180f, 360f, 16, hair);
        Raylib.DrawCircleV(new Vector2(c.X - u * 0.065f, c.Y - u * 0.03f), u * 0.022f, Tinted(new Color(30, 24, 22, 255)));
        Raylib.DrawCircleV(new Vector2(c.X + u * 0.065f, c.Y - u * 0.03f), u * 0.022f, Tinted(new Color(30, 24, 22, 255)));
    }

    /// <summary>A stick figure standing upright, or down on its haunches: the crouch button's two faces.</summary>
    private static void DrawFigure(Rectangle r, Color color, bool crouched)
    {
        var u = MathF.Min(r.Width, r.Height);
        var cx = r.X + r.Width / 2f;
        var bottom = r.Y + r.Height / 2f + u * 0.45f;
        var thick = MathF.Max(2f, u * 0.09f);
        if (!crouched)
        {
            var hip = new Vector2(cx, bottom - u * 0.42f);
            var neck = new Vector2(cx, bottom - u * 0.74f);
            Raylib.DrawCircleV(new Vector2(cx, bottom - u * 0.86f), u * 0.1f, color);
            Raylib.DrawLineEx(neck, hip, thick, color);
            Raylib.DrawLineEx(hip, new Vector2(cx - u * 0.14f, bottom), thick, color);
            Raylib.DrawLineEx(hip, new Vector2(cx + u * 0.14f, bottom), thick, color);
            Raylib.DrawLineEx(new Vector2(cx, bottom - u * 0.68f), new Vector2(cx - u * 0.18f, bottom - u * 0.44f), thick, color);
            Raylib.DrawLineEx(new Vector2(cx, bottom - u * 0.68f), new Vector2(cx + u * 0.18f, bottom - u * 0.44f), thick, color);
            return;
        }
        var hipC = new Vector2(cx - u * 0.08f, bottom - u * 0.26f);
        var neckC = new Vector2(cx + u * 0.06f, bottom - u * 0.52f);
        Raylib.DrawCircleV(new Vector2(cx + u * 0.12f, bottom - u * 0.64f), u * 0.1f, color);
        Raylib.DrawLineEx(neckC, hipC, thick, color);
        var knee = new Vector2(cx + u * 0.14f, bottom - u * 0.18f);
        Raylib.DrawLineEx(hipC, knee, thick, color);
        Raylib.DrawLineEx(knee, new Vector2(cx + u * 0.04f, bottom), thick, color);
        Raylib.DrawLineEx(hipC, new Vector2(cx - u * 0.2f, bottom), thick, color);
        Raylib.DrawLineEx(new Vector2(cx + u * 0.02f, bottom - u * 0.46f), new Vector2(cx + u * 0.22f, bottom - u * 0.3f), thick, color);
    }

    private static void DrawCircle(Rectangle r, Color color, Image image)
    {
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        if (image.FillMethod == FillMethod.Radial)
        {
            var fill = Math.Clamp(image.FillAmount, 0f, 1f);
            if (fill > 0f) Raylib.DrawCircleSector(center, MathF.Min(r.Width, r.Height) / 2f, -90f, -90f + 360f * fill, 48, color);
            return;
        }
        Raylib.DrawEllipse((int)center.X, (int)center.Y, r.Width / 2f, r.Height / 2f, color);
    }

    private static void DrawHeart(Rectangle r, Color color)
    {
        // Two lobes and a point: lobes of a quarter of the width, the point at the bottom centre.
        var lobe = r.Width / 4f;
        var top = r.Y + r.Height * 0.32f;
        Raylib.DrawCircleV(new Vector2(r.X + lobe, top), lobe, color);
        Raylib.DrawCircleV(new Vector2(r.X + 3f * lobe, top), lobe, color);
        var dip = top + lobe * 0.38f;
        Raylib.DrawTriangle(new Vector2(r.X + 0.02f * r.Width, dip), new Vector2(r.X + r.Width / 2f, r.Y + r.Height), new Vector2(r.X + 0.98f * r.Width, dip), color);
        Raylib.DrawTriangle(new Vector2(r.X + lobe, top), new Vector2(r.X + r.Width / 2f, dip + lobe), new Vector2(r.X + 3f * lobe, top), color);
    }

    /// <summary>A broad arrowhead pointing at <paramref name="degrees"/> (counter-clockwise from pointing right, as seen).</summary>
    private static void DrawArrow(Rectangle r, Color color, float degrees)
    {
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var radius = MathF.Min(r.Width, r.Height) / 2f;
        var a = degrees * MathF.PI / 180f;
        // Screen y grows downward, so "up" on the screen is -y.
        var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = center + dir * radius;
        var back = center - dir * (radius * 0.55f);
        var notch = center - dir * (radius * 0.15f);
        var left = back + side * (radius * 0.8f);
        var right = back - side * (radius * 0.8f);
        // Two triangles with a notch at the back; Raylib wants them counter-clockwise on the screen.
        DrawTriangleAnyWinding(tip, left, notch, color);
        DrawTriangleAnyWinding(tip, notch, right, color);
    }

    private static void DrawTriangleAnyWinding(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>White with alpha rising smoothly from the middle to the edges; tinted when drawn.</summary>
    private static Texture2D MakeVignette()
    {
        var img = Raylib.GenImageColor(VignetteSize, VignetteSize, new Color(0, 0, 0, 0));
        var pixels = (Color*)img.Data;
        for (var y = 0; y < VignetteSize; y++)
        for (var x = 0; x < VignetteSize; x++)
        {
            var u = (x + 0.5f) / VignetteSize * 2f - 1f;
            var v = (y + 0.5f) / VignetteSize * 2f - 1f;
            var d = MathF.Sqrt(u * u + v * v);
            var t = Math.Clamp((d - 0.45f) / (1.35f - 0.45f), 0f, 1f);
            var a = t * t * (3f - 2f * t);
            pixels[y * VignetteSize + x] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(a * 255f));
        }
        var texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose() => Raylib.UnloadTexture(_vignette);
}
