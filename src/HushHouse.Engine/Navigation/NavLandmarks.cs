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
        var queue = new PriorityQueue<int, float>();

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

    private static void Dijkstra(NavGrid grid, int source, float[] distance, PriorityQueue<int, float> queue)
    {
        Array.Fill(distance, float.PositiveInfinity);
        queue.Clear();
        distance[source] = 0f;
        queue.Enqueue(source, 0f);
        while (queue.TryDequeue(out var a, out var da))
        {
            if (da > distance[a]) continue;
            for (var d = 0; d < NavGrid.Directions; d++)
            {
                var b = grid.Links[a * NavGrid.Directions + d];
                if (b < 0) continue;
                var db = da + grid.StepCost(d);
                if (db >= distance[b]) continue;
                distance[b] = db;
                queue.Enqueue(b, db);
            }
        }
    }
}
