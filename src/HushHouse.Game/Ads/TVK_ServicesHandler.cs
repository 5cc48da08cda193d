/*
 * Brings the ad policy from its compiled defaults to the remote values through a chain of
 * main-thread callbacks. Awake claims the static Instance and resets the shared statics, then
 * Start schedules the dependency check, which leads to enabling analytics, registering defaults,
 * fetching, activating and finally copying values into TVK_AdIDs. A step that does not succeed
 * ends the chain with a log line at most, so TVK_AdIDs keeps what Awake restored. Two flags guard
 * the copy, and a third, servicesInitialized, opens the event methods in the other half of the
 * class.
 */
using System.Collections;
using System.Globalization;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Analytics;
using HushHouse.Engine.Timing;

namespace HushHouse.Game.Ads;

#pragma warning disable CA1707, CA2211 // names as the ad layer knows them

/// <summary>
/// The long-lived services object: starts analytics, registers the remote-setting defaults, fetches and
/// activates the remote values once per run and copies them into <see cref="TVK_AdIDs"/>. It also carries
/// the event operations of the ad layer (see the other half of this class).
/// </summary>
public sealed partial class TVK_ServicesHandler : Component
{
    /// <summary>The live handler; callers test it for presence before logging.</summary>
    public static TVK_ServicesHandler? Instance;

    /// <summary>Set once remote values have been fetched and activated.</summary>
    public static bool FetchDataComplete;

    /// <summary>
    /// The gate that Send tests before each analytics event. InitializeAnalytics sets it, and until
    /// then events are dropped, not queued.
    /// </summary>
    public bool servicesInitialized;
    /// <summary>
    /// Becomes true when the remote defaults have been registered. StoreRemoteValues refuses to run
    /// without it, even after a successful fetch.
    /// </summary>
    public bool isRemoteConfigInit;

    // The remote keys, one field each.
    public readonly string UseSmallBannerFullGame = "banner";
    public readonly string UseMRecFullGame = "MRec";
    public readonly string UseInetstitialFullGame = "Interstitial";
    /// <summary>
    /// The key's spelling differs from the field's name and must stay exactly as the remote side
    /// has it, because lookups go by this string.
    /// </summary>
    public readonly string UseAppOpenFullGame = "UseOppenAppAds";
    /// <summary>
    /// From here on many key fields share a name with a TVK_AdIDs member. Unqualified,
    /// IntersitialCount is the key string; TVK_AdIDs.IntersitialCount is the number stored under
    /// it.
    /// </summary>
    public readonly string IntersitialCount = "IntersitialCount";
    public readonly string isFirstIntersitialMax = "isFirstIntersitialMax";
    public readonly string isSecondIntersitialMax = "isSecondIntersitialMax";
    public readonly string isThirdIntersitialMax = "isThirdIntersitialMax";
    public readonly string isFourthIntersitialMax = "isFourthIntersitialMax";
    public readonly string isFifthIntersitialMax = "isFifthIntersitialMax";
    public readonly string isSixthIntersitialMax = "isSixthIntersitialMax";
    public readonly string isSeventhIntersitialMax = "isSeventhIntersitialMax";
    public readonly string UseAdmobInter = "UseAdmobInter";
    public readonly string UseAdmobBanner = "UseAdmobBanner";
    public readonly string UseadmobAppOpen = "UseadmobAppOpen";
    public readonly string UseMaxAppOpen = "UseMaxAppOpen";
    public readonly string UseAppOpenOnSplash = "UseAppOpenOnSplash";
    public readonly string showAppOpenBeforeInter = "showAppOpenBeforeInter";
    public readonly string App_open_percent = "App_open_percent";
    public readonly string App_open_count = "App_open_count";
    /// <summary>
    /// The key is shorter than the field name, so it cannot be derived from it; the same goes for
    /// restart_Count, whose key is all lower case.
    /// </summary>
    public readonly string App_open_percent_For_Inter = "percent_For_Inter";
    public readonly string App_open_count_For_InterCross = "App_open_count_For_InterCross";
    public readonly string IfNeedAppOpen = "IfNeedAppOpen";
    public readonly string AppOpenAfterRewardedOccurance = "AppOpenAfterRewardedOccurance";
    public readonly string revenue_multiplier = "revenue_multiplier";
    public readonly string Ifsend_admob_duplicate_revenue = "Ifsend_admob_duplicate_revenue";
    public readonly string Ifsend_max_duplicate_revenue = "Ifsend_max_duplicate_revenue";
    public readonly string IfneedBanner = "IfneedBanner";
    public readonly string restart_Count = "restart_count";

