using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tweening;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // the daily reward and the console reach the balance statically

/// <summary>
/// The player's coins: the stored balance, adding and spending, and the counter on screen, which rolls
/// up to a new balance with a punch and shakes red when a purchase is refused. Every change is stored
/// and flushed at once. The animations run in real time, so they play on while the game is paused.
/// </summary>
public sealed class CoinManager : Component
{
    public const string COIN_KEY = "PlayerCoins";

    public static CoinManager? Instance;

    public Label? coinText;
    public GameObject? coinIcon;

    /// <summary>Seconds of the roll-up and of the punch.</summary>
    public float animationDuration = 0.5f;

    /// <summary>How much bigger the punch makes the text and the icon, on a scale of 1.</summary>
    public float scalePunchAmount = 0.3f;

    private int _currentCoins;
    private int _displayedCoinCount;
    private Color _textColor;
    private Action<int>? _showCount;

    /// <summary>The number the counter shows now (behind the balance while it rolls up).</summary>
    public int DisplayedCoins => _displayedCoinCount;

    protected override void Awake()
    {
        // A manager left from an ended scene (or another engine) is not live: this one takes over.
        if (Instance is { IsDestroyed: false } live && live != this && live.Engine == Engine && live.GameObject.ActiveInHierarchy)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        _currentCoins = PrefKeys.PlayerCoins.Exists(Engine.Prefs) ? PrefKeys.PlayerCoins.Read(Engine.Prefs) : 0;
        _displayedCoinCount = _currentCoins;
        if (coinText is not null) _textColor = coinText.Color;
    }

    protected override void Start()
    {
        if (Instance == this) UpdateTextImmediate();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The live manager of <paramref name="caller"/>'s own game, if any.</summary>
    public static CoinManager? Of(Component caller) =>
        Instance is { IsDestroyed: false } m && m.Engine == caller.Engine ? m : caller.Engine.Objects.FindFirst<CoinManager>();

    public int GetCurrentCoins() => _currentCoins;

    public void AddCoins(int amount)
    {
        _currentCoins += amount;
        Store();
        AnimateChange();
    }

    /// <summary>Spends <paramref name="amount"/> when the balance covers it; otherwise refuses and says so.</summary>
    public bool ConsumeCoins(int amount)
    {
        if (_currentCoins >= amount)
        {
            _currentCoins -= amount;
            Store();
            AnimateChange();
            return true;
        }
        Engine.Log.Info("Not enough coins!");
        AnimateRefusal();
        return false;
    }

    public void UpdateTextImmediate()
    {
        Engine.Tweens.Kill(this);
        _displayedCoinCount = _currentCoins;
        Write(_displayedCoinCount);
    }

    private void Store()
    {
        PrefKeys.PlayerCoins.Write(Engine.Prefs, _currentCoins);
        Engine.Prefs.Flush();
    }

    private void AnimateChange()
    {
        if (coinText is null) return;
        var tweens = Engine.Tweens;
        // The roll-up belongs to this manager, so a newer change takes over from where the count stands.
        tweens.Kill(this);
        _showCount ??= n =>
        {
            _displayedCoinCount = n;
            Write(n);
        };
        tweens.Int(_displayedCoinCount, _currentCoins, animationDuration, _showCount, this).SetEase(Ease.OutQuad).SetUnscaled();
        Punch(coinText.Transform);
        if (coinIcon is not null) Punch(coinIcon.Transform);
    }

    private void Punch(Transform placement)
    {
        Engine.Tweens.Kill(placement);
        placement.LocalScale = Vector3.One;
        Engine.Tweens.PunchScale(placement, new Vector3(ChoiceHighlight.Finite(scalePunchAmount, 0.3f)), animationDuration, vibrato: 1, elasticity: 0.5f).SetUnscaled();
    }

    private void AnimateRefusal()
    {
        if (coinText is null) return;
        var tweens = Engine.Tweens;
        if (coinText.Rect is { } rect)
        {
            tweens.Kill(rect, complete: true);
            tweens.ShakeAnchoredPosition(rect, 0.5f, new Vector2(10f), vibrato: 10, randomness: 90f, snapping: false, fadeOut: true).SetUnscaled();
        }
        // Red and back: two runs, there and again, so the colour ends where it started.
        tweens.Kill(coinText);
        coinText.Color = _textColor;
        tweens.Color(coinText, new Color(1f, 0f, 0f, 1f), 0.2f).SetLoops(2, LoopType.Yoyo).SetUnscaled();
    }

    private void Write(int count)
    {
        if (coinText is not null) coinText.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
