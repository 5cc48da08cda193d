/*
 * Turns a parsed house layout into geometry, or throws one exception carrying the problems it has
 * collected. Generate makes a Builder, runs it and asks for the result only if no error was
 * recorded. The steps of Run share the Builder's lists and depend on their order: rooms come first
 * because the others look them up, openings precede the walls they are cut from, and furniture
 * precedes the markers because hiding places add markers of their own. Two checks then run over
 * the finished house. A step normally records an error and carries on, so that one run can report
 * many mistakes.
 */
using System.Globalization;
using System.Numerics;
using HushHouse.Game.Core;

namespace HushHouse.Game.House;

/// <summary>
/// Works out the house's geometry from its layout: half-walls on each room's side of every wall line with the
/// openings cut out, floor slabs and ceilings, steps, furniture, lamps and named places. Problems that would make a
/// broken house (a door on no shared wall, a step too high, a wardrobe in a doorway) are reported with their line.
/// </summary>
public static class HouseGenerator
{
    /// <summary>
    /// Errors are gathered during the run and thrown together at its end, so a caller gets either a
    /// geometry without recorded errors or a LayoutException, never a partial house. The source
    /// text only labels that exception.
    /// </summary>
    public static HouseGeometry Generate(HouseLayout layout, string source = "house layout")
    {
        var builder = new Builder(layout);
        builder.Run();
        if (builder.Errors.Count > 0) throw new LayoutException(source, builder.Errors);
        return builder.Result();
    }

    /// <summary>Highest step a body is expected to climb.</summary>
    public const float MaxRise = 0.3f;
    /// <summary>Shallowest tread that still holds a foot.</summary>
    public const float MinRun = 0.2f;
    /// <summary>Room left around a hiding place's out spot and the resident's spot (a body's radius).</summary>
    public const float BodyClearance = 0.25f;

    /// <summary>
    /// Tolerance of 1 mm for comparing coordinates, so that float rounding in sums such as level
    /// plus height does not split a shared wall or make touching rooms overlap.
    /// </summary>
    private const float Eps = 0.001f;

    /// <summary>
    /// Names the coordinate that stays fixed on a wall line. X means a wall at one x that runs
    /// along z, as on a room's east and west sides; Z means a wall at one z that runs along x.
    /// </summary>
    private enum LineAxis { X, Z }

    /// <summary>An opening placed on its wall line: along-wall range, sill and top, and the way from A to B.</summary>
    private sealed record Placed(OpeningDef Def, LineAxis Axis, float Coord, float A0, float A1, float Sill, float Top, Vector3 Facing);

    /// <summary>
    /// Meant for one Run: the lists and counters only grow, so a second Run on the same instance
    /// would add everything again.
    /// </summary>
    private sealed class Builder
    {
        private readonly HouseLayout _layout;
        private readonly HouseSettings _s;
        /// <summary>
        /// Half the wall thickness. Each room builds just its own half inside its rectangle, so a
        /// wall between two rooms reaches full thickness from two halves, while a wall with no room
        /// behind it stays half as thick.
        /// </summary>
        private readonly float _ht;
        private readonly Dictionary<string, RoomDef> _roomDefs = new(StringComparer.Ordinal);
        private readonly Dictionary<string, RoomInfo> _rooms = new(StringComparer.Ordinal);
        private readonly HashSet<string> _materials = new(StringComparer.Ordinal);
        /// <summary>
        /// Keeps a missing material to one error per layout line, since a single piece of furniture
        /// may name it in many parts.
        /// </summary>
        private readonly HashSet<(int, string)> _reportedMaterials = new();
        private readonly List<Placed> _openings = new();
        private readonly List<SolidBox> _boxes = new();
        private readonly List<Doorway> _doorways = new();
        private readonly List<FurnitureItem> _furniture = new();
        private readonly List<LampLight> _lights = new();
        private readonly List<Marker> _markers = new();
        private readonly List<HidingPlace> _hiding = new();
        /// <summary>
        /// Keeps the layout line beside each hiding place, so that CheckPlacesFree can report its
        /// errors against the furniture that made it.
        /// </summary>
        private readonly List<(HidingPlace Place, int Line)> _hidingLines = new();
        /// <summary>
        /// Counts items per type over the whole house, not per room, to number their names.
        /// </summary>
        private readonly Dictionary<string, int> _typeCounts = new(StringComparer.Ordinal);

        public Builder(HouseLayout layout)
        {
            _layout = layout;
            _s = layout.Settings;
            _ht = _s.Wall * 0.5f;
        }

        public List<LayoutError> Errors { get; } = new();

        /// <summary>
        /// Rooms come out in layout order. Run also calls this for its final checks, before it is
        /// known whether the house is free of errors, so it must work on an unfinished result; it
        /// does need each layout room to be in _rooms.
        /// </summary>
        public HouseGeometry Result() => new(
            _s, _layout.Rooms.Select(r => _rooms[r.Name]).ToList(), _boxes, _doorways, _furniture, _lights, _markers, _hiding, _layout.Materials);

