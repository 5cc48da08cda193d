using System.Numerics;

namespace HushHouse.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavGrid"/> from a world. Every floor found under a cell's centre is a candidate;
/// it becomes a node where the agent's body fits above it and no drop is closer than the agent's radius
/// (so agents keep off ledges, stairwell edges and the open sides of stairs). Neighbouring nodes within
/// the climb limit link up; patches smaller than the minimum are dropped.
/// </summary>
public static class NavGridBuilder
{
    /// <summary>Floors of the columns in column order, lowest first within a column.</summary>
    private sealed class Nodes
    {
        public required int[] ColumnStart;
        public required int[] X;
        public required int[] Z;
        public required float[] Y;

        public int Count => Y.Length;

        /// <summary>The floor of the next column in a straight direction nearest in height, within the climb.</summary>
        public int Nearest(int node, int dir, int width, int depth, float climb)
        {
            var i = X[node] + NavGrid.Dx[dir];
            var j = Z[node] + NavGrid.Dz[dir];
            if (i < 0 || j < 0 || i >= width || j >= depth) return NavGrid.None;
            var c = j * width + i;
            var best = NavGrid.None;
            var bestGap = climb + 1e-4f;
            for (var m = ColumnStart[c]; m < ColumnStart[c + 1]; m++)
            {
                var gap = MathF.Abs(Y[m] - Y[node]);
                if (gap < bestGap)
                {
                    best = m;
                    bestGap = gap;
                }
            }
            return best;
        }

        /// <summary>The floors marked to keep, in the same order; <paramref name="remap"/> gives each old node's new index.</summary>
        public Nodes Keep(bool[] keep, out int[] remap)
        {
            remap = new int[Count];
            var kept = 0;
            for (var a = 0; a < Count; a++) remap[a] = keep[a] ? kept++ : NavGrid.None;
            var result = new Nodes { ColumnStart = new int[ColumnStart.Length], X = new int[kept], Z = new int[kept], Y = new float[kept] };
            var next = 0;
            for (var c = 0; c + 1 < ColumnStart.Length; c++)
            {
                result.ColumnStart[c] = next;
                for (var a = ColumnStart[c]; a < ColumnStart[c + 1]; a++)
                {
                    if (!keep[a]) continue;
                    result.X[next] = X[a];
                    result.Z[next] = Z[a];
                    result.Y[next] = Y[a];
                    next++;
                }
            }
            result.ColumnStart[^1] = next;
            return result;
        }
    }

