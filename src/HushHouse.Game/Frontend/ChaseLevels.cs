using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // reached statically by the chase list's controls

/// <summary>
/// The chase level list: levels 0 to "ChaseMode" are open each time the list is shown; a rewarded ad
/// opens the next one. Child number 2 of each level button is its lock overlay.
/// </summary>
public sealed class ChaseLevels : Component
{
    public const int LockChild = 2;

    public static ChaseLevels? instance;

    public Button?[] Levels = [];

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        var open = PrefKeys.ChaseMode.Read(Engine.Prefs);
        Engine.Log.Info("ChaseLevelUnlocked: <color=blue>" + open + "</color>");
        for (var k = 0; k <= open && k < Levels.Length; k++) Open(k);
    }

    public void watchVideoUnlockMode2Level()
    {
        if (Ads_Manager.instance is not { } ads || !Engine.App.IsOnline) return;
        ads.ShowRewardedVideo(UnlockNextChaseLevel);
    }

    public void UnlockNextChaseLevel()
    {
        var next = PrefKeys.ChaseMode.Read(Engine.Prefs) + 1;
        if (next >= Levels.Length) return;
        PrefKeys.ChaseMode.Write(Engine.Prefs, next);
        Engine.Prefs.Flush();
        Open(next);
        Engine.Log.Info("Unlocked Chase Level: " + next);
    }

    private void Open(int k)
    {
        if (k < 0 || Levels[k] is not { } button) return;
        button.Interactable = true;
        if (button.Transform.ChildCount > LockChild) button.Transform.GetChild(LockChild).GameObject.SetActive(false);
    }
}
