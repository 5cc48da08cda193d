/*
 * Turns layout text into a HouseLayout, one line at a time. Parse tokenizes a line, wraps the
 * words in a LayoutFields and hands it to ParseLine, which checks them against the key table for
 * the keyword and adds one definition to the layout. The readers share one error list, and a
 * definition with bad values is still added with fillers, so later lines and the final name check
 * run as usual. Parse throws if that list holds anything, so a layout with fillers is not
 * returned.
 */
using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Rendering;

namespace HushHouse.Game.House;

/// <summary>
/// Reads the house layout text. One entry per line: a keyword, its positional names, then "key value..." pairs
/// in any order. "#" begins a comment, except a colour such as "#5a4a3a" inside an entry.
/// Every problem is collected with its line and field, and all are reported together.
/// </summary>
public static class LayoutParser
{
    /// <summary>The word that stands for "no room" on the far side of a front or back door.</summary>
    public const string Outside = "outside";

    /// <summary>
    /// Keys maps each field to the number of values that follow it, 0 for a flag. PositionalNames
    /// only serves the error message and should match Positional in length.
    /// </summary>
    private sealed record Entry(int Positional, string[] PositionalNames, Dictionary<string, int> Keys);

    /// <summary>
    /// The grammar by keyword, case-sensitive. A key must be listed here before ParseLine can read
    /// it, since LayoutFields.Read rejects unknown ones, and its count must cover what the getter
    /// there takes: "x" is 2 because Range reads a pair. A new keyword also needs its own case in
    /// ParseLine, or it falls into the default branch and is read as furniture.
    /// </summary>
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal)
    {
        ["settings"] = new(0, [], new() { ["wall"] = 1, ["slab"] = 1, ["ceiling"] = 1, ["frame"] = 1 }),
        ["material"] = new(1, ["name"], new()
        {
            ["color"] = 1, ["texture"] = 1, ["tile"] = 1, ["gloss"] = 1, ["glow"] = 1,
            ["unlit"] = 0, ["transparent"] = 0, ["double"] = 0,
        }),
        ["room"] = new(1, ["name"], new()
        {
            ["level"] = 1, ["x"] = 2, ["z"] = 2, ["height"] = 1, ["walls"] = 1, ["floor"] = 1, ["ceiling"] = 1,
            ["skirting"] = 1, ["crawl"] = 0,
        }),
        ["door"] = new(3, ["name", "room", "other room"], new()
        {
            ["at"] = 1, ["width"] = 1, ["height"] = 1, ["side"] = 1, ["hinge"] = 1, ["noframe"] = 0,
        }),
        ["arch"] = new(3, ["name", "room", "other room"], new()
        {
            ["at"] = 1, ["width"] = 1, ["height"] = 1, ["side"] = 1, ["frame"] = 0,
        }),
        ["stairs"] = new(1, ["name"], new()
        {
            ["in"] = 1, ["x"] = 2, ["z"] = 2, ["up"] = 1, ["from"] = 1, ["to"] = 1, ["steps"] = 1, ["material"] = 1,
        }),
        ["solid"] = new(1, ["name"], new()
        {
            ["in"] = 1, ["x"] = 2, ["z"] = 2, ["from"] = 1, ["to"] = 1, ["material"] = 1, ["walkable"] = 0,
        }),
        ["light"] = new(1, ["name"], new()
        {
            ["in"] = 1, ["at"] = 2, ["y"] = 1, ["color"] = 1, ["range"] = 1, ["intensity"] = 1, ["flicker"] = 1,
        }),
        ["marker"] = new(1, ["name"], new() { ["in"] = 1, ["at"] = 2, ["y"] = 1, ["yaw"] = 1 }),
        ["waypoint"] = new(0, [], new() { ["in"] = 1, ["at"] = 2, ["y"] = 1 }),
    };

    /// <summary>
    /// Shared by the furniture types, whose keyword is the type itself and which take no name.
    /// </summary>
    private static readonly Dictionary<string, int> FurnitureKeys = new()
    {
        ["in"] = 1, ["at"] = 2, ["y"] = 1, ["yaw"] = 1, ["size"] = 3, ["material"] = 1, ["accent"] = 1,
        ["exit"] = 1, ["dark"] = 0, ["flicker"] = 1,
    };

    /// <summary>Parses a whole layout; throws <see cref="LayoutException"/> listing every problem.</summary>
    public static HouseLayout Parse(string text, string source = "house layout")
    {
        var layout = new HouseLayout();
        var errors = new List<LayoutError>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var tokens = Tokenize(lines[i]);
            if (tokens.Count == 0) continue;
            // Lines are numbered from 1 in messages, while i starts at 0.
            ParseLine(layout, new LayoutFields(i + 1, tokens, errors));
        }
        // Runs after the last line because a repeated name can only be seen across the whole
        // layout; its errors therefore follow those of the lines.
        CheckUniqueNames(layout, errors);
        if (errors.Count > 0) throw new LayoutException(source, errors);
        return layout;
    }

    /// <summary>Splits a line into words, dropping a comment.</summary>
    internal static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        foreach (var word in line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            // A line that starts with "#" is a comment even when the next characters look like a colour.
            if (word[0] == '#' && (tokens.Count == 0 || !IsColour(word))) break;
            tokens.Add(word);
        }
        return tokens;
    }

    /// <summary>
    /// The length counts the leading "#": "#5a4a3a" is 7, and 9 leaves room for two more digits.
    /// Only the characters after the first are tested, so "#note" fails by length and "#zzzzzz" by
    /// its letters.
    /// </summary>
    internal static bool IsColour(string word) =>
        word.Length is 7 or 9 && word.AsSpan(1).IndexOfAnyExcept("0123456789abcdefABCDEF") < 0;

    /// <summary>
    /// Adds nothing when the words do not fit the entry's keys, since Read has then stored only
    /// part of them. Once Read succeeds the definition is added even if single values are bad.
    /// </summary>
    private static void ParseLine(HouseLayout layout, LayoutFields f)
    {
        var keyword = f.Keyword;
        // The table is asked first, so a furniture type spelled like one of these keywords would
        // be read as that entry.
        if (Entries.TryGetValue(keyword, out var entry))
        {
            if (!f.Read(entry.Positional, entry.PositionalNames, entry.Keys)) return;
        }
        else if (FurnitureKit.IsType(keyword))
        {
            if (!f.Read(0, [], FurnitureKeys)) return;
        }
        else
        {
            f.Error(null, $"unknown entry '{keyword}'; expected one of {string.Join(", ", Entries.Keys)} or a furniture type ({string.Join(", ", FurnitureKit.TypeNames)})");
            return;
        }

        switch (keyword)
        {
            case "settings":
                // Omitted fields come from a fresh HouseSettings, not from the layout's current
                // one, so a second settings line replaces the first whole.
                var defaults = new HouseSettings();
                layout.Settings = new HouseSettings
                {
                    Wall = f.Positive("wall", defaults.Wall),
                    Slab = f.Positive("slab", defaults.Slab),
                    Ceiling = f.Positive("ceiling", defaults.Ceiling),
                    FrameMaterial = f.OptWord("frame") ?? defaults.FrameMaterial,
                    Line = f.Line,
                };
                break;
            case "material":
                // Gloss is pulled into 0 to 1 without an error, so 1.5 becomes 1. Glow is asked
                // for only when present, because Colour would report an absent key as missing.
                layout.Materials.Add(new MaterialDef(
                    f.Name(0), f.Colour("color"), f.OptWord("texture"), f.Positive("tile", 1f), Math.Clamp(f.OptNumber("gloss", 0f), 0f, 1f),
                    f.Has("glow") ? f.Colour("glow") : null, f.Flag("unlit"), f.Flag("transparent"), f.Flag("double"), f.Line));
                break;
            case "room":
            {
                var (x0, x1) = f.Range("x");
                var (z0, z1) = f.Range("z");
                layout.Rooms.Add(new RoomDef(
                    f.Name(0), f.Number("level"), x0, x1, z0, z1, f.Positive("height"),
                    f.Word("walls"), f.Word("floor"), f.Word("ceiling"), f.OptWord("skirting"), f.Flag("crawl"), f.Line));
                break;
            }
            case "door":
            case "arch":
            {
                var hasDoor = keyword == "door";
                var other = f.Name(2);
                // The third name is either a room or the word "outside", which is stored as null.
                var toOutside = other == Outside;
                Side? side = null;
                // An outer opening has no second room to fix its wall, so the side must be
                // written; between two rooms it is refused and stays null.
                if (toOutside) side = f.SideOf("side");
                else if (f.Has("side")) f.Error("side", $"'side' is only for an opening to {Outside}; between rooms the shared wall is found by itself");
                // An arch has no "hinge" key, so it gets "left", which passes the check below and
                // stores false.
                var hinge = hasDoor ? f.OptWord("hinge") ?? "left" : "left";
                if (hinge is not ("left" or "right")) f.Error("hinge", $"'{hinge}' is not left or right");
                // The frame default differs by kind: a door has one unless "noframe" is given, an
                // arch only with "frame".
                layout.Openings.Add(new OpeningDef(
                    f.Name(0), hasDoor, f.Name(1), toOutside ? null : other, side,
                    f.Number("at"), f.Positive("width"), f.Positive("height"), hinge == "right",
                    hasDoor ? !f.Flag("noframe") : f.Flag("frame"), f.Line));
                break;
            }
            case "stairs":
            {
                var (x0, x1) = f.Range("x");
                var (z0, z1) = f.Range("z");
                var steps = f.Number("steps");
                // Steps are read as a float, so the fraction is tested before the cast below would
                // cut it off: 12 passes, 12.5 and 0 are reported.
                if (steps < 1 || steps != MathF.Floor(steps)) f.Error("steps", $"{steps} is not a whole number of steps");
                layout.Stairs.Add(new StairsDef(
                    f.Name(0), f.Word("in"), x0, x1, z0, z1, f.SideOf("up"), f.Number("from"), f.Number("to"), (int)steps,
                    f.Word("material"), f.Line));
                break;
            }
            case "solid":
            {
                var (x0, x1) = f.Range("x");
                var (z0, z1) = f.Range("z");
                var from = f.Number("from");
                var to = f.Number("to");
                // Equal heights are refused too, as the solid would have no thickness.
                if (to <= from) f.Error("to", $"the top ({to}) must be above the bottom ({from})");
                layout.Solids.Add(new SolidDef(f.Name(0), f.Word("in"), x0, x1, z0, z1, from, to, f.Word("material"), f.Flag("walkable"), f.Line));
                break;
            }
            case "light":
            {
                var (x, z) = f.Pair("at");
                layout.Lights.Add(new LightDef(
                    f.Name(0), f.Word("in"), x, z, f.Number("y"), f.Colour("color"), f.Positive("range"), f.Positive("intensity"),
                    Math.Clamp(f.OptNumber("flicker", 0f), 0f, 1f), f.Line));
                break;
            }
            case "marker":
            {
                var (x, z) = f.Pair("at");
                // An absent "y" is kept as null, which stays distinct from a written 0; an absent
                // "yaw" is simply 0.
                layout.Markers.Add(new MarkerDef(f.Name(0), f.Word("in"), x, z, f.OptNullable("y"), f.OptNumber("yaw", 0f), f.Line));
                break;
            }
            case "waypoint":
            {
                var (x, z) = f.Pair("at");
                layout.Waypoints.Add(new WaypointDef(f.Word("in"), x, z, f.OptNullable("y"), f.Line));
                break;
            }
            // Reached by furniture types, as the table's keywords have cases above and unknown
            // words have already returned.
            default:
            {
                var (x, z) = f.Pair("at");
                Vector3? size = null;
                // Size may be left out and is then null; when given it needs three values, and one
                // that cannot be read counts as 0 and fails the check below.
                if (f.Has("size"))
                {
                    var s = f.Numbers("size", 3);
                    if (s[0] <= 0 || s[1] <= 0 || s[2] <= 0) f.Error("size", "every size must be above 0");
                    size = new Vector3(s[0], s[1], s[2]);
                }
                var exit = f.OptWord("exit") ?? "right";
                if (exit is not ("left" or "right")) f.Error("exit", $"'{exit}' is not left or right");
                // Flicker stays null when absent, unlike a light's, which becomes 0, so "not
                // given" and "none" can be told apart.
                layout.Furniture.Add(new FurnitureDef(
                    keyword, f.Word("in"), x, z, f.OptNullable("y"), f.OptNumber("yaw", 0f), size,
                    f.OptWord("material"), f.OptWord("accent"), exit == "left", f.Flag("dark"),
                    f.Has("flicker") ? Math.Clamp(f.Number("flicker"), 0f, 1f) : null, f.Line));
                break;
            }
        }
    }

    /// <summary>
    /// Names must be unique within a kind, not across kinds: a room and a material may share one.
    /// Doors and arches are both openings and so may not. Waypoints and furniture have no name to
    /// check.
    /// </summary>
    private static void CheckUniqueNames(HouseLayout layout, List<LayoutError> errors)
    {
        void Unique(string what, IEnumerable<(string Name, int Line)> items)
        {
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (name, line) in items)
            {
                if (seen.TryGetValue(name, out var first))
                    errors.Add(new LayoutError(line, null, $"{what} '{name}' is already defined on line {first}"));
                else seen[name] = line;
            }
        }

        Unique("material", layout.Materials.Select(m => (m.Name, m.Line)));
        Unique("room", layout.Rooms.Select(r => (r.Name, r.Line)));
        Unique("opening", layout.Openings.Select(o => (o.Name, o.Line)));
        Unique("stairs", layout.Stairs.Select(s => (s.Name, s.Line)));
        Unique("solid", layout.Solids.Select(s => (s.Name, s.Line)));
        Unique("light", layout.Lights.Select(l => (l.Name, l.Line)));
        Unique("marker", layout.Markers.Select(m => (m.Name, m.Line)));
        // A room with this name could not be reached as the far side of a door, where the word is
        // read as no room.
        foreach (var room in layout.Rooms)
            if (room.Name == Outside)
                errors.Add(new LayoutError(room.Line, "name", $"'{Outside}' is kept for the far side of outer doors"));
    }
}
