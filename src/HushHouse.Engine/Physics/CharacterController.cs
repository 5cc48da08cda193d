using System.Numerics;

namespace HushHouse.Engine.Physics;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by the game rather than by forces: <see cref="Move"/> slides it along solid
/// colliders, climbs steps up to <see cref="StepOffset"/> and never lets it pass through a wall or a
/// floor however long the move. The capsule's centre is the object's position plus <see cref="Collider.Center"/>
/// (world axes, no scale). Rays see the controller like any other collider; loose rigid bodies neither
/// block it nor are pushed by it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 2f;
    private float _radius = 0.5f;

    /// <summary>From the bottom of the capsule to its top; heights below twice the radius make a sphere.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, float.IsFinite(value) ? MathF.Max(0f, value) : _height);
    }

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, float.IsFinite(value) ? MathF.Max(0.01f, value) : _radius);
    }

    /// <summary>Steepest ground, in degrees from level, that the controller stands on and walks up.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Tallest step the controller climbs by walking into it.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance actually moved by the last move divided by that frame's game time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The fall speed that <see cref="SimpleMove"/> keeps between calls (negative falling).</summary>
    public float VerticalSpeed { get; private set; }

    internal bool IsBodyLive => IsRegistered;

    /// <summary>Moves by a displacement, sliding along what is in the way; returns what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !IsRegistered) return CollisionFlags.None;
        var start = Transform.Position;
        var flags = Engine.Physics.Motion.Move(this, motion, out var grounded, out var end);
        Transform.Position = end;
        IsGrounded = grounded;
        CollisionFlags = flags;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>
    /// Walks at a speed (units per second; its vertical part is ignored) for this frame's game time, with
    /// gravity pulling the controller down while it is not grounded. Returns whether it is grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled || !IsRegistered) return false;
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return IsGrounded;
        }
        if (IsGrounded) VerticalSpeed = 0f;
        VerticalSpeed += Engine.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, VerticalSpeed * dt, speed.Z * dt));
        if (IsGrounded || ((CollisionFlags & CollisionFlags.Above) != 0 && VerticalSpeed > 0f)) VerticalSpeed = 0f;
        return IsGrounded;
    }

    private protected override WorldShape BuildShape() =>
        WorldShape.Round(Transform.Position + Center, _radius, _height * 0.5f - _radius);

    protected override void OnDisable()
    {
        base.OnDisable();
        IsGrounded = false;
        Velocity = Vector3.Zero;
        VerticalSpeed = 0f;
    }
}
