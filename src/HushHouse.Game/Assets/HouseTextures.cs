/*
 * Supplies the colour recipes for the house's surfaces and the resident's clothes, and hands them
 * to a ProceduralTextures under the names in TextureNames. Register passes the recipes as methods;
 * each turns one (u, v) into one Color, using fixed seeds and no shared changing state, so pixels
 * can be worked out in any order. A recipe typically picks a base colour from its pattern, lays
 * masks over it for joints, cracks or dirt, and ends with Age or Stain. Repeat counts are whole
 * numbers, so patterns meet at the texture's edges.
 */
using HushHouse.Engine.Rendering;
using static HushHouse.Engine.Rendering.TextureNoise;

namespace HushHouse.Game.Assets;

/// <summary>Names of the game's procedural textures.</summary>
public static class TextureNames
{
    /// <summary>
    /// Reuses the engine's own name; Register below adds no recipe for it.
    /// </summary>
    public const string White = ProceduralTextures.White;
    public const string WoodPlanks = "wood_planks";
    public const string WoodDark = "wood_dark";
    public const string WoodPainted = "wood_painted";
    public const string WallpaperStripes = "wallpaper_stripes";
    public const string WallpaperDamask = "wallpaper_damask";
    public const string Plaster = "plaster";
    public const string Brick = "brick";
    public const string Tiles = "tiles";
    public const string RustyMetal = "rusty_metal";
    public const string Fabric = "fabric";
    public const string Carpet = "carpet";
    public const string Concrete = "concrete";

    /// <summary>The resident's looks: work overalls, a stained butcher's apron, a worn flannel shirt.</summary>
    public const string GuardOveralls = "guard_0";
    public const string GuardButcher = "guard_1";
    public const string GuardFlannel = "guard_2";

    /// <summary>The resident's skins in the order the texture selection shows them.</summary>
    public static readonly string[] GuardSkins = [GuardOveralls, GuardButcher, GuardFlannel];
}

/// <summary>
/// The recipes of the house's textures: old wood, faded wallpapers, cracked plaster, sooty brick, grimy
/// tiles, rust, worn fabric and the resident's clothes. Each is a function of (u, v) built from periodic noise.
/// </summary>
public static class HouseTextures
{
    /// <summary>
    /// The version every recipe here is registered with: raise it when any of them changes what it draws,
    /// so pixels kept from an older build are made again.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Binds each name to its recipe. A new texture needs a constant above, a method below and a
    /// line here, with a name of its own.
    /// </summary>
    public static void Register(ProceduralTextures textures)
    {
        textures.Register(TextureNames.WoodPlanks, WoodPlanks, version: Version);
        textures.Register(TextureNames.WoodDark, WoodDark, version: Version);
        textures.Register(TextureNames.WoodPainted, WoodPainted, version: Version);
        textures.Register(TextureNames.WallpaperStripes, WallpaperStripes, version: Version);
        textures.Register(TextureNames.WallpaperDamask, WallpaperDamask, version: Version);
        textures.Register(TextureNames.Plaster, Plaster, version: Version);
        textures.Register(TextureNames.Brick, Brick, version: Version);
        textures.Register(TextureNames.Tiles, Tiles, version: Version);
        textures.Register(TextureNames.RustyMetal, RustyMetal, version: Version);
        textures.Register(TextureNames.Fabric, Fabric, version: Version);
        textures.Register(TextureNames.Carpet, Carpet, version: Version);
        textures.Register(TextureNames.Concrete, Concrete, version: Version);
        textures.Register(TextureNames.GuardOveralls, GuardOveralls, version: Version);
        textures.Register(TextureNames.GuardButcher, GuardButcher, version: Version);
        textures.Register(TextureNames.GuardFlannel, GuardFlannel, version: Version);
    }

    // ---- shared pieces ----

    private static Color Rgb(float r, float g, float b) => new(r, g, b);

