/*
 * Queues trigger and collision news during a physics step and passes it to handler components once
 * detection is over. The enter and exit methods only append entries to a shared list; Dispatch
 * then walks that list in order and tells both sides of each pair. Each side means the collider's
 * own object and, if different, the object of the body it belongs to. Dispatch must run after the
 * step's detection, and it leaves the queue empty.
 */
using System.Numerics;
using HushHouse.Engine.App;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Physics;

/// <summary>
/// Contact news waiting to be told. Nothing is told while the step is still detecting, so handlers may
/// move, deactivate or destroy objects freely; what they end is told in the same round.
/// </summary>
internal sealed class PhysicsEvents
{
    private enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    private struct Pending
    {
        public Kind Kind;
        /// <summary>
        /// For collisions A is the moving body's collider and B the one it struck; trigger entries
        /// leave the three vectors at zero.
        /// </summary>
        public Collider A, B;
        public Vector3 Velocity, Point, Normal;
    }

    private readonly List<Pending> _queue = new();
    private readonly Log _log;
    private bool _dispatching;

    internal PhysicsEvents(Log log) => _log = log;

    public int PendingCount => _queue.Count;

    public void TriggerEnter(Collider a, Collider b) => _queue.Add(new Pending { Kind = Kind.TriggerEnter, A = a, B = b });

    public void TriggerExit(Collider a, Collider b) => _queue.Add(new Pending { Kind = Kind.TriggerExit, A = a, B = b });

    /// <summary><paramref name="velocity"/> is the body's velocity relative to the other; the normal points from the other to the body.</summary>
    public void CollisionEnter(Collider body, Collider other, Vector3 velocity, Vector3 point, Vector3 normal) =>
        _queue.Add(new Pending { Kind = Kind.CollisionEnter, A = body, B = other, Velocity = velocity, Point = point, Normal = normal });

    public void Dispatch(TriggerTracker triggers)
    {
        // A handler that calls back into Dispatch returns here. A nested walk would retell entries
        // from index 0 and then clear the list under the outer loop.
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Index loop: handlers may end contacts, whose exits join the queue and are told in this round.
            for (var i = 0; i < _queue.Count; i++)
            {
                var e = _queue[i];
                switch (e.Kind)
                {
                    case Kind.TriggerEnter:
                        // The tracker can refuse an enter, and then neither side hears of it;
                        // exits have no such check here.
                        if (!triggers.TryMarkReported(e.A, e.B)) break;
                        TellTrigger(e.A, e.B, enter: true);
                        TellTrigger(e.B, e.A, enter: true);
                        break;
                    case Kind.TriggerExit:
                        TellTrigger(e.A, e.B, enter: false);
                        TellTrigger(e.B, e.A, enter: false);
                        break;
                    case Kind.CollisionEnter:
                        // Each side gets the other's velocity relative to itself and a normal
                        // pointing towards itself. A body falling at (0,-5,0) onto a floor gets
                        // (0,5,0) with normal (0,1,0); the floor gets (0,-5,0) with (0,-1,0).
                        TellCollision(e.A, new Collision(e.B, -e.Velocity, e.Point, e.Normal));
                        TellCollision(e.B, new Collision(e.A, e.Velocity, e.Point, -e.Normal));
                        break;
                }
            }
        }
        finally
        {
            // Runs even when an exception escapes; a flag left set would make every later Dispatch
            // return at once.
            _queue.Clear();
            _dispatching = false;
        }
    }

    private void TellTrigger(Collider self, Collider other, bool enter)
    {
        TellTrigger(self.GameObject, other, enter);
        // Comparing the objects keeps a collider that sits on its body's own object from being
        // told twice.
        if (self.Body is { } body && body.GameObject != self.GameObject) TellTrigger(body.GameObject, other, enter);
    }

    private void TellTrigger(GameObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Checked just before each call, so a component disabled by an earlier handler is
            // skipped.
            if (c is not ITriggerHandler handler || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) handler.OnTriggerEnter(other);
                else handler.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _log.Error($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.Name}' failed: {ex}");
            }
        }
    }

    private void TellCollision(Collider self, Collision collision)
    {
        TellCollision(self.GameObject, collision);
        if (self.Body is { } body && body.GameObject != self.GameObject) TellCollision(body.GameObject, collision);
    }

    private void TellCollision(GameObject target, Collision collision)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ICollisionHandler handler || !c.IsActiveAndEnabled) continue;
            try
            {
                handler.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                // Logging instead of rethrowing lets the remaining components and queued entries
                // still be told.
                _log.Error($"{c.GetType().Name}.OnCollisionEnter on '{target.Name}' failed: {ex}");
            }
        }
    }
}
