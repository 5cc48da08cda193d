/*
 * Plays five routes through full-screen ads and checks what still holds the game's time once the
 * last ad has gone. One theory runs them all: it plays the script, confirms that time is held by
 * the expected holder alone, waits to see that nothing moves, then uses the panel's own control
 * and checks that time runs. Scripts are built from shared pieces, so a change to one piece alters
 * several cases.
 */
using System.Numerics;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Ads;

namespace HushHouse.Game.Tests.Session;

/// <summary>
/// A full-screen ad gives back the game time it found: one that closes over the pause panel or the mission
/// briefing leaves the game standing still until the panel's own control ends it.
/// </summary>
public class GameTimeTests
{
    private const string Playing = "wait 1; scene GamePlay; frames 2; call LevelLock.StartMission; wait 3.5";
    // An app-open ad follows every interstitial and rewarded ad with the default policy: it is closed too.
    private const string PauseInterstitial = "press Pause; wait 1.2; ads close; frames 2; ads close; frames 2";

    /// <summary>
    /// Each row gives label, script, panel, holder and ending control, in the order of the test's
    /// parameters. In the skip case the dialog is still open over the pause panel, so its No button
    /// comes before Pause, which would otherwise just close the dialog.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        { "the pause's interstitial", $"{Playing}; {PauseInterstitial}", "PausePanel", TimeHolders.Pause.Name, "press Pause" },
        {
            "the ad network's interstitial over the pause",
            $"ads fill mediation 0; {Playing}; {PauseInterstitial}", "PausePanel", TimeHolders.Pause.Name, "press Pause"
        },
        {
            "a rewarded ad from the pause panel",
            $"{Playing}; {PauseInterstitial}; wait 1; click SkipLevelButton; frames 2; ads watch; frames 2; ads close; frames 2; ads close; frames 2",
            "PausePanel", TimeHolders.Pause.Name, "click SkipNoButton; frames 2; press Pause"
        },
        {
            "an interstitial over the briefing, paused and resumed",
            $"wait 1; scene GamePlay; frames 2; {PauseInterstitial}; press Pause; frames 2",
            "MissionPanel", TimeHolders.Briefing.Name, "click StartButton"
        },
        {
            "a rewarded hint over the briefing",
            "wait 1; scene GamePlay; frames 2; call LevelLock.OnClickHintButton; frames 2; ads watch; frames 2; ads close; frames 2; ads close; frames 2",
            "MissionPanel", TimeHolders.Briefing.Name, "click StartButton"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_ad_that_closes_leaves_the_game_held_until_the_panel_s_own_control_ends_it(
        string label, string script, string panel, string holder, string endingControl)
    {
        using var g = new AdGame();
        g.Run(script);
        // Guards against an empty pass: without an ad having closed, the held time below would
        // prove nothing.
        Assert.Contains("ad closed", string.Join('\n', g.Lines.Select(l => l.Text)), StringComparison.Ordinal);

        var held = g.Dump();
        Assert.Equal(0, held.GetProperty("timeScale").GetDouble());
        Assert.True(AdGame.HasPanel(held, panel), $"{label}: {panel} is still up");
        Assert.Equal([holder], held.GetProperty("timeHolders").EnumerateArray().Select(h => h.GetString()));

        // The script's wait goes on while the time scale is 0, so five seconds pass here and
        // positions and game time must still match exactly.
        var (player, resident, time) = Snapshot(g);
        g.Run("wait 5");
        Assert.Equal((player, resident, time), Snapshot(g));

        g.Run($"{endingControl}; frames 2");
        Assert.Equal(1, g.Dump().GetProperty("timeScale").GetDouble());
        g.Run("wait 1");
        // One second at time scale 1 should add about 1 to the game time; 0.9 leaves room for
        // frame steps.
        Assert.True(g.Engine.Time.TimeAsDouble > time + 0.9, $"{label}: game time runs again");
    }

    private static (Vector3 Player, Vector3 Resident, double Time) Snapshot(AdGame g) =>
        (g.Engine.Objects.FindByName("Player", includeInactive: true)!.Transform.Position,
         g.Engine.Objects.FindByName("Enemy", includeInactive: true)!.Transform.Position,
         g.Engine.Time.TimeAsDouble);
}
