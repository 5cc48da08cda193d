using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;

namespace HushHouse.Game.World;

/// <summary>
/// A fastening on a door, a padlock or a nailed plank, opened with one particular held item. It is
/// kinematic while it holds and falls off (physics takes it) when it is opened, once and for good.
/// </summary>
public sealed class Lock : Component
{
    public Door? door;
    public int needItem;

    /// <summary>Opening it uses up the held item and swings open the door set on the interaction.</summary>
    public bool removeAfterOpen;

    public bool isOpen;
    public ClipPlayer? lockAnimation;
    public string unlockAnim = "";

    /// <summary>A plank: opening it plays the held item's strike and counts towards the plank objective.</summary>
    public bool playItemAnim;

    public string itemAnimation = "";
    public AudioClip? unlockSound;

    protected override void Awake()
    {
        if (GetComponent<ClipPlayer>() is { } clips) lockAnimation = clips;
    }

    /// <summary>Opens the fastening: one off the door's count, the sound, and the fall.</summary>
    public void UnlockLock()
    {
        // Once open it stays open; a second call must not take another fastening off the door.
        if (isOpen) return;
        if (door is not null)
        {
            door.locksCount -= 1;
            door.UpdateState();
        }
        isOpen = true;
        if (unlockSound is not null) Engine.Audio.PlayClipAtPoint(unlockSound, Transform.Position);
        UnlockEvent();
    }

    /// <summary>The visible part of opening: the lock drops, and plays its coming-off clip if it has one.</summary>
    public void UnlockEvent()
    {
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        if (lockAnimation is not null && unlockAnim.Length > 0) lockAnimation.Play(unlockAnim);
    }

    /// <summary>A restored open lock falls again, without sound and without touching the door's count.</summary>
    public void LoadState()
    {
        if (isOpen) UnlockEvent();
    }
}
