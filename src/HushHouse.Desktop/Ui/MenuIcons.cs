/*
 * Turns an icon name from a UI image into Raylib shape calls, so the menu needs no textures.
 * Sprites.TryDraw passes on names it does not handle itself; TryDraw here picks one private
 * drawing method by name, and a false result sends the caller on to its plain rectangle. Each
 * method works out a unit length u from the rectangle (the badge uses its height, the night scenes
 * fractions of width and height) and places its shapes as multiples of it, later shapes covering
 * earlier ones. Fixed colours go through T to pick up the tint. Nothing is kept between calls, and
 * drawing must happen while a Raylib frame is open.
 */
using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Ui;

/// <summary>
/// The front end's pictures, drawn from shapes: the coin, the padlock, the ad badge, the tick, the gift,
/// the resident's weapons ("tool_0" to "tool_3"), the three nights over the house ("sky_moonlit",
/// "sky_storm", "sky_fog") and the three difficulties ("difficulty_0" to "difficulty_2", an eye opening
/// wider). Every colour is multiplied by the image's colour, so they dim and fade with it.
/// </summary>
internal static class MenuIcons
{
    /// <summary>
    /// Names are matched exactly, including case. On false nothing has been drawn, which lets
    /// Sprites.TryDraw report the name and fall back without leaving half a picture behind.
    /// </summary>
    public static bool TryDraw(string name, Rectangle r, Color tint)
    {
        switch (name)
        {
            case "coin": Coin(r, tint); return true;
            case "lock": Padlock(r, tint); return true;
            case "ad_badge": AdBadge(r, tint); return true;
            case "check": Tick(r, tint); return true;
            case "gift": Gift(r, tint); return true;
            case "tool_0": Cleaver(r, tint); return true;
            case "tool_1": Axe(r, tint); return true;
            case "tool_2": Sledgehammer(r, tint); return true;
            case "tool_3": Crowbar(r, tint); return true;
            case "sky_moonlit": Night(r, tint, SkyLook.Moonlit); return true;
            case "sky_storm": Night(r, tint, SkyLook.Storm); return true;
            case "sky_fog": Night(r, tint, SkyLook.Fog); return true;
            case "difficulty_0": Eye(r, tint, 0); return true;
            case "difficulty_1": Eye(r, tint, 1); return true;
            case "difficulty_2": Eye(r, tint, 2); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Multiplies channel by channel, with 255 standing for one: 176 under a tint of 128 gives
    /// 22528 / 255 = 88, rounded down. The products are ints, so 255 * 255 does not overflow before
    /// the division. A white opaque tint leaves a colour unchanged, and a tint alpha of 0 makes it
    /// vanish.
    /// </summary>
    private static Color T(Color k, Color tint) =>
        new((byte)(k.R * tint.R / 255), (byte)(k.G * tint.G / 255), (byte)(k.B * tint.B / 255), (byte)(k.A * tint.A / 255));

    /// <summary>A filled triangle whichever way round its corners are given (Raylib draws only one winding).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The sign of the cross product tells the winding. With y growing downward, (0,0), (1,0),
        // (0,1) gives +1, which is clockwise on the screen, so b and c are swapped to get the
        // counter-clockwise order Raylib draws.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// These are untinted base colours shared by the weapons; pass them through T at each use, or
    /// the part will not dim with the rest of the icon.
    /// </summary>
    private static readonly Color Iron = new(150, 152, 158, 255);
    private static readonly Color DarkIron = new(88, 90, 96, 255);
    private static readonly Color Wood = new(110, 72, 40, 255);
    private static readonly Color Blood = new(120, 14, 12, 255);

    private static void Coin(Rectangle r, Color tint)
    {
        var c = Centre(r);
        // Here u is a radius, half the shorter side, whereas the padlock, tick, gift and weapons
        // use the whole shorter side. A 64 by 40 rectangle gives 20.
        var u = MathF.Min(r.Width, r.Height) / 2f;
        // The shadow goes first, so that the coin covers all but a thin crescent at the lower
        // right.
        Raylib.DrawCircleV(c + new Vector2(u * 0.06f, u * 0.08f), u, T(new Color(60, 40, 10, 160), tint));
        Raylib.DrawCircleV(c, u, T(new Color(176, 128, 36, 255), tint));
        Raylib.DrawCircleV(c, u * 0.82f, T(new Color(226, 180, 70, 255), tint));
        Raylib.DrawRing(c, u * 0.64f, u * 0.7f, 0f, 360f, 32, T(new Color(176, 128, 36, 255), tint));
        // A keyhole stamped in the middle: the house's own coin.
        Raylib.DrawCircleV(c - new Vector2(0, u * 0.14f), u * 0.17f, T(new Color(110, 74, 18, 255), tint));
        Tri(c + new Vector2(0, -u * 0.1f), c + new Vector2(-u * 0.13f, u * 0.36f), c + new Vector2(u * 0.13f, u * 0.36f), T(new Color(110, 74, 18, 255), tint));
        Raylib.DrawCircleV(c - new Vector2(u * 0.36f, u * 0.36f), u * 0.12f, T(new Color(255, 240, 190, 150), tint));
    }

    private static void Padlock(Rectangle r, Color tint)
    {
        var u = MathF.Min(r.Width, r.Height);
        var c = Centre(r);
        var bodyTop = c.Y - u * 0.05f;
        // Angles run clockwise on the screen from the right, so 180 to 360 is the upper half. The
        // two small rectangles below continue the ring's ends, 0.2u to 0.3u from the centre, down
        // into the body, which is drawn afterwards and hides their lower ends.
        Raylib.DrawRing(new Vector2(c.X, bodyTop), u * 0.2f, u * 0.3f, 180f, 360f, 20, T(new Color(200, 200, 205, 255), tint));
        Raylib.DrawRectangle((int)(c.X - u * 0.3f), (int)(bodyTop - u * 0.02f), (int)(u * 0.1f), (int)(u * 0.06f), T(new Color(200, 200, 205, 255), tint));
        Raylib.DrawRectangle((int)(c.X + u * 0.2f), (int)(bodyTop - u * 0.02f), (int)(u * 0.1f), (int)(u * 0.06f), T(new Color(200, 200, 205, 255), tint));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - u * 0.38f, bodyTop, u * 0.76f, u * 0.5f), 0.25f, 8, T(new Color(196, 150, 60, 255), tint));
        Raylib.DrawCircleV(new Vector2(c.X, bodyTop + u * 0.2f), u * 0.07f, T(new Color(40, 28, 12, 255), tint));
        Raylib.DrawRectangle((int)(c.X - u * 0.03f), (int)(bodyTop + u * 0.22f), (int)(u * 0.06f), (int)(u * 0.14f), T(new Color(40, 28, 12, 255), tint));
    }