    public static NavGrid Build(INavWorldQuery world, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();

        var cs = settings.CellSize;
        var climb = settings.MaxClimb;
        Vector3 min, max;
        if (settings.Area is { } area)
        {
            min = area.Min;
            max = area.Max;
        }
        else if (!world.TryGetBounds(out min, out max))
        {
            return new NavGrid(0f, 0f, cs, 1, 1, climb, new int[2], [], [], [], [], [], 0);
        }

        // Columns sit on a lattice anchored at the world origin, so the same layout always gives the same cells.
        var originX = MathF.Floor(min.X / cs) * cs;
        var originZ = MathF.Floor(min.Z / cs) * cs;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - originX) / cs - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - originZ) / cs - 1e-4f));

        var candidates = FindCandidates(world, settings, min, max, originX, originZ, width, depth, out var free);
        var standing = KeepOffLedges(candidates, free, width, depth, settings);
        var nodes = candidates.Keep(standing, out _);

        var links = LinkNodes(nodes, width, depth, climb);
        var region = new int[nodes.Count];
        var regionCount = LabelRegions(links, region, out var sizes);

        if (settings.MinRegionCells > 1)
        {
            var keepRegion = new bool[regionCount];
            var dropped = 0;
            for (var r = 0; r < regionCount; r++)
                if (sizes[r] >= settings.MinRegionCells) keepRegion[r] = true;
                else dropped++;
            if (dropped > 0)
            {
                var keep = new bool[nodes.Count];
                for (var a = 0; a < nodes.Count; a++) keep[a] = keepRegion[region[a]];
                nodes = nodes.Keep(keep, out _);
                links = LinkNodes(nodes, width, depth, climb);
                region = new int[nodes.Count];
                regionCount = LabelRegions(links, region, out _);
            }
        }
        var grid = new NavGrid(originX, originZ, cs, width, depth, climb, nodes.ColumnStart, nodes.X, nodes.Z, nodes.Y, links, region, regionCount);
        NavLandmarks.Compute(grid);
        return grid;
    }

    /// <summary>The floors found in one row of columns: each column's count, then per floor its column and height and whether the body fits.</summary>
    private sealed class Row
    {
        public readonly List<int> Counts = new();
        public readonly List<int> X = new();
        public readonly List<float> Y = new();
        public readonly List<bool> Fits = new();
    }

    /// <summary>
    /// Every floor in the area, and whether the agent's body fits above it. Rows are probed side by side on
    /// all cores when the world allows it; the result is the same as row after row.
    /// </summary>
    private static Nodes FindCandidates(INavWorldQuery world, NavBuildSettings settings, Vector3 min, Vector3 max,
        float originX, float originZ, int width, int depth, out bool[] free)
    {
        var rows = new Row[depth];
        if (world.AllowsParallelQueries) Parallel.For(0, depth, j => rows[j] = ProbeRow(world, settings, min, max, originX, originZ, width, j));
        else
            for (var j = 0; j < depth; j++) rows[j] = ProbeRow(world, settings, min, max, originX, originZ, width, j);

        var total = rows.Sum(r => r.Y.Count);
        var columnStart = new int[width * depth + 1];
        var xs = new int[total];
        var zs = new int[total];
        var ys = new float[total];
        free = new bool[total];
        var next = 0;
        for (var j = 0; j < depth; j++)
        {
            var row = rows[j];
            for (var i = 0; i < width; i++)
            {
                columnStart[j * width + i] = next;
                next += row.Counts[i];
            }
            var first = columnStart[j * width];
            for (var k = 0; k < row.Y.Count; k++)
            {
                xs[first + k] = row.X[k];
                zs[first + k] = j;
                ys[first + k] = row.Y[k];
                free[first + k] = row.Fits[k];
            }
        }
        columnStart[^1] = next;
        return new Nodes { ColumnStart = columnStart, X = xs, Z = zs, Y = ys };
    }

    private static Row ProbeRow(INavWorldQuery world, NavBuildSettings settings, Vector3 min, Vector3 max,
        float originX, float originZ, int width, int j)
    {
        var cs = settings.CellSize;
        var top = max.Y + settings.AgentHeight + 0.1f;
        var bottom = min.Y - 0.1f;
        var row = new Row();
        Span<float> floors = stackalloc float[settings.MaxLevelsPerColumn];
        var z = originZ + (j + 0.5f) * cs;
        for (var i = 0; i < width; i++)
        {
            var x = originX + (i + 0.5f) * cs;
            var before = row.Y.Count;
            var count = world.FindFloors(x, z, top, bottom, floors);
            // Highest first from the world; stored lowest first. Floors within a climb of the one above
            // them are that same floor seen twice (a column on the edge between two treads): the feet
            // stand on the higher one.
            for (var k = count - 1; k >= 0; k--)
            {
                var h = floors[k];
                if (h < min.Y - 1e-3f || h > max.Y + 1e-3f) continue;
                if (k > 0 && floors[k - 1] - h <= settings.MaxClimb + 1e-4f) continue;
                row.X.Add(i);
                row.Y.Add(h);
                row.Fits.Add(world.IsFree(x, z, h + settings.MaxClimb, h + settings.AgentHeight, settings.AgentRadius));
            }
            row.Counts.Add(row.Y.Count - before);
        }
        return row;
    }

    /// <summary>
    /// Where the agent fits and no drop is nearer than its radius. A drop is a straight neighbour column with
    /// no floor within the climb at all; a wall is not a drop (the floor goes on beside it, only blocked).
    /// </summary>
    private static bool[] KeepOffLedges(Nodes candidates, bool[] free, int width, int depth, NavBuildSettings settings)
    {
        var keep = new bool[candidates.Count];
        var cs = settings.CellSize;
        for (var a = 0; a < candidates.Count; a++)
        {
            if (!free[a]) continue;
            keep[a] = true;
            for (var dir = 0; dir < 4 && keep[a]; dir++)
            {
                // The far edge of the m-th cell out lies (m + 1/2) cells from this cell's centre.
                var at = a;
                for (var m = 0; (m + 0.5f) * cs < settings.AgentRadius - 1e-4f; m++)
                {
                    at = candidates.Nearest(at, dir, width, depth, settings.MaxClimb);
                    if (at >= 0) continue;
                    keep[a] = false;
                    break;
                }
            }
        }
        return keep;
    }

    /// <summary>Straight links between mutually nearest floors within the climb; diagonals where both straight ways agree.</summary>
    private static int[] LinkNodes(Nodes nodes, int width, int depth, float climb)
    {
        var n = nodes.Count;
        var links = new int[n * NavGrid.Directions];
        Array.Fill(links, NavGrid.None);

        for (var a = 0; a < n; a++)
        {
            for (var dir = 0; dir < 2; dir++)
            {
                var b = nodes.Nearest(a, dir, width, depth, climb);
                if (b < 0 || nodes.Nearest(b, dir + 2, width, depth, climb) != a) continue;
                links[a * NavGrid.Directions + dir] = b;
                links[b * NavGrid.Directions + dir + 2] = a;
            }
        }

        for (var a = 0; a < n; a++)
        {
            for (var d = 4; d < 8; d++)
            {
                var viaX = links[a * NavGrid.Directions + NavGrid.StraightX[d]];
                var viaZ = links[a * NavGrid.Directions + NavGrid.StraightZ[d]];
                if (viaX < 0 || viaZ < 0) continue;
                var corner = links[viaX * NavGrid.Directions + NavGrid.StraightZ[d]];
                if (corner < 0 || corner != links[viaZ * NavGrid.Directions + NavGrid.StraightX[d]]) continue;
                if (MathF.Abs(nodes.Y[corner] - nodes.Y[a]) > climb + 1e-4f) continue;
                links[a * NavGrid.Directions + d] = corner;
            }
        }
        return links;
    }

    private static int LabelRegions(int[] links, int[] region, out List<int> sizes)
    {
        sizes = new List<int>();
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        var count = 0;
        for (var seed = 0; seed < region.Length; seed++)
        {
            if (region[seed] >= 0) continue;
            var size = 0;
            region[seed] = count;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var a = stack.Pop();
                size++;
                for (var dir = 0; dir < 4; dir++)
                {
                    var b = links[a * NavGrid.Directions + dir];
                    if (b < 0 || region[b] >= 0) continue;
                    region[b] = count;
                    stack.Push(b);
                }
            }
            sizes.Add(size);
            count++;
        }
        return count;
    }
}
