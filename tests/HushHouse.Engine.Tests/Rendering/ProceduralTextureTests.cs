/*
 * Exercises the registry that maps a texture name to a recipe, meaning a texel function with a
 * size and a version, and turns it into pixels on request. The tests cover lookup, refusal of bad
 * values, replacement by a newer version, and separation between RenderWorld instances. Most of
 * them register the small Checker function below.
 */
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Tests.Rendering;

public class ProceduralTextureTests
{
    /// <summary>
    /// White where exactly one coordinate is in the lower half. At size 8, pixel (0, 0) has both
    /// low and is black, while (7, 0) has only v low and is white.
    /// </summary>
    private static Color Checker(float u, float v) => (u < 0.5f) ^ (v < 0.5f) ? Color.White : Color.Black;

    [Fact]
    public void Unknown_names_give_null_and_registered_recipes_are_generated_at_their_size()
    {
        var textures = new ProceduralTextures();
        Assert.Null(textures.Generate("no such texture"));
        Assert.Null(textures.Recipe("no such texture"));
        // White is available without being registered, and it comes first in Names below.
        Assert.Equal(Color.White, textures.Generate(ProceduralTextures.White)!.GetPixel(0, 0));

        textures.Register("checker", Checker, 8);
        var t = textures.Generate("checker")!;
        Assert.Equal(8, t.Width);
        Assert.Equal(Color.Black, t.GetPixel(0, 0));
        Assert.Equal(Color.White, t.GetPixel(7, 0));
        Assert.True(textures.Exists("checker"));
        Assert.Equal([ProceduralTextures.White, "checker"], textures.Names);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(100_000, 1)]
    [InlineData(8, 0)]
    public void A_recipe_out_of_bounds_is_refused_and_the_old_one_kept(int size, int version)
    {
        var textures = new ProceduralTextures();
        textures.Register("checker", Checker, 8);
        // The name is already taken, so the refusal must come before anything is stored, or the
        // good recipe would be lost.
        Assert.Throws<ArgumentOutOfRangeException>(() => textures.Register("checker", Checker, size, version));
        Assert.Equal(new TextureRecipe("checker", 8, 1, Checker), textures.Recipe("checker"));
    }

    [Fact]
    public void A_recipe_is_known_by_name_size_and_version_and_a_new_version_replaces_the_old()
    {
        var textures = new ProceduralTextures();
        TexelFunction texel = Checker;
        textures.Register("checker", texel, 8);
        var first = textures.Recipe("checker")!;
        Assert.Equal(("checker", 8, 1), (first.Name, first.Size, first.Version));
        Assert.Equal(first, new TextureRecipe("checker", 8, 1, texel)); // a value: usable as a key

        textures.Register("checker", (_, _) => Color.Black, 16, version: 2);
        var second = textures.Recipe("checker")!;
        Assert.Equal((16, 2), (second.Size, second.Version));
        // Checker would give white at this pixel, so black shows that the new function is in use.
        Assert.Equal(Color.Black, second.Generate().GetPixel(15, 0));
        // Replacing keeps one entry under the name.
        Assert.Equal([ProceduralTextures.White, "checker"], textures.Names);
    }

    [Fact]
    public void Every_engine_has_its_own_textures()
    {
        var a = new RenderWorld();
        var b = new RenderWorld();
        a.Textures.Register("only_in_a", Checker, 4);
        Assert.True(a.Textures.Exists("only_in_a"));
        Assert.False(b.Textures.Exists("only_in_a"));
    }
}
