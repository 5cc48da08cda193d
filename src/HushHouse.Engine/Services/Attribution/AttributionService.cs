using HushHouse.Engine.Services.Analytics;

namespace HushHouse.Engine.Services.Attribution;

/// <summary>One ad-revenue report: who served the impression, through which SDK, what it paid, and extra text fields.</summary>
public sealed class AdRevenueReport(string mediationNetwork)
{
    /// <summary>The attribution service's identifier of the SDK that reported the impression.</summary>
    public string MediationNetwork { get; } = mediationNetwork;
    public string? MonetizationNetwork { get; set; }
    public double Revenue { get; private set; }
    public string Currency { get; private set; } = "USD";
    public Dictionary<string, string> AdditionalParameters { get; } = new(StringComparer.Ordinal);

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}

/// <summary>
/// The stand-in of the attribution service: one ad-revenue call whose reports are appended as JSON lines to
/// "attribution-revenue.jsonl" in the data folder.
/// </summary>
public sealed class AttributionService
{
    public const string FileName = "attribution-revenue.jsonl";

    /// <summary>The service's identifiers of the two advertising SDKs.</summary>
    public const string MediationSdkSource = "test_mediation_sdk";
    public const string AdNetworkSdkSource = "test_ad_network_sdk";

    private readonly OutsideServices _services;

    internal AttributionService(OutsideServices services)
    {
        _services = services;
        Reports = new JsonLinesFile(services.Engine.DataFolder, FileName, services.Engine.Log, services.Engine.CanWriteData);
    }

    public JsonLinesFile Reports { get; }

    public void TrackAdRevenue(AdRevenueReport report)
    {
        var now = _services.Engine.App.Clock.UtcNow;
        Reports.Append(w =>
        {
            w.WriteString("utc", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("mediationNetwork", report.MediationNetwork);
            w.WriteString("monetizationNetwork", report.MonetizationNetwork);
            AnalyticsService.WriteNumber(w, "revenue", report.Revenue);
            w.WriteString("currency", report.Currency);
            w.WriteStartObject("params");
            foreach (var (k, v) in report.AdditionalParameters) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }
}
