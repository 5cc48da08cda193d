using HushHouse.Engine.Services.Ads;

namespace HushHouse.Game.Ads;

/// <summary>
/// App-open ads: full-screen ads at moments out of play (shortly after start, back from another window,
/// after an interstitial or a rewarded ad). The ad network keeps up to three loaded at once, so two or three
/// can follow each other; the mediation network can serve a single one instead. All three ad-network slots
/// share one expiry, set on each load, so the slot loaded last decides for all.
/// </summary>
public sealed partial class Ads_Manager
{
    /// <summary>Seconds after the first app-open load before the start-up chain shows.</summary>
    public const float StartupChainDelaySeconds = 3f;

    /// <summary>Seconds between the ads of a chain: slot 2 after slot 1, slot 3 after slot 2.</summary>
    public const float ChainStepSeconds = 0.25f;

    /// <summary>A return to the game this soon (universal time) after the last accepted one shows nothing.</summary>
    public const double ReturnGateSeconds = 5;

    /// <summary>The mediation app-open ad (used when the remote switch asks for it).</summary>
    public AdSlot AppOpenMaxSlot { get; private set; } = null!;

    /// <summary>The ad-network app-open slots 1 to 3, index 0 to 2.</summary>
    public AdSlot[] AppOpenSlots { get; private set; } = [];

    /// <summary>The ads the three ad-network slots hold, or null.</summary>
    public NetworkFullScreenAd? appOpenAd => AppOpenSource(0).Ad;
    public NetworkFullScreenAd? appOpenAd2 => AppOpenSource(1).Ad;
    public NetworkFullScreenAd? appOpenAd3 => AppOpenSource(2).Ad;

    public bool IsAppOpenAdAvailable => IsAppOpenAvailable(0);
    public bool IsAppOpenAdAvailable2 => IsAppOpenAvailable(1);
    public bool IsAppOpenAdAvailable3 => IsAppOpenAvailable(2);

    /// <summary>The unit each ad-network slot loads next.</summary>
    private readonly string[] _appOpenUnits = ["", "", ""];

    /// <summary>Whether the mediation app-open ad was set up (the switch was on when its SDK started).</summary>
    private bool _maxAppOpenSetUp;

    private NetworkFullScreenSource AppOpenSource(int index) => (NetworkFullScreenSource)AppOpenSlots[index].Source;

    /// <summary>What each ad-network slot writes to the log; the slots differ only in their number.</summary>
    private sealed record AppOpenLines(string Ad, string Lower)
    {
        public static AppOpenLines For(int index) => index == 0
            ? new("ZX >> Admob: AppOpen Ad : ", "ZX >> Admob: App open ad ")
            : new($"ZX >> Admob: AppOpen{index + 1} Ad : ", $"ZX >> Admob: App open{index + 1} ad ");

        public string LoadRequest => Ad + "LoadRequest";
        public string FailedWithError => Ad + "failed to load with error: ";
        public string Failed => Ad + "failed to load : ";
        public string Loaded => Ad + "loaded. Please background the app and return.";
        public string Opened => Ad + "opened : ";
        public string Closed => Ad + "closed : ";
        public string Impression => Lower + "recorded an impression : ";
        public string Click => Lower + "recorded a click : ";
        public string FailedToShow => Lower + "failed to show with error: ";
    }

    private void CreateAppOpenSlots()
    {
        AppOpenMaxSlot = new AdSlot(this, "app-open", new MediationFullScreenSource(Max.AppOpen, () => LovinAppOpen), fullScreen: true)
        {
            Loaded = OnMaxAppOpenLoaded,
            Clicked = () => Log("AppOpen AD is Clicked"),
            Closed = OnMaxAppOpenHidden,
            Paid = p => OnAppOpenRevenuePaid(p.Mediation!),
        };
        AppOpenSlots = new AdSlot[3];
        for (var i = 0; i < AppOpenSlots.Length; i++)
        {
            var index = i;
            var lines = AppOpenLines.For(index);
            var slot = new AdSlot(this, index == 0 ? "network app-open" : $"network app-open {index + 1}",
                new NetworkFullScreenSource(Admob, TestAdFormat.AppOpen, () => _appOpenUnits[index]), fullScreen: true)
            {
                Loaded = () => OnAppOpenLoaded(index),
                LoadFailed = error => Log(error is null ? lines.Failed : lines.FailedWithError + error.GetMessage()),
                Shown = () => Log(lines.Opened),
                Impression = () => Log(lines.Impression),
                Clicked = () => Log(lines.Click),
                ShowFailed = error => Log(lines.FailedToShow + error.GetMessage()),
                Closed = () => OnAppOpenClosed(index),
                Paid = p =>
                {
                    LogPaid("App open ad received a paid event.", p.Value!);
                    ReportAdmobRevenue(p.Value, p.Adapter, p.Unit, "AppOpen");
                },
            };
            slot.Connect();
            AppOpenSlots[i] = slot;
        }
    }