        public void Run()
        {
            // The names must be in the set before the first call to Material, or defined materials
            // would be reported as missing.
            foreach (var m in _layout.Materials) _materials.Add(m.Name);
            Material(_s.FrameMaterial, _s.Line, "frame");
            Rooms();
            if (Errors.Count > 0) return; // everything else stands on the rooms
            Openings();
            Walls();
            Stairs();
            Solids();
            Furniture();
            Lights();
            Markers();
            // The checks need the colliders of walls, steps, solids and furniture together, so
            // they can only run once these are built.
            var geometry = Result();
            CheckOpeningsClear(geometry);
            CheckPlacesFree(geometry);
        }

        // ---------------------------------------------------------------- rooms

        private void Rooms()
        {
            foreach (var r in _layout.Rooms)
            {
                _roomDefs[r.Name] = r;
                // The walls take one half from each side, so this leaves more than 0.2 m of clear
                // floor. With 0.2 m walls, a room 0.35 m wide is refused.
                if (r.X1 - r.X0 <= _s.Wall + 0.2f || r.Z1 - r.Z0 <= _s.Wall + 0.2f)
                    Error(r.Line, "room " + r.Name, $"is too small for its walls ({Fmt(r.X1 - r.X0)} by {Fmt(r.Z1 - r.Z0)} m)");
                Material(r.Walls, r.Line, "walls");
                Material(r.Floor, r.Line, "floor");
                Material(r.Ceiling, r.Line, "ceiling");
                if (r.Skirting is not null) Material(r.Skirting, r.Line, "skirting");
                // X0 to Z1 run along the wall lines; the last two vectors are the clear space
                // inside, drawn in by half a wall on each side but not in height.
                _rooms[r.Name] = new RoomInfo(
                    r.Name, r.Level, r.X0, r.X1, r.Z0, r.Z1, r.Height, r.Crawl, r.Walls, r.Floor, r.Ceiling,
                    new Vector3(r.X0 + _ht, r.Level, r.Z0 + _ht), new Vector3(r.X1 - _ht, r.Level + r.Height, r.Z1 - _ht));
            }

            var rooms = _layout.Rooms;
            // Compares each pair once and blames the room that comes later in the layout.
            for (var i = 0; i < rooms.Count; i++)
                for (var j = i + 1; j < rooms.Count; j++)
                {
                    RoomDef a = rooms[i], b = rooms[j];
                    var overlapX = MathF.Min(a.X1, b.X1) - MathF.Max(a.X0, b.X0);
                    var overlapZ = MathF.Min(a.Z1, b.Z1) - MathF.Max(a.Z0, b.Z0);
                    var overlapY = MathF.Min(a.Level + a.Height, b.Level + b.Height) - MathF.Max(a.Level, b.Level);
                    // Rooms clash only if they overlap on all three axes. One from x 0 to 4 beside
                    // one from x 4 to 7 overlaps by min(4, 7) - max(0, 4) = 0, so they share a
                    // wall; rooms one above the other pass in the same way through the y test.
                    if (overlapX > Eps && overlapZ > Eps && overlapY > Eps)
                        Error(b.Line, "room " + b.Name, $"overlaps room {a.Name} (line {a.Line})");
                }
        }

        /// <summary>
        /// On false the error is already recorded and room is null, so callers must skip the item
        /// rather than report it again.
        /// </summary>
        private bool TryRoom(string name, int line, string field, out RoomDef room)
        {
            if (_roomDefs.TryGetValue(name, out room!)) return true;
            Error(line, field, $"no room named '{name}'");
            return false;
        }

        // ---------------------------------------------------------------- openings