    /// <summary>
    /// Gives a at t = 0 and b at t = 1. Masks that are 1 away from a line, such as open in
    /// WoodPlanks, therefore take the line's colour first and the surface second.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone. Factors above 1 brighten, and
    /// nothing is clamped here.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>Distance between two positions on a wrapping unit axis.</summary>
    private static float WrapDistance(float a, float b)
    {
        // The shorter way round the axis, so at most 0.5. For 0.95 and 0.05 the plain difference
        // is 0.9, and 1 - 0.9 gives 0.1. Without this, marks near u = 0 would be cut at the
        // texture's edge.
        var d = MathF.Abs(Fract(a) - Fract(b));
        return MathF.Min(d, 1f - d);
    }

    /// <summary>Wood fibres running along u: warped growth bands plus fine streaks, in [0, 1].</summary>
    private static float Grain(float u, float v, int rings, int seed)
    {
        // Growth bands, bent gently along the board, plus long fine fibres.
        var warp = Fbm(u, v, 2, 3, seed) * 1.6f + Value(u, v, 2, 6, seed + 7) * 0.8f;
        // rings is whole, so the sine completes full turns between v = 0 and v = 1 and the bands
        // join there.
        var band = 0.5f + 0.5f * MathF.Sin((v * rings + warp) * MathF.Tau);
        // Cubing narrows the bright bands: a middle value of 0.5 drops to 0.125 while 1 stays 1.
        band = band * band * band;
        var fibre = Value(u, v, 4, 192, seed + 3) * 0.6f + Value(u, v, 16, 256, seed + 5) * 0.4f;
        return 0.35f * band + 0.65f * fibre;
    }

    /// <summary>Age: slow blotches of darker and lighter, in about [0.8, 1.1].</summary>
    private static float Age(float u, float v, int seed) => 0.8f + 0.3f * Fbm(u, v, 3, 4, seed);

    /// <summary>Water stains: a brownish ring-edged blotch mask in [0, 1].</summary>
    private static float Stain(float u, float v, int seed, float threshold)
    {
        // The threshold sets how much is stained: at 0.62 the mask is 0 up to 0.62 and full from
        // 0.74, so a higher threshold leaves fewer, smaller stains.
        var s = Fbm(u, v, 2, 5, seed);
        return SmoothStep(threshold, threshold + 0.12f, s);
    }

    // ---- wood ----

    private static Color WoodPlanks(float u, float v)
    {
        const int rows = 6;
        var row = Cell(v, rows, out var lv);
        // Each row gets its own joint position, so the plank ends do not line up from row to row.
        var seam = Hash(row, 0, 11);
        // Two half-length boards fill a row, meeting at seam and at seam + 0.5. With seam = 0.3, u
        // = 0.4 is 0.1 past the joint and belongs to piece 0; u = 0.9 is 0.6 past it and belongs
        // to piece 1.
        var piece = Fract(u - seam) < 0.5f ? 0 : 1;
        var tone = 0.78f + 0.36f * Hash(row, piece, 12);
        // The offset along u differs per board, so the grain breaks at a joint instead of running
        // through it.
        var g = Grain(u + Hash(row, piece, 13), v, 26, 20 + row);
        var wood = Shade(Mix(Rgb(0.42f, 0.26f, 0.14f), Rgb(0.30f, 0.17f, 0.09f), Hash(row, piece, 14)), tone * (0.66f + 0.5f * g));
        wood = Shade(wood, Age(u, v, 15) * (0.93f + 0.07f * Value(u, v, 128, 128, 16)));

        // Dividing by rows turns a position within the row into texture units, the same units as
        // edgeU. lv = 0.03 becomes 0.005, where the wood is just clear of the gap.
        var edgeV = MathF.Min(lv, 1f - lv) / rows;
        var edgeU = MathF.Min(WrapDistance(u, seam), WrapDistance(u, seam + 0.5f));
        // The product is 0 in either kind of gap and reaches 1 only when clear of both.
        var open = SmoothStep(0.0015f, 0.005f, edgeV) * SmoothStep(0.001f, 0.0035f, edgeU);
        wood = Mix(Rgb(0.04f, 0.025f, 0.015f), wood, open);

        // Two nails at each plank end.
        for (var k = 0; k < 2; k++)
        {
            // k picks the joint, not the nail: each pass draws both nails of one joint, 0.012 past
            // it, because d below uses the nearer of the two heights.
            var nu = WrapDistance(u, seam + k * 0.5f + 0.012f);
            var nv1 = MathF.Abs(lv - 0.28f) / rows;
            var nv2 = MathF.Abs(lv - 0.72f) / rows;
            var d = MathF.Sqrt(nu * nu + MathF.Min(nv1, nv2) * MathF.Min(nv1, nv2));
            wood = Mix(Rgb(0.09f, 0.08f, 0.08f), wood, SmoothStep(0.002f, 0.0035f, d));
        }
        return wood;
    }

