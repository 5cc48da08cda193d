using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Game.Core;

namespace HushHouse.Game.World;

/// <summary>
/// A prop that makes a noise when it lands hard (knocked off a shelf, dropped, thrown): its sound at its
/// place, and the resident sent to look. Its object carries a rigid body and the resident's call (<see cref="IResidentCall"/>).
/// </summary>
public sealed class CollideEvent : Component, ICollisionHandler
{
    /// <summary>Impacts at or below this speed (metres a second) are soft and make no noise.</summary>
    public const float LoudImpactSpeed = 2.0f;

    public AudioClip? collideSound;

    /// <summary>Loud impacts so far.</summary>
    public int impacts;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() <= LoudImpactSpeed) return;
        impacts++;
        if (collideSound is not null) Engine.Audio.PlayClipAtPoint(collideSound, Transform.Position);
        GetComponent<IResidentCall>()?.CallEnemy();
    }
}