        private void Openings()
        {
            var outsideCount = 0;
            // An opening that fails a test is left out of _openings and cuts no hole, while the
            // rest are still checked.
            foreach (var o in _layout.Openings)
            {
                var subject = (o.HasDoor ? "door " : "arch ") + o.Name;
                if (!TryRoom(o.RoomA, o.Line, subject, out var a)) continue;
                RoomDef? b = null;
                if (o.RoomB is not null && !TryRoom(o.RoomB, o.Line, subject, out b)) continue;

                LineAxis axis;
                float coord, o0, o1, floorTop, ceilingBottom, sill;
                Vector3 facing;
                if (b is null)
                {
                    // Counted before the fit tests, so an outside door that is later refused still
                    // counts towards the limit of one.
                    outsideCount++;
                    (axis, coord, facing) = o.OutsideSide switch
                    {
                        Side.North => (LineAxis.Z, a.Z1, Vector3.UnitZ),
                        Side.South => (LineAxis.Z, a.Z0, -Vector3.UnitZ),
                        Side.East => (LineAxis.X, a.X1, Vector3.UnitX),
                        _ => (LineAxis.X, a.X0, -Vector3.UnitX),
                    };
                    (o0, o1) = axis == LineAxis.Z ? (a.X0, a.X1) : (a.Z0, a.Z1);
                    sill = a.Level;
                    ceilingBottom = a.Level + a.Height;
                    floorTop = sill;
                }
                else
                {
                    if (!SharedWall(a, b, out axis, out coord, out o0, out o1, out facing))
                    {
                        Error(o.Line, subject, $"rooms {a.Name} and {b.Name} share no wall");
                        continue;
                    }
                    // The sill is the higher floor and the limit the lower ceiling. With floors at
                    // 0 and 0.3 m and both rooms 2.7 m high, the opening starts at 0.3 and may be
                    // at most 2.4 m high.
                    sill = MathF.Max(a.Level, b.Level);
                    floorTop = sill;
                    ceilingBottom = MathF.Min(a.Level + a.Height, b.Level + b.Height);
                }

                // At is a house coordinate along the wall line, not a distance from the room's
                // corner.
                var a0 = o.At - o.Width * 0.5f;
                var a1 = o.At + o.Width * 0.5f;
                // The side walls of both rooms fill half a wall at each end of the range. With 0.2
                // m walls and a range from 0 to 4, a door 0.9 m wide at 0.5 would start at 0.05,
                // short of 0.1, and is refused.
                if (a0 < o0 + _ht - Eps || a1 > o1 - _ht + Eps)
                {
                    Error(o.Line, subject, $"from {Fmt(a0)} to {Fmt(a1)} does not fit the shared wall from {Fmt(o0)} to {Fmt(o1)}, keeping {Fmt(_ht)} m clear of each corner");
                    continue;
                }
                if (floorTop + o.Height > ceilingBottom + Eps)
                {
                    Error(o.Line, subject, $"is {Fmt(o.Height)} m high but only {Fmt(ceilingBottom - floorTop)} m fit between the sill and the lower ceiling");
                    continue;
                }
                _openings.Add(new Placed(o, axis, coord, a0, a1, sill, sill + o.Height, facing));
            }
            if (outsideCount > 1)
                Error(0, null, $"{outsideCount} openings lead outside; the house has one way out, its front door");
            // Doorways are made only if every opening was accepted. Run still goes on to the later
            // steps, to collect their errors too.
            if (Errors.Count > 0) return;

            foreach (var p in _openings) _doorways.Add(MakeDoorway(p));
        }

        /// <summary>
        /// Looks for an edge of a that lies on the opposite edge of b, and returns the stretch both
        /// rooms cover, with facing pointing from a to b. Rooms spanning z 0 to 5 and z 3 to 8
        /// share 3 to 5. Both height and stretch must overlap by more than the tolerance, so rooms
        /// that touch only at a corner share nothing.
        /// </summary>
        private static bool SharedWall(RoomDef a, RoomDef b, out LineAxis axis, out float coord, out float o0, out float o1, out Vector3 facing)
        {
            var zLo = MathF.Max(a.Z0, b.Z0);
            var zHi = MathF.Min(a.Z1, b.Z1);
            var xLo = MathF.Max(a.X0, b.X0);
            var xHi = MathF.Min(a.X1, b.X1);
            var yOverlap = MathF.Min(a.Level + a.Height, b.Level + b.Height) - MathF.Max(a.Level, b.Level) > Eps;
            (axis, coord, o0, o1, facing) = (LineAxis.X, 0, 0, 0, Vector3.Zero);
            if (!yOverlap) return false;
            if (zHi - zLo > Eps && Same(a.X1, b.X0)) { (axis, coord, o0, o1, facing) = (LineAxis.X, a.X1, zLo, zHi, Vector3.UnitX); return true; }
            if (zHi - zLo > Eps && Same(a.X0, b.X1)) { (axis, coord, o0, o1, facing) = (LineAxis.X, a.X0, zLo, zHi, -Vector3.UnitX); return true; }
            if (xHi - xLo > Eps && Same(a.Z1, b.Z0)) { (axis, coord, o0, o1, facing) = (LineAxis.Z, a.Z1, xLo, xHi, Vector3.UnitZ); return true; }
            if (xHi - xLo > Eps && Same(a.Z0, b.Z1)) { (axis, coord, o0, o1, facing) = (LineAxis.Z, a.Z0, xLo, xHi, -Vector3.UnitZ); return true; }
            return false;
        }