    /// <summary>A red tag with a white play mark: this one opens after an ad.</summary>
    private static void AdBadge(Rectangle r, Color tint)
    {
        // The tag takes the tint as its whole colour, so its red has to come from the image. The
        // disc stays white and follows the tint's alpha alone.
        Raylib.DrawRectangleRounded(r, 0.5f, 8, tint);
        var h = r.Height;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + h / 2f);
        Raylib.DrawCircleV(c, h * 0.34f, new Color((byte)255, (byte)255, (byte)255, tint.A));
        // The mark reuses the tag's colour, so it reads as a hole cut through the white disc.
        Tri(c + new Vector2(-h * 0.1f, -h * 0.17f), c + new Vector2(-h * 0.1f, h * 0.17f), c + new Vector2(h * 0.18f, 0), tint);
    }

    private static void Tick(Rectangle r, Color tint)
    {
        var u = MathF.Min(r.Width, r.Height);
        var c = Centre(r);
        // The stroke stops thinning at 3 pixels, which takes effect when the shorter side is below
        // about 21 pixels.
        var thick = MathF.Max(3f, u * 0.14f);
        var a = c + new Vector2(-u * 0.34f, 0f);
        var b = c + new Vector2(-u * 0.08f, u * 0.26f);
        var e = c + new Vector2(u * 0.38f, -u * 0.3f);
        Raylib.DrawLineEx(a, b, thick, tint);
        Raylib.DrawLineEx(b, e, thick, tint);
        // The two strokes have square ends and leave a notch on the outside of the bend; a disc of
        // the stroke's width rounds it off.
        Raylib.DrawCircleV(b, thick / 2f, tint);
    }

    private static void Gift(Rectangle r, Color tint)
    {
        var u = MathF.Min(r.Width, r.Height);
        var c = Centre(r);
        var box = new Rectangle(c.X - u * 0.38f, c.Y - u * 0.12f, u * 0.76f, u * 0.5f);
        Raylib.DrawRectangleRec(box, T(new Color(60, 44, 50, 255), tint));
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 0.44f, c.Y - u * 0.26f, u * 0.88f, u * 0.16f), T(new Color(80, 60, 66, 255), tint));
        var ribbon = T(new Color(179, 38, 30, 255), tint);
        // The ribbon runs from the top of the lid at -0.26u to the bottom of the box at 0.38u,
        // hence the height of 0.64u. Change the box or lid and this must follow.
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 0.07f, c.Y - u * 0.26f, u * 0.14f, u * 0.64f), ribbon);
        Raylib.DrawCircleV(c + new Vector2(-u * 0.14f, -u * 0.34f), u * 0.11f, ribbon);
        Raylib.DrawCircleV(c + new Vector2(u * 0.14f, -u * 0.34f), u * 0.11f, ribbon);
    }

    // ---- weapons, lying across the picture, head to the right ----

    private static void Bar(Vector2 a, Vector2 b, float thick, Color color) => Raylib.DrawLineEx(a, b, thick, color);

    private static void Cleaver(Rectangle r, Color tint)
    {
        // The weapons are laid out for a wide picture, where u is the height. This handle starts
        // 0.9u left of the centre and the other three reach 1.0u or a little more, and nothing
        // clips them, so a rectangle about twice as wide as high is needed to hold them.
        var u = MathF.Min(r.Width, r.Height);
        var c = Centre(r);
        Bar(c + new Vector2(-u * 0.9f, u * 0.18f), c + new Vector2(-u * 0.2f, u * 0.18f), u * 0.14f, T(Wood, tint));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - u * 0.22f, c.Y - u * 0.38f, u * 1.05f, u * 0.62f), 0.12f, 6, T(Iron, tint));
        // The bright strip ends at 0.24u, the same height as the blade's lower side (-0.38u +
        // 0.62u), so it forms the cutting edge.
        Raylib.DrawRectangle((int)(c.X - u * 0.22f), (int)(c.Y + u * 0.16f), (int)(u * 1.05f), (int)(u * 0.08f), T(new Color(200, 202, 208, 255), tint));
        Raylib.DrawCircleV(c + new Vector2(u * 0.66f, -u * 0.2f), u * 0.06f, T(DarkIron, tint));
        Raylib.DrawEllipse((int)(c.X + u * 0.4f), (int)(c.Y + u * 0.05f), u * 0.2f, u * 0.12f, T(Blood, tint));
    }

    private static void Axe(Rectangle r, Color tint)
    {
        var u = MathF.Min(r.Width, r.Height);
        var c = Centre(r);
        Bar(c + new Vector2(-u * 1.0f, u * 0.28f), c + new Vector2(u * 0.7f, -u * 0.1f), u * 0.13f, T(Wood, tint));
        var head = c + new Vector2(u * 0.5f, -u * 0.06f);
        // The two triangles share the diagonal from the back upper corner to the lower tip and
        // together make the four-sided head. The pale line after them follows the front side, so
        // its end points must match these corners.
        Tri(head + new Vector2(-u * 0.1f, -u * 0.12f), head + new Vector2(u * 0.3f, -u * 0.5f), head + new Vector2(u * 0.36f, u * 0.34f), T(Iron, tint));
        Tri(head + new Vector2(-u * 0.1f, -u * 0.12f), head + new Vector2(u * 0.36f, u * 0.34f), head + new Vector2(-u * 0.04f, u * 0.14f), T(Iron, tint));
        Raylib.DrawLineEx(head + new Vector2(u * 0.3f, -u * 0.5f), head + new Vector2(u * 0.36f, u * 0.34f), u * 0.05f, T(new Color(205, 207, 212, 255), tint));
        Raylib.DrawCircleV(head + new Vector2(u * 0.3f, u * 0.12f), u * 0.08f, T(Blood, tint));
    }

    private static void Sledgehammer(Rectangle r, Color tint)
    {
        var u = MathF.Min(r.Width, r.Height);
        var c = Centre(r);
        Bar(c + new Vector2(-u * 1.0f, u * 0.1f), c + new Vector2(u * 0.5f, u * 0.1f), u * 0.12f, T(Wood, tint));
        // The handle ends at 0.5u, inside the head that starts at 0.4u, so drawing the head second
        // hides the joint.
        Raylib.DrawRectangleRounded(new Rectangle(c.X + u * 0.4f, c.Y - u * 0.4f, u * 0.36f, u * 0.8f), 0.15f, 6, T(DarkIron, tint));
        Raylib.DrawRectangle((int)(c.X + u * 0.4f), (int)(c.Y - u * 0.4f), (int)(u * 0.08f), (int)(u * 0.8f), T(Iron, tint));
    }

    private static void Crowbar(Rectangle r, Color tint)
    {
        var u = MathF.Min(r.Width, r.Height);
        var c = Centre(r);
        var thick = u * 0.1f;
        var a = c + new Vector2(-u * 1.0f, u * 0.22f);
        // The hook's ring is centred 0.2u below b with a middle radius of 0.2u, so its top passes
        // through this point and its 0.1u band matches the bar's thickness. Its sweep to 380
        // degrees carries the curl 20 degrees past the right-hand side.
        var b = c + new Vector2(u * 0.55f, -u * 0.08f);
        Bar(a, b, thick, T(new Color(150, 30, 26, 255), tint));
        Bar(a, a + new Vector2(-u * 0.06f, -u * 0.16f), thick, T(DarkIron, tint));
        // The hook at the working end.
        Raylib.DrawRing(b + new Vector2(0, u * 0.2f), u * 0.15f, u * 0.25f, 180f, 380f, 16, T(new Color(150, 30, 26, 255), tint));
        Raylib.DrawCircleV(b + new Vector2(u * 0.05f, u * 0.1f), u * 0.07f, T(Blood, tint));
    }

    // ---- the nights ----

    private enum SkyLook { Moonlit, Storm, Fog }

    private static void Night(Rectangle r, Color tint, SkyLook look)
    {
        // Fog takes the default arm, so a new look would get fog's colours until it has an arm of
        // its own.
        var (top, bottom) = look switch
        {
            SkyLook.Moonlit => (new Color(6, 10, 28, 255), new Color(30, 36, 60, 255)),
            SkyLook.Storm => (new Color(10, 12, 14, 255), new Color(38, 42, 48, 255)),
            _ => (new Color(44, 46, 50, 255), new Color(96, 100, 104, 255)),
        };
        // Clouds, rain and ground run past the rectangle and rely on this clip. Raylib holds one
        // scissor rectangle rather than a stack, so nothing drawn before the matching end may open
        // its own.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), T(top, tint), T(bottom, tint));
        var w = r.Width;
        var h = r.Height;
        switch (look)
        {
            case SkyLook.Moonlit:
                for (var i = 0; i < 26; i++)
                {
                    // A fixed scatter: the same stars every frame.
                    var sx = r.X + (i * 73 % 97) / 97f * w;
                    // Multiplying by a number and taking the remainder of a prime spreads the
                    // stars without a random generator: star 1 lands at 73/97 of the width and
                    // 41/53 of the upper 55% of the height.
                    var sy = r.Y + (i * 41 % 53) / 53f * h * 0.55f;
                    Raylib.DrawCircleV(new Vector2(sx, sy), i % 5 == 0 ? 1.6f : 1f, T(new Color(220, 224, 235, 220), tint));
                }
                Raylib.DrawCircleV(new Vector2(r.X + w * 0.78f, r.Y + h * 0.24f), h * 0.13f, T(new Color(230, 232, 238, 255), tint));
                Raylib.DrawCircleV(new Vector2(r.X + w * 0.80f, r.Y + h * 0.22f), h * 0.05f, T(new Color(200, 204, 214, 255), tint));
                break;
            case SkyLook.Storm:
                // Centres are 0.25w apart and each cloud is 0.44w wide, so they merge into one
                // bank; the outer two spill over the sides.
                for (var i = 0; i < 4; i++)
                    Raylib.DrawEllipse((int)(r.X + w * (0.15f + i * 0.25f)), (int)(r.Y + h * (0.16f + (i % 2) * 0.08f)), w * 0.22f, h * 0.12f, T(new Color(24, 26, 30, 255), tint));
                var bolt = T(new Color(210, 220, 255, 255), tint);
                // The bolt starts inside the third cloud, and its lower end falls behind the house
                // wall, which is drawn later.
                var p0 = new Vector2(r.X + w * 0.66f, r.Y + h * 0.22f);
                var p1 = new Vector2(r.X + w * 0.6f, r.Y + h * 0.42f);
                var p2 = new Vector2(r.X + w * 0.68f, r.Y + h * 0.44f);
                var p3 = new Vector2(r.X + w * 0.58f, r.Y + h * 0.68f);
                Raylib.DrawLineEx(p0, p1, 2.5f, bolt);
                Raylib.DrawLineEx(p1, p2, 2.5f, bolt);
                Raylib.DrawLineEx(p2, p3, 2.5f, bolt);
                for (var i = 0; i < 30; i++)
                {
                    var x = r.X + (i * 37 % 101) / 101f * w;
                    var y = r.Y + (i * 59 % 89) / 89f * h;
                    Raylib.DrawLineEx(new Vector2(x, y), new Vector2(x - 3f, y + 9f), 1f, T(new Color(120, 130, 150, 150), tint));
                }
                break;
        }
        // The house comes after the sky, so it hides stars, rain and bolt, and before the fog, so
        // the mist lies over it.
        House(r, tint, look == SkyLook.Fog ? new Color(34, 35, 38, 255) : new Color(4, 4, 6, 255));
        // The bands start at 0.45h, 0.62h and 0.79h and are 0.2h high, so they overlap slightly;
        // each thickens from clear at its top.
        if (look == SkyLook.Fog)
            for (var i = 0; i < 3; i++)
                Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + h * (0.45f + i * 0.17f)), (int)MathF.Ceiling(w), (int)(h * 0.2f),
                    T(new Color(120, 124, 128, 0), tint), T(new Color(130, 134, 138, 150), tint));
        Raylib.EndScissorMode();
    }

    /// <summary>The house against the sky: a gabled roof, a chimney and one lit window.</summary>
    private static void House(Rectangle r, Color tint, Color shade)
    {
        var w = r.Width;
        var h = r.Height;
        var s = T(shade, tint);
        var groundY = r.Y + h * 0.86f;
        // The ground reaches just past the bottom edge, so that truncating to whole pixels leaves
        // no gap; Night's clip trims the excess.
        Raylib.DrawRectangle((int)r.X, (int)groundY, (int)MathF.Ceiling(w), (int)(h * 0.15f) + 1, s);
        var left = r.X + w * 0.3f;
        var right = r.X + w * 0.62f;
        var eaves = r.Y + h * 0.5f;
        Raylib.DrawRectangle((int)left, (int)eaves, (int)(right - left), (int)(groundY - eaves) + 1, s);
        // The roof's base sits a pixel below the eaves to overlap the wall and hide the seam.
        Tri(new Vector2(left - w * 0.03f, eaves + 1), new Vector2(right + w * 0.03f, eaves + 1), new Vector2((left + right) / 2f, r.Y + h * 0.3f), s);
        // The chimney's foot, at 0.45h, is below the roof slope across its whole width, so it does
        // not float.
        Raylib.DrawRectangle((int)(right - w * 0.07f), (int)(r.Y + h * 0.33f), (int)(w * 0.035f), (int)(h * 0.12f), s);
        Raylib.DrawRectangle((int)(left + w * 0.06f), (int)(eaves + h * 0.1f), (int)(w * 0.045f), (int)(h * 0.08f), T(new Color(220, 150, 60, 255), tint));
        Raylib.DrawRectangle((int)(r.X + w * 0.1f), (int)(r.Y + h * 0.62f), (int)(w * 0.015f), (int)(h * 0.25f), s);
        Raylib.DrawCircleV(new Vector2(r.X + w * 0.105f, r.Y + h * 0.6f), w * 0.06f, s);
    }

    // ---- the difficulties ----

    /// <summary>An eye that opens wider with each step, with one to three red marks under it.</summary>
    private static void Eye(Rectangle r, Color tint, int level)
    {
        var c = Centre(r) - new Vector2(0, r.Height * 0.06f);
        var u = MathF.Min(r.Width * 0.5f, r.Height);
        // Half the eye's height in units of u: 0.2, 0.31 and 0.42 for levels 0, 1 and 2.
        var open = 0.2f + level * 0.11f;
        Raylib.DrawEllipse((int)c.X, (int)c.Y, u * 0.62f, u * open, T(new Color(214, 204, 186, 255), tint));
        var iris = level == 2 ? new Color(160, 30, 24, 255) : new Color(70, 60, 50, 255);
        // The second limit matters at level 0, where 0.2 * 0.95 gives 0.19u and keeps the iris
        // inside the narrow eye; the wider levels use 0.2u.
        var irisR = MathF.Min(u * 0.2f, u * open * 0.95f);
        Raylib.DrawCircleV(c, irisR, T(iris, tint));
        // The pupil shrinks as the eye widens, from 0.59 of the iris at level 0 to 0.47 and then
        // 0.35.
        Raylib.DrawCircleV(c, irisR * (0.35f + 0.12f * (2 - level)), T(new Color(10, 8, 8, 255), tint));
        Raylib.DrawRing(c, u * 0.62f, u * 0.66f, 200f, 340f, 20, T(new Color(40, 32, 34, 255), tint));
        for (var i = 0; i <= level; i++)
        {
            // Dividing by 2f keeps the row centred for even counts: level 1 gives offsets of
            // -0.14u and +0.14u, where whole-number division would give 0 and 0.28u.
            var x = c.X + (i - level / 2f) * u * 0.28f;
            Raylib.DrawRectangleRounded(new Rectangle(x - u * 0.04f, c.Y + u * 0.52f, u * 0.08f, u * 0.22f), 0.5f, 6, T(new Color(179, 38, 30, 255), tint));
        }
    }
}
