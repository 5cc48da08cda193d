/*
 * Plays the daily reward through the menu's own buttons and compares coins, DayNo and the stored
 * claim time with what the panel shows. Menu swaps in a ManualClock before the main menu loads, so
 * the 24-hour wait is decided by the test and not by the machine's time. A test that moves the
 * clock then calls Check_Daily_Reward.ForceRefresh, and only afterwards looks at the buttons.
 * DayNo counts the nights already claimed, so night DayNo + 1 is the next to be claimed, up to the
 * seventh.
 */
using HushHouse.Engine.App;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>The daily reward in the menu, with the game's clock standing still until a test moves it.</summary>
public class DailyRewardTests
{
    /// <summary>
    /// A fixed UTC moment, so expected times can be worked out from it by plain addition.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The order matters: the clock is replaced first, then "before" may write preferences, and
    /// only then does the menu load and read both. Preferences written after the load would miss
    /// the menu's first look at them. Ads need offline set to false.
    /// </summary>
    private static MenuPlayer Menu(ManualClock clock, bool offline = true, Action<TestGame>? before = null)
    {
        var p = new MenuPlayer(firstScene: SceneNames.Splash, offline: offline);
        p.Game.Engine.App.Clock = clock;
        before?.Invoke(p.Game);
        p.Run("scene MainMenu; frames 2");
        return p;
    }

    private static int Coins(MenuPlayer p) => PrefKeys.PlayerCoins.Read(p.Game.Engine.Prefs);

