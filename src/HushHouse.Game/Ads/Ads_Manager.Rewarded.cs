namespace HushHouse.Game.Ads;

/// <summary>
/// Rewarded ads, from the mediation network only. The reward action game code hands in runs only when the
/// ad reports the reward; a player who closes the ad before that gets nothing.
/// </summary>
public sealed partial class Ads_Manager
{
    /// <summary>The mediation rewarded ad: retried with back-off after a failed load.</summary>
    public AdSlot RewardedSlot { get; private set; } = null!;

    /// <summary>Rewarded loads that failed in a row.</summary>
    public int rewardedRetryAttempt
    {
        get => RewardedSlot.RetryAttempt;
        set => RewardedSlot.RetryAttempt = value;
    }

    private void CreateRewardedSlot() =>
        RewardedSlot = new AdSlot(this, "rewarded", new MediationFullScreenSource(Max.Rewarded, () => LovinRewarded),
            fullScreen: true, retryMethod: nameof(LoadRewardedVideo))
        {
            Loaded = () => Log("Rewarded ad loaded"),
            // A load that fails in the background leaves the audio alone: the game may be paused, or waiting on
            // the mission briefing, and must stay so.
            LoadFailed = error => Log("Rewarded ad failed to load with error code: " + error?.Code),
            ShowFailed = error =>
            {
                Log("Rewarded ad failed to display with error code: " + error.Code);
                LoadRewardedVideo();
            },
            Clicked = OnRewardedAdClicked,
            Rewarded = OnRewardedAdReceivedReward,
            Closed = OnRewardedAdHidden,
            Paid = p => ReportMaxRevenue(p.Mediation!, null),
        };

    // ---- A ----
    /// <summary>Shows a ready rewarded ad and runs <paramref name="_delegate"/> for each reward it grants; otherwise asks for a load.</summary>
    public void ShowRewardedVideo(RewardUserDelegate? _delegate)
    {
        if (!IsReachable) return;
        Log("Reward AppLovin Show Call");
        if (IsRewardedAdReady())
        {
            Log("Reward AppLovin Will Display");
            NotifyReward = _delegate;
            RewardedSlot.Show();
            return;
        }
        Log("Reward AppLovin Not Loaded");
        LoadRewardedVideo();
    }

    /// <summary>Shows a ready rewarded ad with no new reward action (the last ad's was let go when it closed); true when it was shown.</summary>
    public bool ShowRewardedVideo()
    {
        if (!IsReachable) return false;
        Log("Reward AppLovin Show Call");
        if (IsRewardedAdReady())
        {
            Log("Reward AppLovin Will Display");
            RewardedSlot.Show();
            return true;
        }
        Log("Reward AppLovin Not Loaded");
        LoadRewardedVideo();
        return false;
    }

    public bool IsRewardedAdReady() => RewardedSlot.IsReady;

    // ---- B ----
    public void LoadRewardedVideo()
    {
        if (!IsReachable) return;
        Log("Load Reward AppLovin");
        RewardedSlot.Load();
    }

    public void ShowRewardVideo2x(bool ShowMediumBannerAfterVideo)
    {
        if (ShowMediumBannerAfterVideo) HideMediumBanner();
    }

    // ---- C ----
    public void InitializeRewardedAds()
    {
        Log("Initial Reward AppLovin");
        RewardedSlot.Connect();
        LoadRewardedVideo();
    }

    // ---- D ----
    // A click or a reward comes while the ad is still on screen: the slot holds game time until it closes.
    private void OnRewardedAdClicked()
    {
        Log("Rewarded ad clicked");
        OppenApp_Not_Shown = true;
        Engine.Audio.Paused = false;
    }

    private void OnRewardedAdReceivedReward()
    {
        // One ad, one reward: the action is let go as it runs, so no later ad can grant it again.
        var reward = NotifyReward;
        NotifyReward = null;
        reward?.Invoke();
        if (Handler is { } h) h.DesignEvent("rewarded_video_completed_dw");
        Log("Rewarded ad received reward");
        Engine.Audio.Paused = false;
    }

    private void OnRewardedAdHidden()
    {
        // Closed before the reward: the action goes with the ad that was meant to earn it.
        NotifyReward = null;
        if (Handler is { } h) h.DesignEvent("rewarded_video_shown_dw");
        Log("Rewarded ad dismissed");
        OppenApp_Not_Shown = true;
        Engine.Audio.Paused = false;
        LoadRewardedVideo();
        if (ShouldShowAppOpenAfterRewarded(TVK_AdIDs.IfNeedAppOpen, TVK_AdIDs.AppOpenAfterRewardedOccurance, currentOccurrance))
            ShowAdmobAppOpenAd();
        currentOccurrance++;
    }

    /// <summary>
    /// Whether an app-open ad follows this closed rewarded ad: every N-th by the shared counter.
    /// N of 0 or less means never (a remote typo must not divide by zero).
    /// </summary>
    public static bool ShouldShowAppOpenAfterRewarded(bool ifNeedAppOpen, long every, long occurrence) =>
        ifNeedAppOpen && every > 0 && occurrence % every == 0;
}
