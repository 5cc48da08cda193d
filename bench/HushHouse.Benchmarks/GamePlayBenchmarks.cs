using BenchmarkDotNet.Attributes;
using HushHouse.Engine;
using HushHouse.Engine.Input;
using HushHouse.Game;
using HushHouse.Game.Core;

namespace HushHouse.Benchmarks;

/// <summary>
/// One headless frame of a stealth level with the player walking a slow circle through the house
/// (stick forward, view turning), after the opening banner has gone.
/// </summary>
[MemoryDiagnoser]
public class GamePlayBenchmarks
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false, Offline = true });
        HushHouseGame.Register(_engine);
        _engine.Start(SceneNames.GamePlay);
        _engine.RunFrames(240); // the banner, the respawn, the first loads
        _engine.Input.SetAxis(InputNames.Vertical, InputFeed.Keyboard, 1f);
        _engine.Input.SetAxis(InputNames.MouseX, InputFeed.Keyboard, 0.6f);
        _engine.RunFrames(120);
    }

    [Benchmark]
    public void WalkingTick() => _engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
