namespace HushHouse.Engine.Rendering;

/// <summary>
/// Lets merged static geometry share draw calls across materials that differ only in colour and texture
/// placement: such materials draw with one shared look (their texture, smoothness and faces), their colour
/// goes into the vertex colours and their texture scale and offset into the uvs. Materials that glow, blend
/// or carry more textures keep their own draw. One instance per host; looks are made on first use.
/// </summary>
public sealed class MergedLooks
{
    private readonly record struct LookKey(string? Texture, float Smoothness, bool Unlit, bool DoubleSided);

    private readonly Dictionary<LookKey, Material> _looks = new();

    /// <summary>Whether the material can be drawn as a shared look without any change in the picture.</summary>
    public static bool CanShare(Material m) =>
        m.Blend == BlendMode.Opaque && m.Keywords.Count == 0 && m.Textures.Count == (m.MainTexture is null ? 0 : 1)
        // Vertex colours hold 0..1: a colour brighter than white keeps its own draw.
        && m.Color.R is >= 0f and <= 1f && m.Color.G is >= 0f and <= 1f && m.Color.B is >= 0f and <= 1f && m.Color.A is >= 0f and <= 1f;

    /// <summary>The material merged geometry of <paramref name="m"/> is drawn with: a shared look, or itself.</summary>
    public Material LookOf(Material m)
    {
        if (!CanShare(m)) return m;
        var key = new LookKey(m.MainTexture, m.Smoothness, m.Unlit, m.DoubleSided);
        if (!_looks.TryGetValue(key, out var look))
        {
            look = new Material($"shared {m.MainTexture ?? "plain"}") { Unlit = m.Unlit, DoubleSided = m.DoubleSided, MainTexture = m.MainTexture, Smoothness = m.Smoothness };
            _looks[key] = look;
        }
        return look;
    }
}
