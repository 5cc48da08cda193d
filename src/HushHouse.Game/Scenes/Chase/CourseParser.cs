using System.Globalization;
using HushHouse.Engine.Rendering;
using HushHouse.Game.House;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>
/// Reads the course file: the house-plan entries go to <see cref="LayoutParser"/> (at their own line numbers),
/// the course entries are read here. Every problem of either kind is reported together, each with its line.
/// </summary>
public static class CourseParser
{
    private static readonly Dictionary<string, (int Positional, Dictionary<string, int> Keys)> Entries = new(StringComparer.Ordinal)
    {
        ["course"] = (2, new() { ["title"] = 1, ["pursuer"] = 1, ["ambient"] = 1, ["fog"] = 1, ["density"] = 1, ["sky"] = 1, ["rearview"] = 0 }),
        ["obstacle"] = (1, new() { ["in"] = 1, ["at"] = 2, ["arm"] = 1, ["y"] = 2, ["speed"] = 1, ["cross"] = 0, ["material"] = 1, ["yaw"] = 1 }),
        ["jump"] = (1, new() { ["in"] = 1, ["at"] = 2, ["size"] = 2 }),
        ["finish"] = (0, new() { ["in"] = 1, ["at"] = 2, ["size"] = 2 }),
        ["route"] = (0, new() { ["in"] = 1, ["at"] = 2, ["crouch"] = 0, ["stand"] = 0 }),
        ["cutdoor"] = (1, new() { ["material"] = 1 }),
    };

    public static bool IsCourseEntry(string keyword) => Entries.ContainsKey(keyword);

    /// <summary>Parses the whole file; throws <see cref="LayoutException"/> listing every problem.</summary>
    public static CourseLayout Parse(string text, string source = "course file")
    {
        var layout = new CourseLayout();
        var errors = new List<LayoutError>();
        var lines = text.Split('\n');
        // The plan's parser sees the course lines as blank, so its line numbers stay those of the file.
        var planLines = new string[lines.Length];
        var course = -1;
        for (var i = 0; i < lines.Length; i++)
        {
            var tokens = LayoutParser.Tokenize(lines[i]);
            planLines[i] = lines[i];
            if (tokens.Count == 0) continue;
            if (IsCourseEntry(tokens[0]))
            {
                planLines[i] = "";
                var f = new CourseFields(i + 1, tokens, errors);
                if (f.Read(Entries[tokens[0]].Positional, Entries[tokens[0]].Keys)) ReadEntry(layout, f, ref course);
            }
            else if (tokens[0] == "room" && tokens.Count > 1)
            {
                if (course < 0) errors.Add(new LayoutError(i + 1, "room " + tokens[1], "comes before any 'course' line; every room belongs to a course"));
                else layout.RoomCourse.TryAdd(tokens[1], course);
            }
        }

        try
        {
            var house = LayoutParser.Parse(string.Join('\n', planLines), source);
            CopyPlan(house, layout.House);
        }
        catch (LayoutException e)
        {
            errors.AddRange(e.Errors);
        }
        // The way through is also each room's patrol point, which the plan asks every walkable room to have.
        foreach (var r in layout.Route) layout.House.Waypoints.Add(new WaypointDef(r.Room, r.X, r.Z, null, r.Line));

        if (errors.Count > 0) throw new LayoutException(source, errors.OrderBy(e => e.Line).ToList());
        return layout;
    }

    private static void ReadEntry(CourseLayout layout, CourseFields f, ref int course)
    {
        switch (f.Keyword)
        {
            case "course":
            {
                var index = f.Index(0);
                var look = new CourseLook(
                    f.Colour("ambient", new Color(0.07f, 0.075f, 0.09f)), f.Colour("fog", new Color(0.02f, 0.02f, 0.025f)),
                    f.Positive("density", 0.07f), f.Word("sky") is { } sky && sky != "none" ? sky : null);
                layout.Courses.Add(new CourseDef(index, f.Name(1), (f.Word("title") ?? f.Name(1)).Replace('_', ' '),
                    f.Positive("pursuer", 4.5f), f.Flag("rearview"), look, f.Line));
                course = layout.Courses.Count - 1;
                break;
            }
            case "obstacle":
            {
                var (x, z) = f.Pair("at");
                var (bottom, top) = f.Pair("y");
                if (top <= bottom) f.Error("y", $"the bar's top ({Fmt(top)}) must be above its bottom ({Fmt(bottom)})");
                layout.Obstacles.Add(new ObstacleDef(f.Name(0), f.Required("in"), x, z, f.Positive("arm", 1.5f), bottom, top,
                    f.Number("speed", 5f), f.Flag("cross"), f.Required("material"), f.Number("yaw", 0f), f.Line));
                break;
            }
            case "jump":
            {
                var (x, z) = f.Pair("at");
                var (w, d) = f.PositivePair("size");
                layout.Jumps.Add(new JumpDef(f.Name(0), f.Required("in"), x, z, w, d, f.Line));
                break;
            }
            case "finish":
            {
                var (x, z) = f.Pair("at");
                var (w, d) = f.PositivePair("size");
                layout.Finishes.Add(new FinishDef(f.Required("in"), x, z, w, d, f.Line));
                break;
            }
            case "route":
            {
                var (x, z) = f.Pair("at");
                if (f.Flag("crouch") && f.Flag("stand")) f.Error("stand", "a point cannot both crouch and stand");
                layout.Route.Add(new RouteDef(f.Required("in"), x, z, f.Flag("crouch"), f.Flag("stand"), f.Line));
                break;
            }
            case "cutdoor":
                layout.CutDoors.Add(new CutDoorDef(f.Name(0), f.Required("material"), f.Line));
                break;
        }
    }

