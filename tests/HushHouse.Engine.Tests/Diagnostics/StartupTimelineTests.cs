/*
 * Marks start-up steps out of order and from several threads, then checks that Finish sorts them
 * by time, adds its own step last and closes the timeline.
 */
using HushHouse.Engine.Diagnostics;

namespace HushHouse.Engine.Tests.Diagnostics;

public class StartupTimelineTests
{
    [Fact]
    public void Steps_from_other_threads_and_earlier_moments_come_in_time_order_and_the_line_is_given_once()
    {
        var timeline = new StartupTimeline();
        timeline.Mark("engine", 100);
        timeline.Mark("scene", 300);
        timeline.Mark("window", 200); // timed before the engine's timeline existed
        Parallel.For(0, 8, i => timeline.Mark("worker " + i, 400 + i));

        var line = timeline.Finish("first swap");

        Assert.Equal(["engine", "window", "scene"], timeline.Steps.Take(3).Select(s => s.Step));
        // Three named steps, eight from the workers and the one Finish adds make 12; the Mark
        // after Finish must leave that count alone.
        Assert.Equal(12, timeline.Steps.Count);
        Assert.Equal("first swap", timeline.Steps[^1].Step);
        Assert.StartsWith("Start-up: first frame ", line);
        Assert.Contains("engine 100, window 200, scene 300", line);
        timeline.Mark("later", 1);
        Assert.Null(timeline.Finish("again"));
        Assert.Equal(12, timeline.Steps.Count);
    }
}
