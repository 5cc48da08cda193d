/*
 * Checks the real house against the data it is built from, then plays parts of it. The first two
 * tests compare the doors, locks and items in the scene with the house geometry and
 * HouseWorldPlan, so a change to the plan is checked without editing most of the assertions,
 * though a few totals are fixed numbers. The other two use DoorYard's aiming and pressing helpers
 * at fixed standing places, which depend on the house's layout.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using HushHouse.Game.Tests.Support;
using HushHouse.Game.World;
using HushHouse.Game.World.Models;
using HushHouse.Game.World.Placement;
using Lock = HushHouse.Game.World.Lock;

namespace HushHouse.Game.Tests.World;

/// <summary>The doors, fastenings and things to find in the real house ("GamePlay"), driven through the console.</summary>
public class HouseDoorsTests
{
    private static TestGame StartHouse(int level = 1)
    {
        var game = new TestGame();
        // Time runs with the briefing left up, so the resident stays asleep while the doors are tried.
        Assert.Equal(0, game.Run($"pref set Level int {level}; scene {SceneNames.GamePlay}; frames 1; timescale 1; wait 3.6"));
        return game;
    }

    /// <summary>
    /// Includes inactive objects, so the totals also cover anything the current level keeps
    /// switched off.
    /// </summary>
    private static List<T> All<T>(TestGame game) where T : class
    {
        var list = new List<T>();
        game.Engine.Objects.FindAll(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Every_doorway_has_a_door_and_its_fastenings_match_its_count()
    {
        using var game = StartHouse();
        var doors = All<Door>(game);
        var locks = All<Lock>(game);
        var house = HouseLayoutData.Geometry;

        foreach (var doorway in house.Doors)
        {
            // Exactly one door may carry the doorway's name; a missing or doubled door fails here.
            var door = Assert.Single(doors, d => d.Name == doorway.Name);
            Assert.Equal(HouseMarkers.DoorPlace(doorway.Name), door.Transform.Parent!.GameObject.Name);
            var sides = new List<DoorSiders>();
            door.GameObject.GetComponentsInChildren(sides, includeInactive: true);
            // A door needs both of its sides, numbered 0 and 1, and both must point back to it,
            // because the side used decides which way it opens.
            Assert.Equal([0, 1], sides.Select(s => s.doorSideID).Order());
            Assert.All(sides, s => Assert.Same(door, s.genDoor));

            var plan = HouseWorldPlan.For(doorway.Name);
            var fastenings = locks.Where(l => l.door == door).ToList();
            Assert.Equal(fastenings.Count, door.locksCount);
            // Planks and a padlock count as fastenings, but a key lock does not: three planks give
            // 3, a padlock alone gives 1, and a doorway without a plan gives 0. The key lock is
            // checked through the locked flag instead.
            Assert.Equal((plan?.Planks ?? 0) + (plan is { Padlock: true } ? 1 : 0), fastenings.Count);
            Assert.Equal(plan?.Locked ?? false, door.locked);
            // The way out is locked with the key.
            if (doorway.RoomB is null) Assert.True(door.locked && door.keyID == ItemIds.Key);
        }
        // Counted over the whole house, so adding another key-locked door to the plan means
        // changing this number.
        Assert.Equal(2, doors.Count(d => d.locked && d.keyID == ItemIds.Key));

        // The item animation tells the two kinds of fastening apart: five planks play it and the
        // one remaining lock, the padlock, does not.
        var planks = locks.Where(l => l.playItemAnim).ToList();
        Assert.Equal(5, planks.Count);
        Assert.All(planks, p => Assert.Equal((ItemIds.Hammer, FasteningModels.HammerStrikeClip), (p.needItem, p.itemAnimation)));
        var padlock = Assert.Single(locks, l => !l.playItemAnim);
        Assert.Equal(ItemIds.Screwdriver, padlock.needItem);
        Assert.True(padlock.removeAfterOpen);
        // The player's Interact component holds a reference to the padlocked door, and it must be
        // the same object the padlock belongs to.
        Assert.Same(padlock.door, game.Engine.Objects.FindFirst<Interact>()!.door);
    }

    [Fact]
    public void Every_thing_to_find_lies_in_its_levels_holder_and_has_a_catalogue_entry()
    {
        using var game = StartHouse();
        var inventory = game.Engine.Objects.FindFirst<Inventory>()!;
        var items = All<Item>(game);
        Assert.Equal(HouseWorldPlan.Items.Length, items.Count);
        foreach (var spot in HouseWorldPlan.Items)
        {
            // One item per planned id, together with the equal totals above, leaves no room for an
            // unplanned item.
            var item = Assert.Single(items, i => i.itemID == spot.ItemId);
            Assert.NotEqual(-1, inventory.GetDatabaseID(item.itemID));
            Assert.Equal(HouseMarkers.LevelHolder(spot.Level), item.Transform.Parent!.GameObject.Name);
            var room = HouseLayoutData.Geometry.Room(spot.Room);
            // Heights are measured from the room's own floor: with a floor at 3.2 m, an item may
            // lie between 3.2 and 4.4 m.
            Assert.InRange(item.Transform.Position.Y, room.Level, room.Level + 1.2f);
        }
        // Checks the other direction as well: ids in the catalogue must be found in the
        // inventory's database even when no item in the house uses them.
        foreach (var (_, id, _) in PlayerReach.Catalogue) Assert.NotEqual(-1, inventory.GetDatabaseID(id));
    }

    [Fact]
    public void In_the_house_a_door_opens_and_shuts_and_the_front_door_needs_its_key()
    {
        using var game = StartHouse();
        // Door02 leads west out of the hall; stand in the hall and look at it.
        var living = Index(game, "Door02");
        DoorYard.AimAt(game, 7.3f, 3.1f, new Vector3(6f, 1.5f, 3.05f));
        DoorYard.Press(game);
        Assert.Equal(1, DoorYard.Inspect(game, $"Door#{living}").GetProperty("state").GetInt32());
        game.Run("wait 0.3");
        // Pressed 0.3 s into the swing. If it counted, the door would start to shut and its state
        // would return to 0.
        DoorYard.Press(game);
        Assert.True(DoorYard.Inspect(game, $"Door#{living}").GetProperty("ClipPlaying").GetBoolean());
        Assert.Equal(1, DoorYard.Inspect(game, $"Door#{living}").GetProperty("state").GetInt32());

        var front = Index(game, "Door01");
        // Aimed once for all three presses, which rattle, unlock and open in turn; the leaf does
        // not swing away until the last of them.
        DoorYard.AimAt(game, 6.9f, 1.2f, new Vector3(6.9f, 1.5f, 0f));
        DoorYard.Press(game);
        Assert.Equal("DoorRattle", DoorYard.Inspect(game, $"Door#{front}").GetProperty("CurrentClip").GetString());
        game.Run("wait 0.6; give Key");
        DoorYard.Press(game);
        Assert.False(DoorYard.Inspect(game, $"Door#{front}").GetProperty("locked").GetBoolean());
        Assert.Equal(ItemIds.None, DoorYard.Inspect(game, "Inventory").GetProperty("CurrentItemID").GetInt32());
        DoorYard.Press(game);
        Assert.Equal(1, DoorYard.Inspect(game, $"Door#{front}").GetProperty("state").GetInt32());
    }

    [Fact]
    public void In_level_two_the_five_planks_of_the_house_come_off_with_the_hammer()
    {
        using var game = StartHouse(level: 2);
        // Given once for all five planks, so the test also depends on the hammer not being used up
        // by a strike.
        Assert.Equal(0, game.Run("give Hammer"));
        (string Plank, float X, float Y, float Z)[] strikes =
        [
            ("Door09_Plank1", 13.2f, 0f, 7.7f), ("Door09_Plank2", 13.2f, 0f, 7.7f), ("Door09_Plank3", 13.2f, 0f, 7.7f),
            ("Door14_Plank1", 7.7f, 3.2f, 10.2f), ("Door14_Plank2", 7.7f, 3.2f, 10.2f),
        ];
        // Each row gives a plank and where to stand for it, with Y as the floor height; the Door14
        // planks are upstairs at 3.2 m.
        for (var n = 0; n < strikes.Length; n++)
        {
            var (plank, x, floor, z) = strikes[n];
            var target = game.Engine.Objects.FindByName(plank)!.Transform.Position;
            DoorYard.AimAt(game, x, z, target, floor);
            // Confirms that the view rests on the intended plank, so a bad standing place shows up
            // here and not as a wrong count later.
            Assert.Equal(plank, DoorYard.Inspect(game, "Interact").GetProperty("Target").GetString());
            DoorYard.Press(game);
            game.Run("wait 0.6");
            // The stored count reads 1, 2, 3, 4 after the first four strikes and is back at 0
            // after the fifth, when the set is complete.
            Assert.Equal(n < 4 ? n + 1 : 0, PrefKeys.BrokenPlanks.Read(game.Engine.Prefs));
        }
        Assert.Equal(2, PrefKeys.Unlocked.Read(game.Engine.Prefs));
        Assert.All(All<Door>(game).Where(d => d.Name is "Door09" or "Door14"), d => Assert.Equal(0, d.locksCount));
    }

    /// <summary>
    /// Number of the named door for "Door#n" in the console; -1 when there is no such door.
    /// </summary>
    private static int Index(TestGame game, string doorName) =>
        HushHouse.Engine.Console.ObjectInspector.All(game.Engine, nameof(Door)).FindIndex(c => c.GameObject.Name == doorName);
}
