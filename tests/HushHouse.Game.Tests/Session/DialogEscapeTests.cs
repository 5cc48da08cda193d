/*
 * Runs the game by script to a paused level or an end panel, sends the Pause key and compares the
 * panels on screen before and after. A dump describes the moment it was taken, so a new one
 * follows every step that changes the screen. The scripts must close the ads first, because a
 * Pause press with an ad up goes to the ad and not to the panel below.
 */
using HushHouse.Game.Tests.Ads;

namespace HushHouse.Game.Tests.Session;

/// <summary>Esc over a dialog on the pause panel is that dialog's way back: the game stays paused under it; over an end panel it does nothing.</summary>
public class DialogEscapeTests
{
    /// <summary>
    /// Closes two ads because an app-open ad follows the pause's interstitial; the waits let each
    /// one come up before its close is sent.
    /// </summary>
    private const string Paused =
        "wait 1; scene GamePlay; frames 2; call LevelLock.StartMission; wait 3.5; press Pause; wait 1.2; ads close; frames 2; ads close; frames 2; wait 1";

    /// <summary>
    /// The skip dialog needs a watched rewarded ad and two closes before it stands clear.
    /// </summary>
    [Theory]
    [InlineData("click SettingsButton", "SettingsPanel")]
    [InlineData("click SkipLevelButton; frames 2; ads watch; frames 2; ads close; frames 2; ads close", "SkipPanel")]
    public void Escape_closes_the_dialog_and_leaves_the_pause_panel_up(string open, string dialog)
    {
        using var g = new AdGame();
        g.Run($"{Paused}; {open}; frames 2");
        var shown = g.Dump();
        Assert.True(AdGame.HasPanel(shown, dialog));
        Assert.Null(AdGame.Text(shown, "PausePanelTitle")); // the taller pause card does not show around the dialog

        g.Run("press Pause; frames 2");
        var back = g.Dump();
        Assert.False(AdGame.HasPanel(back, dialog), $"{dialog} closes");
        Assert.True(AdGame.HasPanel(back, "PausePanel"), "the pause panel stays");
        Assert.Equal("PAUSED", AdGame.Text(back, "PausePanelTitle"));
        Assert.Equal(0, back.GetProperty("timeScale").GetDouble());

        // The same key now resumes, which shows that the first press was spent on the dialog
        // alone.
        g.Run("press Pause; frames 2");
        var resumed = g.Dump();
        Assert.False(AdGame.HasPanel(resumed, "PausePanel"));
        Assert.Equal(1, resumed.GetProperty("timeScale").GetDouble());
    }

    [Theory]
    [InlineData("GameOver", "GameOverPanel")]
    [InlineData("GameWin", "GameWinPanel")]
    public void Escape_over_an_end_panel_does_not_pause_under_it(string end, string panel)
    {
        using var g = new AdGame();
        g.Run($"wait 1; scene GamePlay; frames 2; call LevelLock.StartMission; wait 3.5; call GameControll.{end}; wait 1.2; ads close; frames 2; ads close; frames 2; wait 1");
        Assert.True(AdGame.HasPanel(g.Dump(), panel));

        // The wait leaves time for a wrongly opened pause panel to appear before the dump.
        g.Run("press Pause; wait 2.5");
        var after = g.Dump();
        Assert.True(AdGame.HasPanel(after, panel));
        Assert.False(AdGame.HasPanel(after, "PausePanel"), "no pause panel, and no SAVE & QUIT, under the end panel");
    }
}
