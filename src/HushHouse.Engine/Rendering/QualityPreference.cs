using HushHouse.Engine.App;
using HushHouse.Engine.Storage;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// The player's drawing quality, kept in the preferences as "low", "medium" or "high". When none is stored the
/// host picks one that suits the machine (medium on a software renderer).
/// </summary>
public static class QualityPreference
{
    public static readonly StringPref Key = new("Quality");

    /// <summary>The level of a name (any case), or null for anything else.</summary>
    public static int? Parse(string? text)
    {
        if (text is null) return null;
        for (var i = 0; i < RenderWorld.QualityNames.Length; i++)
            if (string.Equals(text.Trim(), RenderWorld.QualityNames[i], StringComparison.OrdinalIgnoreCase)) return i;
        return null;
    }

    /// <summary>The stored level, or null when none is stored; a stored value that is no level is warned about and ignored.</summary>
    public static int? Read(PreferenceStore prefs, Log log)
    {
        if (!prefs.TryGet(Key.Name, out var value)) return null;
        var level = value.Kind == PrefKind.String ? Parse(value.String) : null;
        if (level is null) log.Warning($"Preference {Key.Name} is '{value}', not low, medium or high; the renderer chooses.");
        return level;
    }

    /// <summary>Applies the stored level, or <paramref name="fallback"/> when none is stored; returns the level in use.</summary>
    public static int Apply(RenderWorld graphics, PreferenceStore prefs, Log log, int fallback)
    {
        graphics.SetQualityLevel(Read(prefs, log) ?? fallback);
        return graphics.QualityLevel;
    }

    /// <summary>Sets the level and stores it as the player's choice.</summary>
    public static void Choose(RenderWorld graphics, PreferenceStore prefs, int level)
    {
        graphics.SetQualityLevel(level);
        Key.Write(prefs, graphics.QualityName.ToLowerInvariant());
    }
}
