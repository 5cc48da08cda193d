/*
 * Turns the words of one line into checked values in two steps: Read sorts them into positional
 * names and keyed values, then the typed getters convert those on request. Read has to succeed
 * first, since Name and the getters look only at what it stored. A missing or malformed value does
 * not throw; the getter adds an error to the caller's list and returns a filler such as 0, an
 * empty word, white or north. Reading can so go on to gather further problems, and whoever owns
 * the list must check it before using the values.
 */
using System.Globalization;
using HushHouse.Engine.Rendering;

namespace HushHouse.Game.House;

/// <summary>
/// The words of one line of a plan file, read by field name, with each problem reported against the line: the
/// house layout's entries and any other format written the same way (a keyword, names, then "key value..." pairs).
/// </summary>
internal sealed class LayoutFields
{
    private readonly List<string> _tokens;
    /// <summary>
    /// Owned by the caller and shared by the readers of the other lines, so the problems of the
    /// whole text gather in one list.
    /// </summary>
    private readonly List<LayoutError> _errors;
    /// <summary>
    /// Values by key, in written order. A flag is stored with an empty array, so its presence alone
    /// is the answer.
    /// </summary>
    private readonly Dictionary<string, string[]> _values = new(StringComparer.Ordinal);
    private string[] _positional = [];

    public LayoutFields(int line, List<string> tokens, List<LayoutError> errors)
    {
        Line = line;
        _tokens = tokens;
        _errors = errors;
    }

    public int Line { get; }
    public string Keyword => _tokens[0];

    /// <summary>
    /// Until Read has stored the names this is the bare keyword; afterwards it also tells which
    /// entry is meant, such as room 'Hall'.
    /// </summary>
    private string Subject => _positional.Length > 0 ? $"{Keyword} '{_positional[0]}'" : Keyword;

    public void Error(string? field, string message) =>
        _errors.Add(new LayoutError(Line, field is null ? Subject : $"{Subject} {field}", message));

    /// <summary>Splits the words into positional names and key/value pairs; false when the line is unusable.</summary>
    public bool Read(int positionalCount, string[] positionalNames, Dictionary<string, int> keys)
    {
        // Word 0 is the keyword, so the names begin at 1.
        var i = 1;
        var positional = new List<string>();
        for (; positional.Count < positionalCount; i++)
        {
            // A key ends the names early, so a forgotten name is not filled with the key: "door
            // Front Hall at 2" stops at "at" with 2 of 3 names found. For the same reason a name
            // cannot be spelled like one of the entry's own keys.
            if (i >= _tokens.Count || keys.ContainsKey(_tokens[i]))
            {
                _errors.Add(new LayoutError(Line, Keyword, $"expected {positionalCount} name(s) ({string.Join(", ", positionalNames)}) after '{Keyword}', found {positional.Count}"));
                return false;
            }
            positional.Add(_tokens[i]);
        }
        _positional = positional.ToArray();

        while (i < _tokens.Count)
        {
            var key = _tokens[i];
            if (!keys.TryGetValue(key, out var arity))
            {
                Error(null, $"unknown field '{key}'; {Keyword} takes {string.Join(", ", keys.Keys)}");
                return false;
            }
            if (_values.ContainsKey(key))
            {
                Error(key, $"'{key}' is given twice");
                return false;
            }
            var values = new string[arity];
            for (var k = 0; k < arity; k++)
            {
                var at = i + 1 + k;
                // The next key is not taken as a value either: "color gloss 0.5" reports that
                // color needs 1 value and found 0.
                if (at >= _tokens.Count || keys.ContainsKey(_tokens[at]))
                {
                    Error(key, $"'{key}' needs {arity} value(s), found {k}");
                    return false;
                }
                values[k] = _tokens[at];
            }
            _values[key] = values;
            i += 1 + arity;
        }
        return true;
    }

    public string Name(int index) => _positional[index];

    public bool Has(string key) => _values.ContainsKey(key);

    public bool Flag(string key) => _values.ContainsKey(key);

    public string Word(string key)
    {
        // Only for keys that take at least one value; a flag's array is empty and has no v[0].
        if (_values.TryGetValue(key, out var v)) return v[0];
        Error(null, $"missing '{key}'");
        return "";
    }

    public string? OptWord(string key) => _values.TryGetValue(key, out var v) ? v[0] : null;

    public float Number(string key) => Numbers(key, 1)[0];

    /// <summary>
    /// The fallback stands in only for an absent key; a value that is written but unreadable is an
    /// error and gives 0.
    /// </summary>
    public float OptNumber(string key, float fallback) => Has(key) ? Number(key) : fallback;

    public float? OptNullable(string key) => Has(key) ? Number(key) : null;

    /// <summary>
    /// When the key is absent, Number reports it as missing, and skipping the check avoids a second
    /// message about the filler 0.
    /// </summary>
    public float Positive(string key) => Has(key) ? CheckPositive(key, Number(key)) : Number(key);

    public float Positive(string key, float fallback) => Has(key) ? CheckPositive(key, Number(key)) : fallback;

    private float CheckPositive(string key, float value)
    {
        if (value <= 0f) Error(key, $"must be above 0, found {Fmt(value)}");
        return value;
    }

    /// <summary>
    /// Count must not exceed the number of values the key was declared with, as v is indexed up to
    /// it. An unreadable value leaves 0 in its own place and the rest are still read.
    /// </summary>
    public float[] Numbers(string key, int count)
    {
        var result = new float[count];
        if (!_values.TryGetValue(key, out var v))
        {
            Error(null, $"missing '{key}'");
            return result;
        }
        for (var k = 0; k < count; k++)
        {
            // The invariant culture makes "1.5" read alike on every machine. TryParse also accepts
            // words such as "NaN" and "Infinity", which IsFinite turns away.
            if (float.TryParse(v[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n)) result[k] = n;
            else Error(key, $"'{v[k]}' is not a number");
        }
        return result;
    }

    public (float A, float B) Pair(string key)
    {
        var n = Numbers(key, 2);
        return (n[0], n[1]);
    }

    /// <summary>Two numbers, the first below the second.</summary>
    public (float Min, float Max) Range(string key)
    {
        var (a, b) = Pair(key);
        if (Has(key) && b <= a) Error(key, $"the range {Fmt(a)} to {Fmt(b)} is empty; write the smaller number first");
        return (a, b);
    }

    public Color Colour(string key)
    {
        var word = Word(key);
        // An empty word means Word has already reported the key as missing, so neither test adds
        // another error.
        if (word.Length > 0 && LayoutParser.IsColour(word)) return Color.FromHex(word);
        if (word.Length > 0) Error(key, $"'{word}' is not a colour like #5a4a3a");
        return Color.White;
    }

    public Side SideOf(string key)
    {
        var word = Word(key);
        switch (word)
        {
            case "north": return Side.North;
            case "south": return Side.South;
            case "east": return Side.East;
            case "west": return Side.West;
            // The key was missing and Word has said so; north is only a filler.
            case "": return Side.North;
            default:
                Error(key, $"'{word}' is not north, south, east or west");
                return Side.North;
        }
    }

    private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
