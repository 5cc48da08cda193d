/*
 * Checks the corner lists and statuses that path queries give over small box worlds. Setup starts
 * a test engine and builds a grid straight from a BoxWorld, without registering a scene; a test
 * then calls CalculatePath with its own list and judges the result. AssertWalkable checks a found
 * path independently of the search, by casting its legs on the grid and measuring their clearance
 * in the box world.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Navigation;

public class PathTests
{
    private static (TestEngine Test, NavigationWorld Nav, NavGrid Grid) Setup(BoxWorld world)
    {
        // The engine goes back undisposed, because the grid and the navigation world are still to
        // be used; the caller disposes it.
        var t = new TestEngine();
        var grid = t.Engine.Navigation.Build(world, NavFixtures.Settings);
        return (t, t.Engine.Navigation, grid);
    }

    private static float Length(List<Vector3> corners)
    {
        var total = 0f;
        for (var i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
        return total;
    }

    /// <summary>Every leg between corners is a straight walk on the floor that keeps clear of every wall.</summary>
    private static void AssertWalkable(NavGrid grid, BoxWorld world, List<Vector3> corners)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.False(grid.Raycast(corners[i - 1], corners[i], out var stop), $"leg {i} blocked at {stop}");
            for (var f = 0f; f <= 1f; f += 0.02f)
            {
                // Raised 1 m off the floor, so the distance is taken to the body of a wall beside
                // the walker.
                var p = Vector3.Lerp(corners[i - 1], corners[i], f) + new Vector3(0, 1f, 0);
                var clearance = world.DistanceToNearest(p, IsWall);
                // 0.3 less a slack of 0.1 and a rounding margin leaves 0.199 m as the least
                // clearance allowed.
                Assert.True(clearance >= 0.3f - 0.1f - 1e-3f, $"leg {i} passes {clearance:0.###} from a wall at {p}");
            }
        }
    }

    /// <summary>
    /// Picks walls by shape: taller than 2.5 and thinner than 0.21 on one side. A box 3 m high and
    /// 0.2 thick counts; a floor slab, low in Y, doesn't, so standing on it is no lack of
    /// clearance.
    /// </summary>
    private static bool IsWall((Vector3 Min, Vector3 Max) b)
    {
        var size = b.Max - b.Min;
        return size.Y > 2.5f && MathF.Min(size.X, size.Z) < 0.21f;
    }

    [Fact]
    public void Across_an_open_room_the_path_is_one_straight_leg()
    {
        var (t, nav, _) = Setup(NavFixtures.RoomWithWall());
        // A tuple element cannot itself be declared with using, so this second name disposes the
        // engine when the test ends.
        using var engine = t;
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(new Vector3(-5, 0, -3), new Vector3(-1, 0, 1.5f), corners));

        Assert.Equal([new Vector3(-5, 0, -3), new Vector3(-1, 0, 1.5f)], corners);
    }

    [Fact]
    public void A_path_goes_around_a_wall_through_the_gap_without_cutting_its_end()
    {
        var world = NavFixtures.RoomWithWall();
        var (t, nav, grid) = Setup(world);
        using var engine = t;
        var corners = new List<Vector3>();

        var status = nav.CalculatePath(new Vector3(-3, 0, -2), new Vector3(3, 0, -2), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(-3, 0, -2), corners[0]);
        Assert.Equal(new Vector3(3, 0, -2), corners[^1]);
        // Start and goal make two corners, so 3 means at least one turn; the cap of 5 rejects a
        // path broken into many small steps.
        Assert.InRange(corners.Count, 3, 5);
        Assert.Contains(corners, c => c.Z > 2f); // rounds the wall's end at z = 2
        AssertWalkable(grid, world, corners);
        // Around the end of the wall: a little over two legs of sqrt(3^2 + 4.3^2).
        Assert.InRange(Length(corners), 10.4f, 11.6f);
    }

    [Fact]
    public void A_path_climbs_the_stairs_to_the_upper_floor()
    {
        var world = NavFixtures.TwoStoreys();
        var (t, nav, grid) = Setup(world);
        using var engine = t;
        var corners = new List<Vector3>();

        var status = nav.CalculatePath(new Vector3(-4, 0, -2), new Vector3(4, 3.2f, 2), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // The goal was asked for 0.2 m above the upper floor; the last corner lies on the floor
        // itself, at y = 3.
        Assert.Equal(new Vector3(4, 3, 2), corners[^1]);
        Assert.Contains(corners, c => c.Y < 0.5f && c.Z < -2.5f && c.X > 3.9f); // the foot of the stairs
        for (var i = 1; i < corners.Count; i++) Assert.True(corners[i].Y >= corners[i - 1].Y - 1e-4f, "never goes down on the way up");
        AssertWalkable(grid, world, corners);
    }

    [Fact]
    public void From_the_upper_floor_to_the_room_below_its_edge_the_path_takes_the_stairs_rather_than_the_drop()
    {
        var (t, nav, _) = Setup(NavFixtures.TwoStoreys());
        using var engine = t;
        var corners = new List<Vector3>();

        var status = nav.CalculatePath(new Vector3(2.6f, 3, 2), new Vector3(1.2f, 0, 2), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        // The ends are only about 3.3 m apart in a straight line (1.4 across, 3 down), so more
        // than 10 m proves the detour.
        Assert.True(Length(corners) > 10f, $"length {Length(corners)}");
        Assert.Contains(corners, c => c.Z < -2.5f); // down to the foot of the stairs
    }

    [Theory]
    [InlineData(0.3f, NavPathStatus.Complete)]
    [InlineData(1f, NavPathStatus.Partial)]
    public void Off_a_block_a_path_exists_only_when_its_edge_is_a_step(float height, NavPathStatus expected)
    {
        var (t, nav, _) = Setup(NavFixtures.Platform(height));
        using var engine = t;
        var corners = new List<Vector3>();

        var status = nav.CalculatePath(new Vector3(0, height, 0), new Vector3(3, 0, 3), corners);

        Assert.Equal(expected, status);
        if (expected == NavPathStatus.Partial)
        {
            // It ends on the block at the corner nearest the goal, never below.
            Assert.All(corners, c => Assert.Equal(height, c.Y, 1e-4f));
            Assert.InRange(corners[^1].X, 0.5f, 1f);
            Assert.InRange(corners[^1].Z, 0.5f, 1f);
        }
        else
        {
            Assert.Equal(new Vector3(3, 0, 3), corners[^1]);
        }
    }

    [Fact]
    public void From_below_a_block_that_is_out_of_reach_the_path_ends_at_its_foot()
    {
        var (t, nav, _) = Setup(NavFixtures.Platform(1f));
        using var engine = t;
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Partial, nav.CalculatePath(new Vector3(3, 0, 3), new Vector3(0, 1f, 0), corners));

        var end = corners[^1];
        Assert.Equal(0f, end.Y, 1e-4f);
        // The larger of |x| and |z| measures a square ring about the block's centre, so an end at
        // (1.3, 0, 0.4) passes, whichever side of the block it is on.
        Assert.InRange(MathF.Max(MathF.Abs(end.X), MathF.Abs(end.Z)), 1.2f, 1.6f);
    }

    [Fact]
    public void A_start_off_the_walkable_area_a_point_that_is_not_a_number_or_no_grid_at_all_gives_no_path()
    {
        var (t, nav, _) = Setup(NavFixtures.RoomWithWall());
        using var engine = t;
        // Holds a stale corner, so the Empty check below proves that a failed query clears the
        // list.
        var corners = new List<Vector3> { Vector3.One };

        Assert.Equal(NavPathStatus.Invalid, nav.CalculatePath(new Vector3(50, 0, 50), new Vector3(-3, 0, -2), corners));
        Assert.Empty(corners);
        Assert.Equal(NavPathStatus.Invalid, nav.CalculatePath(new Vector3(-3, 0, -2), new Vector3(float.NaN, 0, 0), corners));
        Assert.Equal(NavPathStatus.Invalid, nav.CalculatePath(new Vector3(float.NaN, 0, 0), new Vector3(-3, 0, -2), corners));
        // Ends far beyond every floor: no path rather than a search that overflows its distances.
        foreach (var far in new[] { new Vector3(1e20f, 0, 1e20f), new Vector3(-3, 1e30f, -2), new Vector3(5000, 0, 0) })
            Assert.Equal(NavPathStatus.Invalid, nav.CalculatePath(new Vector3(-3, 0, -2), far, corners));
        // A goal 500 m off still gives a partial path, while 5000 above gives none, so the limit
        // on far ends lies between the two.
        Assert.Equal(NavPathStatus.Partial, nav.CalculatePath(new Vector3(-3, 0, -2), new Vector3(500, 0, 0), corners));

        using var bare = new TestEngine();
        corners.Add(Vector3.One);
        Assert.Equal(NavPathStatus.Invalid, bare.Engine.Navigation.CalculatePath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
        Assert.False(bare.Engine.Navigation.SamplePosition(Vector3.Zero, 5f, out _));
    }

    [Fact]
    public void The_same_spot_as_start_and_end_is_a_one_corner_path()
    {
        var (t, nav, _) = Setup(NavFixtures.RoomWithWall());
        using var engine = t;
        var corners = new List<Vector3>();

        // The start is 0.5 m above the goal; brought down to the floor the two coincide, and the
        // path keeps one corner, not two equal ones.
        Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(new Vector3(-3, 0.5f, -2), new Vector3(-3, 0, -2), corners));

        Assert.Equal([new Vector3(-3, 0, -2)], corners);
    }
}
