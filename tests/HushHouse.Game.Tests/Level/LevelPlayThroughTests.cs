/*
 * Plays the five levels with walking, aiming and using, one test for each level and its way
 * onward. A test opens its level, starts the mission, walks to a spot and uses an item, plank,
 * lock or door from there, then checks the results. Levels 1 to 4 store their stage in Unlocked
 * and end in NextFromLevelUpMenu, which goes on to the next briefing; level 5 ends on the win
 * panel and then in the main menu.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;
using HushHouse.Game.Level;
using HushHouse.Game.World;
using Lock = HushHouse.Game.World.Lock;

namespace HushHouse.Game.Tests.Level;

/// <summary>
/// Each evening played to its end in the real house, by walking, aiming and pressing; the five together are
/// the whole stealth mode from the first level to the won game. The resident is held still in the cellar.
/// </summary>
public class LevelPlayThroughTests
{
    [Fact]
    public void Level_one_the_hammer_comes_out_of_the_puzzle_box()
    {
        using var p = LevelPlayer.Open(1);
        p.StartMission();
        var puzzle = p.Object("PuzzleBox").GetComponent<Puzzle>()!;
        Assert.False(puzzle.activated);
        var hammer = ItemIn(p, 1, ItemIds.Hammer);

        p.WalkTo(1.85f, 0f, 12.45f);
        // Shut, the box keeps the hammer from the hand: the ray meets the lid.
        p.Look(Grip(hammer));
        // The same point is aimed at again once the box is open, so the lid is what makes the
        // difference.
        Assert.NotSame(hammer.GameObject, p.Component<Interact>().Target);

        Assert.True(p.SolvePuzzle(puzzle) > 0);
        Assert.True(puzzle.activated);
        // Gives the opened box time to clear the way for the ray before the hammer is used.
        p.Run("wait 1");
        p.Use(hammer.GameObject, Grip(hammer));
        Assert.Equal(ItemIds.Hammer, p.Component<Inventory>().CurrentItemID);
        // Unlocked holds the number of the stage just finished, here 1; the following levels raise
        // it to 2, 3 and 4.
        Assert.Equal(1, PrefKeys.Unlocked.Read(p.Game.Engine.Prefs));

        NextFromLevelUpMenu(p, "BREAK ALL THE PLANKS ON DOORS", 2);
    }

    [Fact]
    public void Level_two_five_planks_broken_with_the_hammer_it_starts_with()
    {
        using var p = LevelPlayer.Open(2);
        p.StartMission();
        Assert.Equal(ItemIds.Hammer, p.Component<Inventory>().CurrentItemID);
        var planks = p.Component<LevelLock>().Planks;

        // The first two planks are struck from a spot upstairs, at height 3.2, and the other three
        // from one on the ground floor.
        p.WalkTo(7.7f, 3.2f, 10.2f);
        Strike(p, planks[0]!, 1);
        Strike(p, planks[1]!, 2);
        p.WalkTo(13.2f, 0f, 7.7f);
        Strike(p, planks[2]!, 3);
        Strike(p, planks[3]!, 4);
        // The fifth strike completes the set, so the count is back at 0 instead of 5, and Unlocked
        // moves to 2.
        Strike(p, planks[4]!, 0);
        Assert.Equal(2, PrefKeys.Unlocked.Read(p.Game.Engine.Prefs));

        NextFromLevelUpMenu(p, "SEARCH FOR SCREW DRIVER TO PROGRESS", 3);
    }

    [Fact]
    public void Level_three_the_screwdriver_behind_the_door_the_planks_fell_from()
    {
        using var p = LevelPlayer.Open(3);
        p.StartMission();
        var screwdriver = ItemIn(p, 3, ItemIds.Screwdriver);

        // No plank has to be broken first: in level 3 they are already loose and their door holds
        // no locks.
        p.WalkTo(12.6f, 0f, 13.75f);
        p.Use(screwdriver.GameObject, Grip(screwdriver));
        Assert.Equal(ItemIds.Screwdriver, p.Component<Inventory>().CurrentItemID);
        Assert.Equal(3, PrefKeys.Unlocked.Read(p.Game.Engine.Prefs));

        NextFromLevelUpMenu(p, "TAKE THE SCREWDRIVER & LOOK OUT FOR THE KEY", 4);
    }

    [Fact]
    public void Level_four_the_padlock_undone_with_the_screwdriver_and_the_key_behind_it()
    {
        using var p = LevelPlayer.Open(4);
        p.StartMission();
        Assert.Equal(ItemIds.Screwdriver, p.Component<Inventory>().CurrentItemID);
        // Planks carry a Lock too; the padlock is told from them by playItemAnim being false, and
        // Single fails the test if that stops picking exactly one.
        var padlock = p.Game.Engine.Objects.Components.OfType<Lock>().Single(l => !l.playItemAnim);
        var key = ItemIn(p, 4, ItemIds.Key);

        p.WalkTo(7.0f, 3.2f, 13.4f);
        p.Use(padlock.GameObject);
        Assert.True(padlock.isOpen);
        // Opening the padlock uses up the screwdriver, which leaves the hand empty for the key.
        Assert.Equal(ItemIds.None, p.Component<Inventory>().CurrentItemID);
        // What the padlock held shut gets time to move before the walk to the key.
        p.Run("wait 1.3");

        p.WalkTo(3.1f, 3.2f, 13.5f);
        p.Use(key.GameObject, Grip(key));
        Assert.Equal(ItemIds.Key, p.Component<Inventory>().CurrentItemID);
        Assert.Equal(4, PrefKeys.Unlocked.Read(p.Game.Engine.Prefs));

        NextFromLevelUpMenu(p, "UNLOCK THE DOOR TO SUCCEED IN ESCAPE", 5);
    }

    [Fact]
    public void Level_five_the_key_opens_the_front_door_and_walking_out_wins_the_game()
    {
        using var p = LevelPlayer.Open(5);
        p.StartMission();
        Assert.Equal(ItemIds.Key, p.Component<Inventory>().CurrentItemID);
        var front = p.Game.Engine.Objects.Components.OfType<Door>().Single(d => d.Name == "Door01");

        p.WalkTo(6.9f, 0f, 1.1f);
        // Picked after the walk, since the choice depends on where the player's eye is.
        var side = NearestSide(p, front);
        // The first use spends the key on the lock; the second, with an empty hand, is the one
        // that moves the door out of state 0.
        p.Use(side.GameObject, side.Transform.Position);
        Assert.False(front.locked);
        Assert.Equal(ItemIds.None, p.Component<Inventory>().CurrentItemID);
        p.Use(side.GameObject, side.Transform.Position);
        Assert.NotEqual(0, front.state);
        p.Run("wait 1.3");

        // The target lies on the far side of the front door. Walking there is what sets off the
        // win, so nothing is pressed.
        p.WalkTo(6.9f, 0f, -1.4f, arrive: 0.3f);
        p.Run("wait 3");
        var dump = p.Dump();
        Assert.True(LevelPlayer.Panel(dump, "GameWinPanel"));
        Assert.Equal("YOU ESCAPED!", LevelPlayer.Text(dump, "GameWinPanelTitle"));
        Assert.Equal("ALL FIVE NIGHTS SURVIVED. THE GAME IS WON.", LevelPlayer.Text(dump, "GameWonText"));
        var buttons = dump.GetProperty("ui").GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        Assert.Contains("WinMenuButton", buttons);
        // There is no level after the fifth, so the panel offers neither a next one nor a restart.
        Assert.DoesNotContain("NextButton", buttons);
        Assert.DoesNotContain("WinRestartButton", buttons);
        Assert.Equal(0, PrefKeys.HasSaveGame.Read(p.Game.Engine.Prefs));

        p.Run("click WinMenuButton; wait 2");
        Assert.Equal(SceneNames.MainMenu, p.Dump().GetProperty("scene").GetString());
    }

    /// <summary>The level-complete menu is up (after the world's delay and a two-second ad break); NEXT opens the next level's briefing.</summary>
    private static void NextFromLevelUpMenu(LevelPlayer p, string nextMission, int nextLevel)
    {
        p.Run("wait 4");
        var dump = p.Dump();
        Assert.True(LevelPlayer.Panel(dump, "LevelUpMenu"));
        var buttons = dump.GetProperty("ui").GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        Assert.Contains("LevelUpRestartButton", buttons);
        Assert.Contains("LevelUpMenuButton", buttons);
        p.Run("click LevelUpNextButton; frames 3");
        // Read after the click, because NEXT is what stores the following level.
        Assert.Equal(nextLevel, PrefKeys.Level.Read(p.Game.Engine.Prefs));
        dump = p.Dump();
        Assert.True(LevelPlayer.Panel(dump, "MissionPanel"));
        Assert.Equal(nextMission, LevelPlayer.Text(dump, "MissionStatement"));
    }

    /// <summary>
    /// Hits one plank and waits for the blow to take effect before reading the results. brokenAfter
    /// is the stored count expected after this strike, 1 to 4 and then 0 once the fifth is off, so
    /// the order of the calls matters.
    /// </summary>
    private static void Strike(LevelPlayer p, GameObject plank, int brokenAfter)
    {
        p.Use(plank);
        p.Run("wait 0.6");
        Assert.True(plank.GetComponent<Lock>()!.isOpen);
        Assert.Equal(brokenAfter, PrefKeys.BrokenPlanks.Read(p.Game.Engine.Prefs));
    }

    /// <summary>
    /// Searches under the given level's own root, so an item with the same id in another level is
    /// not picked up. Inactive objects are included, and Single throws unless exactly one item
    /// matches.
    /// </summary>
    private static Item ItemIn(LevelPlayer p, int level, int id)
    {
        var items = new List<Item>();
        p.Object("Level" + level).GetComponentsInChildren(items, includeInactive: true);
        return items.Single(i => i.itemID == id);
    }

    /// <summary>The middle of the item's body, where a player would point.</summary>
    private static Vector3 Grip(Item item) =>
        item.GetComponent<HushHouse.Engine.Physics.BoxCollider>() is { } box ? item.Transform.TransformPoint(box.Center) : item.Transform.Position;

    /// <summary>
    /// A door has its sides as child objects, and the player uses the one within reach, so the side
    /// nearest to the eye is taken. First throws if the door has no sides.
    /// </summary>
    private static DoorSiders NearestSide(LevelPlayer p, Door door)
    {
        var sides = new List<DoorSiders>();
        door.GameObject.GetComponentsInChildren(sides, includeInactive: true);
        return sides.OrderBy(s => Vector3.Distance(s.Transform.Position, p.Eye)).First();
    }
}
