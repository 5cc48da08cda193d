using System.Collections;
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Console;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.World;

namespace HushHouse.Game.Player;

/// <summary>
/// The player's body in a stealth level: a capsule moved by the character controller, with the head
/// camera as a child. Looks, walks, crouches (not under a low ceiling), breaks its legs after a hard fall,
/// drops the held item, and lends itself to hiding places and to the resident's catch.
/// </summary>
public sealed class PlayerController : Component, IConsolePlayer, IPlayerBody
{
    /// <summary>A fall this fast (units per second, downwards) breaks the legs on landing.</summary>
    public const float LegBreakFallSpeed = 7f;
    public const float MovingSpeedThreshold = 0.5f;
    public const float HeadRoomProbeDistance = 10f;
    public const float HeadRoomWhenNothingAbove = 3f;

    /// <summary>Gap (metres) left under a body put down on the floor, so it starts clear of it.</summary>
    public const float FloorClearance = 0.02f;

    /// <summary>The level's session: the overlays, the held item and the resident's ear, through a narrow seam.</summary>
    public IPlayerSession? gameControll;
    public Inventory? inventory;
    public float walkSpeed = 4f;
    public float crouchSpeed = 1.6f;
    public bool locked;
    public bool lockedMovement;
    public bool canBeCatchen;
    public CharacterController? characterController;
    public float moveSpeed;
    public bool playerMoving;
    public float mouseSensetivity = PrefKeys.SensitivityInLevelWhenAbsent;
    public Transform? cameraTransform;
    public float clampX;
    public float clampY;
    public ClipPlayer? cameraAnimation;
    public string cameraHitAnimName = "CameraHit";
    public string cameraIdleAnimName = "CameraIdle";
    public string cameraMoveAnimName = "CameraWalk";
    public float lerpSpeed = 10f;
    public float normalHeight = 1.7f;
    public float crouchHeight = 1.0f;
    public float cameraNormalOffset = 0.7f;
    public float cameraCrouchOffset = 0.2f;
    public LayerMask obstacleLayers = GameLayers.Mask(GameLayers.World, GameLayers.Door, GameLayers.Default);
    public bool clampByY;
    public Vector2 clampXaxis = new(-90f, 90f);
    public Vector2 clampYaxis = new(-360f, 360f);
    public float legsFixTime = 4f;
    public bool crouch;
    public Image? imageStand;
    public Image? imageCrouch;
    public Image? imageExitHidePlace;
    public HidePlace? hidePlace;
    public AudioSource? AS;
    public AudioClip?[] footSteps = [];
    public AudioClip? legBreakSound;
    public bool legBreak;

    protected override void Awake()
    {
        AS ??= GetComponent<AudioSource>();
        inventory ??= GetComponent<Inventory>();
        characterController ??= GetComponent<CharacterController>();
        clampX = 0f;
        moveSpeed = walkSpeed;
        SetIcons(standing: true);
        if (imageExitHidePlace is not null) imageExitHidePlace.Enabled = false;
    }

    protected override void Update()
    {
        canBeCatchen = characterController?.IsGrounded ?? false;                       // F1
        // A body that cannot walk (held, hidden, legs broken) makes no walking sound, whatever it did last.
        if (locked || lockedMovement) playerMoving = false;
        if (locked) return;                                                            // F2
        CameraRotation();                                                              // F3
        HidePlaceExit();                                                               // F4
        if (lockedMovement) return;                                                    // F5
        Movement();                                                                    // F6
        Controll();
    }

    public void CameraRotation()
    {
        var dt = Time.DeltaTime;
        // Within the slider's range whoever set it: a huge factor would turn the view to NaN for good.
        var s = PrefKeys.Sensitivity.Clamp(mouseSensetivity);
        var yaw = Engine.Input.GetAxis(InputNames.MouseX) * (2f * s) * dt;
        var pitch = Engine.Input.GetAxis(InputNames.MouseY) * (2f * s) * dt;
        clampY += yaw;
        clampX += pitch;
        if (clampX > clampXaxis.Y)
        {
            clampX = clampXaxis.Y;
            ClampXAxis(clampXaxis.X);
            pitch = 0f;
        }
        else if (clampX < clampXaxis.X)
        {
            clampX = clampXaxis.X;
            ClampXAxis(clampXaxis.Y);
            pitch = 0f;
        }
        if (clampByY)
        {
            if (clampY > clampYaxis.Y)
            {
                clampY = clampYaxis.Y;
                ClampYAxis(clampYaxis.Y);
                yaw = 0f;
            }
            else if (clampY < clampYaxis.X)
            {
                clampY = clampYaxis.X;
                ClampYAxis(clampYaxis.X);
                yaw = 0f;
            }
        }
        // Positive pitch looks up: a turn about the camera's left axis.
        cameraTransform?.Rotate(-Vector3.UnitX, pitch);
        Transform.Rotate(Vector3.UnitY, yaw);
    }

