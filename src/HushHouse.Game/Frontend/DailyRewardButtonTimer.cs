using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // the daily reward panel tells the button of a claim statically

/// <summary>
/// The small countdown on the menu's daily reward button: the time left until the next claim, or
/// "Reward Ready!" and a pulse when one is due.
/// </summary>
public sealed class DailyRewardButtonTimer : Component
{
    public const string ReadyText = "Reward Ready!";

    public static DailyRewardButtonTimer? instance;

    public Label? timerText;

    /// <summary>What draws attention to the text while a reward is ready (the pulse on its object).</summary>
    public Pulse? animator;

    public bool isReadyState;

    private DailyRewardClock? _clock;
    private long _shownSeconds = -1;

    private DailyRewardClock Clock => _clock ??= new DailyRewardClock(Engine);

    protected override void Start()
    {
        instance = this;
        if (timerText is not null) animator ??= timerText.GetComponent<Pulse>();
        // The panel settles a stored time it cannot use when it is made; the button may come first.
        Clock.Settle();
        isReadyState = false;
        if (animator is not null) animator.Enabled = false;
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnRewardClaimed()
    {
        Clock.MarkClaimed();
        if (animator is not null) animator.Enabled = false;
        isReadyState = false;
        _shownSeconds = -1;
        Refresh();
    }

    private void Refresh()
    {
        var remaining = Clock.HasClaimTime ? Clock.Remaining : TimeSpan.Zero;
        if (remaining > TimeSpan.Zero)
        {
            var seconds = (long)remaining.TotalSeconds;
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                if (timerText is not null) timerText.Text = DailyRewardClock.Format(remaining);
            }
            if (isReadyState)
            {
                if (animator is not null) animator.Enabled = false;
                isReadyState = false;
            }
            return;
        }
        if (isReadyState) return;
        if (timerText is not null) timerText.Text = ReadyText;
        if (animator is not null) animator.Enabled = true;
        isReadyState = true;
        _shownSeconds = -1;
    }
}
