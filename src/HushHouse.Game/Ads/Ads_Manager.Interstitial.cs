using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Timing;
using HushHouse.Game.Core;

namespace HushHouse.Game.Ads;

/// <summary>Interstitials: the mediation network first for gameplay, the ad network first for the menu's screens.</summary>
public sealed partial class Ads_Manager
{
    /// <summary>Load failures in a row are retried after 2^min(6, n) seconds of game time.</summary>
    public const int MaxBackoffExponent = 6;

    /// <summary>Game time stands still while an interstitial is on screen, and runs as it did once it closes.</summary>
    private readonly TimeHolder InterstitialTime = TimeHolders.FullScreenAd("interstitial");
    private readonly TimeHolder AdmobInterstitialTime = TimeHolders.FullScreenAd("network interstitial");

    public static float BackoffSeconds(int attempt) => MathF.Pow(2f, Math.Min(MaxBackoffExponent, attempt));

    // ---- E ----
    public void ShowInterstitial()
    {
        if (!TVK_AdIDs.IfUseInetstitial || !IsReachable) return;
        Log("Inters AppLovin Show Call");
        if (Max.Interstitial.IsReady(LovinInterstitial))
        {
            Log("Inters AppLovin Will Display");
            Max.Interstitial.Show(LovinInterstitial);
            return;
        }
        if (IsInterstitialAdReady()) ShowAdmobInterstitial();
        else LoadAdmobInterstitial();
        Log("Inters AppLovin Not Loaded");
        LoadInterstitial();
    }

    // ---- F ----
    public void ShowAdmobInterstitial()
    {
        if (!TVK_AdIDs.IfUseInetstitial || !isAdmobInitialized) return;
        Log(IsReachableByCarrierOrLan ? "ZX >> Admob:iad:ShowCall" : "ZX >> Admob:iad:ShowCall:Offline");
        if (IsInterstitialAdReady())
        {
            Log("ZX >> Admob:iad:WillDisplay");
            if (Handler is { } h) h.DesignEvent("interstitial_shown_admob_dw");
            interstitialAd!.Show();
            return;
        }
        ShowInterstitial();
        Log("ZX >> Admob:Interstitial Ad No Inventory.");
    }

    public bool IsInterstitialAdReady() => interstitialAd is { } ad && ad.CanShowAd();

    public bool IsInterstitialAdAvailable => IsInterstitialAdReady();

    // ---- H: mediation interstitial ----
    public void LoadInterstitial()
    {
        if (!IsReachable) return;
        Log("Load Inters AppLovin");
        Max.Interstitial.Load(LovinInterstitial);
    }

    public void InitializeInterstitialAds()
    {
        var f = Max.Interstitial;
        f.Loaded -= OnInterstitialLoadedEvent;
        f.Loaded += OnInterstitialLoadedEvent;
        f.LoadFailed -= OnInterstitialFailedEvent;
        f.LoadFailed += OnInterstitialFailedEvent;
        f.DisplayFailed -= OnInterstitialDisplayFailedEvent;
        f.DisplayFailed += OnInterstitialDisplayFailedEvent;
        f.Displayed -= OnInterstitialDisplayedEvent;
        f.Displayed += OnInterstitialDisplayedEvent;
        f.Hidden -= OnInterstitialHiddenEvent;
        f.Hidden += OnInterstitialHiddenEvent;
        f.RevenuePaid -= OnInterstitialRevenuePaidEvent;
        f.RevenuePaid += OnInterstitialRevenuePaidEvent;
        f.Clicked -= OnInterstitialClickedEvent;
        f.Clicked += OnInterstitialClickedEvent;
    }

