using System.Globalization;
using System.Text.Json;
using HushHouse.Engine.App;

namespace HushHouse.Engine.Storage;

public enum PrefKind { Int, Float, String }

/// <summary>One stored preference value.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);

    public string KindName => Kind switch { PrefKind.Int => "int", PrefKind.Float => "float", _ => "string" };

    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}

/// <summary>
/// Persistent integers, floats and strings by key. Writes stay in memory until <see cref="Flush"/>,
/// which replaces the file atomically (<see cref="AtomicFile"/>), so a crash mid-write never leaves a
/// half-written store. Loading keeps every good entry: an entry of an unknown kind, of the wrong type or
/// with a float that is not finite is dropped on its own (logged with its key), and the original file is
/// then kept beside it once. A file that cannot be read at all is set aside, never deleted.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly bool _readOnly;
    private bool _dirty;
    private bool _blockedByUnreadableFile;
    private bool _warnedReadOnly;

    /// <param name="folder">The data folder; null keeps the store in memory only.</param>
    /// <param name="readOnly">True reads the file but never writes it (another game owns the folder).</param>
    public PreferenceStore(string? folder, Log log, bool readOnly = false)
    {
        _log = log;
        _readOnly = readOnly;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public string? FilePath { get; }
    public bool IsDirty => _dirty;

    /// <summary>True when an unreadable store file could not be moved aside; saving then leaves it untouched.</summary>
    public bool IsBlocked => _blockedByUnreadableFile;
    public IReadOnlyDictionary<string, PrefValue> All => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? defaultValue : defaultValue;

    public bool TryGet(string key, out PrefValue value) => _values.TryGetValue(key, out value);

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores a float; a value that is not finite is refused (logged) and the stored one kept.</summary>
    public bool SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error(string.Create(CultureInfo.InvariantCulture, $"Preference '{key}' was not set: {value} is not a finite number."));
            return false;
        }
        Set(key, PrefValue.Of(value));
        return true;
    }

    /// <summary>Stores a string; text that is not valid Unicode (a lone surrogate) is refused (logged) and the stored one kept.</summary>
    public bool SetString(string key, string value)
    {
        value ??= "";
        if (!IsValidText(value))
        {
            _log.Error($"Preference '{Printable(key)}' was not set: the text is not valid Unicode.");
            return false;
        }
        Set(key, PrefValue.Of(value));
        return true;
    }

    private void Set(string key, PrefValue value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A preference key must not be empty.", nameof(key));
        if (!IsValidText(key)) throw new ArgumentException("A preference key must be valid Unicode text.", nameof(key));
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the store to disk if anything changed since the last flush. Never throws: a failure is logged and retried next time.</summary>
    public bool Flush()
    {
        if (!_dirty || FilePath is null) return true;
        if (_readOnly)
        {
            if (!_warnedReadOnly) _log.Warning("Preferences are kept in memory only: another game owns the data folder.");
            _warnedReadOnly = true;
            return false;
        }
        if (_blockedByUnreadableFile)
        {
            _log.Warning($"Preferences are not saved: '{FilePath}' is unreadable and could not be set aside.");
            return false;
        }
        try
        {
            AtomicFile.Write(FilePath, Write);
            _dirty = false;
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}. They stay in memory and are retried at the next save.");
            return false;
        }
    }

    private void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("values");
        foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteStartObject(key);
            w.WriteString("kind", v.KindName);
            switch (v.Kind)
            {
                case PrefKind.Int: w.WriteNumber("value", v.Int); break;
                case PrefKind.Float: w.WriteNumber("value", v.Float); break;
                default: w.WriteString("value", v.String); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void Load()
    {
        if (FilePath is null) return;
        var dropped = new List<string>();
        var load = DataFile.Load(FilePath, _log, FileName, text => Parse(text, dropped), () => new Dictionary<string, PrefValue>());
        _blockedByUnreadableFile = load.Outcome == DataFileOutcome.Blocked;
        foreach (var (k, v) in load.Value) _values[k] = v;
        if (!load.Loaded || dropped.Count == 0) return;

        foreach (var why in dropped) _log.Error($"{FileName}: {why}; that entry is dropped and the rest is kept.");
        if (_readOnly) return;
        if (DataFile.TryKeepAside(FilePath, move: false, out var aside, out var error))
            _log.Warning($"{FileName}: the file as it was is kept as '{Path.GetFileName(aside)}'.");
        else
            _log.Warning($"{FileName}: the file as it was could not be kept aside ({error}).");
        // The next save writes the file without the dropped entries, so they are reported once.
        _dirty = true;
    }

    /// <summary>Parses the whole file; a bad entry is dropped and described in <paramref name="dropped"/>, a bad shape throws.</summary>
    internal static Dictionary<string, PrefValue> Parse(string text, List<string> dropped)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
        if (!doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("it has no 'values' object");
        var loaded = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var entry in values.EnumerateObject())
        {
            string name;
            try
            {
                name = entry.Name;
            }
            catch (InvalidOperationException)
            {
                dropped.Add("an entry whose key is not valid text");
                continue;
            }
            if (ParseEntry(entry.Value, out var why) is { } value)
            {
                if (name.Length > 0) loaded[name] = value;
                else dropped.Add("an entry with an empty key");
            }
            else dropped.Add($"'{Printable(name)}' {why}");
        }
        return loaded;
    }

    private static PrefValue? ParseEntry(JsonElement e, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("kind", out var kindElement) || !e.TryGetProperty("value", out var value))
        {
            why = "is not an object with a kind and a value";
            return null;
        }
        var kind = kindElement.ValueKind == JsonValueKind.String && TryText(kindElement, out var k) ? k : null;
        switch (kind)
        {
            case "int":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) return PrefValue.Of(i);
                why = "is not a whole number from -2147483648 to 2147483647";
                return null;
            case "float":
                // A double first: a float read of 1e39 gives infinity, which could never be saved again.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue)
                    return PrefValue.Of((float)d);
                why = "is not a finite float";
                return null;
            case "string":
                if (value.ValueKind == JsonValueKind.String && TryText(value, out var s)) return PrefValue.Of(s);
                why = "is not valid text";
                return null;
            default:
                why = kind is null ? "has no kind" : $"has an unknown kind '{Printable(kind)}'";
                return null;
        }
    }

    /// <summary>Text of a JSON string; false for one that is not valid Unicode (a lone surrogate escape).</summary>
    private static bool TryText(JsonElement e, out string text)
    {
        try
        {
            text = e.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static bool IsValidText(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else return false;
        }
        return true;
    }

    /// <summary>A key as the log may show it: at most 80 characters, control characters replaced.</summary>
    private static string Printable(string s)
    {
        var cut = s.Length > 80 ? s[..80] + "…" : s;
        return string.Create(cut.Length, cut, static (span, src) =>
        {
            for (var i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
