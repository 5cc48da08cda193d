using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;

namespace HushHouse.Game.Player;

/// <summary>
/// A bed or chest the player can hide in. Using it puts the player at <see cref="enterPlace"/>, crouched and
/// unable to move, with the view held inside a cone around that place's yaw; "Unhide" puts the player back out
/// at <see cref="outPlace"/>. The resident checks a hiding place only when it saw the player get in, and then
/// stands at <see cref="enemyPosition"/> to pull the player out.
/// </summary>
public sealed class HidePlace : Component
{
    public const string HidLogLine = "Player hid in chest";

    /// <summary>Pitch bounds the player's view gets back on leaving.</summary>
    public static readonly Vector2 FreePitch = new(-90f, 90f);

    public HidePlaceType hidePlaceType = HidePlaceType.bed;

    /// <summary>Where the body lies or crouches while hidden; its world yaw is the middle of the yaw bounds.</summary>
    public Transform? enterPlace;

    /// <summary>Where the body stands after leaving.</summary>
    public Transform? outPlace;

    /// <summary>Where the resident stands, and which way it faces, when it checks this place.</summary>
    public Transform? enemyPosition;

    /// <summary>"HitID" of the resident's pull-out animation for this place.</summary>
    public int enemyAnimationState;

    /// <summary>The camera clip that plays while the player is pulled out.</summary>
    public string cameraAnimationName = "";

    /// <summary>Yaw bounds, degrees, relative to the yaw of <see cref="enterPlace"/>.</summary>
    public Vector2 clampCameraX = new(-60f, 60f);

    /// <summary>Pitch bounds, degrees, as the player's own pitch bounds.</summary>
    public Vector2 clampCameraY = new(-30f, 30f);

    public AudioClip? hideSound;
    public AudioClip? unhideSound;

    /// <summary>The place's own clip player (a chest's lid); a bed has none.</summary>
    public ClipPlayer? hidePlaceAnimation;
    public string hidePlaceHideAnimationName = "";
    public string hidePlaceUnhideAnimationName = "";

    public PlayerController? player;

    // The player's side of hiding, shown with the place on the console.
    public HidePlace? hidePlace => player?.hidePlace;
    public bool clampByY => player?.clampByY ?? false;
    public Vector2 clampYaxis => player?.clampYaxis ?? Vector2.Zero;
    public Vector2 clampXaxis => player?.clampXaxis ?? Vector2.Zero;

    protected override void Awake()
    {
        player = FindPlayer();
    }

    /// <summary>Gets in: bound to the place's interaction reactions.</summary>
    public void Interact()
    {
        var p = player ??= FindPlayer();
        if (p is null)
        {
            Engine.Log.Warning($"Hiding place '{Name}' has no player to hide.");
            return;
        }
        // A player held fast (the resident's grip, the opening banner) cannot slip away into hiding.
        if (p.locked) return;
        p.hidePlace = this;                                                                 // 1
        p.Hide(1);                                                                          // 2
        if (enterPlace is not null)                                                         // 3
        {
            p.Transform.Position = enterPlace.Position;
            p.Transform.Rotation = enterPlace.Rotation;
        }
        var y = enterPlace?.EulerAngles.Y ?? Transform.EulerAngles.Y;                       // 4
        p.clampByY = true;
        p.clampYaxis = new Vector2(y + clampCameraX.X, y + clampCameraX.Y);
        p.clampXaxis = clampCameraY;
        // The view starts at the middle of the place's cone, whatever the look sums were outside.
        p.ResetView(y);
        if (hidePlaceAnimation is not null)                                                 // 5
        {
            hidePlaceAnimation.Play(hidePlaceHideAnimationName);
            Engine.Log.Info(HidLogLine);
        }
        if (hideSound is not null) Engine.Audio.PlayClipAtPoint(hideSound, Transform.Position);   // 6
    }

    /// <summary>Gets out: the player pressed "Unhide".</summary>
    public void ExitHidePlace()
    {
        var p = player ??= FindPlayer();
        if (p is null) return;
        if (outPlace is not null)                                                           // 1
        {
            p.Transform.Position = outPlace.Position;
            p.Transform.Rotation = outPlace.Rotation;
        }
        p.clampXaxis = FreePitch;                                                           // 2
        p.clampByY = false;
        p.hidePlace = null;
        p.Hide(0);                                                                          // 3
        hidePlaceAnimation?.Play(hidePlaceUnhideAnimationName);                             // 4
        if (unhideSound is not null) Engine.Audio.PlayClipAtPoint(unhideSound, Transform.Position); // 5
    }

    private PlayerController? FindPlayer() =>
        Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
}