    private static Color WoodDark(float u, float v)
    {
        var g = Grain(u, v, 36, 31);
        var c = Shade(Rgb(0.28f, 0.15f, 0.085f), 0.5f + 0.8f * g);
        return Shade(c, Age(u, v, 32));
    }

    private static Color WoodPainted(float u, float v)
    {
        var wood = Shade(Rgb(0.28f, 0.17f, 0.1f), 0.65f + 0.5f * Grain(u, v, 18, 41));
        var paint = Shade(Rgb(0.70f, 0.68f, 0.62f), 0.9f + 0.1f * Value(u, v, 64, 64, 42));
        var peel = Fbm(u, v, 5, 5, 43);
        var bare = SmoothStep(0.6f, 0.63f, peel);
        // The rim comes from the same noise as the bare patch, so it follows its outline. It rises
        // from 0.56 to full at 0.6, where bare starts, and is gone again at 0.63.
        var rim = SmoothStep(0.56f, 0.6f, peel) * (1f - bare);
        var c = Mix(paint, wood, bare);
        c = Shade(c, 1f - 0.35f * rim);
        return Shade(c, Age(u, v, 44) * (1f - 0.25f * Stain(u, v, 45, 0.62f)));
    }

    // ---- walls ----

    private static Color WallpaperStripes(float u, float v)
    {
        var x = Fract(u * 6f);
        var sage = Rgb(0.30f, 0.34f, 0.25f);
        var cream = Rgb(0.56f, 0.50f, 0.37f);
        var c = x < 0.5f ? sage : cream;
        // Distance to the nearest stripe boundary, at x = 0, 0.5 or 1, measured in sixths of the
        // texture. At x = 0.51 it is 0.01, inside the solid pin line.
        var pin = MathF.Min(MathF.Abs(x - 0.5f), MathF.Min(x, 1f - x));
        c = Mix(Rgb(0.52f, 0.42f, 0.22f), c, SmoothStep(0.012f, 0.03f, pin));
        if (x >= 0.5f)
        {
            // Small diamonds down the cream stripe.
            var dy = MathF.Abs(Fract(v * 24f) - 0.5f);
            // Stretches the half stripe to 0 to 1, so dx + dy draws a diamond around x = 0.75. x =
            // 0.79 gives dx = 0.16, which is inside only while dy stays under about 0.02 to 0.08.
            var dx = MathF.Abs(x - 0.75f) * 4f;
            c = Mix(Shade(sage, 1.1f), c, SmoothStep(0.18f, 0.24f, dx + dy));
        }
        c = Shade(c, Age(u, v, 51) * (0.95f + 0.1f * Value(u, v, 160, 160, 52)) * (0.94f + 0.08f * Value(u, v, 48, 2, 53)));
        var stain = Stain(u, v, 54, 0.6f);
        return Mix(c, Shade(Rgb(0.33f, 0.25f, 0.13f), 0.9f), stain * 0.55f);
    }

