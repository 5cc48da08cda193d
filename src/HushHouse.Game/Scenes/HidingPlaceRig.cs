using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Player;
using HushHouse.Game.House;
using HushHouse.Game.World;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Scenes;

/// <summary>
/// Makes beds and chests into hiding places: the <see cref="HidePlace"/> with its three places, its view
/// bounds, sounds and (for a chest) the lid's clips, and the interaction that gets the player in. The values
/// every bed and every chest share are here, in one table.
/// </summary>
public static class HidingPlaceRig
{
    /// <summary>The child of a chest that swings about its back edge.</summary>
    public const string LidChild = "Lid";
    public const string LidShutClip = "LidShut";
    public const string LidOpenClip = "LidOpen";

    /// <summary>How far a lid swings open, degrees (negative pitch lifts its front).</summary>
    public const float LidOpenAngle = -105f;

    /// <summary>The camera's clip while the resident drags the player out from under a bed.</summary>
    public const string BedPullOutCameraClip = "CameraPullOutBed";

    /// <summary>"HitID" of the resident's reach-under-the-bed pull-out.</summary>
    public const int BedPullOutHitId = EnemyCatchAnimations.PullOutBedHitId;

    /// <summary>Seconds into the pull-out at which the resident strikes (its animation event and the camera's jolt).</summary>
    public const float BedPullOutBlowTime = EnemyCatchAnimations.PullOutImpact;

    /// <summary>View bounds, degrees: yaw either side of the enter place's heading, then pitch. Pitch bounds are kept
    /// symmetric because reaching one bound sets the view to the other one's value.</summary>
    public static readonly Vector2 BedYaw = new(-55f, 55f);
    public static readonly Vector2 BedPitch = new(-16f, 16f);
    public static readonly Vector2 ChestYaw = new(-38f, 38f);
    public static readonly Vector2 ChestPitch = new(-9f, 9f);

    /// <summary>Suffixes of the three places the house marks for each hiding place.</summary>
    public const string EnterSuffix = "_EnterPlace";
    public const string OutSuffix = "_OutPlace";
    public const string EnemySuffix = "_EnemyPosition";

    /// <summary>Every bed and chest of the house built in the scene (the one its <see cref="HouseData"/> describes).</summary>
    public static int AttachHouse(Scene scene)
    {
        if (scene.Engine.Objects.FindFirst<HouseData>(includeInactive: true) is not { } house)
        {
            scene.Engine.Log.Warning("The scene has no house: no hiding places.");
            return 0;
        }
        return AttachAll(scene, house.Geometry.HidingPlaces.Select(h => (h.Furniture, h.Type)));
    }

    /// <summary>
    /// Every hiding place of a built scene: each furniture object named in <paramref name="names"/> gets its
    /// <see cref="HidePlace"/> from the markers NAME_EnterPlace, NAME_OutPlace and NAME_EnemyPosition. The player's
    /// camera gets the pull-out clip when the player is already built, and the scene the hidden view's
    /// overlay. Returns how many were made.
    /// </summary>
    public static int AttachAll(Scene scene, IEnumerable<(string Name, HidePlaceType Type)> names)
    {
        var objects = scene.Engine.Objects;
        var made = 0;
        foreach (var (name, type) in names)
        {
            var furniture = objects.FindByName(name, includeInactive: true);
            var enter = objects.FindByName(name + EnterSuffix, includeInactive: true);
            var exit = objects.FindByName(name + OutSuffix, includeInactive: true);
            var enemy = objects.FindByName(name + EnemySuffix, includeInactive: true);
            if (furniture is null || enter is null || exit is null || enemy is null)
            {
                scene.Engine.Log.Warning($"Hiding place '{name}' is missing its furniture or one of its three places; it is left out.");
                continue;
            }
            Attach(furniture, type, enter.Transform, exit.Transform, enemy.Transform);
            made++;
        }
        if (objects.FindWithTag(Tags.Player)?.GetComponent<PlayerController>() is { } player) AddCameraClips(player);
        if (made > 0 && objects.FindFirst<HideView>(includeInactive: true) is null) HideView.Build(scene);
        return made;
    }

