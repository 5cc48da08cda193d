using System.Numerics;
using HushHouse.Engine;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Game.Core;
using HushHouse.Game.Player;

namespace HushHouse.Game.Enemy;

/// <summary>
/// Where the resident may start a life without being unfair: out of the player's sight, a good walk away,
/// and first heading for a way point whose path does not run past the player. Used when a level starts and
/// at every respawn, so a new life begins with a real head start wherever the player was caught.
/// </summary>
public static class FairStart
{
    /// <summary>Least walking distance (metres along the walkable area) from the player to the resident's start.</summary>
    public const float MinWalkingDistance = 12f;

    /// <summary>Least walking distance (metres) from the player to a way point of the head start's round.</summary>
    public const float RoundMinWalkingDistance = 8f;

    /// <summary>Spacing (metres) of the points along a path that are tested for the player's sight.</summary>
    public const float PathSampleSpacing = 1f;

    /// <summary>The resident's eye above its feet (metres), for the sight test of a spot it is not standing on.</summary>
    public const float ResidentEyeHeight = 1.6f;

    private const float FeetClearance = 0.3f;

    /// <summary>What stops a look: walls, doors, furniture.</summary>
    public static readonly LayerMask SightBlockers = GameLayers.Mask(GameLayers.World, GameLayers.Door, GameLayers.Default);

    /// <summary>
    /// The spot for the resident: <paramref name="preferred"/> when it is fair, else the fair candidate the
    /// longest walk away from the player; <paramref name="preferred"/> again when no candidate is fair.
    /// Null when nothing can be measured (no walkable area): the caller keeps its own spot.
    /// </summary>
    public static Vector3? Choose(GameEngine engine, PlayerController player, Vector3 preferred, IEnumerable<Vector3> candidates)
    {
        var corners = new List<Vector3>();
        var from = player.Transform.Position;
        if (WalkingDistance(engine, from, preferred, corners) is not { } preferredWalk) return null;
        if (IsFair(engine, player, preferred, preferredWalk)) return preferred;

        Vector3? best = null;
        var bestWalk = -1f;
        foreach (var spot in candidates)
        {
            if (WalkingDistance(engine, from, spot, corners) is not { } walk) continue;
            if (walk > bestWalk && IsFair(engine, player, spot, walk)) { best = spot; bestWalk = walk; }
        }
        return best ?? preferred;
    }

    /// <summary>Whether a start at <paramref name="spot"/> is far enough and out of sight.</summary>
    public static bool IsFair(GameEngine engine, PlayerController player, Vector3 spot, float walkingDistance) =>
        walkingDistance >= MinWalkingDistance && !InSight(engine, player, spot);

    /// <summary>
    /// Whether the player and a resident standing at <paramref name="spot"/> could see each other: its own
    /// sight ray (from its feet to the player's body) or the player's look from a standing eye to its head.
    /// </summary>
    public static bool InSight(GameEngine engine, PlayerController player, Vector3 spot)
    {
        var body = player.Transform.Position;
        var eye = body + new Vector3(0f, player.cameraNormalOffset, 0f);
        var head = spot + new Vector3(0f, ResidentEyeHeight, 0f);
        // Its own sight ray starts at its feet; from just above them, so the floor it stands on is not in the way.
        var feet = spot + new Vector3(0f, FeetClearance, 0f);
        return Clear(engine, feet, body) || Clear(engine, eye, head);
    }

    /// <summary>Walking distance along the walkable area, or null when there is no path (or no area).</summary>
    public static float? WalkingDistance(GameEngine engine, Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (engine.Navigation.CalculatePath(from, to, corners) != NavPathStatus.Complete || corners.Count == 0) return null;
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    /// <summary>
    /// A way point other than <paramref name="current"/> at least <see cref="RoundMinWalkingDistance"/> from the player, whose whole path from
    /// <paramref name="from"/> stays out of their sight, drawn at random among those. -1 when none qualifies
    /// (the resident then picks one as usual).
    /// </summary>
    public static int FairWayPoint(GameEngine engine, PlayerController player, Vector3 from, Transform[] wayPoints, int current)
    {
        var corners = new List<Vector3>();
        var fair = new List<int>();
        var p = player.Transform.Position;
        for (var i = 0; i < wayPoints.Length; i++)
        {
            if (i == current) continue;
            var point = wayPoints[i].Position;
            if (WalkingDistance(engine, p, point, corners) is not { } walk || walk < RoundMinWalkingDistance) continue;
            if (engine.Navigation.CalculatePath(from, point, corners) != NavPathStatus.Complete) continue;
            if (PathOutOfSight(engine, player, corners)) fair.Add(i);
        }
        return fair.Count == 0 ? -1 : fair[engine.App.RandomRange(0, fair.Count)];
    }

    /// <summary>Whether a resident walking a path of corner points would stay out of the player's sight all the way.</summary>
    public static bool PathOutOfSight(GameEngine engine, PlayerController player, List<Vector3> corners)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var ab = corners[i] - a;
            var steps = Math.Max(1, (int)MathF.Ceiling(ab.Length() / PathSampleSpacing));
            for (var k = 0; k < steps; k++)
                if (InSight(engine, player, a + ab * (k / (float)steps))) return false;
        }
        return corners.Count == 0 || !InSight(engine, player, corners[^1]);
    }

    /// <summary>Whether nothing that blocks a look lies between two points.</summary>
    private static bool Clear(GameEngine engine, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length < 1e-4f || !engine.Physics.Raycast(from, d / length, out _, length, SightBlockers);
    }
}