    private string AppOpenUnitOf(int index) => index switch
    {
        0 => ADMOB_ID.ADMOB_AppOpen_AD_ID,
        1 => ADMOB_ID.ADMOB_AppOpen_AD_ID2,
        _ => ADMOB_ID.ADMOB_AppOpen_AD_ID3,
    };

    // ---- the ad-network slots, each operation once for the three ----
    public void ShowAdmobAppOpenAd() => ShowAdmobAppOpen(0);
    public void ShowAdmobAppOpenAd2() => ShowAdmobAppOpen(1);
    public void ShowAdmobAppOpenAd3() => ShowAdmobAppOpen(2);

    public void LoadAdmobAppOpenAd() => RequestAppOpenLoad(0);
    public void LoadAdmobAppOpenAd2() => RequestAppOpenLoad(1);
    public void LoadAdmobAppOpenAd3() => RequestAppOpenLoad(2);

    public void LoadAdmobOpenAd(string ID) => LoadAppOpenSlot(0, ID);
    public void LoadAdmobOpenAd2(string ID) => LoadAppOpenSlot(1, ID);
    public void LoadAdmobOpenAd3(string ID) => LoadAppOpenSlot(2, ID);

    public void DestroyAppOpenAd() => AppOpenSlots[0].Destroy();
    public void DestroyAppOpenAd2() => AppOpenSlots[1].Destroy();
    public void DestroyAppOpenAd3() => AppOpenSlots[2].Destroy();

    /// <summary>The slot holds an ad the SDK can show, and the shared expiry has not passed.</summary>
    private bool IsAppOpenAvailable(int index) => AppOpenSlots[index].IsReady && Engine.App.Clock.Now < appOpenExpireTime;

    private bool AppOpenNetworkUsable => TVK_AdIDs.ifUseAppOpen && TVK_AdIDs.UseadmobAppOpen && IsReachableByCarrierOrLan;

    private void RequestAppOpenLoad(int index)
    {
        if (!isAdmobInitialized || IsAppOpenAvailable(index) || !AppOpenNetworkUsable) return;
        Log(AppOpenLines.For(index).LoadRequest);
        LoadAppOpenSlot(index, AppOpenUnitOf(index));
    }

    /// <summary>Loads the slot from <paramref name="id"/>, first destroying what it held.</summary>
    private void LoadAppOpenSlot(int index, string id)
    {
        if (AppOpenSource(index).Ad is not null) AppOpenSlots[index].Destroy();
        _appOpenUnits[index] = id;
        AppOpenSlots[index].Load();
    }

    private void OnAppOpenLoaded(int index)
    {
        Log(AppOpenLines.For(index).Loaded);
        appOpenExpireTime = Engine.App.Clock.Now + APPOPEN_TIMEOUT;
        // Whichever slot loads first handles the run's first app-open, even when it is not shown at start.
        if (!firstOpen || !IsAppOpenAvailable(index)) return;
        firstOpen = false;
        Log("FirstOpen AppOpen Ad");
        if (TVK_AdIDs.UseAppOpenOnSplash) Invoke(nameof(ShowAppOpenWithCount), StartupChainDelaySeconds);
    }

    private void OnAppOpenClosed(int index)
    {
        Log(AppOpenLines.For(index).Closed);
        OppenApp_Not_Shown = true;
        AppOpenSlots[index].Destroy();
        RequestAppOpenLoad(index);
    }

    private void ShowAdmobAppOpen(int index)
    {
        if (!isAdmobInitialized || !AppOpenNetworkUsable) return;
        Log("ZX >> Admob: AppOpen Ad:ShowCall");
        if (IsAppOpenAvailable(index))
        {
            Log("ZX >> Admob: AppOpen Ad:WillDisplay");
            if (Handler is { } h) h.DesignEvent("appOpen_shown_admob_dw");
            AppOpenSlots[index].Show();
            return;
        }
        Log("ZX >> Admob: AppOpen Ad: No Ad Loaded");
        RequestAppOpenLoad(index);
    }

    /// <summary>The first loads once the ad-network SDK is ready: slot 1 at once, the others staggered by the chain's length.</summary>
    private void RequestFirstAppOpenLoads()
    {
        LoadAdmobAppOpenAd();
        var count = TVK_AdIDs.App_open_count;
        if (count == 2) Invoke(nameof(LoadAdmobAppOpenAd2), 0.8f);
        else if (count > 2) Invoke(nameof(LoadAdmobAppOpenAd2), 0.5f);
        if (count > 2) Invoke(nameof(LoadAdmobAppOpenAd3), 1.0f);
    }