    /// <summary>
    /// Looked up through the current Engine on each use, so the handler holds no reference of its
    /// own to the services.
    /// </summary>
    private OutsideServices Services => OutsideServices.Of(Engine);
    /// <summary>
    /// Inside this class a bare Log is this method, which writes at info level. Warnings need the
    /// full Engine.Log.Warning.
    /// </summary>
    private void Log(string line) => Engine.Log.Info(line);

    protected override void Awake()
    {
        // A handler of an earlier engine (a finished test run) does not count as the live one.
        if (Instance is { IsDestroyed: false } live && live != this && live.Engine == Engine)
        {
            // Leaving here, before the resets below, matters: a second handler in the same engine
            // would otherwise put TVK_AdIDs back to compiled defaults after remote values had been
            // loaded.
            Engine.Objects.DestroyImmediate(GameObject);
            return;
        }
        Instance = this;
        // Statics outlive an engine within one process, so a new run must clear this flag and
        // restore the policy itself, or it would start with the previous run's values.
        FetchDataComplete = false;
        TVK_AdIDs.RestoreCompiledDefaults();
        // The start-up chain spans several callbacks, and callers reach the handler through
        // Instance, so the object has to outlast a scene change.
        Engine.Scenes.KeepAcrossLoads(GameObject);
        Log("ZX >> TVK_ServicesHandler: instance set.");
    }

    protected override void OnDestroy()
    {
        // Only the registered handler clears the reference. A duplicate removed in Awake, or an
        // older engine's handler destroyed late, leaves the live one in place.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        Log("ZX >> TVK_ServicesHandler: start-up begins.");
        // The chain starts half a second after Start. Events sent in that time are dropped, since
        // servicesInitialized is still false.
        Invoke(nameof(initializeServices), 0.5f);
    }

