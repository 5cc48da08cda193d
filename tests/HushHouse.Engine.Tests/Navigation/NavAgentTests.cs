/*
 * Runs a navigation agent frame by frame in small box worlds and checks where it ends up and how
 * it gets there. Each test builds a NavScene with the agent at a start point, gives it a
 * destination, steps time with Frames, Seconds or UntilArrived, and then reads the position and
 * path state. A destination only asks for a path; the search happens when the next frame runs, so
 * tests step at least once before reading corners. The cases cover walking, stairs, drops,
 * halting, warping, switching off and the console.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;

namespace HushHouse.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Distance on the ground plane; height is left out.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_agent_walks_around_the_wall_and_stops_within_its_stopping_distance(float stopping)
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-3, 0, -2));
        var agent = s.Agent;
        agent.StoppingDistance = stopping;
        var goal = new Vector3(3, 0, -2);

        Assert.True(agent.SetDestination(goal));
        s.UntilArrived();

        // With a stopping distance of 1 the agent may rest 0.85 to 1.01 m from the goal; with 0 it
        // must be within 1 cm.
        Assert.InRange(Flat(s.Position, goal), stopping - 0.15f, stopping + 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var stoppedAt = s.Position;
        // A further second shows that the agent has really come to rest and does not creep on
        // towards the goal.
        s.Seconds(1f);
        Assert.Equal(stoppedAt, s.Position);
    }

    [Fact]
    public void On_the_way_the_remaining_distance_only_shrinks_the_agent_keeps_clear_of_the_wall_and_faces_where_it_walks()
    {
        var world = NavFixtures.RoomWithWall();
        using var s = new NavScene(world, new Vector3(-3, 0, -2));
        var agent = s.Agent;
        agent.SetDestination(new Vector3(3, 0, -2));

        var last = agent.RemainingDistance;
        // Straight lines past the bare wall end at (0, 2) would measure 5 + 5 = 10 m; keeping a
        // body's width clear of the wall makes the route somewhat longer.
        Assert.InRange(last, 10.4f, 11.6f);
        var frames = 0;
        var target = agent.SteeringTarget;
        var sameLeg = 0;
        var checkedFacing = 0;
        // The frame cap, 10 s of game time, turns a stuck agent into a failed check instead of an
        // endless loop.
        while (agent.RemainingDistance > 0f && frames++ < 600)
        {
            s.Frames(1);
            var now = agent.RemainingDistance;
            Assert.True(now <= last + 1e-4f, $"frame {frames}: {now} after {last}");
            last = now;
            // Measured 1 m above the feet, where the floor is a full metre away, so only a wall
            // can come closer than the limit.
            Assert.True(world.DistanceToNearest(s.Position + Vector3.UnitY) >= 0.2f - 1e-3f, $"frame {frames}: touches a wall at {s.Position}");
            // Counts the frames since the steering target last changed; a new corner sets it back
            // to 0 and gives the agent time to turn.
            sameLeg = agent.SteeringTarget == target ? sameLeg + 1 : 0;
            target = agent.SteeringTarget;
            // Half a second on one leg is time enough to turn round at 360 degrees a second.
            if (sameLeg > 30 && agent.Velocity != Vector3.Zero)
            {
                Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.999f, $"frame {frames}: faces away");
                checkedFacing++;
            }
        }
        // Makes sure the facing check above really ran, since its condition could otherwise skip
        // every frame.
        Assert.True(checkedFacing > 100);
        Assert.Equal(0f, last);
        Assert.InRange(frames, 200, 300); // about 11 m at 3 m/s
    }

    [Fact]
    public void The_agent_climbs_the_stairs_with_its_feet_on_each_floor_and_step()
    {
        using var s = new NavScene(NavFixtures.TwoStoreys(), new Vector3(-4, 0, -2));
        var agent = s.Agent;
        var goal = new Vector3(4, 3, 2);
        agent.SetDestination(goal);
        var grid = s.Engine.Navigation.Grid!;

        var lastY = 0f;
        for (var i = 0; i < 900 && agent.RemainingDistance > 0f; i++)
        {
            s.Frames(1);
            var p = s.Position;
            // Steps are blended into a slope: no jolt from one frame to the next, nothing below or above the floors.
            Assert.True(MathF.Abs(p.Y - lastY) < 0.15f && p.Y >= -1e-4f && p.Y <= 3f + 1e-4f, $"height went from {lastY} to {p.Y} at {p}");
            lastY = p.Y;
            // The height must match the grid's own surface at this spot, so the agent follows the
            // blended slope and not the raw steps.
            var node = grid.FindNode(p);
            Assert.Equal(grid.SampleHeight(node, p.X, p.Z), p.Y, 1e-4f);
        }
        Assert.Equal(goal, s.Position);
    }

    [Fact]
    public void Sent_to_one_random_spot_after_another_about_both_floors_the_agent_always_gets_there()
    {
        using var s = new NavScene(NavFixtures.TwoStoreys(), new Vector3(-4, 0, -2));
        var agent = s.Agent;
        agent.Speed = 6f;
        var grid = s.Engine.Navigation.Grid!;
        // The fixed seed gives the same trips on each run, so a failure can be repeated.
        var random = new Random(7);

        for (var trip = 0; trip < 25; trip++)
        {
            // Shifts the goal up to 0.1 m along x, so that goals are not just node centres. The
            // shifted point may leave the walkable area, so the next line snaps it back before it
            // is used.
            var goal = grid.NodePosition(random.Next(grid.NodeCount)) + new Vector3((float)random.NextDouble() * 0.2f - 0.1f, 0, 0);
            Assert.True(grid.SamplePosition(goal, 0.2f, out goal));
            agent.SetDestination(goal);
            s.UntilArrived(30f);

            Assert.True(Vector3.Distance(goal, s.Position) < 1e-3f, $"trip {trip}: stuck at {s.Position} on the way to {goal}");
        }
    }

    [Fact]
    public void Chasing_a_point_that_moves_every_frame_the_agent_catches_up_with_it()
    {
        using var s = new NavScene(NavFixtures.TwoStoreys(), new Vector3(-4, 0, -2));
        var agent = s.Agent;
        var target = Vector3.Zero;
        for (var f = 0; f < 900; f++)
        {
            var a = f * 0.01f; // the point circles the upper floor at 0.9 m/s
            target = new Vector3(3.5f + MathF.Sin(a) * 1.5f, 3f, 2f + MathF.Cos(a) * 1.5f);
            // A new destination each frame must not reset the agent's progress. The last one, at a
            // = 8.99, is about (4.13, 3, 0.64), on the upper floor and clear of its edges, so the
            // agent can reach it exactly.
            agent.SetDestination(target);
            s.Frames(1);
        }

        Assert.True(Vector3.Distance(target, s.Position) < 0.1f, $"{s.Position} vs {target}");
    }

    [Fact]
    public void Told_to_go_down_a_drop_the_agent_walks_to_the_edge_and_stays_on_top()
    {
        using var s = new NavScene(NavFixtures.Platform(1f), new Vector3(0, 1, 0));
        var agent = s.Agent;

        agent.SetDestination(new Vector3(3, 0, 0));
        s.UntilArrived();

        // The ground cannot be reached from the block, so the path ends at the nearest point on
        // top: the edge at x = 1 less the 0.3 radius gives 0.7, give or take half a cell.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.Equal(1f, s.Position.Y, 1e-4f);
        Assert.InRange(s.Position.X, 0.6f, 0.8f);
    }

    [Fact]
    public void A_halted_agent_brakes_to_a_stop_keeps_its_path_and_walks_on_when_the_halt_lifts()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-5, 0, -3));
        var agent = s.Agent;
        var goal = new Vector3(-5, 0, 3.5f);
        agent.SetDestination(goal);
        s.Seconds(1f);

        agent.IsStopped = true;
        s.Seconds(0.5f); // 3 m/s at 10 m/s² stops within 0.3 s
        // Read after the braking time, so the comparison a second later sees only a standing
        // agent.
        var haltedAt = s.Position;
        s.Seconds(1f);

        Assert.Equal(haltedAt, s.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // At most 3 m are walked in the first second and about 0.45 m while braking, which leaves
        // about 3 m of the 6.5 m.
        Assert.True(agent.RemainingDistance > 2f);

        agent.IsStopped = false;
        s.UntilArrived();
        Assert.Equal(goal, s.Position);
    }

    [Fact]
    public void Zeroing_the_velocity_stops_the_agent_at_once_and_it_speeds_up_again()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-5, 0, -3));
        var agent = s.Agent;
        agent.SetDestination(new Vector3(-5, 0, 3.5f));
        s.Seconds(1f);
        // Full speed has to be reached first, or setting the velocity to zero would prove nothing.
        Assert.Equal(3f, agent.Velocity.Length(), 1e-3f);

        agent.Velocity = Vector3.Zero;
        var at = s.Position;
        s.Frames(1);

        Assert.True(Flat(s.Position, at) <= 10f / 60f / 60f + 1e-5f); // one frame of acceleration from rest
        // Reaching 3 m/s from rest at 10 m/s² takes 0.3 s, so half a second is enough.
        s.Seconds(0.5f);
        Assert.Equal(3f, agent.Velocity.Length(), 1e-3f);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_floor_near_the_point_and_drops_its_path()
    {
        using var s = new NavScene(NavFixtures.TwoStoreys(), new Vector3(-4, 0, -2));
        var agent = s.Agent;
        agent.SetDestination(new Vector3(-4, 0, 3));
        s.Seconds(0.5f);

        // The point hangs 0.5 m above the upper floor, so the agent must land on that floor and
        // not on the ground below it.
        Assert.True(agent.Warp(new Vector3(3, 3.5f, 2)));
        Assert.Equal(new Vector3(3, 3, 2), s.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Had the old path survived the warp, the agent would walk off during this time.
        s.Seconds(0.5f);
        Assert.Equal(new Vector3(3, 3, 2), s.Position);

        // No floor lies near this point, so Warp returns false and must leave the agent where it
        // was.
        Assert.False(agent.Warp(new Vector3(40, 0, 40)));
        Assert.Equal(new Vector3(3, 3, 2), s.Position);
    }

    [Fact]
    public void Moved_by_hand_the_agent_rejoins_the_floor_there_and_walks_on_from_there()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-3, 0, -2));
        var agent = s.Agent;
        var goal = new Vector3(3, 0, -2);
        agent.SetDestination(goal);
        s.Seconds(0.5f);

        agent.Transform.Position = new Vector3(2, 0.7f, -3); // east of the wall, in the air
        s.Frames(1);

        Assert.Equal(0f, s.Position.Y, 1e-4f);
        // From (2, -3) to the goal is a straight 1.41 m. A distance still measured along the old
        // route round the wall would be far longer, so this shows the path was searched again.
        Assert.True(agent.RemainingDistance < 1.5f, $"{agent.RemainingDistance}");
        s.UntilArrived();
        Assert.Equal(goal, s.Position);
    }

    [Fact]
    public void A_switched_off_agent_takes_no_destination_and_does_not_move_then_works_again_when_switched_on()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-5, 0, -3));
        var agent = s.Agent;
        agent.SetDestination(new Vector3(-5, 0, 3));
        s.Seconds(0.5f);

        agent.Enabled = false;
        var at = s.Position;
        // Refused while switched off, and the earlier path is gone too, so switching on again
        // needs a new destination.
        Assert.False(agent.SetDestination(new Vector3(-2, 0, -3)));
        Assert.False(agent.HasPath);
        s.Seconds(1f);
        Assert.Equal(at, s.Position);

        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(-2, 0, -3)));
        s.UntilArrived();
        Assert.Equal(new Vector3(-2, 0, -3), s.Position);
    }

    [Fact]
    public void Pausing_the_game_freezes_the_agent()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-5, 0, -3));
        var agent = s.Agent;
        agent.SetDestination(new Vector3(-5, 0, 3));
        s.Seconds(0.5f);

        s.Engine.Time.TimeScale = 0f;
        var at = s.Position;
        s.Seconds(1f);
        Assert.Equal(at, s.Position);

        s.Engine.Time.TimeScale = 1f;
        // No new destination is given: the path outlives the pause and the agent goes on along it.
        s.Seconds(0.2f);
        Assert.NotEqual(at, s.Position);
    }

    [Fact]
    public void Several_destinations_in_one_frame_cost_one_search_and_the_last_one_counts()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-3, 0, -2));
        var agent = s.Agent;

        agent.SetDestination(new Vector3(3, 0, -2));
        agent.SetDestination(new Vector3(-5, 0, 3));
        // The path is still pending after two requests, so SetDestination has not searched yet;
        // the frame below does it for the last request.
        Assert.True(agent.PathPending);
        agent.SetDestination(new Vector3(-3, 0, 2));
        s.Frames(1);

        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(-3, 0, 2), agent.Destination);
        Assert.Equal(new Vector3(-3, 0, 2), agent.Corners[^1]);
        // Start and goal alone: the walk from z = -2 to z = 2 at x = -3 is straight, whereas the
        // two earlier goals are somewhere else.
        Assert.Equal(2, agent.Corners.Count);
    }

    [Fact]
    public void ResetPath_stops_the_agent_where_it_is()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-5, 0, -3));
        var agent = s.Agent;
        agent.SetDestination(new Vector3(-5, 0, 3));
        s.Seconds(0.5f);

        agent.ResetPath();
        // Read straight after ResetPath, with no time to brake, so the agent may not glide on as
        // it does after a halt.
        var at = s.Position;
        s.Seconds(0.5f);

        Assert.Equal(at, s.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_placed_away_from_the_walkable_area_stays_put_and_says_so_once()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(30, 0, 30));
        var agent = s.Agent;
        agent.SetDestination(new Vector3(-3, 0, -2));
        s.Seconds(1f);

        Assert.Equal(new Vector3(30, 0, 30), s.Position);
        Assert.False(agent.IsOnNavGrid);
        // The agent is off the grid for a whole second of frames, yet the message may appear in
        // the log just once.
        Assert.Equal(1, s.Engine.Log.History().Count(l => l.Contains("away from the walkable area")));
    }

    [Fact]
    public void The_console_sends_the_agent_somewhere_and_shows_its_state()
    {
        using var s = new NavScene(NavFixtures.RoomWithWall(), new Vector3(-3, 0, -2));

        // The commands run in order: the walk of about 11 m takes under 4 s, so the 6 s wait ends
        // after arrival and inspect shows the final state.
        Assert.Equal(0, s.Test.Run("call NavAgent.SetDestination 3,0,-2; wait 6; inspect NavAgent"));

        var json = s.Test.Output.LastJson;
        var members = json.GetProperty("members");
        Assert.True(members.GetProperty("HasPath").GetBoolean());
        Assert.Equal(0f, members.GetProperty("RemainingDistance").GetSingle(), 1e-4f);
        Assert.Equal("Complete", members.GetProperty("PathStatus").GetString());
        Assert.Equal(new Vector3(3, 0, -2), s.Position);
    }
}
