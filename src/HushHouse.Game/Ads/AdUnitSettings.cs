using System.Text.Json;
using HushHouse.Engine.App;
using HushHouse.Engine.Storage;

namespace HushHouse.Game.Ads;

/// <summary>
/// The deployment's SDK key and unit identifiers. They come from "ad-units.json" in the data folder when it
/// exists, otherwise from the compiled test values below (same shape as real ones). Any entry missing or
/// not a non-empty string keeps its compiled value. None of them is ever written to the log in full.
/// </summary>
public sealed class AdUnitSettings
{
    public const string FileName = "ad-units.json";

    public string SdkKey = "HHtest-sdk-key-0000000000000000000000000000000000000000000000000000000000000000000000";

    // Mediation units.
    public string Banner = "0000000000000b01";
    public string Banner2 = "0000000000000b02";
    public string MRec = "0000000000000m01";
    public string Interstitial = "0000000000000i01";
    public string Rewarded = "0000000000000r01";
    public string AppOpen = "0000000000000a01";

    // Ad-network units.
    public string NetworkBanner = "ca-app-pub-0000000000000000/0000000101";
    public string NetworkBanner2 = "ca-app-pub-0000000000000000/0000000102";
    public string NetworkInterstitial = "ca-app-pub-0000000000000000/0000000201";
    public string NetworkAppOpen = "ca-app-pub-0000000000000000/0000000301";
    public string NetworkAppOpen2 = "ca-app-pub-0000000000000000/0000000302";
    public string NetworkAppOpen3 = "ca-app-pub-0000000000000000/0000000303";

    /// <summary>The file's identifiers over the compiled ones; a file that cannot be used is set aside (<see cref="DataFile"/>).</summary>
    public static AdUnitSettings Load(string? folder, Log log)
    {
        if (folder is null) return new AdUnitSettings();
        return DataFile.Load(Path.Combine(folder, FileName), log, FileName, text =>
        {
            var settings = new AdUnitSettings();
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            settings.SdkKey = Read(root, "sdkKey", settings.SdkKey, log);
            if (Section(root, "mediation", log) is { } m)
            {
                settings.Banner = Read(m, "banner", settings.Banner, log);
                settings.Banner2 = Read(m, "banner2", settings.Banner2, log);
                settings.MRec = Read(m, "mrec", settings.MRec, log);
                settings.Interstitial = Read(m, "interstitial", settings.Interstitial, log);
                settings.Rewarded = Read(m, "rewarded", settings.Rewarded, log);
                settings.AppOpen = Read(m, "appOpen", settings.AppOpen, log);
            }
            if (Section(root, "network", log) is { } n)
            {
                settings.NetworkBanner = Read(n, "banner", settings.NetworkBanner, log);
                settings.NetworkBanner2 = Read(n, "banner2", settings.NetworkBanner2, log);
                settings.NetworkInterstitial = Read(n, "interstitial", settings.NetworkInterstitial, log);
                settings.NetworkAppOpen = Read(n, "appOpen", settings.NetworkAppOpen, log);
                settings.NetworkAppOpen2 = Read(n, "appOpen2", settings.NetworkAppOpen2, log);
                settings.NetworkAppOpen3 = Read(n, "appOpen3", settings.NetworkAppOpen3, log);
            }
            return settings;
        }, () => new AdUnitSettings()).Value;
    }

    /// <summary>Copies the identifiers into the ad manager's settings, as its scene data would.</summary>
    public void ApplyTo(Ads_Manager manager)
    {
        manager.MaxSdkKey = SdkKey;
        manager.LovinBanner = Banner;
        manager.LovinBanner2 = Banner2;
        manager.LovinMRec = MRec;
        manager.LovinInterstitial = Interstitial;
        manager.LovinRewarded = Rewarded;
        manager.LovinAppOpen = AppOpen;
        manager.ADMOB_ID.ADMOB_BANNER_AD_ID = NetworkBanner;
        manager.ADMOB_ID.ADMOB_BANNER2_AD_ID = NetworkBanner2;
        manager.ADMOB_ID.ADMOB_INTERTITIAL_AD_ID = NetworkInterstitial;
        manager.ADMOB_ID.ADMOB_AppOpen_AD_ID = NetworkAppOpen;
        manager.ADMOB_ID.ADMOB_AppOpen_AD_ID2 = NetworkAppOpen2;
        manager.ADMOB_ID.ADMOB_AppOpen_AD_ID3 = NetworkAppOpen3;
    }

    private static JsonElement? Section(JsonElement root, string name, Log log)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.ValueKind == JsonValueKind.Object) return e;
        log.Warning($"{FileName}: '{name}' must be an object; its compiled units are used.");
        return null;
    }

    private static string Read(JsonElement e, string key, string fallback, Log log)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && !string.IsNullOrWhiteSpace(s)) return s.Trim();
        // The value itself is never echoed: it may be a real key.
        log.Warning($"{FileName}: '{key}' must be a non-empty string; its compiled value is used.");
        return fallback;
    }
}
