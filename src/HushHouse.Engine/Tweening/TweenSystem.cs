using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using RenderColor = HushHouse.Engine.Rendering.Color;

namespace HushHouse.Engine.Tweening;

/// <summary>
/// Tweens: values, scales, punches, shakes, UI colours and fades that run over time, alone or in sequences.
/// The engine steps them once a frame after the delayed calls. A tween reads its start value when it first
/// runs (the frame it was made, or when its delay ends), so making one in a per-frame step shows no jump;
/// its time counts from the frame it was made. Tweens on an object end quietly when the object is destroyed.
/// Finished tweens go back to a pool: running tweens allocate nothing per frame.
/// The default ease is <see cref="Ease.OutQuad"/>; punches and shakes run linearly.
/// </summary>
public sealed class TweenSystem
{
    private const int MaxCyclesPerStep = 10_000;

    private readonly GameEngine _engine;
    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _pool = new();
    private readonly List<TweenCore> _released = new();
    private readonly Random _random;
    private int _nextId;
    private bool _needsCompaction;

    internal TweenSystem(GameEngine engine)
    {
        _engine = engine;
        // Shakes draw from their own stream so they never shift the game's own random numbers.
        _random = new Random(unchecked(engine.Options.Seed * 31 + 7));
    }

    /// <summary>Tweens and sequences running now (tweens inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
                if (!c.Done && c.Parent is null) n++;
            return n;
        }
    }

    // ---- making tweens ----

    /// <summary>A float going from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onValue"/> receives every value.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = Rent(TweenKind.Float, target, duration);
        c.From = new Vector4(from, 0, 0, 0);
        c.To = new Vector4(to, 0, 0, 0);
        c.HasFrom = true;
        c.FloatSetter = onValue;
        return new Tween(c);
    }

    /// <summary>A whole number counting from <paramref name="from"/> to <paramref name="to"/> (rounded values, exact ends).</summary>
    public Tween Int(int from, int to, float duration, Action<int> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = Rent(TweenKind.Int, target, duration);
        c.From = new Vector4(from, 0, 0, 0);
        c.To = new Vector4(to, 0, 0, 0);
        c.HasFrom = true;
        c.IntSetter = onValue;
        return new Tween(c);
    }

    /// <summary>The local scale from its present value to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Rent(TweenKind.Scale, transform, duration);
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and springs back to where it was:
    /// <paramref name="vibrato"/> swings, each swing back going past the start by <paramref name="elasticity"/> (0 to 1) of the last.
    /// </summary>
    public Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Rent(TweenKind.PunchScale, transform, duration);
        c.Amount = punch;
        c.Vibrato = Math.Max(1, vibrato);
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis and returns it to where it was.</summary>
    public Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeScale, transform, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>
    /// Shakes the local position: <paramref name="vibrato"/> moves per second, each about opposite the last,
    /// turned by up to <paramref name="randomness"/> degrees, smaller and smaller when <paramref name="fadeOut"/> is set.
    /// </summary>
    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, transform, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes a UI element's anchored position, in canvas units (how UI text is shaken).</summary>
    public Tween ShakeAnchoredPosition(UiRect rect, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(TweenKind.ShakeAnchoredPosition, rect, duration, new Vector3(strength, 0f), vibrato, randomness, snapping, fadeOut);

    private Tween Shake(TweenKind kind, object target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(kind, target, duration);
        c.Amount = strength;
        c.Vibrato = Math.Max(1, vibrato);
        c.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.Snapping = snapping;
        c.FadeOut = fadeOut;
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>A UI graphic's colour, alpha included, from its present colour.</summary>
    public Tween Color(UiGraphic graphic, RenderColor to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var c = Rent(TweenKind.Color, graphic, duration);
        c.To = TweenCore.ToVector(to);
        return new Tween(c);
    }

    /// <summary>Only a UI graphic's alpha.</summary>
    public Tween Fade(UiGraphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var c = Rent(TweenKind.Fade, graphic, duration);
        c.To = new Vector4(Math.Clamp(alpha, 0f, 1f), 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>An empty sequence; fill it with Append, Join, Insert, AppendInterval and AppendCallback in the same frame.</summary>
    public TweenSequence Sequence()
    {
        var c = Rent(TweenKind.Sequence, null, 0f);
        return new TweenSequence(this, c);
    }

    // ---- stopping ----

    /// <summary>Ends every tween on <paramref name="target"/> (also those inside sequences); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        // Completion callbacks may add tweens: only those present now are looked at.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.Done || c.Parent is not null) continue;
            if (ReferenceEquals(c.Target, target))
            {
                KillCore(c, complete);
                n++;
                continue;
            }
            if (c.Kind != TweenKind.Sequence) continue;
            for (var k = 0; k < c.Items.Count; k++)
            {
                if (c.Items[k].Tween is { Done: false } child && ReferenceEquals(child.Target, target))
                {
                    KillCore(child, complete);
                    n++;
                }
            }
        }
        return n;
    }

    public void KillAll()
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
            if (_active[i] is { Done: false, Parent: null } c) KillCore(c, false);
    }

    public bool IsTweening(object target)
    {
        foreach (var c in _active)
        {
            if (c.Done || c.Parent is not null) continue;
            if (ReferenceEquals(c.Target, target)) return true;
            if (c.Kind != TweenKind.Sequence) continue;
            foreach (var item in c.Items)
                if (item.Tween is { Done: false } child && ReferenceEquals(child.Target, target)) return true;
        }
        return false;
    }

    internal void KillCore(TweenCore c, bool complete)
    {
        if (c.Done) return;
        if (complete)
        {
            if (!c.Captured) c.Capture(_random);
            if (c.Kind == TweenKind.Sequence)
            {
                var runs = c.Loops < 0 ? c.Cycle + 1 : c.Loops;
                StepSequence(c, c.SequenceLength * runs);
            }
            else
            {
                c.EvaluateRuns(c.Length * (c.Loops < 0 ? 1 : c.Loops), insideSequence: false);
            }
            if (c.Done) return;
            c.Done = true;
            _needsCompaction = true;
            Call(c.OnUpdate, c);
            Call(c.OnComplete, c);
            return;
        }
        c.Done = true;
        _needsCompaction = true;
    }

    // ---- the frame step ----

    internal void Tick()
    {
        if (_active.Count == 0) return;
        var time = _engine.Time;
        var frame = time.FrameCount;
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.Done || c.Parent is not null) continue;
            if (c.TargetGone)
            {
                KillCore(c, false);
                continue;
            }
            var delta = c.CreatedFrame == frame ? 0f : c.Unscaled ? unscaled : scaled;
            if (delta <= 0f && c.Captured) continue;
            Step(c, delta);
        }
        if (_needsCompaction) Compact();
    }

    private void Step(TweenCore c, float delta)
    {
        c.Elapsed += delta;
        var t = (float)(c.Elapsed - c.Delay);
        if (t < 0f) return;
        if (!c.Captured) c.Capture(_random);
        var finished = c.Kind == TweenKind.Sequence ? StepSequence(c, t) : c.EvaluateRuns(t, insideSequence: false);
        if (c.Done) return; // killed by one of its own callbacks
        Call(c.OnUpdate, c);
        if (!finished || c.Done) return;
        c.Done = true;
        _needsCompaction = true;
        Call(c.OnComplete, c);
    }

    /// <summary>Moves a sequence to <paramref name="t"/> seconds into all its runs; true once past the last run.</summary>
    private bool StepSequence(TweenCore seq, float t)
    {
        var length = seq.SequenceLength;
        if (length <= 0f)
        {
            EvaluateSequence(seq, 0f);
            return true;
        }
        var run = (int)Math.Min(MathF.Floor(t / length), int.MaxValue / 2);
        var local = t - run * length;
        var finished = false;
        if (seq.Loops > 0 && t >= length * seq.Loops - 1e-5f)
        {
            run = seq.Loops - 1;
            local = length;
            finished = true;
        }
        if (run - seq.Cycle > MaxCyclesPerStep) seq.Cycle = run - MaxCyclesPerStep;
        while (seq.Cycle < run && !seq.Done)
        {
            var forward = !(seq.LoopType == LoopType.Yoyo && (seq.Cycle & 1) == 1);
            EvaluateSequence(seq, forward ? length : 0f);
            seq.Cycle++;
            for (var i = 0; i < seq.Items.Count; i++)
            {
                var item = seq.Items[i];
                item.Done = false;
                seq.Items[i] = item;
            }
            // A restart puts every tween back at its start value, the last placed first.
            if (seq.LoopType == LoopType.Restart) EvaluateSequence(seq, 0f);
        }
        if (seq.Done) return false;
        var backwards = seq.LoopType == LoopType.Yoyo && (run & 1) == 1;
        EvaluateSequence(seq, backwards ? length - local : local);
        return finished;
    }

    /// <summary>
    /// Brings every entry the sequence passes between its last position and <paramref name="position"/> up to date:
    /// going forward in placement order (callbacks fire, tweens complete), going back in reverse order (nothing fires).
    /// </summary>
    private void EvaluateSequence(TweenCore seq, float position)
    {
        var previous = seq.SequencePosition;
        var items = seq.Items;
        if (position >= previous)
        {
            for (var i = 0; i < items.Count && !seq.Done; i++)
            {
                var item = items[i];
                if (item.Tween is null)
                {
                    if (item.Done || item.Start > position || item.Start < previous) continue;
                    item.Done = true;
                    items[i] = item;
                    Call(item.Callback, seq);
                    continue;
                }
                if (item.Start > position || item.Start + item.Total < previous) continue;
                EvaluateChild(seq, ref item, position - item.Start, forward: true);
                items[i] = item;
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0 && !seq.Done; i--)
            {
                var item = items[i];
                if (item.Tween is null || item.Start > previous || item.Start + item.Total < position) continue;
                EvaluateChild(seq, ref item, position - item.Start, forward: false);
                items[i] = item;
            }
        }
        seq.SequencePosition = position;
    }

    private void EvaluateChild(TweenCore seq, ref SequenceItem item, float local, bool forward)
    {
        var c = item.Tween!;
        if (c.Done) return;
        if (c.TargetGone)
        {
            c.Done = true;
            return;
        }
        var t = local - c.Delay;
        if (t < 0f)
        {
            if (!c.Captured) return;
            t = 0f;
        }
        if (!c.Captured) c.Capture(_random);
        var finished = c.EvaluateRuns(t, insideSequence: true);
        Call(c.OnUpdate, seq);
        if (forward && finished && !item.Done)
        {
            item.Done = true;
            Call(c.OnComplete, seq);
        }
    }

    // ---- sequences ----

    internal void Place(TweenCore seq, Tween tween, Action? callback, bool append, float? at = null)
    {
        TweenCore? child = null;
        if (callback is null)
        {
            if (!tween.IsActive)
            {
                _engine.Log.Warning("Tween sequence: a tween that has already ended cannot be added.");
                return;
            }
            child = tween.Core!;
            if (child == seq || child.Parent is not null || child.Kind == TweenKind.Sequence)
            {
                _engine.Log.Warning("Tween sequence: a tween can be in one sequence only, and sequences do not nest.");
                return;
            }
            child.Parent = seq;
            child.Elapsed = 0f;
            _needsCompaction = true;
        }
        var start = at ?? (append ? seq.SequenceLength : seq.LastPlacedAt);
        var total = child is null ? 0f : child.Delay + child.TotalDuration;
        seq.Items.Add(new SequenceItem { Tween = child, Callback = callback, Start = start, Total = total });
        seq.LastPlacedAt = start;
        seq.SequenceLength = Math.Max(seq.SequenceLength, start + total);
    }

    /// <summary>The longest a tween, delay or interval may last: a sum of a few of them stays a finite number.</summary>
    public const float MaxSeconds = 1_000_000f;

    /// <summary>A duration as tweens use it: from 0 to <see cref="MaxSeconds"/>, 0 for a value that is not finite.</summary>
    internal static float Seconds(float s) => float.IsFinite(s) ? Math.Clamp(s, 0f, MaxSeconds) : 0f;

    internal void AddInterval(TweenCore seq, float seconds)
    {
        seq.LastPlacedAt = seq.SequenceLength;
        seq.SequenceLength += Seconds(seconds);
    }

    // ---- pool ----

    private TweenCore Rent(TweenKind kind, object? target, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        c.Owner = this;
        c.Id = ++_nextId;
        if (c.Id == 0) c.Id = ++_nextId;
        c.Kind = kind;
        c.Target = target;
        c.Duration = Seconds(duration);
        c.CreatedFrame = _engine.Time.FrameCount;
        _active.Add(c);
        return c;
    }

    private void Compact()
    {
        _needsCompaction = false;
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Parent is not null) continue; // now driven by its sequence
            if (c.Done)
            {
                _released.Add(c);
                continue;
            }
            _active[kept++] = c;
        }
        _active.RemoveRange(kept, _active.Count - kept);
        // Released only once the list is settled: releasing a sequence resets its tweens, which may still sit later in the list.
        foreach (var c in _released) Release(c);
        _released.Clear();
    }

    private void Release(TweenCore c)
    {
        foreach (var item in c.Items)
            if (item.Tween is { } child) Release(child);
        c.Reset();
        c.Id = 0;
        _pool.Push(c);
    }

    private void Call(Action? action, TweenCore owner)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Tween callback ({owner.Kind}) failed: {e}");
        }
    }
}