    private static Color WallpaperDamask(float u, float v)
    {
        const int cells = 4;
        var cx = Cell(u, cells, out var lu);
        // Odd columns slide by half a cell, 0.125. The number of columns is even, so column 3
        // still alternates with column 0 across the wrap.
        var vv = v + ((cx & 1) == 1 ? 0.5f / cells : 0f);
        Cell(vv, cells, out var lv);
        var x = MathF.Abs(lu * 2f - 1f); // mirrored left-right
        var y = lv * 2f - 1f;

        var r = MathF.Sqrt(x * x + y * y);
        var angle = MathF.Atan2(y, x);
        // Each part of the motif is a field that is positive inside and negative outside. The
        // cosine moves the flower's edge between radius 0.16 and 0.36, making five petals.
        var flower = 0.26f + 0.1f * MathF.Cos(5f * angle) - r;
        var leaf = 0.16f - Ellipse(x - 0.42f, y + 0.18f, 0.1f, 0.26f, 0.7f);
        var crown = 0.09f - MathF.Sqrt(x * x + (y - 0.62f) * (y - 0.62f));
        // The smallest of the three keeps only their overlap: a strip with x below 0.035 and y
        // from -0.92 to -0.2.
        var stem = MathF.Min(0.035f - x, MathF.Min(y + 0.92f, -0.2f - y));
        var lattice = 0.035f - MathF.Abs(x + MathF.Abs(y) - 1f);
        // The largest field wins, which joins the parts into one shape; the mask below then
        // softens its zero line.
        var shape = MathF.Max(MathF.Max(MathF.Max(flower, leaf), MathF.Max(crown, stem)), lattice);
        var mask = SmoothStep(-0.015f, 0.015f, shape);

        var ground = Rgb(0.27f, 0.06f, 0.07f);
        var motif = Rgb(0.40f, 0.15f, 0.13f);
        var c = Mix(ground, motif, mask * (0.85f + 0.15f * Value(u, v, 96, 96, 61)));
        c = Shade(c, Age(u, v, 62) * (0.95f + 0.1f * Value(u, v, 160, 160, 63)));
        return Mix(c, Rgb(0.2f, 0.12f, 0.06f), Stain(u, v, 64, 0.62f) * 0.5f);
    }

    /// <summary>
    /// Approximate distance to a turned ellipse, offset so the outline reads 0.16. The caller
    /// subtracts it from 0.16, which cancels the offset: at the centre this returns -0.1 + 0.16 =
    /// 0.06, and leaf becomes 0.1. Change both numbers together.
    /// </summary>
    private static float Ellipse(float x, float y, float a, float b, float turn)
    {
        var cs = MathF.Cos(turn);
        var sn = MathF.Sin(turn);
        var px = (x * cs - y * sn) / a;
        var py = (x * sn + y * cs) / b;
        return (MathF.Sqrt(px * px + py * py) - 1f) * MathF.Min(a, b) + 0.16f;
    }

    private static Color Plaster(float u, float v)
    {
        var c = Shade(Rgb(0.60f, 0.58f, 0.53f), 0.82f + 0.26f * Fbm(u, v, 4, 5, 71));
        c = Shade(c, 0.95f + 0.08f * Value(u, v, 128, 128, 72));
        // Noise pushes u sideways before the ridge is sampled, so the cracks wander.
        var crack = Ridge(u + 0.1f * Fbm(u, v, 4, 3, 73), v, 3, 4, 74);
        c = Shade(c, 1f - 0.4f * SmoothStep(0.982f, 0.996f, crack));
        c = Shade(c, 1f - 0.3f * SmoothStep(0.68f, 0.8f, Fbm(u, v, 8, 3, 75)));
        return Mix(c, Rgb(0.36f, 0.3f, 0.2f), Stain(u, v, 76, 0.64f) * 0.45f);
    }

    private static Color Brick(float u, float v)
    {
        const int rows = 8;
        const int perRow = 4;
        var row = Cell(v, rows, out var lv);
        // Odd rows move half a brick, 0.125. With 8 rows the bond also alternates between row 7
        // and row 0.
        var shift = (row & 1) == 1 ? 0.5f / perRow : 0f;
        var col = Cell(u + shift, perRow, out var lu);
        // Bricks are 0.25 wide and 0.125 high, so each side is scaled to texture units first;
        // otherwise upright and level mortar joints would differ in thickness.
        var edge = MathF.Min(MathF.Min(lu, 1f - lu) / perRow, MathF.Min(lv, 1f - lv) / rows);

        var pick = Hash(col, row, 81);
        var brick = pick < 0.33f ? Rgb(0.42f, 0.17f, 0.11f) : pick < 0.66f ? Rgb(0.34f, 0.14f, 0.10f) : Rgb(0.48f, 0.23f, 0.15f);
        brick = Shade(brick, 0.8f + 0.35f * Value(u, v, 64, 64, 82) * Value(u, v, 16, 16, 83) + 0.1f * Hash(col, row, 84));
        brick = Shade(brick, 0.75f + 0.25f * SmoothStep(0.006f, 0.018f, edge));
        var mortar = Shade(Rgb(0.37f, 0.35f, 0.32f), 0.75f + 0.3f * Value(u, v, 96, 96, 85));
        var c = Mix(mortar, brick, SmoothStep(0.004f, 0.007f, edge));
        return Shade(c, Age(u, v, 86) * (1f - 0.35f * SmoothStep(0.55f, 0.75f, Fbm(u, v, 2, 4, 87))));
    }

