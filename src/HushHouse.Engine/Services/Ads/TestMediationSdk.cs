using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Services.Ads;

/// <summary>What the mediation SDK tells about one ad: its unit, format, the network that served it and what it paid.</summary>
public sealed record MediationAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

/// <summary>The reward a rewarded ad reports; the game ignores label and amount.</summary>
public sealed record MediationReward(string Label, int Amount);

/// <summary>What the mediation SDK reports when it has initialised.</summary>
public sealed record MediationSdkConfiguration(bool IsSuccessfullyInitialized, bool HasUserConsent);

/// <summary>
/// The stand-in of the mediation SDK: consent, SDK key, initialisation with a completion event, and the
/// formats (interstitial, rewarded, app-open; banner and medium rectangle). All events come on the main
/// thread at the end of a frame. Settings: the "mediation" section of ads-testing.json.
/// </summary>
public sealed class TestMediationSdk
{
    public const string Label = "Mediation network";

    /// <summary>The network name its impressions carry.</summary>
    public const string ServingNetworkName = "Mediation Test Network";

    private readonly OutsideServices _services;
    private string _sdkKey = "";
    private bool _initializing;

    internal TestMediationSdk(OutsideServices services)
    {
        _services = services;
        Loader = new LoadSimulator(services, services.Settings.Mediation);
        Interstitial = new MediationFullScreenFormat(this, TestAdFormat.Interstitial, "INTER");
        Rewarded = new MediationFullScreenFormat(this, TestAdFormat.Rewarded, "REWARDED");
        AppOpen = new MediationFullScreenFormat(this, TestAdFormat.AppOpen, "APPOPEN");
        Banner = new MediationViewFormat(this, TestAdFormat.Banner, "BANNER", new(320f, 50f));
        MRec = new MediationViewFormat(this, TestAdFormat.MRec, "MREC", new(300f, 250f));
    }

    internal OutsideServices Services => _services;
    internal LoadSimulator Loader { get; }

    public bool HasUserConsent { get; private set; }
    public bool IsInitialized { get; private set; }

    public MediationFullScreenFormat Interstitial { get; }
    public MediationFullScreenFormat Rewarded { get; }
    public MediationFullScreenFormat AppOpen { get; }
    public MediationViewFormat Banner { get; }
    public MediationViewFormat MRec { get; }

    public event Action<MediationSdkConfiguration>? SdkInitialized;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> follows after its init time. Without a key it never starts.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized || _initializing) return;
        if (string.IsNullOrWhiteSpace(_sdkKey))
        {
            _services.Engine.Log.Error("Mediation SDK (test): no SDK key is set, so it does not start.");
            return;
        }
        _initializing = true;
        _services.Engine.Log.Info($"Mediation SDK (test): starting with key {SecretMask.Mask(_sdkKey)}.");
        _services.Queue.After(_services.Settings.Mediation.InitSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            SdkInitialized?.Invoke(new MediationSdkConfiguration(true, HasUserConsent));
        });
    }

    internal MediationAdInfo InfoFor(string unit, string format) =>
        new(unit, format, ServingNetworkName, _services.Settings.Mediation.Revenue);
}

/// <summary>One full-screen format of the mediation SDK: loads per unit, a ready test, show, and its events.</summary>
public sealed class MediationFullScreenFormat
{
    private enum UnitState { Loading, Ready, Showing }

