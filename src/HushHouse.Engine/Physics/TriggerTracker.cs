namespace HushHouse.Engine.Physics;

/// <summary>
/// Which colliders are inside which triggers. A pair counts when one side is a trigger and the other
/// belongs to a rigid body or is a character controller (two static colliders never meet). Each pair is
/// entered once and exited once: when the shapes part, or when either side is disabled or destroyed.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public Collider A, B;
        public int Stamp;
        public bool Reported;
    }

    private readonly List<Pair> _pairs = new();
    private readonly PhysicsEvents _events;
    private int _stamp;

    internal TriggerTracker(PhysicsEvents events) => _events = events;

    public int PairCount => _pairs.Count;

    /// <param name="movers">The colliders that belong to a body or are controllers, shapes current, in world order.</param>
    /// <param name="triggers">Every trigger collider.</param>
    public void Detect(List<Collider> movers, List<Collider> triggers)
    {
        _stamp++;
        for (var k = 0; k < triggers.Count; k++) triggers[k].EnsureShape();
        for (var m = 0; m < movers.Count; m++)
        {
            var mover = movers[m];
            ref readonly var ms = ref mover.Shape;
            for (var k = 0; k < triggers.Count; k++)
            {
                var trigger = triggers[k];
                if (trigger == mover || trigger.Body == mover.Body) continue;
                ref readonly var ts = ref trigger.Shape;
                if (!Bounds.Overlaps(ms.Min, ms.Max, ts.Min, ts.Max)) continue;
                if (Geometry.Separation(ms, ts, out _, out _) >= 0f) continue;
                Confirm(mover, trigger);
            }
        }
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp == _stamp) continue;
            RemoveAt(i);
            if (pair.Reported) _events.TriggerExit(pair.A, pair.B);
        }
    }

    /// <summary>Ends every pair a collider is in (it was disabled, deactivated or destroyed).</summary>
    public void EndContacts(Collider c)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.A != c && pair.B != c) continue;
            RemoveAt(i);
            // A pair whose enter was never told ends silently.
            if (pair.Reported) _events.TriggerExit(pair.A, pair.B);
        }
    }

    /// <summary>True once for a live pair whose enter has not been told yet.</summary>
    public bool TryMarkReported(Collider a, Collider b)
    {
        var i = IndexOf(a, b);
        if (i < 0 || _pairs[i].Reported) return false;
        var pair = _pairs[i];
        pair.Reported = true;
        _pairs[i] = pair;
        return true;
    }

    private void Confirm(Collider a, Collider b)
    {
        var i = IndexOf(a, b);
        if (i >= 0)
        {
            var pair = _pairs[i];
            pair.Stamp = _stamp;
            _pairs[i] = pair;
            return;
        }
        _pairs.Add(new Pair { A = a, B = b, Stamp = _stamp });
        _events.TriggerEnter(a, b);
    }

    private int IndexOf(Collider a, Collider b)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if ((p.A == a && p.B == b) || (p.A == b && p.B == a)) return i;
        }
        return -1;
    }

    private void RemoveAt(int i)
    {
        var last = _pairs.Count - 1;
        _pairs[i] = _pairs[last];
        _pairs.RemoveAt(last);
    }
}
