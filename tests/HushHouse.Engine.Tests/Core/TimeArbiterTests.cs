/*
 * Tests how several holders share one stopped clock. A hold sets TimeScale to zero, and the
 * running speed returns only when no holder is left. The tests take and release holds directly,
 * through a scene change and through console commands, then check both the holder list and the
 * resulting TimeScale.
 */
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Timing;

namespace HushHouse.Engine.Tests.Core;

public class TimeArbiterTests
{
    /// <summary>
    /// The flag decides whether a hold is dropped on a scene load; the ad's hold must be released
    /// explicitly.
    /// </summary>
    private static readonly TimeHolder Pause = new("pause", endsWithScene: true);
    private static readonly TimeHolder Briefing = new("briefing", endsWithScene: true);
    private static readonly TimeHolder Ad = new("interstitial ad", endsWithScene: false);

    private static TestEngine Start()
    {
        var t = new TestEngine();
        t.Engine.Scenes.Register("A", 0, _ => { });
        t.Engine.Scenes.Register("B", 1, _ => { });
        t.Engine.Start("A");
        return t;
    }

    [Fact]
    public void Time_runs_again_only_when_the_last_holder_lets_go_and_each_lets_go_only_of_its_own_hold()
    {
        using var t = Start();
        var arbiter = t.Engine.TimeArbiter;
        arbiter.Hold(Briefing);
        arbiter.Hold(Ad);
        // Holding twice counts once: the single Release below removes the ad from the list.
        arbiter.Hold(Ad);
        Assert.Equal(0f, t.Engine.Time.TimeScale);

        arbiter.Release(Ad);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        // Pause holds nothing here, so releasing it must leave the briefing's hold in place.
        arbiter.Release(Pause);
        Assert.Equal(["briefing"], arbiter.Holders.Select(h => h.Name));
        Assert.Equal(0f, t.Engine.Time.TimeScale);

        arbiter.Release(Briefing);
        Assert.False(arbiter.IsHeld);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
        t.Frames(60);
        // No frame ran while time was held, so 60 frames bring game time to exactly one second.
        Assert.Equal(1.0, t.Engine.Time.TimeAsDouble, 3);
    }

    [Fact]
    public void A_scene_load_ends_the_scene_s_holds_and_keeps_the_run_s()
    {
        using var t = Start();
        t.Engine.TimeArbiter.Hold(Pause);
        t.Engine.TimeArbiter.Hold(Ad);
        Assert.Equal(0, t.Run("scene B; frames 1"));
        Assert.Equal([Ad], t.Engine.TimeArbiter.Holders);
        t.Engine.TimeArbiter.Release(Ad);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_console_s_timescale_lifts_every_hold_and_sets_the_speed_later_holds_give_back()
    {
        using var t = Start();
        t.Engine.TimeArbiter.Hold(Pause);
        // Setting the speed from the console clears the existing hold, so the dump shows speed 2
        // and no holders.
        Assert.Equal(0, t.Run("timescale 2; dump"));
        Assert.Equal(2.0, t.Output.LastJson.GetProperty("timeScale").GetDouble());
        Assert.Empty(t.Output.LastJson.GetProperty("timeHolders").EnumerateArray());

        t.Engine.TimeArbiter.Hold(Pause);
        Assert.Equal(0, t.Run("dump"));
        Assert.Equal("pause", t.Output.LastJson.GetProperty("timeHolders")[0].GetString());
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        t.Engine.TimeArbiter.Release(Pause);
        // Release gives back the console's speed of 2 rather than a fixed 1, so the chosen speed
        // survives a later hold.
        Assert.Equal(2f, t.Engine.Time.TimeScale);
    }
}
