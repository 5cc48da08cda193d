using System.Numerics;

namespace HushHouse.Engine.Physics;

/// <summary>
/// A bounding-box tree over colliders that stand still, built in one go: each node holds the box around
/// everything below it, each leaf a few colliders. A collider taken out leaves an empty slot, so every
/// box stays a (slightly loose) cover of what is still filed under it until the next build. Searches
/// only ever add candidates: the exact tests are the caller's. Each slot keeps its collider's box beside
/// it, so a search reads one compact array instead of every collider it passes. A few colliders filed
/// since the last build sit in slots after the tree's own and are looked at one by one, so filing one
/// does not cost a rebuild.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 4;

    /// <summary>How many colliders may wait beside the tree before it is rebuilt with them.</summary>
    private const int SpareSlots = 32;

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
    private Vector3[] _boxMin = new Vector3[16];
    private Vector3[] _boxMax = new Vector3[16];
    private int[] _order = new int[16];
    private float[] _keys = new float[16];
    private int[] _stack = new int[64];
    private int _nodeCount;
    private int _slotCount;
    private int _builtCount; // slots the nodes cover; the rest up to _slotCount sit beside the tree

    /// <summary>How many colliders are filed.</summary>
    public int Count { get; private set; }

    /// <summary>How many more colliders <see cref="Add"/> takes before the tree must be rebuilt.</summary>
    public int SpareRoom => Math.Min(SpareSlots - (_slotCount - _builtCount), _slots.Length - _slotCount);

    /// <summary>Files one more collider (shape current and finite) beside the tree; needs <see cref="SpareRoom"/>.</summary>
    public void Add(Collider c)
    {
        if (SpareRoom <= 0) throw new InvalidOperationException("No spare room beside the tree: rebuild it.");
        var slot = _slotCount++;
        _slots[slot] = c;
        _slotMin[slot] = c.Shape.Min;
        _slotMax[slot] = c.Shape.Max;
        c.TreeSlot = slot;
        Count++;
    }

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
            var size = Math.Max(Math.Max(n, room) + SpareSlots, _slots.Length * 2);
            _slots = new Collider?[size];
            _slotMin = new Vector3[size];
            _slotMax = new Vector3[size];
            _boxMin = new Vector3[size];
            _boxMax = new Vector3[size];
            _order = new int[size];
            _keys = new float[size];
            _nodes = new Node[2 * size];
        }
        // The build sorts plain numbers (a key and an index per collider) over the boxes copied side by side.
        for (var i = 0; i < n; i++)
        {
            ref readonly var shape = ref colliders[i].Shape;
            _boxMin[i] = shape.Min;
            _boxMax[i] = shape.Max;
            _order[i] = i;
        }
        _nodeCount = 0;
        if (n > 0) BuildNode(0, n, 0);
        for (var i = 0; i < n; i++)
        {
            var k = _order[i];
            var c = colliders[k];
            _slots[i] = c;
            _slotMin[i] = _boxMin[k];
            _slotMax[i] = _boxMax[k];
            c.TreeSlot = i;
        }
        if (_slotCount > n) Array.Clear(_slots, n, _slotCount - n);
        _slotCount = n;
        _builtCount = n;
        Count = n;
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
            var k = _order[i];
            var lo = _boxMin[k];
            var hi = _boxMax[k];
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            var centre = (lo + hi) * 0.5f;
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
            var k = _order[i];
            _keys[i] = Geometry.Axis(_boxMin[k], axis) + Geometry.Axis(_boxMax[k], axis);
        }
        Array.Sort(_keys, _order, start, count);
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
        for (var i = _builtCount; i < _slotCount; i++)
            if (Bounds.Overlaps(min, max, _slotMin[i], _slotMax[i]) && _slots[i] is { } spare) into.Add(spare);
        if (_builtCount == 0) return;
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
        for (var i = _builtCount; i < _slotCount; i++)
            if (ray.Reaches(_slotMin[i] - g, _slotMax[i] + g) && _slots[i] is { } spare) into.Add(spare);
        if (_builtCount == 0) return;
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
