using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Assets;
using HushHouse.Game.Core;

namespace HushHouse.Game.Enemy;

/// <summary>What <see cref="FigureRig.Build"/> made on the figure's root.</summary>
public sealed record FigureParts(EnemyFigure Figure, NavAgent Agent, Animator Animator, AudioSource Voice);

/// <summary>
/// A figure that walks the walkable grid: the resident's body (figure and weapons, and the body that keeps
/// the player from walking through it), a navigation agent, an animator with the head bone and no states
/// yet, and its voice. The resident's builder adds its behaviour and states; a pursuer takes the same body
/// and animates it its own way.
/// </summary>
public static class FigureRig
{
    /// <summary>Radius of the body that keeps the player from walking through the figure.</summary>
    public const float BodyRadius = 0.25f;

    public static FigureParts Build(GameObject root, string skin, float stoppingDistance)
    {
        var figure = EnemyFigure.Build(root, skin);

        // The body blocks the player but no ray (it is on the ray-ignoring layer): the figure's own rays
        // start at its feet, inside or right under it. It comes on after the first frame (see EnemyBody).
        var body = root.CreateChild("Body");
        body.Layer = GameLayers.IgnoreRaycast;
        var blocker = body.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1.05f, 0), Radius = BodyRadius, Height = 1.9f });
        blocker.Enabled = false;
        root.AddComponent(new EnemyBody { blocker = blocker });

        var agent = root.AddComponent(new NavAgent
        {
            StoppingDistance = stoppingDistance,
            AngularSpeed = 260f,
            Acceleration = 10f,
        });
        var animator = root.AddComponent(new Animator { HeadBone = figure.Head, HeadMaxAngle = 75f });
        var voice = root.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 1.5f, MaxDistance = 22f, Pitch = 0.78f });
        return new FigureParts(figure, agent, animator, voice);
    }

    /// <summary>The clothes chosen in the menu ("SelectedTextureIndex"), held to the skins there are.</summary>
    public static string ChosenSkin(HushHouse.Engine.GameEngine engine)
    {
        var skins = TextureNames.GuardSkins;
        return skins[Math.Clamp(PrefKeys.SelectedTextureIndex.Read(engine.Prefs), 0, skins.Length - 1)];
    }

    /// <summary>
    /// A scene without a walkable grid gets one, made as the house makes its own: doors (and what is
    /// fastened to them), the player, the figures and held items are left out, so doorways stay walkable
    /// and no one carves a hole where they happened to stand.
    /// </summary>
    public static void EnsureWalkableGrid(Scene scene)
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
/// Switches the figure's body on once the level is running: the walkable grid is built at the start
/// and must not see the figure as a pillar where it happened to stand.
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
