using System.Numerics;

namespace HushHouse.Engine.Rendering;

public enum BlendMode
{
    Opaque,
    /// <summary>Colour alpha blends with what is behind (glass, dust, the hint path).</summary>
    Transparent,
    /// <summary>Adds light to what is behind (glows).</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a base colour, textures by property name (the main one is "_MainTex"), named
/// float values, switched keywords and an emitted colour. Textures are names of procedural textures
/// (<see cref="ProceduralTextures"/>). Renderers share a material by reference, so changing one here
/// changes every object that uses it, at once (a character's skin is switched this way).
/// </summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionMapProperty = "_EmissionMap";
    public const string EmissionKeyword = "_EMISSION";
    public const string SmoothnessProperty = "_Glossiness";

    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }
    public Color Color { get; set { field = value; Version++; } } = Color.White;

    /// <summary>Light the surface gives off by itself; used while <see cref="EmissionKeyword"/> is on.</summary>
    public Color EmissionColor { get; set { field = value; Version++; } } = Color.Black;

    /// <summary>Repeats of the texture per uv unit, and the shift of the texture.</summary>
    public Vector2 TextureScale { get; set { field = value; Version++; } } = Vector2.One;
    public Vector2 TextureOffset { get; set { field = value; Version++; } }

    /// <summary>
    /// When above zero, the textures are laid on the surface in metres (one repeat every this many metres),
    /// whatever the mesh's own uvs and the object's scale.
    /// </summary>
    public float WorldTile { get; set { field = value; Version++; } }

    public BlendMode Blend { get; set { field = value; Version++; } } = BlendMode.Opaque;

    /// <summary>Drawn at full colour, untouched by lights and darkness (signs, glows, the sky).</summary>
    public bool Unlit { get; set { field = value; Version++; } }

    /// <summary>Both sides of every face are drawn (curtains, leaves, thin planks).</summary>
    public bool DoubleSided { get; set { field = value; Version++; } }

    /// <summary>Grows by one on every change, so a host can tell when to refresh what it keeps.</summary>
    public int Version { get; private set; }

    /// <summary>The main texture's name; null draws the base colour alone.</summary>
    public string? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public float Smoothness
    {
        get => GetFloat(SmoothnessProperty);
        set => SetFloat(SmoothnessProperty, Math.Clamp(value, 0f, 1f));
    }

    public IReadOnlyDictionary<string, string> Textures => _textures;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyCollection<string> Keywords => _keywords;

    // ---- textures ----

    /// <summary>Sets a texture property; null clears it.</summary>
    public void SetTexture(string property, string? textureName)
    {
        if (textureName is null)
        {
            if (_textures.Remove(property)) Version++;
            return;
        }
        if (_textures.TryGetValue(property, out var old) && old == textureName) return;
        _textures[property] = textureName;
        Version++;
    }

    public string? GetTexture(string property) => _textures.TryGetValue(property, out var name) ? name : null;

    public bool HasTexture(string property) => _textures.ContainsKey(property);

    // ---- floats ----

    public void SetFloat(string property, float value)
    {
        if (_floats.TryGetValue(property, out var old) && old.Equals(value)) return;
        _floats[property] = value;
        Version++;
    }

    /// <summary>The value of a float property, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string property, float fallback = 0f) => _floats.TryGetValue(property, out var v) ? v : fallback;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    // ---- keywords ----

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The colour the surface emits now: black unless emission is switched on.</summary>
    public Color CurrentEmission => _keywords.Contains(EmissionKeyword) ? EmissionColor : Color.Black;

    /// <summary>An independent copy, for an object that must look different from the others sharing this one.</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name)
        {
            Color = Color,
            EmissionColor = EmissionColor,
            TextureScale = TextureScale,
            TextureOffset = TextureOffset,
            WorldTile = WorldTile,
            Blend = Blend,
            Unlit = Unlit,
            DoubleSided = DoubleSided,
        };
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var k in _keywords) copy._keywords.Add(k);
        return copy;
    }

    public override string ToString() => $"{Name} ({MainTexture ?? "no texture"})";
}