    private static Color Tiles(float u, float v)
    {
        const int n = 8;
        var ti = Cell(u, n, out var lu);
        var tj = Cell(v, n, out var lv);
        // Left in tile units, since the tiles are square. The grout's outer limit of 0.06 is thus
        // 0.06 / 8 = 0.0075 of the texture.
        var edge = MathF.Min(MathF.Min(lu, 1f - lu), MathF.Min(lv, 1f - lv));
        var light = ((ti + tj) & 1) == 0;
        var tile = light ? Rgb(0.70f, 0.67f, 0.58f) : Rgb(0.11f, 0.11f, 0.12f);
        tile = Shade(tile, 0.9f + 0.15f * Hash(ti, tj, 91));
        var grime = 1f - 0.35f * (1f - SmoothStep(0.04f, 0.2f, edge));
        tile = Shade(tile, grime * (0.96f + 0.06f * Value(u, v, 128, 128, 92)));
        if (Hash(ti, tj, 93) > 0.82f)
        {
            // The seed depends on the tile, so a crack usually stops at the grout rather than
            // running into a neighbour. Seeds can coincide: tiles (0, 7) and (1, 0) both use 101.
            var crack = Ridge(u, v, 6, 3, 94 + ti * 7 + tj);
            tile = Shade(tile, 1f - 0.6f * SmoothStep(0.97f, 0.995f, crack));
        }
        var grout = Shade(Rgb(0.22f, 0.2f, 0.17f), 0.8f + 0.3f * Value(u, v, 128, 128, 95));
        var c = Mix(grout, tile, SmoothStep(0.035f, 0.06f, edge));
        return Shade(c, Age(u, v, 96));
    }

    private static Color Concrete(float u, float v)
    {
        var c = Shade(Rgb(0.40f, 0.39f, 0.37f), 0.78f + 0.3f * Fbm(u, v, 4, 5, 101));
        var grit = Value(u, v, 128, 128, 102);
        // Squaring keeps middling grit faint: 0.5 adds 0.05, while 1 adds 0.2.
        c = Shade(c, 0.9f + 0.2f * grit * grit);
        c = Shade(c, 1f - 0.35f * SmoothStep(0.55f, 0.7f, Fbm(u, v, 2, 4, 103)));
        var crack = Ridge(u, v, 2, 5, 104);
        return Shade(c, 1f - 0.4f * SmoothStep(0.985f, 0.997f, crack));
    }

    // ---- metal and cloth ----

    private static Color RustyMetal(float u, float v)
    {
        var steel = Shade(Rgb(0.33f, 0.35f, 0.37f), 0.82f + 0.22f * Value(u, v, 2, 96, 111));
        var rust = Fbm(u, v, 3, 5, 112);
        var streak = Value(u, v, 24, 2, 113);
        // Streaks lower the bar for rust: where streak is 1, rust starts to show at 0.34 instead
        // of 0.46.
        var mask = SmoothStep(0.46f, 0.6f, rust + 0.12f * streak);
        var rustColor = Mix(Rgb(0.44f, 0.2f, 0.07f), Rgb(0.24f, 0.1f, 0.045f), Value(u, v, 32, 32, 114));
        var c = Mix(steel, rustColor, mask);
        c = Shade(c, 1f - 0.4f * SmoothStep(0.78f, 0.9f, Value(u, v, 64, 64, 115)));
        return Shade(c, Age(u, v, 116));
    }

    /// <summary>Light and dark of woven threads: which thread lies on top alternates cell by cell.</summary>
    private static float Weave(float u, float v, int threads)
    {
        var i = Cell(u, threads, out var lu);
        var j = Cell(v, threads, out var lv);
        var across = ((i + j) & 1) == 0;
        // Position across the thread on top. The sine is brightest at its middle and falls to 0.72
        // at its edges, which makes it look round. An even thread count keeps the alternation
        // intact at the wrap.
        var t = across ? lv : lu;
        return 0.72f + 0.28f * MathF.Sin(MathF.PI * t);
    }