    public void initializeServices()
    {
        // The diagnostic log is always on in this game; nothing to switch.
        Log("ZX >> Checking service dependencies...");
        Services.Analytics.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            // The callback receives the task as its base type, so the cast is needed to reach the
            // typed Result.
            var status = ((ServiceTask<DependencyStatus>)task).Result;
            // Any other status ends start-up here: servicesInitialized stays false, events keep
            // being dropped, and no fetch is made, so the compiled defaults remain in force.
            if (status != DependencyStatus.Available)
            {
                Log("ZX >> Could not resolve all service dependencies: " + status);
                return;
            }
            Log("ZX >> Service dependencies available.");
            InitializeAnalytics();
        });
    }

    public void InitializeAnalytics()
    {
        Log("ZX >> Enabling analytics data collection.");
        // Collection is enabled before the flag below lets Send through, so no event from this
        // class reaches the service ahead of it.
        Services.Analytics.SetAnalyticsCollectionEnabled(true);
        servicesInitialized = true;
        Log("ZX >> Initialising remote settings.");
        InitRemoteConfig();
    }

    public void InitRemoteConfig()
    {
        Log("ZX >> InitRemoteConfig: Setting RemoteConfig defaults...");
        // Values are boxed as object, so the L suffix makes the counts long, matching the
        // LongValue reads later. Two differ from the compiled defaults: IntersitialCount is 3 here
        // against 4 in TVK_AdIDs, and App_open_count is 2 against 3. The compiled numbers apply
        // until StoreRemoteValues runs.
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [UseSmallBannerFullGame] = true,
            [UseMRecFullGame] = true,
            [UseInetstitialFullGame] = true,
            [UseAppOpenFullGame] = true,
            [IntersitialCount] = 3L,
            [isFirstIntersitialMax] = true,
            [isSecondIntersitialMax] = true,
            [isThirdIntersitialMax] = true,
            [isFourthIntersitialMax] = true,
            [isFifthIntersitialMax] = true,
            [isSixthIntersitialMax] = true,
            [isSeventhIntersitialMax] = true,
            [UseAdmobInter] = true,
            [UseAdmobBanner] = true,
            [UseadmobAppOpen] = true,
            [UseMaxAppOpen] = false,
            [UseAppOpenOnSplash] = true,
            [showAppOpenBeforeInter] = false,
            [App_open_percent] = 100L,
            [App_open_count] = 2L,
            [App_open_percent_For_Inter] = 100L,
            [App_open_count_For_InterCross] = 1L,
            [IfNeedAppOpen] = true,
            [AppOpenAfterRewardedOccurance] = 1L,
            [revenue_multiplier] = Ads_Manager.DefaultRevenueMultiplier,
            [Ifsend_admob_duplicate_revenue] = false,
            [Ifsend_max_duplicate_revenue] = false,
            [IfneedBanner] = true,
            [restart_Count] = 1L,
        };
        Services.RemoteSettings.SetDefaultsAsync(defaults).ContinueWithOnMainThread(_ =>
        {
            Log("ZX >> RemoteConfig defaults applied.");
            // Set before the fetch starts, because the fetch's completion leads to
            // StoreRemoteValues, which tests this flag.
            isRemoteConfigInit = true;
            StartSequence(FetchRemoteData());
        });
    }

    public IEnumerator FetchRemoteData()
    {
        Log("ZX >> FetchRemoteData started.");
        // The returned handle is not awaited. The result arrives through FetchComplete, whether
        // that takes more or less than the one-second wait below.
        FetchDataAsync();
        yield return new WaitSeconds(1f);
    }

    /// <summary>Starts the one fetch of the run (never from the cache) and returns its pending handle.</summary>
    public ServiceTask FetchDataAsync()
    {
        Log("ZX >> Fetching remote data...");
        var fetch = Services.RemoteSettings.FetchAsync(TimeSpan.Zero);
        // The handler is attached here, so whoever calls this method gets the result processed
        // without adding a continuation; the returned handle is for observing only.
        fetch.ContinueWithOnMainThread(FetchComplete);
        return fetch;
    }

    private void FetchComplete(ServiceTask fetch)
    {
        // The fetch may end after this component has been destroyed, and a late result must not
        // touch the statics, which may by then belong to a newer run.
        if (IsDestroyed) return;
        if (fetch.IsCanceled)
        {
            Log("ZX >> Fetch canceled.");
            return;
        }
        if (fetch.IsFaulted)
        {
            Log("ZX >> Fetch encountered an error.");
            return;
        }
        Log("ZX >> Fetch completed successfully!");
        var info = Services.RemoteSettings.Info;
        // A task that ended without fault is not enough: the service's own status decides, and
        // only Success goes on to activation. The other cases just log and leave TVK_AdIDs as it
        // is.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                Log(string.Format(CultureInfo.InvariantCulture, "ZX >> LastFetchStatus.Success (FetchTime: {0})", info.FetchTime.ToString("O", CultureInfo.InvariantCulture)));
                Services.RemoteSettings.ActivateAsync().ContinueWithOnMainThread(_ =>
                {
                    // Activation is a second asynchronous step, so the component may have been
                    // destroyed since the check at the top of FetchComplete.
                    if (IsDestroyed) return;
                    Log("ZX >> RemoteConfig ActivateAsync completed.");
                    // Must come before the call below, which does nothing while this flag is
                    // false.
                    FetchDataComplete = true;
                    StoreRemoteValues();
                });
                break;
            case LastFetchStatus.Failure:
                Log("ZX >> LastFetchStatus.Failure: " + info.LastFetchFailureReason);
                break;
            case LastFetchStatus.Pending:
                Log("ZX >> LastFetchStatus.Pending: Fetch still pending.");
                break;
        }
    }

    /// <summary>Copies the activated remote values into <see cref="TVK_AdIDs"/>.</summary>
    public void StoreRemoteValues()
    {
        Log(string.Format(CultureInfo.InvariantCulture, "ZX >> StoreRemoteValues() called. Init={0}, Fetch={1}", isRemoteConfigInit, FetchDataComplete));
        // Both flags are required, so an early call from elsewhere changes no setting and leaves
        // only a log line and a warning.
        if (!isRemoteConfigInit || !FetchDataComplete)
        {
            Engine.Log.Warning("ZX >> StoreRemoteValues: the services are not initialised or the fetch is not complete; nothing changes.");
            return;
        }
        var rs = Services.RemoteSettings;
        bool B(string key) => rs.GetValue(key).BooleanValue;
        long L(string key) => rs.GetValue(key).LongValue;

        // A new setting needs a key field, a registered default, a TVK_AdIDs field with its
        // compiled default, a line here and one in ValueLines. Nothing checks that these lists
        // agree.
        TVK_AdIDs.IfUseSmallBanner = B(UseSmallBannerFullGame);
        TVK_AdIDs.IfUseMRec = B(UseMRecFullGame);
        TVK_AdIDs.IfUseInetstitial = B(UseInetstitialFullGame);
        TVK_AdIDs.ifUseAppOpen = B(UseAppOpenFullGame);
        TVK_AdIDs.IntersitialCount = L(IntersitialCount);
        TVK_AdIDs.isFirstIntersitialMax = B(isFirstIntersitialMax);
        TVK_AdIDs.isSecondIntersitialMax = B(isSecondIntersitialMax);
        TVK_AdIDs.isThirdIntersitialMax = B(isThirdIntersitialMax);
        TVK_AdIDs.isFourthIntersitialMax = B(isFourthIntersitialMax);
        TVK_AdIDs.isFifthIntersitialMax = B(isFifthIntersitialMax);
        TVK_AdIDs.isSixthIntersitialMax = B(isSixthIntersitialMax);
        TVK_AdIDs.isSeventhIntersitialMax = B(isSeventhIntersitialMax);
        TVK_AdIDs.UseAdmobInter = B(UseAdmobInter);
        TVK_AdIDs.UseAdmobBanner = B(UseAdmobBanner);
        TVK_AdIDs.UseadmobAppOpen = B(UseadmobAppOpen);
        TVK_AdIDs.UseMaxAppOpen = B(UseMaxAppOpen);
        TVK_AdIDs.UseAppOpenOnSplash = B(UseAppOpenOnSplash);
        TVK_AdIDs.showAppOpenBeforeInter = B(showAppOpenBeforeInter);
        TVK_AdIDs.App_open_percent = L(App_open_percent);
        TVK_AdIDs.App_open_count = L(App_open_count);
        TVK_AdIDs.App_open_percent_For_Inter = L(App_open_percent_For_Inter);
        TVK_AdIDs.App_open_count_For_InterCross = L(App_open_count_For_InterCross);
        TVK_AdIDs.IfNeedAppOpen = B(IfNeedAppOpen);
        TVK_AdIDs.AppOpenAfterRewardedOccurance = L(AppOpenAfterRewardedOccurance);
        // The multiplier is kept as text and is the one setting validated before it is stored.
        TVK_AdIDs.revenue_multiplier = UsableMultiplier(rs.GetValue(revenue_multiplier).StringValue);
        TVK_AdIDs.Ifsend_admob_duplicate_revenue = B(Ifsend_admob_duplicate_revenue);
        TVK_AdIDs.Ifsend_max_duplicate_revenue = B(Ifsend_max_duplicate_revenue);
        TVK_AdIDs.IfneedBanner = B(IfneedBanner);
        TVK_AdIDs.restartCount = L(restart_Count);

        Log("ZX >> RemoteConfig Values Loaded:");
        // The lines are read back from TVK_AdIDs, so the log shows what was stored, including a
        // multiplier replaced by its default.
        foreach (var line in ValueLines()) Log(line);
    }

    /// <summary>The remote multiplier when it is a finite number of 0 or more; otherwise the registered default, with a warning.</summary>
    private string UsableMultiplier(string text)
    {
        // The parsed number is discarded; an accepted text is returned unchanged.
        if (Ads_Manager.TryRevenueMultiplier(text, out _)) return text;
        // Keeps a long remote text from flooding the log: 50 characters are shown as the first 40
        // and an ellipsis, while exactly 40 are shown whole.
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        Engine.Log.Warning($"ZX >> revenue_multiplier \"{shown}\" is not a finite number of 0 or more; the default {Ads_Manager.DefaultRevenueMultiplier} is used.");
        return Ads_Manager.DefaultRevenueMultiplier;
    }

    /// <summary>The value lines of the log, in their fixed order.</summary>
    public static IEnumerable<string> ValueLines()
    {
        // Invariant formatting keeps the log text the same whatever the machine's culture.
        static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
        static string Bo(bool v) => v ? "True" : "False";
        // As an iterator, this reads each setting when its line is requested, not when the method
        // is called. Labels and padding are literal text, so a renamed field does not change them.
        yield return "  AppOpenAfterRewardedOccurance = " + I(TVK_AdIDs.AppOpenAfterRewardedOccurance);
        yield return "  App_open_percent              = " + I(TVK_AdIDs.App_open_percent);
        yield return "  App_open_percent_For_Inter    = " + I(TVK_AdIDs.App_open_percent_For_Inter);
        yield return "  App_open_count                = " + I(TVK_AdIDs.App_open_count);
        yield return "  App_open_count_For_InterCross = " + I(TVK_AdIDs.App_open_count_For_InterCross);
        yield return "  restartCount                  = " + I(TVK_AdIDs.restartCount);
        yield return "  IfNeedAppOpen                 = " + Bo(TVK_AdIDs.IfNeedAppOpen);
        yield return "  IfneedBanner                  = " + Bo(TVK_AdIDs.IfneedBanner);
        // The label is shortened to "rev" in this line and the next, so searching the log for the
        // full field name will not find them.
        yield return "  Ifsend_admob_duplicate_rev    = " + Bo(TVK_AdIDs.Ifsend_admob_duplicate_revenue);
        yield return "  Ifsend_max_duplicate_rev      = " + Bo(TVK_AdIDs.Ifsend_max_duplicate_revenue);
        yield return "  IfUseSmallBanner              = " + Bo(TVK_AdIDs.IfUseSmallBanner);
        yield return "  IfUseMRec                     = " + Bo(TVK_AdIDs.IfUseMRec);
        yield return "  IfUseInetstitial              = " + Bo(TVK_AdIDs.IfUseInetstitial);
        yield return "  ifUseAppOpen                  = " + Bo(TVK_AdIDs.ifUseAppOpen);
        yield return "  revenue_multiplier            = " + TVK_AdIDs.revenue_multiplier;
        yield return "  IntersitialCount            = " + I(TVK_AdIDs.IntersitialCount);
        yield return "  isFirstIntersitialMax      = " + Bo(TVK_AdIDs.isFirstIntersitialMax);
        yield return "  isSecondIntersitialMax      = " + Bo(TVK_AdIDs.isSecondIntersitialMax);
        yield return "  isThirdIntersitialMax      = " + Bo(TVK_AdIDs.isThirdIntersitialMax);
        yield return "  isFourthIntersitialMax      = " + Bo(TVK_AdIDs.isFourthIntersitialMax);
        yield return "  isFifthIntersitialMax      = " + Bo(TVK_AdIDs.isFifthIntersitialMax);
        yield return "  isSixthIntersitialMax      = " + Bo(TVK_AdIDs.isSixthIntersitialMax);
        yield return "  isSeventhIntersitialMax      = " + Bo(TVK_AdIDs.isSeventhIntersitialMax);
        yield return "  showAppOpenBeforeInter      = " + Bo(TVK_AdIDs.showAppOpenBeforeInter);
        yield return "  UseadmobAppOpen      = " + Bo(TVK_AdIDs.UseadmobAppOpen);
        yield return "  UseMaxAppOpen      = " + Bo(TVK_AdIDs.UseMaxAppOpen);
        yield return "  UseAppOpenOnSplash      = " + Bo(TVK_AdIDs.UseAppOpenOnSplash);
        yield return "  UseAdmobBanner      = " + Bo(TVK_AdIDs.UseAdmobBanner);
        yield return "  UseAdmobInter      = " + Bo(TVK_AdIDs.UseAdmobInter);
    }
}
