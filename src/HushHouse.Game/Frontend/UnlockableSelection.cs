using HushHouse.Engine.Objects;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;

namespace HushHouse.Game.Frontend;

/// <summary>
/// A screen that steps through a list (the resident's clothes, its weapon): the first entry always free,
/// the others unlocked for good by a watched rewarded ad, and play only on an unlocked entry, which is
/// stored as the choice. The place in the list is kept while the menu lives.
/// </summary>
public abstract class UnlockableSelection : Component
{
    public GameObject? unlockButton;
    public GameObject? playButton;

    /// <summary>The name of the entry on show (optional), from <see cref="captions"/> by index.</summary>
    public Label? caption;
    public string[] captions = [];

    protected int current;
    protected bool[] unlocked = [];

    protected abstract int Count { get; }
    protected abstract IndexedIntPref UnlockKey { get; }
    protected abstract IntPref SelectedKey { get; }

    /// <summary>Shows the current entry on the preview.</summary>
    protected abstract void ShowCurrent();

    public bool CurrentUnlocked => (uint)current < (uint)unlocked.Length && unlocked[current];

    protected override void OnEnable()
    {
        var count = Count;
        if (unlocked.Length != count) unlocked = new bool[count];
        for (var i = 0; i < count; i++) unlocked[i] = i == 0 || UnlockKey[i].Read(Engine.Prefs) == 1;
        if (current >= count) current = 0;
        ShowEntry();
    }

    protected void Step(int by)
    {
        var count = Count;
        if (count == 0) return;
        current = ((current + by) % count + count) % count;
        ShowEntry();
    }

    /// <summary>A rewarded ad unlocks whatever entry is showing when its reward arrives.</summary>
    protected void WatchVideoUnlock()
    {
        if (Ads_Manager.instance is not { } ads || !Engine.App.IsOnline) return;
        ads.ShowRewardedVideo(UnlockShowing);
    }

    private void UnlockShowing()
    {
        if (IsDestroyed || (uint)current >= (uint)unlocked.Length || unlocked[current]) return;
        unlocked[current] = true;
        UnlockKey[current].Write(Engine.Prefs, 1);
        Engine.Prefs.Flush();
        RefreshButtons();
    }

    protected void Play()
    {
        if (!CurrentUnlocked) return;
        SelectedKey.Write(Engine.Prefs, current);
        Engine.Prefs.Flush();
        MainMenu.Of(this)?.ShowNext(GameObject);
    }

    private void ShowEntry()
    {
        ShowCurrent();
        if (caption is not null && (uint)current < (uint)captions.Length) caption.Text = captions[current];
        RefreshButtons();
    }

    protected void RefreshButtons()
    {
        var open = CurrentUnlocked;
        unlockButton?.SetActive(!open);
        playButton?.SetActive(open);
    }
}
