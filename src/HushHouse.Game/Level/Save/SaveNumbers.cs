using System.Globalization;

namespace HushHouse.Game.Level.Save;

/// <summary>
/// How the save file writes and reads its values, the same on every machine whatever its language:
/// single-precision numbers in as few as 7 significant digits, or 9 when 7 would read back as another
/// number; integers without group separators; booleans in lower case, read in any case.
/// </summary>
public static class SaveNumbers
{
    /// <summary>
    /// A float as the save file writes it: 7 significant digits, or 9 when 7 do not give back the same value;
    /// plain digits while the decimal exponent is above -5 and below the digits used, otherwise a capital E
    /// with a sign and two digits at least ("1E-05", "3.40282347E+38"); "-0" for negative zero.
    /// </summary>
    public static string Format(float value)
    {
        // "G" with a precision rounds the exact binary value and switches to exponent form by the same rule.
        var seven = value.ToString("G7", CultureInfo.InvariantCulture);
        return float.TryParse(seven, NumberStyles.Float, CultureInfo.InvariantCulture, out var back) && SameBits(back, value)
            ? seven
            : value.ToString("G9", CultureInfo.InvariantCulture);
    }

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(bool value) => value ? "true" : "false";

    /// <summary>Reads a float written in either form; only a finite number counts.</summary>
    public static bool TryParse(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryParse(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>"true" or "false" in any case.</summary>
    public static bool TryParse(string? text, out bool value) => bool.TryParse(text, out value);

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
