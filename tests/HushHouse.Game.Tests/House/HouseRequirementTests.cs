/*
 * Checks the house built from the shipped layout against the game's needs: rooms, stairs,
 * doorways, closed walls, the drop, the low passage, hiding places, way points and lamps. The
 * tests read places and sizes from the shared geometry and ask the probe what is solid, where the
 * floor lies and whether a body fits. Questions of reach go to two walks from the first level's
 * player start, one standing and one crouched, built on first use and then shared. The tests only
 * read this state, so they can run in any order.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using HushHouse.Game.Core;
using HushHouse.Game.House;

namespace HushHouse.Game.Tests.House;

/// <summary>What the game's house must offer, checked on the geometry built from the shipped layout.</summary>
public class HouseRequirementTests
{
    /// <summary>
    /// Body heights and half-width in metres. The low passage, 1.3 to 1.5 high, lies between the
    /// two heights, which is what lets the tests tell the walks apart.
    /// </summary>
    private const float Standing = 1.8f;
    private const float Crouched = 1.0f;
    private const float Radius = 0.25f;

    private static readonly HouseGeometry House = HouseLayoutData.Geometry;
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below the geometry it takes.
    /// </summary>
    private static readonly HouseProbe Probe = new(House);
    /// <summary>
    /// Flooding the whole house is costly, so it runs once, when a test first asks for it. If no
    /// body fits at the start marker the map is empty and the reach checks fail.
    /// </summary>
    private static readonly Lazy<WalkMap> StandingWalk = new(() => Probe.Walk(House.Marker(HouseMarkers.PlayerStart(1)).Position, Standing, Radius));
    private static readonly Lazy<WalkMap> CrouchedWalk = new(() => Probe.Walk(House.Marker(HouseMarkers.PlayerStart(1)).Position, Crouched, Radius));

    [Fact]
    public void Has_at_least_eight_rooms_on_two_floors_and_a_cellar()
    {
        // Ground means exactly 0 and upstairs 2.5 or more. A room set between the two counts for
        // neither.
        var ground = House.Rooms.Count(r => r.Level == 0f);
        var upper = House.Rooms.Count(r => r.Level >= 2.5f);
        var below = House.Rooms.Count(r => r.Level < 0f);
        Assert.True(ground + upper >= 8, $"{ground} rooms on the ground floor and {upper} upstairs");
        Assert.True(ground >= 3 && upper >= 3, $"{ground} rooms on the ground floor and {upper} upstairs");
        Assert.True(below >= 1, "no room below ground");
    }

    [Fact]
    public void Every_room_can_be_walked_into_standing_from_the_front_hall_and_the_crawlway_crouching()
    {
        foreach (var room in House.Rooms)
        {
            var walk = room.Crawl ? CrouchedWalk.Value : StandingWalk.Value;
            // The 1 cm tolerance demands feet on the room's own floor; standing on a bed or chest
            // in the room does not count.
            Assert.True(walk.Points.Any(p => room.Contains(p) && MathF.Abs(p.Y - room.Level) < 0.01f),
                $"{room.Name} (floor {room.Level}) cannot be reached {(room.Crawl ? "crouching" : "standing")}");
        }
    }

    [Fact]
    public void Stairs_join_the_floors_in_steps_no_higher_than_a_stair()
    {
        var steps = House.Boxes.Where(b => b.Kind == BoxKind.Step).ToList();
        Assert.NotEmpty(steps);
        // The part of the name before "_Step" identifies the flight, so "A_Step1" and "A_Step2"
        // are compared with each other but never with steps of flight "B".
        foreach (var flight in steps.GroupBy(s => s.Name.Split("_Step")[0]))
        {
            // Sorting makes the result independent of the order the boxes were built in. Two steps
            // of equal height give a rise of 0 and fail the 0.05 minimum.
            var tops = flight.Select(s => s.Max.Y).Order().ToList();
            for (var i = 1; i < tops.Count; i++)
                Assert.InRange(tops[i] - tops[i - 1], 0.05f, HouseGenerator.MaxRise);
        }
        // The floors are only reachable through the stairs, so reaching the top and the bottom floors walking proves the flights connect.
        Assert.Contains(StandingWalk.Value.Points, p => p.Y > 3f);
        Assert.Contains(StandingWalk.Value.Points, p => p.Y < -2f);
    }

    [Fact]
    public void Has_at_least_ten_named_doorways_each_with_a_door_place()
    {
        var doors = House.Doors.ToList();
        Assert.True(doors.Count >= 10, $"only {doors.Count} doors");
        // Exactly two digits are required: "Door01" passes, "Door1" does not.
        Assert.All(doors, d => Assert.Matches(new Regex(@"^Door\d\d$"), d.Name));
        Assert.Equal(doors.Count, doors.Select(d => d.Name).Distinct().Count());
        foreach (var d in doors)
        {
            // These three checks put the hinge half a width from the centre, at right angles to a
            // facing of unit length. A door 0.9 wide has its hinge 0.45 from the centre, in the
            // plane of the wall.
            Assert.Equal(d.Width * 0.5f, Vector3.Distance(d.Hinge, d.Centre), 3);
            Assert.Equal(1f, d.Facing.Length(), 3);
            Assert.Equal(0f, Vector3.Dot(d.Facing, d.Hinge - d.Centre), 3);
        }
    }

    [Fact]
    public void Nothing_solid_stands_in_any_doorway()
    {
        foreach (var d in House.Doorways)
        {
            var min = d.OpeningMin(House.Settings.Wall);
            var max = d.OpeningMax(House.Settings.Wall);
            // The first overlapping collider is kept as "room/owner" for the failure message; null
            // means the opening is clear.
            var blocker = House.Colliders.Where(c => c.Overlaps(min, max, 0.002f)).Select(c => c.Room + "/" + c.Owner).FirstOrDefault();
            Assert.True(blocker is null, $"{d.Name} is blocked by {blocker}");
        }
    }

    [Fact]
    public void Floors_run_on_without_a_gap_under_every_doorway_between_rooms_on_one_level()
    {
        foreach (var d in House.Doorways)
        {
            var a = House.Room(d.RoomA);
            // A doorway with a door is checked even where the two rooms' levels differ, so the
            // floor must be flush with it on both sides.
            var levelled = d.RoomB is null || MathF.Abs(House.Room(d.RoomB).Level - a.Level) < 0.01f || d.HasDoor;
            if (!levelled) continue; // an open gallery over a lower room is meant to be a drop
            // Across the wall line and a little into each room; at a front door only on the inside.
            var lastAcross = d.RoomB is null ? -0.025f : 0.375f;
            // Three lines run through the opening: the middle and 0.1 in from each side, so a
            // width of 1.1 gives -0.45, 0 and 0.45. Across the wall the samples go from -0.375 in
            // steps of 0.05, passing -0.025 and 0.025 but not 0. The probe counts a point on a box
            // face as outside the box, so a sample on the wall line could miss two slabs that meet
            // there. The extra 0.001 keeps rounding from dropping the last sample.
            foreach (var along in new[] { -d.Width * 0.5f + 0.1f, 0f, d.Width * 0.5f - 0.1f })
                for (var across = -0.375f; across <= lastAcross + 0.001f; across += 0.05f)
                {
                    var p = d.Centre + d.Along * along + d.Facing * across;
                    // Looking from 5 cm above lets a slightly raised floor be found and then
                    // judged by the 2 cm limit. Over a gap with nothing below, the result is
                    // -infinity, which fails too.
                    var floor = Probe.FloorBelow(p.X, d.Centre.Y + 0.05f, p.Z);
                    Assert.True(MathF.Abs(floor - d.Centre.Y) < 0.02f, $"{d.Name}: floor at {floor} instead of {d.Centre.Y} at {p}");
                }
        }
    }

    [Fact]
    public void The_house_is_closed_except_for_its_front_door()
    {
        // A doorway without a second room leads outside, and exactly one is allowed.
        var outside = House.Doorways.Where(d => d.RoomB is null).ToList();
        var front = Assert.Single(outside);
        Assert.True(front.HasDoor, "the way out must be a doorway a door can close");

        var half = House.Settings.Wall * 0.5f;
        foreach (var room in House.Rooms)
        {
            // An opening belongs to the rooms on both its sides, so either name matches. The boxes
            // excuse probes that hit air inside a doorway.
            var openings = House.Doorways.Where(d => d.RoomA == room.Name || d.RoomB == room.Name)
                .Select(d => (Min: d.OpeningMin(House.Settings.Wall), Max: d.OpeningMax(House.Settings.Wall))).ToList();
            // Sample the middle of the room's own half of each wall, the floor slab and the ceiling board.
            var probes = new List<Vector3>();
            // Samples start 5 cm above the floor and stop at least 4 cm below the ceiling, so they
            // test the walls and not the slabs. The loops along the walls keep the same margins
            // from the corners.
            for (var y = room.Level + 0.05f; y < room.Level + room.Height - 0.04f; y += 0.2f)
            {
                for (var x = room.X0 + 0.05f; x < room.X1 - 0.04f; x += 0.1f)
                {
                    // With a wall 0.2 thick, half is 0.1 and the probe sits 0.05 inside the room's
                    // edge.
                    probes.Add(new Vector3(x, y, room.Z0 + half * 0.5f));
                    probes.Add(new Vector3(x, y, room.Z1 - half * 0.5f));
                }
                for (var z = room.Z0 + 0.05f; z < room.Z1 - 0.04f; z += 0.1f)
                {
                    probes.Add(new Vector3(room.X0 + half * 0.5f, y, z));
                    probes.Add(new Vector3(room.X1 - half * 0.5f, y, z));
                }
            }
            for (var x = room.X0 + 0.05f; x < room.X1; x += 0.25f)
                for (var z = room.Z0 + 0.05f; z < room.Z1; z += 0.25f)
                {
                    // One probe goes 5 cm into the floor and one 2 cm into the ceiling, on a 25 cm
                    // grid.
                    probes.Add(new Vector3(x, room.Level - 0.05f, z));
                    probes.Add(new Vector3(x, room.Level + room.Height + 0.02f, z));
                }
            foreach (var p in probes)
            {
                // Air is accepted only inside one of this room's openings, edges included.
                if (Probe.IsSolid(p)) continue;
                var inOpening = openings.Any(o => p.X >= o.Min.X && p.X <= o.Max.X && p.Y >= o.Min.Y && p.Y <= o.Max.Y && p.Z >= o.Min.Z && p.Z <= o.Max.Z);
                Assert.True(inOpening, $"{room.Name} has a hole at {p}");
            }
        }

        // And walking: no reachable place lies outside the rooms.
        foreach (var p in StandingWalk.Value.Points)
            Assert.True(House.Rooms.Any(r => p.X >= r.X0 && p.X <= r.X1 && p.Z >= r.Z0 && p.Z <= r.Z1), $"walked out of the house to {p}");
    }

    [Fact]
    public void A_step_off_the_landing_drops_more_than_three_metres()
    {
        var edge = House.Marker(HouseMarkers.DropEdge);
        Assert.True(StandingWalk.Value.Reaches(edge.Position), "the drop edge cannot be walked to");
        // The marker itself must rest on the landing floor, or the drop measured from it would be
        // wrong.
        Assert.Equal(edge.Position.Y, Probe.FloorBelow(edge.Position.X, edge.Position.Y + 0.05f, edge.Position.Z), 2);

        // At 0.7 out, a body of half-width 0.25 has left the edge by 0.45, so the floor found
        // below is the one it would land on.
        var beyond = edge.Position + edge.Forward * 0.7f;
        var below = Probe.FloorBelow(beyond.X, edge.Position.Y, beyond.Z);
        Assert.True(edge.Position.Y - below > 3f, $"the fall is only {edge.Position.Y - below} m");
        // Nothing (no rail) stops a body walking over the edge there.
        Assert.True(Probe.BodyFits(edge.Position + edge.Forward * 0.35f, Standing, Radius, HouseProbe.Step));
        // The body at 0.35 spans 0.1 to 0.6 past the edge and this one 0.45 to 0.95, so together
        // they cover the way out without a break. The first ignores obstacles below a stair's
        // height; this one checks from the feet up.
        Assert.True(Probe.BodyFits(beyond, Standing, Radius, 0f));
    }

    [Fact]
    public void The_low_passage_admits_a_crouched_body_but_not_a_standing_one()
    {
        var low = House.Marker(HouseMarkers.LowPassage);
        var room = House.Room(low.Room);
        Assert.InRange(room.Height, 1.3f, 1.5f);
        // The half-width of 0.3 is larger than the 0.25 used for the walks, which leaves some room
        // to spare at the marker.
        Assert.True(Probe.BodyFits(low.Position, Crouched, 0.3f));
        Assert.False(Probe.BodyFits(low.Position, Standing, 0.3f));
        Assert.True(CrouchedWalk.Value.Reaches(low.Position), "crouching, the passage cannot be reached");
        // The standing walk must not come within 0.3 of the marker at about its height, so the
        // passage cannot be entered upright from either end.
        Assert.False(StandingWalk.Value.Reaches(low.Position), "standing, one walks through the low passage");
    }

    [Fact]
    public void Has_at_least_three_beds_and_three_chests_to_hide_in()
    {
        Assert.True(House.HidingPlaces.Count(h => h.Type == HidePlaceType.bed) >= 3);
        Assert.True(House.HidingPlaces.Count(h => h.Type == HidePlaceType.chest) >= 3);
        foreach (var h in House.HidingPlaces)
        {
            // Fails if the named furniture is missing or if two pieces share the name.
            var item = House.Furniture.Single(f => f.Name == h.Furniture);
            Assert.True(StandingWalk.Value.Reaches(h.Out.Position), $"{h.Name}: its out place cannot be walked to");
            Assert.True(StandingWalk.Value.Reaches(h.Enemy.Position), $"{h.Name}: the resident's place cannot be walked to");
            // A dot product above 0.95 allows about 18 degrees off the straight line to the hiding
            // place. The difference in height counts as well, since the direction is not
            // flattened.
            var towards = Vector3.Normalize(h.Enter.Position - h.Enemy.Position);
            Assert.True(Vector3.Dot(h.Enemy.Forward, towards) > 0.95f, $"{h.Name}: the resident does not face it");
            if (h.Type == HidePlaceType.bed)
            {
                // Room to lie under the frame.
                Assert.True(Probe.BodyFits(h.Enter.Position, FurnitureKit.BedGap - 0.02f, 0.3f), $"{h.Name}: no space under the bed");
                // A body 1.0 high must collide, which proves that the frame really is overhead and
                // the marker is not out in the open.
                Assert.False(Probe.BodyFits(h.Enter.Position, 1.0f, 0.3f), $"{h.Name}: nothing covers the space under the bed");
            }
            else
            {
                var lid = Assert.Single(item.Groups, g => g.Name == "Lid");
                // The lid's top is the highest upper face among its parts, centre plus half the
                // height. The back of the chest is negative Z in its own space.
                var lidTop = item.Parts.Where(p => p.Group == "Lid").Max(p => p.Centre.Y + p.Size.Y * 0.5f);
                Assert.True(lid.Pivot.Z < 0 && lid.Pivot.Y < lidTop, $"{h.Name}: the lid does not hinge at the back");
            }
        }
    }

    [Fact]
    public void Way_points_mark_every_room_the_resident_can_walk_and_lead_nowhere_unreachable()
    {
        var points = House.WayPoints.ToList();
        Assert.True(points.Count >= 8, $"only {points.Count} way points");
        // The closing underscore keeps a room from being served by the points of another whose
        // name merely begins the same. Crawl rooms are left out because the resident walks
        // upright.
        foreach (var room in House.Rooms.Where(r => !r.Crawl))
            Assert.Contains(points, p => p.Room == room.Name && p.Name.StartsWith($"WP_{room.Name}_", StringComparison.Ordinal));
        foreach (var p in points)
        {
            Assert.True(House.Room(p.Room).Contains(p.Position), $"{p.Name} is not in {p.Room}");
            Assert.True(StandingWalk.Value.Reaches(p.Position), $"{p.Name} cannot be walked to");
        }
    }

    [Fact]
    public void Each_of_the_five_levels_has_reachable_starts_for_the_player_and_the_resident()
    {
        // Levels count from 1, and the marker names are built from the number.
        for (var level = 1; level <= HouseMarkers.LevelCount; level++)
            foreach (var name in new[] { HouseMarkers.PlayerStart(level), HouseMarkers.EnemyStart(level) })
                Assert.True(StandingWalk.Value.Reaches(House.Marker(name).Position), $"{name} cannot be walked to");
        Assert.True(StandingWalk.Value.Reaches(House.Marker(HouseMarkers.EnemySpawn).Position));
    }

    [Fact]
    public void Lamps_light_only_inside_their_own_room()
    {
        Assert.NotEmpty(House.Lights);
        foreach (var light in House.Lights)
        {
            var room = House.Room(light.Room);
            Assert.True(room.Contains(light.Position), $"{light.Name} hangs outside {room.Name}");
            // A point inside a collider would put the lamp within a wall, a ceiling or furniture.
            Assert.False(Probe.IsSolid(light.Position), $"{light.Name} is buried in something solid");
        }
    }
}
