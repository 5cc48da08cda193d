/*
 * Runs the face choice for one gender at a time, with currentGender deciding which pictures,
 * unlock keys and stored choice are used. Opening the screen or switching gender rebuilds the
 * buttons through BuildButtons and then goes through SelectSkin, which stores the choice,
 * cross-fades the preview and moves the highlight. A click on a locked face asks for a rewarded ad
 * instead, and only its callback unlocks and selects that face. The button, icon and lock arrays
 * are matched by index.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Tweening;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Level;

namespace HushHouse.Game.Frontend;

/// <summary>
/// The skin screen: the faces of the chosen gender, the first always free, the others unlocked by a
/// watched rewarded ad. The screen opens on the first face each time, and stores it as the choice.
/// </summary>
public sealed class SkinSelection : Component
{
    public Image? previewImage;
    public string[] maleSkins = Portraits.Male;
    public string[] femaleSkins = Portraits.Female;
    public string[] maleSkinIcons = Portraits.Male;
    public string[] femaleSkinIcons = Portraits.Female;
    /// <summary>
    /// Its length sets how many faces BuildButtons goes through; the icon arrays may be shorter and
    /// entries may be null, as each is checked on its own.
    /// </summary>
    public Button?[] skinButtons = [];
    public Image?[] skinIcons = [];
    public GameObject?[] lockIcons = [];
    public GameObject?[] watchVideoIcons = [];
    public float selectedScale = ChoiceHighlight.DefaultScale;
    public Button? nextButton;

    /// <summary>The screen's own him and her toggles (optional), marked like the faces.</summary>
    public Transform?[] genderButtons = [];
    public int currentGender;
    public int selectedSkin = -1;

    private Transform?[] _buttonPlacements = [];

    protected override void Start() => nextButton?.OnClick.AddListener(OnClickNext);

    protected override void OnEnable()
    {
        // A stored value other than 1 counts as 0, so a stored 2 opens the male faces.
        currentGender = PrefKeys.SelectedGender.Read(Engine.Prefs) == 1 ? 1 : 0;
        // The first face is the stored choice every time the screen opens.
        UnlockSkin(0);
        BuildButtons();
        SelectSkin(0);
    }

    public void OnClickNext() => MainMenu.Of(this)?.ShowNext(GameObject);

    public void OnSkinClicked(int index)
    {
        if (IsUnlocked(index))
        {
            SelectSkin(index);
            return;
        }
        // The unsigned comparison rejects negatives as well: -1 becomes 4294967295, which is never
        // below the length.
        if ((uint)index < (uint)skinButtons.Length && skinButtons[index] is { } button)
        {
            // A shake still running from an earlier click is finished first, so repeated clicks
            // don't start from a half-shaken scale.
            Engine.Tweens.Kill(button.Transform, complete: true);
            Engine.Tweens.ShakeScale(button.Transform, 0.3f, new Vector3(0.25f), vibrato: 10, randomness: 90f, fadeOut: true).SetUnscaled();
        }
        Ads_Manager.instance?.ShowRewardedVideo(() => UnlockSkin(index));
    }

    public void SelectMale() => ToggleGender(0);
    public void SelectFemale() => ToggleGender(1);

    /// <summary>Builds the buttons again and selects the first face, keeping the gender.</summary>
    public void Reload() => ToggleGender(currentGender);

    public void UnlockAllMaleSkins() => UnlockAll(0);
    public void UnlockAllFemaleSkins() => UnlockAll(1);

    /// <summary>Whether face <paramref name="index"/> of the current gender may be chosen.</summary>
    public bool IsUnlocked(int index) => index == 0 || index > 0 && SkinKey[index].Read(Engine.Prefs) == 1;

    private IndexedIntPref SkinKey => currentGender == 1 ? PrefKeys.SkinF : PrefKeys.SkinM;
    private string[] Faces => currentGender == 1 ? femaleSkins : maleSkins;
    private string[] Icons => currentGender == 1 ? femaleSkinIcons : maleSkinIcons;

    private void UnlockSkin(int index)
    {
        // Face 0 is free whatever is stored; it is never written.
        if (index > 0) SkinKey[index].Write(Engine.Prefs, 1);
        BuildButtons();
        SelectSkin(index);
    }

    /// <summary>
    /// Switching also overwrites the new gender's stored face with 0, because it ends in
    /// SelectSkin(0).
    /// </summary>
    private void ToggleGender(int gender)
    {
        currentGender = gender;
        PrefKeys.SelectedGender.Write(Engine.Prefs, gender);
        selectedSkin = -1;
        BuildButtons();
        SelectSkin(0);
    }

    private void UnlockAll(int gender)
    {
        var key = gender == 1 ? PrefKeys.SkinF : PrefKeys.SkinM;
        var count = (gender == 1 ? femaleSkins : maleSkins).Length;
        // Starts at 1 because face 0 needs no key: with four faces, keys 1 to 3 are written, then
        // flushed once.
        for (var i = 1; i < count; i++) key[i].Write(Engine.Prefs, 1);
        Engine.Prefs.Flush();
        Engine.Log.Info(gender == 1 ? "Female Skins Unlocked!" : "Male Skins Unlocked!");
        // The buttons on show belong to the other gender here, so there is nothing to redraw.
        if (gender != currentGender) return;
        BuildButtons();
        foreach (var button in skinButtons)
            if (button is not null) Engine.Tweens.PunchScale(button.Transform, new Vector3(0.1f), 0.3f, vibrato: 10, elasticity: 1f).SetUnscaled();
    }

    private void BuildButtons()
    {
        var icons = Icons;
        for (var i = 0; i < skinButtons.Length; i++)
        {
            var locked = !IsUnlocked(i);
            if (i < skinIcons.Length && skinIcons[i] is { } icon && i < icons.Length) icon.Sprite = icons[i];
            if (i < lockIcons.Length) lockIcons[i]?.SetActive(locked);
            if (i < watchVideoIcons.Length) watchVideoIcons[i]?.SetActive(locked);
            if (skinButtons[i] is not { } button) continue;
            // A for loop shares one i between its lambdas, so without this copy every button would
            // report the final value, skinButtons.Length.
            var index = i;
            // Rebuilding happens repeatedly; without the removal one click would run OnSkinClicked
            // several times. Listeners added elsewhere are dropped too.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnSkinClicked(index));
            Engine.Tweens.Kill(button.Transform);
            button.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Stores the index without checking the lock, so callers must pass a face that is free or just
    /// unlocked.
    /// </summary>
    private void SelectSkin(int index)
    {
        selectedSkin = index;
        (currentGender == 1 ? PrefKeys.SelectedSkinF : PrefKeys.SelectedSkinM).Write(Engine.Prefs, index);
        if (previewImage is not null)
        {
            var tweens = Engine.Tweens;
            // Finds the earlier cross-fade through the target set on the sequence below, so two
            // fades never compete for the picture.
            tweens.Kill(previewImage, complete: true);
            tweens.Kill(previewImage.Transform);
            previewImage.Transform.LocalScale = Vector3.One;
            // Taken now so that the delayed callback uses the list this index was chosen from,
            // even if the gender changes during the fade.
            var portraits = Faces;
            var preview = previewImage;
            // The picture is swapped while invisible: 0.15 s out, swap, 0.2 s in, 0.35 s in all.
            tweens.Sequence()
                .Append(tweens.Fade(preview, 0f, 0.15f))
                .AppendCallback(() =>
                {
                    if ((uint)index < (uint)portraits.Length) preview.Sprite = portraits[index];
                })
                .Append(tweens.Fade(preview, 1f, 0.2f))
                .SetTarget(preview)
                .SetUnscaled();
            tweens.PunchScale(preview.Transform, new Vector3(0.1f), 0.25f, vibrato: 10, elasticity: 1f).SetUnscaled();
        }
        // The array is reused while the button count stays the same, but refilled each time so
        // replaced buttons are picked up.
        if (_buttonPlacements.Length != skinButtons.Length) _buttonPlacements = new Transform?[skinButtons.Length];
        for (var i = 0; i < skinButtons.Length; i++) _buttonPlacements[i] = skinButtons[i]?.Transform;
        ChoiceHighlight.Apply(Engine, _buttonPlacements, index, selectedScale);
        ChoiceHighlight.Apply(Engine, genderButtons, currentGender, 1.08f);
    }
}
