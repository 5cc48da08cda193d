using HushHouse.Engine.Objects;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Timing;
using HushHouse.Game.Core;

namespace HushHouse.Game.Ads;

/// <summary>One paid impression as an SDK reported it: the mediation network's ad info, or the ad network's value and adapter.</summary>
public sealed record AdPayment(string Unit, MediationAdInfo? Mediation, AdValue? Value, AdapterResponseInfo? Adapter);

/// <summary>
/// One ad unit of one format on one network, and everything every format does alike: the SDK's events wired
/// once (a second set-up does not double them), the load state, one retry at a time with a doubling wait,
/// game time held while a full-screen ad is on screen, and the paid impressions handed on. What a format
/// does besides (its log lines, design events and flags) is given as handlers by the ad manager.
/// </summary>
public sealed class AdSlot
{
    /// <summary>Load failures in a row are retried after 2^min(6, n) seconds of game time.</summary>
    public const int MaxBackoffExponent = 6;

    private readonly Component _owner;
    private readonly TimeHolder? _time;
    private readonly string? _retryMethod;

    /// <param name="owner">The ad manager: retries are its delayed calls, and nothing is handed on once it is gone.</param>
    /// <param name="name">The format's name in the time arbiter's holders ("interstitial").</param>
    /// <param name="source">The SDK's side of the unit.</param>
    /// <param name="fullScreen">Whether the ad covers the game: then game time stands still while it shows.</param>
    /// <param name="retryMethod">The owner's load operation a failed load is retried with (by name, after the back-off); none: no retry.</param>
    public AdSlot(Component owner, string name, IAdSource source, bool fullScreen, string? retryMethod = null)
    {
        _owner = owner;
        Name = name;
        Source = source;
        _time = fullScreen ? TimeHolders.FullScreenAd(name) : null;
        _retryMethod = retryMethod;
    }

    public string Name { get; }
    public IAdSource Source { get; }
    public bool FullScreen => _time is not null;

    public AdLoadingStatus Status { get; private set; } = AdLoadingStatus.NotLoaded;

    /// <summary>Load failures since the last success.</summary>
    public int RetryAttempt { get; set; }

    /// <summary>A retry is waiting out its back-off; another failure then does not start a second one.</summary>
    public bool RetryPending => _retryMethod is not null && _owner.IsInvoking(_retryMethod);

    /// <summary>The ad is on screen (from its show report to its close or failure).</summary>
    public bool IsShowing { get; private set; }

    public bool IsReady => Source.IsReady;

    // ---- what the format does on each report ----
    public Action? Loaded;
    public Action<TestAdError?>? LoadFailed;
    public Action? Shown;
    public Action<TestAdError>? ShowFailed;
    public Action? Impression;
    public Action? Clicked;
    public Action? Rewarded;
    public Action? Closed;
    public Action<AdPayment>? Paid;

    /// <summary>The wait before retry number <paramref name="attempt"/>: 2, 4, 8, 16, 32, 64, 64 … seconds.</summary>
    public static float BackoffSeconds(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 0, MaxBackoffExponent));

    /// <summary>Registers the slot with its SDK's events (before its first load); calling it again changes nothing.</summary>
    public void Connect() => Source.Connect(this);

    /// <summary>Asks the SDK for an ad; the caller has checked the network and logged the request.</summary>
    public void Load()
    {
        Status = AdLoadingStatus.Loading;
        Source.Load();
    }

    public void Show() => Source.Show();
    public void Hide() => Source.Hide();
    public void Destroy() => Source.Destroy();

    /// <summary>The owner goes: an ad still on screen no longer holds the game.</summary>
    public void Release()
    {
        IsShowing = false;
        if (_time is not null) _owner.Engine.TimeArbiter.Release(_time);
    }

    // ---- reports from the source ----
    internal void OnLoaded()
    {
        if (Gone) return;
        Status = AdLoadingStatus.Loaded;
        RetryAttempt = 0;
        Loaded?.Invoke();
    }

    internal void OnLoadFailed(TestAdError? error)
    {
        if (Gone) return;
        Status = AdLoadingStatus.NoInventory;
        RetryAttempt++;
        LoadFailed?.Invoke(error);
        // One retry at a time: a show that asked for a load while a retry waits must not start a second chain.
        if (_retryMethod is not null && !RetryPending) _owner.Invoke(_retryMethod, BackoffSeconds(RetryAttempt));
    }

    internal void OnShown()
    {
        if (Gone) return;
        Status = AdLoadingStatus.NotLoaded;
        IsShowing = true;
        if (_time is not null) _owner.Engine.TimeArbiter.Hold(_time);
        Shown?.Invoke();
    }

    internal void OnShowFailed(TestAdError error)
    {
        if (Gone) return;
        Release();
        ShowFailed?.Invoke(error);
    }

    internal void OnImpression()
    {
        if (!Gone) Impression?.Invoke();
    }

    internal void OnClicked()
    {
        if (!Gone) Clicked?.Invoke();
    }

    internal void OnRewarded()
    {
        if (!Gone) Rewarded?.Invoke();
    }

    internal void OnClosed()
    {
        if (Gone) return;
        Status = AdLoadingStatus.NotLoaded;
        // First, so what the format does on closing (load the next, chain another ad) finds the game as it was.
        Release();
        Closed?.Invoke();
    }

    internal void OnPaid(AdPayment payment)
    {
        if (!Gone) Paid?.Invoke(payment);
    }

    private bool Gone => _owner.IsDestroyed;
}
