/*
 * Runs the splash on simulated time and reads the dumped JSON, first halfway through and then past
 * its end.
 */
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests;

public class SplashTests
{
    [Fact]
    public void Splash_fills_over_seven_seconds_then_opens_the_menu()
    {
        using var game = new TestGame();
        Assert.Equal(0, game.Run("wait 3.5; dump"));
        var mid = game.Output.LastJson;
        Assert.Equal("Splash", mid.GetProperty("scene").GetString());
        Assert.Equal("50%", mid.GetProperty("ui").GetProperty("texts").GetProperty("ProgressText").GetString());

        // The two waits add up to 7.1 s, just beyond the seven the bar takes.
        Assert.Equal(0, game.Run("wait 3.6; dump"));
        Assert.Equal("MainMenu", game.Output.LastJson.GetProperty("scene").GetString());
    }
}
