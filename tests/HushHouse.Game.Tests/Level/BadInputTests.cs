/*
 * Feeds a level bad files and bad console lines and checks that play goes on. The file tests write
 * into a temporary data folder before the game opens on it; the command tests start a normal level
 * and send one line or a short script. AssertWorldFinite is the shared check afterwards. Log
 * contents, error counts and a preference flush show whether the game came through quietly.
 */
using System.Numerics;
using HushHouse.Engine.Storage;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Player;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Level;

/// <summary>
/// Files and console lines that used to break the game, played through the real level: the game goes on,
/// nothing in the world turns to NaN, and the settings stay within their sliders.
/// </summary>
public class BadInputTests
{
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Walks the engine's objects after a run. One NaN spreads through later transform arithmetic,
    /// so the message names the object it is found on. Destroyed objects are skipped, since they
    /// are no longer part of the world.
    /// </summary>
    private static void AssertWorldFinite(TestGame game)
    {
        foreach (var go in game.Engine.Objects.Objects)
            if (!go.IsDestroyed) Assert.True(Finite(go.Transform.Position) && Finite(go.Transform.Rotation), $"'{go.Name}' is at {go.Transform.Position}, turned {go.Transform.Rotation}");
    }

    // ---- by file: what a start on such a folder does ----

    [Theory]
    [InlineData("prefs.json", """{"version":1,"values":{"Volume":{"kind":"float","value":1e39},"PlayerCoins":{"kind":"int","value":40}}}""")]
    [InlineData("prefs.json", """{"version":1,"values":{"Sensitivity":{"kind":"float","value":3.4e38},"PlayerCoins":{"kind":"int","value":40}}}""")]
    [InlineData("prefs.json", "\uFEFF{\"version\":1,\"values\":{\"Volume\":{\"kind\":\"int\",\"value\":1},\"PlayerCoins\":{\"kind\":\"int\",\"value\":40}}}")]
    [InlineData("ad-units.json", """{"sdkKey":"\ud800","mediation":{"banner":"x"}}""")]
    [InlineData("ads-testing.json", """{"network":{"currency":"\ud800"}}""")]
    [InlineData("remote-settings.json", """{"revenue_multiplier":"\ud800"}""")]
    public void A_start_on_a_bad_file_plays_the_level_with_its_good_values_and_saves_again(string file, string content)
    {
        // Declared before the game, so it is disposed after it: the folder outlives the game that
        // has it open.
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, file), content);
        using var game = new TestGame(dataFolder: folder.Path);
        GamePlayScript.StartPlaying(game);
        Assert.Equal(0, game.Run("look 400 -200; hold Interact 0.2; frames 30"));

        Assert.NotNull(Ads_Manager.instance);
        Assert.NotNull(game.Engine.Objects.FindFirst<PlayerController>());
        AssertWorldFinite(game);
        // Each prefs row puts 40 coins beside the odd entry, so this shows that the good value
        // next to it was kept.
        if (file == PreferenceStore.FileName) Assert.Equal(40, PrefKeys.PlayerCoins.Read(game.Engine.Prefs));
        // 1e39 is above the largest float, about 3.4e38, so it cannot be held as a finite volume
        // and has to end up inside the slider's range.
        Assert.InRange(PrefKeys.Volume.Read(game.Engine.Prefs), 0f, 1f);
        Assert.InRange(game.Engine.Objects.FindFirst<PlayerController>()!.mouseSensetivity, 5f, 100f);
        // .NET stack trace lines begin this way, so the check finds an exception that was caught
        // and logged.
        Assert.DoesNotContain(game.Engine.Log.History(), l => l.Contains("   at ", StringComparison.Ordinal));
        Assert.True(game.Engine.Prefs.Flush());
    }

    [Fact]
    public void A_game_beside_another_on_its_folder_does_not_replace_the_others_save()
    {
        using var data = new TempFolder();
        var save = Path.Combine(data.Path, HushHouse.Game.Level.SaveGameManager.FileName);
        File.WriteAllText(save, "the other game's save");
        // The lease is taken before the level opens on the same folder, so the level's game is the
        // second one there. It is held until the test ends.
        using var other = DataFolderLease.TryClaim(data.Path, HushHouseGame.Product, out _);
        Assert.NotNull(other);
        using var p = LevelPlayer.Open(1, dataFolder: data.Path);
        p.StartMission();
        // Saves through the pause menu as a player would. The text in the file is no real save; it
        // just has to be recognisable when read back.
        p.Run("press Pause; wait 2.5; click SaveButton; wait 1");
        Assert.Equal("the other game's save", File.ReadAllText(save));
        Assert.Contains(p.Game.Engine.Log.History(), l => l.Contains("another game is using the same data folder", StringComparison.Ordinal));
    }

    // ---- by command: lines that used to put NaN into the world or could not be typed ----

    [Theory]
    [InlineData("call Enemy.CallEnemy 1e20 0 1e20", "is out of range")]
    [InlineData("call PlayerController.Teleport NaN,NaN,NaN", "is not a finite number")]
    [InlineData("call PlayerController.Face Infinity 0", "is not a finite number")]
    [InlineData("set Slider#0.Value NaN", "is not a finite number")]
    [InlineData("wait 1e30", "is above 86400")]
    [InlineData("frames 2147483647", "is above 10000000")]
    [InlineData("hold Crouch 3e38", "is above 86400")]
    public void A_line_out_of_bounds_is_refused_and_the_world_stays_whole(string line, string expected)
    {
        using var game = new TestGame();
        GamePlayScript.StartPlaying(game);
        // Execute hands back a result with its error text, while Run gives a number that these
        // tests expect to be 0.
        var result = game.Console.Execute(line);
        Assert.True(result.Failed);
        Assert.Contains(expected, result.Error);
        // Runs 120 more frames after the refusal, so that a bad value that had slipped in would
        // have time to show in the world.
        Assert.Equal(0, game.Run("call GameControll.ConfigureApply; focus off; frames 120; focus on"));
        AssertWorldFinite(game);
        Assert.True(game.Engine.Prefs.Flush());
    }

    [Fact]
    public void A_far_call_of_the_resident_is_no_path_and_it_keeps_patrolling_quietly()
    {
        using var game = new TestGame();
        GamePlayScript.StartPlaying(game);
        // Counted after the start, so that errors logged while starting are not charged to the
        // call.
        var errors = game.Engine.Log.ErrorCount;
        // The furthest a console number may go: far outside the house, but a number the world can hold.
        Assert.Equal(0, game.Run("call Enemy.ResumeAI; call Enemy.CallEnemy 99999 0 99999; wait 3"));
        Assert.Equal(errors, game.Engine.Log.ErrorCount);
        AssertWorldFinite(game);
    }

    [Fact]
    public void Call_fills_the_optional_parameters_of_a_game_operation()
    {
        using var game = new TestGame();
        GamePlayScript.StartPlaying(game);
        // One argument is given; a return of 0 shows that the call was accepted without the
        // optional ones.
        Assert.Equal(0, game.Run("call PlayerController.CatchPlayer 1; frames 5"));
    }
}
