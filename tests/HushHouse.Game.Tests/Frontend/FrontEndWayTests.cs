/*
 * Follows the player's way between scenes: splash, main menu, loading screen, level and back. The
 * scenes hand over through preferences: SceneName tells the loading screen where to go, and
 * LoadGame tells a new game (0) from a continued one (1). Many waits come in pairs just before and
 * just after a change of scene, so a delay that becomes shorter or longer fails on one side.
 * Changing a delay in the game therefore means changing both numbers of its pair.
 */
using HushHouse.Game.Core;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>From the first frame to a level and back, through the menu's controls only.</summary>
public class FrontEndWayTests
{
    [Fact]
    public void A_new_player_reaches_stealth_level_one_through_the_loading_screen()
    {
        using var p = new MenuPlayer(firstScene: SceneNames.Splash);
        // 6.9 seconds are still the splash and 7.1 are the menu, so the change must fall between
        // them.
        p.Run("wait 6.9");
        Assert.Equal(SceneNames.Splash, p.Scene);
        p.Run("wait 0.2");
        Assert.Equal(SceneNames.MainMenu, p.Scene);
        Assert.Contains("INFO  Scene 'MainMenu' loading.", p.Game.Engine.Log.History());

        p.OpenLevelList();
        Assert.True(p.PanelShown("EscapeLevelPanel"));
        p.Run("click StealthLevel1");
        Assert.True(p.PanelShown(Scenes.Menu.MainMenuScene.LevelLoadingName));
        // The loading panel has to lie over the list's back button, so the player cannot leave
        // while the level is on its way.
        Assert.True(p.Covers(Scenes.Menu.MainMenuScene.LevelLoadingName, "EscapeBackButton"));
        p.Run("wait 1.9");
        Assert.Equal(SceneNames.MainMenu, p.Scene); // the menu waits two seconds before the loading screen
        // Together 2.05 seconds, just past the menu's two-second wait.
        p.Run("wait 0.15");
        Assert.Equal(SceneNames.LoadScene, p.Scene);
        p.Run("wait 1");
        Assert.Equal(SceneNames.GamePlay, p.Scene);

        var prefs = p.Game.Engine.Prefs;
        Assert.Equal(1, PrefKeys.Level.Read(prefs));
        Assert.Equal(0, PrefKeys.Unlocked.Read(prefs));
        Assert.Equal(0, PrefKeys.LoadGame.Read(prefs));
        // Reading 0 need not mean that anything was written, so the key's existence is checked as
        // well.
        Assert.True(PrefKeys.LoadGame.Exists(prefs));
        Assert.Equal(SceneNames.GamePlay, PrefKeys.SceneName.Read(prefs));
    }

    [Fact]
    public void Chase_level_one_opens_by_build_index_after_the_full_timed_loading_screen()
    {
        using var p = new MenuPlayer();
        p.OpenLevelList(chase: true);
        Assert.True(p.PanelShown("ChaseLevelPanel"));
        Assert.True(p.Pressable("ChaseLevel1"));
        Assert.False(p.Pressable("ChaseLevel2"));

        // Five seconds give 50%, which makes the whole bar ten seconds long. The waits below reach
        // 9.8 seconds, still in the menu, and then 10.1, in the chase.
        p.Run("click ChaseLevel1; wait 5");
        Assert.True(p.PanelShown(Scenes.Menu.MainMenuScene.ChaseLoadingName));
        Assert.True(p.Covers(Scenes.Menu.MainMenuScene.ChaseLoadingName, "ChaseLevel2"));
        Assert.Equal("50%", p.Text("ChaseLoadingPercent"));
        p.Run("wait 4.8");
        Assert.Equal(SceneNames.MainMenu, p.Scene); // loaded long ago, held until the time is up
        p.Run("wait 0.3");
        Assert.Equal(SceneNames.HorrorChase, p.Scene);
        // Chase runs are counted from zero, so the first one is stored and logged as 0, while
        // stealth level one is stored as 1.
        Assert.Equal(0, PrefKeys.ChaseMode.Read(p.Game.Engine.Prefs));
        Assert.True(p.Logged("ChaseLevel Selected = 0"));
    }

