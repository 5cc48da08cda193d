using System.Globalization;
using System.Text.Json;
using HushHouse.Engine.App;
using HushHouse.Engine.Storage;

namespace HushHouse.Engine.Services.Ads;

/// <summary>How one test-ad network behaves: how often and how fast it fills, and what an impression pays.</summary>
public sealed class TestNetworkSettings
{
    /// <summary>Chance that a load fills, 0 to 1 (drawn from the engine's seeded random, so runs repeat).</summary>
    public float FillRate = 1f;

    /// <summary>Real seconds between a load request and its answer.</summary>
    public float LatencySeconds = 0.5f;

    /// <summary>The next N loads fail whatever the fill rate; counts down with each load.</summary>
    public int FailNextLoads;

    /// <summary>Real seconds the SDK takes to initialise.</summary>
    public float InitSeconds = 0.1f;

    /// <summary>What one impression pays, in currency units.</summary>
    public double Revenue = 0.002;

    /// <summary>The currency the ad network reports paid values in (the mediation network always reports USD).</summary>
    public string Currency = "USD";

    public const float MaxSeconds = 600f;
}

/// <summary>
/// The test-ad stand-ins' settings, kept in "ads-testing.json" in the data folder so players and tests can
/// exercise every path. A missing file is written with the defaults; an unusable one is logged, set aside
/// (<see cref="DataFile"/>) and written again with the defaults; a bad value falls back to its default on its own.
/// </summary>
public sealed class AdTestingSettings
{
    public const string FileName = "ads-testing.json";
    public const string MediationName = "mediation";
    public const string NetworkName = "network";

    public TestNetworkSettings Mediation { get; } = new();
    public TestNetworkSettings Network { get; } = new() { Revenue = 0.0025 };

    /// <summary>Real seconds a rewarded test ad must be watched before it grants its reward.</summary>
    public float RewardSeconds = 5f;

    /// <summary>Real seconds a remote-settings fetch takes.</summary>
    public float RemoteFetchSeconds = 0.25f;

    /// <summary>False makes the analytics dependency check report the services unavailable.</summary>
    public bool AnalyticsAvailable = true;

    /// <summary>The settings of a network by its console name ("mediation" or "network"), or null.</summary>
    public TestNetworkSettings? ByName(string name) => name switch
    {
        MediationName => Mediation,
        NetworkName => Network,
        _ => null,
    };

    /// <param name="writable">False never writes the file (another game owns the data folder).</param>
    public static AdTestingSettings LoadOrCreate(string? folder, Log log, bool writable = true)
    {
        if (folder is null) return new AdTestingSettings();
        var path = Path.Combine(folder, FileName);
        var load = DataFile.Load(path, log, FileName, text =>
        {
            var settings = new AdTestingSettings();
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            settings.Read(doc.RootElement, log);
            return settings;
        }, () => new AdTestingSettings());
        // A first run, or a bad file just set aside: the defaults are written so there is a file to edit.
        if (writable && load.Outcome is DataFileOutcome.Missing or DataFileOutcome.SetAside) load.Value.TrySave(path, log);
        return load.Value;
    }

    private void Read(JsonElement root, Log log)
    {
        if (root.TryGetProperty(MediationName, out var m)) ReadNetwork(m, Mediation, MediationName, log);
        if (root.TryGetProperty(NetworkName, out var n)) ReadNetwork(n, Network, NetworkName, log);
        RewardSeconds = (float)ReadNumber(root, "rewardSeconds", RewardSeconds, 0, TestNetworkSettings.MaxSeconds, log);
        RemoteFetchSeconds = (float)ReadNumber(root, "remoteFetchSeconds", RemoteFetchSeconds, 0, TestNetworkSettings.MaxSeconds, log);
        if (root.TryGetProperty("analyticsAvailable", out var a))
        {
            if (a.ValueKind is JsonValueKind.True or JsonValueKind.False) AnalyticsAvailable = a.GetBoolean();
            else log.Warning($"{FileName}: 'analyticsAvailable' must be true or false; keeping {AnalyticsAvailable}.");
        }
    }

    private static void ReadNetwork(JsonElement e, TestNetworkSettings s, string name, Log log)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"{FileName}: '{name}' must be an object; its defaults hold.");
            return;
        }
        s.FillRate = (float)ReadNumber(e, "fillRate", s.FillRate, 0, 1, log, name);
        s.LatencySeconds = (float)ReadNumber(e, "latencySeconds", s.LatencySeconds, 0, TestNetworkSettings.MaxSeconds, log, name);
        s.InitSeconds = (float)ReadNumber(e, "initSeconds", s.InitSeconds, 0, TestNetworkSettings.MaxSeconds, log, name);
        s.FailNextLoads = (int)ReadNumber(e, "failNextLoads", s.FailNextLoads, 0, 1_000_000, log, name, wholeNumber: true);
        s.Revenue = ReadNumber(e, "revenue", s.Revenue, 0, 1000, log, name);
        if (e.TryGetProperty("currency", out var c))
        {
            if (c.ValueKind == JsonValueKind.String && c.GetString() is { Length: 3 } code && code.All(char.IsAsciiLetterUpper)) s.Currency = code;
            else log.Warning($"{FileName}: '{name}.currency' must be a three-letter code such as \"USD\"; keeping {s.Currency}.");
        }
    }

    private static double ReadNumber(JsonElement e, string key, double fallback, double min, double max, Log log, string? section = null, bool wholeNumber = false)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= min && d <= max && (!wholeNumber || d == Math.Floor(d))) return d;
        var where = section is null ? key : section + "." + key;
        var kind = wholeNumber ? "a whole number" : "a number";
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"{FileName}: '{where}' must be {kind} from {min} to {max}; keeping {fallback}."));
        return fallback;
    }

    private void TrySave(string path, Log log)
    {
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName}: could not be written ({e.Message}); the defaults are used.");
        }
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteNetwork(w, MediationName, Mediation, withCurrency: false);
            WriteNetwork(w, NetworkName, Network, withCurrency: true);
            w.WriteNumber("rewardSeconds", RewardSeconds);
            w.WriteNumber("remoteFetchSeconds", RemoteFetchSeconds);
            w.WriteBoolean("analyticsAvailable", AnalyticsAvailable);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteNetwork(Utf8JsonWriter w, string name, TestNetworkSettings s, bool withCurrency)
    {
        w.WriteStartObject(name);
        w.WriteNumber("fillRate", s.FillRate);
        w.WriteNumber("latencySeconds", s.LatencySeconds);
        w.WriteNumber("failNextLoads", s.FailNextLoads);
        w.WriteNumber("initSeconds", s.InitSeconds);
        w.WriteNumber("revenue", s.Revenue);
        if (withCurrency) w.WriteString("currency", s.Currency);
        w.WriteEndObject();
    }
}
