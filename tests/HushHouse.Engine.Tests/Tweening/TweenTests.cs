/*
 * Checks easing curves, tween timing, loops, sequences, killing, completing and allocation. Most
 * tests get an engine and three objects from Start, make tweens through t.Engine.Tweens, move the
 * clock on with Frames or Seconds, and then read the transforms or what the callbacks recorded. A
 * frame lasts a sixtieth of a second, so the expected values follow from counting frames. The
 * easing tests need no engine and call Easing directly.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Tweening;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The scene's objects go through locals because a lambda cannot capture out parameters. They
    /// are copied out only after the engine has started and run a frame; copied before the scene
    /// was built, they would still be null. The caller owns the engine and disposes it.
    /// </summary>
    private static TestEngine Start(out GameObject a, out GameObject b, out GameObject c)
    {
        var t = new TestEngine();
        GameObject x = null!, y = null!, z = null!;
        t.Engine.Scenes.Register("Test", 0, s =>
        {
            x = s.Create("A");
            y = s.Create("B");
            z = s.Create("C");
        });
        t.Engine.Start("Test");
        t.Frames(1);
        (a, b, c) = (x, y, z);
        return t;
    }

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // 1 - 1e-7 becomes a float just under 1, so this misses any special case for t = 1. A
        // curve that only reaches its end by such a case would show a jump here.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-7f), 3);
    }

    [Fact]
    public void Out_back_overshoots_and_in_out_sine_is_symmetric()
    {
        var peak = 0f;
        for (var i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 5);
        // 1 - (1 - 0.5)² = 0.75; a curve running the wrong way round would give 0.25.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
    }

    [Fact]
    public void A_count_up_reaches_its_exact_end_and_completes_once()
    {
        using var t = Start(out var a, out _, out _);
        var shown = new List<int>();
        var completions = 0;
        t.Engine.Tweens.Int(20, 70, 0.5f, v => shown.Add(v), a).OnComplete(() => completions++);

        // Twice the tween's length, so a second completion or a late value would show in the
        // checks below.
        t.Seconds(1f);

        Assert.InRange(shown[0], 20, 30);
        Assert.Equal(70, shown[^1]);
        // Pairs each value with the one after it. Equal neighbours pass, since whole numbers can
        // repeat while the eased value moves slowly.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second));
        Assert.Equal(1, completions);
        Assert.Equal(0, t.Engine.Tweens.ActiveCount);
    }

    /// <summary>Makes its tween during a frame, the way game code does.</summary>
    private sealed class Grower : Component
    {
        public int AtFrame;
        private int _frames;
        protected override void Update()
        {
            if (++_frames == AtFrame) Engine.Tweens.Scale(Transform, 3f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_shows_its_start_that_frame_and_lasts_its_duration()
    {
        using var t = Start(out var a, out _, out _);
        a.AddComponent(new Grower { AtFrame = 2 });

        t.Frames(2); // made in the second of these frames (the first starts the component)
        Assert.Equal(1f, a.Transform.LocalScale.X, 4);
        // The scale goes from 1 to 3 in 60 frames: 2 after 30, still short of 3 after 59, exactly
        // 3 after 60. A tween that had already advanced in the frame that made it would be done
        // one frame early.
        t.Frames(30);
        Assert.Equal(2f, a.Transform.LocalScale.X, 3);
        t.Frames(29);
        Assert.True(a.Transform.LocalScale.X < 3f);
        t.Frames(1);
        Assert.Equal(new Vector3(3f), a.Transform.LocalScale);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_at_the_end_of_its_delay()
    {
        using var t = Start(out var a, out _, out _);
        t.Engine.Tweens.Scale(a.Transform, 2f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        t.Seconds(0.25f);
        a.Transform.LocalScale = new Vector3(4f); // someone else changes it meanwhile

        // This ends at 0.75 s. The delay ran out at 0.5 s with the scale at 4, and half of the
        // tween has passed since, giving 4 + (2 - 4) * 0.5 = 3. A start value taken at creation
        // would give 1.5.
        t.Seconds(0.5f);

        Assert.Equal(3f, a.Transform.LocalScale.X, 1);
    }

    /// <summary>
    /// Any of these values added to itself exceeds the largest float, about 3.4028e38, and the
    /// sequence below has eight such parts. An infinite length would leave no meaningful position
    /// inside a loop, and the scales could become NaN.
    /// </summary>
    [Theory]
    [InlineData(3.4e38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    public void Durations_too_long_to_add_up_keep_a_looping_sequence_finite(float huge)
    {
        using var t = Start(out var a, out var b, out _);
        var seq = t.Engine.Tweens.Sequence().SetLoops(-1);
        for (var i = 0; i < 4; i++)
            seq.Append(t.Engine.Tweens.Scale(i % 2 == 0 ? a.Transform : b.Transform, 1.03f, huge)).AppendInterval(huge);
        Assert.True(float.IsFinite(seq.Duration));
        t.Frames(30);
        Assert.True(float.IsFinite(a.Transform.LocalScale.X) && float.IsFinite(b.Transform.LocalScale.X));
        seq.Kill();
    }

    [Fact]
    public void A_looping_sequence_pulses_elements_in_turn_with_pauses()
    {
        using var t = Start(out var a, out var b, out var c);
        var row = new[] { a.Transform, b.Transform, c.Transform };
        var seq = t.Engine.Tweens.Sequence().SetLoops(-1);
        // Each step lasts 0.25 s plus a 0.05 s pause, so three make 0.9 s. In it row[i] goes back
        // to 1 while the next element, wrapping from C to A, grows to 1.03. In the first step A is
        // already at 1, so only B is seen to move.
        for (var i = 0; i < row.Length; i++)
        {
            var next = row[(i + 1) % row.Length];
            seq.Append(t.Engine.Tweens.Scale(row[i], 1f, 0.25f).SetEase(Ease.InOutSine))
               .Join(t.Engine.Tweens.Scale(next, 1.03f, 0.25f).SetEase(Ease.InOutSine))
               .AppendInterval(0.05f);
        }
        Assert.Equal(0.9f, seq.Duration, 5);
        var grown = 1f + 0.03f * Easing.Evaluate(Ease.InOutSine, 0.6f); // 0.15 s into a 0.25 s step
        var shrunk = 1.03f - 0.03f * Easing.Evaluate(Ease.InOutSine, 0.6f);

        t.Frames(9); // 0.15 s: B grows
        Assert.Equal(grown, b.Transform.LocalScale.X, 4);
        Assert.Equal(1f, a.Transform.LocalScale.X, 5);
        t.Frames(9); // 0.30 s: the pause after the first step
        Assert.Equal(1.03f, b.Transform.LocalScale.X, 5);
        t.Frames(9); // 0.45 s: C grows while B shrinks
        Assert.Equal(grown, c.Transform.LocalScale.X, 4);
        Assert.Equal(shrunk, b.Transform.LocalScale.X, 4);
        t.Frames(18); // 0.75 s: A grows while C shrinks
        Assert.Equal(grown, a.Transform.LocalScale.X, 4);
        Assert.Equal(shrunk, c.Transform.LocalScale.X, 4);

        // A finished the first cycle at 1.03 but has to read 1 here, so a new cycle must start
        // from the values of the first one and not from where the last step left off.
        t.Frames(18); // 1.05 s: the cycle has begun again, B grows from 1
        Assert.Equal(grown, b.Transform.LocalScale.X, 4);
        Assert.Equal(1f, a.Transform.LocalScale.X, 5);
        Assert.Equal(1f, c.Transform.LocalScale.X, 5);
        Assert.True(seq.IsActive);

        seq.Kill();
        t.Frames(1);
        Assert.False(seq.IsActive);
        Assert.Equal(0, t.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Sequence_callbacks_fire_in_order_once_per_run()
    {
        using var t = Start(out var a, out _, out _);
        var log = new List<string>();
        // One run lasts 0.15 + 0.2 = 0.35 s, so both are over by 0.7 s. The fade's own callback
        // fires in each run, while the sequence's OnComplete waits for the last run and fires
        // once.
        t.Engine.Tweens.Sequence()
            .Append(t.Engine.Tweens.Fade(a.AddComponent(new Image()), 0f, 0.15f).OnComplete(() => log.Add("faded")))
            .AppendCallback(() => log.Add("swap picture"))
            .Append(t.Engine.Tweens.Scale(a.Transform, 2f, 0.2f))
            .SetLoops(2)
            .OnComplete(() => log.Add("done"));

        t.Seconds(1f);

        Assert.Equal(["faded", "swap picture", "faded", "swap picture", "done"], log);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
    }

    [Fact]
    public void A_yoyo_colour_flash_played_twice_ends_where_it_started()
    {
        using var t = Start(out var a, out _, out _);
        var label = a.AddComponent(new Label { Color = Color.White });
        // Two yoyo loops are one way out and one way back, 0.4 s together. The test runs 0.5 s and
        // compares with exact white, so a return that stops a rounding error short fails.
        t.Engine.Tweens.Color(label, Color.Red, 0.2f).SetLoops(2, LoopType.Yoyo);

        t.Seconds(0.2f);
        Assert.True(label.Color.G < 0.05f); // red at the turn
        t.Seconds(0.3f);

        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        using var t = Start(out var a, out var b, out _);
        t.Engine.Time.TimeScale = 0f;
        t.Engine.Tweens.Scale(a.Transform, 2f, 0.5f).SetUnscaled();
        t.Engine.Tweens.Scale(b.Transform, 2f, 0.5f);

        t.Seconds(1f);

        Assert.Equal(2f, a.Transform.LocalScale.X);
        Assert.Equal(1f, b.Transform.LocalScale.X);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_without_completing_them()
    {
        using var t = Start(out var a, out var b, out _);
        var completed = 0;
        t.Engine.Tweens.Scale(a.Transform, 2f, 1f).OnComplete(() => completed++);
        t.Engine.Tweens.PunchScale(a.Transform, new Vector3(0.3f), 1f);
        var other = t.Engine.Tweens.Scale(b.Transform, 2f, 1f).OnComplete(() => completed++);
        t.Seconds(0.3f);
        var held = a.Transform.LocalScale;

        // The two are the scale and the punch on A. B's tween has run 0.3 s of its 1 s and
        // completes during the next second, which accounts for the single completion.
        Assert.Equal(2, t.Engine.Tweens.Kill(a.Transform));
        t.Seconds(1f);

        Assert.Equal(held, a.Transform.LocalScale);
        Assert.Equal(1, completed); // only the other one
        Assert.False(other.IsActive);
        other.Kill(); // a stale handle is harmless
        other.SetEase(Ease.Linear);
    }

    [Fact]
    public void Completing_a_tween_on_kill_jumps_to_its_end()
    {
        using var t = Start(out var a, out _, out _);
        var completed = false;
        // Ten seconds long, so three frames come nowhere near the end: the final scale and the
        // callback can only come from Complete.
        var tween = t.Engine.Tweens.Scale(a.Transform, 5f, 10f).OnComplete(() => completed = true);
        t.Frames(3);

        tween.Complete();

        Assert.Equal(new Vector3(5f), a.Transform.LocalScale);
        Assert.True(completed);
    }

    [Fact]
    public void Punch_and_shake_swing_around_the_start_and_return_to_it_exactly()
    {
        using var t = Start(out var a, out var b, out _);
        b.Transform.LocalPosition = new Vector3(5, 0, 0);
        t.Engine.Tweens.PunchScale(a.Transform, new Vector3(0.3f), 0.5f, vibrato: 1, elasticity: 0.5f);
        t.Engine.Tweens.ShakePosition(b.Transform, 0.5f, new Vector3(10, 10, 0), vibrato: 10, randomness: 90);
        // The 40 frames last about 0.67 s, longer than both 0.5 s tweens, so the loop gathers the
        // extremes of the whole swing and the exact comparisons after it see finished tweens.
        var most = 0f;
        var least = 1f;
        var farthest = 0f;
        for (var i = 0; i < 40; i++)
        {
            t.Frames(1);
            most = MathF.Max(most, a.Transform.LocalScale.X);
            least = MathF.Min(least, a.Transform.LocalScale.X);
            var off = b.Transform.LocalPosition - new Vector3(5, 0, 0);
            Assert.Equal(0f, off.Z);
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)));
        }

        Assert.InRange(most, 1.28f, 1.3001f);  // out by the punch
        // A punch of 0.3 with elasticity 0.5 swings back by at most 0.15, so the lowest scale
        // allowed is 0.85.
        Assert.InRange(least, 0.85f, 0.99f);   // back past the start by about half
        Assert.InRange(farthest, 1f, 10.001f);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        using var t = Start(out var a, out _, out _);
        var tween = t.Engine.Tweens.Scale(a.Transform, 2f, 1f);
        t.Frames(2);
        t.Engine.Objects.Destroy(a);
        t.Frames(2);

        Assert.False(tween.IsActive);
        Assert.Equal(0, t.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Running_and_recycling_tweens_allocates_nothing_per_frame()
    {
        using var t = Start(out var a, out var b, out var c);
        var tweens = t.Engine.Tweens;
        var seq = tweens.Sequence().SetLoops(-1)
            .Append(tweens.Scale(a.Transform, 1.1f, 0.2f))
            .Join(tweens.ShakePosition(b.Transform, 0.2f, Vector3.One))
            .AppendInterval(0.05f);
        // Both tweens last 0.1 s (the second goes 0.05 s out and 0.05 s back) and ten frames last
        // 0.167 s, so each call outlives what it made. The next call can then reuse the finished
        // tweens, and the pool stops growing.
        void Churn()
        {
            tweens.PunchScale(c.Transform, new Vector3(0.1f), 0.1f);
            tweens.Scale(c.Transform, 1f, 0.05f).SetLoops(2, LoopType.Yoyo);
            t.Frames(10);
        }
        for (var i = 0; i < 20; i++) Churn(); // warm-up: pool and lists reach their size

        Assert.Equal(0, Allocations.LeastOfThreeWindows(() =>
        {
            for (var i = 0; i < 60; i++) Churn();
        }));
        Assert.True(seq.IsActive);
    }
}
