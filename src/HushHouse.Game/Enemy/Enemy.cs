using HushHouse.Engine.Objects;

namespace HushHouse.Game.Enemy;

/// <summary>
/// The resident. Perception, patrol, search and the catch grow here; for now it carries the state the
/// session and the player read and the operations they call.
/// </summary>
public sealed class Enemy : Component
{
    public bool seePlayer;
    public bool chasePlayer;
    public int catchPlayerState;
    public bool aiPaused;

    /// <summary>Makes the resident ready to patrol and catch again (after a respawn).</summary>
    public void RestartEnemyStats()
    {
        seePlayer = false;
        chasePlayer = false;
        catchPlayerState = 0;
    }

    /// <summary>The player was seen getting into a hiding place.</summary>
    public void SendHidePlace() { }

    public void PauseAI() => aiPaused = true;

    public void ResumeAI() => aiPaused = false;
}
