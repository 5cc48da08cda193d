/*
 * Covers what the main menu does by itself: default settings, Continue, the settings panel,
 * interstitial ads by number, quitting and links. Tests click the menu's controls or call it
 * through the console, then compare preferences, panels and the log. MainMenu.instance gives
 * direct access to the sliders and the music. The ad count is static state shared by all tests, so
 * whoever changes it must restore it. A second class measures that an open menu allocates no
 * memory from frame to frame.
 */
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>The menu's own behaviour: first start, continue, settings and the numbered ad points.</summary>
public class MainMenuTests
{
    [Fact]
    public void A_first_start_stores_sensitivity_twenty_and_volume_one_and_the_sliders_show_them()
    {
        using var p = new MenuPlayer();
        var prefs = p.Game.Engine.Prefs;
        Assert.Equal(20f, PrefKeys.Sensitivity.Read(prefs));
        Assert.Equal(1f, PrefKeys.Volume.Read(prefs));
        var menu = MainMenu.instance!;
        // The stored value, the slider and the music must agree from the start, or the player
        // would see a setting that is not in force.
        Assert.Equal(20f, menu.sensitivitySlider!.Value);
        Assert.Equal(1f, menu.volumeSlider!.Value);
        Assert.Equal(1f, menu.menuVolume!.Volume);
    }

    /// <summary>
    /// Only exactly 1 means that there is a saved game: a missing key, 0 and even 2 leave the
    /// button closed.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Continue_can_be_pressed_only_with_a_saved_game(int? hasSaveGame, bool pressable)
    {
        using var p = new MenuPlayer(firstScene: SceneNames.Splash);
        if (hasSaveGame is { } v) PrefKeys.HasSaveGame.Write(p.Game.Engine.Prefs, v);
        p.Run("scene MainMenu");
        Assert.Equal(pressable, p.Pressable("ContinueButton"));
    }

    [Fact]
    public void Continue_passes_through_the_loading_screen_with_load_game_one()
    {
        using var p = new MenuPlayer(firstScene: SceneNames.Splash);
        PrefKeys.HasSaveGame.Write(p.Game.Engine.Prefs, 1);
        // 2.1 seconds lie just past the menu's two-second wait, so the loading screen is caught
        // before it passes on to the level.
        p.Run("scene MainMenu; click ContinueButton; wait 2.1");
        Assert.Equal(SceneNames.LoadScene, p.Scene);
        // Here 1 asks for the saved game, where choosing a level stores 0.
        Assert.Equal(1, PrefKeys.LoadGame.Read(p.Game.Engine.Prefs));
        p.Run("wait 1");
        Assert.Equal(SceneNames.GamePlay, p.Scene);
    }

    [Fact]
    public void Sliders_act_live_on_the_music_and_only_save_stores_them()
    {
        using var p = new MenuPlayer();
        var prefs = p.Game.Engine.Prefs;
        var menu = MainMenu.instance!;
        p.Run("click SettingsButton; wait 2.5");
        // Setting Value acts like dragging the slider. No frame runs before the check below, so
        // the music has to follow at once.
        menu.volumeSlider!.Value = 0.25f;
        menu.sensitivitySlider!.Value = 70f;
        Assert.Equal(0.25f, menu.menuVolume!.Volume);

        p.Run("click SettingBackButton");
        Assert.False(p.PanelShown("SettingPanel"));
        Assert.Equal(1f, PrefKeys.Volume.Read(prefs));
        Assert.Equal(20f, PrefKeys.Sensitivity.Read(prefs));
        Assert.Equal(1f, menu.menuVolume.Volume); // leaving without saving puts the music back too

        // The same steps again, this time ending with Save, so the only difference from the first
        // round is the button.
        p.Run("click SettingsButton; wait 2.5");
        menu.volumeSlider.Value = 0.4f;
        menu.sensitivitySlider.Value = 35f;
        p.Run("click SettingSaveButton");
        Assert.Equal(0.4f, PrefKeys.Volume.Read(prefs));
        Assert.Equal(35f, PrefKeys.Sensitivity.Read(prefs));
        Assert.False(p.PanelShown("SettingPanel"));
    }

