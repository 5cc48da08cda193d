using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Physics;

/// <summary>
/// Finds the few colliders a query can touch without testing every one. Colliders that have stood still
/// for a few frames and move with no body are filed in a <see cref="ColliderTree"/>; everything
/// else (bodies, controllers, a door while it swings, anything just enabled) stays in a short loose list
/// that every query looks through. Filed colliders are counted on their transforms, so the moment a
/// transform above one is moved, turned, scaled or re-parented, or a shape setting changes, the collider
/// leaves the tree for the loose list: queries never see a stale place. Candidates come back in the
/// world's collider order, so the exact tests run over them in the same order as over the whole world.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Frames a collider must stand still before it is filed.</summary>
    internal const int SettleFrames = 3;


    private readonly ColliderTree _tree = new();
    private readonly List<Collider> _loose = new();
    private readonly List<Collider> _filing = new();
    private int _bodyVersion = -1;
    private long _frame = -1;

    public int FiledCount => _tree.Count;
    public int LooseCount => _loose.Count;

    public void Add(Collider c)
    {
        c.LooseIndex = _loose.Count;
        _loose.Add(c);
        c.StillFrames = 0;
        c.SettledVersion = -1;
    }

    public void Remove(Collider c)
    {
        if (c.TreeSlot >= 0)
        {
            Unfile(c, toLoose: false);
            return;
        }
        var i = c.LooseIndex;
        if (i < 0) return;
        var last = _loose.Count - 1;
        if (i != last)
        {
            _loose[i] = _loose[last];
            _loose[i].LooseIndex = i;
        }
        _loose.RemoveAt(last);
        c.LooseIndex = -1;
    }

    /// <summary>A transform is about to change pose or parent: every collider filed at or below it leaves the tree.</summary>
    public void PoseChanging(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { TreeSlot: >= 0 } c) Unfile(c, toLoose: true);
        if (t.FiledColliders == 0) return;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.FiledColliders > 0) PoseChanging(child);
        }
    }

    /// <summary>A shape setting (size, radius, centre) is about to change.</summary>
    public void ShapeChanging(Collider c)
    {
        if (c.TreeSlot >= 0) Unfile(c, toLoose: true);
    }

    /// <summary>
    /// Runs before every search: once a frame, files what has stood still (counted in frames, so it goes on
    /// while the game is paused); and when bodies appeared or went, a filed collider that now moves with one
    /// goes back to the loose list.
    /// </summary>
    public void Sync(int bodyVersion, long frame)
    {
        SyncBodies(bodyVersion);
        if (frame == _frame) return;
        _frame = frame;
        Settle(bodyVersion);
    }

    private void SyncBodies(int bodyVersion)
    {
        if (bodyVersion == _bodyVersion) return;
        _bodyVersion = bodyVersion;
        if (_tree.Count == 0) return;
        _filing.Clear();
        _tree.CollectAll(_filing);
        for (var i = 0; i < _filing.Count; i++)
        {
            var c = _filing[i];
            c.EnsureShape();
            if (c.Body is not null) Unfile(c, toLoose: true);
        }
        _filing.Clear();
    }

    /// <summary>Loose colliders that stood still long enough are filed (the tree is rebuilt).</summary>
    private void Settle(int bodyVersion)
    {
        SyncBodies(bodyVersion);
        var ready = 0;
        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            c.EnsureShape();
            if (c.Body is not null || !IsFinite(c.Shape.Min) || !IsFinite(c.Shape.Max))
            {
                c.StillFrames = 0;
                continue;
            }
            if (c.SettledVersion != c.ShapeVersion)
            {
                c.SettledVersion = c.ShapeVersion;
                c.StillFrames = 0;
                continue;
            }
            if (++c.StillFrames >= SettleFrames) ready++;
        }
        if (ready > 0) File();
    }

    /// <summary>Files every loose collider that is ready now, whatever its wait (tests, benchmarks).</summary>
    public void SettleNow(int bodyVersion)
    {
        for (var pass = 0; pass <= SettleFrames; pass++) Settle(bodyVersion);
    }

    /// <summary>
    /// Files the loose colliders that are ready: a few at a time go beside the tree, which is only rebuilt
    /// (with everything filed) when that room runs out.
    /// </summary>
    private void File()
    {
        _filing.Clear();
        for (var i = _loose.Count - 1; i >= 0; i--)
        {
            var c = _loose[i];
            if (c.StillFrames < SettleFrames) continue;
            Remove(c);
            _filing.Add(c);
        }
        var added = _filing.Count;
        if (added <= _tree.SpareRoom)
        {
            for (var i = 0; i < added; i++) _tree.Add(_filing[i]);
        }
        else
        {
            _tree.CollectAll(_filing);
            _tree.Build(_filing, _filing.Count + _loose.Count);
        }
        for (var i = 0; i < added; i++)
            for (var t = _filing[i].Transform; t is not null; t = t.Parent)
                t.FiledColliders++;
        _filing.Clear();
    }

    private void Unfile(Collider c, bool toLoose)
    {
        _tree.Remove(c);
        for (var t = c.Transform; t is not null; t = t.Parent) t.FiledColliders--;
        if (toLoose) Add(c);
    }

    // ---- searches: candidates in world order, exact tests left to the caller ----

    /// <summary>Every collider whose box overlaps the given box.</summary>
    public void GatherBox(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        _tree.Overlapping(min, max, into);
        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            c.EnsureShape();
            if (Bounds.Overlaps(min, max, c.Shape.Min, c.Shape.Max)) into.Add(c);
        }
        InWorldOrder(into);
    }

    /// <summary>
    /// Every collider whose box, grown by <paramref name="grow"/> (finite), the ray reaches within
    /// <paramref name="maxT"/> or starts in: exactly those <see cref="Geometry.Slab"/> does not miss.
    /// </summary>
    public void GatherRay(Vector3 origin, Vector3 dir, float maxT, float grow, List<Collider> into)
    {
        into.Clear();
        var ray = new SlabProbe(origin, dir, maxT);
        _tree.AlongRay(ray, grow, into);
        var g = new Vector3(grow);
        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            c.EnsureShape();
            if (ray.Reaches(c.Shape.Min - g, c.Shape.Max + g)) into.Add(c);
        }
        InWorldOrder(into);
    }

    /// <summary>The colliders that move with a body or are controllers (filed ones never do), in world order.</summary>
    public void GatherMovers(List<Collider> into)
    {
        into.Clear();
        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            c.EnsureShape();
            if (c.Body is not null) into.Add(c);
        }
        InWorldOrder(into);
    }

    private static readonly Comparison<Collider> ByWorldIndex = static (a, b) => a.WorldIndex.CompareTo(b.WorldIndex);

    /// <summary>Sorts candidates by their place in the world's list: by insertion for the usual handful, else by the library sort.</summary>
    private static void InWorldOrder(List<Collider> list)
    {
        var n = list.Count;
        if (n > 24)
        {
            list.Sort(ByWorldIndex);
            return;
        }
        for (var i = 1; i < n; i++)
        {
            var c = list[i];
            var key = c.WorldIndex;
            var j = i - 1;
            while (j >= 0 && list[j].WorldIndex > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
