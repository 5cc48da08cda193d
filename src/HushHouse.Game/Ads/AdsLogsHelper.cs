/*
 * Turns an ad lifecycle moment, or a ready-made event string, into at most one line in the game
 * log. An enum value goes through a switch that yields a fixed name or null, and a name found
 * there goes on to a sink that cleans it, checks a static flag and writes it. One offline moment
 * skips both the switch and the sink and is written directly, so the flag does not hold it back.
 * Apart from that flag no state is kept, and an event that arrives while it is false is dropped,
 * not queued.
 */
namespace HushHouse.Game.Ads;

#pragma warning disable CA1707, CA2211 // names as the ad layer knows them

/// <summary>The ad lifecycle moments of the name catalogue, in value order.</summary>
public enum Ads_Events
{
    /// <summary>
    /// Values are implicit and run from 0, so Initializing is 0 and RewardedAdLoaded is 5. A member
    /// inserted in the middle shifts the number of all that follow it, which matters wherever a
    /// value is kept or compared as a number. A new member also needs its own arm in NameOf;
    /// without one it falls to the default and is dropped with no error.
    /// </summary>
    Initializing, Initialized, LoadInterstitial, LoadRewardedAd, InterstitialAdLoaded, RewardedAdLoaded,
    ShowInterstitialAd, ShowRewardedAd, InterstitialAdWillDisplay, RewardedAdWillDisplay, SmallBannerWillDisplay,
    MediumBannerWillDisplay, InterstitialAdDisplayed, RewardedAdDisplayed, InterstitialAdNoInventory,
    RewardedAdNoInventory, RewardedAdStarted, RewardedAdReward, InterstitialAdClicked, RewardedAdClicked,
    /// <summary>
    /// RewardedInterstitialAdClosed (22) has no arm in NameOf, so passing it to Logs writes
    /// nothing, while its neighbours on both sides are named.
    /// </summary>
    InterstitialAdClosed, RewardedAdClosed, RewardedInterstitialAdClosed, AdaptersInitialized, AdaptersNotInitialized,
    LoadSmallBanner, LoadSmallAdaptiveBanner, LoadMediumBanner, ShowSmallBanner, ShowSmallAdaptiveBanner,
    ShowMediumBanner, SmallBannerLoaded, SmallAdaptiveBannerLoaded, MediumBannerLoaded, SmallBannerNoInventory,
    SmallAdaptiveBannerNoInventory, MediumBannerNoInventory, SmallBannerDisplayed, SmallAdaptiveBannerDisplayed,
    /// <summary>
    /// From SmallBannerClicked (40) to RewardOFline (48) NameOf returns null throughout; names
    /// resume at AdapterNotReadyNoInternet (49).
    /// </summary>
    MediumBannerDisplayed, SmallBannerClicked, SmallAdaptiveBannerClicked, MediumBannerClicked, SmallBannerClosed,
    SmallAdaptiveBannerClosed, MediumBannerClosed, SmallBannerOflline, InterstialOffline, RewardOFline,
    AdapterNotReadyNoInternet, offlineInit, InterstitialAdFailedToShow, RewardedAdFailedToShow, InterstitialNotLoaded,
    RewardedAdNotLoaded, SmallBannerNotLoaded, MediumBannerNotLoaded, SmallBannerHide, MediumBannerHide,
    AppOpenLoadRequest, AppOpenLoaded, AppOpenNotLoaded, AppOpenClosed, AppOpenShowCall, AppOpenNoInventory,
    AppOpenDisplayed, AppOpenClicked, AppOpenFailedToShow, AppOpenWillDisplay,
}

/// <summary>Maps ad lifecycle moments to event names for <see cref="Constant.LogDesignEvent"/>. Nothing in the game calls it yet.</summary>
public static class AdsLogsHelper
{
    /// <summary>
    /// Writes at most one line per call. For example, LoadSmallBanner becomes "AppLovin_SB_Request"
    /// and, with the flag set, is logged as "event Is:: AppLovin_SB_Request".
    /// </summary>
    public static void Logs(Ads_Events log)
    {
        // Handled before the lookup because NameOf returns null for this moment, so without this
        // branch it would leave no trace.
        if (log == Ads_Events.InterstialOffline)
        {
            // Goes straight to the log, so it appears even while servicesInitialized is false, and
            // without the "event Is:: " prefix. With no current log, nothing is written.
            GameLog.Current?.Info("ZX >> AppLovin_iad_ShowCall_Offline");
            return;
        }
        // A null name ends the call quietly. That covers the unnamed moments and also a number
        // cast to the enum that matches no member.
        if (NameOf(log) is { } name) Constant.LogDesignEvent(name);
    }

    /// <summary>
    /// Skips the catalogue, so the text need not be a known name; it still gets the sink's
    /// character replacement and flag check. It must not be null.
    /// </summary>
    public static void LogEvent(string log) => Constant.LogDesignEvent(log);