    // ---- chains ----
    /// <summary>The start-up chain: slot 1, then slots 2 and 3 a quarter second apart, as the remote count and percent say.</summary>
    public void ShowAppOpenWithCount() => ShowAppOpenChain(TVK_AdIDs.App_open_percent, TVK_AdIDs.App_open_count);

    /// <summary>The chain after an interstitial, with its own count and percent.</summary>
    public void ShowAppOpenWithCountForInter() => ShowAppOpenChain(TVK_AdIDs.App_open_percent_For_Inter, TVK_AdIDs.App_open_count_For_InterCross);

    /// <summary>
    /// Runs outside the chosen share of players show one ad; inside it, <paramref name="count"/> ads (none for 0 or less).
    /// The later shows wait in game time, which stands still while the one before is on screen, so they follow it.
    /// </summary>
    private void ShowAppOpenChain(long percent, long count)
    {
        if (percent < randomPercentage)
        {
            ShowAdmobAppOpenAd();
            return;
        }
        if (count <= 0) return;
        ShowAdmobAppOpenAd();
        if (count >= 2) Invoke(nameof(ShowAdmobAppOpenAd2), ChainStepSeconds);
        if (count >= 3) Invoke(nameof(ShowAdmobAppOpenAd3), 2 * ChainStepSeconds);
    }

    // ---- back from another window ----
    /// <summary>
    /// The app left the foreground (<paramref name="pause"/> true) or came back. Coming back shows an app-open
    /// ad unless it is the run's first, the player is returning from an ad, or the last accepted return was
    /// 5 seconds ago or less. Game time is left to its holders: a paused game or a waiting briefing stays
    /// still, and an ad that shows holds it only while it is up.
    /// </summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause && !TVK_AdIDs.showAppOpenBeforeInter) return;
        Engine.Audio.Paused = false;
        if (firstOpen) return;
        if (OppenApp_Not_Shown)
        {
            OppenApp_Not_Shown = false;
            return;
        }
        if (!isDealayCompleteForAppOpenAds()) return;
        if (TVK_AdIDs.UseadmobAppOpen)
        {
            Log(">>>>>show addmob app oppen");
            ShowAdmobAppOpenAd();
        }
        else if (TVK_AdIDs.UseMaxAppOpen) ShowAppOpen();
    }

    private void OnFocusChanged(bool focused)
    {
        if (!IsDestroyed) OnApplicationPause(!focused);
    }

    /// <summary>The return gate: more than 5 seconds since the last accepted return, which it then stamps.</summary>
    public bool isDealayCompleteForAppOpenAds()
    {
        if ((Engine.App.Clock.UtcNow - TimeForAppOpenAds).TotalSeconds <= ReturnGateSeconds) return false;
        setTime1ForAds();
        return true;
    }

    public void setTime1ForAds() => TimeForAppOpenAds = Engine.App.Clock.UtcNow;

    // ---- the mediation app-open ad ----
    /// <summary>The mediation app-open ad's set-up: its reports are wired (a second call doubles nothing).</summary>
    public void InitializeAppOpenAds()
    {
        Log("Initial AppOpen AppLovin");
        _maxAppOpenSetUp = true;
        AppOpenMaxSlot.Connect();
    }

    public void LoadAppOpen()
    {
        if (!_maxAppOpenSetUp || !IsReachable) return;
        Log("Load AppOpen AppLovin");
        AppOpenMaxSlot.Load();
    }

    public void ShowAppOpen()
    {
        if (!_maxAppOpenSetUp || !TVK_AdIDs.ifUseAppOpen || !IsReachable) return;
        Log("AppOpen AppLovin Show Call");
        if (AppOpenMaxSlot.IsReady)
        {
            Log("Ready To Show AppOpen AppLovin");
            AppOpenMaxSlot.Show();
            return;
        }
        LoadAppOpen();
    }

    private void OnMaxAppOpenLoaded()
    {
        if (!firstOpen || !TVK_AdIDs.UseAppOpenOnSplash || !TVK_AdIDs.UseMaxAppOpen || TVK_AdIDs.UseadmobAppOpen) return;
        firstOpen = false;
        Log("FirstOpen AppOpen Ad");
        ShowAppOpen();
    }

    private void OnMaxAppOpenHidden()
    {
        // The slot gave game time back as it closed: it runs again only if nothing else holds it.
        Engine.Audio.Paused = false;
        OppenApp_Not_Shown = true;
        LoadAppOpen();
    }
}