    /// <summary>Sets the camera's world pitch, keeping its yaw and roll.</summary>
    public void ClampXAxis(float value)
    {
        if (cameraTransform is null) return;
        var e = cameraTransform.EulerAngles;
        cameraTransform.EulerAngles = new Vector3(value, e.Y, e.Z);
    }

    /// <summary>Sets the body's world yaw, keeping its pitch and roll.</summary>
    public void ClampYAxis(float value)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, value, e.Z);
    }

    public void HidePlaceExit()
    {
        if (hidePlace is not null && Engine.Input.GetButtonDown(InputNames.Unhide)) hidePlace.ExitHidePlace();
    }

    public void Movement()
    {
        if (characterController is null) return;
        var h = Engine.Input.GetAxis(InputNames.Horizontal);
        var v = Engine.Input.GetAxis(InputNames.Vertical);
        characterController.SimpleMove(Transform.Forward * (v * moveSpeed) + Transform.Right * (h * moveSpeed));
        // Walking is moving under the stick: the step out of a hiding place or a push out of a wall is not.
        var walking = h != 0f || v != 0f;
        if (walking && characterController.Velocity.Length() > MovingSpeedThreshold)
        {
            playerMoving = true;
            if (cameraAnimation is not null)
            {
                cameraAnimation.SetSpeed(cameraMoveAnimName, moveSpeed * 0.25f);
                cameraAnimation.Play(cameraMoveAnimName);
            }
        }
        else
        {
            playerMoving = false;
            cameraAnimation?.Play(cameraIdleAnimName);
        }
    }

    public void Controll()
    {
        if (characterController is null) return;
        var grounded = characterController.IsGrounded;
        if (!grounded && characterController.Velocity.Y <= -LegBreakFallSpeed && !legBreak)
        {
            legBreak = true;
        }
        else if (grounded && legBreak)
        {
            legBreak = false;
            PlayerLegsBreak();
        }

        var t = Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f);
        var targetHeight = crouch ? crouchHeight : normalHeight;
        var height = characterController.Height + (targetHeight - characterController.Height) * t;
        SetCapsuleHeight(height);
        if (cameraTransform is not null)
        {
            var targetY = crouch ? cameraCrouchOffset : cameraNormalOffset;
            var p = cameraTransform.LocalPosition;
            cameraTransform.LocalPosition = p with { Y = p.Y + (targetY - p.Y) * t };
        }

        if (grounded && Engine.Input.GetButtonDown(InputNames.Crouch)) SetCrouch();
        if (Engine.Input.GetButtonDown(InputNames.Drop))
        {
            gameControll?.DropHeldItem();
            Engine.Log.Info("item dropped");
        }
    }

    public void SetCrouch()
    {
        if (!crouch)
        {
            crouch = true;
            moveSpeed = crouchSpeed;
            SetIcons(standing: false);
        }
        else if (CheckDistance() > normalHeight)
        {
            crouch = false;
            moveSpeed = walkSpeed;
            SetIcons(standing: true);
        }
    }

    /// <summary>Free height above the capsule's bottom: a sphere of the capsule's radius cast upwards.</summary>
    public float CheckDistance()
    {
        if (characterController is null) return HeadRoomWhenNothingAbove;
        var bottom = Transform.Position + characterController.Center - new Vector3(0f, characterController.Height / 2f, 0f);
        return Engine.Physics.SphereCast(bottom, characterController.Radius, Transform.Up, out var hit, HeadRoomProbeDistance, obstacleLayers)
            ? hit.Distance
            : HeadRoomWhenNothingAbove;
    }

    public void PlayerLegsBreak()
    {
        gameControll?.ScreenBlood(1);
        crouch = true;
        lockedMovement = true;
        moveSpeed = crouchSpeed;
        SetIcons(standing: false);
        SetCapsuleHeight(crouchHeight);
        if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraCrouchOffset, 0f);
        if (legBreakSound is not null) AS?.PlayOneShot(legBreakSound);
        StartSequence(WaitLegsFix());
    }

    public IEnumerator WaitLegsFix()
    {
        yield return new WaitSeconds(legsFixTime);
        lockedMovement = false;
        gameControll?.ScreenBlood(0);
    }

    /// <summary>One footstep, called by the walking clip's events so steps follow the pace.</summary>
    public void FootStepPlay()
    {
        if (AS is null || footSteps.Length < 2) return;
        var clip = footSteps[Engine.App.RandomRange(1, footSteps.Length)];
        AS.Volume = moveSpeed / 6f;
        if (clip is not null) AS.PlayOneShot(clip, 1f);
    }

    /// <summary>Entering (1) or leaving (any other value) a hiding place.</summary>
    public void Hide(int state)
    {
        if (state == 1)
        {
            gameControll?.PlayerHiding();
            StopAllSequences();
            if (imageExitHidePlace is not null) imageExitHidePlace.Enabled = true;
            crouch = true;
            lockedMovement = true;
            SetCapsuleHeight(crouchHeight);
            if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraCrouchOffset, 0f);
        }
        else
        {
            if (imageExitHidePlace is not null) imageExitHidePlace.Enabled = false;
            crouch = false;
            lockedMovement = false;
            moveSpeed = walkSpeed;
            SetCapsuleHeight(normalHeight);
            if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraNormalOffset, 0f);
            SetIcons(standing: true);
        }
    }

    /// <summary>The player's side of the resident's catch.</summary>
    public void CatchPlayer(int state, string camHitName = "")
    {
        switch (state)
        {
            case 1:
                StopAllSequences();
                gameControll?.DropHeldItem();
                locked = true;
                SetCapsuleHeight(normalHeight);
                if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, cameraNormalOffset, 0f);
                crouch = false;
                moveSpeed = walkSpeed;
                SetIcons(standing: true);
                break;
            case 2:
                cameraAnimation?.Play(cameraHitAnimName);
                gameControll?.ScreenFade(2);
                break;
            case 3:
                cameraAnimation?.Play(camHitName);
                gameControll?.DropHeldItem();
                crouch = false;
                locked = true;
                moveSpeed = walkSpeed;
                SetIcons(standing: true);
                gameControll?.ScreenFade(3);
                break;
            case 4:
                gameControll?.ScreenBlood(0);
                break;
        }
    }

    Transform? IPlayerBody.View => cameraTransform;

    bool IPlayerBody.Locked => locked;

    public void Teleport(Vector3 position) => Transform.Position = position;

    /// <summary>
    /// Levels the view: the body upright at <paramref name="yaw"/>, the camera and its bob straight ahead,
    /// and the look sums (<see cref="clampX"/>, <see cref="clampY"/>) matching that view again.
    /// </summary>
    public void ResetView(float yaw)
    {
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        if (cameraTransform is not null)
        {
            cameraTransform.LocalRotation = Quaternion.Identity;
            for (var i = 0; i < cameraTransform.ChildCount; i++) cameraTransform.GetChild(i).LocalRotation = Quaternion.Identity;
        }
        clampX = 0f;
        clampY = yaw;
    }

    /// <summary>Puts the standing body on a floor point: its middle half a standing height (and a hair) above it.</summary>
    public void StandOn(Vector3 floor) => Transform.Position = floor + new Vector3(0f, normalHeight / 2f + FloorClearance, 0f);

    public void Face(float yawDegrees, float pitchDegrees)
    {
        ClampYAxis(yawDegrees);
        ClampXAxis(pitchDegrees);
        clampY = yawDegrees;
        clampX = -pitchDegrees;
    }

    private void SetCapsuleHeight(float height)
    {
        if (characterController is null) return;
        characterController.Height = height;
        characterController.Center = new Vector3(0f, -(normalHeight - height) / 2f, 0f);
    }

    private void SetIcons(bool standing)
    {
        if (imageStand is not null) imageStand.Enabled = standing;
        if (imageCrouch is not null) imageCrouch.Enabled = !standing;
    }
}
