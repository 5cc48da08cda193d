using HushHouse.Engine.Storage;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// The player's screen brightness, kept in the preferences as a float between <see cref="Min"/> and
/// <see cref="Max"/> (1 shows the picture as drawn). The host raises every 3D picture to the power
/// 1 / brightness in its finishing pass; a stored value out of range is read as the nearest bound.
/// </summary>
public static class BrightnessPreference
{
    public const float Min = 0.5f;
    public const float Max = 2f;
    public const float Default = 1f;

    public static readonly FloatPref Key = new("Brightness", Default, Min, Max);

    /// <summary>Whether the player has set a brightness: a stored number. Anything else stored counts as never set.</summary>
    public static bool IsChosen(PreferenceStore prefs) => prefs.TryGet(Key.Name, out var value) && value.Kind == PrefKind.Float;

    /// <summary>Puts the stored brightness (the default when none is stored) into the renderer's settings; returns it.</summary>
    public static float Apply(RenderWorld graphics, PreferenceStore prefs)
    {
        graphics.SetBrightness(Key.Read(prefs));
        return graphics.Brightness;
    }

    /// <summary>Sets the brightness and stores it, clamped, as the player's choice.</summary>
    public static void Choose(RenderWorld graphics, PreferenceStore prefs, float value)
    {
        graphics.SetBrightness(value);
        Key.Write(prefs, graphics.Brightness);
    }
}
