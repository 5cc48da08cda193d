/*
 * Tests a life from its opening banner through catches to game over, with the pause, the settings,
 * the ad break and the respawn fade, in a small scene registered by the tests. Control goes
 * through script commands, and results come back as the JSON of the latest command, so each
 * reading is taken right after its own command. Every test owns its game and must register the
 * scene before loading it by name. The waits are tuned to the length of the banner and the death
 * sequence, so changing either moves the checks.
 */
using System.Text.Json;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Session;

public class StealthSessionTests
{
    /// <summary>
    /// Gives a running game with the scene loaded; the caller disposes it. A script's result of 0
    /// means success.
    /// </summary>
    private static TestGame Start(bool offline = false)
    {
        var game = new TestGame(offline: offline);
        RigTestScene.Register(game);
        Assert.Equal(0, game.Run($"scene {RigTestScene.Name}"));
        return game;
    }

    /// <summary>
    /// Returns the members of the named component as they stand now; call it again after running
    /// more script.
    /// </summary>
    private static JsonElement Inspect(TestGame game, string type)
    {
        Assert.Equal(0, game.Run($"inspect {type}"));
        return game.Output.LastJson.GetProperty("members");
    }

    private static JsonElement Dump(TestGame game)
    {
        Assert.Equal(0, game.Run("dump"));
        return game.Output.LastJson;
    }

    private static bool PanelShown(JsonElement dump, string panel) =>
        dump.GetProperty("ui").GetProperty("panels").EnumerateArray().Any(p => p.GetString() == panel);

    [Fact]
    public void A_life_opens_with_the_player_locked_behind_the_banner_for_three_seconds()
    {
        using var game = Start();
        game.Run("wait 1");
        Assert.True(Inspect(game, "PlayerController").GetProperty("locked").GetBoolean());
        Assert.Equal("3", Dump(game).GetProperty("ui").GetProperty("texts").GetProperty("LifesCount").GetString());

        // 1 + 2.5 = 3.5 seconds, just past the three-second lock, so the player is free and the
        // count has left the screen.
        game.Run("wait 2.5");
        Assert.False(Inspect(game, "PlayerController").GetProperty("locked").GetBoolean());
        Assert.False(Dump(game).GetProperty("ui").GetProperty("texts").TryGetProperty("LifesCount", out _));
    }

    [Fact]
    public void Each_catch_costs_a_life_and_the_last_one_ends_the_game()
    {
        using var game = Start();
        game.Run("wait 3.5");
        // From three lives, the first pass expects 2 and the second 1. A catch takes two calls,
        // stages 1 and 2; 4.2 seconds later the next life's banner is up and the player locked,
        // and 3.2 more see it end.
        for (var expectedLives = 2; expectedLives >= 1; expectedLives--)
        {
            Assert.Equal(0, game.Run("call PlayerController.CatchPlayer 1 \"\"; call PlayerController.CatchPlayer 2 \"\"; wait 4.2"));
            Assert.True(Inspect(game, "PlayerController").GetProperty("locked").GetBoolean());
            var dump = Dump(game);
            Assert.Equal(expectedLives.ToString(), dump.GetProperty("ui").GetProperty("texts").GetProperty("LifesCount").GetString());
            Assert.Equal(expectedLives, Inspect(game, "GameControll").GetProperty("lifeCount").GetInt32());
            // The heart hidden is numbered by the lives left: with 2 left it is Heart2.
            Assert.Equal(0, game.Run($"inspect Image#{HeartImageIndex(game, expectedLives)}"));
            Assert.False(game.Output.LastJson.GetProperty("active").GetBoolean());
            game.Run("wait 3.2");
            Assert.False(Inspect(game, "PlayerController").GetProperty("locked").GetBoolean());
        }
        // The last catch ends the game without lowering the count, which stays at 1, and clears
        // the saved-game flag.
        game.Run("call PlayerController.CatchPlayer 1 \"\"; call PlayerController.CatchPlayer 2 \"\"; wait 4.5");
        var over = Dump(game);
        Assert.True(PanelShown(over, "GameOverPanel"));
        Assert.Equal(0, over.GetProperty("prefs").GetProperty("HasSaveGame").GetInt32());
        Assert.Equal(1, Inspect(game, "GameControll").GetProperty("lifeCount").GetInt32());
    }

    /// <summary>
    /// Turns a heart's name into its position among the listed images, which is the number that
    /// Image# takes.
    /// </summary>
    private static int HeartImageIndex(TestGame game, int heart)
    {
        Assert.Equal(0, game.Run("list Image"));
        var images = game.Output.LastJson.EnumerateArray().ToList();
        return images.FindIndex(i => i.GetProperty("object").GetString() == "Heart" + heart);
    }

