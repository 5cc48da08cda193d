using System.Globalization;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Services.Ads;

/// <summary>
/// The full-screen test ad: one at a time, drawn with the engine's UI on a canvas above everything else,
/// so it shows in the window and in headless dumps alike. It says plainly that it is a test ad, which
/// network and unit it comes from, and offers a close control. A rewarded ad counts down in real time
/// and grants its reward only at the end; closing it earlier grants nothing. While an ad is up the game
/// reads no input (the ad covers it); the keys of <see cref="CloseInputs"/> close the ad as its close control does.
/// </summary>
public sealed class TestAdScreen
{
    /// <summary>Above every game canvas and the banner placeholders.</summary>
    public const int SortOrder = 10_000;

    public const string CanvasName = "TestAdCanvas";
    public const string CloseButtonName = "TestAdCloseButton";
    public const string ClickButtonName = "TestAdClickButton";

    private static readonly Color Backdrop = Color.FromHex("#101018");
    private static readonly Color Accent = Color.FromHex("#F2C94C");

    private readonly OutsideServices _services;
    private ITestAdPresentation? _current;
    private GameObject? _canvas;
    private Label? _network, _unit, _countdown, _closeCaption;
    private double _shownAt;
    private int _shownSecondsLeft = -1;

    internal TestAdScreen(OutsideServices services) => _services = services;

    public bool IsShowing => _current is not null;

    /// <summary>Virtual buttons that close the ad on screen (the game's back key); none by default.</summary>
    public IReadOnlyList<string> CloseInputs { get; set; } = [];
    public bool RewardGranted { get; private set; }

    /// <summary>"mediation interstitial" and the like, for status lines; null when nothing is shown.</summary>
    public string? ShowingDescription => _current is null ? null : $"{_current.NetworkLabel} {_current.FormatLabel}";

    public string? ShowingUnit => _current?.Unit;
    public bool ShowingRewarded => _current?.IsRewarded ?? false;

    /// <summary>Real seconds until the reward, 0 when granted or not rewarded.</summary>
    public float SecondsLeft
    {
        get
        {
            if (_current is null || !_current.IsRewarded || RewardGranted) return 0f;
            var left = _services.Settings.RewardSeconds - (_services.Engine.Time.UnscaledTimeAsDouble - _shownAt);
            return (float)Math.Max(0.0, left);
        }
    }

    internal bool TryShow(ITestAdPresentation ad)
    {
        if (_current is not null) return false;
        _current = ad;
        RewardGranted = false;
        _shownAt = _services.Engine.Time.UnscaledTimeAsDouble;
        _shownSecondsLeft = -1;
        EnsureBuilt();
        _network!.Text = $"{ad.NetworkLabel} · {ad.FormatLabel}";
        _unit!.Text = "unit " + SecretMask.Mask(ad.Unit);
        RefreshCountdown();
        _canvas!.SetActive(true);
        _services.Engine.Input.Block(this);
        _services.Engine.Log.Info($"Test ad on screen: {ad.NetworkLabel} {ad.FormatLabel} ({SecretMask.Mask(ad.Unit)}).");
        ad.OnShown();
        return true;
    }

    /// <summary>The player (close control or "ads close") closes the ad; a reward not yet granted is lost.</summary>
    public bool Close()
    {
        if (_current is not { } ad) return false;
        _current = null;
        _canvas?.SetActive(false);
        _services.Engine.Input.Unblock(this);
        _services.Engine.Log.Info($"Test ad closed: {ad.NetworkLabel} {ad.FormatLabel}{(ad.IsRewarded && !RewardGranted ? " before its reward" : "")}.");
        ad.OnClosed();
        return true;
    }

    /// <summary>Skips a rewarded ad's countdown to its end ("ads watch"); false when there is nothing to watch.</summary>
    public bool WatchToEnd()
    {
        if (_current is null || !_current.IsRewarded || RewardGranted) return false;
        GrantReward();
        return true;
    }

    /// <summary>The player taps the ad itself.</summary>
    public void Click() => _current?.OnClicked();

    /// <summary>Once a frame: the close keys, and the countdown of a rewarded ad.</summary>
    internal void Tick()
    {
        if (_current is null) return;
        // By index: a foreach over the list's interface would allocate an enumerator every frame the ad shows.
        var closeInputs = CloseInputs;
        for (var i = 0; i < closeInputs.Count; i++)
        {
            if (!_services.Engine.Input.GetButtonDownUnblocked(closeInputs[i])) continue;
            Close();
            return;
        }
        if (!_current.IsRewarded || RewardGranted) return;
        if (SecondsLeft <= 0f) GrantReward();
        else RefreshCountdown();
    }

    private void GrantReward()
    {
        RewardGranted = true;
        RefreshCountdown();
        _current!.OnRewardEarned();
    }

    private void RefreshCountdown()
    {
        if (_current is null || _countdown is null || _closeCaption is null) return;
        if (!_current.IsRewarded)
        {
            _countdown.Text = "";
            _closeCaption.Text = "CLOSE";
            return;
        }
        if (RewardGranted)
        {
            if (_shownSecondsLeft == 0) return;
            _shownSecondsLeft = 0;
            _countdown.Text = "Reward earned";
            _closeCaption.Text = "CLOSE";
            return;
        }
        // The text changes once a second at most, so the countdown allocates nothing in between.
        var left = (int)Math.Ceiling(SecondsLeft);
        if (left == _shownSecondsLeft) return;
        _shownSecondsLeft = left;
        _countdown.Text = string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s");
        _closeCaption.Text = "CLOSE (no reward)";
    }

    private void EnsureBuilt()
    {
        if (_canvas is { IsDestroyed: false }) return;
        var scene = _services.Engine.Scenes.Persistent;
        _canvas = UiBuilder.Canvas(scene, CanvasName, SortOrder);
        var panel = UiBuilder.Panel(_canvas, "TestAdPanel", UiRect.Stretch(), Backdrop);
        UiBuilder.Image(panel, "TestAdFrame", UiBuilder.Centered(0, -40, 760, 420), Accent.WithAlpha(0.12f)).RaycastTarget = false;
        UiBuilder.Label(panel, "TestAdTitle", UiBuilder.Centered(0, -190, 900, 110), "TEST AD", 96f, Accent);
        _network = UiBuilder.Label(panel, "TestAdNetwork", UiBuilder.Centered(0, -90, 900, 44), "", 32f, Color.White);
        _unit = UiBuilder.Label(panel, "TestAdUnit", UiBuilder.Centered(0, -40, 900, 36), "", 26f, Color.White.WithAlpha(0.7f));
        _countdown = UiBuilder.Label(panel, "TestAdCountdown", UiBuilder.Centered(0, 20, 900, 44), "", 32f, Accent);
        var click = UiBuilder.Button(panel, ClickButtonName, UiBuilder.Centered(0, 110, 360, 60), "VISIT ADVERTISER", Color.FromHex("#2D3A4A"), 24f);
        click.OnClick.AddListener(Click);
        var close = UiBuilder.Button(panel, CloseButtonName, UiRect.At(new(1f, 0f), new(-24f, 24f), new(260f, 56f)), "CLOSE", Color.FromHex("#3A2F33"), 22f);
        close.OnClick.AddListener(() => Close());
        _closeCaption = close.GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>();
    }
}
