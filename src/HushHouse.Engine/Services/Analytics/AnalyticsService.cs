using System.Text.Json;

namespace HushHouse.Engine.Services.Analytics;

/// <summary>Whether the analytics platform can be used on this machine.</summary>
public enum DependencyStatus { Available, UnavailableMissing, UnavailableOther }

/// <summary>One named parameter of an analytics event: text or a number.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double Number)
{
    public bool IsNumber => Text is null;
    public static AnalyticsParameter Of(string name, string value) => new(name, value ?? "", 0);
    public static AnalyticsParameter Of(string name, double value) => new(name, null, value);
}

/// <summary>
/// The stand-in of the analytics service: a dependency check, a collection switch, and named events with
/// ordered parameters appended as JSON lines to "analytics-events.jsonl" in the data folder. Events are
/// written as given; nothing is queued or sent anywhere.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics-events.jsonl";

    private readonly OutsideServices _services;

    internal AnalyticsService(OutsideServices services)
    {
        _services = services;
        Events = new JsonLinesFile(services.Engine.DataFolder, FileName, services.Engine.Log, services.Engine.CanWriteData);
    }

    public JsonLinesFile Events { get; }

    /// <summary>Collection is on until switched off, as on a fresh install.</summary>
    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>Verifies (and would repair) what the platform needs; ends on the main thread a frame later.</summary>
    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var task = new ServiceTask<DependencyStatus>(_services.Queue);
        var status = _services.Settings.AnalyticsAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        _services.Queue.After(0f, () => task.Succeed(status));
        return task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled) return;
        var now = _services.Engine.App.Clock.UtcNow;
        var realTime = _services.Engine.Time.UnscaledTimeAsDouble;
        var copy = parameters.ToArray();
        Events.Append(w =>
        {
            w.WriteString("utc", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("time", Math.Round(realTime, 3));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in copy)
            {
                if (p.IsNumber) WriteNumber(w, p.Name, p.Number);
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
        });
    }

    internal static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }
}
