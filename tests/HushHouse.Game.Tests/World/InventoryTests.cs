/*
 * Checks picking up, holding, swapping and dropping items, and what a pick-up means for the
 * level's objective. The tests act through the yard's PickUp, AimAt and Press or through console
 * lines, then compare the state the Inventory reports with the item's own parent, layer, body and
 * position. The catalogue tests edit the inventory's database first and only then pick up the item
 * concerned, since the pick-up is what looks it up.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Support;
using HushHouse.Game.World;
using static HushHouse.Game.Tests.World.DoorYard;

namespace HushHouse.Game.Tests.World;

public class InventoryTests
{
    private static int Held(TestGame game) => Inspect(game, "Inventory").GetProperty("CurrentItemID").GetInt32();

    /// <summary>
    /// Includes inactive objects, so an item or hand that is switched off can still be examined.
    /// </summary>
    private static GameObject Find(TestGame game, string name) => game.Engine.Objects.FindByName(name, includeInactive: true)!;

    /// <summary>
    /// Recurses through all descendants, because a child left on another layer would be drawn by
    /// the wrong camera even though its root passed.
    /// </summary>
    private static void AllOnLayer(GameObject go, int layer)
    {
        Assert.Equal(layer, go.Layer);
        foreach (var child in go.Transform.Children) AllOnLayer(child.GameObject, layer);
    }

    /// <summary>
    /// Levels 1, 3 and 4 each end with their own item and unlock their own number. The last two
    /// rows pair a level with an item it is not about; their null text means that nothing was
    /// completed and flips the assertions below.
    /// </summary>
    [Theory]
    [InlineData(1, "Hammer", "GOOD WORK, THERE'S MORE TO DO", "Hammer found", 1)]
    [InlineData(3, "Screwdriver", "NICE JOB, KEEP ON TO SUCCEED IN ESCAPING", "SD found", 3)]
    [InlineData(4, "Key", "KEY FOUND, YOU KNOW WHATS NEXT TO DO", "Key found", 4)]
    [InlineData(2, "Hammer", null, null, 0)]
    [InlineData(1, "Key", null, null, 0)]
    public void Picking_up_the_item_a_level_is_about_completes_it(int level, string item, string? text, string? logLine, int unlocked)
    {
        using var game = Start(objectives: true, level: level);
        var objectives = game.Engine.Objects.FindFirst<StandInObjectives>()!;
        PickUp(game, item);
        Assert.Equal(item, Inspect(game, "Inventory").GetProperty("CurrentItem").GetString());

        Assert.Equal(unlocked, PrefKeys.Unlocked.Read(game.Engine.Prefs));
        Assert.Equal(text is not null, objectives.MissionShown);
        Assert.Equal(text ?? "", objectives.MissionText);
        Assert.Equal(text is null, objectives.HintShown);
        Assert.Equal(text is null ? "PLAYING" : "LEVEL_UP", Inspect(game, "Inventory").GetProperty("levelState").GetString());
        // The marker stays on after a pick-up that completes nothing and goes off with the one
        // that completes the level.
        Assert.Equal(text is null, Find(game, item).GetComponent<OffscreenMarker>()!.Enabled);
        if (logLine is not null) Assert.True(game.Engine.Log.Contains(logLine));

        // The level-complete screen follows 1.2 s after the pick-up.
        game.Run("wait 1.0");
        Assert.False(objectives.MenuShown);
        // The first wait fell short of the delay; this one brings the total to 1.4 s, past it. In
        // the rows without a text the menu must stay hidden even then.
        game.Run("wait 0.4");
        Assert.Equal(text is not null, objectives.MenuShown);
    }

    [Fact]
    public void A_held_item_hangs_in_its_hand_on_the_held_item_layer_drawn_only_by_the_hand_camera()
    {
        using var game = Start();
        Assert.False(Inspect(game, "Inventory").GetProperty("DropButtonLit").GetBoolean());
        PickUp(game, "Hammer");
        var hammer = Find(game, "Hammer");
        var hand = Find(game, "HammerHand").Transform;
        Assert.Same(hand, hammer.Transform.Parent);
        Assert.Equal(Vector3.Zero, hammer.Transform.LocalPosition);
        // Gravity does not move a kinematic body, so the hammer cannot fall out of the hand.
        Assert.True(hammer.GetComponent<Rigidbody>()!.IsKinematic);
        AllOnLayer(hammer, GameLayers.HeldItem);
        Assert.True(Inspect(game, "Inventory").GetProperty("DropButtonLit").GetBoolean());

        var view = Find(game, "CameraBob").GetComponent<Camera>()!;
        var handCamera = Find(game, "HandCamera").GetComponent<Camera>()!;
        // The two cameras split the layers between them: the view skips held items, and the hand
        // camera draws them but not the world. Clearing depth alone keeps the world's picture and
        // lets the item be drawn over it, so a near wall does not cut into it.
        Assert.False(view.DrawsLayer(GameLayers.HeldItem));
        Assert.True(handCamera.DrawsLayer(GameLayers.HeldItem));
        Assert.False(handCamera.DrawsLayer(GameLayers.World));
        Assert.Equal(CameraClear.DepthOnly, handCamera.ClearFlags);

        // Walking about with it: it stays in the hand and does not push the player.
        game.Run("tp 0 1 -5; face 90 0; axis Vertical 1 1");
        Assert.Same(hand, hammer.Transform.Parent);
        // The walk starts at x = 0 and heads along X, so this range is also the distance covered.
        // A hammer that collided with its holder would show up as a value outside it.
        Assert.InRange(game.Engine.Objects.FindByName("Player")!.Transform.Position.X, 3f, 5f);
    }

    [Fact]
    public void Picking_up_while_holding_drops_the_first_item_where_the_player_stands_and_it_falls()
    {
        using var game = Start();
        PickUp(game, "Hammer");
        PickUp(game, "Key");
        Assert.Equal(ItemIds.Key, Held(game));

        var hammer = Find(game, "Hammer");
        // These checks go through what holding changed. Left kinematic, the hammer would hang in
        // the air; left on the held-item layer, the main view would not draw it.
        Assert.Null(hammer.Transform.Parent);
        Assert.False(hammer.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(hammer.GetComponent<BoxCollider>()!.Enabled);
        AllOnLayer(hammer, GameLayers.Interactable);
        // Level, not tilted as the hand held it.
        Assert.Equal(0f, hammer.Transform.EulerAngles.X, 1);
        Assert.Equal(0f, hammer.Transform.EulerAngles.Z, 1);

        game.Run("wait 1.5");
        var player = game.Engine.Objects.FindByName("Player")!.Transform.Position;
        var fell = hammer.Transform.Position;
        Assert.InRange(fell.Y, -0.01f, 0.1f);
        // Measured on the floor plane from X and Z, so the height of the player's own origin does
        // not count. The resting height has its own check above.
        Assert.InRange(Vector2.Distance(new Vector2(fell.X, fell.Z), new Vector2(player.X, player.Z)), 0f, 1f);
        // It can be picked up again from the floor.
        PickUp(game, "Hammer");
        Assert.Equal(ItemIds.Hammer, Held(game));
    }

    [Fact]
    public void After_dropping_its_tool_the_player_can_no_longer_open_what_the_tool_opens()
    {
        using var game = Start();
        PickUp(game, "Hammer");
        // The frames after the press let the drop be carried out before the state is read.
        game.Run("press Drop; frames 2");
        var hand = Inspect(game, "Inventory");
        Assert.Equal(ItemIds.None, hand.GetProperty("CurrentItemID").GetInt32());
        // The kind is checked because the property has to be a JSON null, not an empty string.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, hand.GetProperty("CurrentItem").ValueKind);
        Assert.False(hand.GetProperty("DropButtonLit").GetBoolean());

        var plank = Find(game, "YardDoor1_Plank1").Transform.Position;
        // The same stance from which a held hammer breaks a plank, so a plank that stays shut here
        // is down to the empty hand and not to the aim.
        AimAt(game, plank.X + 0.2f, WallZ - 1.3f, plank);
        Press(game);
        Assert.False(Find(game, "YardDoor1_Plank1").GetComponent<HushHouse.Game.World.Lock>()!.isOpen);
        Assert.Equal(2, Door(game, TwoPlanks).GetProperty("locksCount").GetInt32());
    }

    [Fact]
    public void An_item_dropped_with_the_hand_in_a_wall_stays_on_the_players_side()
    {
        using var game = Start();
        PickUp(game, "Hammer");
        // Right up against the wall between two doorways (its face is at z = 2.9).
        game.Run("tp 2.5 1 2.5; face 0 0; axis Vertical 1 0.5; wait 0.2; press Drop; wait 1.5");
        var hammer = Find(game, "Hammer").Transform.Position;
        // The player has walked into the wall before dropping, so the hand may reach into it. Z
        // shows that the hammer came out on the near side, and Y that it went down to the floor.
        Assert.True(hammer.Z < WallZ - 0.1f, $"hammer at z {hammer.Z}");
        Assert.InRange(hammer.Y, -0.01f, 0.1f);
    }

    [Fact]
    public void The_first_catalogue_entry_of_an_id_decides_the_hand()
    {
        using var game = Start();
        var inventory = game.Engine.Objects.FindFirst<Inventory>()!;
        // Goes in ahead of the yard's own entry, so two entries now share the hammer's id. The
        // lookup returns the index of the first match, here 0, or -1 when no entry has the id.
        // Hand position 2 then puts the hammer in the screwdriver's hand.
        inventory.database!.Items.Insert(0, new Database { name = "Hammer (other hand)", id = ItemIds.Hammer, handPosID = 2 });
        Assert.Equal(0, inventory.GetDatabaseID(ItemIds.Hammer));
        Assert.Equal(-1, inventory.GetDatabaseID(99));
        PickUp(game, "Hammer");
        Assert.Equal(2, Inspect(game, "Inventory").GetProperty("currentHandPos").GetInt32());
        Assert.Same(Find(game, "ScrewdriverHand").Transform, Find(game, "Hammer").Transform.Parent);
    }

    [Fact]
    public void An_item_missing_from_the_catalogue_is_left_where_it_lies_and_the_hand_keeps_its_item()
    {
        using var game = Start();
        var inventory = game.Engine.Objects.FindFirst<Inventory>()!;
        // Removes every entry with the key's id, so no duplicate is left to match.
        inventory.database!.Items.RemoveAll(e => e.id == ItemIds.Key);
        PickUp(game, "Hammer");
        var keyAt = Find(game, "Key").Transform.Position;
        PickUp(game, "Key");

        // The missing entry has to be noticed before the held hammer is let go, or the player
        // would end up with neither item.
        Assert.Equal(ItemIds.Hammer, Held(game));
        Assert.Equal(keyAt, Find(game, "Key").Transform.Position);
        Assert.Null(Find(game, "Key").Transform.Parent);
        // The 0 in the message is the key's id, so 0 is a real item and must not be taken to mean
        // an empty hand.
        Assert.True(game.Engine.Log.Contains("no catalogue entry for item id 0"));
    }
}
