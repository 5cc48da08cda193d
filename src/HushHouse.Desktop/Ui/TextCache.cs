using System.Text;
using Raylib_cs;

namespace HushHouse.Desktop.Ui;

/// <summary>A string laid out for one size and width: its lines as NUL-terminated UTF-8, with their widths.</summary>
internal sealed class TextLayout
{
    public readonly List<byte[]> Lines = new();
    public readonly List<float> Widths = new();
    public float Size;
    public float Spacing;
    public float LineHeight;

    /// <summary>The colour a markup tag in the text asked for ("&lt;color=green&gt;…&lt;/color&gt;"), or null for the label's own.</summary>
    public Color? MarkupColor;

    public float Height => Lines.Count == 0 ? 0f : Lines.Count * LineHeight - (LineHeight - Size);
}

/// <summary>
/// Text for Raylib without per-frame allocations: each distinct (text, size, wrap width) is encoded,
/// wrapped and measured once and then drawn through the pointer overloads. Raylib's built-in font is used,
/// with one font pixel between letters so large sizes stay readable.
/// </summary>
internal sealed unsafe class TextCache
{
    private const int MaxEntries = 2048;
    private readonly record struct Key(string Text, int Size, int Wrap);

    private readonly Dictionary<Key, TextLayout> _layouts = new();

    public TextCache(Font font) => Font = font;

    public Font Font { get; }

    public float SpacingFor(float size) => size / Math.Max(1, Font.BaseSize);

    /// <summary>The layout of <paramref name="text"/> at a pixel size, wrapped to <paramref name="wrapWidth"/> pixels (0: no wrapping).</summary>
    public TextLayout Get(string text, float size, float wrapWidth = 0f)
    {
        var key = new Key(text, Math.Max(1, (int)MathF.Round(size)), wrapWidth <= 0f ? 0 : (int)wrapWidth);
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count >= MaxEntries) _layouts.Clear(); // texts that change every frame must not grow this forever
        layout = Build(text, key.Size, key.Wrap);
        _layouts[key] = layout;
        return layout;
    }

    public void Draw(TextLayout layout, int line, float x, float y, Color color)
    {
        fixed (byte* p = layout.Lines[line])
            Raylib.DrawTextEx(Font, (sbyte*)p, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), layout.Size, layout.Spacing, color);
    }

    private TextLayout Build(string text, int size, int wrap)
    {
        var layout = new TextLayout { Size = size, Spacing = SpacingFor(size), LineHeight = MathF.Round(size * 1.25f) };
        text = ColorMarkup.Strip(text, out layout.MarkupColor);
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrap <= 0 || Measure(paragraph, size) <= wrap)
            {
                Add(layout, paragraph, size);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Measure(candidate, size) <= wrap)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    Add(layout, line.ToString(), size);
                    line.Clear();
                }
                // A word wider than the box is cut where it no longer fits.
                var rest = word;
                while (rest.Length > 1 && Measure(rest, size) > wrap)
                {
                    var n = rest.Length - 1;
                    while (n > 1 && Measure(rest[..n], size) > wrap) n--;
                    Add(layout, rest[..n], size);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            Add(layout, line.ToString(), size);
        }
        return layout;
    }

    private void Add(TextLayout layout, string line, int size)
    {
        layout.Lines.Add(Encode(line));
        layout.Widths.Add(Measure(line, size));
    }

    private float Measure(string text, int size)
    {
        if (text.Length == 0) return 0f;
        fixed (byte* p = Encode(text))
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, SpacingFor(size)).X;
    }

    private static byte[] Encode(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
