using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// Object names under which the placeholder views are found. The final digit tells the
    /// right-hand banner (1) from the left-hand one (2) in both networks.
    /// </summary>
    private const string MediationBanner1 = "TestAdView Banner ****0b01";
    private const string MediationBanner2 = "TestAdView Banner ****0b02";
    private const string NetworkBanner1 = "TestAdView Banner ****0101";
    private const string NetworkBanner2 = "TestAdView Banner ****0102";

    /// <summary>The placeholder of a banner, when it is on screen.</summary>
    private static UiRect? OnScreen(AdGame g, string name) =>
        g.Engine.Objects.FindByName(name) is { ActiveInHierarchy: true } go ? go.GetComponent<UiRect>() : null;

    /// <summary>The lines of banner 1 of both networks written since <paramref name="from"/>.</summary>
    private static List<string> Banner1LinesFrom(AdGame g, int from) => g.Lines.Skip(from).Select(l => l.Text)
        .Where(t => t is "Initialized Banner" || t.Contains("Banner1", StringComparison.Ordinal) || t.StartsWith("ZX >> Admob:smallBanner:", StringComparison.Ordinal))
        .ToList();

    [Fact]
    public void Both_mediation_banners_load_and_show_on_black_at_the_top_right_and_top_left()
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        var right = OnScreen(g, MediationBanner1);
        var left = OnScreen(g, MediationBanner2);
        Assert.NotNull(right);
        Assert.NotNull(left);
        // Anchors count y downwards from the top, so (1, 0) is the top right corner and (0, 1)
        // would be the bottom left.
        Assert.Equal(new Vector2(1f, 0f), right.AnchorMin);
        Assert.Equal(new Vector2(0f, 0f), left.AnchorMin);
        Assert.Equal(Color.Black, right.GetComponent<Image>()!.Color);

        var said = g.Lines.Select(l => l.Text).ToList();
        string[] order = ["Initialized Banner", "Initialized Banner2", "MaxBanner1 ad loaded", "Show Banner", "MaxBanner2 ad loaded", "Show Banner2"];
        // The filter keeps every occurrence of these six lines, so the comparison also fails if a
        // banner is requested, loaded or shown twice.
        Assert.Equal(order, said.Where(order.Contains));
        Assert.Single(g.EventsNamed("banner_shown_right_dw"));
        Assert.Single(g.EventsNamed("banner_shown_left_dw"));
        Assert.True(Ads_Manager.instance!.maxBanner1EverShown && Ads_Manager.instance.maxBanner2EverShown);
        // With mediation filling, the ad network's banner object is not even created.
        Assert.Null(Ads_Manager.instance.banner);
    }

    [Fact]
    public void A_failing_mediation_banner_asks_for_its_stand_in_at_once_and_is_made_again_on_the_second_failure_then_at_most_once_a_minute()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0 } }""");
        g.Run("wait 1.5");
        var ads = Ads_Manager.instance!;
        Assert.Equal(["MaxBanner1 failed: NoFill", "ZX >> Admob:smallBanner:LoadRequest"],
            g.Lines.Select(l => l.Text).SkipWhile(t => t != "MaxBanner1 failed: NoFill").Take(2));
        Assert.Equal(1, ads.banner1RetryAttempt);
        Assert.NotNull(OnScreen(g, NetworkBanner1));
        Assert.Equal(AdLoadingStatus.Loaded, Ads_Manager.smallBannerStatus);

        // The second failure in a row: made again at once (the last time is long ago), which fails again (count 1).
        var from = g.Lines.Count;
        g.Run("call Ads_Manager.ForceRetryMaxBanner1; wait 1.2");
        var said = Banner1LinesFrom(g, from);
        Assert.Equal(["Force retry MAX Banner1...", "Initialized Banner", "MaxBanner1 failed: NoFill", "ZX >> Admob:smallBanner:ShowCall"], said.Take(4));
        var recreate = said.IndexOf("Recreating MAX Banner1 (rate-limited)");
        // IndexOf gives -1 when the line is missing, so this also proves that the banner was made
        // again. The lines after it show that making it again goes through the same steps as a
        // forced retry.
        Assert.True(recreate > 0);
        Assert.Equal(["Force retry MAX Banner1...", "Initialized Banner"], said.Skip(recreate + 1).Take(2));
        // The count went from 1 to 2, was reset when the banner was made again, and rose to 1 when
        // that attempt failed too.
        Assert.Equal(1, ads.banner1RetryAttempt);

        // Two more failures inside the minute: counted, not made again.
        g.Run("call Ads_Manager.ForceRetryMaxBanner1; wait 1");
        // The count may pass the threshold of two without effect while the minute runs; the single
        // log line below is still the one from the earlier step.
        Assert.Equal(2, ads.banner1RetryAttempt);
        Assert.Single(g.Logged("Recreating MAX Banner1 (rate-limited)"));

        // Past the minute, the next failure (count 3) makes it again.
        g.Run("wait 60; call Ads_Manager.ForceRetryMaxBanner1; wait 1");
        Assert.Equal(2, g.Logged("Recreating MAX Banner1 (rate-limited)").Count());
        Assert.Equal(1, ads.banner1RetryAttempt);
        Assert.NotNull(OnScreen(g, NetworkBanner1));
        Assert.Null(OnScreen(g, MediationBanner1));
    }

    [Fact]
    public void A_mediation_banner_that_loads_after_its_stand_in_hides_the_stand_in_and_shows_itself()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0 } }""");
        g.Run("wait 1.5");
        Assert.Equal(new Vector2(1f, 0f), OnScreen(g, NetworkBanner1)!.AnchorMin);
        Assert.Equal(new Vector2(0f, 0f), OnScreen(g, NetworkBanner2)!.AnchorMin);
        Assert.Contains("ZX >> Admob:smallBanner2:LoadRequest", g.Lines.Select(l => l.Text));

        g.Run("ads fill mediation 1; call Ads_Manager.ForceRetryMaxBanner1; wait 1");
        Assert.NotNull(OnScreen(g, MediationBanner1));
        Assert.Null(OnScreen(g, NetworkBanner1));
        Assert.Single(g.Logged("ZX >> Admob:smallBanner:Hide"));
        Assert.NotNull(OnScreen(g, NetworkBanner2)); // the other banner's stand-in is its own business
        Assert.False(Ads_Manager.instance!.shouldShowAdmobBanner1);
        Assert.Equal(0, Ads_Manager.instance.banner1RetryAttempt);
    }

    [Fact]
    public void A_stand_in_that_finishes_loading_after_its_mediation_banner_is_back_stays_hidden()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "fillRate": 0 }, "network": { "latencySeconds": 3 } }""");
        g.Run("wait 1; ads fill mediation 1; call Ads_Manager.ForceRetryMaxBanner1; wait 1");
        Assert.NotNull(OnScreen(g, MediationBanner1));
        Assert.False(Ads_Manager.instance!.IsAdmobSmallBannerReady());

        g.Run("wait 3");
        Assert.Single(g.Logged("ZX >> Admob:smallBanner:Loaded."));
        Assert.True(Ads_Manager.instance!.IsAdmobSmallBannerReady());
        Assert.Null(OnScreen(g, NetworkBanner1));
        Assert.NotNull(OnScreen(g, MediationBanner1));
    }

    [Fact]
    public void Show_before_the_load_is_not_remembered_but_every_load_report_shows_the_banner_again()
    {
        using var g = new AdGame(adsTesting: """{ "mediation": { "latencySeconds": 2 } }""");
        // The load takes 2 s, so this show request at 0.5 s comes too early. It leaves no log line
        // and does not set the ever-shown flag.
        g.Run("wait 0.5; call Ads_Manager.ShowSmallBanner; frames 2");
        Assert.Empty(g.Logged("Show Banner"));
        Assert.False(Ads_Manager.instance!.maxBanner1EverShown);

        g.Run("wait 2");
        // No show call was made after the load; the load report itself put the banner up.
        Assert.NotNull(OnScreen(g, MediationBanner1));
        g.Run("call Ads_Manager.HideSmallBanner; frames 2");
        Assert.Null(OnScreen(g, MediationBanner1));
        g.Run("call Ads_Manager.ShowSmallBanner; frames 2");
        Assert.NotNull(OnScreen(g, MediationBanner1));

        // Hidden again, then a new load report (the banner made again) brings it back by itself.
        g.Run("call Ads_Manager.HideSmallBanner; call Ads_Manager.ForceRetryMaxBanner1; wait 2.5");
        Assert.NotNull(OnScreen(g, MediationBanner1));
    }

    [Fact]
    public void With_small_banners_switched_off_neither_network_makes_one()
    {
        using var g = new AdGame(remoteSettings: """{ "banner": false }""", adsTesting: """{ "mediation": { "fillRate": 0 } }""");
        // Set before the script advances the game. The explicit load and show calls below then try
        // the ad network's path as well, which must refuse without making a request.
        TVK_AdIDs.IfUseSmallBanner = false;
        g.Run("wait 2; call Ads_Manager.LoadAdmobSmallBanner; call Ads_Manager.ShowAdmobSmallBanner; frames 2");
        Assert.Empty(g.Logged("Initialized Banner"));
        Assert.Null(Ads_Manager.instance!.banner);
        Assert.Contains("ZX >> Admob:smallBanner: No Request Generated", g.Lines.Select(l => l.Text));
        // Looks for active placeholders by name prefix, so a banner of either network would be
        // caught.
        Assert.DoesNotContain(g.Engine.Objects.Components, c => c.GameObject.Name.StartsWith("TestAdView", StringComparison.Ordinal) && c.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_medium_rectangle_shows_only_on_request_after_its_load_at_the_bottom_left_and_moves_on_request()
    {
        using var g = new AdGame();
        g.Run("wait 1.5");
        const string mrec = "TestAdView MRec ****0m01";
        Assert.Null(OnScreen(g, mrec));
        // The flag is true and the event is written while nothing is on screen: both follow from
        // the load, so neither tells whether the rectangle is visible.
        Assert.True(Ads_Manager.instance!.isMRecShowing);
        Assert.Single(g.EventsNamed("medium_banner_shown_dw"));

        g.Run("call Ads_Manager.ShowMediumBanner; frames 2");
        Assert.Equal(new Vector2(0f, 1f), OnScreen(g, mrec)!.AnchorMin);
        // Moving applies to the rectangle already showing; no new show call is needed. The anchor
        // goes from (0, 1) to (1, 1).
        Ads_Manager.instance.ResetMediumBannerPos(MediationAdPosition.BottomRight);
        g.Run("frames 2");
        Assert.Equal(new Vector2(1f, 1f), OnScreen(g, mrec)!.AnchorMin);
        Assert.Single(g.Logged("Show MRec on New Position"));
        g.Run("call Ads_Manager.HideMediumBanner; frames 2");
        Assert.Null(OnScreen(g, mrec));
    }
}

/// <summary>
/// Drives ad_banner_switch, the house ad that opens a store page when online and a timed
/// no-connection panel when offline.
/// </summary>
public class HouseAdBannerTests
{
    /// <summary>
    /// Builds a game with a house ad wired to a hidden panel in the active scene. The game is
    /// returned undisposed, so the caller has to dispose it.
    /// </summary>
    private static (AdGame Game, ad_banner_switch Switch, HushHouse.Engine.Objects.GameObject Panel) HouseAd(bool offline)
    {
        var g = new AdGame(offline: offline);
        g.Run("wait 0.5");
        var panel = g.Engine.Scenes.Active.Create("InernetConnectionFail");
        panel.SetActive(false);
        var banner = g.Engine.Scenes.Active.Create("HouseAd").AddComponent(new ad_banner_switch { InernetConnectionFail = panel });
        return (g, banner, panel);
    }

    [Fact]
    public void Online_the_store_page_opens_with_the_address_as_the_browser_s_only_argument_and_nothing_but_a_product_identifier_is_sent()
    {
        var (g, banner, panel) = HouseAd(offline: false);
        using var _ = g;
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        g.Engine.App.Links.CanLaunch = true;
        // The replacement launcher records the start request and reports success, so no browser is
        // opened by the test.
        g.Engine.App.Links.Launcher = info =>
        {
            started.Add(info);
            return true;
        };

        banner.read_strings("com.example.another_game");
        // Neither this text, with its spaces and symbols, nor the full address after it is
        // accepted as a product identifier. Each is logged and starts nothing.
        banner.read_strings("com.example.game&x=1; rm -rf ~");
        banner.read_strings("https://elsewhere.example/");

        var only = Assert.Single(started);
        Assert.False(only.UseShellExecute);
        // The address travels as one entry of the argument list with no shell involved, so nothing
        // in it can be split or interpreted as a command.
        Assert.Equal([ad_banner_switch.StoreDeepLinkPrefix + "com.example.another_game"], only.ArgumentList);
        Assert.Equal(2, g.Lines.Count(l => l.Text.Contains("is not a product identifier", StringComparison.Ordinal)));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Offline_the_no_connection_panel_shows_for_three_seconds_and_presses_while_it_is_up_start_no_new_timer()
    {
        var (g, banner, panel) = HouseAd(offline: true);
        using var _ = g;
        banner.read_strings("com.example.game");
        Assert.True(panel.ActiveSelf);
        Assert.False(banner.isInternetAvailable);
        g.Run("wait 2");
        banner.read_strings("com.example.game");
        // This is 3.1 s after the first press. Had the second press restarted the timer at 2 s,
        // the panel would stay up until 5 s.
        g.Run("wait 1.1");
        Assert.False(panel.ActiveSelf);
        Assert.True(banner.checkonce);

        // Once closed, the next press starts a new showing.
        banner.read_strings("com.example.game");
        g.Run("wait 2.9");
        Assert.True(panel.ActiveSelf);
        g.Run("wait 0.2");
        Assert.False(panel.ActiveSelf);
        Assert.Null(g.Engine.App.Links.LastOpened);
    }
}
