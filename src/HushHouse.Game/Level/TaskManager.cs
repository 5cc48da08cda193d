using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;

namespace HushHouse.Game.Level;

/// <summary>The level-skip dialog and the task bar that shows the level's mission statement.</summary>
public sealed class TaskManager : Component
{
    public static TaskManager? instance;

    public GameObject? skipPanel;
    public Label? taskText;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Asks for a rewarded ad; its reward offers to skip the level.</summary>
    public void skipButton()
    {
        if (Ads_Manager.instance is { } ads) ads.ShowRewardedVideo(() => skipPanel?.SetActive(true));
    }

    public void yes() => SaveGameManager.instance?.NextLevel();

    public void NO() => skipPanel?.SetActive(false);
}
