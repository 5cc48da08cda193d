using System.Numerics;
using HushHouse.Engine.Physics;

namespace HushHouse.Game.Enemy;

// What the resident knows of the player: whether it sees them, whether it heads for them, and where it
// last noticed them. Runs first in every unpaused frame.
public sealed partial class Enemy
{
    /// <summary>Sight, hearing and touch; while chasing, steers to the player's live position.</summary>
    public void SearchPlayer()
    {
        if (player is null || player.IsDestroyed) return;
        var e = Transform.Position;
        var p = player.Transform.Position;
        var d = Vector3.Distance(e, p);
        var hidden = player.hidePlace is not null;

        if (!seePlayer)                                                                   // 1
        {
            var hearing = player.crouch ? closeDistance * 0.5f : closeDistance;          // 1.1
            if (d <= hearing && !hidden && player.playerMoving && PlayerRaycast())
                lastSawPoint = Snap(p, HeardPointSnapRadius);

            if (d <= TouchDistance && !hidden)                                           // 1.2
            {
                var direction = d > 0.00001f ? (p - e) / d : Vector3.Zero;
                // Nothing between: felt. A zero direction casts no ray, which counts as nothing in the way.
                if (!Engine.Physics.Raycast(e, direction, out _, d, ~searchLayers)) Notice();
            }
        }

        if (PlayerRaycast() && PlayerFOV() && !hidden)                                   // 2
        {
            Notice();
        }
        else if (seePlayer)                                                              // 3
        {
            if (!searchPlayer)
            {
                searchPlayer = true;
                seePlayer = false;
                lostWait = StartWait(EnemyWaitKind.LostSight, lostTime);
            }
        }
        else
        {
            seePlayer = false;                                                           // 4
        }

        if (seePlayer || chasePlayer) SetDestination(p);                                 // 5
    }

    /// <summary>Whether the ray from the resident's position to the player's, up to <see cref="seeDistance"/>, meets the player first.</summary>
    public bool PlayerRaycast()
    {
        if (player is null || player.IsDestroyed) return false;
        var origin = Transform.Position;
        var toPlayer = player.Transform.Position - origin;
        return Engine.Physics.Raycast(origin, toPlayer, out var hit, seeDistance, LayerMask.DefaultRaycastLayers)
            && hit.GameObject == player.GameObject;
    }

    /// <summary>Whether the angle between the head's forward direction and the direction to the player lies within <see cref="enemyFOV"/>.</summary>
    public bool PlayerFOV()
    {
        if (player is null || player.IsDestroyed) return false;
        var eye = head ?? Transform;
        var v = player.Transform.Position - eye.Position;
        // The head turned toward the player is a look, not a wider eye: the view is the head as the body carries it.
        var f = animator is { } a && a.HeadBone == eye ? a.AnimatedHeadForward : eye.Forward;
        var m = MathF.Sqrt(v.LengthSquared() * f.LengthSquared());
        var angle = m < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(v, f) / m, -1f, 1f)) * 57.29578f;
        return enemyFOV.X <= angle && angle <= enemyFOV.Y;
    }

    /// <summary>Seen or felt: chase, forget any search, and end every wait.</summary>
    private void Notice()
    {
        // Standing in front of a hiding place its agent is off: noticed, it must be able to go after them.
        if (searchState == 2 && agent is { IsDestroyed: false, Enabled: false } off) off.Enabled = true;
        seePlayer = true;
        chasePlayer = true;
        ResetSearchStates();
        StopAllEnemySequences();
    }

    /// <summary>The end of the lost-sight wait: remember where the player is now and stop heading for them.</summary>
    private void EndLostSight()
    {
        lostWait = default;
        if (player is not null && !player.IsDestroyed) lastSawPoint = Snap(player.Transform.Position, HeardPointSnapRadius);
        chasePlayer = false;
    }
}
