using HushHouse.Engine.Services.Ads;

namespace HushHouse.Game.Ads;

/// <summary>
/// App-open ads. The slots, chains and the return-from-background check arrive with the app-open work;
/// until then these are the hooks the interstitial and rewarded flows call, and a show finds no slot loaded.
/// The three ad-network slots and the mediation one are ad slots already: they hold game time while an ad
/// is up and report their revenue.
/// </summary>
public sealed partial class Ads_Manager
{
    /// <summary>The mediation app-open ad (used when the remote switch asks for it).</summary>
    public AdSlot AppOpenMaxSlot { get; private set; } = null!;

    /// <summary>The ad-network app-open slots 1 to 3, index 0 to 2.</summary>
    public AdSlot[] AppOpenSlots { get; private set; } = [];

    /// <summary>The ads the three ad-network slots hold, or null.</summary>
    public NetworkFullScreenAd? appOpenAd => AppOpenSource(0).Ad;
    public NetworkFullScreenAd? appOpenAd2 => AppOpenSource(1).Ad;
    public NetworkFullScreenAd? appOpenAd3 => AppOpenSource(2).Ad;

    private NetworkFullScreenSource AppOpenSource(int index) => (NetworkFullScreenSource)AppOpenSlots[index].Source;

    private void CreateAppOpenSlots()
    {
        AppOpenMaxSlot = new AdSlot(this, "app-open", new MediationFullScreenSource(Max.AppOpen, () => LovinAppOpen), fullScreen: true)
        {
            Paid = p => OnAppOpenRevenuePaid(p.Mediation!),
        };
        Func<string>[] units = [() => ADMOB_ID.ADMOB_AppOpen_AD_ID, () => ADMOB_ID.ADMOB_AppOpen_AD_ID2, () => ADMOB_ID.ADMOB_AppOpen_AD_ID3];
        AppOpenSlots = new AdSlot[units.Length];
        for (var i = 0; i < units.Length; i++)
        {
            var slot = new AdSlot(this, i == 0 ? "network app-open" : $"network app-open {i + 1}",
                new NetworkFullScreenSource(Admob, TestAdFormat.AppOpen, units[i]), fullScreen: true)
            {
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

    /// <summary>Slot 1 holds an ad that can be shown and has not expired.</summary>
    public bool IsAppOpenAdAvailable => AppOpenSlots[0].IsReady && Engine.App.Clock.Now < appOpenExpireTime;

    /// <summary>Shows slot 1 when it is available, else asks for its load.</summary>
    public void ShowAdmobAppOpenAd()
    {
        if (!TVK_AdIDs.ifUseAppOpen || !TVK_AdIDs.UseadmobAppOpen || !isAdmobInitialized || !IsReachableByCarrierOrLan) return;
        Log("ZX >> Admob: AppOpen Ad:ShowCall");
        if (IsAppOpenAdAvailable)
        {
            Log("ZX >> Admob: AppOpen Ad:WillDisplay");
            if (Handler is { } h) h.DesignEvent("appOpen_shown_admob_dw");
            AppOpenSlots[0].Show();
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

    /// <summary>The mediation app-open ad's set-up: its reports are wired (a second call doubles nothing).</summary>
    public void InitializeAppOpenAds() => AppOpenMaxSlot.Connect();

    /// <summary>Loads the mediation app-open ad (hook for the app-open work).</summary>
    public void LoadAppOpen() { }
}