    [Fact]
    public void Pausing_freezes_the_death_sequence()
    {
        using var game = Start();
        // One second before the freeze and one after make two of game time, too few to lose the
        // life; counting the frozen ten would make twelve. The later 2.5 bring it to 4.5, and the
        // life goes.
        game.Run("wait 3.5; call PlayerController.CatchPlayer 1 \"\"; call PlayerController.CatchPlayer 2 \"\"; wait 1; timescale 0; wait 10; timescale 1; wait 1");
        Assert.Equal(3, Inspect(game, "GameControll").GetProperty("lifeCount").GetInt32());
        game.Run("wait 2.5");
        Assert.Equal(2, Inspect(game, "GameControll").GetProperty("lifeCount").GetInt32());
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void The_pause_button_toggles_time_and_the_panel_and_logs_a_gameplay_event_when_online(bool offline, int events)
    {
        using var game = Start(offline);
        // The second press comes after half a second, before the ad break brings up its
        // interstitial, so it reaches the game and resumes it. Online, the two presses log two
        // events.
        game.Run("wait 3.5; press Pause");
        var paused = Dump(game);
        Assert.Equal(0.0, paused.GetProperty("timeScale").GetDouble());
        Assert.True(PanelShown(paused, "PausePanel"));
        game.Run("wait 0.5; press Pause");
        var resumed = Dump(game);
        Assert.Equal(1.0, resumed.GetProperty("timeScale").GetDouble());
        Assert.False(PanelShown(resumed, "PausePanel"));
        Assert.Equal(events, resumed.GetProperty("log").EnumerateArray().Count(l => l.GetString()!.Contains("Analytics: QN_Pause_L_0")));
    }

    [Fact]
    public void Settings_apply_stores_and_applies_while_a_fresh_level_uses_defaults_and_stores_nothing()
    {
        using var game = Start();
        game.Run("wait 0.5");
        // Sensitivity is 50 with no stored value, so the default is used without being written to
        // the prefs.
        Assert.Equal(50.0, Inspect(game, "PlayerController").GetProperty("mouseSensetivity").GetDouble());
        var prefs = Dump(game).GetProperty("prefs");
        Assert.False(prefs.TryGetProperty("Volume", out _));
        Assert.False(prefs.TryGetProperty("Sensitivity", out _));

        // Slider 0 is the volume and slider 1 the sensitivity; ConfigureApply stores and applies
        // them. Volume is compared to three decimals because 0.4 has no exact binary form.
        Assert.Equal(0, game.Run("set Slider#0.Value 0.4; set Slider#1.Value 35; call GameControll.ConfigureApply"));
        Assert.Equal(35.0, Inspect(game, "PlayerController").GetProperty("mouseSensetivity").GetDouble());
        Assert.Equal(0, game.Run("pref get Volume"));
        Assert.Equal(0.4, game.Output.LastJson.GetProperty("value").GetDouble(), 3);
        Assert.Equal(0.4, game.Engine.Audio.Volume, 3);
    }
}

/// <summary>
/// Follows a pause into its ad: the panel is up at 0.5 seconds, the interstitial by 1.2, and
/// closing it must leave time stopped.
/// </summary>
public class PauseAdBreakTests
{
    [Fact]
    public void Pausing_shows_the_ad_break_then_a_test_interstitial_whose_close_leaves_the_game_paused_under_its_panel()
    {
        using var game = new TestGame();
        RigTestScene.Register(game);
        Assert.Equal(0, game.Run($"scene {RigTestScene.Name}; wait 3.5; press Pause; wait 0.5; dump"));
        var breakShown = game.Output.LastJson.GetProperty("ui").GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToList();
        Assert.Contains("PausePanel", breakShown);
        Assert.Equal(0.0, game.Output.LastJson.GetProperty("timeScale").GetDouble());

        Assert.Equal(0, game.Run("wait 0.7; dump"));
        var texts = game.Output.LastJson.GetProperty("ui").GetProperty("texts");
        Assert.True(texts.TryGetProperty("TestAdNetwork", out var network), "the interstitial shows at the break's half-way point");
        Assert.Contains("Interstitial", network.GetString());

        Assert.Equal(0, game.Run("ads close; frames 2; dump"));
        var after = game.Output.LastJson;
        Assert.Equal(0.0, after.GetProperty("timeScale").GetDouble());
        Assert.Contains("PausePanel", after.GetProperty("ui").GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
        // Checks the controller's own flag too, since the panel and time scale could be right
        // while it had been reset.
        Assert.True(game.Engine.Objects.FindFirst<HushHouse.Game.Session.GameControll>()!.pause);
    }
}

public class RespawnFadeTests
{
    /// <summary>
    /// Reads the opacity of the black overlay: 0 is a clear view, 1 fully black.
    /// </summary>
    private static float FadeAlpha(TestGame game) =>
        game.Engine.Objects.FindByName("FadeScreen")!.GetComponent<HushHouse.Engine.Ui.Image>()!.Color.A;

    [Fact]
    public void The_first_respawn_of_a_level_does_not_flash_the_view_black_but_a_respawn_after_a_catch_fades_in()
    {
        using var game = new TestGame();
        RigTestScene.Register(game);
        // 3.05 seconds is just after the opening banner ends, when a flash would still be visible.
        Assert.Equal(0, game.Run($"scene {RigTestScene.Name}; wait 3.05"));
        Assert.True(FadeAlpha(game) < 0.01f);

        // About four seconds of death sequence and three of banner put 7.05 just after the
        // respawn, with the fade still over half dark; 1.5 seconds later it must be gone.
        Assert.Equal(0, game.Run("call PlayerController.CatchPlayer 1 \"\"; call PlayerController.CatchPlayer 2 \"\"; wait 7.05"));
        var justAfterRespawn = FadeAlpha(game);
        Assert.True(justAfterRespawn > 0.5f, $"alpha {justAfterRespawn}");
        Assert.Equal(0, game.Run("wait 1.5"));
        Assert.True(FadeAlpha(game) < 0.01f);
    }
}
