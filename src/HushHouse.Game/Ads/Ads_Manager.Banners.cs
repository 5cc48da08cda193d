using HushHouse.Engine.Rendering;
using HushHouse.Engine.Services.Ads;

namespace HushHouse.Game.Ads;

/// <summary>
/// The two small mediation banners and the medium rectangle shown during ad breaks. For now the test
/// networks draw them as plain placeholders; show and hide work as the menus and ad breaks expect. The
/// ad-network stand-in banners and the re-creation of failing banners are hooks here still.
/// </summary>
public sealed partial class Ads_Manager
{
    // ---- mediation banners ----
    public void InitializeBannerAds()
    {
        var f = Max.Banner;
        f.Loaded -= OnBannerAdLoadedEvent;
        f.Loaded += OnBannerAdLoadedEvent;
        f.LoadFailed -= OnBannerAdLoadFailedEvent;
        f.LoadFailed += OnBannerAdLoadFailedEvent;
        f.Clicked -= OnBannerAdClickedEvent;
        f.Clicked += OnBannerAdClickedEvent;
        f.RevenuePaid -= OnBannerRevenuePaidEvent;
        f.RevenuePaid += OnBannerRevenuePaidEvent;
        LoadSmallBanner();
        LoadSmallBanner2();
    }

    public void LoadSmallBanner()
    {
        if (!TVK_AdIDs.IfUseSmallBanner) return;
        Log("Initialized Banner");
        Max.Banner.Create(LovinBanner, _BannerPosition);
        Max.Banner.SetBackgroundColor(LovinBanner, Color.Black);
    }

    public void LoadSmallBanner2()
    {
        if (!TVK_AdIDs.IfUseSmallBanner) return;
        Log("Initialized Banner2");
        Max.Banner.Create(LovinBanner2, _BannerPosition2);
        Max.Banner.SetBackgroundColor(LovinBanner2, Color.Black);
    }

    public void ShowSmallBanner()
    {
        if (!TVK_AdIDs.IfUseSmallBanner || !IsReachable || !isBannerShowing) return;
        Max.Banner.Show(LovinBanner);
        Log("Show Banner");
        maxBanner1EverShown = true;
    }

    public void ShowSmallBanner2()
    {
        if (!TVK_AdIDs.IfUseSmallBanner || !IsReachable || !isBanner2Showing) return;
        Max.Banner.Show(LovinBanner2);
        Log("Show Banner2");
        maxBanner2EverShown = true;
    }

    public void HideSmallBanner()
    {
        Max.Banner.Hide(LovinBanner);
        Log("Hide Banner");
    }

    public void HideSmallBanner2()
    {
        Max.Banner.Hide(LovinBanner2);
        Log("Hide Banner2");
    }

    public bool IsMaxSmallBanner1Loaded() => maxBanner1Ready;
    public bool IsMaxSmallBanner_2Loaded() => maxBanner2Ready;

    private void OnBannerAdLoadedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        if (adUnitId == LovinBanner)
        {
            Log("MaxBanner1 ad loaded");
            shouldShowAdmobBanner1 = false;
            maxBanner1Ready = true;
            isBannerShowing = true;
            banner1RetryAttempt = 0;
            HideAdmobSmallBanner();
            ShowSmallBanner();
            if (Handler is { } h) h.DesignEvent("banner_shown_right_dw");
        }
        else if (adUnitId == LovinBanner2)
        {
            Log("MaxBanner2 ad loaded");
            shouldShowAdmobBanner2 = false;
            maxBanner2Ready = true;
            isBanner2Showing = true;
            banner2RetryAttempt = 0;
            HideAdmobSmallBanner2();
            ShowSmallBanner2();
            if (Handler is { } h) h.DesignEvent("banner_shown_left_dw");
        }
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, TestAdError error)
    {
        if (IsDestroyed) return;
        if (adUnitId == LovinBanner)
        {
            Log("MaxBanner1 failed: " + error.Code);
            maxBanner1Ready = false;
            isBannerShowing = false;
            banner1RetryAttempt++;
        }
        else if (adUnitId == LovinBanner2)
        {
            Log("MaxBanner2 failed: " + error.Code);
            maxBanner2Ready = false;
            isBanner2Showing = false;
            banner2RetryAttempt++;
        }
        // The ad-network fallback banner and the rate-limited re-creation come with the banner work.
    }

    private void OnBannerAdClickedEvent(string adUnitId, MediationAdInfo info)
    {
        Log("Banner ad clicked");
        OppenApp_Not_Shown = true;
    }

    // ---- ad-network fallback banners (hooks) ----
    public bool IsAdmobSmallBannerReady() => isSmallBannerLoaded && banner is not null;
    public bool IsAdmobSmallBanner2Ready() => isSmallBanner_2Loaded && banner2 is not null;
    public bool IsBannerAdAvailable => banner is not null;
    public bool IsBanner2AdAvailable => banner2 is not null;

    public void HideAdmobSmallBanner()
    {
        if (banner is null) return;
        Log("ZX >> Admob:smallBanner:Hide");
        banner.Hide();
    }

    public void HideAdmobSmallBanner2()
    {
        if (banner2 is null) return;
        Log("ZX >> Admob:smallBanner2:Hide");
        banner2.Hide();
    }

    // ---- medium rectangle ----
    public void InitializeMRecAds()
    {
        var f = Max.MRec;
        f.Loaded -= OnMRecAdLoadedEvent;
        f.Loaded += OnMRecAdLoadedEvent;
        f.LoadFailed -= OnMRecAdLoadFailedEvent;
        f.LoadFailed += OnMRecAdLoadFailedEvent;
        f.Clicked -= OnMRecAdClickedEvent;
        f.Clicked += OnMRecAdClickedEvent;
        f.RevenuePaid -= OnMRecRevenuePaidEvent;
        f.RevenuePaid += OnMRecRevenuePaidEvent;
    }

    public void LoadMediumBanner()
    {
        Log("Initial MRec AppLovin");
        // Always at the bottom left, whatever a scene asks for.
        Max.MRec.Create(LovinMRec, MediationAdPosition.BottomLeft);
    }

    private void OnMRecAdLoadedEvent(string adUnitId, MediationAdInfo info)
    {
        if (IsDestroyed) return;
        Log("MRec ad loaded");
        isMRecShowing = true;
        if (Handler is { } h) h.DesignEvent("medium_banner_shown_dw");
    }

    private void OnMRecAdLoadFailedEvent(string adUnitId, TestAdError error)
    {
        if (IsDestroyed) return;
        Log("MRec ad failed to load with error code: " + error.Code);
        isMRecShowing = false;
    }

    private void OnMRecAdClickedEvent(string adUnitId, MediationAdInfo info)
    {
        Log("MRec ad clicked");
        OppenApp_Not_Shown = true;
    }

    public void ShowMediumBanner()
    {
        if (!TVK_AdIDs.IfUseMRec || !IsReachable || !isMRecShowing) return;
        Log("Show MRec AppLovin");
        Max.MRec.Show(LovinMRec);
    }

    public void HideMediumBanner()
    {
        Log("Hide MRec AppLovin");
        Max.MRec.Hide(LovinMRec);
    }
}
