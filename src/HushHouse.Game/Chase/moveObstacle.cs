using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Chase;

/// <summary>Spins its object about its own up axis, <see cref="speed"/> degrees a second of game time.</summary>
public sealed class moveObstacle : Component
{
    public float speed = 5.0f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
}
