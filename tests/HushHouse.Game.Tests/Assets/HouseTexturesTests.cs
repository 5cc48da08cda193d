/*
 * Checks the procedural house textures for repeatability, visible pattern, seamless tiling and
 * distinct guard skins. The recipes are registered once into a private ProceduralTextures, whose
 * names also feed the theories, so a newly registered texture is tested without further work.
 * Pixel helpers reduce a texture to luminance figures or to the difference between two columns or
 * rows. The last test compares these recipes with those of a running game.
 */
using HushHouse.Engine.Rendering;
using HushHouse.Game.Assets;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Assets;

public class HouseTexturesTests
{
    private static readonly ProceduralTextures Textures = Registered();

    private static ProceduralTextures Registered()
    {
        var textures = new ProceduralTextures();
        HouseTextures.Register(textures);
        return textures;
    }

    public static TheoryData<string> Patterned()
    {
        var data = new TheoryData<string>();
        foreach (var name in Textures.Names)
            if (name != TextureNames.White) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Patterned))]
    public void Each_texture_is_the_same_every_time_and_has_a_pattern(string name)
    {
        var a = Textures.Generate(name)!;
        var b = Textures.Generate(name)!;
        Assert.Equal(a.Rgba, b.Rgba);
        Assert.Equal(a.Width * a.Height * 4, a.Rgba.Length);

        // Not one flat colour: luminance spreads out.
        var (mean, spread) = LuminanceStats(a);
        // The mean rules out nearly black or white images, and the spread, a standard deviation,
        // rules out flat ones.
        Assert.InRange(mean, 0.02, 0.9);
        Assert.True(spread > 0.02, $"{name} is nearly flat (spread {spread:0.000})");
    }

    [Theory]
    [MemberData(nameof(Patterned))]
    public void Each_texture_tiles_without_a_visible_seam(string name)
    {
        var t = Textures.Generate(name)!;
        // A seam shows when the step across the wrap is sharper than any step between neighbours inside
        // (sharp pattern edges such as mortar or stripes are allowed: they occur inside too).
        AssertNoSeam(name, "u", t.Width, x => ColumnStep(t, x, (x + 1) % t.Width));
        // The resident's skins wrap around the body only; the others tile both ways.
        if (!TextureNames.GuardSkins.Contains(name))
            AssertNoSeam(name, "v", t.Height, y => RowStep(t, y, (y + 1) % t.Height));
    }

    private static void AssertNoSeam(string name, string axis, int size, Func<int, double> step)
    {
        var sharpestInside = 0.0;
        // Stops before the last index, since that one is the wrap and must not raise its own
        // limit.
        for (var i = 0; i < size - 1; i++) sharpestInside = Math.Max(sharpestInside, step(i));
        var seam = step(size - 1);
        // With a sharpest inner step of 100 the wrap may reach 105.5. The fixed 0.5 matters for
        // smooth textures, where five per cent of almost nothing would leave no tolerance.
        Assert.True(seam <= sharpestInside * 1.05 + 0.5, $"{name}: step across the {axis} wrap {seam:0.00}, sharpest inside {sharpestInside:0.00}");
    }

    private static double ColumnStep(TexturePixels t, int a, int b)
    {
        var sum = 0.0;
        for (var y = 0; y < t.Height; y++) sum += Diff(t.GetPixel(a, y), t.GetPixel(b, y));
        return sum;
    }

    private static double RowStep(TexturePixels t, int a, int b)
    {
        var sum = 0.0;
        for (var x = 0; x < t.Width; x++) sum += Diff(t.GetPixel(x, a), t.GetPixel(x, b));
        return sum;
    }

    [Fact]
    public void The_three_guard_skins_look_clearly_different()
    {
        var skins = TextureNames.GuardSkins.Select(n => Textures.Generate(n)!).ToArray();
        Assert.Equal(3, skins.Length);
        for (var i = 0; i < skins.Length; i++)
        for (var j = i + 1; j < skins.Length; j++)
        {
            var sum = 0.0;
            // Walks the bytes of skin i and indexes skin j alike, so the skins need equal
            // dimensions for the comparison to hold.
            for (var k = 0; k < skins[i].Rgba.Length; k++) sum += Math.Abs(skins[i].Rgba[k] - skins[j].Rgba[k]);
            // Alpha bytes count in the average: skins with equal alpha whose colours differ by 0.1
            // on average score only 0.075 and fail.
            var meanDiff = sum / skins[i].Rgba.Length / 255.0;
            Assert.True(meanDiff > 0.08, $"skins {i} and {j} differ by only {meanDiff:0.000}");
        }
    }

    [Fact]
    public void The_game_registers_every_house_texture_with_the_engine()
    {
        using var game = new TestGame();
        var registered = game.Engine.Graphics.Textures;
        // Recipes are compared instead of pixels, so a texture registered under the right name
        // with another recipe is still noticed.
        Assert.All(Textures.Names, name => Assert.Equal(Textures.Recipe(name), registered.Recipe(name)));
        Assert.All(TextureNames.GuardSkins, name => Assert.True(registered.Exists(name), name));
    }

    private static (double Mean, double Spread) LuminanceStats(TexturePixels t)
    {
        double sum = 0, sq = 0;
        var n = t.Width * t.Height;
        for (var i = 0; i < n; i++)
        {
            // Rec. 709 weights, so green counts most and blue least, scaled to 0..1.
            var l = (0.2126 * t.Rgba[i * 4] + 0.7152 * t.Rgba[i * 4 + 1] + 0.0722 * t.Rgba[i * 4 + 2]) / 255.0;
            sum += l;
            sq += l * l;
        }
        var mean = sum / n;
        // Variance is the mean of the squares minus the square of the mean. Rounding can push it
        // just below zero for a flat image, and the clamp keeps the root from becoming NaN.
        return (mean, Math.Sqrt(Math.Max(0, sq / n - mean * mean)));
    }

    private static double Diff(Color a, Color b) => (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3.0;
}
