using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Player;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Enemy;

/// <summary>
/// Makes the level's "Enemy" object into the resident: its figure and weapons, its navigation agent,
/// animator, sounds and look-at, and the <see cref="Enemy"/> wired to the player and to the level's way
/// points (every object named "WP_…"). Adds the scene's walkable grid when the level has none.
/// </summary>
public static class EnemyBuilder
{
    public const string WayPointPrefix = "WP_";

    /// <summary>The agent halts this close to a way point or hiding-place spot (path distance), and counts it reached.</summary>
    public const float StoppingDistance = 0.6f;

    /// <summary>Radius of the body that keeps the player from walking through the resident.</summary>
    public const float BodyRadius = 0.25f;

    public static Enemy Build(Scene scene, GameObject root, PlayerController? player)
    {
        var engine = scene.Engine;
        var sounds = HouseSounds.Shared;
        EnsureWalkableGrid(scene);

        var skins = TextureNames.GuardSkins;
        var skin = skins[Math.Clamp(PrefKeys.SelectedTextureIndex.Read(engine.Prefs), 0, skins.Length - 1)];
        var figure = EnemyFigure.Build(root, skin);

        // The body blocks the player but no ray (it is on the ray-ignoring layer): the resident's own rays
        // start at its feet, inside or right under it. It comes on after the first frame (see EnemyBody).
        var body = root.CreateChild("Body");
        body.Layer = GameLayers.IgnoreRaycast;
        var blocker = body.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1.05f, 0), Radius = BodyRadius, Height = 1.9f });
        blocker.Enabled = false;
        root.AddComponent(new EnemyBody { blocker = blocker });

        root.AddComponent(new NavAgent
        {
            StoppingDistance = StoppingDistance,
            AngularSpeed = 260f,
            Acceleration = 10f,
        });
        var animator = root.AddComponent(new Animator { HeadBone = figure.Head, HeadMaxAngle = 75f });
        EnemyAnimations.Setup(animator);
        root.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 1.5f, MaxDistance = 22f, Pitch = 0.78f });

        AudioClip?[] steps = [null, .. sounds.Footsteps];
        var enemy = root.AddComponent(new Enemy
        {
            player = player,
            head = figure.Head,
            footSteps = steps,
            catchSound = sounds.ScareSting,
            hitSound = sounds.HeavyHit,
            wayPoints = FindWayPoints(engine),
            tools = [.. figure.Tools],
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

    /// <summary>
    /// A level without a walkable grid gets one, made as the house makes its own: doors (and what is
    /// fastened to them), the player, the resident and held items are left out, so doorways stay walkable
    /// and no one carves a hole where they happened to stand.
    /// </summary>
    private static void EnsureWalkableGrid(Scene scene)
    {
        if (scene.Engine.Objects.FindFirst<NavSurface>(includeInactive: true) is not null) return;
        scene.Create("Navigation").AddComponent(new NavSurface
        {
            Settings = new NavBuildSettings
            {
                IgnoredLayers = LayerMask.Of(GameLayers.Door, GameLayers.Interactable, GameLayers.IgnoreRaycast, GameLayers.Player, GameLayers.Enemy, GameLayers.HeldItem),
            },
        });
    }
}

/// <summary>
/// Switches the resident's body on once the level is running: the walkable grid is built at the start
/// and must not see the resident as a pillar where it happened to stand.
/// </summary>
public sealed class EnemyBody : Component
{
    public Collider? blocker;

    protected override void Update()
    {
        if (blocker is { IsDestroyed: false }) blocker.Enabled = true;
        Enabled = false;
    }
}
