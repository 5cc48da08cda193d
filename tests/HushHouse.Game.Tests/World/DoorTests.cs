/*
 * Tests doors, keys, planks and padlocks in the yard that DoorYard builds. A test starts a fresh
 * game, picks up a tool if it needs one, aims the view at a door or fastening and presses
 * Interact, then inspects the components through the console. Aiming comes before a press because
 * the press acts on whatever the view rests on. State, clip and lock count are read anew after
 * each step, since an inspected JSON element is a snapshot.
 */
using System.Text.Json;
using HushHouse.Engine.Physics;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Support;
using static HushHouse.Game.Tests.World.DoorYard;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Tests.World;

public class DoorTests
{
    /// <summary>
    /// 0 is shut, 1 is opened from side 0 and 2 is opened from side 1.
    /// </summary>
    private static int State(TestGame game, int door) => Door(game, door).GetProperty("state").GetInt32();
    private static string? Clip(TestGame game, int door) => Door(game, door).GetProperty("CurrentClip").GetString();
    private static bool Playing(TestGame game, int door) => Door(game, door).GetProperty("ClipPlaying").GetBoolean();

    /// <summary>
    /// The side used for opening picks both the state and the clip pair: side 0 gives state 1 and
    /// the A clips, side 1 gives state 2 and the B clips.
    /// </summary>
    [Theory]
    [InlineData(0, "DoorOpenA", 1, "DoorCloseA")]
    [InlineData(1, "DoorOpenB", 2, "DoorCloseB")]
    public void A_door_opens_away_from_the_side_it_is_used_from_and_closes_again(int side, string openClip, int openState, string closeClip)
    {
        using var game = Start();
        FaceDoor(game, Plain, side);
        Assert.True(Inspect(game, "Interact").GetProperty("ButtonLit").GetBoolean());
        Press(game);
        Assert.Equal(openState, State(game, Plain));
        Assert.Equal(openClip, Clip(game, Plain));
        Assert.True(Playing(game, Plain));

        // A second press while the door still swings is ignored.
        game.Run("wait 0.3");
        // Had this press been accepted, the state would have gone back to 0 and the clip to the
        // closing one.
        Press(game);
        Assert.Equal(openState, State(game, Plain));
        Assert.Equal(openClip, Clip(game, Plain));

        // Once it has swung, the leaf stands across the opening's far side, away from the player.
        game.Run("wait 1.2");
        Assert.False(Playing(game, Plain));
        var leaf = Leaf(game, Plain);
        var away = side == 0 ? 1f : -1f;
        // The wall is at z = 3, so a door used from side 0 must have its leaf beyond 3.3, and one
        // used from side 1 below 2.7.
        Assert.True((leaf.Position.Z - WallZ) * away > 0.3f, $"leaf at z {leaf.Position.Z}");

        // Closing from the other room uses the closing clip of the way it was opened.
        FaceDoor(game, Plain, 1 - side);
        Press(game);
        Assert.Equal(0, State(game, Plain));
        Assert.Equal(closeClip, Clip(game, Plain));
        game.Run("wait 1.3");
        // Compared to one decimal place, which leaves room for a small remainder of the swing.
        Assert.Equal(WallZ, leaf.Position.Z, 1);
    }

    private static Rigidbody Body(TestGame game, string name) => game.Engine.Objects.FindByName(name)!.GetComponent<Rigidbody>()!;

    /// <summary>The sounds started at points by <paramref name="act"/>.</summary>
    private static List<string> SoundsOf(TestGame game, Action act)
    {
        // Ids taken beforehand keep out sounds that are still playing from an earlier step, even
        // when they use the same clip.
        var before = OneShots(game).Select(s => s.Id).ToHashSet();
        act();
        return OneShots(game).Where(s => !before.Contains(s.Id)).Select(s => s.Clip).ToList();
    }

    private static List<(int Id, string Clip)> OneShots(TestGame game)
    {
        var list = new List<(int, string)>();
        foreach (var go in game.Engine.Objects.Objects)
            if (!go.IsDestroyed && go.Name == "One shot audio" && go.GetComponent<HushHouse.Engine.Audio.AudioSource>()?.Clip is { } clip)
                list.Add((go.Id, clip.Name));
        return list;
    }

