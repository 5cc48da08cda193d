using System.Globalization;
using Raylib_cs;

namespace HushHouse.Desktop.Ui;

/// <summary>
/// The one piece of text markup the game's labels use: a colour tag around (part of) a text, as in
/// "&lt;color=green&gt;Reward is available!&lt;/color&gt;". The tags are taken out and the text drawn in
/// the first colour named; a name that is not known leaves the label's colour.
/// </summary>
internal static class ColorMarkup
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    public static string Strip(string text, out Color? color)
    {
        color = null;
        if (!text.Contains(Open, StringComparison.OrdinalIgnoreCase)) return text;
        var plain = new System.Text.StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (string.Compare(text, i, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                var end = text.IndexOf('>', i + Open.Length);
                if (end > 0)
                {
                    color ??= Parse(text.AsSpan(i + Open.Length, end - i - Open.Length).Trim().Trim('"'));
                    i = end + 1;
                    continue;
                }
            }
            if (string.Compare(text, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                i += Close.Length;
                continue;
            }
            plain.Append(text[i++]);
        }
        return plain.ToString();
    }

    private static Color? Parse(ReadOnlySpan<char> name)
    {
        if (name.Length is 7 or 9 && name[0] == '#' && uint.TryParse(name[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return name.Length == 7
                ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)255)
                : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        return name.ToString().ToLowerInvariant() switch
        {
            "green" => new Color(96, 200, 110, 255),
            "red" => new Color(220, 60, 50, 255),
            "blue" => new Color(90, 140, 230, 255),
            "yellow" => new Color(235, 205, 90, 255),
            "orange" => new Color(235, 140, 60, 255),
            "white" => new Color(255, 255, 255, 255),
            "black" => new Color(0, 0, 0, 255),
            _ => null,
        };
    }
}
