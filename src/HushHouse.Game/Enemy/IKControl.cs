using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;

namespace HushHouse.Game.Enemy;

/// <summary>
/// Holds the resident's head on the player while it is switched on (the resident reaching under a bed
/// keeps its eyes on who it drags out). It only ever sets the look-at; while off it leaves the head to
/// whatever else turns it.
/// </summary>
public sealed class IKControl : Component
{
    public Animator? animator;

    /// <summary>The head looks at <see cref="lookObj"/>; off unless the catch (or the level's data) sets it.</summary>
    public bool ikActive;

    public Transform? lookObj;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        lookObj = GetComponent<Enemy>()?.player?.Transform;
    }

    // The animator poses the body after every per-frame step and turns the head last, so setting the
    // look-at here is its look-at pass for this frame.
    protected override void Update() => OnAnimatorIK();

    /// <summary>The look-at pass: full weight on the player, or nothing set at all.</summary>
    public void OnAnimatorIK()
    {
        if (!ikActive || lookObj is null || animator is null) return;
        animator.LookAtWeight = 1f;
        animator.LookAtPosition = lookObj.Position;
    }
}
