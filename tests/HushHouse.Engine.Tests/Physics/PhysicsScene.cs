using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Physics;

/// <summary>A headless engine with one scene built in code: boxes for floors and walls, bodies and walkers.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(Action<PhysicsScene>? build = null)
    {
        Test = new TestEngine();
        Test.Engine.Scenes.Register("Physics", 0, s =>
        {
            Scene = s;
            build?.Invoke(this);
        });
        Test.Engine.Start("Physics");
    }

    public TestEngine Test { get; }
    public GameEngine Engine => Test.Engine;
    public PhysicsWorld World => Test.Engine.Physics;
    public Scene Scene { get; private set; } = null!;

    /// <summary>A solid box with its centre at <paramref name="center"/>.</summary>
    public BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = Layers.Default, float yaw = 0f, bool trigger = false)
    {
        var go = Scene.Create(name, center);
        go.Layer = layer;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    /// <summary>A floor slab whose top face is at height <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, float size = 40f) =>
        Box("Floor", new Vector3(0f, top - 0.25f, 0f), new Vector3(size, 0.5f, size));

    public SphereCollider Sphere(string name, Vector3 center, float radius, int layer = Layers.Default, bool trigger = false)
    {
        var go = Scene.Create(name, center);
        go.Layer = layer;
        return go.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
    }

    /// <summary>A player-sized controller standing with its feet at <paramref name="feet"/>, driven by a walker.</summary>
    public Walker Player(Vector3 feet, float height = 2f, float radius = 0.4f, string tag = "Player")
    {
        var go = Scene.Create("Player", feet + new Vector3(0f, height * 0.5f, 0f));
        go.Tag = tag;
        go.AddComponent(new CharacterController { Height = height, Radius = radius });
        return go.AddComponent(new Walker());
    }

    /// <summary>A dynamic body with a box or sphere shape.</summary>
    public Rigidbody Body(string name, Vector3 center, Vector3? boxSize = null, float sphereRadius = 0.1f, float mass = 1f)
    {
        var go = Scene.Create(name, center);
        if (boxSize is { } size) go.AddComponent(new BoxCollider { Size = size });
        else go.AddComponent(new SphereCollider { Radius = sphereRadius });
        return go.AddComponent(new Rigidbody { Mass = mass });
    }

    public void Frames(int n) => Test.Frames(n);
    public void Seconds(float s) => Test.Seconds(s);

    public void Dispose() => Test.Dispose();
}

/// <summary>Walks its controller every frame at <see cref="Speed"/> with gravity, the way the player's body moves.</summary>
internal sealed class Walker : Component
{
    public Vector3 Speed { get; set; }
    public float LowestVerticalVelocity;
    public int AirborneFrames;

    public CharacterController Controller => GameObject.GetComponent<CharacterController>()!;

    /// <summary>Where the bottom of the capsule is.</summary>
    public Vector3 Feet
    {
        get
        {
            var cc = Controller;
            return Transform.Position + cc.Center - new Vector3(0f, cc.Height * 0.5f, 0f);
        }
    }

    protected override void Update()
    {
        var cc = Controller;
        cc.SimpleMove(Speed);
        LowestVerticalVelocity = MathF.Min(LowestVerticalVelocity, cc.Velocity.Y);
        if (!cc.IsGrounded) AirborneFrames++;
    }
}

/// <summary>Writes the trigger news its object hears.</summary>
internal sealed class TriggerLog : Component, ITriggerHandler
{
    public readonly List<string> Lines = new();

    public void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.GameObject.Tag);

    public void OnTriggerExit(Collider other) => Lines.Add("exit " + other.GameObject.Tag);
}

/// <summary>Keeps the collisions its object hears.</summary>
internal sealed class CollisionLog : Component, ICollisionHandler
{
    public readonly List<Collision> Hits = new();

    public void OnCollisionEnter(Collision collision) => Hits.Add(collision);
}
