using System.Numerics;
using BenchmarkDotNet.Attributes;
using HushHouse.Engine;
using HushHouse.Engine.Input;
using HushHouse.Engine.Objects;
using HushHouse.Game;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Level;
using HushHouse.Game.Player;

namespace HushHouse.Benchmarks;

/// <summary>
/// One headless frame of a stealth level, after the opening banner has gone:
/// - <see cref="WalkingTick"/>: the player walks a slow circle through the house (stick forward, view turning);
/// - <see cref="ResidentPatrolTick"/>: the player lies hidden and the resident walks its round of way points;
/// - <see cref="ResidentChaseTick"/>: the resident chases a player who keeps moving round the living room
///   (it never gets to grab them), so its path is worked out again every frame.
/// </summary>
[MemoryDiagnoser]
public class GamePlayBenchmarks
{
    private const float Step = 1f / 60f;

    private static readonly Vector3 ChaseCentre = new(3f, 0.9f, 3.5f);
    private const float ChaseRadius = 1.6f;
    private const float ChaseTurn = 1.6f; // radians a second: about 2.6 m/s round the circle

    private GameEngine _engine = null!;
    private Transform? _player;
    private float _angle;

    [GlobalSetup(Target = nameof(WalkingTick))]
    public void Setup()
    {
        StartLevel();
        _engine.Input.SetAxis(InputNames.Vertical, InputFeed.Keyboard, 1f);
        _engine.Input.SetAxis(InputNames.MouseX, InputFeed.Keyboard, 0.6f);
        _engine.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(ResidentPatrolTick))]
    public void SetupPatrol()
    {
        StartLevel();
        // Hidden without being seen: the resident neither notices the player nor checks the place.
        _engine.Objects.FindFirst<HidePlace>()?.Interact();
        _engine.RunFrames(60 * 60); // a minute of its round: waits, paths, doors, footsteps
    }

    [GlobalSetup(Target = nameof(ResidentChaseTick))]
    public void SetupChase()
    {
        StartLevel();
        var enemy = Resident();
        enemy.catchDistance = 0f;
        _player = _engine.Objects.FindFirst<PlayerController>()!.Transform;
        MovePlayer();
        enemy.agent?.Warp(ChaseCentre + new Vector3(2.2f, -0.9f, 0f));
        _engine.RunFrames(60 * 20);
        if (!enemy.chasePlayer) throw new InvalidOperationException("The resident is not chasing the player.");
    }

    [Benchmark]
    public void WalkingTick() => _engine.Tick(Step);

    [Benchmark]
    public void ResidentPatrolTick() => _engine.Tick(Step);

    [Benchmark]
    public void ResidentChaseTick()
    {
        MovePlayer();
        _engine.Tick(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    private void StartLevel()
    {
        _engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false, Offline = true });
        HushHouseGame.Register(_engine);
        _engine.Start(SceneNames.GamePlay);
        // The briefing's start control, when the level has one, wakes the resident and lets time run.
        _engine.Objects.FindFirst<LevelLock>()?.StartMission();
        _engine.RunFrames(240); // the banner, the respawn, the first loads
    }

    private Enemy Resident() =>
        _engine.Objects.FindFirst<Enemy>() ?? throw new InvalidOperationException("The level has no active resident.");

    /// <summary>The player takes the next step round the circle.</summary>
    private void MovePlayer()
    {
        if (_player is null) return;
        _angle += ChaseTurn * Step;
        _player.Position = ChaseCentre + new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * ChaseRadius;
    }
}
