using HushHouse.Engine.Objects;

namespace HushHouse.Game.Session;

/// <summary>Placed on panels that must freeze the resident while they are shown.</summary>
public sealed class AiHandler : Component
{
    public Enemy.Enemy? Enemy;

    protected override void OnEnable() => Enemy?.PauseAI();
    protected override void OnDisable() => Enemy?.ResumeAI();
}