    /// <summary>
    /// With null the key is never written. The loading screen's own name is a scene that exists,
    /// but going there would only lead back to the same screen, so it is refused like an unknown
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Nowhere")]
    [InlineData(SceneNames.LoadScene)]
    public void A_loading_screen_sent_nowhere_logs_the_name_and_opens_the_menu(string? stored)
    {
        using var p = new MenuPlayer(firstScene: SceneNames.Splash);
        if (stored is not null) PrefKeys.SceneName.Write(p.Game.Engine.Prefs, stored);
        p.Run("scene LoadScene; wait 1");
        Assert.Equal(SceneNames.MainMenu, p.Scene);
        Assert.Contains(p.Game.Engine.Log.History(), l => l.StartsWith("ERROR Loading screen: \"SceneName\" is '" + (stored ?? "") + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pause_panel_leads_home_and_a_level_started_again_from_the_menu_starts_clean()
    {
        using var p = new MenuPlayer();
        p.OpenLevelList();
        // 3.2 seconds cover the menu's two-second wait and the loading screen after it.
        p.Run("click StealthLevel1; wait 3.2");
        Assert.Equal(SceneNames.GamePlay, p.Scene);
        p.Run("call LevelLock.StartMission; wait 4; press Pause; wait 2.5");
        Assert.True(p.PanelShown("PausePanel"));
        p.Run("click MenuButton; wait 1");
        Assert.Equal(SceneNames.MainMenu, p.Scene);
        // Time must run at normal speed again once the pause panel has been left, or the menu
        // would inherit a changed time scale.
        Assert.Equal(1f, p.Game.Engine.Time.TimeScale);
        Assert.Equal(SceneNames.MainMenu, PrefKeys.SceneName.Read(p.Game.Engine.Prefs));

        p.OpenLevelList();
        p.Run("click StealthLevel1; wait 3.2");
        var dump = p.Dump();
        Assert.Equal(SceneNames.GamePlay, dump.GetProperty("scene").GetString());
        Assert.True(p.PanelShown("MissionPanel"));
        // The second start must carry nothing over from the first: the mission panel is up, the
        // pause panel is gone, LoadGame is 0 and the lives are full.
        Assert.False(p.PanelShown("PausePanel"));
        Assert.Equal(0, PrefKeys.LoadGame.Read(p.Game.Engine.Prefs));
        Assert.Equal(StealthLevelLives, p.Game.Engine.Objects.FindFirst<HushHouse.Game.Session.GameControll>()!.lifeCount);
    }

    [Fact]
    public void The_reduced_session_leaves_through_the_loading_screen_to_the_menu()
    {
        using var p = new MenuPlayer(firstScene: SceneNames.GamePlay);
        var session = p.Game.Engine.CreateObject("ReducedSession").AddComponent(new HushHouse.Game.Session.GameControll1 { hideCursor = false });
        // One frame lets the new component start before it is told to leave.
        p.Run("frames 1");
        session.MainMenuExit(1);
        p.Run("frames 1");
        // A single frame is enough here, as this exit has no two-second wait like the menu's level
        // buttons.
        Assert.Equal(SceneNames.LoadScene, p.Scene);
        Assert.Equal(SceneNames.MainMenu, PrefKeys.SceneName.Read(p.Game.Engine.Prefs));
        Assert.Equal(1, PrefKeys.HasSaveGame.Read(p.Game.Engine.Prefs));
        p.Run("wait 1");
        Assert.Equal(SceneNames.MainMenu, p.Scene);
        // The exit left HasSaveGame at 1, and that is what makes Continue pressable in the menu.
        Assert.True(p.Pressable("ContinueButton"));
    }

    private const int StealthLevelLives = 3;
}
