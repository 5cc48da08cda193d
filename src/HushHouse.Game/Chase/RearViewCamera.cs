using HushHouse.Engine.Objects;

namespace HushHouse.Game.Chase;

/// <summary>Keeps its camera's forward axis on <see cref="player"/>, after everything else has moved this frame.</summary>
public sealed class RearViewCamera : Component
{
    public Transform? player;

    protected override void LateUpdate()
    {
        if (player is not null) Transform.LookAt(player.Position);
    }
}

/// <summary>
/// On the runner: while the look-back button is held, the rear view takes over the screen (a camera above and
/// ahead of the runner, facing back along the way it came). Off on a course without a rear view.
/// </summary>
public sealed class LookBackSwitch : Component
{
    public HushHouse.Engine.Rendering.Camera? rearCamera;
    public bool allowed = true;

    protected override void Update()
    {
        if (rearCamera is null) return;
        var on = allowed && Engine.Input.GetButton(Core.InputNames.LookBack);
        if (rearCamera.Enabled != on) rearCamera.Enabled = on;
    }

    protected override void OnDisable()
    {
        if (rearCamera is not null) rearCamera.Enabled = false;
    }
}
