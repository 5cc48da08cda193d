/*
 * Turns a parsed CourseLayout into world-space geometry for the scene builder, checking it along
 * the way. Generate first has HouseGenerator work out the shared plan, then checks the course
 * numbers and the doorways, then calls Course once per entry in layout.Courses. Those steps append
 * to one error list, and Generate throws it sorted by line before returning a result. Rooms are
 * tied to courses by position in layout.Courses, not by the number written in the file; CourseOf
 * does that lookup for the other methods.
 */
using System.Globalization;
using System.Numerics;
using HushHouse.Game.House;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>
/// Works out the chase courses from their layout: the plan through <see cref="HouseGenerator"/> (so walls,
/// openings, furniture and markers obey the house's rules), then each course's own checks: one start for
/// the player and one for the pursuer, one finish, obstacles that turn clear of the walls, a way through
/// of a proper length, and no opening from one course into another. All problems are reported together.
/// </summary>
public static class CourseGenerator
{
    /// <summary>A course is a short sprint: shorter is no chase, longer is a slog.</summary>
    public const float MinLength = 60f;
    /// <summary>
    /// Both limits are allowed: a route of exactly 60 m or 150 m passes.
    /// </summary>
    public const float MaxLength = 150f;

    /// <summary>
    /// On return, Courses[i].Index equals i: CheckNumbers has refused repeated, missing and
    /// too-high numbers, and the list is sorted by number. A caller gets either a complete result
    /// or a LayoutException.
    /// </summary>
    public static ChaseCourses Generate(CourseLayout layout, string source = "course file")
    {
        var errors = new List<LayoutError>();
        HouseGeometry plan;
        try
        {
            plan = HouseGenerator.Generate(layout.House, source);
        }
        catch (LayoutException e)
        {
            // The course checks read rooms, markers and doorways from the finished plan, so when
            // the plan fails its errors go out without them.
            throw new LayoutException(source, e.Errors);
        }

        CheckNumbers(layout, errors);
        // A doorway whose RoomB is null has no second room to compare, so it passes here.
        foreach (var d in plan.Doorways)
            if (d.RoomB is { } other && CourseOf(layout, d.RoomA) != CourseOf(layout, other))
                errors.Add(new LayoutError(LineOfOpening(layout, d.Name), (d.HasDoor ? "door " : "arch ") + d.Name, $"joins {d.RoomA} and {other}, which belong to different courses"));

        var courses = new List<CourseGeometry>();
        for (var c = 0; c < layout.Courses.Count; c++)
        {
            var course = Course(layout, plan, c, errors);
            // Course returns null only after adding an error, so a skipped course leads to the
            // throw below and not to a gap in the result.
            if (course is not null) courses.Add(course);
        }
        if (errors.Count > 0) throw new LayoutException(source, errors.OrderBy(e => e.Line).ToList());
        courses.Sort((a, b) => a.Index.CompareTo(b.Index));
        return new ChaseCourses(plan, courses);
    }

    private static void CheckNumbers(CourseLayout layout, List<LayoutError> errors)
    {
        // Maps each number to the line that first used it; a later repeat is reported against that
        // line and does not replace it. With numbers 0, 1, 1, 3 and 5, the second 1 is a repeat, 2
        // and 4 are missing, and 5 is past the last course.
        var seen = new Dictionary<int, int>();
        foreach (var c in layout.Courses)
        {
            if (seen.TryGetValue(c.Index, out var first)) errors.Add(new LayoutError(c.Line, "course " + c.Name, $"number {c.Index} is already used on line {first}"));
            else seen[c.Index] = c.Line;
        }
        for (var i = 0; i < ChaseCourses.CourseCount; i++)
            if (!seen.ContainsKey(i)) errors.Add(new LayoutError(0, null, $"no course number {i}; the chase plays courses 0 to {ChaseCourses.CourseCount - 1}"));
        foreach (var c in layout.Courses)
            if (c.Index >= ChaseCourses.CourseCount) errors.Add(new LayoutError(c.Line, "course " + c.Name, $"number {c.Index} is past the last course ({ChaseCourses.CourseCount - 1})"));
    }