    /// <summary>
    /// Stands the player 1.3 m in front of the wall and 0.2 m to the side of the fastening. This
    /// only suits fastenings on the player's side of the wall; the loose padlock is aimed at
    /// separately.
    /// </summary>
    private static void AimAtLock(TestGame game, string name)
    {
        var p = game.Engine.Objects.FindByName(name)!.Transform.Position;
        AimAt(game, p.X + 0.2f, WallZ - 1.3f, p);
    }

    [Fact]
    public void A_locked_door_rattles_and_its_key_unlocks_it_with_one_press_and_opens_it_with_the_next()
    {
        using var game = Start();
        FaceDoor(game, Locked, 0);
        Assert.Equal([HouseSounds.Shared.DoorRattle.Name], SoundsOf(game, () => Press(game)));
        Assert.Equal(0, State(game, Locked));
        Assert.Equal("DoorRattle", Clip(game, Locked));
        game.Run("wait 3");

        PickUp(game, "Key");
        Assert.Equal(ItemIds.Key, Inspect(game, "Inventory").GetProperty("CurrentItemID").GetInt32());
        FaceDoor(game, Locked, 0);
        // The press runs inside the callback so that only the sounds it starts are collected.
        var sounds = SoundsOf(game, () => Press(game));
        var door = Door(game, Locked);
        Assert.False(door.GetProperty("locked").GetBoolean());
        Assert.Equal(0, door.GetProperty("state").GetInt32());
        // The three second wait above lets the rattle end, so a clip playing now could only come
        // from the unlocking press. Unlocking alone must not swing the door.
        Assert.False(door.GetProperty("ClipPlaying").GetBoolean());
        Assert.Equal([HouseSounds.Shared.LockClick.Name], sounds);
        // The key is used up.
        var hand = Inspect(game, "Inventory");
        Assert.Equal(ItemIds.None, hand.GetProperty("CurrentItemID").GetInt32());
        Assert.Equal(JsonValueKind.Null, hand.GetProperty("CurrentItem").ValueKind);
        // Inactive objects are searched too, so a key that was merely hidden would fail here.
        Assert.Null(game.Engine.Objects.FindByName("Key", includeInactive: true));

        Press(game);
        Assert.Equal(1, State(game, Locked));
        Assert.Equal("DoorOpenA", Clip(game, Locked));
    }

    [Fact]
    public void A_door_with_two_planks_stays_shut_until_both_are_off_and_then_its_body_is_freed()
    {
        using var game = Start();
        PickUp(game, "Hammer");
        Assert.Equal(2, Door(game, TwoPlanks).GetProperty("locksCount").GetInt32());

        AimAtLock(game, "YardDoor1_Plank2");
        Press(game);
        Assert.Equal(1, Door(game, TwoPlanks).GetProperty("locksCount").GetInt32());
        // The plank's own lock opens and its body starts to fall, while the door's body stays
        // kinematic because one plank still holds it.
        Assert.True(Inspect(game, $"Lock#{LockIndex(game, "YardDoor1_Plank2")}").GetProperty("isOpen").GetBoolean());
        Assert.False(Body(game, "YardDoor1_Plank2").IsKinematic);
        Assert.True(Body(game, "YardDoor1").IsKinematic);
        game.Run("wait 1");
        FaceDoor(game, TwoPlanks, 0);
        Press(game);
        Assert.Equal(0, State(game, TwoPlanks));
        Assert.Equal("DoorRattle", Clip(game, TwoPlanks));

        // The fallen plank lies on the ground in front of the door.
        var fallen = game.Engine.Objects.FindByName("YardDoor1_Plank2")!.Transform.Position;
        Assert.InRange(fallen.Y, 0f, 0.3f);

        game.Run("wait 1");
        AimAtLock(game, "YardDoor1_Plank1");
        Press(game);
        // The count has gone 2, 1, 0, and only at 0 is the door's body released and a press able
        // to open it.
        Assert.Equal(0, Door(game, TwoPlanks).GetProperty("locksCount").GetInt32());
        Assert.False(Body(game, "YardDoor1").IsKinematic);
        FaceDoor(game, TwoPlanks, 0);
        Press(game);
        Assert.Equal(1, State(game, TwoPlanks));
    }

