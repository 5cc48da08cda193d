using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Loading;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // reached statically by the level controls

/// <summary>
/// The mode choice and the stealth level list: which levels are open (the first always; the next ones up to
/// "Unlocked" as read when the menu started, if the stealth mode was the last one chosen), the rewarded
/// unlock of a single level, and the choice of a stealth or chase level.
/// </summary>
public sealed class LevelManagerMenu : Component
{
    public static LevelManagerMenu? instance;

    /// <summary>The one stealth level waiting for its rewarded unlock.</summary>
    public static int mode_1_SelectedLevel;

    /// <summary>Lock overlay of each lockable stealth level, each inside its level's button: entry k belongs to level k + 2.</summary>
    public GameObject?[] LevelLocks = [];

    /// <summary>How many lock overlays open when the stealth list is shown.</summary>
    public int num;

    public GameObject? ads_Loader;
    public SceneLoader_2? sceneLoader;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (PrefKeys.ModesNo.Read(Engine.Prefs) == ModesManager.StealthMode) num = PrefKeys.Unlocked.Read(Engine.Prefs);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Mode_1_Button(int index)
    {
        StoreMode(index);
        if (MainMenu.Of(this) is { } menu)
        {
            menu.escapeLevelPanel?.SetActive(true);
            menu.modeSelection?.SetActive(false);
            menu.ShowInterstitialByIndex(4);
        }
        for (var i = 0; i < LevelLocks.Length; i++) SetLock(i, locked: true);
        for (var i = 0; i < Math.Min(num, LevelLocks.Length); i++) SetLock(i, locked: false);
    }

    public void mode_2_Button(int index)
    {
        StoreMode(index);
        if (MainMenu.Of(this) is not { } menu) return;
        menu.chaseLevelPanel?.SetActive(true);
        menu.modeSelection?.SetActive(false);
        menu.ShowInterstitialByIndex(4);
    }

    public void LevelSelect(int num)
    {
        ads_Loader?.SetActive(true);
        PrefKeys.Level.Write(Engine.Prefs, num);
        PrefKeys.Unlocked.Write(Engine.Prefs, num - 1);
        Engine.Log.Info("Level Selected = " + num);
    }

    public void watchVideoUnlockLevel(int index)
    {
        if (Ads_Manager.instance is not { } ads || !Engine.App.IsOnline) return;
        mode_1_SelectedLevel = index;
        ads.ShowRewardedVideo(() => UnlockSingleLevel(index));
    }

    public void UnlockSingleLevel(int levelIndex)
    {
        if (PrefKeys.Unlocked.Read(Engine.Prefs) < levelIndex + 1)
        {
            PrefKeys.Unlocked.Write(Engine.Prefs, levelIndex + 1);
            Engine.Prefs.Flush();
        }
        SetLock(levelIndex, locked: false);
    }

    public void ChaseLevelSelect(int num)
    {
        PrefKeys.ChaseMode.Write(Engine.Prefs, num);
        Engine.Log.Info("ChaseLevel Selected = " + num);
        sceneLoader?.LoadScene(SceneNames.HorrorChaseIndex);
    }

    private void StoreMode(int index)
    {
        if (ModesManager.instance is { } modes) modes.onClickMode(index);
        else PrefKeys.ModesNo.Write(Engine.Prefs, index);
    }

    private void SetLock(int index, bool locked)
    {
        if (index < 0 || index >= LevelLocks.Length || LevelLocks[index] is not { } overlay) return;
        if (overlay.Transform.Parent?.GameObject.GetComponentInParent<Button>() is { } button) button.Interactable = !locked;
        overlay.SetActive(locked);
    }
}
