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
    /// <summary>The small mediation banners (top right and top left) and the medium rectangle (always bottom left).</summary>
    public AdSlot Banner1Slot { get; private set; } = null!;
    public AdSlot Banner2Slot { get; private set; } = null!;
    public AdSlot MRecSlot { get; private set; } = null!;

    private MediationViewSource Banner1Source => (MediationViewSource)Banner1Slot.Source;
    private MediationViewSource Banner2Source => (MediationViewSource)Banner2Slot.Source;

    private void CreateBannerSlots()
    {
        Banner1Slot = new AdSlot(this, "banner", new MediationViewSource(Max.Banner, () => LovinBanner, _BannerPosition) { Background = Color.Black }, fullScreen: false)
        {
            Loaded = OnBanner1Loaded,
            LoadFailed = error => OnBanner1LoadFailed(error!),
            Clicked = OnBannerAdClicked,
            Paid = p => OnBannerRevenuePaid(p.Mediation!),
        };
        Banner2Slot = new AdSlot(this, "banner2", new MediationViewSource(Max.Banner, () => LovinBanner2, _BannerPosition2) { Background = Color.Black }, fullScreen: false)
        {
            Loaded = OnBanner2Loaded,
            LoadFailed = error => OnBanner2LoadFailed(error!),
            Clicked = OnBannerAdClicked,
            Paid = p => OnBannerRevenuePaid(p.Mediation!),
        };
        MRecSlot = new AdSlot(this, "medium rectangle", new MediationViewSource(Max.MRec, () => LovinMRec, MediationAdPosition.BottomLeft), fullScreen: false)
        {
            Loaded = OnMRecLoaded,
            LoadFailed = error =>
            {
                Log("MRec ad failed to load with error code: " + error?.Code);
                isMRecShowing = false;
            },
            Clicked = () =>
            {
                Log("MRec ad clicked");
                OppenApp_Not_Shown = true;
            },
            Paid = p => OnMRecRevenuePaid(p.Mediation!),
        };
    }

    // ---- mediation banners ----
    public void InitializeBannerAds()
    {
        Banner1Slot.Connect();
        Banner2Slot.Connect();
        LoadSmallBanner();
        LoadSmallBanner2();
    }

    public void LoadSmallBanner()
    {
        if (!TVK_AdIDs.IfUseSmallBanner) return;
        Log("Initialized Banner");
        Banner1Source.Position = _BannerPosition;
        Banner1Slot.Load();
    }

    public void LoadSmallBanner2()
    {
        if (!TVK_AdIDs.IfUseSmallBanner) return;
        Log("Initialized Banner2");
        Banner2Source.Position = _BannerPosition2;
        Banner2Slot.Load();
    }

    public void ShowSmallBanner()
    {
        if (!TVK_AdIDs.IfUseSmallBanner || !IsReachable || !isBannerShowing) return;
        Banner1Slot.Show();
        Log("Show Banner");
        maxBanner1EverShown = true;
    }

    public void ShowSmallBanner2()
    {
        if (!TVK_AdIDs.IfUseSmallBanner || !IsReachable || !isBanner2Showing) return;
        Banner2Slot.Show();
        Log("Show Banner2");
        maxBanner2EverShown = true;
    }

    public void HideSmallBanner()
    {
        Banner1Slot.Hide();
        Log("Hide Banner");
    }

    public void HideSmallBanner2()
    {
        Banner2Slot.Hide();
        Log("Hide Banner2");
    }

    public bool IsMaxSmallBanner1Loaded() => maxBanner1Ready;
    public bool IsMaxSmallBanner_2Loaded() => maxBanner2Ready;

    private void OnBanner1Loaded()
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

    private void OnBanner2Loaded()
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

    // The ad-network fallback banner and the rate-limited re-creation come with the banner work.
    private void OnBanner1LoadFailed(TestAdError error)
    {
        Log("MaxBanner1 failed: " + error.Code);
        maxBanner1Ready = false;
        isBannerShowing = false;
        banner1RetryAttempt++;
    }

    private void OnBanner2LoadFailed(TestAdError error)
    {
        Log("MaxBanner2 failed: " + error.Code);
        maxBanner2Ready = false;
        isBanner2Showing = false;
        banner2RetryAttempt++;
    }

    private void OnBannerAdClicked()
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
    public void InitializeMRecAds() => MRecSlot.Connect();

    public void LoadMediumBanner()
    {
        Log("Initial MRec AppLovin");
        // Always at the bottom left, whatever a scene asks for.
        MRecSlot.Load();
    }

    private void OnMRecLoaded()
    {
        Log("MRec ad loaded");
        isMRecShowing = true;
        if (Handler is { } h) h.DesignEvent("medium_banner_shown_dw");
    }

    public void ShowMediumBanner()
    {
        if (!TVK_AdIDs.IfUseMRec || !IsReachable || !isMRecShowing) return;
        Log("Show MRec AppLovin");
        MRecSlot.Show();
    }

    public void HideMediumBanner()
    {
        Log("Hide MRec AppLovin");
        MRecSlot.Hide();
    }
}
