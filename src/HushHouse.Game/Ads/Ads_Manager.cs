using HushHouse.Engine.App;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Ads;

#pragma warning disable CA1707, CA2211 // names as the ad layer knows them

/// <summary>
/// The one object through which the game shows ads. It lives for the whole run: it starts both
/// advertising SDKs, issues the first loads and offers the show operations game code calls (always on
/// <see cref="instance"/>, after testing that it exists). Show operations report nothing back; only a
/// rewarded ad calls back, through its reward action. This file holds the fields and the start-up; the
/// formats are in the other parts of the class.
/// </summary>
public sealed partial class Ads_Manager : Component
{
    /// <summary>A reward granted by a rewarded ad; supplied by game code.</summary>
    public delegate void RewardUserDelegate();

    // ---- settings (scene data) ----
    public GameObject? panelDelay;
    public Image? fillImage;
    public string MaxSdkKey = "";
    public string LovinBanner = "";
    public string LovinBanner2 = "";
    public string LovinMRec = "";
    public string LovinInterstitial = "";
    public string LovinRewarded = "";
    public string LovinAppOpen = "";
    public MediationAdPosition _BannerPosition = MediationAdPosition.TopRight;
    public MediationAdPosition _BannerPosition2 = MediationAdPosition.TopLeft;
    public BannerPos _AdmobBannerPos = BannerPos.TopRight;
    public BannerSize _AdmobBannerSize = BannerSize.Small;
    public BannerPos _AdmobBanner2Pos = BannerPos.TopLeft;
    public BannerSize _AdmobBanner2Size = BannerSize.Small;
    public AdmobId ADMOB_ID = new();

    // ---- run-time state ----
    public bool isMRecShowing;
    public NetworkAdPosition AdmobBannerPos = NetworkAdPosition.TopRight;
    public NetworkAdPosition AdmobBanner2Pos = NetworkAdPosition.TopLeft;
    public NetworkAdSize bannerSize = NetworkAdSize.Banner;
    public NetworkAdSize banner2Size = NetworkAdSize.Banner;
    public bool isAdmobInitialized, isAdmobBannerInitialized, admobLoadTriggered;
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime = DateTime.MinValue;
    public int currentOccurrance = 1;
    public int randomPercentage;

    // ---- state of the class ----
    public static Ads_Manager? instance;
    public static bool firstOpen = true;
    public static bool OppenApp_Not_Shown;
    public static RewardUserDelegate? NotifyReward;
    public static DateTime TimeForAppOpenAds = DateTime.MinValue;

    private OutsideServices Services => OutsideServices.Of(Engine);
    private TestMediationSdk Max => Services.Mediation;
    private TestAdNetworkSdk Admob => Services.Network;

    /// <summary>Reachable at all (any kind of connection).</summary>
    private bool IsReachable => Engine.App.Reachability != NetworkReachability.NotReachable;

    /// <summary>Reachable by carrier data or a local network.</summary>
    private bool IsReachableByCarrierOrLan => Engine.App.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    private void Log(string line) => Engine.Log.Info(line);

    private static TVK_ServicesHandler? Handler => TVK_ServicesHandler.Instance;

    // ---- A: creation ----
    protected override void Awake()
    {
        // Every scene starts at normal speed: the time arbiter lets go of the last scene's holds when it loads.
        // A manager of an earlier engine (a finished test run) does not count as the live one.
        if (instance is { IsDestroyed: false } live && live != this && live.Engine == Engine)
        {
            Engine.Objects.DestroyImmediate(GameObject);
            return;
        }
        ResetClassState();
        instance = this;
        CreateSlots();
        Engine.App.FocusChanged += OnFocusChanged;
        Engine.Scenes.KeepAcrossLoads(GameObject);
        if (Engine.App.SystemMemoryMegabytes <= 1024) Engine.Graphics.SetQualityLevel(0);
        bannerSize = SizeOf(_AdmobBannerSize);
        banner2Size = SizeOf(_AdmobBanner2Size);
        AdmobBannerPos = PositionOf(_AdmobBannerPos, AdmobBannerPos);
        AdmobBanner2Pos = PositionOf(_AdmobBanner2Pos, AdmobBanner2Pos);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Engine.App.FocusChanged -= OnFocusChanged;
        // An ad left on screen no longer holds the game once its manager is gone.
        foreach (var slot in Slots) slot.Release();
        instance = null;
        ResetClassState();
    }

    /// <summary>Every ad unit the manager drives, each an <see cref="AdSlot"/>.</summary>
    public IEnumerable<AdSlot> Slots
    {
        get
        {
            yield return InterstitialSlot;
            yield return AdmobInterstitialSlot;
            yield return RewardedSlot;
            yield return AppOpenMaxSlot;
            foreach (var slot in AppOpenSlots) yield return slot;
            yield return Banner1Slot;
            yield return Banner2Slot;
            yield return MRecSlot;
        }
    }

