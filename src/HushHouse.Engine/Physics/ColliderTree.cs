using System.Numerics;

namespace HushHouse.Engine.Physics;

/// <summary>
/// A bounding-box tree over colliders that stand still, built in one go: each node holds the box around
/// everything below it, each leaf a few colliders. A collider taken out leaves an empty slot, so every
/// box stays a (slightly loose) cover of what is still filed under it until the next build. Searches
/// only ever add candidates: the exact tests are the caller's. Each slot keeps its collider's box beside
/// it, so a search reads one compact array instead of every collider it passes.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 4;

    private struct Node
    {
        public Vector3 Min, Max;

        /// <summary>Inner node: the right child (the left one follows the node). Leaf: the first slot.</summary>
        public int RightOrStart;

        /// <summary>0 for an inner node, else how many slots the leaf holds.</summary>
        public int Count;
    }

    private Node[] _nodes = new Node[16];
    private Collider?[] _slots = new Collider?[16];
    private Vector3[] _slotMin = new Vector3[16];
    private Vector3[] _slotMax = new Vector3[16];
    private float[] _keys = new float[16];
    private int[] _stack = new int[64];
    private int _nodeCount;
    private int _slotCount;

    /// <summary>How many colliders are filed.</summary>
    public int Count { get; private set; }

    /// <summary>Every filed collider, once each, into <paramref name="into"/> (not cleared).</summary>
    public void CollectAll(List<Collider> into)
    {
        for (var i = 0; i < _slotCount; i++)
            if (_slots[i] is { } c) into.Add(c);
    }

    /// <summary>
    /// Files exactly these colliders (their shapes must be current and finite), replacing what was filed.
    /// Room is made for <paramref name="room"/> at once (the world's collider count), so a tree that files
    /// more of the same world later does not grow its arrays again.
    /// </summary>
    public void Build(List<Collider> colliders, int room)
    {
        for (var i = 0; i < _slotCount; i++)
            if (_slots[i] is { } old) old.TreeSlot = -1;
        var n = colliders.Count;
        if (_slots.Length < n)
        {
            var size = Math.Max(Math.Max(n, room), _slots.Length * 2);
            _slots = new Collider?[size];
            _slotMin = new Vector3[size];
            _slotMax = new Vector3[size];
            _keys = new float[size];
            _nodes = new Node[2 * size];
        }
        else
        {
            Array.Clear(_slots, n, _slotCount > n ? _slotCount - n : 0);
        }
        for (var i = 0; i < n; i++) _slots[i] = colliders[i];
        _slotCount = n;
        Count = n;
        _nodeCount = 0;
        if (n > 0) BuildNode(0, n, 0);
        for (var i = 0; i < n; i++)
        {
            var c = _slots[i]!;
            c.TreeSlot = i;
            _slotMin[i] = c.Shape.Min;
            _slotMax[i] = c.Shape.Max;
        }
    }

    /// <summary>Empties the slot a collider was filed in; it is no longer found.</summary>
    public void Remove(Collider c)
    {
        var slot = c.TreeSlot;
        if (slot < 0) return;
        _slots[slot] = null;
        c.TreeSlot = -1;
        Count--;
    }

    private void BuildNode(int start, int count, int depth)
    {
        var index = _nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cMin = min;
        var cMax = max;
        for (var i = start; i < start + count; i++)
        {
            ref readonly var s = ref _slots[i]!.Shape;
            min = Vector3.Min(min, s.Min);
            max = Vector3.Max(max, s.Max);
            var centre = (s.Min + s.Max) * 0.5f;
            cMin = Vector3.Min(cMin, centre);
            cMax = Vector3.Max(cMax, centre);
        }
        ref var node = ref _nodes[index];
        node.Min = min;
        node.Max = max;

        var spread = cMax - cMin;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        // The stack of a search holds one pending child per level, so the depth stays within it.
        if (count <= LeafSize || Geometry.Axis(spread, axis) <= 0f || depth >= _stack.Length - 2)
        {
            node.RightOrStart = start;
            node.Count = count;
            return;
        }

        for (var i = start; i < start + count; i++)
        {
            ref readonly var s = ref _slots[i]!.Shape;
            _keys[i] = Geometry.Axis(s.Min, axis) + Geometry.Axis(s.Max, axis);
        }
        Array.Sort(_keys, _slots, start, count);
        var half = count / 2;
        BuildNode(start, half, depth + 1);
        var right = _nodeCount;
        BuildNode(start + half, count - half, depth + 1);
        // _nodes may not be reallocated during a build, so the reference above is still the node.
        _nodes[index].RightOrStart = right;
        _nodes[index].Count = 0;
    }

    /// <summary>Adds every filed collider whose box overlaps the given box.</summary>
    public void Overlapping(Vector3 min, Vector3 max, List<Collider> into)
    {
        if (Count == 0) return;
        var top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            var index = _stack[--top];
            ref readonly var node = ref _nodes[index];
            if (!Bounds.Overlaps(min, max, node.Min, node.Max)) continue;
            if (node.Count == 0)
            {
                _stack[top++] = node.RightOrStart;
                _stack[top++] = index + 1;
                continue;
            }
            for (var i = node.RightOrStart; i < node.RightOrStart + node.Count; i++)
                if (Bounds.Overlaps(min, max, _slotMin[i], _slotMax[i]) && _slots[i] is { } c) into.Add(c);
        }
    }

    /// <summary>Adds every filed collider whose box, grown by <paramref name="grow"/> on every side, the probe's ray reaches.</summary>
    public void AlongRay(in SlabProbe ray, float grow, List<Collider> into)
    {
        if (Count == 0) return;
        var g = new Vector3(grow);
        var top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            var index = _stack[--top];
            ref readonly var node = ref _nodes[index];
            if (!ray.Reaches(node.Min - g, node.Max + g)) continue;
            if (node.Count == 0)
            {
                _stack[top++] = node.RightOrStart;
                _stack[top++] = index + 1;
                continue;
            }
            for (var i = node.RightOrStart; i < node.RightOrStart + node.Count; i++)
                if (ray.Reaches(_slotMin[i] - g, _slotMax[i] + g) && _slots[i] is { } c) into.Add(c);
        }
    }
}
