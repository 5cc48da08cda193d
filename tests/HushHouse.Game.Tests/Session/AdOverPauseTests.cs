using HushHouse.Engine.App;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Ads;

namespace HushHouse.Game.Tests.Session;

/// <summary>A full-screen ad over the paused level: the game under it gets none of the player's input, and the pause outlasts it.</summary>
public class AdOverPauseTests
{
    private const string PausedWithInterstitial = "wait 1; scene GamePlay; frames 2; call LevelLock.StartMission; wait 3.5; press Pause; wait 1.2";

    private static string[] Holders(AdGame g) => g.Dump().GetProperty("timeHolders").EnumerateArray().Select(h => h.GetString()!).ToArray();

    [Fact]
    public void The_pause_key_closes_the_ad_on_screen_and_never_resumes_the_game_under_it()
    {
        using var g = new AdGame();
        g.Run(PausedWithInterstitial);
        Assert.StartsWith("Mediation network", AdGame.Text(g.Dump(), "TestAdNetwork"));

        // The first press closes the interstitial; the app-open ad that follows it comes up over the pause.
        g.Run("press Pause; frames 2");
        var afterFirst = g.Dump();
        Assert.True(AdGame.HasPanel(afterFirst, "PausePanel"));
        Assert.Equal("Ad network · AppOpen", AdGame.Text(afterFirst, "TestAdNetwork"));
        Assert.Contains(TimeHolders.Pause.Name, Holders(g));

        g.Run("hold Cancel 0.5; frames 2");
        var closed = g.Dump();
        Assert.False(AdGame.HasPanel(closed, "TestAdPanel"));
        Assert.True(AdGame.HasPanel(closed, "PausePanel"));
        Assert.Equal([TimeHolders.Pause.Name], Holders(g));
        Assert.Equal(0, closed.GetProperty("timeScale").GetDouble());

        // The gamepad's back button closed it the same way; a key held while the ad closed is not a new press; the next one resumes.
        g.Run("press Pause; frames 2");
        Assert.False(AdGame.HasPanel(g.Dump(), "PausePanel"));
        Assert.Equal(1, g.Dump().GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void Coming_back_to_the_window_during_a_pause_leaves_time_still_and_the_pause_panel_up_with_or_without_an_ad()
    {
        using var g = new AdGame();
        var clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        g.Engine.App.Clock = clock;
        g.Run($"{PausedWithInterstitial}; ads close; frames 2; ads close; wait 1");

        // Back from the ads: the return shows nothing, then a later one shows an app-open ad over the pause.
        g.Run("focus off; focus on; frames 2");
        Assert.False(g.Services.Screen.IsShowing);
        Assert.Equal([TimeHolders.Pause.Name], Holders(g));
        clock.Advance(TimeSpan.FromMinutes(1));
        g.Run("focus off; focus on; frames 2");
        Assert.True(g.Services.Screen.IsShowing);

        g.Run("ads close; frames 2");
        var after = g.Dump();
        Assert.Equal(0, after.GetProperty("timeScale").GetDouble());
        Assert.True(AdGame.HasPanel(after, "PausePanel"));
        Assert.Equal([TimeHolders.Pause.Name], Holders(g));
    }
}