    /// <summary>
    /// Here c is the position in layout.Courses, the value RoomCourse stores. If the file's first
    /// course is numbered 3, c is 0 while def.Index is 3. Most problems are recorded and the work
    /// goes on, so one run can report several.
    /// </summary>
    private static CourseGeometry? Course(CourseLayout layout, HouseGeometry plan, int c, List<LayoutError> errors)
    {
        var def = layout.Courses[c];
        var subject = "course " + def.Name;
        var rooms = plan.Rooms.Where(r => CourseOf(layout, r.Name) == c).ToList();
        if (rooms.Count == 0)
        {
            errors.Add(new LayoutError(def.Line, subject, "has no rooms"));
            return null;
        }
        bool Mine(string room) => CourseOf(layout, room) == c;

        var starts = plan.Markers.Where(m => m.Kind == MarkerKind.PlayerStart && Mine(m.Room)).ToList();
        var pursuers = plan.Markers.Where(m => m.Kind == MarkerKind.EnemyStart && Mine(m.Room)).ToList();
        if (starts.Count != 1) errors.Add(new LayoutError(def.Line, subject, $"needs one marker ending in _PlayerStart, has {starts.Count}"));
        if (pursuers.Count != 1) errors.Add(new LayoutError(def.Line, subject, $"needs one marker ending in _EnemyStart, has {pursuers.Count}"));

        var finishes = layout.Finishes.Where(f => Mine(f.Room)).ToList();
        if (finishes.Count != 1) errors.Add(new LayoutError(def.Line, subject, $"needs one finish, has {finishes.Count}"));
        foreach (var f in layout.Finishes.Where(f => CourseOf(layout, f.Room) < 0))
            errors.Add(new LayoutError(f.Line, "finish", $"no room named '{f.Room}'"));

        FloorPatch? finish = null;
        // Stays null unless there is exactly one finish and its room exists; either failure has
        // its own error.
        if (finishes.Count == 1) finish = Patch(plan, "Finish", finishes[0].Room, finishes[0].X, finishes[0].Z, finishes[0].Width, finishes[0].Depth, finishes[0].Line, errors);

        var obstacles = new List<ObstacleInfo>();
        // && binds tighter than ||, so an obstacle in an unknown room is taken up only when c is
        // 0, which keeps its error from being repeated for each course. The sweep test below
        // checks two opposite corners of the square around the circle: an arm of 1.5 at (4, 6)
        // tests (2.5, 4.5) and (5.5, 7.5).
        foreach (var o in layout.Obstacles.Where(o => Mine(o.Room) || CourseOf(layout, o.Room) < 0 && c == 0))
        {
            if (!plan.TryGetRoom(o.Room, out var room)) { errors.Add(new LayoutError(o.Line, "obstacle " + o.Name, $"no room named '{o.Room}'")); continue; }
            // The bar sweeps a circle: it must turn without scraping the walls, or it would jam in them.
            if (!room.ContainsXZ(o.X - o.Arm, o.Z - o.Arm) || !room.ContainsXZ(o.X + o.Arm, o.Z + o.Arm))
                errors.Add(new LayoutError(o.Line, "obstacle " + o.Name, $"sweeps {Fmt(o.Arm)} m around ({Fmt(o.X)}, {Fmt(o.Z)}), through the walls of {room.Name}"));
            // Top and Height are both measured from the room's floor, so Level plays no part in
            // this comparison.
            if (o.Top > room.Height) errors.Add(new LayoutError(o.Line, "obstacle " + o.Name, $"reaches {Fmt(o.Top)} m, above the ceiling of {room.Name}"));
            obstacles.Add(new ObstacleInfo(o.Name, o.Room, new Vector3(o.X, room.Level, o.Z), o.Arm, o.Bottom, o.Top, o.Speed, o.Cross, o.Material, o.Yaw));
        }

        var jumps = new List<FloorPatch>();
        foreach (var j in layout.Jumps.Where(j => Mine(j.Room) || CourseOf(layout, j.Room) < 0 && c == 0))
            if (Patch(plan, j.Name, j.Room, j.X, j.Z, j.Width, j.Depth, j.Line, errors) is { } patch) jumps.Add(patch);

        var route = new List<RoutePoint>();
        // File order is kept, and Length depends on it because it adds up the distances from point
        // to point.
        foreach (var r in layout.Route.Where(r => Mine(r.Room)))
            route.Add(new RoutePoint(new Vector3(r.X, plan.Room(r.Room).Level, r.Z), r.Crouch, r.Stand));

        Doorway? cutDoor = null;
        string? cutMaterial = null;
        foreach (var d in layout.CutDoors)
        {
            // Testing RoomA alone is enough to place the doorway, since Generate reports a doorway
            // that joins two courses.
            var doorway = plan.Doorways.FirstOrDefault(w => w.Name == d.Doorway);
            if (doorway is null) { if (c == 0) errors.Add(new LayoutError(d.Line, "cutdoor " + d.Doorway, $"no doorway named '{d.Doorway}'")); continue; }
            if (!Mine(doorway.RoomA)) continue;
            if (!doorway.HasDoor) errors.Add(new LayoutError(d.Line, "cutdoor " + d.Doorway, "is an arch; the cut scene needs a door to burst open"));
            // CourseScene indexes its materials by this name, and a missing key would throw while
            // the scene is being built.
            if (!plan.Materials.Any(m => m.Name == d.Material)) errors.Add(new LayoutError(d.Line, "cutdoor " + d.Doorway, $"uses material '{d.Material}', which the layout does not define"));
            cutDoor = doorway;
            cutMaterial = d.Material;
        }

        if (starts.Count != 1 || pursuers.Count != 1 || finish is null) return null;
        // The box spans the lowest floor to the highest ceiling: rooms at level 0 with height 3
        // and level 1 with height 2.5 give Y from 0 to 3.5. CourseScene bounds the walkable area
        // with it.
        var min = new Vector3(rooms.Min(r => r.X0), rooms.Min(r => r.Level), rooms.Min(r => r.Z0));
        var max = new Vector3(rooms.Max(r => r.X1), rooms.Max(r => r.Level + r.Height), rooms.Max(r => r.Z1));
        var geometry = new CourseGeometry(def, rooms, min, max, starts[0], pursuers[0], finish, obstacles, jumps, route, cutDoor, cutMaterial);
        // Length walks the route again on each read, so it is read once. It ignores height, and
        // with no route points it is the straight line from start to finish.
        var length = geometry.Length;
        if (length < MinLength || length > MaxLength)
            errors.Add(new LayoutError(def.Line, subject, $"is {Fmt(length)} m from start to finish along its route; a course runs {Fmt(MinLength)} to {Fmt(MaxLength)} m"));
        return geometry;
    }

