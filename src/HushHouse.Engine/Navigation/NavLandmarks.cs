namespace HushHouse.Engine.Navigation;

/// <summary>
/// Walking distances from a few landmark nodes spread over the grid, worked out once when the grid is
/// built. Path searches use them for a far better estimate than the straight line where the way goes
/// round (to the stairs and back): the walk from A to B is never shorter than the difference of the two
/// points' distances to any landmark.
/// </summary>
internal static class NavLandmarks
{
    public const int Count = 8;

    /// <summary>Fills the grid's landmark table: <see cref="Count"/> distances per node, node by node.</summary>
    public static void Compute(NavGrid grid)
    {
        var n = grid.NodeCount;
        if (n == 0) return;
        var count = Math.Min(Count, n);
        var table = new float[n * count];
        var distance = new float[n];
        var nearest = new float[n]; // distance to the nearest landmark chosen so far
        Array.Fill(nearest, float.PositiveInfinity);
        // Our own heap rather than the library's generic queue: precompiled with the engine, it runs at full speed on the first start.
        var queue = new NodeHeap(n);

        // Farthest-point picks: each new landmark is the node worst served by the ones before; an
        // unreachable node (another area) counts as worst of all, so every area gets landmarks in turn.
        var pick = 0;
        for (var l = 0; l < count; l++)
        {
            Dijkstra(grid, pick, distance, queue);
            for (var a = 0; a < n; a++)
            {
                table[a * count + l] = distance[a];
                nearest[a] = MathF.Min(nearest[a], distance[a]);
            }
            var worst = -1f;
            for (var a = 0; a < n; a++)
            {
                var d = float.IsPositiveInfinity(nearest[a]) ? float.MaxValue : nearest[a];
                if (d > worst)
                {
                    worst = d;
                    pick = a;
                }
            }
        }
        grid.LandmarkCount = count;
        grid.LandmarkDistance = table;
    }

    private static void Dijkstra(NavGrid grid, int source, float[] distance, NodeHeap queue)
    {
        Array.Fill(distance, float.PositiveInfinity);
        queue.Clear();
        distance[source] = 0f;
        queue.Push(source, 0f);
        while (queue.Count > 0)
        {
            var a = queue.Pop(out var da);
            for (var d = 0; d < NavGrid.Directions; d++)
            {
                var b = grid.Links[a * NavGrid.Directions + d];
                if (b < 0) continue;
                var db = da + grid.StepCost(d);
                if (db >= distance[b]) continue;
                // Unreached nodes are not in the heap yet; reached ones are still in it (a popped node is final).
                if (float.IsPositiveInfinity(distance[b])) queue.Push(b, db);
                else queue.Lower(b, db);
                distance[b] = db;
            }
        }
    }
}
