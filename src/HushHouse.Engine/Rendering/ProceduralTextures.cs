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
/// How one named texture is made: a square of <see cref="Size"/> texels, each the colour of
/// <see cref="Texel"/> at its centre. Name, size and version together say which pixels come out, so a
/// host may keep generated pixels under that identity and rebuild them when the version moves on.
/// </summary>
public sealed record TextureRecipe(string Name, int Size, int Version, TexelFunction Texel)
{
    /// <summary>Makes the pixels (the same every time for the same recipe).</summary>
    public TexturePixels Generate()
    {
        var rgba = new byte[Size * Size * 4];
        var inv = 1f / Size;
        for (var y = 0; y < Size; y++)
        {
            var v = (y + 0.5f) * inv;
            for (var x = 0; x < Size; x++)
            {
                var c = Texel((x + 0.5f) * inv, v);
                var i = (y * Size + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        }
        return new TexturePixels(Size, Size, rgba);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

/// <summary>
/// The textures a scene draws with, described by name and made from code, so no image file is needed.
/// The game registers its recipes at start-up; the engine itself knows only <see cref="White"/>.
/// The host turns each name into a GPU texture once.
/// </summary>
public sealed class ProceduralTextures
{
    public const int DefaultSize = 256;
    public const int MaxSize = 4096;

    /// <summary>Plain white: what a material without a texture draws with.</summary>
    public const string White = "white";

    private readonly Lock _gate = new();
    private readonly Dictionary<string, TextureRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public ProceduralTextures() => Register(White, static (_, _) => Color.White, 4);

    /// <summary>Every known texture name, in the order they were first registered.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate) return _order.ToArray();
        }
    }

    public bool Exists(string name)
    {
        lock (_gate) return _recipes.ContainsKey(name);
    }

    /// <summary>
    /// Adds a texture recipe (or replaces one of the same name). Raise <paramref name="version"/> whenever
    /// the function changes what it draws, so stored copies of the old pixels are not used again.
    /// </summary>
    public void Register(string name, TexelFunction texel, int size = DefaultSize, int version = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texel);
        if (size is < 1 or > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), $"Texture '{name}': size {size} is not in 1..{MaxSize}.");
        if (version < 1) throw new ArgumentOutOfRangeException(nameof(version), $"Texture '{name}': version {version} is below 1.");
        lock (_gate)
        {
            if (!_recipes.ContainsKey(name)) _order.Add(name);
            _recipes[name] = new TextureRecipe(name, size, version, texel);
        }
    }

    /// <summary>The recipe of a named texture, or null when the name is unknown.</summary>
    public TextureRecipe? Recipe(string name)
    {
        lock (_gate) return _recipes.GetValueOrDefault(name);
    }

    /// <summary>The pixels of a named texture, or null when the name is unknown.</summary>
    public TexturePixels? Generate(string name) => Recipe(name)?.Generate();
}
