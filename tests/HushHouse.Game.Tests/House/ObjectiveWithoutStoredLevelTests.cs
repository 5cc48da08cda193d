/*
 * Drives a headless game through console commands to show that a missing "Level" preference plays
 * as level one, which the hammer completes.
 */
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.House;

public class ObjectiveWithoutStoredLevelTests
{
    [Fact]
    public void A_level_started_without_a_stored_level_is_level_one_and_its_hammer_completes_it()
    {
        using var game = new TestGame();
        GamePlayScript.StartPlaying(game);
        Assert.Equal(0, game.Run("pref get Level"));
        // JSON null means that nothing is stored, as opposed to a stored 0.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, game.Output.LastJson.GetProperty("value").ValueKind);

        // The two frames let the game react before the preference is read.
        Assert.Equal(0, game.Run("give Hammer; frames 2; pref get Unlocked"));
        Assert.Equal(1, game.Output.LastJson.GetProperty("value").GetInt32());
        Assert.Equal(0, game.Run("dump"));
        Assert.Contains("GOOD WORK, THERE'S MORE TO DO", game.Output.LastJson.GetProperty("ui").GetProperty("texts").EnumerateObject().Select(p => p.Value.GetString()));
    }
}
