using HushHouse.Engine.Rendering;
using HushHouse.Engine.Services.Ads;

namespace HushHouse.Game.Ads;

/// <summary>
/// One SDK's side of an <see cref="AdSlot"/>: how a unit of it loads, shows, hides and goes, and how its
/// reports reach the slot. Each SDK shape has one: the mediation network's full-screen formats and views,
/// the ad network's full-screen ads and banner views.
/// </summary>
public interface IAdSource
{
    /// <summary>An ad is held and can be shown (a view: it has loaded).</summary>
    bool IsReady { get; }

    /// <summary>Wires the SDK's reports to <paramref name="slot"/>, first removing its own, so a second call doubles nothing.</summary>
    void Connect(AdSlot slot);

    void Load();
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A mediation interstitial, rewarded or app-open unit. Its SDK reports every unit of the format to the same events, so reports of other units are ignored.</summary>
public sealed class MediationFullScreenSource(MediationFullScreenFormat format, Func<string> unit) : IAdSource
{
    private AdSlot? _slot;

    public string Unit => unit();
    public bool IsReady => format.IsReady(Unit);

    public void Connect(AdSlot slot)
    {
        _slot = slot;
        format.Loaded -= OnLoaded;
        format.Loaded += OnLoaded;
        format.LoadFailed -= OnLoadFailed;
        format.LoadFailed += OnLoadFailed;
        format.Displayed -= OnDisplayed;
        format.Displayed += OnDisplayed;
        format.DisplayFailed -= OnDisplayFailed;
        format.DisplayFailed += OnDisplayFailed;
        format.Clicked -= OnClicked;
        format.Clicked += OnClicked;
        format.ReceivedReward -= OnReward;
        format.ReceivedReward += OnReward;
        format.Hidden -= OnHidden;
        format.Hidden += OnHidden;
        format.RevenuePaid -= OnRevenuePaid;
        format.RevenuePaid += OnRevenuePaid;
    }

    public void Load() => format.Load(Unit);
    public void Show() => format.Show(Unit);
    public void Hide() { }
    public void Destroy() { }

    private AdSlot? For(string reported) => reported == Unit ? _slot : null;

    private void OnLoaded(string u, MediationAdInfo info) => For(u)?.OnLoaded();
    private void OnLoadFailed(string u, TestAdError error) => For(u)?.OnLoadFailed(error);
    private void OnDisplayed(string u, MediationAdInfo info) => For(u)?.OnShown();
    private void OnDisplayFailed(string u, TestAdError error, MediationAdInfo info) => For(u)?.OnShowFailed(error);
    private void OnClicked(string u, MediationAdInfo info) => For(u)?.OnClicked();
    private void OnReward(string u, MediationReward reward, MediationAdInfo info) => For(u)?.OnRewarded();
    private void OnHidden(string u, MediationAdInfo info) => For(u)?.OnClosed();
    private void OnRevenuePaid(string u, MediationAdInfo info) => For(u)?.OnPaid(new AdPayment(u, info, null, null));
}

/// <summary>A mediation banner or medium rectangle: created at a place (which starts its load), then shown, hidden, moved or destroyed. Banners share their events, so reports of other units are ignored.</summary>
public sealed class MediationViewSource(MediationViewFormat format, Func<string> unit, MediationAdPosition position) : IAdSource
{
    private AdSlot? _slot;

    public string Unit => unit();

    /// <summary>Where the next load creates the view.</summary>
    public MediationAdPosition Position { get; set; } = position;

    /// <summary>The colour behind the ad, set on every creation; none leaves the SDK's.</summary>
    public Color? Background { get; set; }

    /// <summary>Loaded and not destroyed since.</summary>
    public bool IsReady { get; private set; }

    public bool IsShowing => format.IsShowing(Unit);

    public void Connect(AdSlot slot)
    {
        _slot = slot;
        format.Loaded -= OnLoaded;
        format.Loaded += OnLoaded;
        format.LoadFailed -= OnLoadFailed;
        format.LoadFailed += OnLoadFailed;
        format.Clicked -= OnClicked;
        format.Clicked += OnClicked;
        format.RevenuePaid -= OnRevenuePaid;
        format.RevenuePaid += OnRevenuePaid;
    }

    /// <summary>Creates the view (again, if it was there) where <see cref="Position"/> says.</summary>
    public void Load()
    {
        IsReady = false;
        format.Create(Unit, Position);
        if (Background is { } colour) format.SetBackgroundColor(Unit, colour);
    }

    public void Show() => format.Show(Unit);
    public void Hide() => format.Hide(Unit);

    public void Destroy()
    {
        IsReady = false;
        format.Destroy(Unit);
    }

    public void MoveTo(MediationAdPosition position)
    {
        Position = position;
        format.UpdatePosition(Unit, position);
    }

    private AdSlot? For(string reported) => reported == Unit ? _slot : null;

