using BenchmarkDotNet.Attributes;
using HushHouse.Engine;
using HushHouse.Game;
using HushHouse.Game.Core;

namespace HushHouse.Benchmarks;

/// <summary>One headless frame of a scene at the fixed step, with nothing else going on.</summary>
[MemoryDiagnoser]
public class TickBenchmarks
{
    private GameEngine _engine = null!;

    [Params(SceneNames.Splash)]
    public string Scene { get; set; } = SceneNames.Splash;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        HushHouseGame.Register(_engine);
        _engine.Start(Scene);
        _engine.RunFrames(120);
    }

    [Benchmark]
    public void Tick() => _engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
