namespace HushHouse.Game.Ads;

/// <summary>
/// The ad calls gameplay makes, each testing that the ad layer is there first: the ad breaks before an
/// interstitial, a rewarded ad with its reward action, and the banners the screens show and hide.
/// </summary>
public static class AdCalls
{
    /// <summary>The ad break of pausing: real time, so it runs while the game stands still; mediation network first.</summary>
    public static void PauseAdBreak() => InterstitialAdBreak(useUnscaledTime: true);

    /// <summary>The ad break of game over, a level won, failed or complete: game time, mediation network first.</summary>
    public static void GameAdBreak() => InterstitialAdBreak(useUnscaledTime: false);

    public static void InterstitialAdBreak(bool useUnscaledTime)
    {
        if (AdsHelper.instance is { } helper) helper.RunWithPanelDelay(ShowInterstitial, useUnscaledTime);
    }

    /// <summary>The menu's settings and exit ad break: game time, ad network first.</summary>
    public static void MenuAdBreak()
    {
        if (AdsHelper.instance is { } helper) helper.RunWithPanelDelay(ShowAdmobInterstitial, useUnscaledTime: false);
    }

    public static void ShowInterstitial()
    {
        if (Ads_Manager.instance is { } ads) ads.ShowInterstitial();
    }

    public static void ShowAdmobInterstitial()
    {
        if (Ads_Manager.instance is { } ads) ads.ShowAdmobInterstitial();
    }

    /// <summary>Shows a rewarded ad; <paramref name="reward"/> runs only if the player watches it to the end.</summary>
    public static void ShowRewarded(Ads_Manager.RewardUserDelegate reward)
    {
        if (Ads_Manager.instance is { } ads) ads.ShowRewardedVideo(reward);
    }

    public static void HideMediumBanner()
    {
        if (Ads_Manager.instance is { } ads) ads.HideMediumBanner();
    }

    /// <summary>What the menu and the chase scene do when they start: no medium rectangle, both small banners.</summary>
    public static void ShowSmallBanners()
    {
        if (Ads_Manager.instance is not { } ads) return;
        ads.HideMediumBanner();
        ads.ShowSmallBanner();
        ads.ShowSmallBanner2();
    }

    /// <summary>A gameplay event ("QN_..."), skipped while the network is unreachable.</summary>
    public static void GameplayEvent(HushHouse.Engine.GameEngine engine, string name)
    {
        if (engine.App.IsOnline) CustomAnalytics.logAnalyticsEvent(name);
    }
}