    /// <summary>Makes one piece of furniture a hiding place of the given kind.</summary>
    public static HidePlace Attach(GameObject furniture, HidePlaceType type, Transform enter, Transform exit, Transform enemySpot)
    {
        var sounds = HouseSounds.Shared;
        var place = new HidePlace
        {
            hidePlaceType = type,
            enterPlace = enter,
            outPlace = exit,
            enemyPosition = enemySpot,
        };
        if (type == HidePlaceType.chest)
        {
            place.clampCameraX = ChestYaw;
            place.clampCameraY = ChestPitch;
            // A lid is a small door: the same creak, and the thud of boards meeting.
            place.hideSound = sounds.DoorClose;
            place.unhideSound = sounds.DoorOpen;
            if (furniture.Transform.Find(LidChild) is not null)
            {
                place.hidePlaceAnimation = furniture.AddComponent(new ClipPlayer(LidClips()));
                place.hidePlaceHideAnimationName = LidShutClip;
                place.hidePlaceUnhideAnimationName = LidOpenClip;
            }
        }
        else
        {
            place.clampCameraX = BedYaw;
            place.clampCameraY = BedPitch;
            // Knees and elbows on the boards going under and coming out.
            place.hideSound = sounds.Footsteps[2 % sounds.Footsteps.Length];
            place.unhideSound = sounds.Footsteps[3 % sounds.Footsteps.Length];
            place.enemyAnimationState = BedPullOutHitId;
            place.cameraAnimationName = BedPullOutCameraClip;
        }
        furniture.AddComponent(place);
        MakeUsable(furniture, place);
        return place;
    }

    /// <summary>Every collider of the furniture answers the interaction ray with "get in".</summary>
    private static void MakeUsable(GameObject furniture, HidePlace place)
    {
        var colliders = new List<Collider>();
        furniture.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var go in colliders.Select(c => c.GameObject).Distinct())
        {
            go.Tag = Interact.InteractableTag;
            var call = go.GetComponent<InteractCallEvent>() ?? go.AddComponent(new InteractCallEvent());
            call.interactEvent.AddCall(place, nameof(HidePlace.Interact));
        }
    }

    /// <summary>
    /// A lid shuts over the player getting in and is thrown open by the player getting out, or by the resident;
    /// it then stays open until someone hides there again.
    /// </summary>
    private static AnimationClip[] LidClips() =>
    [
        new AnimationClip(LidShutClip, 0.62f)
            .Euler(LidChild, Interpolation.Smooth,
                (0f, new Vector3(LidOpenAngle, 0, 0)), (0.42f, Vector3.Zero), (0.5f, new Vector3(-4f, 0, 0)), (0.62f, Vector3.Zero)),
        new AnimationClip(LidOpenClip, 0.55f)
            .Euler(LidChild, Interpolation.Smooth,
                (0f, Vector3.Zero), (0.4f, new Vector3(LidOpenAngle - 6f, 0, 0)), (0.55f, new Vector3(LidOpenAngle, 0, 0))),
    ];

    /// <summary>Adds the hiding places' camera clips to the player's head (once).</summary>
    public static void AddCameraClips(PlayerController player)
    {
        var clips = player.cameraAnimation;
        if (clips is null || clips.HasClip(BedPullOutCameraClip)) return;
        clips.Add(BedPullOutCamera());
    }

    /// <summary>
    /// Dragged out from under the bed by the ankles: a jolt, the boards sliding past, the view swinging up to
    /// the resident, the blow, and the head knocked aside and down. The clip moves the bob child under the
    /// camera, so it adds to wherever the catch pointed the camera.
    /// </summary>
    private static AnimationClip BedPullOutCamera()
    {
        const string bob = "CameraBob";
        var hit = BedPullOutBlowTime;
        return new AnimationClip(BedPullOutCameraClip, hit + 1.3f, WrapMode.ClampForever)
            .Position(bob, Interpolation.Smooth,
                (0f, Vector3.Zero), (0.12f, new Vector3(0.02f, 0.01f, -0.06f)), (0.3f, new Vector3(-0.02f, 0f, 0.05f)),
                (0.95f, new Vector3(0.03f, 0.12f, 0.85f)), (hit - 0.05f, new Vector3(0f, 0.28f, 1.0f)),
                (hit + 0.12f, new Vector3(0.12f, 0.18f, 0.95f)), (hit + 1.3f, new Vector3(0.2f, -0.05f, 0.9f)))
            .Euler(bob, Interpolation.Smooth,
                (0f, Vector3.Zero), (0.12f, new Vector3(6f, -4f, 5f)), (0.3f, new Vector3(-4f, 3f, -4f)),
                (0.7f, new Vector3(-10f, -2f, 3f)), (hit - 0.05f, new Vector3(-28f, 0f, -2f)),
                (hit + 0.1f, new Vector3(-8f, 22f, 30f)), (hit + 0.4f, new Vector3(12f, 14f, 38f)), (hit + 1.3f, new Vector3(26f, 10f, 44f)));
    }
}
