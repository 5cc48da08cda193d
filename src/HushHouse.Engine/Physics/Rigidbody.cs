using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step.</summary>
    Force,

    /// <summary>An acceleration, applied over the next physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>A kick in newton-seconds: the velocity changes at once by force / mass.</summary>
    Impulse,

    /// <summary>The velocity changes at once by the given amount whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object fall, bounce and slide under the physics step. The body's shape is the first solid
/// collider on its own object; it moves without turning and collides with solid colliders that are not
/// themselves on a moving body (the static world and kinematic bodies). A kinematic body is moved only
/// by the game; it still sets off triggers and blocks other bodies.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;

    internal Vector3 PendingAcceleration;
    internal float StillTime;
    internal Vector3 RestPosition;
    internal int RestShapeVersion;
    internal List<BodyContact> Contacts = new();
    internal List<BodyContact> NextContacts = new();
    internal int BodyIndex = -1;

    internal bool IsRegistered => BodyIndex >= 0;

    /// <summary>Mass in kilograms; values at or below zero are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (value > 0f && float.IsFinite(value)) _mass = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is not moved by the physics step; switching to it stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            PendingAcceleration = Vector3.Zero;
            Contacts.Clear();
            WakeUp();
        }
    }

    /// <summary>Metres per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Air drag: the fraction of speed lost per second is about this much at small values.</summary>
    public float Drag { get; set; }

    /// <summary>Share of the approach speed kept when bouncing off a surface (0 no bounce, 1 no loss).</summary>
    public float Bounciness { get; set; } = 0.2f;

    /// <summary>Sliding friction coefficient against surfaces.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>A body at rest stops being simulated until something moves it or its support changes.</summary>
    public bool IsSleeping { get; internal set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        StillTime = 0f;
    }

    internal void SetVelocityFromStep(Vector3 v) => _velocity = v;

    protected override void OnEnable() => Engine.Physics.RegisterBody(this);

    protected override void OnDisable()
    {
        Engine.Physics.UnregisterBody(this);
        Contacts.Clear();
        NextContacts.Clear();
    }
}

/// <summary>A solid collider a body touched in a step, with what the contact looked like then.</summary>
internal struct BodyContact
{
    public Collider Collider;
    public int ShapeVersion;
    public Vector3 Velocity;
    public Vector3 Point;
    public Vector3 Normal;
}
