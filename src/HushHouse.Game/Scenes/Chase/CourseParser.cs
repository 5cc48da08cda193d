/*
 * Reads the course file into one CourseLayout by splitting its lines between two readers. Parse
 * handles the course keywords through the Entries table and ReadEntry, blanks those lines, and
 * passes the remaining text to LayoutParser, whose result CopyPlan moves into the layout. The
 * running course position links the two: a course line sets it, and each room line after it is
 * recorded under it. Both readers' errors end in one list, and a layout is returned only when that
 * list is empty.
 */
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
    /// <summary>
    /// For each keyword: how many positional words it takes, their names, and its keys with the
    /// number of values each takes, 0 marking a bare flag. A new keyword also needs a case in
    /// ReadEntry; without one its line would be blanked for the plan and then silently dropped.
    /// </summary>
    private static readonly Dictionary<string, (int Positional, string[] Names, Dictionary<string, int> Keys)> Entries = new(StringComparer.Ordinal)
    {
        ["course"] = (2, ["number", "name"], new() { ["title"] = 1, ["pursuer"] = 1, ["ambient"] = 1, ["fog"] = 1, ["density"] = 1, ["sky"] = 1, ["rearview"] = 0 }),
        ["obstacle"] = (1, ["name"], new() { ["in"] = 1, ["at"] = 2, ["arm"] = 1, ["y"] = 2, ["speed"] = 1, ["cross"] = 0, ["material"] = 1, ["yaw"] = 1 }),
        ["jump"] = (1, ["name"], new() { ["in"] = 1, ["at"] = 2, ["size"] = 2 }),
        ["finish"] = (0, [], new() { ["in"] = 1, ["at"] = 2, ["size"] = 2 }),
        ["route"] = (0, [], new() { ["in"] = 1, ["at"] = 2, ["crouch"] = 0, ["stand"] = 0 }),
        ["cutdoor"] = (1, ["doorway"], new() { ["material"] = 1 }),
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
        // Position in layout.Courses of the latest course line; -1 until one has been read.
        var course = -1;
        for (var i = 0; i < lines.Length; i++)
        {
            var tokens = LayoutParser.Tokenize(lines[i]);
            planLines[i] = lines[i];
            if (tokens.Count == 0) continue;
            if (IsCourseEntry(tokens[0]))
            {
                planLines[i] = "";
                var (positional, names, keys) = Entries[tokens[0]];
                var f = new LayoutFields(i + 1, tokens, errors);
                // When Read returns false the entry is skipped. For a course line that leaves the
                // position unchanged, so the rooms below it are filed under the course before.
                if (f.Read(positional, names, keys)) ReadEntry(layout, f, ref course);
            }
            else if (tokens[0] == "room" && tokens.Count > 1)
            {
                // The room line itself stays in the plan text; only its name is needed here.
                // TryAdd keeps the first course for a name written twice.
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
            // Errors are gathered instead of passed straight on, so those from the course entries
            // are not lost.
            errors.AddRange(e.Errors);
        }
        // The way through is also each room's patrol point, which the plan asks every walkable room to have.
        foreach (var r in layout.Route) layout.House.Waypoints.Add(new WaypointDef(r.Room, r.X, r.Z, null, r.Line));

        // OrderBy is stable: errors on the same line keep the order in which they were found.
        if (errors.Count > 0) throw new LayoutException(source, errors.OrderBy(e => e.Line).ToList());
        return layout;
    }

    /// <summary>
    /// Problems go to the error list that f was built with, and reading carries on. An entry added
    /// with unusable values does no harm, because Parse throws before handing out the layout.
    /// </summary>
    private static void ReadEntry(CourseLayout layout, LayoutFields f, ref int course)
    {
        switch (f.Keyword)
        {
            case "course":
            {
                var index = CourseNumber(f);
                // Leaving out the sky and writing the word none both give null, a closed space.
                var look = new CourseLook(
                    ColourOr(f, "ambient", new Color(0.07f, 0.075f, 0.09f)), ColourOr(f, "fog", new Color(0.02f, 0.02f, 0.025f)),
                    f.Positive("density", 0.07f), f.OptWord("sky") is { } sky && sky != "none" ? sky : null);
                // Without a title the name is shown. Underscores become spaces, so Long_Hall reads
                // as Long Hall.
                layout.Courses.Add(new CourseDef(index, f.Name(1), (f.OptWord("title") ?? f.Name(1)).Replace('_', ' '),
                    f.Positive("pursuer", 4.5f), f.Flag("rearview"), look, f.Line));
                // The list position, not the course number: RoomCourse stores it and
                // CourseGenerator compares against it.
                course = layout.Courses.Count - 1;
                break;
            }
            case "obstacle":
            {
                var (x, z) = f.Pair("at");
                var (bottom, top) = f.Pair("y");
                // Equal heights are refused too, since CourseScene scales the bar by top minus
                // bottom and would get a flat one.
                if (top <= bottom) f.Error("y", $"the bar's top ({Fmt(top)}) must be above its bottom ({Fmt(bottom)})");
                layout.Obstacles.Add(new ObstacleDef(f.Name(0), f.Word("in"), x, z, f.Positive("arm", 1.5f), bottom, top,
                    f.OptNumber("speed", 5f), f.Flag("cross"), f.Word("material"), f.OptNumber("yaw", 0f), f.Line));
                break;
            }
            case "jump":
            {
                var (x, z) = f.Pair("at");
                var (w, d) = Size(f);
                layout.Jumps.Add(new JumpDef(f.Name(0), f.Word("in"), x, z, w, d, f.Line));
                break;
            }
            case "finish":
            {
                var (x, z) = f.Pair("at");
                var (w, d) = Size(f);
                layout.Finishes.Add(new FinishDef(f.Word("in"), x, z, w, d, f.Line));
                break;
            }
            case "route":
            {
                var (x, z) = f.Pair("at");
                // A point with neither flag is valid and leaves the runner's posture as the
                // earlier points set it.
                if (f.Flag("crouch") && f.Flag("stand")) f.Error("stand", "a point cannot both crouch and stand");
                layout.Route.Add(new RouteDef(f.Word("in"), x, z, f.Flag("crouch"), f.Flag("stand"), f.Line));
                break;
            }
            case "cutdoor":
                // The doorway name is not checked here, because doorways exist only once
                // HouseGenerator has run; CourseGenerator looks it up.
                layout.CutDoors.Add(new CutDoorDef(f.Name(0), f.Word("material"), f.Line));
                break;
        }
    }

    /// <summary>
    /// CourseLayout.House has no setter, so the parsed plan is copied over piece by piece. A list
    /// added to HouseLayout must be added here too, or its entries never reach the generator.
    /// </summary>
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

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-1", "+2" and "1.5" are refused, as is a number
    /// too large for an int, while "03" gives 3. The -1 always comes with an error, so it never
    /// leaves Parse.
    /// </summary>
    private static int CourseNumber(LayoutFields f)
    {
        var word = f.Name(0);
        if (int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        f.Error(null, $"'{word}' is not a course number (0, 1, 2...)");
        return -1;
    }

    private static (float A, float B) Size(LayoutFields f)
    {
        var (a, b) = f.Pair("size");
        // The sign is tested only when size was written, so a missing size does not also draw this
        // message.
        if (f.Has("size") && (a <= 0f || b <= 0f)) f.Error("size", "both sizes must be above 0");
        return (a, b);
    }

    private static Color ColourOr(LayoutFields f, string key, Color fallback) => f.Has(key) ? f.Colour(key) : fallback;
}
