namespace HushHouse.Engine.Services.Ads;

public enum AdapterState { NotReady, Ready }

/// <summary>The state of one adapter after the ad-network SDK has initialised.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>A paid impression: the value in micros of the currency, and its code.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>The adapter that served an ad.</summary>
public sealed record AdapterResponseInfo(string AdSourceName);

/// <summary>What the ad-network SDK tells about a loaded ad.</summary>
public sealed record ResponseInfo(AdapterResponseInfo? LoadedAdapterResponseInfo)
{
    public AdapterResponseInfo? GetLoadedAdapterResponseInfo() => LoadedAdapterResponseInfo;
}

/// <summary>A plain ad request; the test network takes no targeting.</summary>
public sealed class AdRequest;

/// <summary>
/// The stand-in of the ad-network SDK: initialisation with a completion and an adapter-status map,
/// interstitial and app-open loads that hand back ad objects, and banner views. Every callback comes on
/// the main thread at the end of a frame. Settings: the "network" section of ads-testing.json.
/// </summary>
public sealed class TestAdNetworkSdk
{
    public const string Label = "Ad network";

    /// <summary>The adapter whose readiness means the SDK itself is ready.</summary>
    public const string CoreAdapterName = "TestAds.MobileAds";

    /// <summary>The ad source its impressions carry.</summary>
    public const string AdSourceName = "Network Test Source";

    private readonly OutsideServices _services;
    private bool _initializing;
    private readonly List<Action<IReadOnlyDictionary<string, AdapterStatus>>> _waiting = new();

    internal TestAdNetworkSdk(OutsideServices services)
    {
        _services = services;
        Loader = new LoadSimulator(services, services.Settings.Network);
    }

    internal OutsideServices Services => _services;
    internal LoadSimulator Loader { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>The adapters the test network reports, in the order it reports them.</summary>
    public static IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; } = new Dictionary<string, AdapterStatus>
    {
        [CoreAdapterName] = new(AdapterState.Ready, "Ready", 0),
        ["TestAds.MediationTestAdapter"] = new(AdapterState.Ready, "Ready", 0),
    };

    /// <summary>Starts the SDK; the completion gets the adapter-status map. A second call just waits for the same end.</summary>
    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onInitialized)
    {
        if (IsInitialized)
        {
            _services.Queue.After(0f, () => onInitialized(AdapterStatusMap));
            return;
        }
        _waiting.Add(onInitialized);
        if (_initializing) return;
        _initializing = true;
        _services.Queue.After(_services.Settings.Network.InitSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            foreach (var callback in _waiting) callback(AdapterStatusMap);
            _waiting.Clear();
        });
    }

    public void LoadInterstitial(string unit, AdRequest request, Action<NetworkFullScreenAd?, TestAdError?> onLoaded) =>
        LoadFullScreen(TestAdFormat.Interstitial, unit, onLoaded);

    public void LoadAppOpen(string unit, AdRequest request, Action<NetworkFullScreenAd?, TestAdError?> onLoaded) =>
        LoadFullScreen(TestAdFormat.AppOpen, unit, onLoaded);

    /// <summary>A banner view at a position; it loads on <see cref="NetworkBannerView.LoadAd"/>.</summary>
    public NetworkBannerView CreateBanner(string unit, NetworkAdSize size, NetworkAdPosition position) => new(this, unit ?? "", size, position);

    private void LoadFullScreen(TestAdFormat format, string unit, Action<NetworkFullScreenAd?, TestAdError?> onLoaded)
    {
        unit ??= "";
        if (!IsInitialized)
        {
            _services.Queue.After(0f, () => onLoaded(null, TestAdError.Of(TestAdErrorCode.SdkNotInitialized)));
            return;
        }
        Loader.Load(unit, error =>
        {
            if (error is not null) onLoaded(null, error);
            else onLoaded(new NetworkFullScreenAd(this, format, unit), null);
        });
    }

    internal AdValue PaidValue() =>
        new((long)Math.Round(_services.Settings.Network.Revenue * 1_000_000.0), _services.Settings.Network.Currency);
}

