namespace HushHouse.Engine.Rendering;

/// <summary>RGBA pixels, 8 bits a channel, row 0 first; the v texture coordinate grows with the row.</summary>
public sealed class TexturePixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>The colour of a texture at (u, v), both in [0, 1); v grows upwards on a wall.</summary>
public delegate Color TexelFunction(float u, float v);

/// <summary>
/// Textures the game draws with, described by name and made from code, so no image file is needed.
/// The same name always gives the same pixels. The host turns each name into a GPU texture once.
/// </summary>
public static class ProceduralTextures
{
    public const int DefaultSize = 256;

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, (int Size, TexelFunction Texel)> Recipes = new(StringComparer.Ordinal);
    private static readonly List<string> Order = new();

    static ProceduralTextures() => TextureRecipes.RegisterBuiltIns();

    /// <summary>Every known texture name, built-ins first.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate) return Order.ToArray();
        }
    }

    public static bool Exists(string name)
    {
        lock (Gate) return Recipes.ContainsKey(name);
    }

    /// <summary>Adds a texture recipe (or replaces one of the same name).</summary>
    public static void Register(string name, TexelFunction texel, int size = DefaultSize)
    {
        if (size is < 1 or > 4096) throw new ArgumentOutOfRangeException(nameof(size), $"Texture '{name}': size {size} is not in 1..4096.");
        lock (Gate)
        {
            if (!Recipes.ContainsKey(name)) Order.Add(name);
            Recipes[name] = (size, texel);
        }
    }

    /// <summary>The pixels of a named texture, or null when the name is unknown.</summary>
    public static TexturePixels? Generate(string name)
    {
        (int Size, TexelFunction Texel) recipe;
        lock (Gate)
        {
            if (!Recipes.TryGetValue(name, out recipe)) return null;
        }
        var size = recipe.Size;
        var rgba = new byte[size * size * 4];
        var inv = 1f / size;
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) * inv;
            for (var x = 0; x < size; x++)
            {
                var c = recipe.Texel((x + 0.5f) * inv, v);
                var i = (y * size + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        }
        return new TexturePixels(size, size, rgba);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
