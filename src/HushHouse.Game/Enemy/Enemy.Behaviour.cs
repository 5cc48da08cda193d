using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Player;
using HushHouse.Game.World;

namespace HushHouse.Game.Enemy;

// Where the resident goes when it is not chasing: the remembered point, its round of way points, a hiding
// place it saw the player get into; and the doors it meets on the way.
public sealed partial class Enemy
{
    /// <summary>Opens a closed door straight ahead of its head, unlocking a key-locked one first; a fastened door only rattles.</summary>
    public void DoorCheck()
    {
        var eye = head ?? Transform;
        if (!Engine.Physics.Raycast(eye.Position, eye.Forward, out var hit, DoorProbeDistance, doorsLayer)) return;
        if (hit.GameObject.GetComponent<DoorSiders>() is not { } side || side.genDoor is not { IsDestroyed: false } door) return;
        if (door.state != 0) return;
        if (door.locked) door.UnlockDoor();
        side.InteractWithDoor();
        // Its way goes on through a door it cannot open; the walking area does not know that, so it must
        // not walk on into the leaf: the walk ends here.
        if (door.state == 0 && door.locksCount != 0 && IsWalkingTowards(hit.Point)) StopAtBarredDoor();
    }

    /// <summary>Whether the agent is carrying it towards a point (not standing, not already turning away).</summary>
    private bool IsWalkingTowards(Vector3 point) =>
        AgentOn && Vector3.Dot(agent!.Velocity, point - Transform.Position) > 0f;

    /// <summary>
    /// Ends the walk it is on in front of a fastened door: a search ends with the look-around here, a walk
    /// to a way point with the wait here, after which it goes on to another way point (and, turning away,
    /// is no longer walking into the door). A chase goes on.
    /// </summary>
    private void StopAtBarredDoor()
    {
        if (seePlayer || chasePlayer) return;
        if (IsSet(lastSawPoint) && searchState == 0) LookAroundHere();
        else if (wpID != -1 && !isWaitingAtPoint) WaitHere();
    }

    private void LookAroundHere()
    {
        SetDestination(Transform.Position);
        searchState = 1;
        lastSawPoint = Vector3.Zero;
        animator?.SetBool(PatrolParameter, true);
        patrolWait = StartWait(EnemyWaitKind.Patrol, patrolTime);
    }

    private void WaitHere()
    {
        isWaitingAtPoint = true;
        if (agent is not null) agent.IsStopped = true;
        patrolWait = StartWait(EnemyWaitKind.Patrol, patrolTime);
    }

    /// <summary>Walks to the remembered point; once there, stands and looks around for <see cref="patrolTime"/>.</summary>
    public void CheckLastPoint()
    {
        if (seePlayer || !IsSet(lastSawPoint) || searchState != 0) return;
        lastSawPoint = Snap(lastSawPoint, LastPointSnapRadius);
        SetDestination(lastSawPoint);
        if (Vector3.Distance(Transform.Position, lastSawPoint) <= LastPointReachDistance) LookAroundHere();
    }

    /// <summary>Picks a random way point when it has none, and halts for <see cref="patrolTime"/> on reaching it.</summary>
    public void PatrolWayPoints()
    {
        if (!seePlayer && !searchPlayer && wpID == -1 && wayPoints.Length > 0)
        {
            wpID = Engine.App.RandomRange(0, wayPoints.Length);
            SetDestination(wayPoints[wpID].Position);
        }
        if (wpID != -1 && !isWaitingAtPoint && WayPoint(wpID) is { } target
            && Vector3.Distance(Transform.Position, target.Position) <= StoppingDistance)
            WaitHere();
    }

    /// <summary>Goes to stand in front of the hiding place it saw the player get into, and waits there.</summary>
    public void CheckHidePlace()
    {
        if (playerHidePlace is null || searchState == 2) return;
        var hiding = player?.hidePlace;
        if (hiding is null || seePlayer || hiding != playerHidePlace)
        {
            playerHidePlace = null;
            return;
        }
        var spot = StandingSpot(playerHidePlace);
        SetDestination(spot.Position);
        if (Vector3.Distance(Transform.Position, spot.Position) <= StoppingDistance)
        {
            hideWait = StartWait(EnemyWaitKind.HidePlace, wayPointWaitTime);
            searchState = 2;
            Transform.Rotation = spot.Rotation;
            if (agent is not null) agent.Enabled = false;
        }
    }

    /// <summary>The player was seen getting into a hiding place: check that place instead of the remembered point.</summary>
    public void SendHidePlace()
    {
        lastSawPoint = Vector3.Zero;
        playerHidePlace = player?.hidePlace;
    }

    /// <summary>A noise at (x, y, z): go and search there, unless it sees the player.</summary>
    public void CallEnemy(float x, float y, float z)
    {
        if (seePlayer) return;
        lastSawPoint = Snap(new Vector3(x, y, z), HeardPointSnapRadius);
        searchState = 0;
    }

    private void EndPatrolWait()
    {
        patrolWait = default;
        if (aiPaused) return;
        isWaitingAtPoint = false;
        if (agent is not null) agent.IsStopped = false;

        // During the head start of a new life the round keeps out of the player's sight.
        var next = FairWayPoint(wpID);
        if (next == -1) next = NextWayPoint();
        wpID = next;
        if (WayPoint(wpID) is { } target) SetDestination(target.Position);
    }

    private void EndHidePlaceWait()
    {
        hideWait = default;
        if (player?.hidePlace is { } hiding && hiding == playerHidePlace)
        {
            catchPlayerState = 3;
            return;
        }
        if (agent is not null) agent.Enabled = true;
        playerHidePlace = null;
    }

    /// <summary>A different random way point; with one way point, that one (also after a look-around, when none is chosen).</summary>
    private int NextWayPoint()
    {
        var count = wayPoints.Length;
        if (count == 1) return 0;
        var next = wpID;
        if (count >= 2)
        {
            do next = Engine.App.RandomRange(0, count);
            while (next == wpID);
        }
        return next;
    }

    /// <summary>The way point at an index, or null for -1 or an index the list does not hold.</summary>
    private Transform? WayPoint(int index) => (uint)index < (uint)wayPoints.Length ? wayPoints[index] : null;

    /// <summary>Where to stand to check a hiding place: its marked spot, else the place itself.</summary>
    private static Transform StandingSpot(HidePlace place) => place.enemyPosition ?? place.Transform;
}
