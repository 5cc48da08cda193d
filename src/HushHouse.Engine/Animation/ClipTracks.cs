using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Animation;

/// <summary>
/// One animated property of one object under the animated root. Applying with a weight below 1 blends
/// from the property's present value toward the sampled one (how crossfades mix two states).
/// </summary>
public abstract class ClipTrack
{
    private readonly string[] _pathParts;

    protected ClipTrack(string path)
    {
        Path = path ?? "";
        _pathParts = Path.Length == 0 ? [] : Path.Split('/', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Child names from the animated object down, separated by '/'; empty for the object itself.</summary>
    public string Path { get; }

    /// <summary>The time of the last key.</summary>
    public abstract float EndTime { get; }

    /// <summary>Finds what this track drives under <paramref name="root"/>, or null when the object or component is missing.</summary>
    internal object? Resolve(GameObject root)
    {
        var t = root.Transform;
        foreach (var part in _pathParts)
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return TargetOf(t.GameObject);
    }

    protected abstract object? TargetOf(GameObject obj);

    internal abstract void Apply(object target, float time, float weight);
}

/// <summary>Sorted key times and values with segment look-up.</summary>
internal readonly struct Keys<T>
{
    public readonly float[] Times;
    public readonly T[] Values;

    public Keys((float Time, T Value)[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        var sorted = (((float Time, T Value)[])keys.Clone());
        foreach (var k in sorted)
            if (!float.IsFinite(k.Time) || k.Time < 0f) throw new ArgumentOutOfRangeException(nameof(keys), "Key times are zero or more seconds.");
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Times = new float[sorted.Length];
        Values = new T[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            Times[i] = sorted[i].Time;
            Values[i] = sorted[i].Value;
        }
    }

    public float EndTime => Times[^1];

    /// <summary>The key pair around <paramref name="time"/> and the fraction between them (0 at a, 1 at b).</summary>
    public void Locate(float time, Interpolation interpolation, out int a, out int b, out float u)
    {
        var last = Times.Length - 1;
        if (time <= Times[0]) { a = b = 0; u = 0f; return; }
        if (time >= Times[last]) { a = b = last; u = 0f; return; }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (Times[mid] <= time) lo = mid; else hi = mid;
        }
        a = lo;
        b = hi;
        var span = Times[hi] - Times[lo];
        u = span <= 0f ? 1f : (time - Times[lo]) / span;
        if (interpolation == Interpolation.Smooth) u = u * u * (3f - 2f * u);
    }

    /// <summary>The value of the last key at or before <paramref name="time"/> (step sampling).</summary>
    public T Step(float time)
    {
        var i = 0;
        while (i + 1 < Times.Length && Times[i + 1] <= time) i++;
        return Values[i];
    }
}

public enum Vector3Property { LocalPosition, LocalEuler, LocalScale }

/// <summary>Local position, Euler rotation or scale of a transform.</summary>
public sealed class Vector3Track : ClipTrack
{
    private readonly Keys<Vector3> _keys;

    public Vector3Track(string path, Vector3Property property, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) : base(path)
    {
        Property = property;
        Interpolation = interpolation;
        _keys = new Keys<Vector3>(keys);
    }

    public Vector3Property Property { get; }
    public Interpolation Interpolation { get; }
    public override float EndTime => _keys.EndTime;

    public Vector3 Sample(float time)
    {
        _keys.Locate(time, Interpolation, out var a, out var b, out var u);
        return Vector3.Lerp(_keys.Values[a], _keys.Values[b], u);
    }

    protected override object? TargetOf(GameObject obj) => obj.Transform;

    internal override void Apply(object target, float time, float weight)
    {
        var t = (Transform)target;
        var v = Sample(time);
        switch (Property)
        {
            case Vector3Property.LocalPosition:
                t.LocalPosition = weight >= 1f ? v : Vector3.Lerp(t.LocalPosition, v, weight);
                break;
            case Vector3Property.LocalScale:
                t.LocalScale = weight >= 1f ? v : Vector3.Lerp(t.LocalScale, v, weight);
                break;
            default:
                var q = MathUtil.FromEuler(v);
                t.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
                break;
        }
    }
}

/// <summary>Local rotation of a transform, as quaternions.</summary>
public sealed class RotationTrack : ClipTrack
{
    private readonly Keys<Quaternion> _keys;

    public RotationTrack(string path, Interpolation interpolation, params (float Time, Quaternion Value)[] keys) : base(path)
    {
        Interpolation = interpolation;
        _keys = new Keys<Quaternion>(keys);
    }

    public Interpolation Interpolation { get; }
    public override float EndTime => _keys.EndTime;

    public Quaternion Sample(float time)
    {
        _keys.Locate(time, Interpolation, out var a, out var b, out var u);
        return a == b ? Quaternion.Normalize(_keys.Values[a]) : Quaternion.Slerp(Quaternion.Normalize(_keys.Values[a]), Quaternion.Normalize(_keys.Values[b]), u);
    }

    protected override object? TargetOf(GameObject obj) => obj.Transform;

    internal override void Apply(object target, float time, float weight)
    {
        var t = (Transform)target;
        var q = Sample(time);
        t.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
    }
}

/// <summary>The colour of a UI graphic (image or label).</summary>
public sealed class ColorTrack : ClipTrack
{
    private readonly Keys<Color> _keys;

    public ColorTrack(string path, Interpolation interpolation, params (float Time, Color Value)[] keys) : base(path)
    {
        Interpolation = interpolation;
        _keys = new Keys<Color>(keys);
    }

    public Interpolation Interpolation { get; }
    public override float EndTime => _keys.EndTime;

    public Color Sample(float time)
    {
        _keys.Locate(time, Interpolation, out var a, out var b, out var u);
        return Rendering.Color.Lerp(_keys.Values[a], _keys.Values[b], u);
    }

    protected override object? TargetOf(GameObject obj) => obj.GetComponent<UiGraphic>();

    internal override void Apply(object target, float time, float weight)
    {
        var g = (UiGraphic)target;
        var c = Sample(time);
        g.Color = weight >= 1f ? c : Rendering.Color.Lerp(g.Color, c, weight);
    }
}

/// <summary>Only the alpha of a UI graphic.</summary>
public sealed class AlphaTrack : ClipTrack
{
    private readonly Keys<float> _keys;

    public AlphaTrack(string path, Interpolation interpolation, params (float Time, float Value)[] keys) : base(path)
    {
        Interpolation = interpolation;
        _keys = new Keys<float>(keys);
    }

    public Interpolation Interpolation { get; }
    public override float EndTime => _keys.EndTime;

    public float Sample(float time)
    {
        _keys.Locate(time, Interpolation, out var a, out var b, out var u);
        var v = _keys.Values[a] + (_keys.Values[b] - _keys.Values[a]) * u;
        return Math.Clamp(v, 0f, 1f);
    }

    protected override object? TargetOf(GameObject obj) => obj.GetComponent<UiGraphic>();

    internal override void Apply(object target, float time, float weight)
    {
        var g = (UiGraphic)target;
        var a = Sample(time);
        g.Color = g.Color.WithAlpha(weight >= 1f ? a : g.Color.A + (a - g.Color.A) * weight);
    }
}

/// <summary>An object's own active flag; each key holds until the next one.</summary>
public sealed class ActiveTrack : ClipTrack
{
    private readonly Keys<bool> _keys;

    public ActiveTrack(string path, params (float Time, bool Value)[] keys) : base(path) => _keys = new Keys<bool>(keys);

    public override float EndTime => _keys.EndTime;

    public bool Sample(float time) => _keys.Step(time);

    protected override object? TargetOf(GameObject obj) => obj;

    internal override void Apply(object target, float time, float weight)
    {
        // A flag cannot be half on: it follows whichever side of a blend weighs more.
        if (weight < 0.5f) return;
        ((GameObject)target).SetActive(Sample(time));
    }
}
