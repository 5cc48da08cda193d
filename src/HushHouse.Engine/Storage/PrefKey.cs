using System.Globalization;

namespace HushHouse.Engine.Storage;

/// <summary>A named preference with its kind and the value a reader assumes when it is absent.</summary>
public abstract record PrefKey(string Name, PrefKind Kind)
{
    public bool Exists(PreferenceStore store) => store.HasKey(Name);
    public abstract string DefaultText { get; }
}

public sealed record IntPref(string Name, int Default = 0) : PrefKey(Name, PrefKind.Int)
{
    public int Read(PreferenceStore store) => store.GetInt(Name, Default);
    public int Read(PreferenceStore store, int fallback) => store.GetInt(Name, fallback);
    public void Write(PreferenceStore store, int value) => store.SetInt(Name, value);

    /// <summary>A 0/1 flag counts as set only when it equals 1.</summary>
    public bool IsSet(PreferenceStore store) => store.GetInt(Name, Default) == 1;

    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A float preference with the range its setting allows (a slider's bounds): a stored value outside it,
/// whoever wrote it, is read as the nearest bound, so a hand-edited file cannot turn the view or the sound
/// into nonsense.
/// </summary>
public sealed record FloatPref(string Name, float Default = 0f, float Min = float.MinValue, float Max = float.MaxValue) : PrefKey(Name, PrefKind.Float)
{
    public float Read(PreferenceStore store) => Clamp(store.GetFloat(Name, Default));
    public float Read(PreferenceStore store, float fallback) => Clamp(store.GetFloat(Name, fallback));
    public float Clamp(float value) => float.IsNaN(value) ? Math.Clamp(Default, Min, Max) : Math.Clamp(value, Min, Max);
    public void Write(PreferenceStore store, float value) => store.SetFloat(Name, value);
    public override string DefaultText => Default.ToString("R", CultureInfo.InvariantCulture);
}

public sealed record StringPref(string Name, string Default = "") : PrefKey(Name, PrefKind.String)
{
    public string Read(PreferenceStore store) => store.GetString(Name, Default);
    public void Write(PreferenceStore store, string value) => store.SetString(Name, value);
    public override string DefaultText => Default;
}

/// <summary>
/// A family of integer keys made from an index: either a prefix with the index appended
/// ("TextureUnlocked_" + 2) or a pattern whose "{0}" takes the index ("Skin_M_{0}").
/// </summary>
public sealed record IndexedIntPref(string Pattern, int Default = 0)
{
    public string KeyFor(int index) => Pattern.Contains("{0}", StringComparison.Ordinal)
        ? string.Format(CultureInfo.InvariantCulture, Pattern, index)
        : Pattern + index.ToString(CultureInfo.InvariantCulture);

    public IntPref this[int index] => new(KeyFor(index), Default);
}
