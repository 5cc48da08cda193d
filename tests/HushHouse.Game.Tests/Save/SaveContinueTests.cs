/*
 * Plays levels partway, saves them through the pause panel, continues them and compares what came
 * back. Most tests use two runs that share only a temporary data folder: the first is disposed
 * before SaveProbe.Continue opens the second, so what returns must have come through that folder.
 * SaveProbe.States takes a snapshot of the saved objects keyed by save id, and AssertSame compares
 * two such states by kind. PlayPartway, OpenADoor and FireAZone make the changes worth saving, and
 * they are called after StartMission. One test stays in a single run and continues from the menu
 * instead.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Core;
using HushHouse.Game.Level;
using HushHouse.Game.Level.Save;
using HushHouse.Game.Tests.Level;
using HushHouse.Game.World;
using Lock = HushHouse.Game.World.Lock;

namespace HushHouse.Game.Tests.Save;

/// <summary>
/// A level played partway, saved from the pause panel, and continued in a new run on the same data folder:
/// every saved object comes back where and as it was, in every level.
/// </summary>
public class SaveContinueTests
{
    [Theory]
    [MemberData(nameof(LevelPlayer.EveryLevel), MemberType = typeof(LevelPlayer))]
    public void Each_level_saved_partway_continues_with_every_object_where_and_as_it_was(int level)
    {
        // Declared first, so it is disposed last, after the second run that still reads from it.
        using var data = new TempFolder();
        var folder = data.Path;
        Dictionary<int, SavedState> saved;
        TriggerEvents firedZone;
        using (var p = LevelPlayer.Open(level, dataFolder: folder))
        {
            p.StartMission();
            PlayPartway(p, level);
            firedZone = FireAZone(p, level);
            // The fade takes a life and the wait lets it finish. The level is left with two lives,
            // which the second run must show in the count, the hearts and the text.
            p.Run("call GameControll.ScreenFade 2; wait 8");
            Assert.Equal(2, p.Component<HushHouse.Game.Session.GameControll>().lifeCount);
            // Taken from the live scene before the save, so the comparison does not depend on what
            // the writer put in the file.
            saved = SaveProbe.States(p);

            p.Run("press Pause; wait 2.5; click SaveButton; wait 1");
            var after = p.Dump();
            // A finished save leads back to the main menu. The whole dump is the failure message,
            // to show where the run stopped instead.
            Assert.True(SceneNames.MainMenu == after.GetProperty("scene").GetString(), after.ToString());
            Assert.Equal(1, PrefKeys.HasSaveGame.Read(p.Game.Engine.Prefs));
        }

        using var c = SaveProbe.Continue(level, folder);
        // Two frames are enough for the restore to run, and the mission has not been started yet
        // when the states are read.
        c.Run("frames 2");
        Assert.True(c.Game.Engine.Log.Contains("INFO  GameLoaded!"));
        var restored = SaveProbe.States(c);
        // Ids are sorted because only the set matters. Checking them first reports a lost object
        // as a difference in ids rather than as a failed lookup in the next loop.
        Assert.Equal(saved.Keys.Order(), restored.Keys.Order());
        foreach (var (id, state) in saved) AssertSame(state, restored[id]);

        var session = c.Component<HushHouse.Game.Session.GameControll>();
        Assert.Equal(2, session.lifeCount);
        Assert.Equal(2, session.HeartCount.Count(h => h!.ActiveSelf));
        Assert.Equal("2", LevelPlayer.Text(c.Dump(), "LifesCount"));

        // Found again by name, since the zone held from the first run belongs to a game that has
        // been disposed.
        var zone = c.Object(firedZone.Name).GetComponent<TriggerEvents>()!;
        Assert.True(zone.activated);
        var fired = 0;
        // The listener is added after the restore, so it counts only new firings. A zone restored
        // as activated must stay silent when the player walks into it again.
        zone.interactEvent.AddListener(() => fired++);
        c.StartMission();
        Enter(c, zone);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Saved_from_the_pause_panel_and_continued_from_the_menu_the_level_is_as_it_was_left()
    {
        using var p = LevelPlayer.Open(3);
        p.StartMission();
        var door = OpenADoor(p);
        p.Run("press Pause; wait 2.5; click SaveButton; wait 2");
        Assert.Equal(SceneNames.MainMenu, p.Dump().GetProperty("scene").GetString());

        p.Run("click ContinueButton; wait 6");
        Assert.Equal(SceneNames.GamePlay, p.Dump().GetProperty("scene").GetString());
        // The menu's continue leaves this preference at 1, the value that makes a level restore
        // its file.
        Assert.Equal(1, PrefKeys.LoadGame.Read(p.Game.Engine.Prefs));
        Assert.True(p.Game.Engine.Log.Contains("INFO  GameLoaded!"));
        // Looked up by name because the scene was built anew. State 2 is what OpenADoor left
        // behind.
        Assert.Equal(2, SaveProbe.On<Door>(p, door).state);
    }

    [Fact]
    public void A_puzzle_box_solved_before_the_save_is_open_after_it_with_its_pieces_in_place()
    {
        using var data = new TempFolder();
        Dictionary<int, SavedState> saved;
        using (var p = LevelPlayer.Open(1, dataFolder: data.Path))
        {
            p.StartMission();
            var puzzle = p.Object("PuzzleBox").GetComponent<Puzzle>()!;
            // A move changes a block's ID, so the block now in the wanted slot is looked up afresh
            // at each step. Holding on to blocks found earlier would move the wrong ones.
            foreach (var slot in PuzzleSolver.Solve(puzzle)) puzzle.blocks.Single(b => b.ID == slot).PuzzleMoveBlock();
            Assert.True(puzzle.activated);
            // Gives the box time to come to rest before its positions are recorded for comparison.
            p.Run("wait 1.5");
            saved = SaveProbe.States(p);
            p.Run("press Pause; wait 2.5; click SaveButton; wait 1");
        }

        using var c = SaveProbe.Continue(1, data.Path);
        c.StartMission();
        c.Run("wait 1.5");
        var box = c.Object("PuzzleBox");
        Assert.True(box.GetComponent<Puzzle>()!.activated);
        Assert.True(box.GetComponent<HushHouse.Game.Level.Content.PuzzleBoxLid>()!.open);
        // Only the puzzle blocks are compared, because the continued mission has already been
        // running for a while.
        foreach (var (id, state) in saved.Where(s => s.Value is SavedPuzzleBlock)) AssertSame(state, SaveProbe.States(c)[id]);
    }

    [Fact]
    public void A_tool_in_the_hand_at_the_save_is_in_the_hand_after_it_and_not_left_where_the_hand_was()
    {
        using var data = new TempFolder();
        using (var p = LevelPlayer.Open(2, dataFolder: data.Path))
        {
            p.StartMission();
            // Walking forward for a second puts the hammer in the hand, which the next line
            // confirms before the save is made.
            p.Run("axis Vertical 1 1");
            Assert.Equal(ItemIds.Hammer, p.Component<Inventory>().CurrentItemID);
            p.Run("press Pause; wait 2.5; click SaveButton; wait 1");
        }
        // Checks the file itself, so a hand that was never written is told apart from one that was
        // not restored.
        Assert.Contains("held=\"true\"", File.ReadAllText(SaveProbe.PathIn(data.Path)));

        using var c = SaveProbe.Continue(2, data.Path);
        c.StartMission();
        var hand = c.Component<Inventory>();
        Assert.Equal(ItemIds.Hammer, hand.CurrentItemID);
        Assert.True(hand.CurrentItem is { IsDestroyed: false, ActiveInHierarchy: true });
        // Exactly one active hammer may exist. A second one lying at the saved position would mean
        // the item was restored both in the hand and in the world.
        Assert.Single(c.Game.Engine.Objects.Components.OfType<Item>(), i => !i.IsDestroyed && i.itemID == ItemIds.Hammer && i.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Opens a door in whichever level it gets, then makes one change particular to that level.
    /// Level 3 has no case of its own, so there the door is the whole change.
    /// </summary>
    private static void PlayPartway(LevelPlayer p, int level)
    {
        OpenADoor(p);
        var reach = p.Component<Interact>();
        switch (level)
        {
            case 1:
                var puzzle = p.Object("PuzzleBox").GetComponent<Puzzle>()!;
                // Only a block next to the empty slot can move. Its ID is the slot it occupies, so
                // a changed ID proves that the move took place.
                var block = puzzle.blocks.First(b => Puzzle.Adjacent(b, puzzle.emptyPuzzle!));
                var slot = block.ID;
                block.PuzzleMoveBlock();
                Assert.NotEqual(slot, block.ID);
                break;
            case 2:
                var plank = p.Component<LevelLock>().Planks[0]!;
                reach.Use(plank);
                p.Run("wait 1");
                Assert.True(plank.GetComponent<Lock>()!.isOpen);
                // The tool is put down before the save, so this level covers an item that lies in
                // the world, while another test covers one in the hand.
                p.Run("press Drop; wait 1");
                Assert.Equal(ItemIds.None, p.Component<Inventory>().CurrentItemID);
                break;
            case 4:
                // Single fails the test if the level does not have exactly one lock of this sort.
                // Opening it leaves the hand empty without a drop.
                var padlock = p.Game.Engine.Objects.Components.OfType<Lock>().Single(l => !l.playItemAnim);
                reach.Use(padlock.GameObject);
                p.Run("wait 1.5");
                Assert.True(padlock.isOpen);
                Assert.Equal(ItemIds.None, p.Component<Inventory>().CurrentItemID);
                break;
            case 5:
                var front = p.Game.Engine.Objects.Components.OfType<Door>().Single(d => d.Name == "Door01");
                var side = new List<DoorSiders>();
                // Inactive children are included, so a side that is switched off is still found.
                // Using the side is what unlocks the door.
                front.GameObject.GetComponentsInChildren(side, includeInactive: true);
                reach.Use(side[0].GameObject);
                Assert.False(front.locked);
                break;
        }
    }

    private static string OpenADoor(LevelPlayer p)
    {
        // Picks a door that is shut, unlocked, free of fastenings and active, so that one
        // interaction is enough to take it from state 0 to 2.
        var door = p.Game.Engine.Objects.Components.OfType<Door>().First(d => d.state == 0 && !d.locked && d.locksCount == 0 && d.GameObject.ActiveInHierarchy);
        door.InteractDoor(1);
        Assert.Equal(2, door.state);
        p.Run("wait 1.2");
        // The name is returned rather than the door, because the caller looks it up in a scene
        // that has been rebuilt.
        return door.Name;
    }

    /// <summary>Walks into the level's first zone (a knock-over zone where the level has one): it fires.</summary>
    private static TriggerEvents FireAZone(LevelPlayer p, int level)
    {
        var zones = new List<TriggerEvents>();
        p.Object("Level" + level).GetComponentsInChildren(zones);
        // Sorting a boolean in descending order puts true first, so names ending in "Zone" lead.
        // The sort is stable, so without such a name the first zone found is used.
        var zone = zones.OrderByDescending(z => z.Name.EndsWith("Zone", StringComparison.Ordinal)).First();
        Enter(p, zone);
        Assert.True(zone.activated);
        return zone;
    }

    private static void Enter(LevelPlayer p, TriggerEvents zone)
    {
        var at = zone.Transform.Position;
        // The invariant culture keeps the decimal point. A culture with decimal commas would write
        // 1.5 as 1,5 and spoil the command.
        p.Run(FormattableString.Invariant($"tp {at.X} {at.Y} {at.Z}; wait 0.5"));
    }

    /// <summary>
    /// Each case needs both states to be of the same kind. If the kinds differ, the default case
    /// compares them as they are and fails.
    /// </summary>
    private static void AssertSame(SavedState expected, SavedState actual)
    {
        switch (expected)
        {
            case SavedItem e when actual is SavedItem a:
                Assert.Equal(e.Held, a.Held);
                // A held item's pose is that of the hand and moves with the player, so it is
                // compared only for items lying in the world.
                if (!e.Held) AssertNear(e.Pose, a.Pose, e);
                break;
            case SavedLock e when actual is SavedLock a:
                Assert.Equal(e.IsOpen, a.IsOpen);
                AssertNear(e.Pose, a.Pose, e);
                break;
            case SavedPuzzleBlock e when actual is SavedPuzzleBlock a:
                Assert.Equal(e.PuzzleId, a.PuzzleId);
                Assert.True(Vector3.Distance(e.Position, a.Position) < 1e-3f, $"{e} came back as {a}");
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }

    private static void AssertNear(SavedPose e, SavedPose a, SavedState what)
    {
        Assert.True(Vector3.Distance(e.Position, a.Position) < 1e-3f, $"{what} came back at {a.Position}");
        // Turns are compared as quaternions because different angles can mean the same turn, such
        // as 0 and 360. The absolute value is needed since q and -q are one rotation, and 0.99999
        // allows about half a degree.
        var q = Quaternion.Dot(MathUtil.FromEuler(e.Angles), MathUtil.FromEuler(a.Angles));
        Assert.True(MathF.Abs(q) > 0.99999f, $"{what} came back turned {a.Angles}");
    }
}