    [Fact]
    public void More_fastenings_opened_than_counted_free_the_body_but_the_door_still_only_rattles()
    {
        using var game = Start();
        var index = DoorIndex(game, TwoPlanks);
        // Sets the count past zero by hand and has the door re-evaluate itself, with both planks
        // still in place. At -1 the body is free just as at 0, but a press opens the door only at
        // 0 and rattles it at -1.
        Assert.Equal(0, game.Run($"set Door#{index}.locksCount -1; call Door#{index}.UpdateState"));
        Assert.False(Body(game, "YardDoor1").IsKinematic);
        FaceDoor(game, TwoPlanks, 0);
        Press(game);
        Assert.Equal(0, State(game, TwoPlanks));
        Assert.Equal("DoorRattle", Clip(game, TwoPlanks));
    }

    [Fact]
    public void A_padlock_that_opens_the_door_uses_the_screwdriver_up_and_leaves_the_door_open_in_its_state()
    {
        using var game = Start();
        PickUp(game, "Screwdriver");
        AimAtLock(game, "YardDoor4_Padlock");
        // This one press opens the padlock, uses up the screwdriver, brings the lock count from 1
        // to 0 and swings the door open, with no second press on the door.
        Press(game);

        Assert.Equal(ItemIds.None, Inspect(game, "Inventory").GetProperty("CurrentItemID").GetInt32());
        Assert.Null(game.Engine.Objects.FindByName("Screwdriver", includeInactive: true));
        var door = Door(game, Padlocked);
        Assert.Equal(1, door.GetProperty("state").GetInt32());
        Assert.Equal("DoorOpenA", door.GetProperty("CurrentClip").GetString());
        Assert.Equal(0, door.GetProperty("locksCount").GetInt32());
        Assert.True(game.Engine.Log.Contains("door unlocked"));
        Assert.False(Body(game, "YardDoor4_Padlock").IsKinematic);

        // Being open in its state too, the next use closes it.
        game.Run("wait 1.5");
        // FaceDoor aims at the leaf where it now stands, so the open door can be hit without
        // knowing its angle.
        FaceDoor(game, Padlocked, 0);
        Press(game);
        Assert.Equal(0, State(game, Padlocked));
        Assert.Equal("DoorCloseA", Clip(game, Padlocked));
    }

    [Fact]
    public void A_lock_on_no_door_still_opens_and_falls()
    {
        using var game = Start();
        PickUp(game, "Screwdriver");
        // ToArray takes the counts now, here 3, 2, 0, 0 and 1. Left as a lazy query, it would run
        // only at the comparison and match the later counts whatever had happened.
        var before = Enumerable.Range(0, DoorX.Length).Select(d => Door(game, d).GetProperty("locksCount").GetInt32()).ToArray();
        var padlock = game.Engine.Objects.FindByName("LoosePadlock")!;
        var start = padlock.Transform.Position;
        // The loose padlock hangs at z = -8, away from the wall, so the player stands 1.2 m on its
        // +z side and looks back at it.
        AimAt(game, start.X, start.Z + 1.2f, start);
        Press(game);
        game.Run("wait 1");

        Assert.True(Inspect(game, $"Lock#{LockIndex(game, "LoosePadlock")}").GetProperty("isOpen").GetBoolean());
        // It starts at a height of 1.5 m, so it has to drop below 0.5 m.
        Assert.True(padlock.Transform.Position.Y < start.Y - 1f);
        Assert.Equal(before, Enumerable.Range(0, DoorX.Length).Select(d => Door(game, d).GetProperty("locksCount").GetInt32()));
        // A lock that does not use the tool up leaves it in the hand.
        Assert.Equal(ItemIds.Screwdriver, Inspect(game, "Inventory").GetProperty("CurrentItemID").GetInt32());
    }

    /// <summary>
    /// Position of the named lock in the inspector's list, used as the number in "Lock#n"; -1 when
    /// no lock has that name.
    /// </summary>
    private static int LockIndex(TestGame game, string name) =>
        HushHouse.Engine.Console.ObjectInspector.All(game.Engine, "Lock").FindIndex(c => c.GameObject.Name == name);
}
