using HushHouse.Engine.Objects;
using HushHouse.Engine.Storage;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // reached statically like the other screens

/// <summary>The weapon screen: what the resident (and the pursuer) carries, chosen the way the clothes are.</summary>
public sealed class ToolSelection : UnlockableSelection
{
    public static ToolSelection? instance;

    public Image? previewImage;
    public string[] toolSprites = [];

    /// <summary>The weapons in the preview figure's hand, shown one at a time with the picture (optional).</summary>
    public GameObject?[] previewTools = [];

    /// <summary>The preview figure, shown while this screen is.</summary>
    public GameObject? previewFigure;

    public int currentIndex => current;
    public bool[] unlockedTools => unlocked;

    protected override int Count => toolSprites.Length;
    protected override IndexedIntPref UnlockKey => PrefKeys.ToolUnlocked;
    protected override IntPref SelectedKey => PrefKeys.SelectedToolIndex;

    protected override void OnEnable()
    {
        instance = this;
        previewFigure?.SetActive(true);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        previewFigure?.SetActive(false);
        // The clothes preview shares the figure: it carries the chosen weapon again.
        var chosen = PrefKeys.SelectedToolIndex.Read(Engine.Prefs);
        for (var i = 0; i < previewTools.Length; i++) previewTools[i]?.SetActive(i == chosen);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void NextTool() => Step(+1);
    public void PreviousTool() => Step(-1);
    public void WatchVideoUnlockTool() => WatchVideoUnlock();
    public void onClickPlay() => Play();

    protected override void ShowCurrent()
    {
        if (previewImage is not null && toolSprites.Length > 0) previewImage.Sprite = toolSprites[current];
        for (var i = 0; i < previewTools.Length; i++) previewTools[i]?.SetActive(i == current);
    }
}
