/*
 * Measures two navigation queries on the house scene alone, registered without the rest of the
 * game. Setup builds the scene, takes its walkable grid and fills _from and _to with fixed pairs
 * of end points. CalculatePath then searches between the pairs, while SamplePosition looks for
 * walkable ground near the end points only.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HushHouse.Engine;
using HushHouse.Engine.Navigation;
using HushHouse.Game.House;
using HushHouse.Game.Scenes;

namespace HushHouse.Benchmarks;

/// <summary>Path queries on the house's walkable grid: long paths between far-apart places across floors.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const int Pairs = 32;

    private GameEngine _engine = null!;
    private NavigationWorld _nav = null!;
    private readonly Vector3[] _from = new Vector3[Pairs];
    private readonly Vector3[] _to = new Vector3[Pairs];
    private readonly List<Vector3> _corners = new(64);

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        _engine.Scenes.Register("House", 0, HouseScene.Build);
        _engine.Start("House");
        _engine.RunFrames(2);
        _nav = _engine.Navigation;
        var grid = _nav.Grid ?? throw new InvalidOperationException("The house has no walkable grid.");

        // Pairs of nodes in the largest area, far apart, picked the same way every run.
        var sizes = new int[grid.RegionCount];
        for (var n = 0; n < grid.NodeCount; n++) sizes[grid.RegionOf(n)]++;
        // On a tie the lowest region index wins: sizes 5, 90, 90 give 1.
        var main = Array.IndexOf(sizes, sizes.Max());
        var random = new Random(3);
        // The index advances only when a pair is accepted, so rejected draws are retried until all
        // 32 slots are filled. This relies on the largest region having nodes at least 8 apart.
        for (var i = 0; i < Pairs;)
        {
            var a = random.Next(grid.NodeCount);
            var b = random.Next(grid.NodeCount);
            if (grid.RegionOf(a) != main || grid.RegionOf(b) != main) continue;
            var pa = grid.NodePosition(a);
            var pb = grid.NodePosition(b);
            if (Vector3.Distance(pa, pb) < 8f) continue;
            _from[i] = pa;
            _to[i] = pb;
            i++;
        }
        Console.WriteLine($"// house grid: {grid.Width} x {grid.Depth} cells, {grid.NodeCount} walkable, {grid.RegionCount} areas");
    }

    /// <summary>
    /// One call runs all pairs, so dividing by Pairs reports the cost of a single query.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Pairs)]
    public int CalculatePath()
    {
        var total = 0;
        for (var i = 0; i < Pairs; i++)
        {
            _nav.CalculatePath(_from[i], _to[i], _corners);
            total += _corners.Count;
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int SamplePosition()
    {
        var hits = 0;
        // The offset is about 0.94 long, so the node it started from lies within the 1.5 search
        // distance.
        for (var i = 0; i < Pairs; i++)
            if (_nav.SamplePosition(_to[i] + new Vector3(0.4f, 0.8f, 0.3f), 1.5f, out _)) hits++;
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
