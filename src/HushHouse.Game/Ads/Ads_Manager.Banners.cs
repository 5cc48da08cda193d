using HushHouse.Engine.Rendering;
using HushHouse.Engine.Services.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Ads;

#pragma warning disable CA1707 // names as the ad layer knows them

/// <summary>
/// The two small banners at the top of the screen and the medium rectangle of the ad breaks. Each small
/// banner is a mediation banner with an ad-network banner that stands in for it while it fails; whichever
/// network last reported a load decides what shows, and a mediation banner that keeps failing is made
/// again at most once a minute. The medium rectangle is the mediation network's only and is not retried.
/// The two banners are one design: <see cref="SmallBanner"/> holds what differs and each one's state.
/// </summary>
public sealed partial class Ads_Manager
{
    /// <summary>A failing mediation banner is made again at most this often (real seconds since start).</summary>
    public const float BannerRecreateSeconds = 60f;

    /// <summary>Failures in a row before a mediation banner is made again.</summary>
    public const int BannerRecreateAfterFailures = 2;

    /// <summary>One small banner: its two networks' units, its log lines, and its state.</summary>
    public sealed class SmallBanner
    {
        internal SmallBanner(int number)
        {
            Number = number;
            var suffix = number == 1 ? "" : "2";
            Name = "Banner" + suffix;
            AdmobPrefix = "ZX >> Admob:smallBanner" + suffix;
            DesignEvent = number == 1 ? "banner_shown_right_dw" : "banner_shown_left_dw";
            PaidSubject = Name + " ad received a paid event.";
        }

        /// <summary>1 (top right) or 2 (top left).</summary>
        public int Number { get; }

        /// <summary>"Banner" or "Banner2", as its mediation log lines say.</summary>
        public string Name { get; }

        public string AdmobPrefix { get; }
        public string DesignEvent { get; }
        public string PaidSubject { get; }

        public AdSlot Max { get; internal set; } = null!;
        public AdSlot Admob { get; internal set; } = null!;

        /// <summary>The mediation banner has loaded and may show (cleared by its failure).</summary>
        public bool IsShowing;
        public bool MaxReady;
        public bool MaxEverShown;
        /// <summary>The ad-network banner is wanted on screen while the mediation one fails.</summary>
        public bool ShouldShowAdmob;
        /// <summary>Real seconds since start of the last re-creation; long ago at first, so the first is never held back.</summary>
        public float LastRecreateTime = -999f;

        // The ad-network banner as the manager records it: loaded, and where its last request stands.
        public bool AdmobLoaded;
        public AdLoadingStatus AdmobStatus = AdLoadingStatus.NotLoaded;

        /// <summary>The unit the next ad-network banner view is made for.</summary>
        public string AdmobUnit = "";

        internal MediationViewSource MaxSource => (MediationViewSource)Max.Source;
        internal NetworkBannerSource AdmobSource => (NetworkBannerSource)Admob.Source;
    }

    public SmallBanner Banner1 { get; } = new(1);
    public SmallBanner Banner2 { get; } = new(2);

    /// <summary>The small mediation banners (top right and top left) and the medium rectangle (always bottom left).</summary>
    public AdSlot Banner1Slot => Banner1.Max;
    public AdSlot Banner2Slot => Banner2.Max;
    public AdSlot MRecSlot { get; private set; } = null!;

    /// <summary>The ad-network banners that stand in for them.</summary>
    public AdSlot AdmobBanner1Slot => Banner1.Admob;
    public AdSlot AdmobBanner2Slot => Banner2.Admob;

