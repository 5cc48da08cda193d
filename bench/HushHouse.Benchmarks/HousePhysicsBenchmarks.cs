using System.Numerics;
using BenchmarkDotNet.Attributes;
using HushHouse.Engine;
using HushHouse.Engine.Physics;
using HushHouse.Game;
using HushHouse.Game.Core;

namespace HushHouse.Benchmarks;

/// <summary>
/// Physics queries in the stealth level's house, with the game standing still so every run asks the same
/// questions: a fan of eye-height rays (the kind the resident's sight and the player's hand cast), sphere
/// casts, overlap checks and a controller walking a short step back and forth.
/// </summary>
[MemoryDiagnoser]
public class HousePhysicsBenchmarks
{
    private static readonly Vector3[] Eyes =
    [
        new(3f, 1.6f, 3.5f), new(6.5f, 1.6f, 1f), new(7.2f, 1.6f, 4.5f), new(2f, 1.6f, 6f),
        new(4.8f, 1.2f, 6.5f), new(3f, 4.2f, 3f), new(6f, 4.2f, 5f), new(1f, 1.6f, 1f),
    ];

    private const int Directions = 16;

    private GameEngine _engine = null!;
    private PhysicsWorld _world = null!;
    private CharacterController _walker = null!;
    private readonly List<Collider> _overlaps = new();
    private float _side = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false, Offline = true });
        HushHouseGame.Register(_engine);
        _engine.Start(SceneNames.GamePlay);
        _engine.RunFrames(240);
        _world = _engine.Physics;
        _walker = _engine.Objects.FindFirst<CharacterController>() ?? throw new InvalidOperationException("No controller in the level.");
        // Time stands still from here on: only the benchmark's own calls touch the world.
        _engine.TimeArbiter.Override(0f);
    }

    /// <summary>Eight eyes, sixteen directions each, twelve metres long.</summary>
    [Benchmark(OperationsPerInvoke = 8 * Directions)]
    public int Rays()
    {
        var hits = 0;
        foreach (var eye in Eyes)
            for (var k = 0; k < Directions; k++)
            {
                var a = k * (MathF.Tau / Directions);
                if (_world.Raycast(eye, new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)), out _, 12f)) hits++;
            }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = 8 * Directions)]
    public int SphereCasts()
    {
        var hits = 0;
        foreach (var eye in Eyes)
            for (var k = 0; k < Directions; k++)
            {
                var a = k * (MathF.Tau / Directions);
                if (_world.SphereCast(eye, 0.2f, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), out _, 6f, LayerMask.DefaultRaycastLayers)) hits++;
            }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = 8)]
    public int Overlaps()
    {
        var n = 0;
        foreach (var eye in Eyes) n += _world.OverlapSphere(eye, 0.8f, _overlaps, LayerMask.Everything);
        return n;
    }

    /// <summary>One collide-and-slide move of the player's capsule (alternately forward and back).</summary>
    [Benchmark]
    public CollisionFlags ControllerMove()
    {
        _side = -_side;
        return _walker.Move(new Vector3(0.05f * _side, -0.01f, 0.03f * _side));
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
