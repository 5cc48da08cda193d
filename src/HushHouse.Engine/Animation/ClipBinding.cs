using System.Reflection;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Reflection;

namespace HushHouse.Engine.Animation;

/// <summary>
/// A clip bound to the objects of one animated root: what each track drives and what each event calls,
/// resolved once so playing allocates nothing. Events call a named operation on the first component of
/// the animated object that has it, or failing that of the nearest parent that does (a camera clip can
/// call its player's footstep operation).
/// </summary>
internal sealed class ClipBinding
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>At most this many wraps of a looping clip are run in one step, so a tiny clip cannot stall a frame.</summary>
    private const int MaxWrapsPerStep = 64;

    private const float EndTolerance = 1e-5f;

    private readonly object?[] _targets;
    private readonly Action?[] _calls;
    private readonly GameObject _root;

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        _root = root;
        _targets = new object?[clip.Tracks.Count];
        for (var i = 0; i < _targets.Length; i++)
        {
            _targets[i] = clip.Tracks[i].Resolve(root);
            if (_targets[i] is null)
                root.Engine.Log.Warning($"Clip '{clip.Name}' on '{root.Name}': nothing to animate at '{clip.Tracks[i].Path}' ({clip.Tracks[i].GetType().Name}).");
        }
        _calls = new Action?[clip.Events.Count];
        for (var i = 0; i < _calls.Length; i++) _calls[i] = BindEvent(clip, clip.Events[i], root);
    }

    public AnimationClip Clip { get; }

    /// <summary>Sets every track's property to its value at <paramref name="time"/>, blended by <paramref name="weight"/>.</summary>
    public void Apply(float time, float weight)
    {
        var tracks = Clip.Tracks;
        for (var i = 0; i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target is null) continue;
            if (target is Component { IsDestroyed: true } or GameObject { IsDestroyed: true }) continue;
            if (target is Transform { GameObject.IsDestroyed: true }) continue;
            tracks[i].Apply(target, time, weight);
        }
    }

    /// <summary>
    /// Moves a clip's time by <paramref name="delta"/> seconds of clip time (negative plays backwards),
    /// firing the events it passes when <paramref name="fireEvents"/> is set. An event exactly at the point
    /// where playing began fires once, on the first step. Returns true when a clip that does not loop reached its end.
    /// </summary>
    public bool Advance(ref float time, float delta, ref bool atStart, bool fireEvents)
    {
        var length = Clip.Length;
        var loop = Clip.WrapMode == WrapMode.Loop;
        if (delta == 0f) return false;
        if (length <= 0f)
        {
            if (fireEvents && atStart) FireRange(0f, 0f, true, true);
            atStart = false;
            time = 0f;
            return !loop;
        }

        if (delta > 0f)
        {
            var t = time;
            var remaining = delta;
            for (var wraps = 0; ; wraps++)
            {
                var end = t + remaining;
                if (!loop && end >= length - EndTolerance) end = length; // frame times add up in floats
                if (end < length || !loop || wraps >= MaxWrapsPerStep)
                {
                    end = Math.Min(end, length);
                    if (fireEvents) FireRange(t, end, atStart, true);
                    atStart = false;
                    time = end;
                    return !loop && end >= length;
                }
                if (fireEvents) FireRange(t, length, atStart, true);
                remaining -= length - t;
                t = 0f;
                atStart = true; // the next lap begins: its events at 0 fire
            }
        }
        else
        {
            var t = time;
            var remaining = -delta;
            for (var wraps = 0; ; wraps++)
            {
                var end = t - remaining;
                if (!loop && end <= EndTolerance) end = 0f;
                if (end > 0f || !loop || wraps >= MaxWrapsPerStep)
                {
                    end = Math.Max(end, 0f);
                    if (fireEvents) FireRange(end, t, true, atStart, backwards: true);
                    atStart = false;
                    time = end;
                    return !loop && end <= 0f;
                }
                if (fireEvents) FireRange(0f, t, true, atStart, backwards: true);
                remaining -= t;
                t = length;
                atStart = true;
            }
        }
    }

    /// <summary>Fires events with lo &lt; time &lt; hi, plus those at either end when that end is included.</summary>
    private void FireRange(float lo, float hi, bool includeLo, bool includeHi, bool backwards = false)
    {
        var events = Clip.Events;
        if (events.Count == 0) return;
        if (!backwards)
        {
            for (var i = 0; i < events.Count; i++)
                if (InRange(events[i].Time, lo, hi, includeLo, includeHi)) Fire(i);
        }
        else
        {
            for (var i = events.Count - 1; i >= 0; i--)
                if (InRange(events[i].Time, lo, hi, includeLo, includeHi)) Fire(i);
        }
    }

    private static bool InRange(float t, float lo, float hi, bool includeLo, bool includeHi) =>
        (t > lo || (includeLo && t == lo)) && (t < hi || (includeHi && t == hi));

    private void Fire(int index)
    {
        var call = _calls[index];
        if (call is null || _root.IsDestroyed) return;
        try
        {
            call();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            _root.Engine.Log.Error($"Event at {Clip.Events[index].Time:0.###} s of clip '{Clip.Name}' on '{_root.Name}' failed: {inner}");
        }
    }

    private static Action? BindEvent(AnimationClip clip, ClipEvent e, GameObject root)
    {
        if (e.Callback is { } callback) return () => callback(root);
        var name = e.Operation!;
        var argCount = e.Argument is null ? 0 : 1;
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                var m = FindOperation(c.GetType(), name, argCount);
                if (m is null) continue;
                if (argCount == 0)
                {
                    if (m.ReturnType == typeof(void))
                    {
                        var direct = m.CreateDelegate<Action>(c);
                        return () => { if (!c.IsDestroyed) direct(); };
                    }
                    return () => { if (!c.IsDestroyed) m.Invoke(c, null); };
                }
                object?[] args;
                try
                {
                    var type = m.GetParameters()[0].ParameterType;
                    var value = type.IsInstanceOfType(e.Argument)
                        ? e.Argument
                        : NamedCall.ParseText(Convert.ToString(e.Argument, System.Globalization.CultureInfo.InvariantCulture)!, type);
                    args = [value];
                }
                catch (FormatException fe)
                {
                    root.Engine.Log.Warning($"Clip '{clip.Name}' on '{root.Name}': event '{name}' argument: {fe.Message}.");
                    return null;
                }
                return () => { if (!c.IsDestroyed) m.Invoke(c, args); };
            }
        }
        root.Engine.Log.Warning($"Clip '{clip.Name}' on '{root.Name}': no component here or above has an operation '{name}' taking {argCount} argument(s).");
        return null;
    }

    private static MethodInfo? FindOperation(Type type, string name, int argCount)
    {
        foreach (var m in type.GetMethods(Methods))
            if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == argCount) return m;
        return null;
    }
}
