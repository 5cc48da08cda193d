/*
 * Checks which settings the game holds after start-up, depending on the outcome of the remote
 * fetch. A successful fetch stores the remote values over a set of registered defaults and logs
 * them all; a failed one leaves the compiled defaults in the static TVK_AdIDs fields. The two sets
 * differ, and the tests use that to tell the cases apart. A final test ties one of these values to
 * the name of a start-up event.
 */
using HushHouse.Game.Ads;

namespace HushHouse.Game.Tests.Ads;

public class RemoteSettingsStartupTests
{
    /// <summary>
    /// The expected block of log lines, compared in order and character by character, so uneven
    /// padding and spelling are part of the check.
    /// </summary>
    private static readonly string[] RegisteredDefaultLines =
    [
        "  AppOpenAfterRewardedOccurance = 1",
        "  App_open_percent              = 100",
        "  App_open_percent_For_Inter    = 100",
        "  App_open_count                = 2",
        "  App_open_count_For_InterCross = 1",
        "  restartCount                  = 1",
        "  IfNeedAppOpen                 = True",
        "  IfneedBanner                  = True",
        "  Ifsend_admob_duplicate_rev    = False",
        "  Ifsend_max_duplicate_rev      = False",
        "  IfUseSmallBanner              = True",
        "  IfUseMRec                     = True",
        "  IfUseInetstitial              = True",
        "  ifUseAppOpen                  = True",
        "  revenue_multiplier            = 1",
        "  IntersitialCount            = 3",
        "  isFirstIntersitialMax      = True",
        "  isSecondIntersitialMax      = True",
        "  isThirdIntersitialMax      = True",
        "  isFourthIntersitialMax      = True",
        "  isFifthIntersitialMax      = True",
        "  isSixthIntersitialMax      = True",
        "  isSeventhIntersitialMax      = True",
        "  showAppOpenBeforeInter      = False",
        "  UseadmobAppOpen      = True",
        "  UseMaxAppOpen      = False",
        "  UseAppOpenOnSplash      = True",
        "  UseAdmobBanner      = True",
        "  UseAdmobInter      = True",
    ];

    private static List<string> ValueLines(AdGame g)
    {
        // Takes the 29 lines after the heading, one for each entry in the array above; adding a
        // setting means changing both.
        var start = g.IndexOf("ZX >> RemoteConfig Values Loaded:");
        Assert.True(start >= 0, "the remote values were not stored");
        return g.Lines.Skip(start + 1).Take(29).Select(l => l.Text).ToList();
    }

    [Fact]
    public void A_first_run_online_without_remote_values_logs_the_registered_defaults()
    {
        using var g = new AdGame();
        g.Run("wait 2");
        Assert.Equal(RegisteredDefaultLines, ValueLines(g));
        // Registered defaults are 3 and 2, where the compiled ones checked in the next test are 4
        // and 3, so these values prove that the fetch result was stored.
        Assert.Equal(3, TVK_AdIDs.IntersitialCount);
        Assert.Equal(2, TVK_AdIDs.App_open_count);
        Assert.True(TVK_ServicesHandler.FetchDataComplete);
        Assert.Single(g.Logged("ZX >> Fetch completed successfully!"));
    }

    /// <summary>
    /// The second case is online with JSON that breaks off after a key, and it must end like being
    /// offline.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "{ \"IntersitialCount\": ")]
    public void Offline_or_with_an_unreadable_remote_file_the_compiled_defaults_hold(bool offline, string? remote)
    {
        using var g = new AdGame(offline, remote);
        g.Run("wait 3");
        Assert.Single(g.Logged("ZX >> Fetch encountered an error."));
        Assert.Equal(-1, g.IndexOf("ZX >> RemoteConfig Values Loaded:"));
        Assert.Equal(4, TVK_AdIDs.IntersitialCount);
        Assert.Equal(3, TVK_AdIDs.App_open_count);
        Assert.False(TVK_ServicesHandler.FetchDataComplete);
    }

    [Fact]
    public void With_a_remote_file_the_value_lines_show_its_values_and_a_mistyped_one_its_default()
    {
        // Some keys differ from the logged labels: percent_For_Inter feeds
        // App_open_percent_For_Inter, restart_count feeds restartCount and MRec feeds IfUseMRec.
        // The word given for UseAdmobInter is not a boolean, so its expected line is left at True.
        using var g = new AdGame(remoteSettings: """
            {
              "IntersitialCount": 7, "App_open_count": 5, "percent_For_Inter": 40, "restart_count": 9,
              "revenue_multiplier": "1.5", "UseMaxAppOpen": true, "MRec": false, "UseAdmobInter": "sometimes"
            }
            """);
        g.Run("wait 2");
        var lines = ValueLines(g);
        var expected = RegisteredDefaultLines.ToList();
        // Finds the line by its full label, padding included. A label that matches nothing gives
        // index -1 and throws, so a typing slip cannot pass unnoticed.
        void Replace(string label, string value) => expected[expected.FindIndex(l => l.StartsWith(label, StringComparison.Ordinal))] = label + value;
        Replace("  IntersitialCount            = ", "7");
        Replace("  App_open_count                = ", "5");
        Replace("  App_open_percent_For_Inter    = ", "40");
        Replace("  restartCount                  = ", "9");
        Replace("  revenue_multiplier            = ", "1.5");
        Replace("  UseMaxAppOpen      = ", "True");
        Replace("  IfUseMRec                     = ", "False");
        Assert.Equal(expected, lines);
        Assert.Equal(7, TVK_AdIDs.IntersitialCount);
        Assert.Equal("1.5", TVK_AdIDs.revenue_multiplier);
        Assert.True(TVK_AdIDs.UseAdmobInter);
    }

    /// <summary>
    /// The number in the name is App_open_count: 2 from the registered defaults when online, 3 from
    /// the compiled ones when offline.
    /// </summary>
    [Theory]
    [InlineData(false, "first_app_open_called_times_2_dw")]
    [InlineData(true, "first_app_open_called_times_3_dw")]
    public void The_start_up_design_event_carries_the_app_open_count_of_the_moment(bool offline, string expected)
    {
        using var g = new AdGame(offline);
        // Together with the next wait this places the event between 3.9 and 4.1 s after the start.
        g.Run("wait 3.9");
        Assert.Empty(g.EventsNamed(expected));
        g.Run("wait 0.2");
        Assert.Single(g.EventsNamed(expected));
        Assert.Single(g.Logged("FB_Design_" + expected));
    }
}
