using HushHouse.Engine.App;
using HushHouse.Engine.Diagnostics;
using HushHouse.Engine.Rendering;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// GPU textures of the procedural textures, uploaded the first time a name is drawn and kept until the window
/// closes (the set is small). The pixels of every recipe known when the window opens are read from the
/// texture store (or made) on worker threads at once, so the first frames seldom wait for them. Unknown
/// names draw plain white, with one warning each.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly ProceduralTextures _recipes;
    private readonly TextureStore _store;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<MipChain>> _preparing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MipChain?> _pixels = new(StringComparer.Ordinal);
    private MipChain? _whitePixels;
    private Texture2D _white;

    private readonly FrameStats? _stats;

    public TextureCache(ProceduralTextures recipes, TextureStore store, Log log, FrameStats? stats = null)
    {
        _stats = stats;
        _recipes = recipes;
        _store = store;
        _log = log;
        foreach (var name in recipes.Names)
            if (recipes.Recipe(name) is { } recipe)
                _preparing[name] = Task.Run(() => MipChain.From(store.Get(recipe)));
    }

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

        var pixels = PixelsOf(name);
        if (pixels is null)
        {
            _log.Warning($"No texture named '{name}'; drawing it white.");
            tex = name == ProceduralTextures.White ? default : White;
            _textures[name] = tex;
            return tex;
        }
        tex = Upload(pixels);
        _textures[name] = tex;
        _stats?.Note(FrameEvents.TextureUpload);
        return tex;
    }

    /// <summary>
    /// The pixels of a name with all their levels, made once and kept (both the single texture and the texture
    /// array upload them); null for an unknown name.
    /// </summary>
    public MipChain? PixelsOf(string name)
    {
        if (_pixels.TryGetValue(name, out var pixels)) return pixels;
        pixels = Pixels(name);
        _pixels[name] = pixels;
        return pixels;
    }

    /// <summary>Plain white of a given size, with its levels.</summary>
    public MipChain WhitePixels(int size)
    {
        if (_whitePixels?.Width != size)
        {
            var rgba = new byte[size * size * 4];
            Array.Fill(rgba, (byte)255);
            _whitePixels = MipChain.From(new TexturePixels(size, size, rgba));
        }
        return _whitePixels;
    }

    private MipChain? Pixels(string name)
    {
        if (_preparing.Remove(name, out var task))
        {
            try
            {
                return task.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                _log.Warning($"Texture '{name}' could not be made ahead ({e.Message}); making it now.");
            }
        }
        // Registered after the window opened (or failed ahead): made here, through the store all the same.
        return _recipes.Recipe(name) is { } recipe ? MipChain.From(_store.Get(recipe)) : null;
    }

    private static Texture2D Upload(MipChain pixels)
    {
        Texture2D tex;
        fixed (byte* data = pixels.Data)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = pixels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        // Bilinear with the nearest mip level: trilinear costs a software renderer noticeably more for little gain here.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        // Workers still making pixels nobody drew are left to finish; their results are dropped.
        _preparing.Clear();
        _pixels.Clear();
        var unloaded = new HashSet<uint>();
        foreach (var tex in _textures.Values)
            if (tex.Id != 0 && unloaded.Add(tex.Id)) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