        private Doorway MakeDoorway(Placed p)
        {
            var o = p.Def;
            var centre = Point(p.Axis, p.Coord, o.At, p.Sill);
            // A quarter turn of the facing that gives the right-hand side of someone walking from
            // A to B: facing +z gives +x. HingeRight is therefore judged from room A. A 0.9 m door
            // at x 2, facing +z and hinged right, has its hinge at x 2.45.
            var along = new Vector3(p.Facing.Z, 0, -p.Facing.X);
            var hinge = centre + along * (o.HingeRight ? o.Width * 0.5f : -o.Width * 0.5f);
            var frame = new List<SolidBox>();
            if (o.Frame)
            {
                const float casing = 0.08f, proud = 0.025f;
                // The casing spans the full wall and stands 2.5 cm out of both faces, so one set
                // of boxes trims both rooms.
                float c0 = p.Coord - _ht - proud, c1 = p.Coord + _ht + proud;
                var room = o.RoomA;
                frame.Add(LineBox(o.Name + "_JambL", BoxKind.Trim, room, p.Axis, c0, c1, p.A0 - casing, p.A0, p.Sill, p.Top + casing, _s.FrameMaterial, BoxFlags.Static));
                frame.Add(LineBox(o.Name + "_JambR", BoxKind.Trim, room, p.Axis, c0, c1, p.A1, p.A1 + casing, p.Sill, p.Top + casing, _s.FrameMaterial, BoxFlags.Static));
                // The head fits between the jambs, which already run up to its top edge, so the
                // boxes meet at the corners without overlapping. None of the three collides, and
                // they travel with the doorway, not with the house's boxes.
                frame.Add(LineBox(o.Name + "_Head", BoxKind.Trim, room, p.Axis, c0, c1, p.A0, p.A1, p.Top, p.Top + casing, _s.FrameMaterial, BoxFlags.Static));
            }
            return new Doorway(o.Name, o.HasDoor, o.RoomA, o.RoomB, centre, o.Width, o.Height, p.Facing, hinge, frame);
        }

        // ---------------------------------------------------------------- walls, floors, ceilings

        private void Walls()
        {
            foreach (var r in _layout.Rooms)
            {
                // Walls run from the underside of the floor slab to the top of the ceiling slab,
                // so that the edges of both are covered.
                var y0 = r.Level - _s.Slab;
                var y1 = r.Level + r.Height + _s.Ceiling;
                Edge(r, Side.South, LineAxis.Z, r.Z0, r.X0, r.X1, r.Z0, r.Z0 + _ht, y0, y1);
                Edge(r, Side.North, LineAxis.Z, r.Z1, r.X0, r.X1, r.Z1 - _ht, r.Z1, y0, y1);
                // South and north walls take the whole width, corners included; west and east
                // walls are shortened by half a wall at both ends so that no corner is built
                // twice.
                Edge(r, Side.West, LineAxis.X, r.X0, r.Z0 + _ht, r.Z1 - _ht, r.X0, r.X0 + _ht, y0, y1);
                Edge(r, Side.East, LineAxis.X, r.X1, r.Z0 + _ht, r.Z1 - _ht, r.X1 - _ht, r.X1, y0, y1);

                _boxes.Add(SolidBox.FromMinMax("Floor", BoxKind.Floor, r.Name,
                    new Vector3(r.X0, r.Level - _s.Slab, r.Z0), new Vector3(r.X1, r.Level, r.Z1), r.Floor,
                    BoxFlags.Collides | BoxFlags.Walkable | BoxFlags.Static));
                _boxes.Add(SolidBox.FromMinMax("Ceiling", BoxKind.Ceiling, r.Name,
                    new Vector3(r.X0, r.Level + r.Height, r.Z0), new Vector3(r.X1, r.Level + r.Height + _s.Ceiling, r.Z1), r.Ceiling,
                    BoxFlags.Collides | BoxFlags.Static));
            }
        }

        /// <summary>One side of a room: its half of the wall, minus the openings on that line, plus skirting along the floor.</summary>
        private void Edge(RoomDef r, Side side, LineAxis axis, float coord, float a0, float a1, float c0, float c1, float y0, float y1)
        {
            var holes = new List<FaceRect>();
            foreach (var p in _openings)
            {
                if (p.Axis != axis || !Same(p.Coord, coord)) continue;
                // The line alone is not enough: another room's opening may lie on the same line,
                // further along or on another floor.
                if (p.Def.RoomA != r.Name && p.Def.RoomB != r.Name) continue;
                holes.Add(new FaceRect(p.A0, p.A1, p.Sill, p.Top));
            }
            var letter = side.ToString()[..1];
            var pieces = WallCutter.Cut(new FaceRect(a0, a1, y0, y1), holes);
            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                _boxes.Add(LineBox($"Wall{letter}{i + 1}", BoxKind.Wall, r.Name, axis, c0, c1, piece.A0, piece.A1, piece.Y0, piece.Y1, r.Walls, BoxFlags.Collides | BoxFlags.Static));
                // A piece that starts above the floor, such as the wall over a door, gets no
                // skirting.
                if (r.Skirting is null || piece.Y0 > r.Level + Eps) continue;
                // Skirting runs along the room's face of the wall, clipped to the room's clear width.
                var s0 = MathF.Max(piece.A0, axis == LineAxis.Z ? r.X0 + _ht : r.Z0 + _ht);
                // South and north pieces reach into the corners, where skirting would be buried in
                // the side walls, so it is cut back to the clear width. Remnants under 5 cm are
                // dropped.
                var s1 = MathF.Min(piece.A1, axis == LineAxis.Z ? r.X1 - _ht : r.Z1 - _ht);
                if (s1 - s0 < 0.05f) continue;
                // South and west walls lie on the low side of the room, so their inner face is c1
                // and the skirting grows upwards from it; for north and east it is c0 and grows
                // downwards. Either way it stands 2 cm into the room.
                var inner = side is Side.South or Side.West ? c1 : c0;
                var (k0, k1) = side is Side.South or Side.West ? (inner, inner + 0.02f) : (inner - 0.02f, inner);
                _boxes.Add(LineBox($"Skirting{letter}{i + 1}", BoxKind.Trim, r.Name, axis, k0, k1, s0, s1, r.Level, r.Level + 0.14f, r.Skirting, BoxFlags.Static));
            }
        }

