/*
 * Follows interstitials from request to close across both networks: the pause ad break, the
 * app-open ad that comes after it, the retry waits and the fallback when mediation has nothing
 * loaded. Tests set fill rates through the ads-testing settings or script commands, then check the
 * dumped screen and the times and order of the log lines. Since a close or a show triggers the
 * next load, the order of commands within a script matters.
 */
using HushHouse.Game.Ads;

namespace HushHouse.Game.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void Pausing_shows_the_ad_break_then_a_test_interstitial_half_way_and_closing_it_leaves_time_held_by_the_pause_panel()
    {
        using var g = new AdGame();
        g.Run($"scene {AdGame.RoomScene}; wait 1.5; call PauseStandIn.Pause; wait 0.5");
        var early = g.Dump();
        Assert.True(AdGame.HasPanel(early, AdLayer.AdBreakPanelName));
        Assert.Null(AdGame.Text(early, "TestAdTitle"));
        // Game time is already stopped, so the break has to run on unscaled time for the ad to
        // appear below.
        Assert.Equal(0, early.GetProperty("timeScale").GetDouble());

        // At 1.1 s into the break the action has run, so the ad and the break's panel are up
        // together, with the pause panel still there.
        g.Run("wait 0.6");
        var mid = g.Dump();
        Assert.Equal("TEST AD", AdGame.Text(mid, "TestAdTitle"));
        Assert.StartsWith("Mediation network", AdGame.Text(mid, "TestAdNetwork"));
        Assert.True(AdGame.HasPanel(mid, AdLayer.AdBreakPanelName));
        Assert.True(AdGame.HasPanel(mid, "PausePanel"));

        // At 2.1 s the break has ended and removed its panel, while the ad stays until it is
        // closed.
        g.Run("wait 1");
        var late = g.Dump();
        Assert.False(AdGame.HasPanel(late, AdLayer.AdBreakPanelName));
        Assert.True(AdGame.HasPanel(late, "TestAdPanel"));
        Assert.Equal(0, late.GetProperty("timeScale").GetDouble());
        Assert.True(g.Engine.Audio.Paused);

        // The app-open ad that follows the interstitial holds game time of its own while it is up.
        g.Run("ads close; frames 2");
        var appOpen = g.Dump();
        Assert.StartsWith("Ad network · AppOpen", AdGame.Text(appOpen, "TestAdNetwork"));
        Assert.Contains("network app-open ad", appOpen.GetProperty("timeHolders").EnumerateArray().Select(h => h.GetString()));

        g.Run("ads close; frames 2");
        var closed = g.Dump();
        Assert.False(AdGame.HasPanel(closed, "TestAdPanel"));
        Assert.True(AdGame.HasPanel(closed, "PausePanel"));
        // The app-open ad has released its own hold on time, but the hold taken by the pause
        // remains, so the scale stays 0 although sound is back.
        Assert.Equal(0, closed.GetProperty("timeScale").GetDouble());
        Assert.False(g.Engine.Audio.Paused);
        Assert.Single(g.EventsNamed("interstitial_shown_max_dw"));
    }

    [Fact]
    public void Failed_mediation_loads_back_off_to_a_minute_and_a_success_resets_the_wait()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0, "latencySeconds": 0 } }""");
        g.Run("wait 200");
        var loads = g.Lines.Where(l => l.Text == "Load Inters AppLovin").Select(l => l.Time).ToList();
        Assert.True(loads.Count >= 8);
        // Zipping the list with itself shifted by one gives the waits between neighbouring loads.
        // They double from 2 s and stop at 64 s. The seven add up to 190 s, which is why the test
        // runs for 200 s.
        var gaps = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a)).Take(7).ToList();
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 64], gaps);
        Assert.True(Ads_Manager.instance!.interstitialRetryAttempt >= 7);

        // The longest wait is 64 s, so 65 s is sure to include the next attempt, which now
        // succeeds.
        g.Run("ads fill mediation 1; wait 65");
        Assert.Equal(0, Ads_Manager.instance!.interstitialRetryAttempt);
        Assert.NotEmpty(g.Logged("Interstitial loaded"));

        // Spend the loaded ad; the next load fails and is retried after 2 seconds again.
        g.Run("ads fill mediation 0; call Ads_Manager.ShowInterstitial; frames 2; ads close; frames 2; ads close; wait 3");
        var after = g.Lines.Where(l => l.Text == "Load Inters AppLovin").Select(l => l.Time).TakeLast(2).ToList();
        // The 3 s wait has room for the first retry at 2 s but not for the following one 4 s
        // later, so the last two loads are the failed one and its first retry.
        Assert.Equal(2.0, Math.Round(after[1] - after[0]));
    }

    [Theory]
    [InlineData("ShowInterstitial", "Load Inters AppLovin")]
    [InlineData("ShowRewardedVideo", "Load Reward AppLovin")]
    public void Ten_shows_without_fill_leave_one_retry_chain_not_one_per_show(string show, string loadLine)
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0, "latencySeconds": 0 }, "network": { "fillRate": 0 } }""");
        g.Run("wait 1.5");
        for (var i = 0; i < 10; i++) g.Run($"call Ads_Manager.{show}; wait 1");
        var shown = g.Engine.Time.TimeAsDouble;
        g.Run("wait 130");

        // Each show asked for a load at once; after them only the one chain goes on, its waits doubling to a minute.
        var retries = g.Lines.Where(l => l.Text == loadLine && l.Time > shown).Select(l => l.Time).ToList();
        // With waits of 64 s, one chain fits about two retries into 130 s. A separate chain per
        // show would give around ten times as many.
        Assert.InRange(retries.Count, 1, 3);
        var waits = retries.Zip(retries.Skip(1), (a, b) => Math.Round(b - a, 1)).ToList();
        // The ten failed shows have already pushed the attempt count to its cap, so no shorter
        // wait can turn up here.
        Assert.All(waits, w => Assert.Equal(64, w));
        Assert.True(g.Lines.Count(l => l.Text == loadLine && l.Time <= shown) >= 10, "every show asked for a load");
    }

    [Fact]
    public void With_nothing_loaded_nothing_shows_and_both_networks_are_asked_again()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0 }, "network": { "fillRate": 0 } }""");
        g.Run("wait 1.5");
        var from = g.Lines.Count;
        g.Run("call Ads_Manager.ShowInterstitial; frames 2");
        var said = g.Lines.Skip(from).Select(l => l.Text).ToList();
        // The ad network is asked for a new ad before mediation reports that it has none and
        // starts its own load.
        Assert.Equal(["Inters AppLovin Show Call", "ZX >> Admob: inter ad :LoadRequest", "Inters AppLovin Not Loaded", "Load Inters AppLovin"], said.Take(4));
        Assert.False(AdGame.HasPanel(g.Dump(), "TestAdPanel"));
    }

    [Fact]
    public void With_only_the_ad_network_loaded_its_interstitial_shows_and_the_mediation_one_is_still_requested()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0 } }""");
        g.Run("wait 1.5");
        var from = g.Lines.Count;
        g.Run("call Ads_Manager.ShowInterstitial; frames 2");
        var said = g.Lines.Skip(from).Select(l => l.Text).ToList();
        var show = said.IndexOf("ZX >> Admob:iad:WillDisplay");
        Assert.True(show > 0);
        // The ad network's ad goes up first; the mediation request follows, so mediation gets
        // another chance for the next show.
        Assert.True(said.IndexOf("Inters AppLovin Not Loaded") > show);
        Assert.True(said.IndexOf("Load Inters AppLovin") > show);
        var dump = g.Dump();
        Assert.StartsWith("Ad network", AdGame.Text(dump, "TestAdNetwork"));
        Assert.Single(g.EventsNamed("interstitial_shown_admob_dw"));

        // Closing it asks for a new one, which first removes the spent ad.
        g.Run("timescale 0; ads close; frames 2");
        Assert.Single(g.Logged("ZX >> Admob: Interstitial Ad closed."));
        Assert.Single(g.Logged("ZX >> Admob:Interstitial Ad Destroyed."));
        // Time was stopped by script before the close, so this shows that closing the ad does not
        // set the scale back to 1.
        Assert.Equal(0, g.Dump().GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void With_interstitials_switched_off_an_ad_break_shows_its_panel_and_medium_rectangle_but_no_ad()
    {
        using var g = new AdGame();
        g.Run("wait 2");
        // Switched off after the 2 s wait, when the fetched values are already stored and will not
        // overwrite it.
        TVK_AdIDs.IfUseInetstitial = false;
        AdCalls.GameAdBreak();
        g.Run("wait 1.2");
        var dump = g.Dump();
        Assert.True(AdGame.HasPanel(dump, AdLayer.AdBreakPanelName));
        // The medium rectangle is tied to the break: it shows with the panel and is hidden again
        // when the panel goes.
        Assert.True(g.Services.Mediation.MRec.IsShowing(Ads_Manager.instance!.LovinMRec));
        Assert.False(AdGame.HasPanel(dump, "TestAdPanel"));
        g.Run("wait 1");
        Assert.False(AdGame.HasPanel(g.Dump(), AdLayer.AdBreakPanelName));
        Assert.False(g.Services.Mediation.MRec.IsShowing(Ads_Manager.instance!.LovinMRec));
    }
}