    private void CreateSlots()
    {
        CreateInterstitialSlots();
        CreateRewardedSlot();
        CreateAppOpenSlots();
        CreateBannerSlots();
    }

    private static void ResetClassState()
    {
        firstOpen = true;
        OppenApp_Not_Shown = false;
        NotifyReward = null;
        TimeForAppOpenAds = DateTime.MinValue;
    }

    public static NetworkAdSize SizeOf(BannerSize size) => size switch
    {
        BannerSize.Smart => NetworkAdSize.SmartBanner,
        BannerSize.LeaderBoard => NetworkAdSize.Leaderboard,
        BannerSize.Adaptive => NetworkAdSize.AnchoredAdaptive,
        _ => NetworkAdSize.Banner,
    };

    /// <summary>The ad-network position of a <see cref="BannerPos"/>; a value outside 0 to 5 keeps <paramref name="current"/>.</summary>
    public static NetworkAdPosition PositionOf(BannerPos pos, NetworkAdPosition current) => pos switch
    {
        BannerPos.Top => NetworkAdPosition.Top,
        BannerPos.TopLeft => NetworkAdPosition.TopLeft,
        BannerPos.TopRight => NetworkAdPosition.TopRight,
        BannerPos.Bottom => NetworkAdPosition.Bottom,
        BannerPos.BottomLeft => NetworkAdPosition.BottomLeft,
        BannerPos.BottomRight => NetworkAdPosition.BottomRight,
        _ => current,
    };

    // ---- B: scene start ----
    protected override void Start()
    {
        randomPercentage = Engine.App.RandomRange(1, 100);
        Invoke(nameof(SendPercentageEvent), 4f);
        OppenApp_Not_Shown = false;
        InitializeMaxlovin();
    }

    public void SendPercentageEvent()
    {
        if (Handler is { } h) h.DesignEvent("first_app_open_called_times_" + TVK_AdIDs.App_open_count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_dw");
    }

    // ---- C: mediation SDK ----
    public void InitializeMaxlovin()
    {
        Max.SetHasUserConsent(true);
        Log("Initial Max AppLovin");
        Max.SdkInitialized -= OnMaxSdkInitialized;
        Max.SdkInitialized += OnMaxSdkInitialized;
        Max.SetSdkKey(MaxSdkKey);
        Max.InitializeSdk();
        LoadAllAds();
    }

    public void LoadAllAds()
    {
        Log("ZX >> Admob:LoadAllAds");
        InitializeAdmob();
    }

    public void InitializeAdmob()
    {
        Log("ZX >> Admob:InitializeAdmob");
        Admob.Initialize(OnAdmobInitialized);
    }

    private void OnMaxSdkInitialized(MediationSdkConfiguration configuration)
    {
        if (IsDestroyed) return;
        Log("InitSuccess");
        InitializeBannerAds();
        if (TVK_AdIDs.UseMaxAppOpen) InitializeAppOpenAds();
        InitializeMRecAds();
        InitializeInterstitialAds();
        if (TVK_AdIDs.UseMaxAppOpen) LoadAppOpen();
        LoadMediumBanner();
        LoadInterstitial();
        InitializeRewardedAds();
    }

    // ---- D: ad-network SDK ----
    private void OnAdmobInitialized(IReadOnlyDictionary<string, AdapterStatus> adapters)
    {
        if (IsDestroyed) return;
        Log("ZX >> Admob:Initialized");
        foreach (var (name, status) in adapters)
        {
            if (status.InitializationState != AdapterState.Ready)
            {
                Log("ZX >> Adapter: " + status.Description + " not ready.Name=" + name);
            }
            else
            {
                Log("ZX >> Adapter: " + name + " is initialized.");
                MediationAdapterConsent(name);
            }
        }
    }

    public void MediationAdapterConsent(string name)
    {
        Log("ZX >> AdapterClassname = " + name);
        if (!name.Contains("MobileAds", StringComparison.Ordinal)) return;
        Log("ZX >> Matched MobileAds");
        Log("ZX >> Admob consent is send");
        isAdmobInitialized = true;
        isAdmobBannerInitialized = true;
        if (TVK_AdIDs.UseAdmobBanner) Log("ZX >> Admob:BannerLoading2");
        if (admobLoadTriggered) return;
        admobLoadTriggered = true;
        if (TVK_AdIDs.UseadmobAppOpen) RequestFirstAppOpenLoads();
        if (TVK_AdIDs.UseAdmobInter) LoadAdmobInterstitial();
    }
}
