/*
 * Walks one level through briefing, play, pause, settings, a question panel and game over,
 * checking the pointer after every change. The steps build on each other: each starts from the
 * panels the previous one left, so they can't be reordered. Lock and visibility are checked
 * separately since either could change alone.
 */
using HushHouse.Game.Session;
using HushHouse.Game.Tests.Level;

namespace HushHouse.Game.Tests.Session;

/// <summary>The pointer is free wherever something must be clicked, and captured for mouse look in play.</summary>
public class PointerTests
{
    /// <summary>
    /// Free means unlocked and visible, captured means locked and hidden; the text in when names
    /// the step that failed.
    /// </summary>
    private static void AssertPointer(LevelPlayer game, bool free, string when)
    {
        var app = game.Game.Engine.App;
        Assert.True(free == !app.CursorLocked, $"{when}: the pointer should be {(free ? "free" : "captured")}");
        Assert.True(free == app.CursorVisible, $"{when}: the cursor should be {(free ? "shown" : "hidden")}");
    }

    [Fact]
    public void Panels_free_the_pointer_until_the_last_one_goes_and_play_captures_it_again()
    {
        using var game = LevelPlayer.Open(1);
        AssertPointer(game, free: true, "at the briefing");
        game.StartMission();
        AssertPointer(game, free: false, "playing");

        game.Run("press Pause; wait 2.5");              // past the ad break that opens a pause
        AssertPointer(game, free: true, "paused");
        game.Run("click SettingsButton; frames 1");
        AssertPointer(game, free: true, "settings over the pause panel");
        game.Run("click BackButton; frames 1");
        AssertPointer(game, free: true, "back on the pause panel");
        game.Run("click ResumeButton; frames 1");
        AssertPointer(game, free: false, "play resumed");

        // Activates the panel directly and runs no frame before the check, so the pointer must be
        // freed by the activation itself.
        game.Component<GameControll>().changeModePanle!.SetActive(true);
        AssertPointer(game, free: true, "the chase-mode question");
        game.Run("click ChangeModeNoButton; frames 1");
        AssertPointer(game, free: false, "question answered");

        game.Component<GameControll>().GameOver();
        game.Run("frames 1");
        AssertPointer(game, free: true, "game over");
    }
}
