/*
 * Exercises the timed ad break that AdsHelper.RunWithPanelDelay runs: a panel goes up, an action
 * runs part-way through, and the panel comes down. Every test builds its own AdGame, advances it
 * with script commands and counts runs of the action in a local variable. The script has to run
 * first, because the static instances are read after start-up.
 */
using HushHouse.Game.Ads;

namespace HushHouse.Game.Tests.Ads;

public class AdBreakTests
{
    [Fact]
    public void A_game_time_ad_break_stands_still_while_the_game_is_paused()
    {
        using var g = new AdGame();
        g.Run("wait 1.5; timescale 0");
        var runs = 0;
        AdsHelper.instance!.RunWithPanelDelay(() => runs++, useUnscaledTime: false);
        g.Run("wait 3");
        Assert.Equal(0, runs);
        Assert.True(AdGame.HasPanel(g.Dump(), AdLayer.AdBreakPanelName));
        // The break's clock moves again from here: the action falls within 1.1 s of game time and
        // the panel is gone by 2.1 s, so the 3 s spent paused counted for nothing.
        g.Run("timescale 1; wait 1.1");
        Assert.Equal(1, runs);
        g.Run("wait 1");
        Assert.Equal(1, runs);
        Assert.False(AdGame.HasPanel(g.Dump(), AdLayer.AdBreakPanelName));
    }

    [Fact]
    public void A_zero_length_ad_break_shows_and_hides_its_panel_at_once_without_its_action()
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        var runs = 0;
        AdsHelper.instance!.loadingDuration = 0f;
        AdsHelper.instance.RunWithPanelDelay(() => runs++, useUnscaledTime: true);
        // No frame runs between the call and this check, so the panel has to close inside the call
        // itself.
        Assert.False(Ads_Manager.instance!.panelDelay!.ActiveSelf);
        g.Run("wait 1");
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Without_an_ad_manager_an_ad_break_ends_at_once_and_its_action_never_runs()
    {
        using var g = new AdGame();
        g.Run("frames 1");
        // Destroying the object also clears the static instance. The one counter then covers both
        // the break's action and the reward callback.
        g.Engine.Objects.DestroyImmediate(Ads_Manager.instance!.GameObject);
        Assert.Null(Ads_Manager.instance);
        var runs = 0;
        AdsHelper.instance!.RunWithPanelDelay(() => runs++, useUnscaledTime: true);
        AdCalls.ShowInterstitial();
        AdCalls.ShowRewarded(() => runs++);
        g.Run("wait 3");
        Assert.Equal(0, runs);
    }
}
