namespace HushHouse.Game.Enemy;

// The resident's side of the catch: the entry points its frame, its animations and the respawn use.
// The stages themselves are in EnemyCatch.
public sealed partial class Enemy
{
    private EnemyCatch? _catch;

    private EnemyCatch Catch => _catch ??= new EnemyCatch(this);

    /// <summary>The blow lands: called by an event of the blow and pull-out animations.</summary>
    public void PlayAnimationSound() => Catch.PlayAnimationSound();

    /// <summary>Ends the look at the player that a pull-out from under a bed holds.</summary>
    private void EndCatchLookAt()
    {
        if (GetComponent<IKControl>() is { } ik) ik.ikActive = false;
    }

    /// <summary>Stops every timed sequence the resident runs (the catch from a hiding place starts with this).</summary>
    internal void StopEnemySequences() => StopAllEnemySequences();
}
