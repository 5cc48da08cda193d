using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Game.Core;
using HushHouse.Game.Level.Save;
using HushHouse.Game.World;

namespace HushHouse.Game.Level;

/// <summary>
/// The save identity of an object whose state outlives a quit: a loose item, a door, a puzzle piece, a
/// padlock or plank, a one-shot zone, or anything whose only state is still being there. It joins the
/// scene's save manager when it is first set up and leaves it when its object goes.
/// </summary>
public sealed class ObjectSaveID : Component
{
    /// <summary>Unique among the scene's saved objects, and the same in every build of the level.</summary>
    public int objectID;

    public ObjectType objectType = ObjectType.door;
    public SaveGameManager? saveManager;

    protected override void Awake()
    {
        saveManager ??= SaveGameManager.instance;
        saveManager?.objectsToSave.Add(this);
    }

    protected override void OnDestroy() => saveManager?.objectsToSave.Remove(this);

    /// <summary>
    /// The kind as the restore treats it: the declared one when the object carries that kind's component,
    /// otherwise none (such an object is neither saved nor removed, and the fault is the level's).
    /// </summary>
    public ObjectType EffectiveKind => objectType switch
    {
        ObjectType.item or ObjectType.switchable => objectType,
        ObjectType.door when GetComponent<Door>() is not null => objectType,
        ObjectType.puzzle when GetComponent<PuzzleBlock>() is not null => objectType,
        ObjectType.locks when GetComponent<World.Lock>() is not null => objectType,
        ObjectType.triggerEvent when GetComponent<TriggerEvents>() is not null => objectType,
        _ => Unsaved,
    };

    /// <summary>A kind outside the saved ones.</summary>
    public const ObjectType Unsaved = (ObjectType)(-1);

    /// <summary>The object's state now, or null for a kind the file does not keep. <paramref name="hand"/> tells a held item.</summary>
    public SavedState? GetElement(Inventory? hand = null) => EffectiveKind switch
    {
        ObjectType.item => new SavedItem(objectID, Pose(), Held: hand is not null && ReferenceEquals(hand.CurrentItem, GameObject)),
        ObjectType.door => GetComponent<Door>() is { } d ? new SavedDoor(objectID, d.locked, d.state, d.locksCount) : null,
        ObjectType.switchable => new SavedSwitchable(objectID),
        ObjectType.puzzle => new SavedPuzzleBlock(objectID, GetComponent<PuzzleBlock>()!.ID, Transform.Position),
        ObjectType.locks => new SavedLock(objectID, GetComponent<World.Lock>()!.isOpen, Pose()),
        ObjectType.triggerEvent => new SavedTrigger(objectID, GetComponent<TriggerEvents>()!.activated),
        _ => null,
    };

    /// <summary>Puts the object back as it was saved; <paramref name="hand"/> takes a held item back into the player's hand.</summary>
    public void Restore(SavedState state, Inventory? hand)
    {
        switch (state)
        {
            case SavedItem item:
                RestoreItem(item, hand);
                break;
            case SavedDoor saved when GetComponent<Door>() is { } door:
                door.locked = saved.Locked;
                door.state = saved.State;
                door.locksCount = saved.Locks;
                door.LoadState();
                break;
            case SavedPuzzleBlock saved when GetComponent<PuzzleBlock>() is { } block:
                Transform.Position = saved.Position;
                block.ID = saved.PuzzleId;
                break;
            case SavedLock saved when GetComponent<World.Lock>() is { } fastening:
                Place(saved.Pose);
                fastening.isOpen = saved.IsOpen;
                // Falls again and plays its clip; the door's count comes from the door's own element.
                fastening.LoadState();
                break;
            case SavedTrigger saved when GetComponent<TriggerEvents>() is { } zone:
                zone.activated = saved.Activated;
                zone.LoadState();
                break;
        }
    }

    private void RestoreItem(SavedItem saved, Inventory? hand)
    {
        var held = hand is not null && ReferenceEquals(hand.CurrentItem, GameObject);
        if (saved.Held)
        {
            if (!held && hand is not null && GetComponent<Item>() is { } item) hand.AddItem(item.itemID, GameObject);
            return;
        }
        // A tool handed over at the start of the level but lying somewhere when the game was saved.
        if (held) hand!.DropItem();
        Place(saved.Pose);
        if (GetComponent<Rigidbody>() is { } body && !body.IsKinematic) body.Velocity = System.Numerics.Vector3.Zero;
    }

    // Adding zero turns a negative zero angle into a plain 0.
    private SavedPose Pose() => new(Transform.Position, Transform.EulerAngles + System.Numerics.Vector3.Zero);

    private void Place(SavedPose pose)
    {
        Transform.Position = pose.Position;
        Transform.EulerAngles = pose.Angles;
    }
}
