/*
 * Keeps a list of component methods to call once game time reaches each one's due time. Schedule
 * checks by reflection that the method exists and adds an entry, Cancel only marks entries, and
 * Tick invokes the due ones, then removes whatever is marked. Since entries leave only at the end
 * of Tick, its indexes stay valid while invoked methods schedule or cancel others.
 */
using System.Collections.Concurrent;
using System.Reflection;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Timing;

/// <summary>Named parameterless methods of components, called after a delay in game time.</summary>
public sealed class DelayedCalls
{
    private struct Pending
    {
        public Component Target;
        public string Method;
        public double DueTime;
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly GameEngine _engine;
    private readonly List<Pending> _pending = new();

    internal DelayedCalls(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Cancelled entries still count until a Tick has removed them.
    /// </summary>
    public int PendingCount => _pending.Count;

    internal void Schedule(Component target, string method, float seconds)
    {
        if (Resolve(target.GetType(), method) is null)
        {
            _engine.Log.Error($"Invoke: {target.GetType().Name} has no parameterless method '{method}'.");
            return;
        }
        // A negative delay counts as 0, which makes the call due at the next Tick.
        _pending.Add(new Pending { Target = target, Method = method, DueTime = _engine.Time.TimeAsDouble + Math.Max(0f, seconds) });
    }

    internal void Cancel(Component target, string? method)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Target == target && (method is null || p.Method == method))
            {
                // Pending is a struct, so p is a copy and must be written back to the list.
                p.Cancelled = true;
                _pending[i] = p;
            }
        }
    }

    internal bool IsPending(Component target, string method)
    {
        foreach (var p in _pending)
            if (!p.Cancelled && p.Target == target && p.Method == method) return true;
        return false;
    }

    internal void Tick()
    {
        if (_pending.Count == 0) return;
        var now = _engine.Time.TimeAsDouble;
        // Calls scheduled by a call that fires here wait for a later frame.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _pending[i];
            // The tolerance absorbs rounding in the summed time: a call due at 2.0 fires when now
            // is 1.9999995.
            if (p.Cancelled || p.DueTime > now + 1e-6) continue;
            // Marked before the call, so a method that schedules itself again gets a fresh entry
            // and one that throws is not retried.
            p.Cancelled = true;
            _pending[i] = p;
            if (p.Target.IsDestroyed) continue;
            _engine.Stats.Note(Diagnostics.FrameEvents.DelayedCall);
            try
            {
                Resolve(p.Target.GetType(), p.Method)!.Invoke(p.Target, null);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw; the inner exception is logged and the
                // remaining calls go on.
                _engine.Log.Error($"Delayed call {p.Target.GetType().Name}.{p.Method} failed: {e.InnerException}");
            }
        }
        _pending.RemoveAll(static p => p.Cancelled);
    }

    /// <summary>
    /// A failed lookup is cached as null too. Private methods declared in a base class are not
    /// found.
    /// </summary>
    private static MethodInfo? Resolve(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
}
