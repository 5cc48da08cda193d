using HushHouse.Engine.App;
using HushHouse.Engine.Rendering;

namespace HushHouse.Game.House;

/// <summary>
/// Turns the layout's materials into engine materials, registered in the engine's library as "House/&lt;name&gt;"
/// so every object sharing a name shares one material, and other builders (doors, props) can use the house's look.
/// </summary>
public static class HouseMaterials
{
    public const string Prefix = "House/";

    public static string LibraryName(string layoutName) => Prefix + layoutName;

    /// <summary>Registers every layout material once and returns them by layout name.</summary>
    public static Dictionary<string, Material> Load(RenderWorld graphics, IReadOnlyList<MaterialDef> defs, Log log)
    {
        var result = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var def in defs)
        {
            var name = LibraryName(def.Name);
            if (!graphics.Materials.Exists(name)) graphics.Materials.Register(name, () => Make(def, graphics.Textures));
            if (def.Texture is not null && !graphics.Textures.Exists(def.Texture))
                log.Warning($"House material '{def.Name}' names the unknown texture '{def.Texture}'; it is drawn in its plain colour.");
            result[def.Name] = graphics.Materials.Load(name)!;
        }
        return result;
    }

    public static Material Make(MaterialDef def, ProceduralTextures textures)
    {
        var m = new Material(LibraryName(def.Name))
        {
            Color = def.Color,
            Unlit = def.Unlit,
            DoubleSided = def.DoubleSided,
            Blend = def.Transparent ? BlendMode.Transparent : BlendMode.Opaque,
        };
        if (def.Texture is not null && textures.Exists(def.Texture))
        {
            m.MainTexture = def.Texture;
            m.WorldTile = def.Tile;
        }
        if (def.Gloss > 0f) m.Smoothness = def.Gloss;
        if (def.Glow is { } glow)
        {
            m.EmissionColor = glow;
            m.EnableKeyword(Material.EmissionKeyword);
        }
        return m;
    }
}
