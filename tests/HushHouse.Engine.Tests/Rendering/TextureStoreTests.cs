using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;
using HushHouse.Tests.Shared;

namespace HushHouse.Engine.Tests.Rendering;

/// <summary>Generated pixels kept in the data folder: used only when sound and exactly this recipe's.</summary>
public class TextureStoreTests
{
    private static Color Gradient(float u, float v) => new(u, v, 0.25f);

    private static Color Other(float u, float v) => new(v, u, 0.75f);

    private static readonly TextureRecipe Recipe = new("gradient", 16, 1, Gradient);

    [Fact]
    public void The_second_start_reads_the_pixels_the_first_made()
    {
        using var folder = new TempFolder();
        using var log = new Log { EchoToStderr = false };
        var made = new TextureStore(folder.Path, log).Get(Recipe, out var first);
        var read = new TextureStore(folder.Path, log).Get(Recipe, out var second);
        Assert.False(first);
        Assert.True(second);
        Assert.Equal(made.Rgba, read.Rgba);
        Assert.Equal(Recipe.Generate().Rgba, read.Rgba);
    }

    /// <summary>Ways a stored file can be wrong; each must give freshly made pixels and a sound file again.</summary>
    public static TheoryData<string> Damage => new() { "flipped pixel", "truncated", "empty", "header", "extra byte" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_never_used_and_is_written_again(string damage)
    {
        using var folder = new TempFolder();
        using var log = new Log { EchoToStderr = false };
        var store = new TextureStore(folder.Path, log);
        store.Get(Recipe);
        var path = store.PathOf(Recipe)!;
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, damage switch
        {
            "flipped pixel" => Flip(bytes, bytes.Length - 5),
            "truncated" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            "header" => Flip(bytes, 9),
            _ => [.. bytes, 0],
        });

        Assert.Equal(Recipe.Generate().Rgba, store.Get(Recipe, out var fromStore).Rgba);
        Assert.False(fromStore);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.True(store.Get(Recipe, out fromStore).Rgba.Length > 0 && fromStore);
    }

    [Fact]
    public void A_new_version_size_or_name_gets_pixels_of_its_own()
    {
        using var folder = new TempFolder();
        using var log = new Log { EchoToStderr = false };
        var store = new TextureStore(folder.Path, log);
        store.Get(Recipe);
        foreach (var changed in new[] { Recipe with { Version = 2, Texel = Other }, Recipe with { Size = 8 }, Recipe with { Name = "gradient/../x" } })
        {
            Assert.Equal(changed.Generate().Rgba, store.Get(changed, out var fromStore).Rgba);
            Assert.False(fromStore);
            // Names never steer the file outside the store's folder.
            Assert.Equal(Path.Combine(folder.Path, TextureStore.FolderName), Path.GetDirectoryName(store.PathOf(changed)));
        }
        Assert.True(store.Get(Recipe, out var original) is not null && original);
    }

    [Fact]
    public void Without_a_usable_folder_the_pixels_are_made_every_time_with_one_warning()
    {
        using var folder = new TempFolder();
        using var log = new Log { EchoToStderr = false };
        // A file where the store's folder would be: nothing can be written there.
        File.WriteAllText(Path.Combine(folder.Path, TextureStore.FolderName), "in the way");
        var store = new TextureStore(folder.Path, log);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(Recipe.Generate().Rgba, store.Get(Recipe, out var fromStore).Rgba);
            Assert.False(fromStore);
        }
        Assert.Single(log.History(), l => l.Contains("cannot be kept"));
        Assert.Equal(Recipe.Generate().Rgba, new TextureStore(null, log).Get(Recipe).Rgba);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }
}
