namespace HushHouse.Engine.Navigation;

/// <summary>
/// The open list of the grid's searches: a binary min-heap of node indices on a float key, with each node's
/// place kept so a key can be lowered in place. Sized once for every node of a grid; allocates nothing after.
/// </summary>
internal sealed class NodeHeap(int nodeCount)
{
    private readonly int[] _position = new int[nodeCount];
    private readonly int[] _nodes = new int[nodeCount];
    private readonly float[] _keys = new float[nodeCount];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds a node that is not in the heap.</summary>
    public void Push(int node, float key)
    {
        var i = Count++;
        _nodes[i] = node;
        _keys[i] = key;
        _position[node] = i;
        Raise(i, key);
    }

    /// <summary>Lowers the key of a node that is in the heap.</summary>
    public void Lower(int node, float key) => Raise(_position[node], key);

    /// <summary>Takes off the node with the smallest key.</summary>
    public int Pop(out float key)
    {
        var top = _nodes[0];
        key = _keys[0];
        var last = --Count;
        if (last > 0)
        {
            var node = _nodes[last];
            var k = _keys[last];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= k) break;
                Place(i, _nodes[child], _keys[child]);
                i = child;
            }
            Place(i, node, k);
        }
        return top;
    }

    private void Raise(int i, float key)
    {
        var node = _nodes[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            Place(i, _nodes[parent], _keys[parent]);
            i = parent;
        }
        Place(i, node, key);
    }

    private void Place(int i, int node, float key)
    {
        _nodes[i] = node;
        _keys[i] = key;
        _position[node] = i;
    }
}
