using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.World.Models;

namespace HushHouse.Game.World;

/// <summary>
/// The one item in the player's hand: picked up out of the world, dropped back into it (it falls), used up,
/// and swung (its use clip on the hand position). Picking up the item a level is about completes that level.
/// </summary>
public sealed class Inventory : Component
{
    /// <summary>How long after the objective item is picked up the level-complete screen comes.</summary>
    public const float LevelUpDelay = 1.2f;

    /// <summary>A dropped item is kept this far on the player's side of a wall the hand reaches into.</summary>
    public const float DropWallMargin = 0.15f;

    /// <summary>The level objectives controller; the scene's one when not set.</summary>
    public ILevelObjectives? _levelLock;

    public UNITSTATE levelState = UNITSTATE.PLAYING;
    public Transform[] handsPos = [];
    public ItemsDatabase? database;
    public int CurrentItemID = ItemIds.None;
    public GameObject? CurrentItem;
    public GameObject? Enemy;
    public int itemCameraLayerID = GameLayers.HeldItem;
    public int itemLayerID = GameLayers.Interactable;
    public int currentHandPos;
    public Image? DropButton;

    /// <summary>What a dropped item is kept clear of.</summary>
    public LayerMask dropBlockers = GameLayers.Mask(GameLayers.World, GameLayers.Door, GameLayers.Default);

    private readonly List<Collider> _colliders = new();

    public bool DropButtonLit => DropButton is { Enabled: true };

    /// <summary>One row of the objective check: the item a level is about, and what finding it says and stores.</summary>
    public readonly record struct Objective(int ItemId, int Level, string MissionText, string LogLine, int Unlocked);

    public static readonly Objective[] Objectives =
    [
        new(ItemIds.Hammer, 1, "GOOD WORK, THERE'S MORE TO DO", "Hammer found", 1),
        new(ItemIds.Screwdriver, 3, "NICE JOB, KEEP ON TO SUCCEED IN ESCAPING", "SD found", 3),
        new(ItemIds.Key, 4, "KEY FOUND, YOU KNOW WHATS NEXT TO DO", "Key found", 4),
    ];

    protected override void Awake()
    {
        if (DropButton is not null) DropButton.Enabled = false;
    }

