using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Animation;

/// <summary>What a clip does when its time runs past the end (or the start, when played backwards).</summary>
public enum WrapMode
{
    /// <summary>Stops at the end and holds the last pose; the clip no longer counts as playing.</summary>
    Once,
    /// <summary>Starts over, forever.</summary>
    Loop,
    /// <summary>Holds the last pose and keeps counting as playing until stopped.</summary>
    ClampForever,
}

/// <summary>How values between two keys are found.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Eases in and out of every key (smoothstep between neighbours).</summary>
    Smooth,
}

/// <summary>A moment in a clip that calls something: a named operation of a component, or a delegate.</summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, string? operation, object? argument, Action<GameObject>? callback)
    {
        Time = time;
        Operation = operation;
        Argument = argument;
        Callback = callback;
    }

    public float Time { get; }

    /// <summary>Name of a method on a component of the animated object (or of one of its parents).</summary>
    public string? Operation { get; }

    /// <summary>The one argument handed to <see cref="Operation"/>, or null for a parameterless call.</summary>
    public object? Argument { get; }

    /// <summary>Called with the animated object when no operation name is given.</summary>
    public Action<GameObject>? Callback { get; }
}

/// <summary>
/// A named piece of keyframed animation: tracks that move, turn, scale, tint or show objects under
/// the animated object, and events at given times. Clips are plain data and can be shared; each
/// player binds them to its own objects.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();
    private float _speed = 1f;

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length is zero or more seconds.");
        Name = name;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds, at speed 1.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; set; }

    /// <summary>The speed a player starts this clip with; a player can change its own copy.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    // ---- authoring: each returns the clip so a clip reads as one expression ----

    /// <summary>Keys the local position of the object at <paramref name="path"/> ("" is the animated object itself, "Arm/Hand" a grandchild).</summary>
    public AnimationClip Position(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(new Vector3Track(path, Vector3Property.LocalPosition, interpolation, keys));

    /// <summary>Keys the local rotation as Euler degrees; interpolating the angles lets a key turn past 180 degrees.</summary>
    public AnimationClip Euler(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(new Vector3Track(path, Vector3Property.LocalEuler, interpolation, keys));

    /// <summary>Keys the local rotation as quaternions (shortest way between keys).</summary>
    public AnimationClip Rotation(string path, Interpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        Add(new RotationTrack(path, interpolation, keys));

    public AnimationClip Scale(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(new Vector3Track(path, Vector3Property.LocalScale, interpolation, keys));

    /// <summary>Keys the whole colour of a UI graphic.</summary>
    public AnimationClip Color(string path, Interpolation interpolation, params (float Time, Color Value)[] keys) =>
        Add(new ColorTrack(path, interpolation, keys));

    /// <summary>Keys only the alpha of a UI graphic, leaving its colour alone.</summary>
    public AnimationClip Alpha(string path, Interpolation interpolation, params (float Time, float Value)[] keys) =>
        Add(new AlphaTrack(path, interpolation, keys));

    /// <summary>Switches an object on and off; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) => Add(new ActiveTrack(path, keys));

    /// <summary>Calls the named operation (with an optional argument) on the animated object's components at <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string operation, object? argument = null)
    {
        if (string.IsNullOrEmpty(operation)) throw new ArgumentException("An event needs an operation name.", nameof(operation));
        return AddEvent(new ClipEvent(ClampTime(time), operation, argument, null));
    }

    public AnimationClip Event(float time, Action<GameObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return AddEvent(new ClipEvent(ClampTime(time), null, null, callback));
    }

    public AnimationClip Add(ClipTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    private AnimationClip AddEvent(ClipEvent e)
    {
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    private float ClampTime(float time) => float.IsFinite(time) ? Math.Clamp(time, 0f, Length) : 0f;

    public override string ToString() => $"{Name} ({Length:0.###} s, {WrapMode})";
}