    // ---- the state by the names the ad layer knows ----
    public bool isBannerShowing { get => Banner1.IsShowing; set => Banner1.IsShowing = value; }
    public bool isBanner2Showing { get => Banner2.IsShowing; set => Banner2.IsShowing = value; }
    public bool maxBanner1Ready { get => Banner1.MaxReady; set => Banner1.MaxReady = value; }
    public bool maxBanner2Ready { get => Banner2.MaxReady; set => Banner2.MaxReady = value; }
    public bool maxBanner1EverShown => Banner1.MaxEverShown;
    public bool maxBanner2EverShown => Banner2.MaxEverShown;
    public int banner1RetryAttempt { get => Banner1.Max.RetryAttempt; set => Banner1.Max.RetryAttempt = value; }
    public int banner2RetryAttempt { get => Banner2.Max.RetryAttempt; set => Banner2.Max.RetryAttempt = value; }
    public float lastMaxBanner1RecreateTime { get => Banner1.LastRecreateTime; set => Banner1.LastRecreateTime = value; }
    public float lastMaxBanner2RecreateTime { get => Banner2.LastRecreateTime; set => Banner2.LastRecreateTime = value; }
    public bool shouldShowAdmobBanner1 => Banner1.ShouldShowAdmob;
    public bool shouldShowAdmobBanner2 => Banner2.ShouldShowAdmob;
    public NetworkBannerView? banner => Banner1.AdmobSource.View;
    public NetworkBannerView? banner2 => Banner2.AdmobSource.View;
    public static bool isSmallBannerLoaded => instance?.Banner1.AdmobLoaded ?? false;
    public static bool isSmallBanner_2Loaded => instance?.Banner2.AdmobLoaded ?? false;
    public static AdLoadingStatus smallBannerStatus => instance?.Banner1.AdmobStatus ?? AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus smallBanner_2Status => instance?.Banner2.AdmobStatus ?? AdLoadingStatus.NotLoaded;