    private void OnLoaded(string u, MediationAdInfo info)
    {
        if (For(u) is not { } slot) return;
        IsReady = true;
        slot.OnLoaded();
    }

    private void OnLoadFailed(string u, TestAdError error)
    {
        if (For(u) is not { } slot) return;
        IsReady = false;
        slot.OnLoadFailed(error);
    }

    private void OnClicked(string u, MediationAdInfo info) => For(u)?.OnClicked();
    private void OnRevenuePaid(string u, MediationAdInfo info) => For(u)?.OnPaid(new AdPayment(u, info, null, null));
}

/// <summary>
/// An ad-network interstitial or app-open unit: each load hands back an ad object, shown once, whose reports
/// are wired as it arrives. The ad is kept until it is destroyed or the next load replaces it.
/// </summary>
public sealed class NetworkFullScreenSource(TestAdNetworkSdk sdk, TestAdFormat format, Func<string> unit) : IAdSource
{
    private AdSlot? _slot;

    /// <summary>The ad held, shown or not; null before the first load and after a destroy.</summary>
    public NetworkFullScreenAd? Ad { get; private set; }

    /// <summary>The unit the held ad was loaded with (revenue reports name it).</summary>
    public string? LoadedUnit { get; private set; }

    public bool IsReady => Ad is { } ad && ad.CanShowAd();

    public void Connect(AdSlot slot) => _slot = slot;

    /// <summary>Asks for an ad of the unit; one still held is the caller's to destroy first.</summary>
    public void Load()
    {
        var id = unit();
        Action<NetworkFullScreenAd?, TestAdError?> done = (ad, error) =>
        {
            if (_slot is not { } slot) return;
            if (ad is null)
            {
                slot.OnLoadFailed(error);
                return;
            }
            Ad = ad;
            LoadedUnit = id;
            Wire(ad, id, slot);
            slot.OnLoaded();
        };
        if (format == TestAdFormat.AppOpen) sdk.LoadAppOpen(id, new AdRequest(), done);
        else sdk.LoadInterstitial(id, new AdRequest(), done);
    }

    public void Show() => Ad?.Show();
    public void Hide() { }

    public void Destroy()
    {
        Ad?.Destroy();
        Ad = null;
    }

    private static void Wire(NetworkFullScreenAd ad, string id, AdSlot slot)
    {
        ad.OnAdFullScreenContentOpened += slot.OnShown;
        ad.OnAdFullScreenContentClosed += slot.OnClosed;
        ad.OnAdFullScreenContentFailed += slot.OnShowFailed;
        ad.OnAdImpressionRecorded += slot.OnImpression;
        ad.OnAdClicked += slot.OnClicked;
        ad.OnAdPaid += value => slot.OnPaid(new AdPayment(id, null, value, ad.GetResponseInfo().GetLoadedAdapterResponseInfo()));
    }
}

/// <summary>An ad-network banner view: made on its first load at a size and place, loaded again on request, shown, hidden, moved, destroyed.</summary>
public sealed class NetworkBannerSource(TestAdNetworkSdk sdk, Func<string> unit, NetworkAdSize size, NetworkAdPosition position) : IAdSource
{
    private AdSlot? _slot;

    /// <summary>The banner view, or null before the first load and after a destroy.</summary>
    public NetworkBannerView? View { get; private set; }

    public NetworkAdSize Size { get; set; } = size;
    public NetworkAdPosition Position { get; set; } = position;

    /// <summary>Loaded and not destroyed since.</summary>
    public bool IsReady { get; private set; }

    public bool IsShowing => View?.IsVisible ?? false;

    public void Connect(AdSlot slot) => _slot = slot;

    /// <summary>Loads into the view, making it first when there is none.</summary>
    public void Load()
    {
        if (_slot is not { } slot) return;
        if (View is null)
        {
            var id = unit();
            var view = sdk.CreateBanner(id, Size, Position);
            view.OnBannerAdLoaded += () =>
            {
                if (View != view) return;
                IsReady = true;
                slot.OnLoaded();
            };
            view.OnBannerAdLoadFailed += error =>
            {
                if (View != view) return;
                IsReady = false;
                slot.OnLoadFailed(error);
            };
            view.OnAdImpressionRecorded += slot.OnImpression;
            view.OnAdClicked += slot.OnClicked;
            view.OnAdPaid += value => slot.OnPaid(new AdPayment(id, null, value, view.GetResponseInfo().GetLoadedAdapterResponseInfo()));
            View = view;
        }
        IsReady = false;
        View.LoadAd(new AdRequest());
    }

    public void Show() => View?.Show();
    public void Hide() => View?.Hide();

    public void MoveTo(NetworkAdPosition position)
    {
        Position = position;
        View?.SetPosition(position);
    }

    public void Destroy()
    {
        View?.Destroy();
        View = null;
        IsReady = false;
    }
}
