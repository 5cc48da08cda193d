using System.Globalization;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // the menu button's timer and the console reach the panel statically

/// <summary>The daily reward panel's widgets for each day of the ladder, in day order.</summary>
public sealed class DailyRewardData
{
    public GameObject?[] receivedIcons = [];
    public Button?[] claimButtons = [];
}

/// <summary>
/// The daily reward: a ladder of seven days, one claim every 24 hours, each day worth more coins, each claim
/// worth twice as much after a watched rewarded ad. The panel shows the days claimed, the one that can be
/// claimed now, and while nothing can be claimed, the time left.
/// </summary>
public sealed class Check_Daily_Reward : Component
{
    public const int MaxRewardDays = 7;
    public const string CountdownPrefix = "Claim Your Next Reward In: ";
    public const string AvailableText = "<color=green>Reward is available!</color>";
    public const string PopupFormat = "You can claim {0} coins or double to {1} coins!";

    private static readonly int[] Ladder = [10, 20, 30, 50, 60, 80, 100];

    public static Check_Daily_Reward? instance;
    public static int rewardDayNo;
    public static bool dailyRewardAvailable = true;

    public Label? message;
    public GameObject? alreadyClaimedPanel;
    public DailyRewardData dayWiseData = new();
    public GameObject? rewardPopupPanel;
    public Label? rewardPopupText;
    public Button? claimButton;
    public Button? claim2xButton;
    /// <summary>Shown once every day of the ladder has been claimed (optional).</summary>
    public GameObject? allClaimedNote;

    public int pendingRewardAmount;
    public int pendingDayIndex;

    private DailyRewardClock? _clock;
    private long _shownSeconds = -1;

    private DailyRewardClock Clock => _clock ??= new DailyRewardClock(Engine);

    public static int GetRewardAmount(int dayIndex) => (uint)dayIndex < (uint)Ladder.Length ? Ladder[dayIndex] : 0;

    /// <summary>Whether a claim is allowed now (for the console).</summary>
    public bool available => dailyRewardAvailable;

    protected override void Awake()
    {
        instance = this;
        Clock.Settle();
        dailyRewardAvailable = Clock.IsAvailable;
    }

    protected override void Start()
    {
        var prefs = Engine.Prefs;
        if (!PrefKeys.DayNo.Exists(prefs)) PrefKeys.DayNo.Write(prefs, 0);
        rewardDayNo = PrefKeys.DayNo.Read(prefs);
        for (var i = 0; i < dayWiseData.claimButtons.Length; i++)
        {
            if (dayWiseData.claimButtons[i] is not { } button) continue;
            var day = i;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => ClaimReward(day));
        }
        Refresh();
        rewardPopupPanel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        rewardDayNo = PrefKeys.DayNo.Read(Engine.Prefs);
        Refresh();
        message?.GameObject.SetActive(!dailyRewardAvailable);
        alreadyClaimedPanel?.SetActive(!dailyRewardAvailable);
        _shownSeconds = -1;
    }

    protected override void OnDisable() => alreadyClaimedPanel?.SetActive(false);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (dailyRewardAvailable || message is null) return;
        if (!Clock.HasClaimTime) return;
        var remaining = Clock.Remaining;
        if (remaining > TimeSpan.Zero)
        {
            // A new text only when the second shown changes: the countdown allocates once a second, not every frame.
            var seconds = (long)Math.Min(remaining.TotalSeconds, DailyRewardClock.Wait.TotalSeconds - 1);
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            message.Text = CountdownPrefix + "\n" + DailyRewardClock.Format(remaining);
        }
        else if (_shownSeconds != 0 || message.Text != AvailableText)
        {
            _shownSeconds = 0;
            message.Text = AvailableText;
        }
    }

    /// <summary>Claim button <paramref name="buttonDayIndex"/> pressed: the next day, when a claim is due.</summary>
    public void ClaimReward(int buttonDayIndex)
    {
        if (!dailyRewardAvailable || buttonDayIndex != rewardDayNo || buttonDayIndex > MaxRewardDays - 1)
        {
            alreadyClaimedPanel?.SetActive(true);
            return;
        }
        pendingDayIndex = buttonDayIndex;
        pendingRewardAmount = GetRewardAmount(buttonDayIndex);
        if (rewardPopupPanel is null)
        {
            ConfirmClaim(false);
            return;
        }
        rewardPopupPanel.SetActive(true);
        if (rewardPopupText is not null)
            rewardPopupText.Text = string.Format(CultureInfo.InvariantCulture, PopupFormat, pendingRewardAmount, pendingRewardAmount * 2);
        if (claimButton is not null)
        {
            claimButton.OnClick.RemoveAllListeners();
            claimButton.OnClick.AddListener(() => ConfirmClaim(false));
        }
        if (claim2xButton is not null)
        {
            claim2xButton.OnClick.RemoveAllListeners();
            claim2xButton.OnClick.AddListener(watchVideoDoubleReward);
        }
    }

    public void ConfirmClaim(bool doubleReward)
    {
        // A reward that arrives after the claim was made another way (a slow ad) must not pay twice.
        if (!dailyRewardAvailable) return;
        rewardPopupPanel?.SetActive(false);
        dailyRewardAvailable = false;
        CoinManager.Of(this)?.AddCoins(doubleReward ? pendingRewardAmount * 2 : pendingRewardAmount);
        if ((uint)pendingDayIndex < (uint)dayWiseData.receivedIcons.Length) dayWiseData.receivedIcons[pendingDayIndex]?.SetActive(true);
        Clock.MarkClaimed();
        rewardDayNo = pendingDayIndex + 1;
        PrefKeys.DayNo.Write(Engine.Prefs, rewardDayNo);
        Engine.Prefs.Flush();
        alreadyClaimedPanel?.SetActive(true);
        message?.GameObject.SetActive(true);
        _shownSeconds = -1;
        Refresh();
        if (DailyRewardButtonTimer.instance is { IsDestroyed: false } timer && timer.Engine == Engine) timer.OnRewardClaimed();
    }

    /// <summary>The double claim: after a watched rewarded ad (at once and single without an ad manager).</summary>
    public void watchVideoDoubleReward()
    {
        if (Ads_Manager.instance is not { } ads)
        {
            ConfirmClaim(false);
            return;
        }
        ads.ShowRewardedVideo(() => ConfirmClaim(true));
    }

    /// <summary>Reads the clock and the ladder again, as if the panel had just been made.</summary>
    public void ForceRefresh()
    {
        Awake();
        OnEnable();
    }

    /// <summary>A test aid, reachable from the console only: the last claim becomes 25 hours old.</summary>
    public void SkipTimeForTesting()
    {
        Clock.SkipWait();
        ForceRefresh();
    }

    /// <summary>Closes the popup, then the notice; false when neither was open (for the way back).</summary>
    public bool CloseTopmost()
    {
        if (rewardPopupPanel is { ActiveSelf: true })
        {
            rewardPopupPanel.SetActive(false);
            return true;
        }
        return false;
    }

    private void Refresh()
    {
        allClaimedNote?.SetActive(rewardDayNo >= MaxRewardDays);
        var marks = dayWiseData.receivedIcons;
        for (var i = 0; i < marks.Length; i++) marks[i]?.SetActive(i < rewardDayNo);
        var buttons = dayWiseData.claimButtons;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } button) continue;
            var due = i == rewardDayNo && dailyRewardAvailable;
            button.Interactable = due;
            if (button.GetComponent<Pulse>() is { } pulse) pulse.Enabled = due;
        }
    }
}
