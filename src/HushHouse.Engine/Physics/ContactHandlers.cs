using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when something enters or leaves a trigger. Both objects
/// of the pair hear about it (and the object of the rigid body a collider belongs to, when that differs).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Implemented by components that want to hear when a rigid body starts touching a solid.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>One new contact between a rigid body and a solid collider, seen from one of the two objects.</summary>
public readonly struct Collision
{
    internal Collision(Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider of the contact.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other object's velocity relative to this one at the moment of impact (its length is the impact speed).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>An approximate point of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards this object.</summary>
    public Vector3 Normal { get; }
}