    private void OnInterstitialLoadedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Log("Interstitial loaded");
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string adUnitId, TestAdError error)
    {
        if (IsDestroyed) return;
        interstitialRetryAttempt++;
        Log("Interstitial failed to load with error code: " + error.Code);
        Invoke(nameof(LoadInterstitial), BackoffSeconds(interstitialRetryAttempt));
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Engine.TimeArbiter.Hold(InterstitialTime);
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, TestAdError error, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Engine.TimeArbiter.Release(InterstitialTime);
        Log("Interstitial failed to display with error code: " + error.Code);
        LoadInterstitial();
    }

    private void OnInterstitialHiddenEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        if (Handler is { } h) h.DesignEvent("interstitial_shown_max_dw");
        Log("Interstitial dismissed");
        Engine.Audio.Paused = false;
        Engine.TimeArbiter.Release(InterstitialTime);
        LoadInterstitial();
        OppenApp_Not_Shown = true;
        ShowAppOpenWithCountForInter();
        currentOccurrance++;
    }

    private void OnInterstitialClickedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Log("Interstitial Ad is Clicked");
    }

    // ---- I: ad-network interstitial ----
    public void LoadAdmobInterstitial()
    {
        if (!isAdmobInitialized || IsInterstitialAdReady() || iAdStatus == AdLoadingStatus.Loading
            || !TVK_AdIDs.UseAdmobInter || !IsReachableByCarrierOrLan) return;
        Log("ZX >> Admob: inter ad :LoadRequest");
        iAdStatus = AdLoadingStatus.Loading;
        LoadInterAd(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID);
    }

    public void LoadInterAd(string id)
    {
        if (interstitialAd is not null) DestroyInterstitialAd();
        Admob.LoadInterstitial(id, new AdRequest(), (ad, error) =>
        {
            if (IsDestroyed) return;
            if (error is not null)
            {
                iAdStatus = AdLoadingStatus.NoInventory;
                Log("ZX >> Admob:Interstitial Ad failed to load with error: " + error.GetMessage());
                return;
            }
            if (ad is null)
            {
                iAdStatus = AdLoadingStatus.NoInventory;
                Log("ZX >> Admob:Interstitial Ad failed to load.");
                return;
            }
            iAdStatus = AdLoadingStatus.Loaded;
            Log("ZX >> Admob:Interstitial Ad loaded.");
            interstitialAd = ad;
            AttachInterstitialHandlers(ad, id);
        });
    }

    private void AttachInterstitialHandlers(NetworkFullScreenAd ad, string id)
    {
        ad.OnAdFullScreenContentOpened += () =>
        {
            iAdStatus = AdLoadingStatus.NotLoaded;
            Log("ZX >> Admob:Interstitial Ad open.");
            if (!IsDestroyed) Engine.TimeArbiter.Hold(AdmobInterstitialTime);
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            if (IsDestroyed) return;
            iAdStatus = AdLoadingStatus.NotLoaded;
            Engine.TimeArbiter.Release(AdmobInterstitialTime);
            LoadAdmobInterstitial();
            Log("ZX >> Admob: Interstitial Ad closed.");
            OppenApp_Not_Shown = true;
        };
        ad.OnAdImpressionRecorded += () => Log("ZX >> Admob:Interstitial Ad recorded an impression.");
        ad.OnAdClicked += () =>
        {
            Log("ZX >> Admob:Interstitial Ad recorded a click.");
            OppenApp_Not_Shown = true;
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log("ZX >> Admob:Interstitial Ad failed to show with error: " + error.GetMessage());
            if (!IsDestroyed) Engine.TimeArbiter.Release(AdmobInterstitialTime);
        };
        ad.OnAdPaid += value =>
        {
            if (IsDestroyed) return;
            LogPaid("Interstitial ad received a paid event.", value);
            ReportAdmobRevenue(value, ad.GetResponseInfo().GetLoadedAdapterResponseInfo(), id, "Interstitial");
        };
    }

    public void DestroyInterstitialAd()
    {
        Log("ZX >> Admob:Interstitial Ad Destroyed.");
        ShowAppOpenWithCountForInter();
        interstitialAd?.Destroy();
        interstitialAd = null;
    }
}
