using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using RenderColor = HushHouse.Engine.Rendering.Color;

namespace HushHouse.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every run starts again from the start value.</summary>
    Restart,
    /// <summary>Runs go forward, then backward, then forward again.</summary>
    Yoyo,
}

internal enum TweenKind { Float, Int, Scale, PunchScale, ShakeScale, ShakePosition, ShakeAnchoredPosition, Color, Fade, Sequence }

/// <summary>One entry of a sequence: a tween placed at a time, or a callback.</summary>
internal struct SequenceItem
{
    public TweenCore? Tween;
    public Action? Callback;
    public float Start;
    public float Total;
    /// <summary>The callback fired, or the tween completed, in this run of the sequence.</summary>
    public bool Done;
}

/// <summary>
/// The state of one tween or sequence. Instances are pooled by <see cref="TweenSystem"/>; a handle holds
/// the id it was given, so a handle to a finished tween never reaches a reused one.
/// </summary>
internal sealed class TweenCore
{
    public int Id;
    public TweenSystem Owner = null!;
    public TweenKind Kind;
    public object? Target;
    public long CreatedFrame;

    // settings
    public float Duration;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public Action? OnComplete;
    public Action? OnUpdate;
    public Action<float>? FloatSetter;
    public Action<int>? IntSetter;

    // values
    public Vector4 From;
    public Vector4 To;
    public bool HasFrom;
    public Vector3 Base;
    public Vector3 Amount;
    public int Vibrato;
    public float Elasticity;
    public float Randomness;
    public bool FadeOut;
    public bool Snapping;
    public Vector3[] Points = new Vector3[8];
    public int Segments;

    // state
    public double Elapsed;
    public bool Captured;
    public bool Done;
    public TweenCore? Parent;

    // sequence
    public readonly List<SequenceItem> Items = new();
    public float SequenceLength;
    public float LastPlacedAt;
    public float SequencePosition;
    public int Cycle;

    private const float EndTolerance = 1e-5f;

    /// <summary>Length of all runs, without the delay; infinite loops count as one run inside a sequence.</summary>
    public float TotalDuration => Length * Math.Max(1, Loops);

    public float Length => Kind == TweenKind.Sequence ? SequenceLength : Duration;

    public void Reset()
    {
        Kind = TweenKind.Float;
        Target = null;
        Duration = Delay = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        OnComplete = OnUpdate = null;
        FloatSetter = null;
        IntSetter = null;
        From = To = Vector4.Zero;
        HasFrom = false;
        Base = Amount = Vector3.Zero;
        Vibrato = 0;
        Elasticity = Randomness = 0f;
        FadeOut = Snapping = false;
        Segments = 0;
        Elapsed = 0f;
        Captured = Done = false;
        Parent = null;
        Items.Clear();
        SequenceLength = LastPlacedAt = SequencePosition = 0f;
        Cycle = 0;
    }

    /// <summary>Whether the object it animates is gone (then it ends quietly).</summary>
    public bool TargetGone => Target switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    /// <summary>Reads the start values when the tween first runs (after its delay), not when it is made.</summary>
    public void Capture(Random random)
    {
        Captured = true;
        switch (Kind)
        {
            case TweenKind.Scale:
                if (!HasFrom) From = new Vector4(((Transform)Target!).LocalScale, 0f);
                break;
            case TweenKind.Color:
                if (!HasFrom) From = ToVector(((UiGraphic)Target!).Color);
                break;
            case TweenKind.Fade:
                if (!HasFrom) From = new Vector4(((UiGraphic)Target!).Color.A, 0f, 0f, 0f);
                break;
            case TweenKind.PunchScale:
                Base = ((Transform)Target!).LocalScale;
                break;
            case TweenKind.ShakeScale:
                Base = ((Transform)Target!).LocalScale;
                BuildShake(random);
                break;
            case TweenKind.ShakePosition:
                Base = ((Transform)Target!).LocalPosition;
                BuildShake(random);
                break;
            case TweenKind.ShakeAnchoredPosition:
                Base = new Vector3(((UiRect)Target!).AnchoredPosition, 0f);
                BuildShake(random);
                break;
        }
    }