    private static void CopyPlan(HouseLayout from, HouseLayout to)
    {
        to.Settings = from.Settings;
        to.Materials.AddRange(from.Materials);
        to.Rooms.AddRange(from.Rooms);
        to.Openings.AddRange(from.Openings);
        to.Stairs.AddRange(from.Stairs);
        to.Solids.AddRange(from.Solids);
        to.Furniture.AddRange(from.Furniture);
        to.Lights.AddRange(from.Lights);
        to.Markers.AddRange(from.Markers);
        to.Waypoints.AddRange(from.Waypoints);
    }

    private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The words of one course line by field name; each problem is reported against the line.</summary>
    private sealed class CourseFields(int line, List<string> tokens, List<LayoutError> errors)
    {
        private readonly Dictionary<string, string[]> _values = new(StringComparer.Ordinal);
        private string[] _names = [];

        public int Line { get; } = line;
        public string Keyword => tokens[0];

        public void Error(string? field, string message)
        {
            var subject = _names.Length > 0 ? $"{Keyword} '{_names[^1]}'" : Keyword;
            errors.Add(new LayoutError(Line, field is null ? subject : $"{subject} {field}", message));
        }

        public bool Read(int positional, Dictionary<string, int> keys)
        {
            var i = 1;
            var names = new List<string>();
            for (; names.Count < positional; i++)
            {
                if (i >= tokens.Count || keys.ContainsKey(tokens[i]))
                {
                    Error(null, $"expects {positional} name(s) after '{Keyword}', found {names.Count}");
                    return false;
                }
                names.Add(tokens[i]);
            }
            _names = names.ToArray();
            while (i < tokens.Count)
            {
                var key = tokens[i];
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
                var found = 0;
                while (found < arity && i + 1 + found < tokens.Count && !keys.ContainsKey(tokens[i + 1 + found])) found++;
                if (found < arity)
                {
                    Error(key, $"'{key}' needs {arity} value(s), found {found}");
                    return false;
                }
                _values[key] = tokens.GetRange(i + 1, arity).ToArray();
                i += 1 + arity;
            }
            return true;
        }

        public string Name(int index) => _names[index];

        public bool Flag(string key) => _values.ContainsKey(key);

        public string? Word(string key) => _values.TryGetValue(key, out var v) ? v[0] : null;

        public string Required(string key)
        {
            if (Word(key) is { } w) return w;
            Error(null, $"missing '{key}'");
            return "";
        }

        public int Index(int position)
        {
            var word = _names[position];
            if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
            Error(null, $"'{word}' is not a course number (0, 1, 2...)");
            return -1;
        }

        public float Number(string key, float fallback) => _values.ContainsKey(key) ? Numbers(key, 1)[0] : fallback;

        public float Positive(string key, float fallback)
        {
            var v = Number(key, fallback);
            if (v <= 0f) Error(key, $"must be above 0, found {Fmt(v)}");
            return v;
        }

        public (float A, float B) Pair(string key)
        {
            var n = Numbers(key, 2);
            return (n[0], n[1]);
        }

        public (float A, float B) PositivePair(string key)
        {
            var (a, b) = Pair(key);
            if (_values.ContainsKey(key) && (a <= 0f || b <= 0f)) Error(key, "both sizes must be above 0");
            return (a, b);
        }

        public Color Colour(string key, Color fallback)
        {
            if (Word(key) is not { } word) return fallback;
            if (word.Length is 7 or 9 && word[0] == '#' && word.AsSpan(1).IndexOfAnyExcept("0123456789abcdefABCDEF") < 0) return Color.FromHex(word);
            Error(key, $"'{word}' is not a colour like #5a4a3a");
            return fallback;
        }

        private float[] Numbers(string key, int count)
        {
            var result = new float[count];
            if (!_values.TryGetValue(key, out var v))
            {
                Error(null, $"missing '{key}'");
                return result;
            }
            for (var k = 0; k < count; k++)
            {
                if (float.TryParse(v[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && float.IsFinite(n)) result[k] = n;
                else Error(key, $"'{v[k]}' is not a number");
            }
            return result;
        }
    }
}