    private static Color Fabric(float u, float v)
    {
        // Crossing bands of two 8-part stripes: the sum is 2 where both are dark, 1 where one is,
        // 0 where neither is.
        var cu = Cell(u, 8, out _) & 1;
        var cv = Cell(v, 8, out _) & 1;
        var c = (cu + cv) switch
        {
            2 => Rgb(0.36f, 0.1f, 0.09f),
            1 => Rgb(0.52f, 0.33f, 0.27f),
            _ => Rgb(0.60f, 0.54f, 0.44f),
        };
        c = Shade(c, Weave(u, v, 96) * Age(u, v, 121));
        return Mix(c, Rgb(0.3f, 0.24f, 0.14f), Stain(u, v, 122, 0.63f) * 0.5f);
    }

    private static Color Carpet(float u, float v)
    {
        Cell(u, 2, out var lu);
        Cell(v, 2, out var lv);
        // Mirrored distance from the centre of one of the 2 by 2 medallions, 0 in the middle and 1
        // at the edge, so one quarter's drawing serves all four.
        var x = MathF.Abs(lu * 2f - 1f);
        var y = MathF.Abs(lv * 2f - 1f);
        var diamond = x + y;
        var red = Rgb(0.32f, 0.06f, 0.06f);
        var navy = Rgb(0.08f, 0.09f, 0.2f);
        var gold = Rgb(0.55f, 0.4f, 0.18f);
        var c = diamond < 0.55f ? navy : red;
        // The gold line at 0.55 also covers the hard change from navy to red.
        var outline = MathF.Min(MathF.Abs(diamond - 0.55f), MathF.Abs(diamond - 0.85f));
        c = Mix(gold, c, SmoothStep(0.02f, 0.045f, outline));
        var petals = 0.25f + 0.08f * MathF.Cos(8f * MathF.Atan2(y, x)) - MathF.Sqrt(x * x + y * y);
        c = Mix(c, Shade(gold, 0.8f), SmoothStep(-0.02f, 0.01f, petals));
        // Measured from the medallion's corner, so the quarter discs of four neighbours meet as
        // one round spot.
        var corner = MathF.Sqrt((1f - x) * (1f - x) + (1f - y) * (1f - y));
        c = Mix(Shade(navy, 1.2f), c, SmoothStep(0.16f, 0.19f, corner));
        var worn = SmoothStep(0.55f, 0.75f, Fbm(u, v, 3, 4, 131));
        c = Mix(c, Rgb(0.35f, 0.28f, 0.22f), worn * 0.55f);
        return Shade(c, (0.85f + 0.2f * Value(u, v, 128, 128, 132)) * Age(u, v, 133));
    }

    // ---- the resident ----

    private static Color GuardOveralls(float u, float v)
    {
        var twill = 0.85f + 0.15f * MathF.Sin((u * 96f + v * 96f) * MathF.Tau);
        var denim = Shade(Rgb(0.15f, 0.21f, 0.33f), twill * (0.85f + 0.2f * Value(u, v, 64, 64, 141)));
        var shirt = Shade(Rgb(0.42f, 0.39f, 0.31f), Weave(u, v, 64));
        // The middle of the chest is at u = 0, so this distance mirrors left and right, and one
        // strap test draws two straps.
        var front = WrapDistance(u, 0f);
        // Starts below the bib's top at 0.58, so strap and bib overlap without a gap.
        var strap = MathF.Abs(front - 0.09f) < 0.03f && v > 0.55f;
        var c = v < 0.58f || strap ? denim : shirt;
        // Orange side seams and a bib pocket outline.
        var seam = MathF.Min(WrapDistance(u, 0.25f), WrapDistance(u, 0.75f));
        if (seam < 0.004f && v < 0.58f && Fract(v * 60f) < 0.6f) c = Rgb(0.6f, 0.35f, 0.12f);
        // Outlines the pocket's sides and top only, on the inner side of each limit.
        if (front < 0.07f && v is > 0.5f and < 0.62f && (MathF.Abs(front - 0.07f) < 0.004f || MathF.Abs(v - 0.62f) < 0.004f)) c = Rgb(0.6f, 0.35f, 0.12f);
        var grime = SmoothStep(0.5f, 0.7f, Fbm(u, v, 4, 4, 142));
        c = Mix(c, Rgb(0.17f, 0.13f, 0.08f), grime * 0.6f);
        return Shade(c, Age(u, v, 143));
    }

