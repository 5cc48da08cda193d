using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Physics;

/// <summary>
/// The engine's physics: every enabled collider, rigid body and character controller, the queries the
/// game asks (rays, sphere casts, overlaps) and the physics step that runs after the fixed-step updates
/// (bodies move, then triggers are checked, then contact news is told). Queries allocate nothing and
/// see the colliders where their transforms are at the moment of the query; a <see cref="BroadPhase"/>
/// hands each query only the colliders near it, in the same order as the full list.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _movers = new();
    private readonly BroadPhase _broad = new();
    private readonly PhysicsEvents _events;
    private readonly TriggerTracker _triggerTracker;
    private readonly BodyStepper _stepper;
    private readonly Timing.GameTime _time;

    internal PhysicsWorld(GameEngine engine)
    {
        _time = engine.Time;
        _events = new PhysicsEvents(engine.Log);
        _triggerTracker = new TriggerTracker(_events);
        _stepper = new BodyStepper(this, _events);
        Motion = new ControllerMotion(this);
    }

    /// <summary>Acceleration of falling bodies and of <see cref="CharacterController.SimpleMove"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries that do not say otherwise hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>How many collider/trigger pairs are currently inside each other.</summary>
    public int TriggerContactCount => _triggerTracker.PairCount;

    internal ControllerMotion Motion { get; }

    /// <summary>Every query tests every collider, as a check on the broad phase (tests only).</summary>
    internal bool ScanEverything { get; set; }

    /// <summary>How many colliders are filed in the broad phase's tree (the rest are looked through on every query).</summary>
    internal int FiledColliderCount => _broad.FiledCount;

    /// <summary>Files every collider that has no body at once instead of after it has stood still a few frames.</summary>
    internal void SettleBroadPhase() => _broad.SettleNow(BodyVersion);

    internal void OnPoseChanging(Transform t) => _broad.PoseChanging(t);

    internal void OnShapeChanging(Collider c) => _broad.ShapeChanging(c);

    /// <summary>Changes whenever a body appears or goes, so colliders look up their body again.</summary>
    internal int BodyVersion { get; private set; }

    // ---- registration (colliders and bodies enter when enabled, leave when disabled or destroyed) ----

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        _broad.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        if (c is CharacterController) BodyVersion++;
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered) return;
        _broad.Remove(c);
        SwapRemove(_colliders, c.WorldIndex, static (x, i) => x.WorldIndex = i);
        c.WorldIndex = -1;
        RemoveTrigger(c);
        if (c is CharacterController) BodyVersion++;
        _triggerTracker.EndContacts(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.IsRegistered) return;
        rb.BodyIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.WakeUp();
        BodyVersion++;
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (!rb.IsRegistered) return;
        SwapRemove(_bodies, rb.BodyIndex, static (x, i) => x.BodyIndex = i);
        rb.BodyIndex = -1;
        BodyVersion++;
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerIndex >= 0) return;
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        if (c.TriggerIndex < 0) return;
        SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
        c.TriggerIndex = -1;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (dt > 0f) _stepper.Step(dt, _bodies);
        Movers(_movers);
        _triggerTracker.Detect(_movers, _triggers);
        _movers.Clear();
        _events.Dispatch(_triggerTracker);
    }

    // ---- candidates (the broad phase, or every collider when checking it) ----

    private List<Collider> NearBox(Vector3 min, Vector3 max)
    {
        if (ScanEverything) return Everything();
        _broad.Sync(BodyVersion, _time.FrameCount);
        _broad.GatherBox(min, max, _candidates);
        return _candidates;
    }

    private List<Collider> NearRay(Vector3 origin, Vector3 direction, float maxDistance, float grow)
    {
        if (ScanEverything || !float.IsFinite(grow)) return Everything();
        _broad.Sync(BodyVersion, _time.FrameCount);
        _broad.GatherRay(origin, direction, maxDistance, grow, _candidates);
        return _candidates;
    }

    private List<Collider> Everything()
    {
        _candidates.Clear();
        _candidates.AddRange(_colliders);
        return _candidates;
    }

    /// <summary>The colliders that belong to a body or are controllers, in world order.</summary>
    private void Movers(List<Collider> into)
    {
        if (!ScanEverything)
        {
            _broad.Sync(BodyVersion, _time.FrameCount);
            _broad.GatherMovers(into);
            return;
        }
        into.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.EnsureShape();
            if (c.Body is not null) into.Add(c);
        }
    }

    // ---- rays ----

    /// <summary>A ray with the default mask (every layer but "Ignore Raycast"), unlimited unless told.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.DefaultRaycastLayers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool? includeTriggers = null) =>
        Raycast(origin, direction, out _, maxDistance, mask, includeTriggers);

    /// <summary>
    /// The nearest collider on a layer in <paramref name="mask"/> that the ray enters within
    /// <paramref name="maxDistance"/> (infinity for no limit). Colliders the ray starts inside are not hit.
    /// Triggers count when <paramref name="includeTriggers"/> says so, else as <see cref="QueriesHitTriggers"/> says.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool? includeTriggers = null)
    {
        hit = default;
        if (!Geometry.TryNormalize(direction, out var d) || !(maxDistance >= 0f) || !IsFinite(origin)) return false;
        var triggers = includeTriggers ?? QueriesHitTriggers;
        var best = maxDistance;
        Collider? found = null;
        var normal = Vector3.Zero;
        var near = NearRay(origin, d, maxDistance, 0f);
        for (var i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (!Admits(c, mask, triggers)) continue;
            c.EnsureShape();
            if (Geometry.Slab(origin, d, c.Shape.Min, c.Shape.Max, best, out _, out _) == RayResult.Miss) continue;
            if (!Geometry.Ray(origin, d, best, c.Shape, out var t, out var n)) continue;
            if (found is not null && t >= best) continue;
            best = t;
            found = c;
            normal = n;
        }
        near.Clear();
        if (found is null) return false;
        hit = new RaycastHit(origin + d * best, normal, best, found);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere along a ray: the first collider it touches and how far its centre travelled.
    /// Colliders the sphere already overlaps where it starts are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool? includeTriggers = null)
    {
        hit = default;
        if (!Geometry.TryNormalize(direction, out var d) || !(maxDistance >= 0f) || !IsFinite(origin) || !(radius >= 0f)) return false;
        var triggers = includeTriggers ?? QueriesHitTriggers;
        var best = maxDistance;
        Collider? found = null;
        var grow = new Vector3(radius);
        var near = NearRay(origin, d, maxDistance, radius);
        for (var i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (!Admits(c, mask, triggers)) continue;
            c.EnsureShape();
            ref readonly var s = ref c.Shape;
            if (Geometry.Slab(origin, d, s.Min - grow, s.Max + grow, best, out _, out _) == RayResult.Miss) continue;
            if (Geometry.SeparationRound(origin, 0f, radius, s, out _, out _) <= 0f) continue;
            if (!Geometry.SweepRound(origin, 0f, radius, d, s, out var t) || t > best) continue;
            if (found is not null && t >= best) continue;
            best = t;
            found = c;
        }
        near.Clear();
        if (found is null) return false;
        Geometry.SeparationRound(origin + d * best, 0f, radius, found.Shape, out var normal, out var point);
        hit = new RaycastHit(point, normal, best, found);
        return true;
    }

    // ---- overlaps ----

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping a sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask, bool? includeTriggers = null) =>
        Overlap(WorldShape.Round(center, radius, 0f), results, mask, includeTriggers ?? QueriesHitTriggers);

    public bool CheckSphere(Vector3 center, float radius, LayerMask mask, bool? includeTriggers = null) =>
        Overlap(WorldShape.Round(center, radius, 0f), null, mask, includeTriggers ?? QueriesHitTriggers) > 0;

    /// <summary>
    /// Whether an upright capsule overlaps anything. <paramref name="start"/> and <paramref name="end"/>
    /// are the centres of its two end spheres and must lie on one vertical line.
    /// </summary>
    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, LayerMask mask, bool? includeTriggers = null) =>
        Overlap(UprightCapsule(start, end, radius), null, mask, includeTriggers ?? QueriesHitTriggers) > 0;

    public int OverlapCapsule(Vector3 start, Vector3 end, float radius, List<Collider> results, LayerMask mask, bool? includeTriggers = null) =>
        Overlap(UprightCapsule(start, end, radius), results, mask, includeTriggers ?? QueriesHitTriggers);

    private static WorldShape UprightCapsule(Vector3 start, Vector3 end, float radius)
    {
        var dx = end.X - start.X;
        var dz = end.Z - start.Z;
        if (dx * dx + dz * dz > 1e-6f) throw new ArgumentException("Capsule queries take upright capsules: both end points on one vertical line.");
        return WorldShape.Round((start + end) * 0.5f, radius, MathF.Abs(end.Y - start.Y) * 0.5f);
    }

    private int Overlap(WorldShape query, List<Collider>? results, LayerMask mask, bool triggers)
    {
        results?.Clear();
        if (!IsFinite(query.Center) || !(query.Radius >= 0f)) return 0;
        var count = 0;
        var near = NearBox(query.Min, query.Max);
        for (var i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (!Admits(c, mask, triggers)) continue;
            c.EnsureShape();
            ref readonly var s = ref c.Shape;
            if (!Bounds.Overlaps(query.Min, query.Max, s.Min, s.Max)) continue;
            if (Geometry.Separation(query, s, out _, out _) >= 0f) continue;
            count++;
            if (results is null) break;
            results.Add(c);
        }
        near.Clear();
        return count;
    }

    private static bool Admits(Collider c, LayerMask mask, bool triggers) =>
        (triggers || !c.IsTrigger) && mask.Contains(c.GameObject.Layer);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- obstacles for moving things ----

    /// <summary>
    /// The solids near a box that a moving body or controller collides with: not triggers, not loose rigid
    /// bodies, nothing in the mover's own hierarchy, and (for bodies) no character controllers.
    /// </summary>
    internal void GatherObstacles(Vector3 min, Vector3 max, Component self, bool forBody, List<Collider> into)
    {
        into.Clear();
        var root = self.Transform;
        var near = NearBox(min, max);
        for (var i = 0; i < near.Count; i++)
        {
            var c = near[i];
            if (c.IsTrigger || c == self) continue;
            c.EnsureShape();
            if (!Bounds.Overlaps(min, max, c.Shape.Min, c.Shape.Max)) continue;
            var body = c.Body;
            if (body is Rigidbody { IsKinematic: false }) continue;
            if (forBody && body is CharacterController) continue;
            if (IsWithin(c.Transform, root)) continue;
            into.Add(c);
        }
        near.Clear();
    }

    private static bool IsWithin(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x == root) return true;
        return false;
    }
}
