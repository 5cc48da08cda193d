using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Analytics;
using HushHouse.Engine.Services.Attribution;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Services;

public class AnalyticsServicesTests
{
    /// <summary>A headless engine on a fresh data folder that believes it is online.</summary>
    private sealed class Online : IDisposable
    {
        public Online(string? url = null)
        {
            Engine = new GameEngine(new EngineOptions { DataFolder = _folder.Path, RemoteSettingsUrl = url, EchoLogToStderr = false });
            Engine.App.ReachabilityOverride = App.NetworkReachability.ReachableViaLocalAreaNetwork;
        }

        public GameEngine Engine { get; }
        public void Frames(int n) => Engine.RunFrames(n, TestEngine.Step);
        public void Dispose()
        {
            Engine.Dispose();
            _folder.Dispose();
        }

        private readonly TempFolder _folder = new();
    }

    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["count"] = 3L,
        ["switch"] = true,
        ["multiplier"] = "1",
    };

    private static ServiceTask Fetch(Online t, TimeSpan expiry)
    {
        var task = OutsideServices.Of(t.Engine).RemoteSettings.FetchAsync(expiry);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            t.Frames(1);
            if (!task.IsCompleted) Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted);
        return task;
    }

    private static void Activate(Online t)
    {
        OutsideServices.Of(t.Engine).RemoteSettings.ActivateAsync();
        t.Frames(1);
    }

    [Fact]
    public void Events_are_appended_as_json_lines_with_their_parameters_in_order_while_collection_is_on()
    {
        using var t = new Online();
        var analytics = OutsideServices.Of(t.Engine).Analytics;
        analytics.LogEvent("ad_impression", AnalyticsParameter.Of("b_text", "x"), AnalyticsParameter.Of("a_number", 0.5));
        analytics.SetAnalyticsCollectionEnabled(false);
        analytics.LogEvent("dropped");
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("plain");

        var lines = analytics.Events.ReadAll();
        Assert.Equal(2, lines.Count);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("ad_impression", first.GetProperty("name").GetString());
        Assert.Equal(["b_text", "a_number"], first.GetProperty("params").EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.5, first.GetProperty("params").GetProperty("a_number").GetDouble());
        Assert.Equal("plain", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_revenue_report_is_one_json_line_with_its_text_fields()
    {
        using var t = new Online();
        var attribution = OutsideServices.Of(t.Engine).Attribution;
        var report = new AdRevenueReport(AttributionService.MediationSdkSource) { MonetizationNetwork = "Net" };
        report.SetRevenue(0.003, "USD");
        report.AdditionalParameters["ad_unit"] = "u1";
        report.AdditionalParameters["ad_type"] = "INTER";
        attribution.TrackAdRevenue(report);

        var line = JsonDocument.Parse(Assert.Single(attribution.Reports.ReadAll())).RootElement;
        Assert.Equal(AttributionService.MediationSdkSource, line.GetProperty("mediationNetwork").GetString());
        Assert.Equal("Net", line.GetProperty("monetizationNetwork").GetString());
        Assert.Equal(0.003, line.GetProperty("revenue").GetDouble());
        Assert.Equal("INTER", line.GetProperty("params").GetProperty("ad_type").GetString());
    }

    [Fact]
    public void A_first_run_publishes_nothing_so_a_fetch_succeeds_and_the_defaults_read()
    {
        using var t = new Online();
        var rs = OutsideServices.Of(t.Engine).RemoteSettings;
        rs.SetDefaultsAsync(Defaults);
        Assert.Equal("{}", File.ReadAllText(rs.FilePath!).Trim());
        Assert.True(Fetch(t, TimeSpan.Zero).IsCompletedSuccessfully);
        Activate(t);
        Assert.Equal(LastFetchStatus.Success, rs.Info.LastFetchStatus);
        Assert.Equal(3L, rs.GetValue("count").LongValue);
        Assert.Equal(ValueSource.DefaultValue, rs.GetValue("count").Source);
        Assert.True(rs.GetValue("switch").BooleanValue);
    }

    [Fact]
    public void Fetched_values_read_typed_only_after_activation_and_a_mistyped_one_reads_as_its_default()
    {
        using var t = new Online();
        var rs = OutsideServices.Of(t.Engine).RemoteSettings;
        rs.SetDefaultsAsync(Defaults);
        File.WriteAllText(rs.FilePath!, """{ "count": 7, "switch": "abc", "multiplier": "1.5", "extra": [1, 2] }""");
        Fetch(t, TimeSpan.Zero);
        Assert.Equal(3L, rs.GetValue("count").LongValue);
        Activate(t);
        Assert.Equal(7L, rs.GetValue("count").LongValue);
        Assert.True(rs.GetValue("switch").BooleanValue);
        Assert.Equal("1.5", rs.GetValue("multiplier").StringValue);
        Assert.Equal("[1, 2]", rs.GetValue("extra").StringValue);
        Assert.True(t.Engine.Log.Contains("'switch' = \"abc\" is not a boolean"));
    }

    [Theory]
    [InlineData("{ \"count\": ", false)]
    [InlineData("[1, 2]", false)]
    [InlineData(null, false)]
    [InlineData(null, true)]
    public void A_missing_or_malformed_file_or_no_network_is_a_failed_fetch_and_the_values_stay(string? content, bool offline)
    {
        using var t = new Online();
        if (offline) t.Engine.App.ReachabilityOverride = App.NetworkReachability.NotReachable;
        var rs = OutsideServices.Of(t.Engine).RemoteSettings;
        rs.SetDefaultsAsync(Defaults);
        if (content is null && !offline) File.Delete(rs.FilePath!);
        else if (content is not null) File.WriteAllText(rs.FilePath!, content);
        var task = Fetch(t, TimeSpan.Zero);
        Assert.True(task.IsFaulted);
        Assert.Equal(LastFetchStatus.Failure, rs.Info.LastFetchStatus);
        Activate(t);
        Assert.Equal(3L, rs.GetValue("count").LongValue);
    }

    [Fact]
    public void A_fetch_within_the_cache_expiry_does_not_read_the_source_again()
    {
        using var t = new Online();
        var clock = new App.ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        t.Engine.App.Clock = clock;
        var rs = OutsideServices.Of(t.Engine).RemoteSettings;
        File.WriteAllText(rs.FilePath!, """{ "count": 5 }""");
        Fetch(t, TimeSpan.Zero);
        File.WriteAllText(rs.FilePath!, """{ "count": 6 }""");
        clock.Advance(TimeSpan.FromMinutes(30));
        Fetch(t, TimeSpan.FromHours(1));
        Activate(t);
        Assert.Equal(5L, rs.GetValue("count").LongValue);
        Assert.Equal(1, rs.SourceReads);

        Fetch(t, TimeSpan.Zero);
        Activate(t);
        Assert.Equal(6L, rs.GetValue("count").LongValue);
    }

    [Fact]
    public void Remote_values_can_come_from_a_loopback_address()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var http = new HttpListener();
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();
        _ = Task.Run(async () =>
        {
            var context = await http.GetContextAsync();
            var body = Encoding.UTF8.GetBytes("""{ "count": 9 }""");
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });

        using var t = new Online($"http://127.0.0.1:{port}/settings");
        var rs = OutsideServices.Of(t.Engine).RemoteSettings;
        rs.SetDefaultsAsync(Defaults);
        Assert.True(Fetch(t, TimeSpan.Zero).IsCompletedSuccessfully);
        Activate(t);
        Assert.Equal(9L, rs.GetValue("count").LongValue);
    }

    [Theory]
    [InlineData("http://example.org/settings")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("http://user:secret@127.0.0.1:9/settings")]
    public void Only_loopback_http_addresses_are_asked_for_remote_values(string url)
    {
        using var t = new Online(url);
        var task = Fetch(t, TimeSpan.Zero);
        Assert.True(task.IsFaulted);
        Assert.Contains("loopback", task.Error);
        Assert.Equal(0, OutsideServices.Of(t.Engine).RemoteSettings.SourceReads);
    }
}
