namespace HushHouse.Engine.Rendering;

/// <summary>
/// Lets merged static geometry share draw calls across materials that differ only in colour and texture
/// placement: such materials draw with one shared look (their texture, smoothness and faces), their colour
/// goes into the vertex colours and their texture scale and offset into the uvs. Materials that glow, blend
/// or carry more textures keep their own draw. One instance per host; looks are made on first use.
/// <para>
/// Made with the texture recipes, it also lets different textures share a draw: every texture of
/// <see cref="LayerSize"/> (and plain white for materials without one) becomes a layer of one texture array,
/// each merged vertex names its layer, and one look per surface (smoothness and faces) covers them all. The
/// host draws those looks from the array. When the array is full, further textures keep looks of their own.
/// </para>
/// </summary>
public sealed class MergedLooks
{
    /// <summary>Room for every texture a house uses, with some to spare: about 350 KB a layer of 256 × 256 with its smaller levels.</summary>
    public const int DefaultMaxLayers = 32;

    private readonly record struct LookKey(string? Texture, bool Layered, float Smoothness, bool Unlit, bool DoubleSided);

    private readonly Dictionary<LookKey, Material> _looks = new();
    private readonly HashSet<Material> _layeredLooks = new(ReferenceEqualityComparer.Instance);
    private readonly ProceduralTextures? _textures;
    private readonly List<string?> _layers = new();
    private readonly Dictionary<string, int> _layerOf = new(StringComparer.Ordinal);
    private int _plainLayer = -1;

    /// <summary>Looks shared per texture only.</summary>
    public MergedLooks() { }

    /// <summary>Looks shared across the textures of <paramref name="layerSize"/> known to <paramref name="textures"/>, up to <paramref name="maxLayers"/> of them.</summary>
    public MergedLooks(ProceduralTextures textures, int layerSize = ProceduralTextures.DefaultSize, int maxLayers = DefaultMaxLayers)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentOutOfRangeException.ThrowIfLessThan(layerSize, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLayers, 1);
        _textures = textures;
        LayerSize = layerSize;
        MaxLayers = maxLayers;
    }

    /// <summary>The side of every layer's texture, in texels (0 without layers).</summary>
    public int LayerSize { get; }

    /// <summary>How many layers the array may hold (0 without layers).</summary>
    public int MaxLayers { get; }

    /// <summary>The texture of each layer in the order they were given out; null is plain white.</summary>
    public IReadOnlyList<string?> Layers => _layers;

    /// <summary>Whether the material can be drawn as a shared look without any change in the picture.</summary>
    public static bool CanShare(Material m) =>
        m.Blend == BlendMode.Opaque && m.Keywords.Count == 0 && m.Textures.Count == (m.MainTexture is null ? 0 : 1)
        // Vertex colours hold 0..1: a colour brighter than white keeps its own draw.
        && m.Color.R is >= 0f and <= 1f && m.Color.G is >= 0f and <= 1f && m.Color.B is >= 0f and <= 1f && m.Color.A is >= 0f and <= 1f;

    /// <summary>The material merged geometry of <paramref name="m"/> is drawn with: a shared look, or itself.</summary>
    public Material LookOf(Material m)
    {
        if (!CanShare(m)) return m;
        var layered = TakeLayer(m.MainTexture) >= 0;
        var key = new LookKey(layered ? null : m.MainTexture, layered, m.Smoothness, m.Unlit, m.DoubleSided);
        if (!_looks.TryGetValue(key, out var look))
        {
            look = new Material(layered ? "shared textures" : $"shared {m.MainTexture ?? "plain"}")
            {
                Unlit = m.Unlit, DoubleSided = m.DoubleSided, MainTexture = layered ? null : m.MainTexture, Smoothness = m.Smoothness,
            };
            _looks[key] = look;
            if (layered) _layeredLooks.Add(look);
        }
        return look;
    }

    /// <summary>Whether a look from <see cref="LookOf"/> is drawn from the texture array, each vertex naming its layer.</summary>
    public bool IsLayered(Material look) => _layeredLooks.Contains(look);

    /// <summary>
    /// The layer a material's texture was given by <see cref="LookOf"/>, or −1 when it has none. Only reads, so it is
    /// safe from several threads while no <see cref="LookOf"/> runs.
    /// </summary>
    public int LayerOf(Material m)
    {
        if (_textures is null || !CanShare(m)) return -1;
        if (m.MainTexture is null) return _plainLayer;
        return _layerOf.TryGetValue(m.MainTexture, out var layer) ? layer : -1;
    }

    /// <summary>The layer of a texture (null: plain), given out now if it has none yet; −1 when it cannot have one.</summary>
    private int TakeLayer(string? texture)
    {
        if (_textures is null) return -1;
        if (texture is null)
        {
            if (_plainLayer < 0 && _layers.Count < MaxLayers) _plainLayer = Add(null);
            return _plainLayer;
        }
        if (_layerOf.TryGetValue(texture, out var layer)) return layer;
        // Unknown names draw white with a warning of their own; other sizes would need resampling.
        if (_textures.Recipe(texture) is not { } recipe || recipe.Size != LayerSize || _layers.Count >= MaxLayers) return -1;
        layer = Add(texture);
        _layerOf[texture] = layer;
        return layer;
    }

    private int Add(string? texture)
    {
        _layers.Add(texture);
        return _layers.Count - 1;
    }
}