    /// <summary>The catalogue name of a moment, or null for the moments that have none.</summary>
    public static string? NameOf(Ads_Events e) => e switch
    {
        Ads_Events.Initializing => "AppLovin_Initializing",
        Ads_Events.Initialized => "AppLovin_Initialized",
        Ads_Events.LoadInterstitial => "AppLovin_iAd_Request",
        Ads_Events.LoadRewardedAd => "AppLovin_rAd_Request",
        Ads_Events.InterstitialAdLoaded => "AppLovin_iAd_Loaded",
        Ads_Events.RewardedAdLoaded => "AppLovin_rAd_Loaded",
        Ads_Events.ShowInterstitialAd => "AppLovin_iAd_ShowCall",
        Ads_Events.ShowRewardedAd => "AppLovin_rAd_ShowCall",
        Ads_Events.InterstitialAdWillDisplay => "AppLovin_iAd_WillDisplay",
        Ads_Events.RewardedAdWillDisplay => "AppLovin_rAd_WillDisplay",
        Ads_Events.SmallBannerWillDisplay => "AppLovin_smalllBanner_WillDisplay",
        Ads_Events.MediumBannerWillDisplay => "AppLovin_mediumBanner_WillDisplay",
        Ads_Events.InterstitialAdDisplayed => "AppLovin_iAd_Displayed",
        Ads_Events.RewardedAdDisplayed => "AppLovin_rAd_Displayed",
        Ads_Events.InterstitialAdNoInventory => "AppLovin_iAd_NoInventory",
        Ads_Events.RewardedAdNoInventory => "AppLovin_rAd_NoInventory",
        Ads_Events.RewardedAdStarted => "AppLovin_rAd_Started",
        Ads_Events.RewardedAdReward => "AppLovin_rAd_Reward",
        Ads_Events.InterstitialAdClicked => "AppLovin_iAd_Clicked",
        Ads_Events.RewardedAdClicked => "AppLovin_rAd_Clicked",
        Ads_Events.InterstitialAdClosed => "AppLovin_iAd_Closed",
        Ads_Events.RewardedAdClosed => "AppLovin_rAd_Closed",
        Ads_Events.AdaptersInitialized => "AppLovin_Adapters_Initialized",
        Ads_Events.AdaptersNotInitialized => "AppLovin_NotInitialized",
        Ads_Events.LoadSmallBanner => "AppLovin_SB_Request",
        Ads_Events.LoadSmallAdaptiveBanner => "AppLovin_AB_Request",
        Ads_Events.LoadMediumBanner => "AppLovin_MB_Request",
        Ads_Events.ShowSmallBanner => "AppLovin_SB_ShowCall",
        Ads_Events.ShowSmallAdaptiveBanner => "AppLovin_AB_ShowCall",
        Ads_Events.ShowMediumBanner => "AppLovin_MB_ShowCall",
        Ads_Events.SmallBannerLoaded => "AppLovin_SB_Loaded",
        Ads_Events.SmallAdaptiveBannerLoaded => "AppLovin_AB_Loaded",
        Ads_Events.MediumBannerLoaded => "AppLovin_MB_Loaded",
        Ads_Events.SmallBannerNoInventory => "AppLovin_SB_NoInventory",
        Ads_Events.SmallAdaptiveBannerNoInventory => "AppLovin_AB_NoInventory",
        Ads_Events.MediumBannerNoInventory => "AppLovin_MB_NoInventory",
        Ads_Events.SmallBannerDisplayed => "AppLovin_SB_Displayed",
        Ads_Events.SmallAdaptiveBannerDisplayed => "AppLovin_AB_Displayed",
        Ads_Events.MediumBannerDisplayed => "AppLovin_MB_Displayed",
        Ads_Events.AdapterNotReadyNoInternet => "AppLovin_NotReadyNoInternet",
        Ads_Events.offlineInit => "AppLovin_OfflineInit",
        Ads_Events.InterstitialAdFailedToShow => "AppLovin_iAd_RewardFailedToShow",
        Ads_Events.RewardedAdFailedToShow => "AppLovin_rAd_RewardFailedToShow",
        Ads_Events.InterstitialNotLoaded => "AppLovin_iad_NotLoaded",
        Ads_Events.RewardedAdNotLoaded => "AppLovin_iad_NotLoaded",
        Ads_Events.SmallBannerNotLoaded => "AppLovin_smallBanner_NotLoaded",
        Ads_Events.MediumBannerNotLoaded => "AppLovin_mediumBanner_NotLoaded",
        Ads_Events.SmallBannerHide => "AppLovin_SB_Hide",
        Ads_Events.MediumBannerHide => "AppLovin_MB_Hide",
        Ads_Events.AppOpenLoadRequest => "AppLovin_AppOpen_LoadRequest",
        Ads_Events.AppOpenLoaded => "AppLovin_AppOpen_Loaded",
        Ads_Events.AppOpenNotLoaded => "AppLovin_AppOpen_NotLoaded",
        Ads_Events.AppOpenClosed => "AppLovin_AppOpen_Closed",
        Ads_Events.AppOpenShowCall => "AppLovin_AppOpen_ShowCall",
        Ads_Events.AppOpenNoInventory => "AppLovin_AppOpen_NoInventory",
        Ads_Events.AppOpenDisplayed => "AppLovin_AppOpen_Displayed",
        Ads_Events.AppOpenClicked => "AppLovin_AppOpen_Clicked",
        Ads_Events.AppOpenFailedToShow => "AppLovin_AppOpen_FailedToShow",
        Ads_Events.AppOpenWillDisplay => "AppLovin_AppOpen_WillDisplay",
        // No name: the banner clicked and closed moments, the offline moments and the rewarded interstitial.
        _ => null,
    };
}

/// <summary>The lifecycle-name sink: dots and colons become underscores; written only while its flag is set.</summary>
public static class Constant
{
    /// <summary>Starts false and nothing sets it, so the catalogue stays quiet.</summary>
    public static bool servicesInitialized;

    /// <summary>
    /// Cleans the name first and checks the flag second, so a null eventName throws even while
    /// logging is off.
    /// </summary>
    public static void LogDesignEvent(string eventName)
    {
        // "level:1.5" becomes "level_1_5". Names from NameOf contain neither character and pass
        // unchanged, so this matters only for text given to LogEvent or directly to this method.
        var name = eventName.Replace(':', '_').Replace('.', '_');
        // The flag is read on each call, so setting it takes effect from the next event. The
        // prefix is added after the replacement, which is why its own colons survive.
        if (servicesInitialized) GameLog.Current?.Info("event Is:: " + name);
    }
}
