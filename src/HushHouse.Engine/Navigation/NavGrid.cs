using System.Numerics;

namespace HushHouse.Engine.Navigation;

/// <summary>
/// The walkable area of a scene as a grid of square cells seen from above. A cell column may hold several
/// walkable nodes, one per floor level (cellar, ground floor, landing, attic), each with its floor height.
/// Nodes link to the nodes of the eight neighbouring columns whose floor is within the climb limit; a
/// diagonal link needs both straight neighbours, so nothing cuts the corner of a wall. The area of a node
/// reaches half a cell towards each straight neighbour it links to, and stops at its centre elsewhere.
/// Queries here allocate nothing.
/// </summary>
public sealed class NavGrid
{
    /// <summary>No node: outside the grid or not walkable.</summary>
    public const int None = -1;

    internal const int Directions = 8;

    // Straight directions first (+x, +z, -x, -z), then the diagonals; a diagonal d >= 4 combines
    // the straight directions StraightX[d] and StraightZ[d].
    internal static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];
    internal static readonly int[] StraightX = [0, 0, 2, 2, 0, 2, 2, 0];
    internal static readonly int[] StraightZ = [1, 1, 3, 3, 1, 1, 3, 3];

    internal readonly int[] ColumnStart;
    internal readonly int[] NodeX;
    internal readonly int[] NodeZ;
    internal readonly float[] NodeY;
    internal readonly int[] Links;
    internal readonly int[] Region;

    // The lowest and highest the floor of each node's area can read (SampleHeight blends it with its
    // neighbours), with a little to spare: a point far above or below that cannot be the nearest.
    private readonly float[] _floorLow;
    private readonly float[] _floorHigh;

    /// <summary>Skips nodes too far away to matter in <see cref="SamplePosition(Vector3, float, out Vector3, out int)"/>; off only to check that against the full search.</summary>
    internal bool PruneSamples = true;

    /// <summary>Walking distances from each node to the landmarks (<see cref="NavLandmarks"/>), node by node.</summary>
    internal float[] LandmarkDistance = [];
    internal int LandmarkCount;

    internal NavGrid(float originX, float originZ, float cellSize, int width, int depth, float maxClimb,
        int[] columnStart, int[] nodeX, int[] nodeZ, float[] nodeY, int[] links, int[] region, int regionCount)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        MaxClimb = maxClimb;
        ColumnStart = columnStart;
        NodeX = nodeX;
        NodeZ = nodeZ;
        NodeY = nodeY;
        Links = links;
        Region = region;
        RegionCount = regionCount;
        var most = 0;
        for (var c = 0; c < width * depth; c++) most = Math.Max(most, columnStart[c + 1] - columnStart[c]);
        MostLevels = most;
        _floorLow = new float[nodeY.Length];
        _floorHigh = new float[nodeY.Length];
        for (var n = 0; n < nodeY.Length; n++) FloorRange(n, out _floorLow[n], out _floorHigh[n]);
    }

    /// <summary>Every height <see cref="SampleHeight"/> blends for a node, in all four quarters of its cell.</summary>
    private void FloorRange(int node, out float low, out float high)
    {
        var h = NodeY[node];
        low = high = h;
        var b = node * Directions;
        for (var q = 0; q < 4; q++)
        {
            var dirX = (q & 1) == 0 ? 0 : 2;
            var dirZ = (q & 2) == 0 ? 1 : 3;
            var diagonal = dirX == 0 ? (dirZ == 1 ? 4 : 7) : (dirZ == 1 ? 5 : 6);
            var nx = Links[b + dirX];
            var nz = Links[b + dirZ];
            var nd = Links[b + diagonal];
            var hx = nx >= 0 ? NodeY[nx] : h;
            var hz = nz >= 0 ? NodeY[nz] : h;
            var hd = nd >= 0 ? NodeY[nd] : hx + hz - h;
            low = MathF.Min(low, MathF.Min(hx, MathF.Min(hz, hd)));
            high = MathF.Max(high, MathF.Max(hx, MathF.Max(hz, hd)));
        }
        // Blending rounds; a millimetre covers it many times over.
        low -= 1e-3f + MathF.Abs(low) * 1e-6f;
        high += 1e-3f + MathF.Abs(high) * 1e-6f;
    }

    /// <summary>World x and z of the grid's lower corner.</summary>
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }

    /// <summary>Columns along x and along z.</summary>
    public int Width { get; }
    public int Depth { get; }
    public float MaxClimb { get; }
    public int NodeCount => NodeY.Length;

    /// <summary>How many separate walkable patches there are; no path joins two of them.</summary>
    public int RegionCount { get; }

    /// <summary>The most floor levels found in any one column.</summary>
    public int MostLevels { get; }

    /// <summary>Where a node's floor is under its cell's centre.</summary>
    public Vector3 NodePosition(int node) => new(CenterX(NodeX[node]), NodeY[node], CenterZ(NodeZ[node]));

    /// <summary>The patch a node belongs to (0 .. <see cref="RegionCount"/> - 1).</summary>
    public int RegionOf(int node) => Region[node];

    /// <summary>The neighbour of a node in direction 0..7 (+x, +z, -x, -z, then +x+z, -x+z, -x-z, +x-z), or <see cref="None"/>.</summary>
    public int Neighbour(int node, int direction) => Links[node * Directions + direction];

    /// <summary>What one step in a direction costs a path: a cell straight, a cell's diagonal aslant.</summary>
    internal float StepCost(int direction) => direction < 4 ? CellSize : CellSize * 1.41421356f;

    internal float CenterX(int i) => OriginX + (i + 0.5f) * CellSize;
    internal float CenterZ(int j) => OriginZ + (j + 0.5f) * CellSize;

    /// <summary>The column under (x, z); false outside the grid.</summary>
    public bool TryGetColumn(float x, float z, out int i, out int j)
    {
        var u = (x - OriginX) / CellSize;
        var v = (z - OriginZ) / CellSize;
        i = u >= 0f && u < Width ? (int)u : -1;
        j = v >= 0f && v < Depth ? (int)v : -1;
        return i >= 0 && j >= 0;
    }

    /// <summary>The node of a point's column whose floor is nearest the point's height, or <see cref="None"/>.</summary>
    public int FindNode(Vector3 point)
    {
        if (!float.IsFinite(point.Y) || !TryGetColumn(point.X, point.Z, out var i, out var j)) return None;
        var c = j * Width + i;
        var best = None;
        var bestGap = float.PositiveInfinity;
        for (var n = ColumnStart[c]; n < ColumnStart[c + 1]; n++)
        {
            var gap = MathF.Abs(NodeY[n] - point.Y);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = n;
            }
        }
        return best;
    }

    /// <summary>
    /// The floor height at (x, z) within a node's cell, blended with its linked neighbours so a flight of
    /// steps reads as a smooth slope and a level floor stays exactly level.
    /// </summary>
    public float SampleHeight(int node, float x, float z)
    {
        var h = NodeY[node];
        var fx = (x - CenterX(NodeX[node])) / CellSize;
        var fz = (z - CenterZ(NodeZ[node])) / CellSize;
        var dirX = fx >= 0f ? 0 : 2;
        var dirZ = fz >= 0f ? 1 : 3;
        var ax = Math.Clamp(MathF.Abs(fx), 0f, 1f);
        var az = Math.Clamp(MathF.Abs(fz), 0f, 1f);
        var baseIndex = node * Directions;
        var nx = Links[baseIndex + dirX];
        var nz = Links[baseIndex + dirZ];
        var hx = nx >= 0 ? NodeY[nx] : h;
        var hz = nz >= 0 ? NodeY[nz] : h;
        var diagonal = dirX == 0 ? (dirZ == 1 ? 4 : 7) : (dirZ == 1 ? 5 : 6);
        var nd = Links[baseIndex + diagonal];
        var hd = nd >= 0 ? NodeY[nd] : hx + hz - h;
        var near = h + (hx - h) * ax;
        var far = hz + (hd - hz) * ax;
        return near + (far - near) * az;
    }

    /// <summary>How far beside the grid a path's end may lie before the query answers "no path" outright.</summary>
    public const float FarOutsideMetres = 1000f;

    /// <summary>True for a point not finite or more than <see cref="FarOutsideMetres"/> beside the grid's area (no floor is that far).</summary>
    public bool IsFarOutside(Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return true;
        var dx = MathF.Max(0f, MathF.Max(OriginX - point.X, point.X - (OriginX + Width * CellSize)));
        var dz = MathF.Max(0f, MathF.Max(OriginZ - point.Z, point.Z - (OriginZ + Depth * CellSize)));
        return dx > FarOutsideMetres || dz > FarOutsideMetres || MathF.Abs(point.Y) > FarOutsideMetres * 10f;
    }

    /// <summary>
    /// The nearest point of the walkable area within <paramref name="radius"/> of <paramref name="point"/>
    /// (straight-line distance in 3D), on the floor. The grid has one kind of area, so this covers all of them.
    /// </summary>
    public bool SamplePosition(Vector3 point, float radius, out Vector3 hit) => SamplePosition(point, radius, out hit, out _);

    public bool SamplePosition(Vector3 point, float radius, out Vector3 hit, out int node)
    {
        hit = point;
        node = None;
        if (!(radius >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || NodeCount == 0)
            return false;

        // Rings of columns around the point's column, nearest first; a ring k cells out is at least
        // k - 1 cells away, so the search ends once that is beyond the best so far. A point off the grid
        // starts from the nearest column just outside it, which keeps that bound true.
        var ci = (int)Math.Clamp(Math.Floor((point.X - OriginX) / (double)CellSize), -1, Width);
        var cj = (int)Math.Clamp(Math.Floor((point.Z - OriginZ) / (double)CellSize), -1, Depth);
        var bestSq = radius * radius;
        var found = false;
        var rings = (int)Math.Min(Math.Ceiling(radius / (double)CellSize) + 1, Width + Depth + 2);
        for (var k = 0; k <= rings; k++)
        {
            var reach = (k - 1) * CellSize;
            if (k > 1 && reach * reach > bestSq) break;
            var i0 = Math.Max(ci - k, 0);
            var i1 = Math.Min(ci + k, Width - 1);
            if (i0 <= i1)
            {
                if (cj - k >= 0 && cj - k < Depth)
                    for (var i = i0; i <= i1; i++) ScanColumn(i, cj - k, point, ref bestSq, ref hit, ref node, ref found);
                if (k > 0 && cj + k >= 0 && cj + k < Depth)
                    for (var i = i0; i <= i1; i++) ScanColumn(i, cj + k, point, ref bestSq, ref hit, ref node, ref found);
            }
            if (k == 0) continue;
            var j0 = Math.Max(cj - k + 1, 0);
            var j1 = Math.Min(cj + k - 1, Depth - 1);
            for (var j = j0; j <= j1; j++)
            {
                if (ci - k >= 0 && ci - k < Width) ScanColumn(ci - k, j, point, ref bestSq, ref hit, ref node, ref found);
                if (ci + k >= 0 && ci + k < Width) ScanColumn(ci + k, j, point, ref bestSq, ref hit, ref node, ref found);
            }
        }
        return found;
    }

    private void ScanColumn(int i, int j, Vector3 point, ref float bestSq, ref Vector3 hit, ref int node, ref bool found)
    {
        var c = j * Width + i;
        var first = ColumnStart[c];
        var end = ColumnStart[c + 1];
        if (first == end) return;
        // A node's area lies within its cell and its floor within its height range: when even those are
        // out of reach, so is every point of it (with room for rounding, so nothing that could count is skipped).
        var half = CellSize * 0.5f;
        var cx = CenterX(i);
        var cz = CenterZ(j);
        var dx = MathF.Max(0f, MathF.Max(cx - half - point.X, point.X - (cx + half)));
        var dz = MathF.Max(0f, MathF.Max(cz - half - point.Z, point.Z - (cz + half)));
        var flat = dx * dx + dz * dz;
        var reach = bestSq * 1.0001f;
        if (PruneSamples && flat > reach) return;
        for (var n = first; n < end; n++)
        {
            if (PruneSamples)
            {
                var dy = MathF.Max(0f, MathF.Max(_floorLow[n] - point.Y, point.Y - _floorHigh[n]));
                if (flat + dy * dy > bestSq * 1.0001f) continue;
            }
            var q = ClosestInNode(n, point.X, point.Z);
            var dsq = (q - point).LengthSquared();
            if (dsq > bestSq || (found && dsq >= bestSq)) continue;
            bestSq = dsq;
            hit = q;
            node = n;
            found = true;
        }
    }

    /// <summary>The point of a node's area nearest (x, z), on its floor.</summary>
    internal Vector3 ClosestInNode(int node, float x, float z)
    {
        var half = CellSize * 0.5f;
        var cx = CenterX(NodeX[node]);
        var cz = CenterZ(NodeZ[node]);
        var b = node * Directions;
        var qx = Math.Clamp(x, Links[b + 2] >= 0 ? cx - half : cx, Links[b] >= 0 ? cx + half : cx);
        var qz = Math.Clamp(z, Links[b + 3] >= 0 ? cz - half : cz, Links[b + 1] >= 0 ? cz + half : cz);
        return new Vector3(qx, SampleHeight(node, qx, qz), qz);
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> towards <paramref name="to"/> along the floor.
    /// Returns true when the walk is blocked (a wall, a drop, the edge of the area) and gives the last
    /// walkable point in <paramref name="hitPoint"/>; false when the whole line is walkable, with
    /// <paramref name="hitPoint"/> the end on the floor. A start off the walkable area counts as blocked there.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hitPoint)
    {
        var start = FindNode(from);
        if (start < 0)
        {
            hitPoint = from;
            return true;
        }
        var blocked = Walk(start, from.X, from.Z, to.X, to.Z, out var end, out var t);
        var x = from.X + (to.X - from.X) * t;
        var z = from.Z + (to.Z - from.Z) * t;
        if (blocked)
        {
            // Stay a hair inside the last cell, so the point still finds its node.
            var back = MathF.Max(0f, t - 1e-4f);
            x = from.X + (to.X - from.X) * back;
            z = from.Z + (to.Z - from.Z) * back;
        }
        hitPoint = new Vector3(x, SampleHeight(end, x, z), z);
        return blocked;
    }

    /// <summary>
    /// Follows the line from (x0, z0), which lies in <paramref name="start"/>'s cell, to (x1, z1) column by
    /// column through straight links. Returns true when a column on the way has no linked node; then
    /// <paramref name="t"/> is the fraction of the line walked and <paramref name="end"/> the last node reached.
    /// </summary>
    internal bool Walk(int start, float x0, float z0, float x1, float z1, out int end, out float t)
    {
        end = start;
        t = 1f;
        var u0 = (x0 - OriginX) / CellSize;
        var v0 = (z0 - OriginZ) / CellSize;
        var u1 = (x1 - OriginX) / CellSize;
        var v1 = (z1 - OriginZ) / CellSize;
        if (!float.IsFinite(u1) || !float.IsFinite(v1))
        {
            t = 0f;
            return true;
        }
        int i = NodeX[start], j = NodeZ[start];
        var iEnd = (int)MathF.Floor(u1);
        var jEnd = (int)MathF.Floor(v1);
        var du = u1 - u0;
        var dv = v1 - v0;
        var stepsX = Math.Abs(iEnd - i);
        var stepsZ = Math.Abs(jEnd - j);
        var dirX = iEnd > i ? 0 : 2;
        var dirZ = jEnd > j ? 1 : 3;
        var tMaxX = du == 0f ? float.PositiveInfinity : ((du > 0f ? i + 1 - u0 : u0 - i) / MathF.Abs(du));
        var tMaxZ = dv == 0f ? float.PositiveInfinity : ((dv > 0f ? j + 1 - v0 : v0 - j) / MathF.Abs(dv));
        var tDeltaX = du == 0f ? float.PositiveInfinity : 1f / MathF.Abs(du);
        var tDeltaZ = dv == 0f ? float.PositiveInfinity : 1f / MathF.Abs(dv);
        var node = start;
        while (stepsX > 0 || stepsZ > 0)
        {
            var alongX = stepsZ == 0 || (stepsX > 0 && tMaxX < tMaxZ);
            var crossing = alongX ? tMaxX : tMaxZ;
            var next = Links[node * Directions + (alongX ? dirX : dirZ)];
            if (next < 0)
            {
                end = node;
                t = Math.Clamp(crossing, 0f, 1f);
                return true;
            }
            node = next;
            if (alongX)
            {
                stepsX--;
                tMaxX += tDeltaX;
            }
            else
            {
                stepsZ--;
                tMaxZ += tDeltaZ;
            }
        }
        end = node;
        return false;
    }
}
