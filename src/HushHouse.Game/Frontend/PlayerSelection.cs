using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Timing;
using HushHouse.Game.Assets;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // reached statically like the other screens

/// <summary>
/// The clothes screen: the resident itself stands in the hall wearing the clothes on show, next and
/// previous go round the list, and a locked one is unlocked by a watched rewarded ad.
/// </summary>
public sealed class PlayerSelection : UnlockableSelection
{
    public static PlayerSelection? instance;

    /// <summary>The screen the back control returns to.</summary>
    public GameObject? mainMenu;

    /// <summary>The preview: the resident's figure.</summary>
    public GameObject? player;
    public GameObject? particle;
    public Transform? playerParticlePos;
    public string[] textures = [.. TextureNames.GuardSkins];
    public Material? playerMaterial;

    private SequenceHandle _showing;

    public int currentTextureIndex => current;
    public bool[] unlockedTextures => unlocked;

    protected override int Count => textures.Length;
    protected override IndexedIntPref UnlockKey => PrefKeys.TextureUnlocked;
    protected override IntPref SelectedKey => PrefKeys.SelectedTextureIndex;

    protected override void OnEnable()
    {
        instance = this;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        // Left before the change of clothes was shown: the figure still puts them on (the weapon screen shows it too).
        StopSequence(_showing);
        if (playerMaterial is not null && (uint)current < (uint)textures.Length) Dress(textures[current]);
        player?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void NextTexture() => Step(+1);
    public void PreviousTexture() => Step(-1);
    public void watchVideoUnlockTexture() => WatchVideoUnlock();
    public void onClickPlay() => Play();

    public void back()
    {
        if (mainMenu is null) return;
        GameObject.SetActive(false);
        mainMenu.SetActive(true);
    }

    protected override void ShowCurrent()
    {
        if (playerMaterial is null || textures.Length == 0) return;
        StopSequence(_showing);
        _showing = StartSequence(Show(textures[current]));
    }

    private void Dress(string texture)
    {
        playerMaterial!.MainTexture = texture;
        playerMaterial.SetTexture(Material.EmissionMapProperty, texture);
        playerMaterial.EnableKeyword(Material.EmissionKeyword);
    }

    private IEnumerator Show(string texture)
    {
        player?.SetActive(false);
        yield return new WaitSeconds(0.1f);
        Dress(texture);
        player?.SetActive(true);
        yield return null;
        // The effect is one object, started again at the spot each time the clothes change.
        if (particle is not null && playerParticlePos is not null)
        {
            particle.Transform.Position = playerParticlePos.Position;
            particle.Transform.Rotation = playerParticlePos.Rotation;
            particle.SetActive(false);
            particle.SetActive(true);
        }
    }
}
