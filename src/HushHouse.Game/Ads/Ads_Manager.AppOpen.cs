namespace HushHouse.Game.Ads;

/// <summary>
/// App-open ads. The slots, chains and the return-from-background check arrive with the app-open work;
/// until then these are the hooks the interstitial and rewarded flows call, and a show finds no slot loaded.
/// </summary>
public sealed partial class Ads_Manager
{
    /// <summary>Slot 1 holds an ad that can be shown and has not expired.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is { } ad && ad.CanShowAd() && Engine.App.Clock.Now < appOpenExpireTime;

    /// <summary>Shows slot 1 when it is available, else asks for its load.</summary>
    public void ShowAdmobAppOpenAd()
    {
        if (!TVK_AdIDs.ifUseAppOpen || !TVK_AdIDs.UseadmobAppOpen || !isAdmobInitialized || !IsReachableByCarrierOrLan) return;
        Log("ZX >> Admob: AppOpen Ad:ShowCall");
        if (IsAppOpenAdAvailable)
        {
            Log("ZX >> Admob: AppOpen Ad:WillDisplay");
            if (Handler is { } h) h.DesignEvent("appOpen_shown_admob_dw");
            appOpenAd!.Show();
            return;
        }
        Log("ZX >> Admob: AppOpen Ad: No Ad Loaded");
        LoadAdmobAppOpenAd();
    }

    /// <summary>Asks for slot 1's ad (hook for the app-open work).</summary>
    public void LoadAdmobAppOpenAd() { }

    /// <summary>The app-open chain after an interstitial (hook for the app-open work).</summary>
    public void ShowAppOpenWithCountForInter() { }

    /// <summary>The first slot loads once the ad-network SDK is ready (hook for the app-open work).</summary>
    private void RequestFirstAppOpenLoads() { }

    /// <summary>The mediation app-open ad's set-up (hook for the app-open work).</summary>
    public void InitializeAppOpenAds()
    {
        var f = Max.AppOpen;
        f.RevenuePaid -= OnAppOpenRevenuePaidEvent;
        f.RevenuePaid += OnAppOpenRevenuePaidEvent;
    }

    /// <summary>Loads the mediation app-open ad (hook for the app-open work).</summary>
    public void LoadAppOpen() { }
}