        // ---------------------------------------------------------------- stairs and solids

        private void Stairs()
        {
            foreach (var st in _layout.Stairs)
            {
                var subject = "stairs " + st.Name;
                Material(st.Material, st.Line, subject);
                if (!TryRoom(st.Room, st.Line, subject, out var room)) continue;
                if (st.X1 <= st.X0 || st.Z1 <= st.Z0) { Error(st.Line, subject, "its x and z ranges must each run from the smaller number to the larger"); continue; }
                // From and To are house heights, not heights above the room's floor. A climb from
                // 0 to 2.7 m in 9 steps rises 0.3 each and passes; in 8 steps it rises 0.3375 and
                // is refused.
                var rise = (st.To - st.From) / st.Steps;
                var length = st.Up is Side.North or Side.South ? st.Z1 - st.Z0 : st.X1 - st.X0;
                var run = length / st.Steps;
                if (rise <= 0) { Error(st.Line, subject, $"must rise: 'to' ({Fmt(st.To)}) is not above 'from' ({Fmt(st.From)})"); continue; }
                if (rise > MaxRise + Eps) { Error(st.Line, subject, $"each step rises {Fmt(rise)} m, more than {Fmt(MaxRise)}; add steps"); continue; }
                if (run < MinRun - Eps) { Error(st.Line, subject, $"each tread is {Fmt(run)} m deep, less than {Fmt(MinRun)}; lengthen the flight"); continue; }
                // The errors above skip the flight because its steps could not be built sensibly;
                // these two still let it be built, so that later checks can see it.
                if (st.From < room.Level - Eps) Error(st.Line, subject, $"starts below the floor of {room.Name}");
                if (!InsideRoomRect(room, st.X0, st.Z0) || !InsideRoomRect(room, st.X1, st.Z1))
                    Error(st.Line, subject, $"reaches outside the walls of {room.Name}");

                for (var k = 1; k <= st.Steps; k++)
                {
                    // Step 1 is the lowest and lies at the end opposite to Up. For four steps over
                    // z 0 to 1 climbing south, step 1 covers 0.75 to 1.
                    float lo = (k - 1) * run, hi = k * run;
                    var (x0, x1, z0, z1) = st.Up switch
                    {
                        Side.North => (st.X0, st.X1, st.Z0 + lo, st.Z0 + hi),
                        Side.South => (st.X0, st.X1, st.Z1 - hi, st.Z1 - lo),
                        Side.East => (st.X0 + lo, st.X0 + hi, st.Z0, st.Z1),
                        _ => (st.X1 - hi, st.X1 - lo, st.Z0, st.Z1),
                    };
                    // Each step is a solid block from the foot of the flight up to its own tread,
                    // not a thin slab, so the space under the stairs is filled. The last one ends
                    // at To.
                    _boxes.Add(SolidBox.FromMinMax($"{st.Name}_Step{k:00}", BoxKind.Step, room.Name,
                        new Vector3(x0, st.From, z0), new Vector3(x1, st.From + k * rise, z1), st.Material,
                        BoxFlags.Collides | BoxFlags.Walkable | BoxFlags.Static));
                }
            }
        }

        private void Solids()
        {
            foreach (var sd in _layout.Solids)
            {
                var subject = "solid " + sd.Name;
                Material(sd.Material, sd.Line, subject);
                if (!TryRoom(sd.Room, sd.Line, subject, out var room)) continue;
                if (!InsideRoomRect(room, sd.X0, sd.Z0) || !InsideRoomRect(room, sd.X1, sd.Z1))
                    Error(sd.Line, subject, $"reaches outside the walls of {room.Name}");
                // From and To are house heights here as well. A solid always stops bodies;
                // Walkable only adds that it can be stood on.
                var flags = BoxFlags.Collides | BoxFlags.Static | (sd.Walkable ? BoxFlags.Walkable : BoxFlags.None);
                _boxes.Add(SolidBox.FromMinMax(sd.Name, BoxKind.Solid, room.Name,
                    new Vector3(sd.X0, sd.From, sd.Z0), new Vector3(sd.X1, sd.To, sd.Z1), sd.Material, flags));
            }
        }

        // ---------------------------------------------------------------- furniture

