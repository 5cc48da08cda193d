using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Player;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Enemy;

/// <summary>
/// Makes the level's "Enemy" object into the resident: the walking figure of <see cref="FigureRig"/>, its
/// states, sounds and look-at, and the <see cref="Enemy"/> wired to the player and to the level's way
/// points (every object named "WP_…"). Adds the scene's walkable grid when the level has none.
/// </summary>
public static class EnemyBuilder
{
    public const string WayPointPrefix = "WP_";

    /// <summary>The agent halts this close to a way point or hiding-place spot (path distance), and counts it reached.</summary>
    public const float StoppingDistance = 0.6f;

    /// <summary>Radius of the body that keeps the player from walking through the resident.</summary>
    public const float BodyRadius = FigureRig.BodyRadius;

    public static Enemy Build(Scene scene, GameObject root, PlayerController? player)
    {
        var engine = scene.Engine;
        var sounds = HouseSounds.Shared;
        FigureRig.EnsureWalkableGrid(scene);

        var parts = FigureRig.Build(root, FigureRig.ChosenSkin(engine), StoppingDistance);
        EnemyAnimations.Setup(parts.Animator);

        AudioClip?[] steps = [null, .. sounds.Footsteps];
        var enemy = root.AddComponent(new Enemy
        {
            player = player,
            head = parts.Figure.Head,
            footSteps = steps,
            catchSound = sounds.ScareSting,
            hitSound = sounds.HeavyHit,
            wayPoints = FindWayPoints(engine),
            tools = [.. parts.Figure.Tools],
        });
        root.AddComponent(new EnemyGaze());
        CatchRig.Attach(enemy, EnemyAnimations.Idle);
        return enemy;
    }

    /// <summary>Every object named "WP_…", sorted by name so the list is the same from run to run.</summary>
    public static Transform[] FindWayPoints(HushHouse.Engine.GameEngine engine)
    {
        var found = new List<Transform>();
        foreach (var go in engine.Objects.Objects)
            if (!go.IsDestroyed && go.Name.StartsWith(WayPointPrefix, StringComparison.Ordinal)) found.Add(go.Transform);
        found.Sort(static (a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
        if (found.Count < 2) engine.Log.Warning($"The level has {found.Count} way point(s) ('{WayPointPrefix}…'); the resident needs two or more to patrol.");
        return found.ToArray();
    }
}
