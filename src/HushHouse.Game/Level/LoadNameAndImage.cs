using System.Globalization;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Level;

/// <summary>
/// The choices of the selection screens, shown in the level: the chosen portrait on the HUD when the level
/// starts, and the chosen clothes on the resident when the mission starts.
/// </summary>
public sealed class LoadNameAndImage : Component
{
    public static LoadNameAndImage? instance;

    /// <summary>The resident's textures, in the order of the texture selection.</summary>
    public string[] textures = [.. TextureNames.GuardSkins];

    /// <summary>The resident's clothes: every part of it that wears the chosen texture shares this.</summary>
    public Material? REPO_Material;

    public string[] maleSprites = Portraits.Male;
    public string[] femaleSprites = Portraits.Female;
    public Image? imagePreview;

    protected override void Start()
    {
        instance = this;
        var gender = PrefKeys.SelectedGender.Read(Engine.Prefs);
        var female = gender == 1;
        var skin = female ? PrefKeys.SelectedSkinF.Read(Engine.Prefs) : PrefKeys.SelectedSkinM.Read(Engine.Prefs);
        var sprites = female ? femaleSprites : maleSprites;
        if (imagePreview is null) return;
        // A stored index the portrait list does not have (a damaged or older store) keeps the portrait as it is.
        if ((uint)skin < (uint)sprites.Length) imagePreview.Sprite = sprites[skin];
        else Engine.Log.Warning($"No portrait {skin.ToString(CultureInfo.InvariantCulture)} for gender {gender.ToString(CultureInfo.InvariantCulture)}; the portrait stays as it was.");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Dresses the resident in the chosen texture, with emission switched on.</summary>
    public void enableSelectedGuard()
    {
        var index = PrefKeys.SelectedTextureIndex.Read(Engine.Prefs);
        if (REPO_Material is null) return;
        if ((uint)index >= (uint)textures.Length)
        {
            Engine.Log.Warning($"No resident texture {index.ToString(CultureInfo.InvariantCulture)}; the resident keeps its clothes.");
            return;
        }
        var texture = textures[index];
        REPO_Material.MainTexture = texture;
        REPO_Material.SetTexture(Material.EmissionMapProperty, texture);
        REPO_Material.EnableKeyword(Material.EmissionKeyword);
    }
}

/// <summary>The player's portraits by gender and skin, drawn by the host from their names.</summary>
public static class Portraits
{
    public const string Prefix = "portrait_";
    public const int PerGender = 4;

    public static readonly string[] Male = Make("m");
    public static readonly string[] Female = Make("f");

    private static string[] Make(string gender)
    {
        var names = new string[PerGender];
        for (var i = 0; i < names.Length; i++) names[i] = Prefix + gender + "_" + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
