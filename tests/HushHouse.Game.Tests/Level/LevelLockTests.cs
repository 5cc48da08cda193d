/*
 * Opens each level and checks the state it is built in, then what the start button releases.
 * LevelPlayer.Open builds the level from the stored number; until StartButton is clicked the time
 * scale is 0 and the resident is inactive. Other tests store a level that is too high or none at
 * all, and check that the start event depends on the network.
 */
using System.Numerics;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using HushHouse.Game.Level;
using HushHouse.Game.World;
using Lock = HushHouse.Game.World.Lock;

namespace HushHouse.Game.Tests.Level;

/// <summary>How each evening is set up in the house, and the briefing that holds it still.</summary>
public class LevelLockTests
{
    [Theory]
    [InlineData(1, "FIND THE HAMMER TO PROCEED FURTHER", ItemIds.None)]
    [InlineData(2, "BREAK ALL THE PLANKS ON DOORS", ItemIds.Hammer)]
    [InlineData(3, "SEARCH FOR SCREW DRIVER TO PROGRESS", ItemIds.None)]
    [InlineData(4, "TAKE THE SCREWDRIVER & LOOK OUT FOR THE KEY", ItemIds.Screwdriver)]
    [InlineData(5, "UNLOCK THE DOOR TO SUCCEED IN ESCAPE", ItemIds.Key)]
    public void Each_level_opens_on_its_briefing_frozen_with_its_tool_in_hand_and_its_own_objects(int level, string mission, int tool)
    {
        using var p = LevelPlayer.Open(level);
        // Two seconds go by first, to show that the freeze holds and the briefing does not close
        // by itself.
        p.Run("wait 2");
        var dump = p.Dump();
        Assert.Equal(0, dump.GetProperty("timeScale").GetDouble());
        Assert.True(LevelPlayer.Panel(dump, "MissionPanel"));
        Assert.Equal(mission, LevelPlayer.Text(dump, "MissionStatement"));
        Assert.Equal(mission, LevelPlayer.Text(dump, "TaskText"));
        Assert.Equal(tool, p.Component<Inventory>().CurrentItemID);
        // Exactly one of the five level roots is active; the others exist but stay off.
        for (var n = 1; n <= 5; n++) Assert.Equal(n == level, p.Object("Level" + n).ActiveSelf);
        Assert.False(p.Object("Enemy").ActiveSelf);
        LooksIntoTheRoomFromItsStart(p, level);

        var planks = p.Component<LevelLock>().Planks;
        Assert.Equal(5, planks.Length);
        foreach (var plank in planks)
        {
            var loose = level >= 3;
            // From level 3 on the planks count as broken: their bodies are free to fall, their
            // locks are open and their door holds no more locks. In levels 1 and 2 they are fixed
            // and locked.
            Assert.Equal(!loose, plank!.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(loose, plank.GetComponent<Lock>()!.isOpen);
            if (loose) Assert.Equal(0, plank.GetComponent<Lock>()!.door!.locksCount);
        }
        Assert.Equal(level == 5, p.Object("FinalTrigger").GetComponent<OffscreenTarget>()!.Enabled);

        p.Run("click StartButton; frames 2");
        // The earlier dump shows the state before the click, so a new one is taken.
        dump = p.Dump();
        Assert.Equal(1, dump.GetProperty("timeScale").GetDouble());
        Assert.False(LevelPlayer.Panel(dump, "MissionPanel"));
        // Text gives null for a label that is not on show, a second sign that the briefing is
        // gone.
        Assert.Null(LevelPlayer.Text(dump, "MissionStatement"));
        Assert.True(p.Object("Enemy").ActiveSelf);
    }

    /// <summary>The player first faces the way the level's start faces, with at least a few metres of room ahead, not a wall.</summary>
    private static void LooksIntoTheRoomFromItsStart(LevelPlayer p, int level)
    {
        var eye = p.Component<Interact>().Transform;
        var startYaw = p.Object(HouseMarkers.PlayerStart(level)).Transform.EulerAngles.Y;
        // Smallest angle between the two yaws, 0 to 180, even when they lie on either side of
        // north: 359 against 1 gives 358, then 898, 178 and -2, so the turn is 2.
        var turn = MathF.Abs(((eye.EulerAngles.Y - startYaw) % 360f + 540f) % 360f - 180f);
        Assert.True(turn < 1f, $"level {level}: the view faces {eye.EulerAngles.Y:0}°, its start {startYaw:0}°");
        // The tilt is removed before the ray is cast, so a view slightly downwards does not meet
        // the floor and count as blocked; normalizing makes the direction unit length again.
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0 });
        var blocked = p.Game.Engine.Physics.Raycast(eye.Position, ahead, out var hit, 2.5f);
        Assert.False(blocked, $"level {level}: {hit.Collider?.GameObject.Name} is {hit.Distance:0.0} m in front of the start");
    }

    [Fact]
    public void A_stored_level_beyond_the_last_builds_the_last_and_the_player_stands_at_its_start()
    {
        using var p = LevelPlayer.Open(9);
        // A stored 9 is brought down to 5, the last level.
        Assert.Equal(5, p.Component<LevelLock>().num);
        Assert.True(p.Object("Level5").ActiveSelf);
        Assert.Equal("UNLOCK THE DOOR TO SUCCEED IN ESCAPE", LevelPlayer.Text(p.Dump(), "MissionStatement"));
        var start = p.Object("L5_PlayerStart").Transform.Position;
        // Height is set to 0 on both sides, as the feet and the marker need not be equally high.
        Assert.True(System.Numerics.Vector3.Distance(new(start.X, 0, start.Z), new(p.Feet.X, 0, p.Feet.Z)) < 0.05f);
    }

    [Fact]
    public void Without_a_stored_level_the_first_is_built_while_the_start_event_reports_level_zero()
    {
        // Opened online, since the start event is not recorded offline.
        using var p = LevelPlayer.Open(null, offline: false);
        Assert.Equal(1, p.Component<LevelLock>().num);
        Assert.Equal("FIND THE HAMMER TO PROCEED FURTHER", LevelPlayer.Text(p.Dump(), "MissionStatement"));
        p.Run("click StartButton; frames 2");
        Assert.Contains("INFO  Analytics: QN_Statement_Start_L_0", p.Dump().GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    [Fact]
    public void Offline_the_start_event_is_not_recorded()
    {
        // Open plays offline unless told otherwise; the click is the same one that records the
        // event online.
        using var p = LevelPlayer.Open(3);
        p.Run("click StartButton; frames 2");
        Assert.DoesNotContain(p.Dump().GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("QN_Statement_Start", StringComparison.Ordinal));
    }
}
