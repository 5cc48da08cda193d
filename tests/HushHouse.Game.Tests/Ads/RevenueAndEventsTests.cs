/*
 * Checks what the ad code reports outwards: revenue as analytics events and attribution reports,
 * design and progression events, gameplay events, and the catalogue of lifecycle names. Tests
 * trigger an ad or call a reporting method, then read back the event and report files through
 * AdGame and compare them with the log. Analytics has to be ready before events are written, so
 * nearly all tests that expect one wait first. Banners earn revenue too, so assertions filter by
 * ad format.
 */
using System.Text.Json;
using HushHouse.Engine.Services.Attribution;
using HushHouse.Game.Ads;

namespace HushHouse.Game.Tests.Ads;

public class RevenueAndEventsTests
{
    /// <summary>
    /// Keeps the order in which the parameters were written, so a comparison with a list checks
    /// order as well as presence.
    /// </summary>
    private static string[] Names(JsonElement e) => e.GetProperty("params").EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// The unmultiplied revenue is 0.002, so a multiplier of 1.5 gives 0.003. Text with spaces or
    /// an exponent is accepted and stored as written, and zero is valid. Of the rejected values,
    /// 1e39 is a proper number but larger than a float can hold.
    /// </summary>
    [Theory]
    [InlineData("1", 0.002, "1")]
    [InlineData("1.5", 0.003, "1.5")]
    [InlineData(" 2e0 ", 0.004, " 2e0 ")]
    [InlineData("0", 0.0, "0")]
    // Unusable multipliers fall back to the registered default of 1, with a warning.
    [InlineData("abc", 0.002, "1")]
    [InlineData("NaN", 0.002, "1")]
    [InlineData("Infinity", 0.002, "1")]
    [InlineData("1e39", 0.002, "1")]
    [InlineData("-2", 0.002, "1")]
    public void A_paid_mediation_interstitial_writes_one_impression_event_and_one_attribution_report(string multiplier, double expected, string used)
    {
        using var g = new AdGame(remoteSettings: $$"""{ "revenue_multiplier": "{{multiplier}}" }""");
        g.Run("wait 2");
        Assert.Equal(used, TVK_AdIDs.revenue_multiplier);
        // Both sides must agree: a warning appears when the multiplier was replaced, and none when
        // it was kept.
        Assert.Equal(used != multiplier, g.Engine.Log.History().Any(l => l.StartsWith("WARN", StringComparison.Ordinal) && l.Contains("revenue_multiplier", StringComparison.Ordinal)));
        AdCalls.ShowInterstitial();
        g.Run("frames 2");

        var impression = Assert.Single(g.EventsNamed("ad_impression"), e => e.GetProperty("params").GetProperty("ad_format").GetString() == "INTER");
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], Names(impression));
        var p = impression.GetProperty("params");
        Assert.Equal("AppLovin", p.GetProperty("ad_platform").GetString());
        Assert.Equal("Mediation Test Network", p.GetProperty("ad_source").GetString());
        Assert.Equal(Ads_Manager.instance!.LovinInterstitial, p.GetProperty("ad_unit_name").GetString());
        // Compared to 12 decimal places, since multiplying by a parsed value can leave a tiny
        // rounding difference.
        Assert.Equal(expected, p.GetProperty("value").GetDouble(), 12);
        Assert.Equal("USD", p.GetProperty("currency").GetString());

        var report = Assert.Single(g.Reports(), r => r.GetProperty("params").GetProperty("ad_type").GetString() == "INTER");
        Assert.Equal(AttributionService.MediationSdkSource, report.GetProperty("mediationNetwork").GetString());
        Assert.Equal("Mediation Test Network", report.GetProperty("monetizationNetwork").GetString());
        Assert.Equal(expected, report.GetProperty("revenue").GetDouble(), 12);
        Assert.Equal("USD", report.GetProperty("currency").GetString());
        Assert.Equal(Ads_Manager.instance.LovinInterstitial, report.GetProperty("params").GetProperty("ad_unit").GetString());

        // The interstitial's revenue also raises a design event named after its unit; the log shows the unit masked.
        Assert.Single(g.EventsNamed("Max:" + Ads_Manager.instance.LovinInterstitial));
        Assert.Single(g.Logged("FB_Design_Max:****0i01"));
        // The full unit identifier may appear in the event and the report, but in no log line.
        Assert.DoesNotContain(g.Lines, l => l.Text.Contains(Ads_Manager.instance.LovinInterstitial, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paid_ad_network_interstitial_is_always_reported_for_attribution_and_as_an_event_only_when_allowed(bool duplicate)
    {
        // Mediation has no fill here, so the interstitial shown comes from the ad network, with a
        // set revenue and a currency other than USD.
        using var g = new AdGame(
            remoteSettings: $$"""{ "Ifsend_admob_duplicate_revenue": {{(duplicate ? "true" : "false")}} }""",
            adsTesting: """{ "mediation": { "fillRate": 0 }, "network": { "revenue": 0.0025, "currency": "EUR" } }""");
        g.Run("wait 2");
        AdCalls.ShowInterstitial();
        g.Run("frames 2");

        // With no mediation fill the ad network's banners stand in for the mediation ones and pay too.
        var report = Assert.Single(g.Reports(), r => r.GetProperty("params").GetProperty("ad_type").GetString() == "Interstitial");
        Assert.Equal(AttributionService.AdNetworkSdkSource, report.GetProperty("mediationNetwork").GetString());
        Assert.Equal(0.0025, report.GetProperty("revenue").GetDouble(), 12);
        // Attribution reports the currency the network paid in.
        Assert.Equal("EUR", report.GetProperty("currency").GetString());
        // The log gives the value in millionths of the currency unit: 0.0025 becomes 2500.
        Assert.Single(g.Logged("Interstitial ad received a paid event. (currency: EUR, value: 2500"));

        var events = g.EventsNamed("ad_impression").Where(e => e.GetProperty("params").GetProperty("ad_format").GetString() == "Interstitial").ToList();
        // With duplicates off, the attribution report checked above is the sole trace of the
        // payment, and no impression event may exist.
        if (!duplicate)
        {
            Assert.Empty(events);
            return;
        }
        var p = Assert.Single(events).GetProperty("params");
        Assert.Equal("AdMob", p.GetProperty("ad_platform").GetString());
        Assert.Equal("Interstitial", p.GetProperty("ad_format").GetString());
        Assert.Equal(0.0025, p.GetProperty("value").GetDouble(), 12);
        Assert.Equal("EUR", p.GetProperty("currency").GetString());
    }

    [Fact]
    public void Revenue_lines_are_information_not_errors()
    {
        using var g = new AdGame();
        g.Run("wait 2");
        Ads_Manager.instance!.ShowMediumBanner();
        g.Run("wait 1");
        // History lines start with their level, which makes it possible to check that a revenue
        // line is written as INFO. The error count then covers the rest of the run.
        var line = Assert.Single(g.Engine.Log.History(), l => l.Contains("Format:MREC", StringComparison.Ordinal));
        Assert.StartsWith("INFO", line);
        Assert.Equal(0, g.Engine.Log.ErrorCount);
    }

    [Fact]
    public void An_ad_network_report_without_its_value_or_unit_is_dropped_with_a_line()
    {
        using var g = new AdGame();
        g.Run("wait 1");
        // Banners may have paid already during the first second, so the check is for no change in
        // the count, not for an empty list.
        var before = g.Reports().Count;
        // The first call lacks the value and the second has an empty unit; both are dropped with
        // the same log line.
        Ads_Manager.instance!.ReportAdmobRevenue(null, new("source"), "unit", "Banner");
        Ads_Manager.instance.ReportAdmobRevenue(new(10, "USD"), new("source"), "", "Banner");
        Assert.Equal(2, g.Logged("AdValue or AdapterResponseInfo is null").Count());
        Assert.Equal(before, g.Reports().Count);
    }

    [Fact]
    public void A_design_event_before_analytics_is_ready_is_lost_and_afterwards_sent_with_exactly_its_name()
    {
        using var g = new AdGame();
        // Two frames are too few for analytics to be ready. The event sent now is not queued, as
        // the empty result after a further second shows.
        g.Run("frames 2");
        TVK_ServicesHandler.Instance!.DesignEvent("door_opened_dw");
        g.Run("wait 1");
        Assert.Empty(g.EventsNamed("door_opened_dw"));
        TVK_ServicesHandler.Instance.DesignEvent("door_opened_dw");
        TVK_ServicesHandler.Instance.Analytics_ProgressionEvent_CheckPoint("Run", 1, 2, 3, 4);
        Assert.Single(g.EventsNamed("door_opened_dw"));
        // The numbers fill the M, L, W and C places in argument order. Here the FB_ prefix is part
        // of the event's own name, while a design event carries FB_Design_ in the log line alone.
        Assert.Single(g.EventsNamed("FB_Run_M_1_L_2_W_3_C_4"));
        Assert.Single(g.Logged("FB_Design_door_opened_dw"));
    }

    [Fact]
    public void Gameplay_events_reach_the_log_only()
    {
        using var g = new AdGame();
        g.Run("wait 1");
        CustomAnalytics.logAnalyticsEvent("QN_Pause_L_3");
        Assert.Single(g.Logged("Analytics: QN_Pause_L_3"));
        // Searches all events for the prefix, so a renamed or extended copy of the event would be
        // caught too.
        Assert.DoesNotContain(g.Events(), e => e.GetProperty("name").GetString()!.Contains("QN_", StringComparison.Ordinal));
    }

    [Fact]
    public void Gameplay_events_are_skipped_while_offline()
    {
        using var g = new AdGame(offline: true);
        // Goes through AdCalls.GameplayEvent, where the test above calls CustomAnalytics directly;
        // offline, this route leaves no log line.
        AdCalls.GameplayEvent(g.Engine, "QN_Pause_L_3");
        Assert.Empty(g.Logged("Analytics: QN_Pause_L_3"));
    }

    /// <summary>
    /// Names are pinned exactly as spelled, including smalllBanner and the iad in the rewarded
    /// entry. A null means the moment has no name.
    /// </summary>
    [Theory]
    [InlineData(Ads_Events.InterstitialAdLoaded, "AppLovin_iAd_Loaded")]
    [InlineData(Ads_Events.LoadMediumBanner, "AppLovin_MB_Request")]
    [InlineData(Ads_Events.AppOpenShowCall, "AppLovin_AppOpen_ShowCall")]
    [InlineData(Ads_Events.RewardedAdNotLoaded, "AppLovin_iad_NotLoaded")]
    [InlineData(Ads_Events.SmallBannerWillDisplay, "AppLovin_smalllBanner_WillDisplay")]
    [InlineData(Ads_Events.MediumBannerClicked, null)]
    [InlineData(Ads_Events.RewardOFline, null)]
    public void The_lifecycle_catalogue_names_its_moments(Ads_Events moment, string? name) =>
        Assert.Equal(name, AdsLogsHelper.NameOf(moment));

    [Fact]
    public void The_lifecycle_catalogue_stays_quiet_but_for_its_offline_interstitial_line()
    {
        using var g = new AdGame();
        AdsLogsHelper.Logs(Ads_Events.InterstitialAdLoaded);
        AdsLogsHelper.Logs(Ads_Events.InterstialOffline);
        // Of the two moments logged, the loaded one has a name in the catalogue yet writes no line
        // of the general "event Is::" form; the offline one writes its own line.
        Assert.Single(g.Logged("ZX >> AppLovin_iad_ShowCall_Offline"));
        Assert.DoesNotContain(g.Lines, l => l.Text.StartsWith("event Is::", StringComparison.Ordinal));
        // Pins the size of the enum, so adding or removing a moment makes this test fail until the
        // number is updated.
        Assert.Equal(69, Enum.GetValues<Ads_Events>().Length);
    }
}