    [Fact]
    public void A_first_start_can_claim_night_one_at_once_and_then_counts_down_a_whole_day()
    {
        var clock = new ManualClock(Start);
        using var p = Menu(clock);
        var prefs = p.Game.Engine.Prefs;
        Assert.Equal(DailyRewardButtonTimer.ReadyText, p.Text("DailyRewardTimer"));
        Assert.True(DailyRewardTime.TryReadUtc(PrefKeys.MyDailyRewardTime.Read(prefs), out var stored));
        // On a first start the menu stores a time exactly one day back. The 24 hours are then
        // already over and night one needs no special case here.
        Assert.Equal(Start.AddDays(-1), stored);

        p.Run("click DailyRewardButton");
        Assert.True(p.Pressable("RewardDay1"));
        Assert.False(p.Pressable("RewardDay2"));
        p.Run("click RewardDay1");
        Assert.Equal("You can claim 10 coins or double to 20 coins!", p.Text("DailyRewardPopupText"));
        p.Run("click ClaimRewardButton; frames 2");

        Assert.Equal(10, Coins(p));
        Assert.Equal(1, PrefKeys.DayNo.Read(prefs));
        // The clock has not moved, so the claim must store Start itself. A full 24 hours are left,
        // which the countdown shows as 23:59:59 and not as 00:00:00.
        Assert.Equal(DailyRewardTime.WriteUtc(Start), PrefKeys.MyDailyRewardTime.Read(prefs));
        Assert.Equal(Check_Daily_Reward.CountdownPrefix + "\n23:59:59", p.Text("DailyRewardMessage"));
        Assert.Equal("23:59:59", p.Text("DailyRewardTimer"));
        Assert.False(p.Pressable("RewardDay2"));
        Assert.True(p.Game.Engine.Objects.FindByName("RewardDay1Received")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_double_claim_pays_twice_only_after_a_watched_rewarded_ad()
    {
        var clock = new ManualClock(Start);
        using var p = Menu(clock, offline: false);
        // The first wait lets the test networks fill their ads. "ads close" without "ads watch"
        // before it is the ad broken off early, which must not pay.
        p.Run("wait 1.5; click DailyRewardButton; click RewardDay1; click ClaimDoubleButton; frames 2; ads close; frames 2");
        p.CloseAnyAd();
        Assert.Equal(0, Coins(p));                                   // closed early: nothing, the popup stays
        Assert.Equal(0, PrefKeys.DayNo.Read(p.Game.Engine.Prefs));
        // Clicks the double button again without choosing the night first, which works only
        // because the popup is still open. This time the ad is watched to its end, and night one
        // pays 2 x 10 = 20 coins.
        p.Run("wait 1.5; click ClaimDoubleButton; frames 2; ads watch; ads close; frames 2");
        p.CloseAnyAd();
        Assert.Equal(20, Coins(p));
        Assert.Equal(1, PrefKeys.DayNo.Read(p.Game.Engine.Prefs));
    }

    [Theory]
    [InlineData(86399, false)]   // 23:59:59 after the last claim
    [InlineData(86400, true)]    // exactly 24:00:00
    public void The_next_claim_comes_24_hours_after_the_last_and_not_a_second_earlier(int secondsLater, bool allowed)
    {
        var clock = new ManualClock(Start);
        using var p = Menu(clock);
        p.Run("click DailyRewardButton; click RewardDay1; click ClaimRewardButton; frames 2");
        clock.Advance(TimeSpan.FromSeconds(secondsLater));
        // The clock jumps in one step, so the panel is told to look again at once and the test
        // does not depend on when it would next do so by itself.
        p.Run("call Check_Daily_Reward.ForceRefresh; frames 2");
        Assert.Equal(allowed, p.Pressable("RewardDay2"));
        Assert.Equal(allowed, Check_Daily_Reward.dailyRewardAvailable);
    }

    [Fact]
    public void Night_seven_is_worth_a_hundred_and_after_it_nothing_can_be_claimed()
    {
        var clock = new ManualClock(Start);
        // Six nights claimed and a last claim 25 hours old make night seven the one that is ready,
        // without playing through the week.
        using var p = Menu(clock, before: g =>
        {
            PrefKeys.DayNo.Write(g.Engine.Prefs, 6);
            PrefKeys.MyDailyRewardTime.Write(g.Engine.Prefs, DailyRewardTime.WriteUtc(Start.AddHours(-25)));
        });
        p.Run("click DailyRewardButton; click RewardDay7");
        Assert.Equal("You can claim 100 coins or double to 200 coins!", p.Text("DailyRewardPopupText"));
        p.Run("click ClaimRewardButton; frames 2");
        Assert.Equal(100, Coins(p));
        Assert.Equal(7, PrefKeys.DayNo.Read(p.Game.Engine.Prefs));

        // Two days are more than the 24-hour wait, so a locked button here can only come from the
        // week being used up.
        clock.Advance(TimeSpan.FromDays(2));
        p.Run("call Check_Daily_Reward.ForceRefresh; frames 2");
        for (var night = 1; night <= 7; night++) Assert.False(p.Pressable("RewardDay" + night));
        Assert.Equal(0, Check_Daily_Reward.GetRewardAmount(7));
        // Calls the claim directly, past the locked button: the method itself must refuse a claim
        // after night seven, and the balance stays at 100.
        p.Run("call Check_Daily_Reward.ClaimReward 7; frames 1");
        Assert.Equal(100, Coins(p));
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("FUTURE")]
    public void A_stored_time_that_cannot_be_used_is_logged_and_the_reward_is_available_now(string stored)
    {
        var clock = new ManualClock(Start);
        // Attribute arguments must be constants, so "FUTURE" stands for a time worked out here:
        // three days ahead of the game's clock. It is well formed but cannot be a past claim,
        // while the other case does not parse at all.
        var text = stored == "FUTURE" ? DailyRewardTime.WriteUtc(Start.AddDays(3)) : stored;
        using var p = Menu(clock, before: g => PrefKeys.MyDailyRewardTime.Write(g.Engine.Prefs, text));
        Assert.True(p.Logged("The time of the last daily reward"));
        Assert.Equal(DailyRewardButtonTimer.ReadyText, p.Text("DailyRewardTimer"));
        p.Run("click DailyRewardButton; click RewardDay1; click ClaimRewardButton; frames 2");
        Assert.Equal(10, Coins(p));

        // Once mended it is an ordinary claim: the next waits its day.
        clock.Advance(TimeSpan.FromHours(1));
        p.Run("call Check_Daily_Reward.ForceRefresh; frames 2");
        Assert.False(p.Pressable("RewardDay2"));
    }

    [Fact]
    public void Escape_closes_the_popup_then_the_panel_then_asks_about_quitting()
    {
        using var p = Menu(new ManualClock(Start));
        // One press closes one layer: the popup goes and the panel under it stays.
        p.Run("click DailyRewardButton; click RewardDay1; press Cancel; frames 2");
        Assert.False(p.PanelShown(HushHouse.Game.Scenes.Menu.RewardPanels.PopupName));
        Assert.True(p.PanelShown(HushHouse.Game.Scenes.Menu.RewardPanels.PanelName));
        p.Run("press Cancel; frames 2");
        Assert.False(p.PanelShown(HushHouse.Game.Scenes.Menu.RewardPanels.PanelName));
        // The second press is used up by closing the panel, so it must not open the exit dialog as
        // well. Neither press claims anything, which the coin balance confirms.
        Assert.False(p.PanelShown("ExitPanel"));
        Assert.Equal(0, Coins(p));
    }

    [Fact]
    public void The_skip_for_testing_is_a_console_call_and_no_control_of_the_panel()
    {
        var clock = new ManualClock(Start);
        using var p = Menu(clock);
        // The clock stands still after the claim, so night two can open only through the skip
        // call.
        p.Run("click DailyRewardButton; click RewardDay1; click ClaimRewardButton; frames 2; call Check_Daily_Reward.SkipTimeForTesting; frames 2");
        Assert.True(p.Pressable("RewardDay2"));
        var buttons = new List<HushHouse.Engine.Ui.Button>();
        // Inactive objects are searched too, so a skip button that is merely hidden would also be
        // found.
        p.Game.Engine.Objects.FindAll(buttons, includeInactive: true);
        Assert.DoesNotContain(buttons, b => b.Name.Contains("Skip", StringComparison.OrdinalIgnoreCase));
    }
}
