/*
 * Measures rebuilding the merged meshes of the house level's static renderers. Setup starts the
 * level headless, sorts its active, mergeable renderers into groups by batching key and prepares a
 * light bake from the lights that qualify. Both benchmarks then go through Run over those same
 * groups and differ only in whether the bake is handed in.
 */
using BenchmarkDotNet.Attributes;
using HushHouse.Engine;
using HushHouse.Engine.Rendering;
using HushHouse.Game;
using HushHouse.Game.Core;

namespace HushHouse.Benchmarks;

/// <summary>
/// Merging the stealth level's static house as the desktop host does (shared looks, hidden faces left out, far
/// copies), on one thread, with and without its steady lights baked into light maps: what the bake adds to a merge.
/// </summary>
[MemoryDiagnoser]
public class HouseMergeBenchmarks
{
    private readonly List<List<MeshRenderer>> _pieces = new();
    /// <summary>
    /// Runs parallel to _pieces: both lists grow together when a new key turns up, so _looks[i] is
    /// the material of group i.
    /// </summary>
    private readonly List<Material> _looks = new();
    private readonly SolidBoxes _solids = new();
    private readonly List<MeshBatch> _result = new();
    private LightBake _bake = null!;

    /// <summary>
    /// Feeds only the bake's density, so Merge, which passes no bake, does the same work at each
    /// value.
    /// </summary>
    [Params(0, 1, 2)]
    public int Quality;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false, Offline = true });
        HushHouseGame.Register(engine);
        engine.Start(SceneNames.GamePlay);
        engine.RunFrames(60);
        var statics = engine.Graphics.StaticRenderers;
        _solids.Rebuild(statics);
        var looks = new MergedLooks();
        var pieces = new Dictionary<StaticBatcher.GroupKey, List<MeshRenderer>>();
        foreach (var r in statics)
        {
            if (!r.IsActiveAndEnabled || !StaticBatcher.Merges(r)) continue;
            var key = StaticBatcher.KeyOf(r, looks: looks);
            if (!pieces.TryGetValue(key, out var list))
            {
                pieces[key] = list = new List<MeshRenderer>();
                _pieces.Add(list);
                _looks.Add(key.Material);
            }
            list.Add(r);
        }
        var lights = new List<BakedLight>();
        foreach (var l in engine.Graphics.Lights)
            if (BakedLight.Bakes(l)) lights.Add(BakedLight.Of(l));
        _bake = new LightBake(lights, LightBake.DensityFor(Quality));
    }

    [Benchmark(Baseline = true)]
    public int Merge() => Run(null);

    [Benchmark]
    public int MergeAndBake() => Run(_bake);

    private int Run(LightBake? bake)
    {
        var triangles = 0;
        for (var i = 0; i < _pieces.Count; i++)
        {
            // Emptied for each group, so the sum below counts that group's batches and not earlier
            // ones again.
            _result.Clear();
            StaticBatcher.BuildGroup(_pieces[i], _result, _solids, _looks[i], bake);
            foreach (var b in _result) triangles += b.Mesh.TriangleCount;
        }
        // Returned so the runtime cannot discard the merge as unused work.
        return triangles;
    }
}