        private void Furniture()
        {
            foreach (var def in _layout.Furniture)
            {
                var type = FurnitureKit.Type(def.Type);
                var count = _typeCounts.TryGetValue(def.Type, out var c) ? c + 1 : 1;
                // The count moves on before the room is checked, so an item with a wrong room
                // still uses up its number. Adding an item earlier in the layout renumbers later
                // ones of its type, along with the lights and markers named after them.
                _typeCounts[def.Type] = count;
                var name = FurnitureKit.Title(def.Type) + count.ToString("00", CultureInfo.InvariantCulture);
                var subject = $"{def.Type} ({name})";
                if (!_rooms.TryGetValue(def.Room, out var room)) { Error(def.Line, subject, $"no room named '{def.Room}'"); continue; }

                var size = def.Size ?? type.Size;
                var material = def.Material ?? type.Material;
                var accent = def.Accent ?? type.Accent;
                var sink = FurnitureKit.Make(type, size, material, accent, def.Dark, def.Line * 31 + count);
                // Heights are measured from the room's floor to the item's base. A ceiling item
                // without a Y hangs with its top at the ceiling; a given Y wins for every mount.
                var y = type.Mount == Mount.Ceiling && def.Y is null ? room.Height - size.Y : def.Y ?? type.DefaultY;
                var item = new FurnitureItem(name, def.Type, room.Name, new Vector3(def.X, room.Level + y, def.Z), def.Yaw, size, sink.Parts, sink.Groups, def.Line);

                foreach (var part in sink.Parts) Material(part.Material, def.Line, subject);
                // The negative margin loosens the test by 6 cm, so an item whose middle is right
                // on a wall face, like a picture, is accepted.
                if (!room.ContainsXZ(def.X, def.Z, -0.06f))
                    Error(def.Line, subject, $"stands at ({Fmt(def.X)}, {Fmt(def.Z)}), outside {room.Name}");
                var collides = sink.Parts.Any(p => p.Collides);
                // Bounds are compared as boxes aligned to the axes, which fit a turned part only
                // at quarter turns. A yaw of -90 becomes 270 and passes; 45 is refused. Items that
                // stop nobody may turn freely.
                if (collides && MathUtil360(def.Yaw) % 90f > Eps)
                    Error(def.Line, subject, $"stops bodies, so it may only turn in quarter turns (yaw 0, 90, 180, 270), not {Fmt(def.Yaw)}");
                foreach (var part in sink.Parts)
                {
                    if (!part.Collides) continue;
                    var (min, max) = item.WorldBounds(part);
                    // Allows 3 cm into the wall before complaining, and only parts that collide
                    // are tested. One error per item is enough, hence the break.
                    const float slack = 0.03f;
                    if (min.X < room.InteriorMin.X - slack || max.X > room.InteriorMax.X + slack ||
                        min.Z < room.InteriorMin.Z - slack || max.Z > room.InteriorMax.Z + slack ||
                        max.Y > room.InteriorMax.Y + slack)
                    {
                        Error(def.Line, subject, $"pokes through the walls or ceiling of {room.Name}");
                        break;
                    }
                }
                _furniture.Add(item);

                for (var i = 0; i < sink.Lights.Count; i++)
                {
                    // A lone light is called Lamp01_Light; with several they become _Light1,
                    // _Light2 and so on. The layout's Flicker, if given, overrides the recipe's
                    // for all of them.
                    var socket = sink.Lights[i];
                    _lights.Add(new LampLight(sink.Lights.Count == 1 ? name + "_Light" : $"{name}_Light{i + 1}", room.Name, item.ToWorld(socket.Local),
                        socket.Color, socket.Range, socket.Intensity, def.Flicker ?? socket.Flicker, room.InteriorMin, room.InteriorMax));
                }

                if (type.Hide is { } hide) AddHidingPlace(item, hide, def);
            }
        }

        private void AddHidingPlace(FurnitureItem item, HidePlaceType type, FurnitureDef def)
        {
            // A bed is left by its side (right unless the layout says left); a chest by its front.
            float outYaw;
            float reach;
            if (type == HidePlaceType.bed)
            {
                // Yaw 0 faces +z and 90 faces +x, so adding 90 turns to the item's right. ExitLeft
                // matters for beds only.
                outYaw = item.Yaw + (def.ExitLeft ? -90f : 90f);
                reach = item.Size.X * 0.5f;
            }
            else
            {
                outYaw = item.Yaw;
                reach = item.Size.Z * 0.5f;
            }
            outYaw = MathUtil360(outYaw);
            var dir = new Vector3(MathF.Sin(outYaw * MathF.PI / 180f), 0, MathF.Cos(outYaw * MathF.PI / 180f));
            // The markers stand on the room's floor, even if the item itself is raised.
            var floor = item.Position with { Y = _rooms[item.Room].Level };
            var enter = new Marker(item.Name + "_EnterPlace", MarkerKind.HideEnter, item.Room, floor, outYaw);
            // For a bed 1.5 m wide at yaw 0, the out spot lies 0.75 + 0.5 = 1.25 m to its right
            // and the resident's spot at 1.65 m, turned back towards the bed. Rounding to 1 mm
            // removes the tiny remainder that sine and cosine leave at quarter turns.
            var exit = new Marker(item.Name + "_OutPlace", MarkerKind.HideOut, item.Room, Round(floor + dir * (reach + 0.5f)), outYaw);
            var enemy = new Marker(item.Name + "_EnemyPosition", MarkerKind.HideEnemy, item.Room, Round(floor + dir * (reach + 0.9f)), MathUtil360(outYaw + 180f));
            _markers.Add(enter);
            _markers.Add(exit);
            _markers.Add(enemy);
            var place = new HidingPlace(item.Name, type, item.Name, item.Room, enter, exit, enemy);
            _hiding.Add(place);
            _hidingLines.Add((place, def.Line));
        }

