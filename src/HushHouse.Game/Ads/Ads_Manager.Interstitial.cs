using HushHouse.Engine.Services.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Ads;

/// <summary>Interstitials: the mediation network first for gameplay, the ad network first for the menu's screens.</summary>
public sealed partial class Ads_Manager
{
    /// <summary>Load failures in a row are retried after 2^min(6, n) seconds of game time.</summary>
    public const int MaxBackoffExponent = AdSlot.MaxBackoffExponent;

    public static float BackoffSeconds(int attempt) => AdSlot.BackoffSeconds(attempt);

    /// <summary>The mediation interstitial: retried with back-off after a failed load.</summary>
    public AdSlot InterstitialSlot { get; private set; } = null!;

    /// <summary>The ad-network interstitial: not retried; the next show or close asks again.</summary>
    public AdSlot AdmobInterstitialSlot { get; private set; } = null!;

    /// <summary>Mediation interstitial loads that failed in a row.</summary>
    public int interstitialRetryAttempt
    {
        get => InterstitialSlot.RetryAttempt;
        set => InterstitialSlot.RetryAttempt = value;
    }

    /// <summary>The held ad-network interstitial, shown or not.</summary>
    public NetworkFullScreenAd? interstitialAd => AdmobInterstitialSource.Ad;

    /// <summary>Where the ad-network interstitial stands: loading, loaded, no inventory, or nothing held to show.</summary>
    public static AdLoadingStatus iAdStatus => instance?.AdmobInterstitialSlot.Status ?? AdLoadingStatus.NotLoaded;

    /// <summary>The unit the next ad-network interstitial load asks for.</summary>
    private string _admobInterstitialUnit = "";

    private NetworkFullScreenSource AdmobInterstitialSource => (NetworkFullScreenSource)AdmobInterstitialSlot.Source;

    private void CreateInterstitialSlots()
    {
        InterstitialSlot = new AdSlot(this, "interstitial", new MediationFullScreenSource(Max.Interstitial, () => LovinInterstitial),
            fullScreen: true, retryMethod: nameof(LoadInterstitial))
        {
            Loaded = () => Log("Interstitial loaded"),
            LoadFailed = error => Log("Interstitial failed to load with error code: " + error?.Code),
            ShowFailed = OnInterstitialDisplayFailed,
            Closed = OnInterstitialHidden,
            Clicked = () => Log("Interstitial Ad is Clicked"),
            Paid = p => OnInterstitialRevenuePaid(p.Mediation!),
        };
        AdmobInterstitialSlot = new AdSlot(this, "network interstitial",
            new NetworkFullScreenSource(Admob, TestAdFormat.Interstitial, () => _admobInterstitialUnit), fullScreen: true)
        {
            Loaded = () => Log("ZX >> Admob:Interstitial Ad loaded."),
            LoadFailed = error => Log(error is null
                ? "ZX >> Admob:Interstitial Ad failed to load."
                : "ZX >> Admob:Interstitial Ad failed to load with error: " + error.GetMessage()),
            Shown = () => Log("ZX >> Admob:Interstitial Ad open."),
            Closed = OnAdmobInterstitialClosed,
            Impression = () => Log("ZX >> Admob:Interstitial Ad recorded an impression."),
            Clicked = () =>
            {
                Log("ZX >> Admob:Interstitial Ad recorded a click.");
                OppenApp_Not_Shown = true;
            },
            ShowFailed = error => Log("ZX >> Admob:Interstitial Ad failed to show with error: " + error.GetMessage()),
            Paid = p =>
            {
                LogPaid("Interstitial ad received a paid event.", p.Value!);
                ReportAdmobRevenue(p.Value, p.Adapter, p.Unit, "Interstitial");
            },
        };
        AdmobInterstitialSlot.Connect();
    }

    // ---- E ----
    public void ShowInterstitial()
    {
        if (!TVK_AdIDs.IfUseInetstitial || !IsReachable) return;
        Log("Inters AppLovin Show Call");
        if (InterstitialSlot.IsReady)
        {
            Log("Inters AppLovin Will Display");
            InterstitialSlot.Show();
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
            AdmobInterstitialSlot.Show();
            return;
        }
        ShowInterstitial();
        Log("ZX >> Admob:Interstitial Ad No Inventory.");
    }

    public bool IsInterstitialAdReady() => AdmobInterstitialSlot.IsReady;

    public bool IsInterstitialAdAvailable => IsInterstitialAdReady();

    // ---- H: mediation interstitial ----
    public void LoadInterstitial()
    {
        if (!IsReachable) return;
        Log("Load Inters AppLovin");
        InterstitialSlot.Load();
    }

    /// <summary>Wires the mediation interstitial's reports (a second call doubles nothing).</summary>
    public void InitializeInterstitialAds() => InterstitialSlot.Connect();

    private void OnInterstitialDisplayFailed(TestAdError error)
    {
        Log("Interstitial failed to display with error code: " + error.Code);
        LoadInterstitial();
    }

    private void OnInterstitialHidden()
    {
        if (Handler is { } h) h.DesignEvent("interstitial_shown_max_dw");
        Log("Interstitial dismissed");
        // Game time was given back by the slot: it runs again only if no pause or briefing still holds it.
        Engine.Audio.Paused = false;
        LoadInterstitial();
        OppenApp_Not_Shown = true;
        ShowAppOpenWithCountForInter();
        currentOccurrance++;
    }

    // ---- I: ad-network interstitial ----
    public void LoadAdmobInterstitial()
    {
        if (!isAdmobInitialized || IsInterstitialAdReady() || iAdStatus == AdLoadingStatus.Loading
            || !TVK_AdIDs.UseAdmobInter || !IsReachableByCarrierOrLan) return;
        Log("ZX >> Admob: inter ad :LoadRequest");
        LoadInterAd(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID);
    }

    /// <summary>Loads an ad-network interstitial of the unit <see cref="AdmobId.ADMOB_INTERTITIAL_AD_ID"/>; one still held is destroyed first.</summary>
    public void LoadInterAd(string id)
    {
        if (interstitialAd is not null) DestroyInterstitialAd();
        _admobInterstitialUnit = id;
        AdmobInterstitialSlot.Load();
    }

    private void OnAdmobInterstitialClosed()
    {
        // Asking for the next one first destroys the spent ad, which runs the app-open chain.
        LoadAdmobInterstitial();
        Log("ZX >> Admob: Interstitial Ad closed.");
        OppenApp_Not_Shown = true;
    }

    public void DestroyInterstitialAd()
    {
        Log("ZX >> Admob:Interstitial Ad Destroyed.");
        ShowAppOpenWithCountForInter();
        AdmobInterstitialSlot.Destroy();
    }
}
