using System.Numerics;

namespace HushHouse.Engine.Navigation;

/// <summary>How a path query ended.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination (its nearest walkable point).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is off the walkable area, or there is no grid.</summary>
    Invalid,
}

/// <summary>
/// A* over a grid's nodes (eight neighbours, octile estimate), then the node chain pulled tight into
/// corner points wherever a straight walk along the floor joins them. Every buffer is sized to the grid
/// once and reused, so a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly NodeHeap _open;
    private readonly int[] _chain;
    private readonly float[] _stepCost = new float[NavGrid.Directions];
    private readonly float[] _goalLandmark;
    private readonly int[] _landmarkIndex;
    private int _landmarks;
    private int _stamp;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.NodeCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _open = new NodeHeap(n);
        _chain = new int[n];
        for (var d = 0; d < NavGrid.Directions; d++) _stepCost[d] = grid.StepCost(d);
        _goalLandmark = new float[grid.LandmarkCount];
        _landmarkIndex = new int[grid.LandmarkCount];
    }

    /// <summary>Nodes taken off the open list by the last search (for measuring).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>: both ends are first moved to the nearest
    /// walkable point within <paramref name="endRadius"/>. Corner points go into <paramref name="corners"/>
    /// (cleared first), from the start to the end, on the floor.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, float endRadius, List<Vector3> corners)
    {
        corners.Clear();
        if (!_grid.SamplePosition(from, endRadius, out var startPoint, out var start)) return NavPathStatus.Invalid;
        return FindPath(start, startPoint, to, endRadius, corners);
    }

    /// <summary>
    /// A path from a point known to lie in <paramref name="start"/>'s cell (an agent's own place): the
    /// first leg leaves from that very point, so an agent walks exactly the lines that were checked.
    /// </summary>
    public NavPathStatus FindPath(int start, Vector3 startPoint, Vector3 to, float endRadius, List<Vector3> corners)
    {
        corners.Clear();
        var grid = _grid;
        if (grid.IsFarOutside(to)) return NavPathStatus.Invalid;
        var status = NavPathStatus.Complete;
        if (!grid.SamplePosition(to, endRadius, out var goalPoint, out var goal) || grid.Region[goal] != grid.Region[start])
        {
            status = NavPathStatus.Partial;
            goal = NearestInRegion(grid.Region[start], to);
            if (goal == NavGrid.None) return NavPathStatus.Invalid;
            goalPoint = grid.ClosestInNode(goal, to.X, to.Z);
        }

        var length = goal == start ? Chain(start, start) : Search(start, goal);
        if (length == 0) return NavPathStatus.Invalid; // cannot happen within one region; kept as a guard
        Pull(length, startPoint, goalPoint, corners);
        return status;
    }

    /// <summary>The node of a region whose floor centre is nearest a point.</summary>
    private int NearestInRegion(int region, Vector3 point)
    {
        var grid = _grid;
        var best = NavGrid.None;
        var bestSq = float.PositiveInfinity;
        for (var n = 0; n < grid.NodeCount; n++)
        {
            if (grid.Region[n] != region) continue;
            var dsq = (grid.NodePosition(n) - point).LengthSquared();
            if (dsq < bestSq)
            {
                bestSq = dsq;
                best = n;
            }
        }
        return best;
    }

    private int Search(int start, int goal)
    {
        NextStamp();
        var grid = _grid;
        var links = grid.Links;
        int gx = grid.NodeX[goal], gz = grid.NodeZ[goal];
        var expanded = 0;
        // The landmarks in the goal's area, with the goal's distances to them.
        _landmarks = 0;
        for (var l = 0; l < grid.LandmarkCount; l++)
        {
            var d = grid.LandmarkDistance[goal * grid.LandmarkCount + l];
            if (!float.IsFinite(d)) continue;
            _landmarkIndex[_landmarks] = l;
            _goalLandmark[_landmarks++] = d;
        }

        _open.Clear();
        _seen[start] = _stamp;
        _g[start] = 0f;
        _parent[start] = NavGrid.None;
        _open.Push(start, Estimate(start, gx, gz));

        var reached = false;
        while (_open.Count > 0)
        {
            var a = _open.Pop(out _);
            if (a == goal)
            {
                reached = true;
                break;
            }
            _closed[a] = _stamp;
            expanded++;
            var ga = _g[a];
            var baseIndex = a * NavGrid.Directions;
            for (var d = 0; d < NavGrid.Directions; d++)
            {
                var b = links[baseIndex + d];
                if (b < 0 || _closed[b] == _stamp) continue;
                var g = ga + _stepCost[d];
                if (_seen[b] != _stamp)
                {
                    _seen[b] = _stamp;
                    _g[b] = g;
                    _parent[b] = a;
                    _open.Push(b, g + Estimate(b, gx, gz));
                }
                else if (g < _g[b])
                {
                    _g[b] = g;
                    _parent[b] = a;
                    _open.Lower(b, g + Estimate(b, gx, gz));
                }
            }
        }
        LastExpanded = expanded;
        return reached ? Chain(start, goal) : 0;
    }

    /// <summary>
    /// The larger of the octile distance to the goal's column and the landmark bound (the walk can be no
    /// shorter than the difference of distances to any landmark), a hair over so ties lean towards the goal.
    /// </summary>
    private float Estimate(int n, int gx, int gz)
    {
        var grid = _grid;
        var dx = Math.Abs(grid.NodeX[n] - gx);
        var dz = Math.Abs(grid.NodeZ[n] - gz);
        var straight = Math.Abs(dx - dz);
        var diagonal = Math.Min(dx, dz);
        var h = (straight + diagonal * Diagonal) * grid.CellSize;
        var row = n * grid.LandmarkCount;
        var table = grid.LandmarkDistance;
        for (var k = 0; k < _landmarks; k++)
        {
            var bound = MathF.Abs(_goalLandmark[k] - table[row + _landmarkIndex[k]]);
            if (bound > h) h = bound;
        }
        return h * 1.0005f;
    }

    /// <summary>Writes the node chain start..goal into the chain buffer; returns its length.</summary>
    private int Chain(int start, int goal)
    {
        var count = 0;
        if (goal == start)
        {
            _chain[0] = start;
            return 1;
        }
        for (var n = goal; n != NavGrid.None; n = _parent[n]) _chain[count++] = n;
        Array.Reverse(_chain, 0, count);
        return count;
    }

    /// <summary>
    /// String pulling: from each corner, goes as far along the chain as a straight floor walk still
    /// reaches, and puts the next corner at the last node that did.
    /// </summary>
    private void Pull(int length, Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        var grid = _grid;
        corners.Add(startPoint);
        var anchor = 0;
        var anchorPoint = startPoint;
        for (var k = 2; k < length; k++)
        {
            if (Sees(_chain[anchor], anchorPoint, _chain[k], PointOf(k, length, goalPoint))) continue;
            anchor = k - 1;
            anchorPoint = grid.NodePosition(_chain[anchor]);
            corners.Add(anchorPoint);
        }
        // Neighbouring cells always see each other, so the last corner before the goal sees it.
        if (length > 1 || (goalPoint - startPoint).LengthSquared() > 1e-10f) corners.Add(goalPoint);
    }

    private Vector3 PointOf(int k, int length, Vector3 goalPoint) =>
        k == length - 1 ? goalPoint : _grid.NodePosition(_chain[k]);

    private bool Sees(int fromNode, Vector3 from, int toNode, Vector3 to) =>
        !_grid.Walk(fromNode, from.X, from.Z, to.X, to.Z, out var end, out _) && end == toNode;

    private void NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
    }
}
