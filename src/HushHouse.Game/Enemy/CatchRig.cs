using HushHouse.Engine.Animation;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Enemy;

/// <summary>Gives a built resident what its catch needs: the look-at, the blow and pull-out animations, and their sounds.</summary>
public static class CatchRig
{
    /// <summary>
    /// Adds <see cref="IKControl"/>, and the catch's states to the animator (which must already have the state
    /// <paramref name="standState"/> it returns to); sounds left empty get the blow and scare of the house's sounds.
    /// </summary>
    public static void Attach(Enemy enemy, string standState)
    {
        var go = enemy.GameObject;
        if (go.GetComponent<IKControl>() is null) go.AddComponent(new IKControl());
        var animator = enemy.animator ?? go.GetComponent<Animator>();
        if (animator is not null && animator.GetState(EnemyCatchAnimations.Blow) is null)
            EnemyCatchAnimations.Setup(animator, standState);
        var sounds = HouseSounds.Shared;
        enemy.catchSound ??= sounds.ScareSting;
        enemy.hitSound ??= sounds.HeavyHit;
    }
}
