namespace HushHouse.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavGrid"/> from a world: every floor found under a cell's centre where the agent's
/// body fits becomes a node; neighbouring nodes within the climb limit link up; patches smaller than the
/// minimum are dropped.
/// </summary>
public static class NavGridBuilder
{
    public static NavGrid Build(INavWorldQuery world, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();

        var cs = settings.CellSize;
        System.Numerics.Vector3 min, max;
        if (settings.Area is { } area)
        {
            min = area.Min;
            max = area.Max;
        }
        else if (!world.TryGetBounds(out min, out max))
        {
            return Empty(cs, settings.MaxClimb);
        }

        // Columns sit on a lattice anchored at the world origin, so the same layout always gives the same cells.
        var originX = MathF.Floor(min.X / cs) * cs;
        var originZ = MathF.Floor(min.Z / cs) * cs;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - originX) / cs - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - originZ) / cs - 1e-4f));
        var top = max.Y + settings.AgentHeight + 0.1f;
        var bottom = min.Y - 0.1f;

        var columns = width * depth;
        var columnStart = new int[columns + 1];
        var nodeX = new List<int>(columns);
        var nodeZ = new List<int>(columns);
        var nodeY = new List<float>(columns);
        Span<float> floors = stackalloc float[settings.MaxLevelsPerColumn];

        for (var j = 0; j < depth; j++)
        {
            var z = originZ + (j + 0.5f) * cs;
            for (var i = 0; i < width; i++)
            {
                var x = originX + (i + 0.5f) * cs;
                columnStart[j * width + i] = nodeY.Count;
                var count = world.FindFloors(x, z, top, bottom, floors);
                // Highest first from the world; stored lowest first.
                for (var k = count - 1; k >= 0; k--)
                {
                    var h = floors[k];
                    if (h < min.Y - 1e-3f || h > max.Y + 1e-3f) continue;
                    if (!world.IsFree(x, z, h + settings.MaxClimb, h + settings.AgentHeight, settings.AgentRadius)) continue;
                    nodeX.Add(i);
                    nodeZ.Add(j);
                    nodeY.Add(h);
                }
            }
        }
        columnStart[columns] = nodeY.Count;

        var ny = nodeY.ToArray();
        var nx = nodeX.ToArray();
        var nz = nodeZ.ToArray();
        var links = LinkNodes(width, depth, columnStart, nx, nz, ny, settings.MaxClimb);
        var region = new int[ny.Length];
        var regionCount = LabelRegions(links, region, out var sizes);

        if (settings.MinRegionCells > 1)
        {
            var keep = new bool[regionCount];
            var dropped = 0;
            for (var r = 0; r < regionCount; r++)
                if (sizes[r] >= settings.MinRegionCells) keep[r] = true;
                else dropped++;
            if (dropped > 0)
                return Compact(originX, originZ, cs, width, depth, settings.MaxClimb, columnStart, nx, nz, ny, links, region, keep);
        }
        return new NavGrid(originX, originZ, cs, width, depth, settings.MaxClimb, columnStart, nx, nz, ny, links, region, regionCount);
    }

    private static NavGrid Empty(float cs, float climb) =>
        new(0f, 0f, cs, 1, 1, climb, new int[2], [], [], [], [], [], 0);

    /// <summary>Straight links between mutually nearest floors within the climb; diagonals where both straight ways agree.</summary>
    private static int[] LinkNodes(int width, int depth, int[] columnStart, int[] nx, int[] nz, float[] ny, float climb)
    {
        var n = ny.Length;
        var links = new int[n * NavGrid.Directions];
        Array.Fill(links, NavGrid.None);

        int Nearest(int node, int dir)
        {
            var i = nx[node] + NavGrid.Dx[dir];
            var j = nz[node] + NavGrid.Dz[dir];
            if (i < 0 || j < 0 || i >= width || j >= depth) return NavGrid.None;
            var c = j * width + i;
            var best = NavGrid.None;
            var bestGap = climb + 1e-4f;
            for (var m = columnStart[c]; m < columnStart[c + 1]; m++)
            {
                var gap = MathF.Abs(ny[m] - ny[node]);
                if (gap < bestGap)
                {
                    best = m;
                    bestGap = gap;
                }
            }
            return best;
        }

        for (var a = 0; a < n; a++)
        {
            for (var dir = 0; dir < 2; dir++)
            {
                var b = Nearest(a, dir);
                if (b < 0 || Nearest(b, dir + 2) != a) continue;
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
                if (MathF.Abs(ny[corner] - ny[a]) > climb + 1e-4f) continue;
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

    private static NavGrid Compact(float originX, float originZ, float cs, int width, int depth, float climb,
        int[] columnStart, int[] nx, int[] nz, float[] ny, int[] links, int[] region, bool[] keep)
    {
        var remap = new int[ny.Length];
        var regionRemap = new int[keep.Length];
        var regions = 0;
        for (var r = 0; r < keep.Length; r++) regionRemap[r] = keep[r] ? regions++ : -1;

        var kept = 0;
        for (var a = 0; a < ny.Length; a++) remap[a] = keep[region[a]] ? kept++ : NavGrid.None;

        var newStart = new int[columnStart.Length];
        var newX = new int[kept];
        var newZ = new int[kept];
        var newY = new float[kept];
        var newRegion = new int[kept];
        var newLinks = new int[kept * NavGrid.Directions];
        for (var c = 0; c + 1 < columnStart.Length; c++)
        {
            var first = NavGrid.None;
            for (var a = columnStart[c]; a < columnStart[c + 1] && first < 0; a++) first = remap[a];
            newStart[c] = first;
        }
        newStart[^1] = kept;
        // Columns with no kept node start where the next one does.
        for (var c = columnStart.Length - 2; c >= 0; c--)
            if (newStart[c] < 0) newStart[c] = newStart[c + 1];

        for (var a = 0; a < ny.Length; a++)
        {
            var m = remap[a];
            if (m < 0) continue;
            newX[m] = nx[a];
            newZ[m] = nz[a];
            newY[m] = ny[a];
            newRegion[m] = regionRemap[region[a]];
            for (var d = 0; d < NavGrid.Directions; d++)
            {
                var b = links[a * NavGrid.Directions + d];
                newLinks[m * NavGrid.Directions + d] = b < 0 ? NavGrid.None : remap[b];
            }
        }
        return new NavGrid(originX, originZ, cs, width, depth, climb, newStart, newX, newZ, newY, newLinks, newRegion, regions);
    }
}