    private readonly TestMediationSdk _sdk;
    private readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);

    internal MediationFullScreenFormat(TestMediationSdk sdk, TestAdFormat format, string formatLabel)
    {
        _sdk = sdk;
        Format = format;
        FormatLabel = formatLabel;
    }

    public TestAdFormat Format { get; }

    /// <summary>The format's name in impression data ("INTER", "REWARDED", "APPOPEN").</summary>
    public string FormatLabel { get; }

    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, TestAdError>? LoadFailed;
    public event Action<string, MediationAdInfo>? Displayed;
    public event Action<string, TestAdError, MediationAdInfo>? DisplayFailed;
    public event Action<string, MediationAdInfo>? Hidden;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? RevenuePaid;
    public event Action<string, MediationReward, MediationAdInfo>? ReceivedReward;

    /// <summary>Asks for an ad of the unit; a unit already loading or holding an ad is left alone.</summary>
    public void Load(string unit)
    {
        unit ??= "";
        if (_units.ContainsKey(unit)) return;
        if (!_sdk.IsInitialized)
        {
            _sdk.Services.Queue.After(0f, () => LoadFailed?.Invoke(unit, TestAdError.Of(TestAdErrorCode.SdkNotInitialized)));
            return;
        }
        _units[unit] = UnitState.Loading;
        _sdk.Loader.Load(unit, error =>
        {
            if (error is not null)
            {
                _units.Remove(unit);
                LoadFailed?.Invoke(unit, error);
                return;
            }
            _units[unit] = UnitState.Ready;
            Loaded?.Invoke(unit, _sdk.InfoFor(unit, FormatLabel));
        });
    }

    public bool IsReady(string unit) => _units.TryGetValue(unit ?? "", out var s) && s == UnitState.Ready;

    /// <summary>Shows the unit's ad; without one, or while another full-screen ad is up, a display failure follows.</summary>
    public void Show(string unit)
    {
        unit ??= "";
        var info = _sdk.InfoFor(unit, FormatLabel);
        if (!IsReady(unit))
        {
            _sdk.Services.Queue.After(0f, () => DisplayFailed?.Invoke(unit, TestAdError.Of(TestAdErrorCode.AdNotReady), info));
            return;
        }
        var showing = new Showing(this, unit, info);
        if (!_sdk.Services.Screen.TryShow(showing))
        {
            _sdk.Services.Queue.After(0f, () => DisplayFailed?.Invoke(unit, TestAdError.Of(TestAdErrorCode.AlreadyShowing), info));
            return;
        }
        _units[unit] = UnitState.Showing;
    }

    /// <summary>An ad of this format on the test-ad screen; its callbacks become the format's events.</summary>
    private sealed class Showing(MediationFullScreenFormat owner, string unit, MediationAdInfo info) : ITestAdPresentation
    {
        private MainThreadQueue Queue => owner._sdk.Services.Queue;
        public string NetworkLabel => TestMediationSdk.Label;
        public string FormatLabel => owner.Format.ToString();
        public string Unit => unit;
        public bool IsRewarded => owner.Format == TestAdFormat.Rewarded;

        public void OnShown() => Queue.After(0f, () =>
        {
            owner.Displayed?.Invoke(unit, info);
            owner.RevenuePaid?.Invoke(unit, info);
        });

        public void OnClicked() => Queue.After(0f, () => owner.Clicked?.Invoke(unit, info));

        public void OnRewardEarned() => Queue.After(0f, () => owner.ReceivedReward?.Invoke(unit, new MediationReward("coins", 1), info));

        public void OnClosed()
        {
            owner._units.Remove(unit);
            Queue.After(0f, () => owner.Hidden?.Invoke(unit, info));
        }
    }
}

/// <summary>The mediation SDK's banners or medium rectangles: created per unit (which starts the load), shown, hidden, moved, destroyed.</summary>
public sealed class MediationViewFormat
{
    private readonly TestMediationSdk _sdk;
    private readonly Dictionary<string, TestAdView> _views = new(StringComparer.Ordinal);
    private readonly System.Numerics.Vector2 _size;

    internal MediationViewFormat(TestMediationSdk sdk, TestAdFormat format, string formatLabel, System.Numerics.Vector2 size)
    {
        _sdk = sdk;
        Format = format;
        FormatLabel = formatLabel;
        _size = size;
    }

    public TestAdFormat Format { get; }
    public string FormatLabel { get; }

    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, TestAdError>? LoadFailed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? RevenuePaid;

    /// <summary>The view of a unit, or null.</summary>
    public TestAdView? Find(string unit) => _views.TryGetValue(unit ?? "", out var v) ? v : null;

    public void Create(string unit, MediationAdPosition position)
    {
        unit ??= "";
        Find(unit)?.Destroy();
        var info = _sdk.InfoFor(unit, FormatLabel);
        var view = new TestAdView(_sdk.Services, TestMediationSdk.Label, Format, unit, _size, TestAdView.AnchorOf(position),
            () => _sdk.Services.Queue.After(0f, () => Clicked?.Invoke(unit, info)));
        _views[unit] = view;
        if (!_sdk.IsInitialized)
        {
            _sdk.Services.Queue.After(0f, () => LoadFailed?.Invoke(unit, TestAdError.Of(TestAdErrorCode.SdkNotInitialized)));
            return;
        }
        _sdk.Loader.Load(unit, error =>
        {
            if (view.Destroyed) return;
            if (error is not null)
            {
                LoadFailed?.Invoke(unit, error);
                return;
            }
            view.Loaded = true;
            view.Refresh();
            Loaded?.Invoke(unit, info);
            if (view.TakeImpression()) RevenuePaid?.Invoke(unit, info);
        });
    }

    public void SetBackgroundColor(string unit, Color color)
    {
        if (Find(unit) is not { } v) return;
        v.Background = color;
        v.Refresh();
    }

    public void Show(string unit)
    {
        if (Find(unit) is not { } v) return;
        var wasVisible = v.IsVisible;
        v.WantsVisible = true;
        v.Refresh();
        if (!wasVisible && v.IsVisible)
        {
            var info = _sdk.InfoFor(unit, FormatLabel);
            _sdk.Services.Queue.After(0f, () =>
            {
                if (v.TakeImpression()) RevenuePaid?.Invoke(unit, info);
            });
        }
    }

    public void Hide(string unit)
    {
        if (Find(unit) is not { } v) return;
        v.WantsVisible = false;
        v.Refresh();
    }

    public void UpdatePosition(string unit, MediationAdPosition position) => Find(unit)?.MoveTo(TestAdView.AnchorOf(position));

    public void Destroy(string unit)
    {
        if (Find(unit) is not { } v) return;
        v.Destroy();
        _views.Remove(unit);
    }

    public bool IsShowing(string unit) => Find(unit)?.IsVisible ?? false;
}