/// <summary>A loaded interstitial or app-open ad of the ad network: shown once, then spent.</summary>
public sealed class NetworkFullScreenAd : ITestAdPresentation
{
    private readonly TestAdNetworkSdk _sdk;
    private bool _spent;

    internal NetworkFullScreenAd(TestAdNetworkSdk sdk, TestAdFormat format, string unit)
    {
        _sdk = sdk;
        Format = format;
        Unit = unit;
    }

    public TestAdFormat Format { get; }
    public string Unit { get; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<TestAdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    public bool CanShowAd() => !_spent && !IsDestroyed;

    public ResponseInfo GetResponseInfo() => new(new AdapterResponseInfo(TestAdNetworkSdk.AdSourceName));

    public void Show()
    {
        if (!CanShowAd())
        {
            Fire(() => OnAdFullScreenContentFailed?.Invoke(TestAdError.Of(TestAdErrorCode.AdNotReady)));
            return;
        }
        if (!_sdk.Services.Screen.TryShow(this))
        {
            Fire(() => OnAdFullScreenContentFailed?.Invoke(TestAdError.Of(TestAdErrorCode.AlreadyShowing)));
            return;
        }
        _spent = true;
    }

    public void Destroy() => IsDestroyed = true;

    private void Fire(Action a) => _sdk.Services.Queue.After(0f, a);

    string ITestAdPresentation.NetworkLabel => TestAdNetworkSdk.Label;
    string ITestAdPresentation.FormatLabel => Format.ToString();
    bool ITestAdPresentation.IsRewarded => false;

    void ITestAdPresentation.OnShown()
    {
        var value = _sdk.PaidValue();
        Fire(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(value);
        });
    }

    void ITestAdPresentation.OnClicked() => Fire(() => OnAdClicked?.Invoke());
    void ITestAdPresentation.OnRewardEarned() { }
    void ITestAdPresentation.OnClosed() => Fire(() => OnAdFullScreenContentClosed?.Invoke());
}

/// <summary>A banner of the ad network: loads on request and shows itself once loaded unless hidden.</summary>
public sealed class NetworkBannerView
{
    private readonly TestAdNetworkSdk _sdk;
    private readonly TestAdView _view;

    internal NetworkBannerView(TestAdNetworkSdk sdk, string unit, NetworkAdSize size, NetworkAdPosition position)
    {
        _sdk = sdk;
        Unit = unit;
        _view = new TestAdView(sdk.Services, TestAdNetworkSdk.Label, TestAdFormat.Banner, unit, TestAdView.SizeOf(size), TestAdView.AnchorOf(position),
            () => sdk.Services.Queue.After(0f, () => OnAdClicked?.Invoke())) { WantsVisible = true };
    }

    public string Unit { get; }
    public bool IsVisible => _view.IsVisible;

    public event Action? OnBannerAdLoaded;
    public event Action<TestAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    public ResponseInfo GetResponseInfo() => new(_view.Loaded ? new AdapterResponseInfo(TestAdNetworkSdk.AdSourceName) : null);

    public void LoadAd(AdRequest request)
    {
        if (_view.Destroyed) return;
        if (!_sdk.IsInitialized)
        {
            _sdk.Services.Queue.After(0f, () => OnBannerAdLoadFailed?.Invoke(TestAdError.Of(TestAdErrorCode.SdkNotInitialized)));
            return;
        }
        _sdk.Loader.Load(Unit, error =>
        {
            if (_view.Destroyed) return;
            if (error is not null)
            {
                OnBannerAdLoadFailed?.Invoke(error);
                return;
            }
            _view.Loaded = true;
            _view.Refresh();
            OnBannerAdLoaded?.Invoke();
            Impression();
        });
    }

    public void Show()
    {
        var was = _view.IsVisible;
        _view.WantsVisible = true;
        _view.Refresh();
        if (!was && _view.IsVisible) _sdk.Services.Queue.After(0f, Impression);
    }

    public void Hide()
    {
        _view.WantsVisible = false;
        _view.Refresh();
    }

    public void SetPosition(NetworkAdPosition position) => _view.MoveTo(TestAdView.AnchorOf(position));

    public void Destroy() => _view.Destroy();

    private void Impression()
    {
        if (!_view.TakeImpression()) return;
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(_sdk.PaidValue());
    }
}
