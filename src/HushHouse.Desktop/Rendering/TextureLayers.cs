using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;
using Raylib_cs;

namespace HushHouse.Desktop.Rendering;

/// <summary>
/// The texture array merged geometry of several textures draws from in one call: one layer per texture of
/// <see cref="MergedLooks.Layers"/>, each with its smaller levels, filtered and wrapped like the single textures
/// so the picture stays the same (each layer wraps on itself: no bleeding between textures, at any level).
/// Layers are uploaded as merging gives them out. Raylib has no texture arrays, so the few OpenGL calls are made
/// directly (<see cref="GlEntryPoints"/>).
/// </summary>
internal sealed unsafe class TextureLayers : IDisposable
{
    /// <summary>The texture unit the array sits on (0 is the main texture, 1 the emission map, 2 the light map).</summary>
    public const int Slot = 3;

    private const uint Texture2DArray = 0x8C1A, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, BaseLevel = 0x813C, MaxLevel = 0x813D;
    private const int Linear = 0x2601, LinearMipmapNearest = 0x2701, Repeat = 0x2901;

    private readonly GlEntryPoints _gl;
    private readonly int _size, _capacity, _levels;
    private uint _id;
    private int _uploaded;

    public TextureLayers(GlEntryPoints gl, int size, int capacity)
    {
        _gl = gl;
        _size = size;
        _capacity = capacity;
        _levels = 1;
        for (var s = size; s > 1; s /= 2) _levels++;
    }

    public int UploadedCount => _uploaded;

    /// <summary>Uploads the layers given out since the last call (their pixels from <paramref name="textures"/>). Cheap when none are new.</summary>
    public void Sync(IReadOnlyList<string?> layers, TextureCache textures, Log log)
    {
        if (layers.Count == _uploaded) return;
        Reserve();
        _gl.BindTexture(Texture2DArray, _id);
        for (; _uploaded < layers.Count && _uploaded < _capacity; _uploaded++)
        {
            var name = layers[_uploaded];
            var pixels = name is null ? textures.WhitePixels(_size) : textures.PixelsOf(name);
            if (pixels is null || pixels.Width != _size || pixels.Height != _size || pixels.Levels != _levels)
            {
                log.Warning($"Texture '{name}' does not fit the texture array ({_size} × {_size}); drawing it white there.");
                pixels = textures.WhitePixels(_size);
            }
            fixed (byte* data = pixels.Data)
            {
                var at = data;
                for (int level = 0, side = _size; level < _levels; level++, side = Math.Max(1, side / 2))
                {
                    _gl.TexSubImage3D(Texture2DArray, level, 0, 0, _uploaded, side, side, 1, Rgba, UnsignedByte, at);
                    at += side * side * 4;
                }
            }
        }
        _gl.BindTexture(Texture2DArray, 0);
    }

    /// <summary>
    /// Makes room for every layer on the GPU, if not done yet: a driver may take a while for the whole array
    /// (llvmpipe 12 ms for 32 layers), so the window does this before the game needs it.
    /// </summary>
    public void Reserve()
    {
        if (_id != 0) return;
        uint id;
        _gl.GenTextures(1, &id);
        _id = id;
        _gl.BindTexture(Texture2DArray, _id);
        for (int level = 0, side = _size; level < _levels; level++, side = Math.Max(1, side / 2))
            _gl.TexImage3D(Texture2DArray, level, (int)Rgba8, side, side, _capacity, 0, Rgba, UnsignedByte, null);
        // As the single textures: bilinear within the nearest level, repeating.
        _gl.TexParameteri(Texture2DArray, BaseLevel, 0);
        _gl.TexParameteri(Texture2DArray, MaxLevel, _levels - 1);
        _gl.TexParameteri(Texture2DArray, MinFilter, LinearMipmapNearest);
        _gl.TexParameteri(Texture2DArray, MagFilter, Linear);
        _gl.TexParameteri(Texture2DArray, WrapS, Repeat);
        _gl.TexParameteri(Texture2DArray, WrapT, Repeat);
        _gl.BindTexture(Texture2DArray, 0);
    }

    /// <summary>Puts the array on its unit for a pass (Raylib itself only ever binds plain textures).</summary>
    public void Bind()
    {
        if (_id == 0) return;
        Rlgl.ActiveTextureSlot(Slot);
        _gl.BindTexture(Texture2DArray, _id);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Unbind()
    {
        if (_id == 0) return;
        Rlgl.ActiveTextureSlot(Slot);
        _gl.BindTexture(Texture2DArray, 0);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        if (_id == 0) return;
        var id = _id;
        _gl.DeleteTextures(1, &id);
        _id = 0;
        _uploaded = 0;
    }
}
