using System.Numerics;
using HushHouse.Engine.Console;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Game.Core;

namespace HushHouse.Game.Chase;

/// <summary>
/// The chase runner's body: walks and crouches on the ground, looks with the look axes wherever it is.
/// The look is in degrees per unit of look input, not scaled by the frame's length (a mouse's movement
/// is already a per-frame amount). Crouching is a plain toggle with no check for room overhead.
/// </summary>
public sealed class PlayerController1 : Component, IConsolePlayer
{
    public float walkSpeed = 5.0f;
    public float crouchSpeed = 2.5f;
    public float normalHeight = 2.0f;
    public float crouchHeight = 1.0f;
    public float cameraNormalOffset = 0.5f;
    public float cameraCrouchOffset = 0.25f;
    public float mouseSensitivity = 2.0f;
    public Transform? cameraTransform;
    public CharacterController? characterController;
    public float moveSpeed;
    public bool isCrouching;
    /// <summary>Camera pitch in degrees, positive looking down, within -90..90.</summary>
    public float yRotation;

    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        moveSpeed = walkSpeed;
    }

    protected override void Update()
    {
        if (characterController is null) return;
        if (characterController.IsGrounded)
        {
            Movement();
            Crouch();
        }
        else
        {
            // Off the ground the runner neither walks nor crouches, but still falls: without a move nothing
            // would ever bring it down again (and it starts a level a hair above the floor).
            characterController.SimpleMove(Vector3.Zero);
        }
        CameraRotation();
    }

    public void Movement()
    {
        var h = Engine.Input.GetAxis(InputNames.Horizontal);
        var v = Engine.Input.GetAxis(InputNames.Vertical);
        characterController?.SimpleMove(Transform.Forward * (v * moveSpeed) + Transform.Right * (h * moveSpeed));
    }

    public void Crouch()
    {
        if (!Engine.Input.GetButtonDown(InputNames.Crouch)) return;
        isCrouching = !isCrouching;
        moveSpeed = isCrouching ? crouchSpeed : walkSpeed;
        SetCapsuleHeight(isCrouching ? crouchHeight : normalHeight);
        if (cameraTransform is not null)
            cameraTransform.LocalPosition = cameraTransform.LocalPosition with { Y = isCrouching ? cameraCrouchOffset : cameraNormalOffset };
    }

    public void CameraRotation()
    {
        yRotation = Math.Clamp(yRotation - Engine.Input.GetAxis(InputNames.MouseY) * mouseSensitivity, -90f, 90f);
        if (cameraTransform is not null) cameraTransform.LocalEulerAngles = new Vector3(yRotation, 0f, 0f);
        Transform.Rotate(new Vector3(0f, Engine.Input.GetAxis(InputNames.MouseX) * mouseSensitivity, 0f));
    }

    public void Teleport(Vector3 position) => Transform.Position = position;

    public void Face(float yawDegrees, float pitchDegrees)
    {
        Transform.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        yRotation = Math.Clamp(pitchDegrees, -90f, 90f);
        if (cameraTransform is not null) cameraTransform.LocalEulerAngles = new Vector3(yRotation, 0f, 0f);
    }

    /// <summary>The capsule keeps its feet where they are: its middle moves down as it shortens.</summary>
    private void SetCapsuleHeight(float height)
    {
        if (characterController is null) return;
        characterController.Height = height;
        characterController.Center = new Vector3(0f, -(normalHeight - height) / 2f, 0f);
    }
}

/// <summary>On the crouch button: its icon shows whether the runner stands or ducks.</summary>
public sealed class CrouchIcons : Component
{
    public PlayerController1? runner;
    public HushHouse.Engine.Ui.Image? stand;
    public HushHouse.Engine.Ui.Image? crouch;

    protected override void Update()
    {
        if (runner is null) return;
        var low = runner.isCrouching;
        if (stand is not null && stand.Enabled == low) stand.Enabled = !low;
        if (crouch is not null && crouch.Enabled != low) crouch.Enabled = low;
    }
}
