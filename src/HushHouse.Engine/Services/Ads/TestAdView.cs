using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Services.Ads;

/// <summary>Where the mediation SDK places a banner or medium rectangle.</summary>
public enum MediationAdPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>Where the ad-network SDK places a banner.</summary>
public enum NetworkAdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The ad-network SDK's banner sizes.</summary>
public enum NetworkAdSize { Banner, SmartBanner, Leaderboard, AnchoredAdaptive }

/// <summary>
/// A banner or medium rectangle of a test network: a plainly marked placeholder box on its own canvas
/// (above the game, below a full-screen test ad), drawn only while it has loaded and is meant to show.
/// Tapping it counts as a click.
/// </summary>
public sealed class TestAdView
{
    public const int SortOrder = 9_000;
    public const string CanvasName = "TestAdViewCanvas";

    private readonly OutsideServices _services;
    private readonly Action _onClicked;
    private GameObject? _box;
    private bool _impressionTaken;
    private Vector2 _anchor;

    internal TestAdView(OutsideServices services, string networkLabel, TestAdFormat format, string unit, Vector2 size, Vector2 anchor, Action onClicked)
    {
        _services = services;
        NetworkLabel = networkLabel;
        Format = format;
        Unit = unit;
        Size = size;
        _anchor = anchor;
        _onClicked = onClicked;
    }

    public string NetworkLabel { get; }
    public TestAdFormat Format { get; }
    public string Unit { get; }
    public Vector2 Size { get; set; }
    public bool Loaded { get; internal set; }
    public bool WantsVisible { get; internal set; }
    public bool Destroyed { get; private set; }
    public Color Background = Color.Black;

    /// <summary>On screen now: loaded, shown and not destroyed.</summary>
    public bool IsVisible => Loaded && WantsVisible && !Destroyed;

    public static Vector2 AnchorOf(MediationAdPosition p) => p switch
    {
        MediationAdPosition.TopLeft => new(0f, 0f),
        MediationAdPosition.TopCenter => new(0.5f, 0f),
        MediationAdPosition.TopRight => new(1f, 0f),
        MediationAdPosition.CenterLeft => new(0f, 0.5f),
        MediationAdPosition.CenterRight => new(1f, 0.5f),
        MediationAdPosition.BottomLeft => new(0f, 1f),
        MediationAdPosition.BottomCenter => new(0.5f, 1f),
        MediationAdPosition.BottomRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    public static Vector2 AnchorOf(NetworkAdPosition p) => p switch
    {
        NetworkAdPosition.Top => new(0.5f, 0f),
        NetworkAdPosition.Bottom => new(0.5f, 1f),
        NetworkAdPosition.TopLeft => new(0f, 0f),
        NetworkAdPosition.TopRight => new(1f, 0f),
        NetworkAdPosition.BottomLeft => new(0f, 1f),
        NetworkAdPosition.BottomRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    public static Vector2 SizeOf(NetworkAdSize s) => s switch
    {
        NetworkAdSize.Leaderboard => new(728f, 90f),
        NetworkAdSize.SmartBanner or NetworkAdSize.AnchoredAdaptive => new(1280f, 60f),
        _ => new(320f, 50f),
    };

    internal void MoveTo(Vector2 anchor)
    {
        _anchor = anchor;
        if (_box?.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        }
    }

    /// <summary>
    /// True for the first call while the view is on screen, false after until it has left the screen: a
    /// banner pays one impression each time it is shown, however its load and show calls interleave.
    /// </summary>
    internal bool TakeImpression()
    {
        if (!IsVisible || _impressionTaken) return false;
        _impressionTaken = true;
        return true;
    }

    /// <summary>Brings the placeholder in line with the view's state.</summary>
    internal void Refresh()
    {
        if (!IsVisible)
        {
            _impressionTaken = false;
            _box?.SetActive(false);
            return;
        }
        if (_box is null || _box.IsDestroyed) Build();
        _box!.GetComponent<Image>()!.Color = Background;
        _box.SetActive(true);
    }

    internal void Destroy()
    {
        Destroyed = true;
        if (_box is { IsDestroyed: false }) _services.Engine.Objects.Destroy(_box);
        _box = null;
    }

    private void Build()
    {
        var canvas = _services.Engine.Objects.FindByName(CanvasName, includeInactive: true);
        if (canvas is null || canvas.Scene != _services.Engine.Scenes.Persistent)
            canvas = UiBuilder.Canvas(_services.Engine.Scenes.Persistent, CanvasName, SortOrder);
        var kind = Format == TestAdFormat.MRec ? "TEST MREC" : "TEST BANNER";
        _box = UiBuilder.Element(canvas, $"TestAdView {Format} {SecretMask.Mask(Unit)}", UiRect.At(_anchor, Vector2.Zero, Size));
        _box.AddComponent(new Image { Color = Background });
        _box.AddComponent(new Button()).OnClick.AddListener(_onClicked);
        _box.AddComponent(new NotFocusable()); // Enter on a menu must never visit an advertiser
        UiBuilder.Label(_box, "TestAdViewText", UiRect.Stretch(), $"{kind} · {NetworkLabel}", 16f, Color.FromHex("#F2C94C"));
    }
}
