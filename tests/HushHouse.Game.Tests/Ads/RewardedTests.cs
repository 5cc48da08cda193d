/*
 * Plays rewarded ads in a scripted AdGame and checks when the reward callback runs and what gets
 * logged. The tests that show an ad first run the game for 1.5 seconds, pass a callback to
 * AdCalls.ShowRewarded, then step the ad along with console commands and read the outcome. Results
 * come from the callback's counter, the recorded events and log lines, and the static state of
 * Ads_Manager. The period rule for app open ads is also tested on its own, as a plain function
 * that needs no game.
 */
using HushHouse.Game.Ads;

namespace HushHouse.Game.Tests.Ads;

public class RewardedTests
{
    /// <summary>
    /// The end is reached either by the watch command or by letting 5.1 seconds pass.
    /// </summary>
    [Theory]
    [InlineData("ads watch")]
    [InlineData("wait 5.1")]
    public void A_rewarded_ad_watched_to_the_end_runs_its_reward_once(string watching)
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        var rewards = 0;
        AdCalls.ShowRewarded(() => rewards++);
        g.Run($"frames 2; {watching}; frames 2");
        // The reward is counted while the ad is still open and again after closing, so a close
        // that granted a second time would give 2.
        Assert.Equal(1, rewards);
        Assert.Single(g.EventsNamed("rewarded_video_completed_dw"));
        g.Run("ads close; frames 2");
        Assert.Equal(1, rewards);
        Assert.Single(g.EventsNamed("rewarded_video_shown_dw"));
        Assert.Equal(2, Ads_Manager.instance!.currentOccurrance);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing()
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        var rewards = 0;
        AdCalls.ShowRewarded(() => rewards++);
        // Two seconds is short of the 5.1 that counts as watched to the end; the six seconds after
        // the click leave time for a late reward to show up.
        g.Run("wait 2; click TestAdCloseButton; wait 6");
        Assert.Equal(0, rewards);
        Assert.Empty(g.EventsNamed("rewarded_video_completed_dw"));
        Assert.Single(g.EventsNamed("rewarded_video_shown_dw"));
    }

    [Fact]
    public void Two_rewarded_ads_in_a_row_each_grant_only_their_own_reward()
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        int first = 0, second = 0;
        AdCalls.ShowRewarded(() => first++);
        g.Run("frames 2; ads watch; frames 2; ads close; frames 2; ads close; wait 1");
        AdCalls.ShowRewarded(() => second++);
        g.Run("frames 2; ads watch; frames 2; ads close; frames 2");
        // Both counters are read only after the second ad, so a first callback that was kept and
        // run again would give (2, 1).
        Assert.Equal((1, 1), (first, second));
    }

    /// <summary>A reward belongs to the ad it was handed with: a later ad shown without one grants nothing.</summary>
    [Theory]
    [InlineData("frames 2; ads watch; frames 2; ads close; frames 2", 1)]
    [InlineData("wait 2; click TestAdCloseButton; wait 1", 0)]
    public void A_reward_is_let_go_once_its_ad_has_granted_it_or_closed_without_it(string firstAd, int expected)
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        var rewards = 0;
        AdCalls.ShowRewarded(() => rewards++);
        g.Run(firstAd + "; wait 1");
        Assert.Null(Ads_Manager.NotifyReward);
        // Shown directly, with no callback handed over. A reward left over from the first ad would
        // raise the count to 2 in the watched case and to 1 in the closed one.
        Assert.True(Ads_Manager.instance!.ShowRewardedVideo());
        g.Run("frames 2; ads watch; frames 2; ads close; frames 2");
        Assert.Equal(expected, rewards);
    }

    [Fact]
    public void Without_a_ready_rewarded_ad_nothing_shows_a_load_is_asked_for_and_the_reward_never_runs()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0 } }""");
        g.Run("wait 1.5");
        var rewards = 0;
        // Remembers where the log stands, so lines written during start-up are not taken for
        // answers to the call.
        var from = g.Lines.Count;
        AdCalls.ShowRewarded(() => rewards++);
        Assert.Equal(["Reward AppLovin Show Call", "Reward AppLovin Not Loaded", "Load Reward AppLovin"], g.Lines.Skip(from).Select(l => l.Text).Take(3));
        // Ads can be filled from here on and ten seconds pass, yet the earlier request must
        // neither open a panel late nor pay out.
        g.Run("ads fill mediation 1; wait 10");
        Assert.Equal(0, rewards);
        Assert.False(AdGame.HasPanel(g.Dump(), "TestAdPanel"));
    }

    [Fact]
    public void A_rewarded_load_that_fails_in_the_background_leaves_a_paused_game_paused()
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        AdCalls.ShowRewarded(() => { });
        g.Run("frames 2; ads fail mediation 1; ads close; frames 2");
        // The pause is taken before the second in which the failed load is expected, so a failure
        // handler that restarted time or sound would be caught below.
        g.Engine.TimeArbiter.Hold(HushHouse.Game.Core.TimeHolders.Pause);
        g.Engine.Audio.Paused = true;
        g.Run("wait 1");
        Assert.Single(g.Logged("Rewarded ad failed to load with error code: ForcedFailure"));
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.True(g.Engine.Audio.Paused);
    }

    /// <summary>
    /// With a period of 2, occurrence 3 gives no ad and 4 does. Zero cannot be used as a divisor,
    /// and a bare remainder test would accept -3, since 3 % -3 is 0; both must be refused first.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 3, true)]
    [InlineData(true, 2, 3, false)]
    [InlineData(true, 2, 4, true)]
    [InlineData(false, 1, 3, false)]
    [InlineData(true, 0, 3, false)]
    [InlineData(true, -3, 3, false)]
    public void An_app_open_ad_follows_every_nth_closed_rewarded_ad_and_never_for_n_of_zero_or_less(bool needed, long every, long occurrence, bool expected) =>
        Assert.Equal(expected, Ads_Manager.ShouldShowAppOpenAfterRewarded(needed, every, occurrence));

    [Fact]
    public void Closing_a_rewarded_ad_with_an_app_open_period_of_zero_shows_no_app_open_and_still_counts()
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        TVK_AdIDs.AppOpenAfterRewardedOccurance = 0;
        AdCalls.ShowRewarded(() => { });
        g.Run("frames 2; ads close; frames 2");
        Assert.Empty(g.Logged("ZX >> Admob: AppOpen Ad:ShowCall"));
        Assert.Equal(2, Ads_Manager.instance!.currentOccurrance);

        // A period of 1 divides any count, so the very next close has to show the app open ad.
        TVK_AdIDs.AppOpenAfterRewardedOccurance = 1;
        g.Run("wait 1");
        AdCalls.ShowRewarded(() => { });
        g.Run("frames 2; ads close; frames 2");
        Assert.Single(g.Logged("ZX >> Admob: AppOpen Ad:ShowCall"));
    }
}