        // ---------------------------------------------------------------- lights and markers

        private void Lights()
        {
            foreach (var l in _layout.Lights)
            {
                var subject = "light " + l.Name;
                if (!_rooms.TryGetValue(l.Room, out var room)) { Error(l.Line, subject, $"no room named '{l.Room}'"); continue; }
                var p = new Vector3(l.X, room.Level + l.Y, l.Z);
                // The height counts from the room's floor and may be anywhere from 0 to the
                // ceiling. A misplaced light is still added, which does no harm because the
                // recorded error makes Generate throw.
                if (!room.ContainsXZ(l.X, l.Z) || l.Y < 0 || l.Y > room.Height) Error(l.Line, subject, $"is not inside {room.Name}");
                _lights.Add(new LampLight(l.Name, room.Name, p, l.Color, l.Range, l.Intensity, l.Flicker, room.InteriorMin, room.InteriorMax));
            }
        }

        private void Markers()
        {
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var w in _layout.Waypoints)
            {
                if (!_rooms.TryGetValue(w.Room, out var room)) { Error(w.Line, "waypoint", $"no room named '{w.Room}'"); continue; }
                // Numbers run per room in layout order, giving WP_Hall_1, WP_Hall_2 for a room
                // named Hall, so reordering waypoints renames them.
                var n = counts.TryGetValue(room.Name, out var c) ? c + 1 : 1;
                counts[room.Name] = n;
                var name = $"WP_{room.Name}_{n}";
                if (!room.ContainsXZ(w.X, w.Z)) Error(w.Line, "waypoint " + name, $"is not inside {room.Name}");
                _markers.Add(new Marker(name, MarkerKind.WayPoint, room.Name, new Vector3(w.X, room.Level + (w.Y ?? 0f), w.Z), 0f));
            }
            foreach (var r in _layout.Rooms)
                if (!r.Crawl && !counts.ContainsKey(r.Name))
                    Error(r.Line, "room " + r.Name, "has no waypoint; the resident patrols every room it can walk into");

