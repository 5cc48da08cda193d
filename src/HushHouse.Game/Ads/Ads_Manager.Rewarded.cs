using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Timing;
using HushHouse.Game.Core;

namespace HushHouse.Game.Ads;

/// <summary>
/// Rewarded ads, from the mediation network only. The reward action game code hands in runs only when the
/// ad reports the reward; a player who closes the ad before that gets nothing.
/// </summary>
public sealed partial class Ads_Manager
{
    /// <summary>Game time stands still while a rewarded ad is on screen, whatever the ad reports meanwhile.</summary>
    private readonly TimeHolder RewardedTime = TimeHolders.FullScreenAd("rewarded");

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
            Max.Rewarded.Show(LovinRewarded);
            return;
        }
        Log("Reward AppLovin Not Loaded");
        LoadRewardedVideo();
    }

    /// <summary>Shows a ready rewarded ad keeping the pending reward action; true when it was shown.</summary>
    public bool ShowRewardedVideo()
    {
        if (!IsReachable) return false;
        Log("Reward AppLovin Show Call");
        if (IsRewardedAdReady())
        {
            Log("Reward AppLovin Will Display");
            Max.Rewarded.Show(LovinRewarded);
            return true;
        }
        Log("Reward AppLovin Not Loaded");
        LoadRewardedVideo();
        return false;
    }

    public bool IsRewardedAdReady() => Max.Rewarded.IsReady(LovinRewarded);

    // ---- B ----
    public void LoadRewardedVideo()
    {
        if (!IsReachable) return;
        Log("Load Reward AppLovin");
        Max.Rewarded.Load(LovinRewarded);
    }

    public void ShowRewardVideo2x(bool ShowMediumBannerAfterVideo)
    {
        if (ShowMediumBannerAfterVideo) HideMediumBanner();
    }

    // ---- C ----
    public void InitializeRewardedAds()
    {
        Log("Initial Reward AppLovin");
        var f = Max.Rewarded;
        f.Loaded -= OnRewardedAdLoadedEvent;
        f.Loaded += OnRewardedAdLoadedEvent;
        f.LoadFailed -= OnRewardedAdFailedEvent;
        f.LoadFailed += OnRewardedAdFailedEvent;
        f.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        f.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        f.Displayed -= OnRewardedAdDisplayedEvent;
        f.Displayed += OnRewardedAdDisplayedEvent;
        f.Clicked -= OnRewardedAdClickedEvent;
        f.Clicked += OnRewardedAdClickedEvent;
        f.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
        f.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        f.Hidden -= OnRewardedAdHiddenEvent;
        f.Hidden += OnRewardedAdHiddenEvent;
        f.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
        f.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardedVideo();
    }

    // ---- D ----
    private void OnRewardedAdLoadedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Log("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, TestAdError error)
    {
        if (IsDestroyed) return;
        rewardedRetryAttempt++;
        Log("Rewarded ad failed to load with error code: " + error.Code);
        // A load that fails in the background leaves the time scale and the audio alone: the game may be
        // paused, or waiting on the mission briefing, and must stay so.
        Invoke(nameof(LoadRewardedVideo), BackoffSeconds(rewardedRetryAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Engine.TimeArbiter.Hold(RewardedTime);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, TestAdError error, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Engine.TimeArbiter.Release(RewardedTime);
        Log("Rewarded ad failed to display with error code: " + error.Code);
        LoadRewardedVideo();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Log("Rewarded ad clicked");
        OppenApp_Not_Shown = true;
        // The ad is still on screen: game time stays held until it closes.
        Engine.Audio.Paused = false;
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, MediationReward reward, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        NotifyReward?.Invoke();
        if (Handler is { } h) h.DesignEvent("rewarded_video_completed_dw");
        Log("Rewarded ad received reward");
        Engine.Audio.Paused = false;
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        if (Handler is { } h) h.DesignEvent("rewarded_video_shown_dw");
        Log("Rewarded ad dismissed");
        OppenApp_Not_Shown = true;
        Engine.Audio.Paused = false;
        Engine.TimeArbiter.Release(RewardedTime);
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
