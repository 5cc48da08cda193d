/*
 * Takes level 3 to its complete menu and follows each button out of it, reading the scene, the
 * stored level and the mission panel after the click. Completed does the shared part; its offline
 * switch matters because the analytics events are checked with the network reachable. The last
 * test wins a first level with nothing stored, where the level played and the number in the events
 * differ.
 */
using HushHouse.Game.Core;

namespace HushHouse.Game.Tests.Level;

/// <summary>The level-complete menu's three ways on.</summary>
public class LevelFlowTests
{
    /// <summary>Level 3 complete: the menu after the world's screen call and its ad break.</summary>
    private static LevelPlayer Completed(bool offline = true)
    {
        // Online runs set both ad fills to 0, so the menu's buttons can be clicked without an ad
        // to close first.
        var p = LevelPlayer.Open(3, offline, offline ? "" : "ads fill mediation 0; ads fill network 0; ");
        p.StartMission();
        p.Run("call Inventory.LevelUpScreen; wait 2.5");
        Assert.True(LevelPlayer.Panel(p.Dump(), "LevelUpMenu"));
        return p;
    }

    [Theory]
    [InlineData("LevelUpNextButton", 4, "TAKE THE SCREWDRIVER & LOOK OUT FOR THE KEY")]
    [InlineData("LevelUpRestartButton", 3, "SEARCH FOR SCREW DRIVER TO PROGRESS")]
    public void Next_goes_on_to_the_following_evening_and_restart_plays_the_same_one_again(string button, int level, string mission)
    {
        using var p = Completed();
        p.Run($"click {button}; frames 3");
        var dump = p.Dump();
        Assert.Equal(SceneNames.GamePlay, dump.GetProperty("scene").GetString());
        // Next moves the stored level from 3 to 4, while restart leaves it at 3; the mission shown
        // has to agree with that value.
        Assert.Equal(level, PrefKeys.Level.Read(p.Game.Engine.Prefs));
        Assert.True(LevelPlayer.Panel(dump, "MissionPanel"));
        Assert.Equal(mission, LevelPlayer.Text(dump, "MissionStatement"));
        Assert.False(LevelPlayer.Panel(dump, "LevelUpMenu"));
    }

    [Fact]
    public void Next_records_the_level_left_while_the_network_is_reachable()
    {
        using var p = Completed(offline: false);
        p.Run("click LevelUpNextButton; frames 3");
        // The name carries 3, the level just finished, although the same click stores 4.
        Assert.Contains("INFO  Analytics: QN_Success_Next_L_3", p.Dump().GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    [Fact]
    public void The_menu_control_leaves_for_the_main_menu_without_a_save()
    {
        using var p = Completed();
        p.Run("click LevelUpMenuButton; wait 2");
        Assert.Equal(SceneNames.MainMenu, p.Dump().GetProperty("scene").GetString());
        Assert.Equal(0, PrefKeys.HasSaveGame.Read(p.Game.Engine.Prefs));
        // Leaving this way does not count as going on: the level stays at 3 instead of moving to
        // 4.
        Assert.Equal(3, PrefKeys.Level.Read(p.Game.Engine.Prefs));
    }

    [Fact]
    public void A_first_level_won_with_nothing_stored_goes_on_to_the_second_and_events_carry_the_stored_value()
    {
        using var p = LevelPlayer.Open(null, offline: false, "ads fill mediation 0; ads fill network 0; ");
        var events = new List<string>();
        // Hooked up before StartMission so that the first start event is caught. The prefix filter
        // drops the other log lines, which leaves the events in order for the comparison at the
        // end.
        p.Game.Engine.Log.LineWritten += (_, line) => { if (line.StartsWith("Analytics: QN_", StringComparison.Ordinal)) events.Add(line); };
        p.StartMission();
        // Holding the hammer is the goal of level 1, so this completes it without the puzzle box.
        p.Run("give Hammer; wait 4");
        Assert.True(LevelPlayer.Panel(p.Dump(), "LevelUpMenu"));
        p.Run("click LevelUpNextButton; frames 3");

        Assert.Equal(2, PrefKeys.Level.Read(p.Game.Engine.Prefs));
        var dump = p.Dump();
        Assert.Equal("LEVEL 2", LevelPlayer.Text(dump, "MissionLevelTitle"));
        Assert.Equal("BREAK ALL THE PLANKS ON DOORS", LevelPlayer.Text(dump, "MissionStatement"));
        p.Run("click StartButton; frames 2");
        // With nothing stored the first two events report 0 though level 1 is played; Next then
        // stores 2, and the third event reports that.
        Assert.Equal(["Analytics: QN_Statement_Start_L_0", "Analytics: QN_Success_Next_L_0", "Analytics: QN_Statement_Start_L_2"], events);
    }
}
