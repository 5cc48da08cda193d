using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// GPU textures of the procedural textures, made the first time a name is drawn and kept until the window
/// closes (the set is small). Unknown names draw plain white, with one warning each.
/// </summary>
internal sealed unsafe class TextureCache(ProceduralTextures recipes, Log log) : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private Texture2D _white;

    public Texture2D White
    {
        get
        {
            if (_white.Id == 0) _white = Get(ProceduralTextures.White);
            return _white;
        }
    }

    public int Count => _textures.Count;

    /// <summary>The texture for a name; null or unknown gives white.</summary>
    public Texture2D Get(string? name)
    {
        if (name is null) return White;
        if (_textures.TryGetValue(name, out var tex)) return tex;

        var pixels = recipes.Generate(name);
        if (pixels is null)
        {
            log.Warning($"No texture named '{name}'; drawing it white.");
            tex = name == ProceduralTextures.White ? default : White;
            _textures[name] = tex;
            return tex;
        }
        tex = Upload(pixels);
        _textures[name] = tex;
        return tex;
    }

    private static Texture2D Upload(TexturePixels pixels)
    {
        Texture2D tex;
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref tex);
        // Bilinear with the nearest mip level: trilinear costs a software renderer noticeably more for little gain here.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        foreach (var tex in _textures.Values)
            if (tex.Id != 0 && unloaded.Add(tex.Id)) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
