using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Physics;

/// <summary>What a ray or a cast hit first; meaningful only when the query returned true.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal there, pointing back towards the caster.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray's origin (the cast sphere's centre) travelled to the hit.</summary>
    public float Distance { get; }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => $"{Collider?.GameObject.Name ?? "nothing"} at {Distance:0.###}";
}
