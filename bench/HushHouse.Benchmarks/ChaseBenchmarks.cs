using System.Numerics;
using BenchmarkDotNet.Attributes;
using HushHouse.Engine;
using HushHouse.Engine.Objects;
using HushHouse.Game;
using HushHouse.Game.Chase;
using HushHouse.Game.Core;

namespace HushHouse.Benchmarks;

/// <summary>
/// One headless frame of the chase with the pursuer running: on the barn course the runner circles the
/// threshing floor (its spinning wheel turning) and the pursuer, which never gets to strike, heads for
/// the runner's new place every frame.
/// </summary>
[MemoryDiagnoser]
public class ChaseBenchmarks
{
    private const float Step = 1f / 60f;
    private static readonly Vector3 Centre = new(403f, 1.02f, 53f);
    private const float Radius = 5.2f;
    private const float Turn = 0.8f; // radians a second: about 4.2 m/s round the circle

    private GameEngine _engine = null!;
    private Transform _runner = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false, Offline = true });
        HushHouseGame.Register(_engine);
        _engine.Prefs.SetInt(PrefKeys.ChaseMode.Name, 2);
        _engine.Start(SceneNames.HorrorChase);
        var manager = GameManager.Instance ?? throw new InvalidOperationException("The chase scene has no session.");
        manager.StartGame();
        _runner = manager.player!.Transform;
        var pursuer = manager.EnemyPlayer!.GetComponent<PlayerChase>()!;
        pursuer.attackRange = 0f;
        MoveRunner();
        pursuer.agent!.Warp(Centre + new Vector3(-Radius, -1.02f, 0f));
        _engine.RunFrames(60 * 10);
        if (pursuer.isAttacking || !pursuer.GameObject.ActiveInHierarchy) throw new InvalidOperationException("The pursuer is not running after the runner.");
    }

    [Benchmark]
    public void ChaseTick()
    {
        MoveRunner();
        _engine.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    private void MoveRunner()
    {
        _angle += Turn * Step;
        _runner.Position = Centre + new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * Radius;
    }
}
