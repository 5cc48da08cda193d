/*
 * Builds grids from small box worlds and checks the grid itself, without an agent. The tests ask
 * for the nearest walkable point, the height at a spot, straight walks, the number of separate
 * areas and the landmark distances, and compare the answers with the geometry of the boxes. Most
 * worlds and settings come from NavFixtures: cells of 0.2 m and an agent 0.3 m in radius and 1.8 m
 * high that climbs up to 0.4 m. Tolerances follow from these, as an edge can be off by part of a
 * cell.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;

namespace HushHouse.Engine.Tests.Navigation;

public class NavGridTests
{
    [Theory]
    [InlineData(1f, 0.7f, 1f, 1f, 1f, 0f, 1f)]        // above the ground floor: straight down onto it
    [InlineData(-3f, 0f, 2f, 0f, -3f, 0f, 2f)]        // on the floor, radius 0
    [InlineData(3f, 3.6f, 2f, 1f, 3f, 3f, 2f)]        // above the upper floor: onto it, not the ground under it
    [InlineData(3f, 0.2f, 2f, 1f, 3f, 0f, 2f)]        // under the upper floor: the ground floor
    public void Nearest_point_snaps_to_the_floor_below(float x, float y, float z, float radius, float ex, float ey, float ez)
    {
        var grid = NavFixtures.Build(NavFixtures.TwoStoreys());

        Assert.True(grid.SamplePosition(new Vector3(x, y, z), radius, out var hit));

        Assert.Equal(ex, hit.X, 1e-4f);
        Assert.Equal(ey, hit.Y, 1e-4f);
        Assert.Equal(ez, hit.Z, 1e-4f);
    }

    [Fact]
    public void Nearest_point_to_a_spot_inside_a_wall_is_beside_the_wall_keeping_the_agent_clear_of_it()
    {
        var world = NavFixtures.RoomWithWall();
        var grid = NavFixtures.Build(world);

        Assert.True(grid.SamplePosition(new Vector3(0.05f, 1f, -2f), 1.5f, out var hit));

        Assert.Equal(0f, hit.Y, 1e-4f);
        // The wall is 0.2 thick and centred on x = 0, so its face is 0.1 from the middle; either
        // side of it is accepted.
        var clearance = MathF.Abs(hit.X) - 0.1f;
        Assert.InRange(clearance, 0.3f - 0.1f - 1e-3f, 0.3f + 0.2f + 1e-3f); // agent radius, less at most half a cell
        Assert.Equal(-2f, hit.Z, 1e-3f);
    }

    [Theory]
    [InlineData(100f, 0f, 100f, 5f)]   // far outside the house
    [InlineData(0f, 1f, -2f, 0.05f)]   // inside the wall, radius too small to leave it
    [InlineData(1f, 1.5f, 1f, 1f)]     // 1.5 above the floor, radius 1
    public void Nearest_point_fails_when_nothing_walkable_is_within_the_radius(float x, float y, float z, float radius)
    {
        var grid = NavFixtures.Build(NavFixtures.TwoStoreys());

        Assert.False(grid.SamplePosition(new Vector3(x, y, z), radius, out _));
    }

    [Fact]
    public void A_low_ceiling_leaves_no_room_to_stand()
    {
        var world = new BoxWorld().Floor(-3, 3, -3, 3)
            .Box(new Vector3(-1, 1.2f, -1), new Vector3(1, 1.4f, 1)); // a board 1.2 above the floor
        var grid = NavFixtures.Build(world);

        // The agent is 1.8 high and the gap 1.2, so there is no floor under the board; the larger
        // radius on the next line reaches past its edge.
        Assert.False(grid.SamplePosition(new Vector3(0, 0, 0), 0.5f, out _));
        Assert.True(grid.SamplePosition(new Vector3(0, 0, 0), 1.5f, out var hit));
        Assert.True(MathF.Max(MathF.Abs(hit.X), MathF.Abs(hit.Z)) >= 1f + 0.3f - 0.1f - 1e-3f, $"{hit}");
        Assert.True(grid.SamplePosition(new Vector3(0, 1.5f, 0), 0.2f, out var onBoard)); // its top is open floor
        Assert.Equal(1.4f, onBoard.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0.3f, 1)]   // a step: one walkable area
    [InlineData(0.6f, 2)]   // a drop: the block's top is cut off from the floor
    public void Neighbouring_floors_join_only_within_the_climb_limit(float height, int areas)
    {
        var grid = NavFixtures.Build(NavFixtures.Platform(height));

        // The climb limit is 0.4: a height of 0.3 joins the top to the floor, 0.6 leaves two
        // areas.
        Assert.Equal(areas, grid.RegionCount);
    }

    [Fact]
    public void The_walkable_area_keeps_a_body_width_back_from_a_drop_but_runs_up_to_a_step()
    {
        var high = NavFixtures.Build(NavFixtures.Platform(1f));
        var low = NavFixtures.Build(NavFixtures.Platform(0.3f));

        // Both points lie 1 cm inside the block's edge. On the high block the answer moves back to
        // about x = 0.7; on the low one the point is walkable as it is.
        Assert.True(high.SamplePosition(new Vector3(0.99f, 1f, 0), 0.5f, out var onHigh));
        Assert.True(low.SamplePosition(new Vector3(0.99f, 0.3f, 0), 0.5f, out var onLow));

        Assert.Equal(1f, onHigh.Y, 1e-4f);
        Assert.InRange(1f - onHigh.X, 0.3f - 0.1f - 1e-3f, 0.3f + 0.1f);
        Assert.Equal(0.99f, onLow.X, 1e-4f);
    }

    [Fact]
    public void Stairs_join_the_two_floors_into_one_area()
    {
        var grid = NavFixtures.Build(NavFixtures.TwoStoreys());

        Assert.Equal(1, grid.RegionCount);
        // Where the upper floor lies over the ground floor, one column holds two levels.
        Assert.Equal(2, grid.MostLevels);
    }

    [Fact]
    public void Stairs_whose_step_edges_fall_on_cell_centres_still_join_the_floors()
    {
        // Cells of 1/4 m from the origin have their centres at 1/8 + k/4; so do these step edges, exactly,
        // so each edge column meets two treads at once.
        var world = new BoxWorld().Floor(-2, 2, -2, 0.125f).Floor(-2, 2, 3.125f, 5, top: 2.4f)
            .StairsUpZ(-1, 1, 0.125f, 12, 0.25f, 0f, 2.4f);
        var grid = NavFixtures.Build(world, new NavBuildSettings { CellSize = 0.25f, AgentRadius = 0.3f, MaxClimb = 0.35f });

        Assert.Equal(1, grid.RegionCount);
    }

    [Fact]
    public void Small_patches_can_be_dropped()
    {
        var world = NavFixtures.Platform(1f);
        var settings = new NavBuildSettings { MinRegionCells = 200 }; // the 2 x 2 top holds about 100 cells

        var grid = NavFixtures.Build(world, settings);

        Assert.Equal(1, grid.RegionCount);
        Assert.False(grid.SamplePosition(new Vector3(0, 1f, 0), 0.5f, out _));
        Assert.True(grid.SamplePosition(new Vector3(3, 0, 3), 0.1f, out _));
        // Dropping a patch removes its nodes, so the links of those that remain must not point
        // past the new node count.
        for (var n = 0; n < grid.NodeCount; n++)
            for (var d = 0; d < 8; d++)
                Assert.True(grid.Neighbour(n, d) < grid.NodeCount);
    }

    [Fact]
    public void The_floor_height_rises_smoothly_up_the_stairs()
    {
        var grid = NavFixtures.Build(NavFixtures.TwoStoreys());
        var last = 0f;
        for (var z = -3.4f; z <= 0.4f; z += 0.05f)
        {
            // Searches from just above the last height, so the lookup follows the stairs upwards
            // instead of finding another level.
            var node = grid.FindNode(new Vector3(4.8f, last + 0.1f, z));
            Assert.True(node >= 0, $"z {z}: no floor");
            var y = grid.SampleHeight(node, 4.8f, z);
            Assert.True(y >= last - 1e-4f, $"z {z}: {y} after {last}");
            // The stairs rise 0.3 per 0.3 m, about 0.05 per sample. A raw step would jump by 0.3
            // and fail here.
            Assert.True(y - last < 0.2f, $"z {z}: jumped from {last} to {y}");
            last = y;
        }
        Assert.Equal(3f, last, 1e-3f);
    }

    [Fact]
    public void A_straight_walk_is_blocked_by_a_wall_and_free_through_the_gap()
    {
        var grid = NavFixtures.Build(NavFixtures.RoomWithWall());

        // True means blocked. The stop must lie before the wall's face at x = -0.1 by roughly the
        // agent's radius, with some room for the cell size.
        Assert.True(grid.Raycast(new Vector3(-3, 0, -2), new Vector3(3, 0, -2), out var stop));
        Assert.InRange(stop.X, -0.1f - 0.3f - 0.2f, -0.1f - 0.1f);
        Assert.Equal(-2f, stop.Z, 1e-4f);

        // At z = 3 the line passes through the gap between z = 2 and z = 4, so the walk ends
        // exactly at its target.
        Assert.False(grid.Raycast(new Vector3(-3, 0, 3), new Vector3(3, 0, 3), out var end));
        Assert.Equal(new Vector3(3, 0, 3), end);
    }

    [Fact]
    public void Settings_that_would_let_agents_through_thin_walls_are_refused_with_a_message()
    {
        // Cells of 0.5 are wider than twice the radius, 0.4, so a thin wall could fall between two
        // cell centres unnoticed.
        var e = Assert.Throws<ArgumentException>(() =>
            NavGridBuilder.Build(NavFixtures.RoomWithWall(), new NavBuildSettings { CellSize = 0.5f, AgentRadius = 0.2f }));
        Assert.Contains("twice the agent radius", e.Message);
    }

    [Fact]
    public void An_empty_world_gives_an_empty_grid_whose_queries_fail()
    {
        var grid = NavFixtures.Build(new BoxWorld());

        Assert.Equal(0, grid.NodeCount);
        Assert.False(grid.SamplePosition(Vector3.Zero, 10f, out _));
        // With no floor to walk on, even a straight walk counts as blocked.
        Assert.True(grid.Raycast(Vector3.Zero, Vector3.One, out _));
    }

    [Fact]
    public void Landmark_distances_are_the_shortest_walks_on_two_storeys()
    {
        var grid = NavFixtures.Build(NavFixtures.TwoStoreys());
        var n = grid.NodeCount;
        // With more than one landmark the index below, node times landmark count plus landmark, is
        // put to a real test.
        Assert.True(grid.LandmarkCount > 1);
        for (var l = 0; l < grid.LandmarkCount; l++)
        {
            // The landmark is the node at distance 0; relaxing every link until nothing changes gives the shortest walks.
            var source = Enumerable.Range(0, n).Single(a => grid.LandmarkDistance[a * grid.LandmarkCount + l] == 0f);
            var expected = new float[n];
            Array.Fill(expected, float.PositiveInfinity);
            expected[source] = 0f;
            // A slow but simple reference: each pass tries to shorten the walk to every neighbour,
            // and a pass without change means that no shorter walk is left.
            for (var changed = true; changed;)
            {
                changed = false;
                for (var a = 0; a < n; a++)
                    for (var d = 0; d < NavGrid.Directions; d++)
                        if (grid.Neighbour(a, d) is var b and >= 0 && expected[a] + grid.StepCost(d) < expected[b])
                        {
                            expected[b] = expected[a] + grid.StepCost(d);
                            changed = true;
                        }
            }
            for (var a = 0; a < n; a++) Assert.Equal(expected[a], grid.LandmarkDistance[a * grid.LandmarkCount + l], 3);
        }
    }
}