    private void CreateBannerSlots()
    {
        foreach (var b in new[] { Banner1, Banner2 })
        {
            var first = b.Number == 1;
            b.Max = new AdSlot(this, first ? "banner" : "banner2",
                new MediationViewSource(Max.Banner, first ? () => LovinBanner : () => LovinBanner2, MaxPositionOf(b)) { Background = Color.Black },
                fullScreen: false)
            {
                Loaded = () => OnMaxBannerLoaded(b),
                LoadFailed = error => OnMaxBannerFailed(b, error),
                Clicked = OnBannerAdClicked,
                Paid = p => OnBannerRevenuePaid(p.Mediation!),
            };
            b.Admob = new AdSlot(this, first ? "network banner" : "network banner2",
                new NetworkBannerSource(Admob, () => b.AdmobUnit, AdmobSizeOf(b), AdmobPositionOf(b)), fullScreen: false)
            {
                Loaded = () => OnAdmobBannerLoaded(b),
                LoadFailed = error =>
                {
                    Log(b.AdmobPrefix + ":NoInventory :: " + error?.GetMessage());
                    b.AdmobLoaded = false;
                    b.AdmobStatus = AdLoadingStatus.NoInventory;
                },
                Impression = () =>
                {
                    Log(b.AdmobPrefix + ":Displayed");
                    Log(b.AdmobPrefix + ":Displayed recorded an impression");
                },
                Clicked = () => Log(b.AdmobPrefix + " : Click."),
                Paid = p =>
                {
                    LogPaid(b.PaidSubject, p.Value!);
                    ReportAdmobRevenue(p.Value, p.Adapter, p.Unit, "Banner");
                },
            };
            b.Admob.Connect();
        }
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

    private MediationAdPosition MaxPositionOf(SmallBanner b) => b.Number == 1 ? _BannerPosition : _BannerPosition2;
    private NetworkAdPosition AdmobPositionOf(SmallBanner b) => b.Number == 1 ? AdmobBannerPos : AdmobBanner2Pos;
    private NetworkAdSize AdmobSizeOf(SmallBanner b) => b.Number == 1 ? bannerSize : banner2Size;
    private string AdmobUnitOf(SmallBanner b) => b.Number == 1 ? ADMOB_ID.ADMOB_BANNER_AD_ID : ADMOB_ID.ADMOB_BANNER2_AD_ID;

    // ---- the operations, by the names game code calls ----
    public void InitializeBannerAds()
    {
        Banner1.Max.Connect();
        Banner2.Max.Connect();
        LoadSmallBanner();
        LoadSmallBanner2();
    }

    public void LoadSmallBanner() => LoadMaxBanner(Banner1);
    public void LoadSmallBanner2() => LoadMaxBanner(Banner2);
    public void ShowSmallBanner() => ShowMaxBanner(Banner1);
    public void ShowSmallBanner2() => ShowMaxBanner(Banner2);
    public void HideSmallBanner() => HideMaxBanner(Banner1);
    public void HideSmallBanner2() => HideMaxBanner(Banner2);
    public void ResetBannerPos(MediationAdPosition pos) => ResetMaxBannerPos(Banner1, pos);
    public void ResetBanner2Pos(MediationAdPosition pos) => ResetMaxBannerPos(Banner2, pos);
    public void ForceRetryMaxBanner1() => ForceRetryMaxBanner(Banner1);
    public void ForceRetryMaxBanner2() => ForceRetryMaxBanner(Banner2);
    public bool IsMaxSmallBanner1Loaded() => Banner1.MaxReady;
    public bool IsMaxSmallBanner_2Loaded() => Banner2.MaxReady;

    public void ShowAdmobSmallBanner() => ShowAdmobBanner(Banner1);
    public void ShowAdmobSmallBanner2() => ShowAdmobBanner(Banner2);
    public void LoadAdmobSmallBanner() => RequestAdmobBanner(Banner1);
    public void LoadAdmobSmallBanner2() => RequestAdmobBanner(Banner2);
    public void HideAdmobSmallBanner() => HideAdmobBanner(Banner1);
    public void HideAdmobSmallBanner2() => HideAdmobBanner(Banner2);
    public bool IsAdmobSmallBannerReady() => IsAdmobBannerReady(Banner1);
    public bool IsAdmobSmallBanner2Ready() => IsAdmobBannerReady(Banner2);
    public void LoadAdmobBannerAd(string ID) => LoadAdmobBanner(Banner1, ID);
    public void LoadAdmobBanner_2Ad(string ID) => LoadAdmobBanner(Banner2, ID);
    public void DestroyBannerAd() => DestroyAdmobBanner(Banner1);
    public void DestroyBannerAd2() => DestroyAdmobBanner(Banner2);
    public bool IsBannerAdAvailable => banner is not null;
    public bool IsBanner2AdAvailable => banner2 is not null;

    /// <summary>Where the ad-network banner shows from its next show; a value outside 0 to 5 is ignored.</summary>
    public void SetBannerPos(BannerPos Pos) => AdmobBannerPos = PositionOf(Pos, AdmobBannerPos);
    public void SetBanner2Pos(BannerPos Pos) => AdmobBanner2Pos = PositionOf(Pos, AdmobBanner2Pos);

    // ---- mediation banners ----
    /// <summary>Creating the banner starts its load; there is no separate load call.</summary>
    private void LoadMaxBanner(SmallBanner b)
    {
        if (!TVK_AdIDs.IfUseSmallBanner) return;
        Log("Initialized " + b.Name);
        b.MaxSource.Position = MaxPositionOf(b);
        b.Max.Load();
    }

    /// <summary>Shows a loaded banner; before its load nothing is remembered: it shows itself when it loads.</summary>
    private void ShowMaxBanner(SmallBanner b)
    {
        if (!TVK_AdIDs.IfUseSmallBanner || !IsReachable || !b.IsShowing) return;
        b.Max.Show();
        Log("Show " + b.Name);
        b.MaxEverShown = true;
    }

    private void HideMaxBanner(SmallBanner b)
    {
        b.Max.Hide();
        Log("Hide " + b.Name);
    }

    private void ResetMaxBannerPos(SmallBanner b, MediationAdPosition pos)
    {
        b.Max.Hide();
        b.Max.Destroy();
        if (b.Number == 1) _BannerPosition = pos;
        else _BannerPosition2 = pos;
        LoadMaxBanner(b);
        Log("Show " + b.Name + " on New Position");
    }

    private void ForceRetryMaxBanner(SmallBanner b)
    {
        if (!TVK_AdIDs.IfUseSmallBanner) return;
        Log($"Force retry MAX Banner{b.Number}...");
        b.Max.Hide();
        b.Max.Destroy();
        LoadMaxBanner(b);
    }

    /// <summary>Every load report shows the banner, in any scene: the mediation banner has priority over its stand-in.</summary>
    private void OnMaxBannerLoaded(SmallBanner b)
    {
        Log($"MaxBanner{b.Number} ad loaded");
        b.ShouldShowAdmob = false;
        b.MaxReady = true;
        b.IsShowing = true;
        HideAdmobBanner(b);
        ShowMaxBanner(b);
        if (Handler is { } h) h.DesignEvent(b.DesignEvent);
    }

    /// <summary>The slot has counted the failure; the stand-in is shown or asked for at once, and the banner made again when due.</summary>
    private void OnMaxBannerFailed(SmallBanner b, TestAdError? error)
    {
        Log($"MaxBanner{b.Number} failed: " + error?.Code);
        b.MaxReady = false;
        b.IsShowing = false;
        b.ShouldShowAdmob = TVK_AdIDs.UseAdmobBanner;
        if (b.ShouldShowAdmob)
        {
            if (IsAdmobBannerReady(b)) ShowAdmobBanner(b);
            else RequestAdmobBanner(b);
        }
        var now = Engine.Time.UnscaledTime;
        if (b.Max.RetryAttempt < BannerRecreateAfterFailures || now - b.LastRecreateTime <= BannerRecreateSeconds) return;
        Log($"Recreating MAX Banner{b.Number} (rate-limited)");
        b.LastRecreateTime = now;
        b.Max.RetryAttempt = 0;
        ForceRetryMaxBanner(b);
    }

    private void OnBannerAdClicked()
    {
        Log("Banner ad clicked");
        OppenApp_Not_Shown = true;
    }

    // ---- ad-network stand-in banners ----
    private bool IsAdmobBannerReady(SmallBanner b) => b.AdmobLoaded && b.AdmobSource.View is not null;

    private void ShowAdmobBanner(SmallBanner b)
    {
        if (b.MaxReady) return;
        if (!TVK_AdIDs.IfUseSmallBanner || !TVK_AdIDs.UseAdmobBanner || !isAdmobBannerInitialized || !isAdmobInitialized || !IsReachableByCarrierOrLan) return;
        Log(b.AdmobPrefix + ":ShowCall");
        if (b.AdmobSource.View is not null)
        {
            Log(b.AdmobPrefix + ":Hide Previous");
            b.Admob.Hide();
            Log(b.AdmobPrefix + ":WillDisplay");
            b.Admob.Show();
            b.AdmobSource.MoveTo(AdmobPositionOf(b));
            return;
        }
        Log(b.AdmobPrefix + ": No Ad Loaded");
        RequestAdmobBanner(b);
    }

    private void RequestAdmobBanner(SmallBanner b)
    {
        if (!isAdmobInitialized || IsAdmobBannerReady(b) || b.AdmobStatus == AdLoadingStatus.Loading
            || !TVK_AdIDs.IfUseSmallBanner || !TVK_AdIDs.UseAdmobBanner)
        {
            Log(b.AdmobPrefix + ": No Request Generated");
            return;
        }
        if (!IsReachableByCarrierOrLan) return;
        Log(b.AdmobPrefix + ":LoadRequest");
        b.AdmobStatus = AdLoadingStatus.Loading;
        LoadAdmobBanner(b, AdmobUnitOf(b));
    }

    /// <summary>A new banner view for <paramref name="id"/> at the banner's size and place, the old one destroyed first.</summary>
    private void LoadAdmobBanner(SmallBanner b, string id)
    {
        DestroyAdmobBanner(b);
        b.AdmobUnit = id;
        b.AdmobSource.Size = AdmobSizeOf(b);
        b.AdmobSource.Position = AdmobPositionOf(b);
        b.Admob.Load();
    }

    private void DestroyAdmobBanner(SmallBanner b)
    {
        if (b.AdmobSource.View is not null)
        {
            Log(b.AdmobPrefix + " : Destroyed");
            b.Admob.Destroy();
        }
        b.AdmobLoaded = false;
        b.AdmobStatus = AdLoadingStatus.NotLoaded;
    }

    /// <summary>A stand-in that loads shows only while it is wanted and its mediation banner is not ready.</summary>
    private void OnAdmobBannerLoaded(SmallBanner b)
    {
        Log(b.AdmobPrefix + ":Loaded.");
        b.AdmobLoaded = true;
        b.AdmobStatus = AdLoadingStatus.Loaded;
        if (!b.ShouldShowAdmob || b.MaxReady) b.Admob.Hide();
        else b.Admob.Show();
    }

    private void HideAdmobBanner(SmallBanner b)
    {
        if (b.AdmobSource.View is null) return;
        Log(b.AdmobPrefix + ":Hide");
        b.Admob.Hide();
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

    public void ResetMediumBannerPos(MediationAdPosition pos)
    {
        MRecSlot.Hide();
        ((MediationViewSource)MRecSlot.Source).MoveTo(pos);
        MRecSlot.Show();
        Log("Show MRec on New Position");
    }
}
