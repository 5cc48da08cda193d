using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Enemy;

/// <summary>
/// Turns the resident's head toward the player's eyes while it sees or chases them, and lets it go back to
/// the animation's own head when it loses interest. During a catch the catch owns the look-at.
/// </summary>
public sealed class EnemyGaze : Component
{
    /// <summary>How fast the head comes round to the player and lets go again (weight per second).</summary>
    public float turnRate = 2.5f;

    public Enemy? enemy;
    public Animator? animator;

    protected override void Awake()
    {
        enemy ??= GetComponent<Enemy>();
        animator ??= GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (enemy is null || animator is null || enemy.aiPaused || enemy.catchPlayerState != 0) return;
        var target = enemy.player;
        // Only a player it sees: heading for one it has lost, it does not follow them through the walls with its eyes.
        var interested = target is { IsDestroyed: false } && enemy.seePlayer;
        if (interested)
            animator.LookAtPosition = target!.cameraTransform?.Position ?? target.Transform.Position;
        var step = turnRate * Time.DeltaTime;
        var weight = animator.LookAtWeight;
        animator.LookAtWeight = interested ? MathF.Min(1f, weight + step) : MathF.Max(0f, weight - step);
    }
}