    /// <summary>Applies the value at <paramref name="t"/> seconds into all runs (clamped); true once past the last run.</summary>
    public bool EvaluateRuns(float t, bool insideSequence)
    {
        var loops = Loops < 0 && insideSequence ? 1 : Loops;
        if (Duration <= 0f)
        {
            var backAtStart = LoopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0;
            ApplyAt(backAtStart ? 0f : 1f);
            return true;
        }
        var run = (int)MathF.Floor(t / Duration);
        var local = t - run * Duration;
        var finished = false;
        // Frame times add up in floats: a hair short of the end is the end.
        if (loops > 0 && t >= Duration * loops - EndTolerance)
        {
            run = loops - 1;
            local = Duration;
            finished = true;
        }
        var backwards = LoopType == LoopType.Yoyo && (run & 1) == 1;
        var p = local / Duration;
        ApplyAt(backwards ? 1f - p : p);
        return finished;
    }

    private void ApplyAt(float progress)
    {
        var e = Kind is TweenKind.PunchScale or TweenKind.ShakeScale or TweenKind.ShakePosition or TweenKind.ShakeAnchoredPosition
            ? progress
            : Easing.Evaluate(Ease, progress);
        switch (Kind)
        {
            case TweenKind.Float:
                FloatSetter?.Invoke(From.X + (To.X - From.X) * e);
                break;
            case TweenKind.Int:
                IntSetter?.Invoke((int)MathF.Round(From.X + (To.X - From.X) * e, MidpointRounding.AwayFromZero));
                break;
            case TweenKind.Scale:
                ((Transform)Target!).LocalScale = Lerp3(From, To, e);
                break;
            case TweenKind.Color:
                ((UiGraphic)Target!).Color = ToColor(Vector4.Lerp(From, To, e));
                break;
            case TweenKind.Fade:
            {
                var g = (UiGraphic)Target!;
                g.Color = g.Color.WithAlpha(Math.Clamp(From.X + (To.X - From.X) * e, 0f, 1f));
                break;
            }
            case TweenKind.PunchScale:
                ((Transform)Target!).LocalScale = Base + Amount * Punch(e);
                break;
            case TweenKind.ShakeScale:
                ((Transform)Target!).LocalScale = Base + Shake(e);
                break;
            case TweenKind.ShakePosition:
                ((Transform)Target!).LocalPosition = Base + Shake(e);
                break;
            case TweenKind.ShakeAnchoredPosition:
            {
                var v = Base + Shake(e);
                ((UiRect)Target!).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            }
        }
    }

    /// <summary>
    /// A punch: out to the full amount, back past the start by <see cref="Elasticity"/> of the swing, and so on
    /// <see cref="Vibrato"/> times, dying away to exactly the start at the end.
    /// </summary>
    private float Punch(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        var halfWaves = Math.Max(1, Vibrato) + 1;
        var wave = MathF.Sin(MathF.PI * halfWaves * p);
        if (wave < 0f) wave *= Elasticity;
        var firstPeak = 0.5f / halfWaves;
        var decay = p <= firstPeak ? 1f : (1f - p) / (1f - firstPeak);
        return wave * decay;
    }

    /// <summary>Random offsets at even steps, each roughly opposite the one before, back to zero at the end.</summary>
    private void BuildShake(Random random)
    {
        var segments = Math.Max(2, (int)(Math.Max(1, Vibrato) * Duration));
        if (Points.Length < segments + 1) Points = new Vector3[segments + 1];
        Segments = segments;
        Points[0] = Vector3.Zero;
        var dir = RandomUnit(random);
        for (var k = 1; k < segments; k++)
        {
            if (k > 1)
            {
                var axis = Vector3.Cross(dir, RandomUnit(random));
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitY;
                var angle = ((float)random.NextDouble() * 2f - 1f) * Randomness * MathUtil.Deg2Rad;
                dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
            }
            var fade = FadeOut ? 1f - k / (float)segments : 1f;
            Points[k] = dir * Amount * fade;
        }
        Points[segments] = Vector3.Zero;
    }

    private Vector3 Shake(float p)
    {
        if (Segments <= 0) return Vector3.Zero;
        var x = Math.Clamp(p, 0f, 1f) * Segments;
        var i = Math.Min((int)x, Segments - 1);
        var v = Vector3.Lerp(Points[i], Points[i + 1], x - i);
        return Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
    }

    private static Vector3 RandomUnit(Random random)
    {
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            var l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    private static Vector3 Lerp3(Vector4 a, Vector4 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    internal static Vector4 ToVector(RenderColor c) => new(c.R, c.G, c.B, c.A);

    private static RenderColor ToColor(Vector4 v) => new(Math.Clamp(v.X, 0f, 1f), Math.Clamp(v.Y, 0f, 1f), Math.Clamp(v.Z, 0f, 1f), Math.Clamp(v.W, 0f, 1f));
}
