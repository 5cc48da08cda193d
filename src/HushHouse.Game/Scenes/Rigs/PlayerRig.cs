using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Assets;
using HushHouse.Game.Core;
using HushHouse.Game.Player;
using HushHouse.Game.World;

namespace HushHouse.Game.Scenes.Rigs;

/// <summary>The measures of a first-person body, metres: capsule height and radius, the head's height above the body's middle.</summary>
public sealed record BodySettings(float Height, float Radius, float HeadHeight)
{
    /// <summary>Field of view of the head camera, degrees (vertical).</summary>
    public float FieldOfView { get; init; } = 68f;

    /// <summary>The body's object is the middle of its capsule: this far above the floor it stands on (a hair more, so it starts clear of it).</summary>
    public float CentreAboveFloor => Height / 2f + Player.PlayerController.FloorClearance;
}

/// <summary>What <see cref="PlayerRig.Body"/> made: the body, its capsule, the head (what turns and bobs) and the camera under it.</summary>
public sealed record PlayerBody(GameObject Body, CharacterController Controller, Transform Head, Camera Camera);

/// <summary>
/// The player's body for any mode: an object tagged "Player" on the player's layer, a capsule moved by the
/// character controller, a sound source, and a head with a camera and the listener under a bob joint
/// ("CameraBob"), so head-bob clips move the view without fighting the look. A mode adds its own movement
/// component; <see cref="Stealth"/> is the stealth level's.
/// </summary>
public static class PlayerRig
{
    public const string BodyName = "Player";
    public const string HeadName = "PlayerCamera";
    public const string BobName = "CameraBob";

    public static readonly Color ViewBackground = new(0.01f, 0.01f, 0.015f);

    /// <summary>Builds the body standing on <paramref name="floor"/>, turned <paramref name="yaw"/> degrees.</summary>
    public static PlayerBody Body(Scene scene, Vector3 floor, float yaw, BodySettings settings)
    {
        var body = scene.Create(BodyName, floor + new Vector3(0f, settings.CentreAboveFloor, 0f));
        body.Tag = Tags.Player;
        body.Layer = GameLayers.Player;
        body.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var controller = body.AddComponent(new CharacterController { Height = settings.Height, Radius = settings.Radius, Center = Vector3.Zero });
        body.AddComponent(new AudioSource());

        var head = body.CreateChild(HeadName, new Vector3(0, settings.HeadHeight, 0));
        var bob = head.CreateChild(BobName);
        var camera = bob.AddComponent(new Camera { FieldOfView = settings.FieldOfView, NearClip = 0.05f, FarClip = 40f, Background = ViewBackground });
        bob.AddComponent(new AudioListener());
        return new PlayerBody(body, controller, head.Transform, camera);
    }

    /// <summary>The stealth level's measures, from the controller's own standing height and head offset.</summary>
    public static BodySettings StealthSettings()
    {
        var defaults = new PlayerController();
        return new BodySettings(defaults.normalHeight, 0.3f, defaults.cameraNormalOffset);
    }

    /// <summary>
    /// The stealth player: the body with an inventory, the head's idle, walking and hit clips (the walk's
    /// events play the footsteps), the footsteps and the leg-break sound, and the <see cref="PlayerController"/>.
    /// </summary>
    public static PlayerController Stealth(Scene scene, Vector3 floor, float yaw, HouseSounds sounds)
    {
        var controller = new PlayerController();
        var parts = Body(scene, floor, yaw, StealthSettings());
        parts.Body.AddComponent(new Inventory());
        var clips = parts.Head.GameObject.AddComponent(new ClipPlayer(CameraClips(controller)) { PlayOnStart = controller.cameraIdleAnimName });

        controller.cameraTransform = parts.Head;
        controller.cameraAnimation = clips;
        // The first footstep clip is never picked, so it is a spare slot in front of the library's steps.
        AudioClip?[] steps = [null, .. sounds.Footsteps];
        controller.footSteps = steps;
        controller.legBreakSound = sounds.LegBreak;
        parts.Body.AddComponent(controller);
        return controller;
    }

    /// <summary>Head bob, the walking pace with its footsteps, and the recoil of a blow.</summary>
    private static AnimationClip[] CameraClips(PlayerController p) =>
    [
        new AnimationClip(p.cameraIdleAnimName, 3.2f, WrapMode.Loop)
            .Position(BobName, Interpolation.Smooth, (0f, Vector3.Zero), (1.6f, new Vector3(0, 0.012f, 0)), (3.2f, Vector3.Zero)),
        // At speed 1 (walking at 4 units a second) one cycle is two steps.
        new AnimationClip(p.cameraMoveAnimName, 1f, WrapMode.Loop)
            .Position(BobName, Interpolation.Smooth,
                (0f, Vector3.Zero), (0.25f, new Vector3(0.018f, -0.035f, 0)), (0.5f, Vector3.Zero),
                (0.75f, new Vector3(-0.018f, -0.035f, 0)), (1f, Vector3.Zero))
            .Event(0.25f, nameof(PlayerController.FootStepPlay))
            .Event(0.75f, nameof(PlayerController.FootStepPlay)),
        new AnimationClip(p.cameraHitAnimName, 0.9f, WrapMode.ClampForever)
            .Euler(BobName, Interpolation.Smooth,
                (0f, Vector3.Zero), (0.08f, new Vector3(-14f, 8f, 18f)), (0.3f, new Vector3(10f, -4f, -10f)), (0.9f, new Vector3(22f, 0f, 28f)))
            .Position(BobName, Interpolation.Smooth, (0f, Vector3.Zero), (0.9f, new Vector3(0, -0.55f, 0))),
    ];
}
