using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.World;

/// <summary>
/// The player's reach: one ray a frame from this object (it rides on the player's view) along its forward
/// axis. A tagged object hit first lights the interact button, and "Interact" uses it by what it is:
/// scene-bound calls first, then an item to pick up, a lock or plank to open with the held item, a door
/// to open, close or unlock. The fifth plank broken completes the plank objective.
/// </summary>
public sealed class Interact : Component
{
    /// <summary>The tag every interactable object of the house carries.</summary>
    public const string InteractableTag = "Interactable";

    /// <summary>Planks to break for the plank objective (a fixed number, not the planks in the scene).</summary>
    public const int PlanksToBreak = 5;

    public const float LevelUpDelay = 1.5f;
    public const string PlanksBrokenText = "PLANKS BROKEN";

    /// <summary>The door a lock marked <see cref="Lock.removeAfterOpen"/> swings open.</summary>
    public Door? door;

    public float rayDistance = 2.2f;
    public LayerMask interactLayers = GameLayers.Mask(GameLayers.Default, GameLayers.World, GameLayers.Door, GameLayers.Interactable);
    public string interactTag = InteractableTag;
    public Inventory? inventory;
    public Image? interactButton;
    public IPlayerBody? player;

    /// <summary>The plank markers, hidden once the plank objective is done.</summary>
    public GameObject? Indicators;

    /// <summary>The level objectives controller; the scene's one when not set.</summary>
    public ILevelObjectives? _lock;

    /// <summary>Planks opened in this scene so far.</summary>
    public int num;

    /// <summary>What the ray offered this frame, or null.</summary>
    public GameObject? Target { get; private set; }

    public bool ButtonLit => interactButton is { Enabled: true };

    protected override void Awake()
    {
        player = inventory?.GetComponent<IPlayerBody>();
        PrefKeys.BrokenPlanks.Write(Engine.Prefs, 0);
        Engine.Prefs.Flush();
    }

    /// <summary>The interactable object aimed at, or null. Only the first thing hit counts.</summary>
    public GameObject? RayCastCheck()
    {
        if (!Engine.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, rayDistance, interactLayers)) return null;
        var go = hit.GameObject;
        return go.CompareTag(interactTag) ? go : null;
    }

    protected override void Update()
    {
        // A body held fast reaches for nothing (a door opened from behind the opening banner).
        Target = player is { Locked: true } ? null : RayCastCheck();
        if (Target is null)
        {
            if (interactButton is not null) interactButton.Enabled = false;
            return;
        }
        if (interactButton is not null) interactButton.Enabled = true;
        if (!Engine.Input.GetButtonDown(InputNames.Interact)) return;
        Use(Target);
    }

    /// <summary>Acts on a target by the first kind it is, in order: scene calls, item, lock, door side.</summary>
    public void Use(GameObject target)
    {
        if (target.GetComponent<InteractCallEvent>() is { } calls)
        {
            calls.interactEvent.Invoke();
            return;
        }
        if (target.GetComponent<Item>() is { } item)
        {
            if (item.pickupSound is not null) Engine.Audio.PlayClipAtPoint(item.pickupSound, Transform.Position);
            inventory?.AddItem(item.itemID, target);
            return;
        }
        if (target.GetComponent<Lock>() is { } fastening)
        {
            OpenLock(fastening);
            return;
        }
        if (target.GetComponent<DoorSiders>() is { } side) UseDoor(side);
    }

    private void OpenLock(Lock fastening)
    {
        if (inventory is null || inventory.CurrentItemID != fastening.needItem || fastening.isOpen) return;
        if (fastening.removeAfterOpen)
        {
            inventory.RemoveItem();
            // Through the door's own opening, so it counts as open (for its next use, the save and the resident).
            door?.OpenFromLock();
            Engine.Log.Info("door unlocked");
        }
        if (fastening.playItemAnim)
        {
            num += 1;
            inventory.PlayItemAnim(fastening.itemAnimation);
            if (num == PlanksToBreak) PlanksDone();
            else
            {
                PrefKeys.BrokenPlanks.Write(Engine.Prefs, num);
                Engine.Prefs.Flush();
                LevelObjectives.Resolve(_lock)?.UpdatePlankHint(num);
            }
        }
        fastening.UnlockLock();
    }

    /// <summary>
    /// A continued level: the planks found broken count again, so the last of the five still completes the
    /// objective (a fresh scene would count from none).
    /// </summary>
    public void RestoreBrokenPlanks(int broken)
    {
        if (broken <= num) return;
        num = broken;
        if (num >= PlanksToBreak) return;
        PrefKeys.BrokenPlanks.Write(Engine.Prefs, num);
        Engine.Prefs.Flush();
    }

    private void PlanksDone()
    {
        PrefKeys.Unlocked.Write(Engine.Prefs, 2);
        PrefKeys.BrokenPlanks.Write(Engine.Prefs, 0);
        Engine.Prefs.Flush();
        Indicators?.SetActive(false);
        Invoke(nameof(LevelUpScreen), LevelUpDelay);
        LevelObjectives.ShowMission(LevelObjectives.Resolve(_lock), PlanksBrokenText);
        LevelObjectives.HideHintPath();
    }

    private void UseDoor(DoorSiders side)
    {
        var target = side.genDoor;
        if (target is null) return;
        if (target.locked && inventory is not null && inventory.CurrentItemID == target.keyID)
        {
            // The key is used up; the door stays shut until the next press.
            inventory.RemoveItem();
            target.UnlockDoor();
            return;
        }
        side.InteractWithDoor();
    }

    /// <summary>The level-complete screen, after an ad break; the resident leaves the scene.</summary>
    public void LevelUpScreen()
    {
        AdCalls.GameAdBreak();
        LevelObjectives.ShowLevelUpMenu(LevelObjectives.Resolve(_lock));
        inventory?.Enemy?.SetActive(false);
    }
}
