using System.Globalization;
using System.Text.Json;
using HushHouse.Engine.Storage;

namespace HushHouse.Engine.Services.Analytics;

public enum LastFetchStatus { NoFetchYet, Success, Failure, Pending }

public enum FetchFailureReason { None, Error, Throttled }

/// <summary>Where a remote value came from.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>The outcome of the last fetch.</summary>
public sealed class RemoteSettingsInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.NoFetchYet;
    public FetchFailureReason LastFetchFailureReason { get; internal set; }

    /// <summary>Universal time of the last successful fetch; minimum before one.</summary>
    public DateTime FetchTime { get; internal set; } = DateTime.MinValue;
}

/// <summary>
/// One remote value with typed reads. A value that does not convert to the type asked for reads as the
/// registered default instead, so one bad entry on the remote side cannot break the reader.
/// </summary>
public readonly struct ConfigValue
{
    private readonly string? _default;

    internal ConfigValue(string text, string? registeredDefault, ValueSource source)
    {
        StringValue = text;
        _default = registeredDefault;
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    public bool BooleanValue => ParseBool(StringValue) ?? ParseBool(_default) ?? false;
    public long LongValue => ParseLong(StringValue) ?? ParseLong(_default) ?? 0L;
    public double DoubleValue => ParseDouble(StringValue) ?? ParseDouble(_default) ?? 0.0;

    internal static bool? ParseBool(string? s) => s?.Trim().ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => null,
    };

    internal static long? ParseLong(string? s) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    internal static double? ParseDouble(string? s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;
}

/// <summary>
/// The stand-in of the remote-settings service: registered defaults, a fetch with cache expiry from
/// "remote-settings.json" in the data folder (or a loopback address given with --remote-settings URL),
/// the last fetch's status and time, activation, and typed reads. The file is one JSON object of key to
/// value; on a first run it is written empty, which means "nothing published": the registered defaults
/// hold. A file that cannot be read or parsed, a refused or failed request, or an unreachable network is a
/// failed fetch; the values in use stay as they are.
/// </summary>
public sealed class RemoteSettingsService
{
    public const string FileName = "remote-settings.json";

    /// <summary>A loopback request that takes longer than this fails.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Larger answers are refused: the settings are a few dozen short values.</summary>
    public const int MaxResponseBytes = 256 * 1024;

    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
    {
        Timeout = RequestTimeout,
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    private readonly OutsideServices _services;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _defaultTypes = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private bool _fetchedIsActive;
    private DateTime _lastSuccessUtc = DateTime.MinValue;

    internal RemoteSettingsService(OutsideServices services)
    {
        _services = services;
        var folder = services.Engine.DataFolder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        SourceUrl = services.Engine.Options.RemoteSettingsUrl;
        if (FilePath is not null && SourceUrl is null && services.Engine.CanWriteData && FileKinds.Of(FilePath) == FileKind.Missing) WriteEmptyFile(FilePath);
    }

    public string? FilePath { get; }
    public string? SourceUrl { get; }
    public RemoteSettingsInfo Info { get; } = new();

    /// <summary>How many times the source was actually read (a cached fetch does not count).</summary>
    public int SourceReads { get; private set; }

    /// <summary>Registers the value each key has before, and without, a remote value (bool, integer, double or text).</summary>
    public ServiceTask SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = ToText(value);
            _defaultTypes[key] = value.GetType();
        }
        var task = new ServiceTask(_services.Queue);
        _services.Queue.After(0f, task.Succeed);
        return task;
    }

    /// <summary>Fetches the remote values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        var task = new ServiceTask(_services.Queue);
        var now = _services.Engine.App.Clock.UtcNow;
        if (_fetched is not null && _lastSuccessUtc != DateTime.MinValue && now - _lastSuccessUtc < cacheExpiration)
        {
            _services.Queue.After(0f, task.Succeed);
            return task;
        }
        if (!_services.Engine.App.IsOnline)
        {
            _services.Queue.After(_services.Settings.RemoteFetchSeconds, () => Fail(task, "the network is unreachable"));
            return task;
        }
        if (SourceUrl is not null) FetchFromUrl(task, SourceUrl);
        else _services.Queue.After(_services.Settings.RemoteFetchSeconds, () => Finish(task, ReadFile()));
        return task;
    }

    /// <summary>Makes the last fetched values the ones read; the result tells whether anything changed.</summary>
    public ServiceTask<bool> ActivateAsync()
    {
        var task = new ServiceTask<bool>(_services.Queue);
        var changed = false;
        if (_fetched is not null && !_fetchedIsActive)
        {
            changed = !SameValues(_active, _fetched);
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            _fetchedIsActive = true;
            WarnAboutMistypedValues();
        }
        _services.Queue.After(0f, () => task.Succeed(changed));
        return task;
    }

    public ConfigValue GetValue(string key)
    {
        _defaults.TryGetValue(key, out var fallback);
        if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, fallback, ValueSource.RemoteValue);
        if (fallback is not null) return new ConfigValue(fallback, fallback, ValueSource.DefaultValue);
        return new ConfigValue("", null, ValueSource.StaticValue);
    }

    private readonly record struct Outcome(Dictionary<string, string>? Values, string? Error);

    private Outcome ReadFile()
    {
        if (FilePath is null) return new(null, "there is no data folder to read " + FileName + " from");
        SourceReads++;
        // Capped like an answer from an address: the settings are a few dozen short values.
        var (text, problem) = DataFile.ReadText(FilePath, MaxResponseBytes);
        if (text is null && problem is null) return new(null, FileName + " is missing");
        var outcome = text is null ? new(null, problem) : Parse(text);
        if (outcome.Values is not null) return outcome;
        // A damaged file is kept aside and an empty one written in its place, so the next fetch succeeds.
        if (_services.Engine.CanWriteData && DataFile.SetAsideAndLog(FilePath, _services.Engine.Log, FileName, outcome.Error!) == DataFileOutcome.SetAside)
            WriteEmptyFile(FilePath);
        return outcome;
    }

    private void FetchFromUrl(ServiceTask task, string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || !uri.IsLoopback || uri.UserInfo.Length > 0)
        {
            // Only this machine may serve the settings: a typo must not send requests elsewhere, and an
            // address carrying a password is refused rather than sent.
            _services.Queue.After(0f, () => Fail(task, "the remote-settings address is not a plain http address on this machine (loopback)"));
            return;
        }
        SourceReads++;
        var request = Http.GetStringAsync(uri);
        _services.Queue.When(() => request.IsCompleted, () =>
        {
            if (request.IsCompletedSuccessfully) Finish(task, Parse(request.Result));
            else Fail(task, request.Exception?.GetBaseException().Message ?? "the request was cancelled");
        });
    }

    private static Outcome Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(null, "the remote settings are not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            }
            return new(values, null);
        }
        catch (JsonException e)
        {
            return new(null, "the remote settings are not valid JSON: " + e.Message);
        }
        catch (InvalidOperationException)
        {
            // A string escape that is no Unicode text, such as a lone "\ud800".
            return new(null, "the remote settings hold text that is not valid Unicode");
        }
    }

    private void Finish(ServiceTask task, Outcome outcome)
    {
        if (outcome.Values is null)
        {
            Fail(task, outcome.Error ?? "unknown error");
            return;
        }
        _fetched = outcome.Values;
        _fetchedIsActive = false;
        _lastSuccessUtc = _services.Engine.App.Clock.UtcNow;
        Info.LastFetchStatus = LastFetchStatus.Success;
        Info.LastFetchFailureReason = FetchFailureReason.None;
        Info.FetchTime = _lastSuccessUtc;
        task.Succeed();
    }

    private void Fail(ServiceTask task, string error)
    {
        Info.LastFetchStatus = LastFetchStatus.Failure;
        Info.LastFetchFailureReason = FetchFailureReason.Error;
        _services.Engine.Log.Warning("Remote settings: fetch failed: " + error + ".");
        task.Fault(error);
    }

    private void WarnAboutMistypedValues()
    {
        foreach (var (key, text) in _active)
        {
            if (!_defaultTypes.TryGetValue(key, out var type)) continue;
            var ok = type == typeof(bool) ? ConfigValue.ParseBool(text) is not null
                : type == typeof(long) || type == typeof(int) ? ConfigValue.ParseLong(text) is not null
                : type == typeof(double) || type == typeof(float) ? ConfigValue.ParseDouble(text) is not null
                : true;
            if (!ok) _services.Engine.Log.Warning($"Remote settings: '{key}' = \"{text}\" is not a {TypeName(type)}; it reads as its default.");
        }
    }

    private static string TypeName(Type t) => t == typeof(bool) ? "boolean" : t == typeof(long) || t == typeof(int) ? "whole number" : "number";

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) return false;
        return true;
    }

    private static string ToText(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private void WriteEmptyFile(string path)
    {
        try
        {
            AtomicFile.Write(path, "{}\n"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _services.Engine.Log.Warning($"{FileName}: could not be created ({e.Message}).");
        }
    }
}
