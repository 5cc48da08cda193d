using System.Globalization;
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Services.Analytics;
using HushHouse.Engine.Services.Attribution;

namespace HushHouse.Game.Ads;

/// <summary>
/// Every paid impression becomes an "ad_impression" analytics event and an attribution report, its value
/// scaled by the remote revenue multiplier. Revenue reports do not wait for the analytics start-up.
/// </summary>
public sealed partial class Ads_Manager
{
    /// <summary>The multiplier registered as the remote default, used whenever the remote one is unusable.</summary>
    public const string DefaultRevenueMultiplier = "1";

    /// <summary>
    /// The remote multiplier as a 32-bit float (invariant culture, float style), widened. Only a finite value of
    /// 0 or more scales revenue: NaN, an infinity or a negative factor would report nonsense to both services.
    /// </summary>
    public static bool TryRevenueMultiplier(string? text, out double multiplier)
    {
        var ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0f;
        multiplier = ok ? f : 1.0;
        return ok;
    }

    /// <summary>The multiplier in use: the remote one when usable, else the registered default of 1.</summary>
    public static double RevenueMultiplier(string? text) => TryRevenueMultiplier(text, out var m) ? m : 1.0;

    // ---- A: mediation reports; what each format adds to the common report ----
    private void OnBannerRevenuePaid(MediationAdInfo info) => ReportMaxRevenue(info, null);

    private void OnMRecRevenuePaid(MediationAdInfo info)
    {
        LogRevenueLine(info);
        ReportMaxRevenue(info, null);
    }

    private void OnInterstitialRevenuePaid(MediationAdInfo info) =>
        ReportMaxRevenue(info, () =>
        {
            if (Handler is { } h) h.DesignEvent("Max:" + info.AdUnitIdentifier, "Max:" + SecretMask.Mask(info.AdUnitIdentifier));
        });

    private void OnAppOpenRevenuePaid(MediationAdInfo info)
    {
        LogRevenueLine(info);
        ReportMaxRevenue(info, null);
    }

    private void LogRevenueLine(MediationAdInfo info) =>
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Format:{info.AdFormat} Netwok:{info.NetworkName} rev:{info.Revenue} ID:{SecretMask.Mask(info.AdUnitIdentifier)}"));

    private void ReportMaxRevenue(MediationAdInfo info, Action? betweenEventAndReport)
    {
        var value = RevenueMultiplier(TVK_AdIDs.revenue_multiplier) * info.Revenue;
        Services.Analytics.LogEvent("ad_impression",
            AnalyticsParameter.Of("ad_platform", "AppLovin"),
            AnalyticsParameter.Of("ad_source", info.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", info.AdUnitIdentifier),
            AnalyticsParameter.Of("ad_format", info.AdFormat),
            AnalyticsParameter.Of("value", value),
            AnalyticsParameter.Of("currency", "USD"));
        betweenEventAndReport?.Invoke();
        var report = new AdRevenueReport(AttributionService.MediationSdkSource) { MonetizationNetwork = info.NetworkName };
        report.SetRevenue(value, "USD");
        report.AdditionalParameters["ad_unit"] = info.AdUnitIdentifier;
        report.AdditionalParameters["ad_type"] = info.AdFormat;
        Services.Attribution.TrackAdRevenue(report);
    }

    // ---- B: ad-network reports ----
    private void LogPaid(string subject, AdValue value) =>
        Log(string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", subject, value.CurrencyCode, value.Value));

    /// <summary>The ad-network revenue report of one paid impression of format "Banner", "Interstitial" or "AppOpen".</summary>
    public void ReportAdmobRevenue(AdValue? adValue, AdapterResponseInfo? adapter, string? adUnitId, string format)
    {
        if (adValue is null || adapter is null || string.IsNullOrEmpty(adUnitId))
        {
            Log("AdValue or AdapterResponseInfo is null");
            return;
        }
        var value = RevenueMultiplier(TVK_AdIDs.revenue_multiplier) * adValue.Value / 1_000_000.0;
        if (TVK_AdIDs.Ifsend_admob_duplicate_revenue)
        {
            Services.Analytics.LogEvent("ad_impression",
                AnalyticsParameter.Of("ad_platform", "AdMob"),
                AnalyticsParameter.Of("ad_source", adapter.AdSourceName),
                AnalyticsParameter.Of("ad_unit_name", adUnitId),
                AnalyticsParameter.Of("ad_format", format),
                AnalyticsParameter.Of("value", value),
                AnalyticsParameter.Of("currency", adValue.CurrencyCode));
        }
        var report = new AdRevenueReport(AttributionService.AdNetworkSdkSource) { MonetizationNetwork = adapter.AdSourceName };
        // The ad network pays in the currency it names; the mediation network always reports US dollars.
        report.SetRevenue(value, adValue.CurrencyCode);
        report.AdditionalParameters["ad_unit"] = adUnitId;
        report.AdditionalParameters["ad_type"] = format;
        Services.Attribution.TrackAdRevenue(report);
    }
}
