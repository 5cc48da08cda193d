using HushHouse.Engine;
using HushHouse.Engine.Rendering;

namespace HushHouse.Game.Level;

/// <summary>
/// The hint path's look: a glowing amber trail of chevrons on the floor, pointing the way, drawn unlit so it
/// shows in the dark house. Registered as the material resource the path draws with.
/// </summary>
public static class HintPathLook
{
    public const string ChevronTexture = "hint_chevrons";
    public static readonly Color Glow = new(1f, 0.72f, 0.28f, 0.9f);

    /// <summary>Chevrons per metre of path.</summary>
    public const float ChevronsPerMetre = 2.5f;

    public static void Register(GameEngine engine)
    {
        if (!engine.Graphics.Textures.Exists(ChevronTexture)) engine.Graphics.Textures.Register(ChevronTexture, Chevron, 64);
        if (!engine.Graphics.Materials.Exists(NavmeshPathDraw.PathMaterialName))
            engine.Graphics.Materials.Register(NavmeshPathDraw.PathMaterialName, static () => new Material("Hint path")
            {
                MainTexture = ChevronTexture,
                Color = Glow,
                Unlit = true,
                Blend = BlendMode.Transparent,
                TextureScale = new System.Numerics.Vector2(ChevronsPerMetre, 1f),
            });
    }

    /// <summary>u runs along the path, v across it: a bright V pointing ahead on a faint band.</summary>
    private static Color Chevron(float u, float v)
    {
        var across = MathF.Abs(v - 0.5f) * 2f;          // 0 in the middle, 1 at the edges
        var stripe = u + across * 0.45f;                // the V leans back towards the edges
        stripe -= MathF.Floor(stripe);
        var inV = stripe > 0.15f && stripe < 0.55f ? 1f : 0f;
        var edgeFade = 1f - MathF.Pow(across, 6f);
        var alpha = (0.22f + 0.78f * inV) * edgeFade;
        return new Color(1f, 1f, 1f, alpha);
    }
}