    /// <summary>
    /// The two limits are told apart. A count of 4 allows indexes 0 to 3, so index 4 is a valid
    /// point but over the count. With a count of 10 the count cannot be the reason, so 5 and -1
    /// fail because only 0 to 4 exist.
    /// </summary>
    [Theory]
    [InlineData(4, 3, null, true)]
    [InlineData(4, 4, "Interstitial limit reached", false)]
    [InlineData(0, 0, "Interstitial limit reached", false)]
    [InlineData(10, 5, "Invalid interstitial index", false)]
    [InlineData(10, -1, "Invalid interstitial index", false)]
    public void An_ad_point_shows_an_ad_only_within_the_remote_count_and_the_five_points(long count, int index, string? line, bool shows)
    {
        using var p = new MenuPlayer(offline: false);
        try
        {
            p.Run("wait 1.5"); // the test networks fill their first ads
            TVK_AdIDs.IntersitialCount = count;
            p.Run($"call MainMenu.ShowInterstitialByIndex {index}; wait 1.2");
            // A null line means that the case expects no particular message.
            if (line is not null) Assert.True(p.Logged(line));
            Assert.Equal(shows, p.PanelShown("TestAdPanel"));
            Assert.Equal(shows, p.Logged("Inters AppLovin Show Call"));
        }
        finally
        {
            // The count is static and would outlive this player, so it is put back even when an
            // assertion fails.
            TVK_AdIDs.RestoreCompiledDefaults();
        }
    }

    [Fact]
    public void The_exit_dialog_asks_first_and_quitting_is_logged()
    {
        using var p = new MenuPlayer();
        p.Run("click ExitButton; wait 2.5");
        Assert.True(p.PanelShown("ExitPanel"));
        p.Run("click ExitNoButton");
        Assert.False(p.PanelShown("ExitPanel"));
        Assert.False(p.Game.Engine.App.QuitRequested);
        p.Run("click ExitButton; wait 2.5; click ExitYesButton");
        // Quitting only sets a flag here, so the test can go on and read the log.
        Assert.True(p.Game.Engine.App.QuitRequested);
        Assert.True(p.Logged("Game Quit"));
    }

    [Theory]
    [InlineData("PrivacyButton", MenuLinks.PrivacyPolicy)]
    [InlineData("RateButton", MenuLinks.StorePage)]
    [InlineData("MoreGamesButton", MenuLinks.DeveloperPage)]
    public void Links_open_their_fixed_address_and_headless_runs_only_log_it(string button, string url)
    {
        // LastOpened records the address even though no browser is started, which lets the test
        // run without a window.
        using var p = new MenuPlayer();
        p.Run($"click {button}");
        Assert.Equal(url, p.Game.Engine.App.Links.LastOpened);
        Assert.True(p.Logged($"Link: {url} (not opened: no window)"));
    }
}

/// <summary>The menu stays up for as long as a player likes: its frames must not feed the collector.</summary>
public class MainMenuAllocationTests
{
    [Fact]
    public void A_menu_frame_with_the_live_view_the_pulse_and_a_held_direction_allocates_nothing()
    {
        using var p = new MenuPlayer();
        var input = p.Game.Engine.Input;
        p.Run("wait 3"); // a full round of the pulse, the focus settled
        // Set once, the axis keeps its value through all measured frames, like a stick held down,
        // until it is put back to 0.
        input.SetAxis(InputNames.Vertical, Engine.Input.InputFeed.Gamepad, -1f); // the focus walks down and repeats
        // Memory allocated in each frame would show in every window of 300 frames, so it cannot
        // hide in the least of the three, while a single allocation from elsewhere does not fail
        // the test.
        var bytes = HushHouse.Tests.Shared.Allocations.LeastOfThreeWindows(() => p.Game.Frames(300));
        input.SetAxis(InputNames.Vertical, Engine.Input.InputFeed.Gamepad, 0f);
        Assert.Equal(0, bytes);
    }
}
