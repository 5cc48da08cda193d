/*
 * Runs the patrol in the full GamePlay scene and checks its way points, its waits and what the
 * console reports about it. StartLevel brings the game to the point where the resident is out and
 * the player hidden, then passes the running game to the test, which has to dispose it. The tests
 * then read the resident's public state, either frame by frame or through the inspect command.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;
using HushHouse.Game.Tests.Support;
using TheResident = HushHouse.Game.Enemy.Enemy;

namespace HushHouse.Game.Tests.Resident;

/// <summary>The resident in the real house, "GamePlay", with the mission started and the player tucked away in a hiding place.</summary>
public class HouseTests
{
    private static (TestGame Game, TheResident Enemy) StartLevel()
    {
        // The order of the script matters: the mission is started and given 3.2 s before the
        // player is put into the hiding place.
        var game = new TestGame();
        // The hiding place keeps the player out of its senses; it did not see them get in, so it does not look there.
        Assert.Equal(0, game.Run("scene GamePlay; click StartButton; wait 3.2; call HidePlace.Interact; frames 1"));
        var enemy = game.Engine.Objects.FindFirst<TheResident>()!;
        Assert.NotNull(enemy);
        return (game, enemy);
    }

    [Fact]
    public void Left_alone_for_two_minutes_it_waits_at_five_or_more_way_points_never_the_same_twice_running()
    {
        var (game, enemy) = StartLevel();
        using var _ = game;
        Assert.True(enemy.wayPoints.Length >= 8);

        var picks = new List<int>();
        // Can be shorter than picks, because the last point picked may still be on the way when
        // time runs out. That is why only the first waits.Count picks are compared below.
        var waits = new List<(int Point, float Started)>();
        var durations = new List<float>();
        // Holds the previous frame's value, so a change to true opens an entry in waits and a
        // change to false closes it with a duration. A wait still running at the end has no
        // duration.
        var waiting = false;
        var frames = (int)(120f / TestGame.Step);
        for (var f = 0; f < frames; f++)
        {
            game.Frames(1);
            // An index of -1 means no way point is chosen. An index is added only when it differs
            // from the last, so two waits running at the same point would give waits an entry that
            // picks lacks, and the comparison of the two lists would fail.
            if (enemy.wpID != -1 && (picks.Count == 0 || picks[^1] != enemy.wpID)) picks.Add(enemy.wpID);
            if (enemy.isWaitingAtPoint && !waiting) waits.Add((enemy.wpID, game.Engine.Time.TimeSinceStart));
            if (!enemy.isWaitingAtPoint && waiting) durations.Add(game.Engine.Time.TimeSinceStart - waits[^1].Started);
            waiting = enemy.isWaitingAtPoint;
            Assert.False(enemy.seePlayer);
        }

        var visited = waits.Select(w => w.Point).Distinct().Count();
        Assert.True(visited >= 5, $"waited at {string.Join(", ", waits.Select(w => enemy.wayPoints[w.Point].GameObject.Name))}");
        for (var i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
        // Every way point it picked it also waited at (or at the fastened door in front of it), for patrolTime.
        Assert.Equal(picks.Take(waits.Count), waits.Select(w => w.Point));
        // Compared to one decimal, because the start and end of a wait are only seen at frame
        // boundaries.
        Assert.All(durations, d => Assert.Equal(enemy.patrolTime, d, 1));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Every_way_point_is_on_the_walking_area_and_reachable_from_where_it_starts()
    {
        var (game, enemy) = StartLevel();
        using var level = game;
        var nav = game.Engine.Navigation;
        var corners = new List<Vector3>();
        foreach (var wp in enemy.wayPoints)
        {
            // The 5 cm search distance demands that the point itself lies on the walking area, not
            // merely near it.
            Assert.True(nav.SamplePosition(wp.Position, 0.05f, out _), $"{wp.GameObject.Name} is off the walking area");
            // Complete is required because a path that ends short of the way point would not prove
            // it reachable.
            Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(enemy.Transform.Position, wp.Position, corners));
        }
    }

    [Fact]
    public void The_console_shows_what_it_knows_and_where_it_is_heading()
    {
        var (game, _) = StartLevel();
        using var __ = game;
        Assert.Equal(0, game.Run("inspect Enemy"));
        var members = game.Output.LastJson.GetProperty("members");
        // These are matched as text against the JSON, so renaming one of these members breaks this
        // test without a compile error.
        foreach (var name in new[] { "seePlayer", "chasePlayer", "searchPlayer", "searchState", "wpID", "lastSawPoint", "catchPlayerState", "agentDestination" })
            Assert.True(members.TryGetProperty(name, out _), $"inspect Enemy shows {name}");
        // The destination is written as an array of its x, y and z.
        Assert.Equal(3, members.GetProperty("agentDestination").GetArrayLength());
    }
}
