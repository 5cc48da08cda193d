/*
 * Checks how the resident goes round its way points, what interrupts the round and what a pause
 * does to it. Stops plays the game in quarter seconds and lists the way points where a wait began,
 * while other tests step frame by frame until a wait starts. A test that swaps the way points
 * calls ResetSearchStates afterwards, so that the resident chooses from the new list. A wpID of -1
 * stands for no way point; any other value is an index into wayPoints.
 */
using System.Numerics;
using System.Text.Json;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Tests.Resident;

/// <summary>The round of way points in the yard, the short lists, and pausing.</summary>
public class PatrolTests
{
    /// <summary>
    /// Inspect reports a point as an array of three numbers. A shorter array or a value that is not
    /// a number throws and so fails the test.
    /// </summary>
    private static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    /// <summary>The way points it stopped at, in order, over <paramref name="seconds"/> of play.</summary>
    private static List<int> Stops(EnemyYardGame yard, float seconds)
    {
        var stops = new List<int>();
        // Holds the previous sample, so a wait that spans many samples is listed once, when it
        // begins. It starts false, so a wait already running at the call counts as the first stop.
        var waiting = false;
        // Sampling every 0.25 s turns 36 s of play into 144 samples. A wait must last longer than
        // one sample to be sure of being noticed.
        for (var t = 0f; t < seconds; t += 0.25f)
        {
            yard.Run("wait 0.25");
            var e = yard.Enemy;
            if (e.isWaitingAtPoint && !waiting)
            {
                stops.Add(e.wpID);
                Assert.True(e.agent!.IsStopped, "it halts while it waits");
                Assert.True(Vector3.Distance(e.Transform.Position, e.wayPoints[e.wpID].Position) <= e.agent.StoppingDistance);
            }
            waiting = e.isWaitingAtPoint;
        }
        return stops;
    }

    /// <summary>
    /// Keeps the order of the names, so the first name becomes wpID 0. A name that is not in the
    /// scene fails here with a null reference.
    /// </summary>
    private static Transform[] Points(EnemyYardGame yard, params string[] names) =>
        names.Select(n => yard.Game.Engine.Objects.FindByName(n)!.Transform).ToArray();

    [Fact]
    public void With_two_way_points_it_walks_back_and_forth_waiting_at_each()
    {
        using var yard = new EnemyYardGame();
        yard.Enemy.wayPoints = Points(yard, "WP_Yard_1", "WP_Yard_2");
        // Has to follow the new list: the reset makes the resident pick from wayPoints as they are
        // now, and without it the old target would still be in force.
        yard.Enemy.ResetSearchStates();
        var stops = Stops(yard, 36f);
        Assert.True(stops.Count >= 4, $"stopped at {string.Join(", ", stops)}");
        // With only two points, never stopping twice running at the same one means strict back and
        // forth.
        for (var i = 1; i < stops.Count; i++) Assert.NotEqual(stops[i - 1], stops[i]);
    }

    [Fact]
    public void A_wait_lasts_patrolTime()
    {
        using var yard = new EnemyYardGame();
        // A negative time means that no wait has been seen yet, so it also serves as the loop's
        // condition.
        var started = -1f;
        for (var i = 0; i < 600 && started < 0; i++)
        {
            yard.Run("frames 1");
            if (yard.Enemy.isWaitingAtPoint) started = yard.Game.Engine.Time.TimeSinceStart;
        }
        Assert.True(started >= 0, "it reached a way point");
        while (yard.Enemy.isWaitingAtPoint) yard.Run("frames 1");
        // Measured in single frames and compared to one decimal, which leaves room for the frame
        // in which the wait starts or ends.
        Assert.Equal(yard.Enemy.patrolTime, yard.Game.Engine.Time.TimeSinceStart - started, 1);
        Assert.False(yard.Enemy.agent!.IsStopped);
    }

    [Fact]
    public void Seeing_the_player_while_it_waits_at_a_way_point_sets_it_walking_at_once()
    {
        using var yard = new EnemyYardGame();
        yard.Run("set Enemy.catchDistance 0");
        for (var i = 0; i < 600 && !yard.Enemy.isWaitingAtPoint; i++) yard.Run("frames 1");
        Assert.True(yard.Enemy.agent!.IsStopped);

        // Six metres straight ahead is in view and within the sight range wherever the round has
        // brought the resident.
        var ahead = yard.Enemy.Transform.Position + yard.Enemy.Transform.Forward * 6f;
        yard.PlacePlayer(ahead.X, ahead.Z);
        // No frames are run here after the player is placed, so sight and the end of the wait must
        // already be in force when PlacePlayer returns.
        Assert.True(yard.Enemy.seePlayer);
        Assert.False(yard.Enemy.isWaitingAtPoint);
        Assert.False(yard.Enemy.agent.IsStopped);
        var at = yard.Enemy.Transform.Position;
        yard.Run("wait 0.5");
        Assert.True(Vector3.Distance(at, yard.Enemy.Transform.Position) > 0.5f, "it goes for the player");
    }