    /// <summary>Takes <paramref name="ItemGO"/> into the hand, dropping what was held; the objective item completes the level.</summary>
    public void AddItem(int ID, GameObject ItemGO)
    {
        // A missing catalogue entry or hand position is a fault of the level's data: refuse the pick-up
        // (logged) rather than lose what is held or hang the item nowhere.
        var entry = GetDatabaseID(ID);
        if (entry < 0 || database is null)
        {
            Engine.Log.Error($"Inventory: no catalogue entry for item id {ID}; '{ItemGO.Name}' stays where it is.");
            return;
        }
        var handIndex = database.Items[entry].handPosID;
        if ((uint)handIndex >= (uint)handsPos.Length || handsPos[handIndex] is null)
        {
            Engine.Log.Error($"Inventory: item id {ID} wants hand position {handIndex}, which does not exist; '{ItemGO.Name}' stays where it is.");
            return;
        }

        if (CurrentItem is not null || CurrentItemID != ItemIds.None) DropItem();
        CurrentItemID = ID;
        CurrentItem = ItemGO;
        if (ItemGO.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        SetCollidersEnabled(ItemGO, false);
        currentHandPos = handIndex;
        var hand = handsPos[currentHandPos];
        ItemGO.Transform.SetParent(hand, keepWorldPosition: true);
        ItemGO.Transform.LocalPosition = Vector3.Zero;
        ItemGO.Transform.Rotation = hand.Rotation;
        ModelKit.SetLayer(ItemGO, itemCameraLayerID);
        if (DropButton is not null) DropButton.Enabled = true;

        CheckObjective(ID, ItemGO);
        if (levelState == UNITSTATE.LEVEL_UP)
        {
            LevelObjectives.ShowMission(LevelObjectives.Resolve(_levelLock), null);
            Invoke(nameof(LevelUpScreen), LevelUpDelay);
        }
    }

    private void CheckObjective(int id, GameObject item)
    {
        // Objectives belong to the level being played, as the level's objectives controller was told it; without one there is none.
        var level = LevelObjectives.Resolve(_levelLock)?.LevelNumber ?? 0;
        foreach (var row in Objectives)
        {
            if (row.ItemId != id || row.Level != level) continue;
            if (item.GetComponent<OffscreenMarker>() is { } marker) marker.Enabled = false;
            levelState = UNITSTATE.LEVEL_UP;
            var objectives = LevelObjectives.Resolve(_levelLock);
            if (objectives?.missionStatement is { IsDestroyed: false } label) label.Text = row.MissionText;
            Engine.Log.Info(row.LogLine);
            PrefKeys.Unlocked.Write(Engine.Prefs, row.Unlocked);
            Engine.Prefs.Flush();
            LevelObjectives.HideHintPath();
        }
    }

    /// <summary>Puts the held item back into the world where the hand is; it falls. Nothing happens with empty hands.</summary>
    public void DropItem()
    {
        if (CurrentItem is null || CurrentItem.IsDestroyed)
        {
            Clear();
            return;
        }
        var item = CurrentItem;
        ModelKit.SetLayer(item, itemLayerID);
        CurrentItemID = ItemIds.None;
        item.Transform.SetParent(null, keepWorldPosition: true);
        // The body falls without turning, so it is laid level (keeping its heading) rather than left tilted as the hand held it.
        item.Transform.EulerAngles = new Vector3(0f, item.Transform.EulerAngles.Y, 0f);
        KeepOnPlayersSide(item);
        SetCollidersEnabled(item, true);
        if (item.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        if (DropButton is not null) DropButton.Enabled = false;
        CurrentItem = null;
    }

    /// <summary>Destroys the held item (a key or a tool used up). Nothing happens with empty hands.</summary>
    public void RemoveItem()
    {
        if (CurrentItem is null && CurrentItemID == ItemIds.None) return;
        if (CurrentItem is { IsDestroyed: false } item) Destroy(item);
        Clear();
    }

    /// <summary>Plays a clip on the held item's hand position (the hammer's strike on a plank).</summary>
    public void PlayItemAnim(string animName)
    {
        if ((uint)currentHandPos >= (uint)handsPos.Length) return;
        handsPos[currentHandPos]?.GameObject.GetComponent<ClipPlayer>()?.Play(animName);
    }

    /// <summary>List index of the first catalogue entry for the id, or -1.</summary>
    public int GetDatabaseID(int id)
    {
        if (database is null) return -1;
        var items = database.Items;
        for (var i = 0; i < items.Count; i++)
            if (items[i].id == id) return i;
        return -1;
    }

    /// <summary>The level-complete screen, after an ad break.</summary>
    public void LevelUpScreen()
    {
        AdCalls.GameAdBreak();
        Enemy?.SetActive(false);
        LevelObjectives.ShowLevelUpMenu(LevelObjectives.Resolve(_levelLock));
    }

    private void Clear()
    {
        CurrentItemID = ItemIds.None;
        CurrentItem = null;
        if (DropButton is not null) DropButton.Enabled = false;
    }

    /// <summary>A hand held against a wall must not drop the item on the far side of it.</summary>
    private void KeepOnPlayersSide(GameObject item)
    {
        var view = GetComponent<IPlayerBody>()?.View;
        if (view is null) return;
        var from = view.Position;
        var to = item.Transform.Position;
        var offset = to - from;
        var distance = offset.Length();
        if (distance < 1e-4f) return;
        var dir = offset / distance;
        if (Engine.Physics.Raycast(from, dir, out var hit, distance + DropWallMargin, dropBlockers))
            item.Transform.Position = from + dir * MathF.Max(0f, hit.Distance - DropWallMargin);
    }

    private void SetCollidersEnabled(GameObject item, bool enabled)
    {
        // Held, the item's colliders would shove the player's own body; they come back when it is dropped.
        _colliders.Clear();
        item.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var c in _colliders) c.Enabled = enabled;
        _colliders.Clear();
    }
}