            foreach (var m in _layout.Markers)
            {
                var subject = "marker " + m.Name;
                if (!_rooms.TryGetValue(m.Room, out var room)) { Error(m.Line, subject, $"no room named '{m.Room}'"); continue; }
                if (!room.ContainsXZ(m.X, m.Z)) Error(m.Line, subject, $"is not inside {room.Name}");
                _markers.Add(new Marker(m.Name, KindOf(m.Name), room.Name, new Vector3(m.X, room.Level + (m.Y ?? 0f), m.Z), MathUtil360(m.Yaw)));
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var m in _markers)
                if (!seen.Add(m.Name))
                    Error(_layout.Markers.FirstOrDefault(d => d.Name == m.Name)?.Line ?? 0, "marker " + m.Name, "is named twice (waypoint and hiding-place names are made from rooms and furniture)");
        }

        /// <summary>
        /// The kind comes from the marker's name alone. The suffix includes the underscore and its
        /// case counts: "Night1_PlayerStart" is a player start, but "PlayerStart" is only a Place.
        /// </summary>
        private static MarkerKind KindOf(string name)
        {
            if (name == HouseMarkers.EnemySpawn) return MarkerKind.EnemySpawn;
            if (name.EndsWith("_PlayerStart", StringComparison.Ordinal)) return MarkerKind.PlayerStart;
            if (name.EndsWith("_EnemyStart", StringComparison.Ordinal)) return MarkerKind.EnemyStart;
            return MarkerKind.Place;
        }

        // ---------------------------------------------------------------- whole-house checks

        private void CheckOpeningsClear(HouseGeometry g)
        {
            foreach (var p in _openings)
            {
                var (min, max) = OpeningVolume(p);
                // Cut walls and the floor end exactly on this volume's faces, so mere contact must
                // not count, hence the 2 mm. The volume is only as deep as the wall: this finds
                // what stands in the opening, not what stands in front of it. The first blocker is
                // enough.
                foreach (var c in g.Colliders)
                    if (c.Overlaps(min, max, 0.002f))
                    {
                        Error(p.Def.Line, (p.Def.HasDoor ? "door " : "arch ") + p.Def.Name, $"is blocked by {c.Room}/{c.Owner}");
                        break;
                    }
            }
        }

        private void CheckPlacesFree(HouseGeometry g)
        {
            // The enter marker is left out because it lies at the middle of the furniture itself.
            foreach (var (place, line) in _hidingLines)
                foreach (var m in new[] { place.Out, place.Enemy })
                {
                    var room = _rooms[m.Room];
                    if (!room.ContainsXZ(m.Position.X, m.Position.Z, BodyClearance))
                    {
                        Error(line, place.Name, $"{m.Name} at ({Fmt(m.Position.X)}, {Fmt(m.Position.Z)}) is too close to the walls of {room.Name}; turn the item or move it");
                        continue;
                    }
                    // The item is passed on to be ignored, so only other things can block its own
                    // spots.
                    var blocker = Blocker(g, m.Position, room.Height, place.Furniture);
                    if (blocker is not null) Error(line, place.Name, $"{m.Name} is blocked by {blocker}");
                }
            foreach (var m in _markers)
            {
                if (m.Kind is MarkerKind.HideEnter or MarkerKind.HideOut or MarkerKind.HideEnemy) continue;
                var blocker = Blocker(g, m.Position, _rooms[m.Room].Height, null);
                if (blocker is null) continue;
                // Waypoint names are generated, so there is no layout marker to take a line from,
                // and 0 is used.
                var line = m.Kind == MarkerKind.WayPoint ? 0 : _layout.Markers.FirstOrDefault(d => d.Name == m.Name)?.Line ?? 0;
                Error(line, "marker " + m.Name, $"stands inside {blocker}");
            }
        }

        /// <summary>What stands where a body would stand at the point, other than the item itself.</summary>
        private static string? Blocker(HouseGeometry g, Vector3 feet, float roomHeight, string? ignoreItem)
        {
            // Tests a column 0.5 m square. It starts 5 cm above the feet so that the floor does
            // not count, and ends at 1.6 m or 5 cm below the ceiling: in a crawl space 1.2 m high
            // it ends at 1.15.
            var min = feet + new Vector3(-BodyClearance, 0.05f, -BodyClearance);
            var max = feet + new Vector3(BodyClearance, MathF.Min(1.6f, roomHeight - 0.05f), BodyClearance);
            foreach (var c in g.Colliders)
            {
                // Parts of an item are owned as its name, a slash and more. The slash in the
                // prefix keeps Bed10 from also matching Bed100.
                if (ignoreItem is not null && c.Owner.StartsWith(ignoreItem + "/", StringComparison.Ordinal)) continue;
                if (c.Overlaps(min, max)) return $"{c.Room}/{c.Owner}";
            }
            return null;
        }

        private (Vector3 Min, Vector3 Max) OpeningVolume(Placed p) => p.Axis == LineAxis.X
            ? (new Vector3(p.Coord - _ht, p.Sill, p.A0), new Vector3(p.Coord + _ht, p.Top, p.A1))
            : (new Vector3(p.A0, p.Sill, p.Coord - _ht), new Vector3(p.A1, p.Top, p.Coord + _ht));

        // ---------------------------------------------------------------- helpers

        private bool InsideRoomRect(RoomDef room, float x, float z) =>
            x >= room.X0 - Eps && x <= room.X1 + Eps && z >= room.Z0 - Eps && z <= room.Z1 + Eps;

        /// <summary>
        /// Lets wall code work in along-wall (a) and across-wall (c) ranges whichever way the wall
        /// runs; only here and in Point are they turned into x and z. Each range must run from low
        /// to high.
        /// </summary>
        private static SolidBox LineBox(string name, BoxKind kind, string room, LineAxis axis, float c0, float c1, float a0, float a1, float y0, float y1, string material, BoxFlags flags) =>
            axis == LineAxis.Z
                ? SolidBox.FromMinMax(name, kind, room, new Vector3(a0, y0, c0), new Vector3(a1, y1, c1), material, flags)
                : SolidBox.FromMinMax(name, kind, room, new Vector3(c0, y0, a0), new Vector3(c1, y1, a1), material, flags);

        private static Vector3 Point(LineAxis axis, float coord, float along, float y) =>
            axis == LineAxis.X ? new Vector3(coord, y, along) : new Vector3(along, y, coord);

        private void Material(string name, int line, string field)
        {
            // Add returns false for a pair already reported. It is reached only for undefined
            // names, so the set never holds a valid one.
            if (_materials.Contains(name) || !_reportedMaterials.Add((line, name))) return;
            Error(line, field, $"uses material '{name}', which the layout does not define");
        }

        private void Error(int line, string? field, string message) => Errors.Add(new LayoutError(line, field, message));

        private static bool Same(float a, float b) => MathF.Abs(a - b) < Eps;

        private static float MathUtil360(float degrees)
        {
            // The remainder keeps the sign of its input in C#, so negative angles need a full turn
            // added: -90 gives 270, 450 gives 90.
            var a = degrees % 360f;
            return a < 0 ? a + 360f : a;
        }

        private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine; at most three
        /// decimals are shown, so 1.5 stays "1.5".
        /// </summary>
        private static string Fmt(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