    /// <summary>
    /// Takes x and z as the centre: a patch 4 wide and 2 deep at (10, 5) is tested at (8, 4) and
    /// (12, 6). Null means the room is unknown; a patch that reaches outside is reported but still
    /// returned.
    /// </summary>
    private static FloorPatch? Patch(HouseGeometry plan, string name, string roomName, float x, float z, float w, float d, int line, List<LayoutError> errors)
    {
        if (!plan.TryGetRoom(roomName, out var room))
        {
            errors.Add(new LayoutError(line, name, $"no room named '{roomName}'"));
            return null;
        }
        if (!room.ContainsXZ(x - w * 0.5f, z - d * 0.5f) || !room.ContainsXZ(x + w * 0.5f, z + d * 0.5f))
            errors.Add(new LayoutError(line, name, $"reaches outside the walls of {room.Name}"));
        return new FloorPatch(name, room.Name, new Vector3(x, room.Level, z), new Vector2(w, d));
    }

    /// <summary>
    /// Gives -1 for a room not under any course, which matches no list position, so Mine is false
    /// for it.
    /// </summary>
    private static int CourseOf(CourseLayout layout, string room) => layout.RoomCourse.TryGetValue(room, out var c) ? c : -1;

    private static int LineOfOpening(CourseLayout layout, string name) => layout.House.Openings.FirstOrDefault(o => o.Name == name)?.Line ?? 0;

    /// <summary>
    /// Invariant culture keeps a point as the decimal mark on any machine.
    /// </summary>
    private static string Fmt(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
