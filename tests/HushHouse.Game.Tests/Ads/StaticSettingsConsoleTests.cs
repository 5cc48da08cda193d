/*
 * Runs an offline game for three seconds, then reads static ad settings through the console, where
 * exit code 0 means the script succeeded.
 */
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Ads;

public class StaticSettingsConsoleTests
{
    [Theory]
    [InlineData("IntersitialCount", 4)]
    [InlineData("App_open_count", 3)]
    public void Offline_the_compiled_ad_policy_holds_and_the_console_reads_it(string member, int expected)
    {
        using var game = new TestGame(offline: true);
        Assert.Equal(0, game.Run($"wait 3; get TVK_AdIDs.{member}"));
        Assert.Equal(expected, game.Output.LastJson.GetProperty("value").GetInt32());
    }
}