    private static Color GuardButcher(float u, float v)
    {
        var shirt = Shade(Rgb(0.14f, 0.13f, 0.13f), Weave(u, v, 64));
        var apronCloth = Shade(Rgb(0.68f, 0.66f, 0.60f), 0.9f + 0.1f * Weave(u, v, 80));
        var front = WrapDistance(u, 0f);
        var onApron = front < 0.27f && v < 0.78f;
        var c = onApron ? apronCloth : shirt;
        if (onApron)
        {
            var blood = 0f;
            for (var k = 0; k < 26; k++)
            {
                // Lies between -0.25 and 0.25, so splash centres stay within the apron's half
                // width of 0.27.
                var cu = (Hash(k, 0, 151) - 0.5f) * 0.5f;
                var cv = Hash(k, 1, 151) * 0.75f;
                var rad = 0.02f + 0.07f * Hash(k, 2, 151);
                var du = WrapDistance(u, cu);
                // Negative below the splash's centre. The drip test uses this: with rad = 0.05 the
                // drip reaches 0.2 down and 0.009 to either side.
                var dv = v - cv;
                var wobble = 1f + 0.35f * (Value(u, v, 32, 32, 152 + k) - 0.5f);
                // Taking the maximum lets splashes overlap without pushing blood past 1.
                blood = MathF.Max(blood, 1f - SmoothStep(rad * 0.8f, rad, MathF.Sqrt(du * du + dv * dv) * wobble));
                // A drip running down from the splash.
                if (dv < 0f && dv > -rad * 4f && du < rad * 0.18f) blood = MathF.Max(blood, 0.9f);
            }
            blood = MathF.Max(blood, SmoothStep(0.55f, 0.7f, Fbm(u, v, 5, 4, 153)) * 0.8f);
            var bloodColor = Mix(Rgb(0.38f, 0.03f, 0.03f), Rgb(0.18f, 0.015f, 0.015f), Value(u, v, 48, 48, 154));
            c = Mix(c, bloodColor, blood);
            // Checked only on the apron, so the darkened hem lies inside its outline.
            var edge = MathF.Abs(front - 0.27f) < 0.005f || MathF.Abs(v - 0.78f) < 0.005f;
            if (edge) c = Shade(c, 0.6f);
        }
        return Shade(c, Age(u, v, 155));
    }

    private static Color GuardFlannel(float u, float v)
    {
        // One colour sequence serves both thread directions: five repeats, each with a black band
        // up to 0.28, a thin yellow line around 0.64 and red elsewhere.
        Color Sett(float t)
        {
            var x = Fract(t * 5f);
            if (x < 0.28f) return Rgb(0.05f, 0.04f, 0.04f);
            if (MathF.Abs(x - 0.64f) < 0.025f) return Rgb(0.55f, 0.45f, 0.15f);
            return Rgb(0.46f, 0.07f, 0.06f);
        }
        var a = Sett(u);
        var b = Sett(v);
        var i = Cell(u, 128, out _);
        var j = Cell(v, 128, out _);
        // Two steps of a, then two of b, shifting by one each row, give a diagonal twill. 128
        // divides by 4, so the diagonals continue over the wrap.
        var c = ((i + j) & 3) < 2 ? a : b;
        // Softens the weave: a pixel that chose a ends with 82.5% a and 17.5% b.
        c = Mix(c, Mix(a, b, 0.5f), 0.35f);
        c = Shade(c, 0.88f + 0.2f * Value(u, v, 96, 96, 161));
        var wear = SmoothStep(0.55f, 0.75f, Fbm(u, v, 4, 4, 162));
        c = Mix(c, Rgb(0.2f, 0.15f, 0.1f), wear * 0.45f);
        return Shade(c, Age(u, v, 163));
    }
}
