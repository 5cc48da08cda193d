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