    [Fact]
    public void With_no_way_points_it_stays_where_it_is_without_a_fault()
    {
        using var yard = new EnemyYardGame();
        // Errors are compared with the count at the start, so only those logged during the test
        // matter.
        var errors = yard.Game.Engine.Log.ErrorCount;
        yard.PlaceEnemy(new Vector3(-2, 0, -12), 180f, still: false);
        yard.Enemy.wayPoints = [];
        // With an empty list the reset leaves wpID at -1 and the resident gets no new destination.
        yard.Enemy.ResetSearchStates();
        var at = yard.Enemy.Transform.Position;
        yard.Run("wait 10");
        Assert.Equal(-1, yard.Enemy.wpID);
        Assert.True(Vector3.Distance(at, yard.Enemy.Transform.Position) < 0.01f);
        // A look-around ends with no way point to go to.
        yard.Run("call Enemy.CallEnemy -2 0 -13; wait 5");
        // The noise was 1 m away, so the look-around began at once, and the 5 s outlast its 4 s.
        // Choosing the next way point from an empty list must again give -1.
        Assert.Equal(-1, yard.Enemy.wpID);
        Assert.Equal(errors, yard.Game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void With_one_way_point_it_keeps_going_back_to_it_even_after_a_search_that_left_it_none()
    {
        using var yard = new EnemyYardGame();
        var errors = yard.Game.Engine.Log.ErrorCount;
        var only = Points(yard, "WP_Yard_3");
        yard.Enemy.wayPoints = only;
        yard.Enemy.ResetSearchStates();
        var stops = Stops(yard, 14f);
        // Single fails on an empty list too, so this also proves that it stopped at least once.
        Assert.Equal(0, Assert.Single(stops.Distinct()));

        // A sighting clears the way point; the look-around at the end of the search then has none to go on to.
        yard.Run("set Enemy.catchDistance 0");
        yard.PlaceEnemy(new Vector3(0, 0, -4), 0f);
        yard.PlacePlayer(0, 0);
        Assert.Equal(-1, yard.Enemy.wpID);
        yard.PlacePlayer(1, 8);
        // A little more than the 4 s of lostTime, so the chase is over and the player's place is
        // remembered before the player is moved away.
        yard.Run("wait 4.2");
        yard.PlacePlayer(-25, 25);
        // PlaceEnemy held the resident still; with its speed back it can walk to the remembered
        // point.
        yard.Run("set NavAgent.Speed 3.6");
        var searched = false;
        // Allows up to 15 s of play, 60 times 0.25 s, for the walk to the point.
        for (var i = 0; i < 60 && !searched; i++)
        {
            yard.Run("wait 0.25");
            searched = yard.Enemy.searchState == 1;
        }
        Assert.True(searched);
        Assert.Equal(-1, yard.Enemy.wpID);
        // The look-around lasts patrolTime, 4 s, so after 4.2 s the only way point must have been
        // chosen again.
        yard.Run("wait 4.2");
        Assert.Equal(0, yard.Enemy.wpID);
        Assert.Equal(only[0].Position, Vec(yard.Inspect().GetProperty("agentDestination")));
        Assert.Equal(errors, yard.Game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Pausing_freezes_it_and_resuming_sends_it_to_a_fresh_way_point()
    {
        using var yard = new EnemyYardGame();
        // At most 600 frames are played to reach a way point; the assertion after the loop tells
        // arrival from running out of frames.
        for (var i = 0; i < 600 && !yard.Enemy.isWaitingAtPoint; i++) yard.Run("frames 1");
        Assert.True(yard.Enemy.isWaitingAtPoint);

        yard.Run("press Pause; frames 2");
        var m = yard.Inspect();
        Assert.True(m.GetProperty("aiPaused").GetBoolean());
        var at = yard.Enemy.Transform.Position;
        // Twice the usual wait of 4 s, so a timer that kept running through the pause would show.
        yard.Run("wait 8");
        // Frozen: no wait ran out, nothing moved.
        Assert.True(yard.Enemy.isWaitingAtPoint);
        Assert.Equal(at, yard.Enemy.Transform.Position);

        yard.Run("press Pause; frames 2");
        m = yard.Inspect();
        Assert.False(m.GetProperty("aiPaused").GetBoolean());
        // Resuming does not finish the interrupted wait: it is dropped and the agent is released
        // towards a newly chosen point.
        Assert.False(m.GetProperty("isWaitingAtPoint").GetBoolean());
        Assert.False(yard.Enemy.agent!.IsStopped);
        var wp = m.GetProperty("wpID").GetInt32();
        Assert.InRange(wp, 0, 3);
        Assert.Equal(yard.Enemy.wayPoints[wp].Position, Vec(m.GetProperty("agentDestination")));
        yard.Run("wait 1");
        Assert.NotEqual(at, yard.Enemy.Transform.Position);
    }

    [Fact]
    public void A_pause_while_it_follows_a_lost_player_ends_the_lost_sight_wait_so_it_keeps_following()
    {
        using var yard = new EnemyYardGame();
        yard.Run("set Enemy.catchDistance 0");
        yard.PlaceEnemy(new Vector3(0, 0, -4), 0f);
        yard.PlacePlayer(0, 0);
        // First seen in the open, then put behind the wall: this starts the lost-sight wait that
        // the pause is to end.
        yard.PlacePlayer(1, 8);
        Assert.True(yard.Enemy.chasePlayer && !yard.Enemy.seePlayer);

        yard.Run("press Pause; frames 2; press Pause; frames 2");
        Assert.False(yard.Enemy.aiPaused);
        // Longer than the 4 s of lostTime, so a wait that had survived the pause would have ended
        // the chase by now.
        yard.Run("wait 6");
        Assert.True(yard.Enemy.chasePlayer, "no lost-sight wait is left to end the chase");
        // Nor to remember where the player went (near (1, 0, 8)); a point at the origin counts as none.
        Assert.True(yard.Enemy.lastSawPoint.LengthSquared() < 1e-10f, $"remembered {yard.Enemy.lastSawPoint}");
    }
}
