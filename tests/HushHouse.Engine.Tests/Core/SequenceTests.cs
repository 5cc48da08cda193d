/*
 * Tests sequences and delayed calls against the engine clock: which waits follow game time, who
 * owns a running sequence, and how cancelling works. Setup places two Host components in one
 * scene, so that stopping or cancelling on one can be shown to leave the other alone. Tests start
 * work on a host, step the TestEngine while changing TimeScale, then read the host's counters and
 * recorded times.
 */
using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Timing;

namespace HushHouse.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Each stays null until its wait has ended. Both are stamped from the unscaled clock, so a
        /// game-time wait shows the length of a pause as extra delay.
        /// </summary>
        public double? GameWaitEndedAt, RealWaitEndedAt;
        public int Ticks;
        public int DelayedCalls;

        public IEnumerator WaitGame(float s)
        {
            yield return new WaitSeconds(s);
            GameWaitEndedAt = Engine.Time.UnscaledTimeAsDouble;
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitRealSeconds(s);
            RealWaitEndedAt = Engine.Time.UnscaledTimeAsDouble;
        }

        /// <summary>
        /// Counts before yielding, so starting it gives one tick immediately and each later frame
        /// adds one more.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        /// <summary>
        /// Reached by name through Invoke, so it must keep taking no parameters.
        /// </summary>
        public void Ping() => DelayedCalls++;
    }

    /// <summary>
    /// The engine is returned undisposed, so each caller takes it over with a using declaration.
    /// </summary>
    private static (TestEngine t, Host a, Host b) Setup()
    {
        var t = new TestEngine();
        Host a = new(), b = new();
        t.Engine.Scenes.Register("Test", 0, scene =>
        {
            scene.Create("a").AddComponent(a);
            scene.Create("b").AddComponent(b);
        });
        t.Engine.Start("Test");
        t.Frames(1);
        return (t, a, b);
    }

    [Fact]
    public void Game_time_waits_freeze_while_paused_and_real_time_waits_go_on()
    {
        var (t, a, _) = Setup();
        using var _t = t;
        var start = t.Engine.Time.UnscaledTimeAsDouble;
        a.StartSequence(a.WaitGame(3f));
        a.StartSequence(a.WaitReal(3f));

        t.Seconds(0.5f);
        t.Engine.Time.TimeScale = 0f;
        t.Seconds(2f);
        t.Engine.Time.TimeScale = 1f;
        t.Seconds(3f);

        Assert.Equal(3.0, a.RealWaitEndedAt!.Value - start, 2);
        // The game wait gets 0.5 s before the pause, nothing during the 2 s pause and its last 2.5
        // s afterwards: 5.0 s on the real clock. The real-time wait ends after 3.0 s, 0.5 s into
        // the resumed stretch.
        Assert.Equal(5.0, a.GameWaitEndedAt!.Value - start, 2);
    }

    [Fact]
    public void Stopping_one_components_sequences_leaves_anothers_running()
    {
        var (t, a, b) = Setup();
        using var _t = t;
        var handleA1 = a.StartSequence(a.Tick());
        a.StartSequence(a.Tick());
        b.StartSequence(b.Tick());
        Assert.True(t.Engine.Sequences.IsRunning(handleA1));

        a.StopAllSequences();
        var before = b.Ticks;
        t.Frames(5);
        Assert.Equal(2, a.Ticks); // each ran to its first wait only
        // b's sequence resumes once in each of the five frames, untouched by the stop on a.
        Assert.Equal(before + 5, b.Ticks);
        Assert.False(t.Engine.Sequences.IsRunning(handleA1));

        var handleB = b.StartSequence(b.Tick());
        b.StopSequence(handleB);
        // Stopping by handle ends only the second sequence on b; the one started earlier is the
        // one still counted.
        Assert.Equal(1, t.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void Delayed_calls_fire_once_in_game_time_and_can_be_cancelled()
    {
        var (t, a, b) = Setup();
        using var _t = t;
        a.Invoke(nameof(Host.Ping), 1f);
        b.Invoke(nameof(Host.Ping), 1f);
        Assert.True(a.IsInvoking(nameof(Host.Ping)));
        b.CancelInvoke(nameof(Host.Ping));

        // The two paused seconds do not count towards the delay. After resuming, the call is still
        // pending at 0.9 s and has fired by 1.1 s.
        t.Engine.Time.TimeScale = 0f;
        t.Seconds(2f);
        Assert.Equal(0, a.DelayedCalls);
        t.Engine.Time.TimeScale = 1f;
        t.Seconds(0.9f);
        Assert.Equal(0, a.DelayedCalls);
        t.Seconds(0.2f);
        Assert.Equal(1, a.DelayedCalls);
        // Two more seconds, longer than the original delay, show that the call does not repeat.
        t.Seconds(2f);
        Assert.Equal(1, a.DelayedCalls);
        Assert.Equal(0, b.DelayedCalls);
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_is_reported_not_thrown()
    {
        var (t, a, _) = Setup();
        using var _t = t;
        a.Invoke("NoSuchMethod", 0.1f);
        // Half a second outlasts the 0.1 s delay, so the failed lookup has happened by now and
        // must show up in the log.
        t.Seconds(0.5f);
        Assert.True(t.Engine.Log.Contains("no parameterless method 'NoSuchMethod'"));
    }
}
