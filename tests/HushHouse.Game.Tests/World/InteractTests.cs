/*
 * Checks what the interact button aims at and what a press sets off, in a yard of doors, planks
 * and test targets. Each test places the player with AimAt, presses with Press, and reads the
 * outcome from a component's inspected JSON, from live components or from stored preferences.
 * Strike chains aiming, pressing and waiting for a single plank. The plank test depends on order:
 * the hammer is picked up before the first blow, and the count carries over from one blow to the
 * next.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Support;
using static HushHouse.Game.Tests.World.DoorYard;

namespace HushHouse.Game.Tests.World;

public class InteractTests
{
    private static bool Lit(TestGame game) => Inspect(game, "Interact").GetProperty("ButtonLit").GetBoolean();

    /// <summary>
    /// Reads the live object, so the position is the one it has at the moment of the call. A
    /// misspelt name ends in a null reference here, not in a failed assertion.
    /// </summary>
    private static Vector3 At(TestGame game, string name) => game.Engine.Objects.FindByName(name)!.Transform.Position;

    [Fact]
    public void The_button_lights_only_while_a_tagged_object_is_aimed_at_within_reach_and_first_in_line()
    {
        using var game = Start();
        var tagged = At(game, "TaggedOnly");
        AimAt(game, tagged.X, tagged.Z + 1.5f, tagged);
        Assert.True(Lit(game));
        Assert.Equal("TaggedOnly", Inspect(game, "Interact").GetProperty("Target").GetString());

        // The same object from beyond the ray's length.
        var reach = Inspect(game, "Interact").GetProperty("rayDistance").GetSingle();
        // The reach is read from the component, so this case stays out of range if the distance is
        // tuned. The extra 0.8 has to outweigh the object's half depth, because a ray stops at the
        // near face and not at the centre.
        AimAt(game, tagged.X, tagged.Z + reach + 0.8f, tagged);
        Assert.False(Lit(game));

        // A tagged object behind an untagged one is hidden by it.
        var hidden = At(game, "Hidden");
        AimAt(game, hidden.X, hidden.Z + 1.8f, hidden);
        Assert.False(Lit(game));

        // Pressing with nothing aimed at does nothing at all.
        AimAt(game, 0f, -12f, new Vector3(0, 8f, -30f));
        Assert.False(Lit(game));
        Press(game);
        Assert.Equal(ItemIds.None, Inspect(game, "Inventory").GetProperty("CurrentItemID").GetInt32());
    }

    /// <summary>Each target carries two kinds; only the first in the dispatch order acts.</summary>
    [Theory]
    [InlineData("CallAndItem", 1, ItemIds.None, false, 0)]      // calls beat the item: not picked up
    [InlineData("ItemAndLock", 0, ItemIds.Screwdriver, false, 0)] // the item beats the lock (which would open with empty hands)
    [InlineData("LockAndSide", 0, ItemIds.None, true, 0)]       // the lock beats the door side: the door stays shut
    [InlineData("TaggedOnly", 0, ItemIds.None, false, 0)]       // tagged, of no kind: nothing
    public void Only_the_first_kind_in_the_dispatch_order_acts(string target, int calls, int held, bool lockOpened, int doorState)
    {
        using var game = Start();
        var p = At(game, target);
        AimAt(game, p.X, p.Z + 1.5f, p);
        Assert.True(Lit(game));
        Press(game);

        // The counter sits on CallAndItem whichever target was pressed, so the other rows also
        // show that no call strayed to it.
        Assert.Equal(calls, game.Engine.Objects.FindByName("CallAndItem")!.GetComponent<CallCounter>()!.count);
        Assert.Equal(held, Inspect(game, "Inventory").GetProperty("CurrentItemID").GetInt32());
        // A target without a Lock gives null, which the next line counts as not opened, so one
        // assertion serves every row.
        var fastening = game.Engine.Objects.FindByName(target)!.GetComponent<HushHouse.Game.World.Lock>();
        Assert.Equal(lockOpened, fastening?.isOpen ?? false);
        Assert.Equal(doorState, Door(game, Plain).GetProperty("state").GetInt32());
    }

    /// <summary>
    /// Three planks belong to YardDoor0 and two to YardDoor1, struck in mixed order, so the count
    /// has to run across doors and not per door. Element n - 1 is the nth blow.
    /// </summary>
    private static readonly string[] FivePlanks = ["YardDoor0_Plank1", "YardDoor0_Plank3", "YardDoor1_Plank1", "YardDoor0_Plank2", "YardDoor1_Plank2"];

    /// <summary>
    /// Stands a little to the side of the plank and looks back at it. The target is asserted before
    /// the press, so a plank hidden by something else fails here and not later as a wrong count.
    /// The 0.6 s wait is part of the timing that the level-complete check adds up.
    /// </summary>
    private static void Strike(TestGame game, string plank)
    {
        var p = At(game, plank);
        AimAt(game, p.X + 0.2f, WallZ - 1.3f, p);
        Assert.Equal(plank, Inspect(game, "Interact").GetProperty("Target").GetString());
        Press(game);
        game.Run("wait 0.6");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Five_planks_broken_one_by_one_complete_the_plank_objective(bool withObjectives)
    {
        using var game = Start(withObjectives, level: 2);
        var prefs = game.Engine.Prefs;
        // If the 3 survived, the first blow would make it 4 and fail the check for 1 in the loop.
        PrefKeys.BrokenPlanks.Write(prefs, 3); // left from an earlier visit: the scene starts the count again
        PickUp(game, "Hammer");
        var objectives = game.Engine.Objects.FindFirst<StandInObjectives>();
        Assert.Equal(withObjectives, objectives is not null);
        var enemy = game.Engine.Objects.FindByName("Enemy", includeInactive: true)!;
        // Switched on by hand, so that finding it inactive at the end shows that completing the
        // objective turned it off.
        enemy.SetActive(true);
        var hammerHand = game.Engine.Objects.FindByName("HammerHand")!.GetComponent<ClipPlayer>()!;

        for (var n = 1; n <= 4; n++)
        {
            Strike(game, FivePlanks[n - 1]);
            Assert.Equal(n, PrefKeys.BrokenPlanks.Read(prefs));
            Assert.Equal(n, Inspect(game, "Interact").GetProperty("num").GetInt32());
            Assert.Equal("HammerHit", hammerHand.CurrentClip);
            if (objectives is not null)
            {
                Assert.Equal(n, objectives.lastPlankHint);
                Assert.False(objectives.MissionShown);
            }
        }
        Assert.Equal(0, PrefKeys.Unlocked.Read(prefs));

        // The fifth blow unlocks 2, the level being played, and the stored count goes back to 0
        // instead of reaching 5.
        Strike(game, FivePlanks[4]);
        Assert.Equal(2, PrefKeys.Unlocked.Read(prefs));
        Assert.Equal(0, PrefKeys.BrokenPlanks.Read(prefs));
        Assert.False(game.Engine.Objects.FindByName("PlankIndicators", includeInactive: true)!.ActiveSelf);
        if (objectives is not null)
        {
            Assert.True(objectives.MissionShown);
            Assert.Equal("PLANKS BROKEN", objectives.MissionText);
            Assert.False(objectives.HintShown);
            // Still 4, because the last blow shows the mission text in place of a fifth hint.
            Assert.Equal(4, objectives.lastPlankHint);
            // Strike has already waited 0.6 s, so the menu is still about 0.9 s away; the 1.1 s
            // below brings the total to 1.7 s.
            Assert.False(objectives.MenuShown);
        }

        // The level-complete screen comes 1.5 s after the blow (0.6 s have gone by).
        game.Run("wait 1.1");
        Assert.False(enemy.ActiveSelf);
        if (objectives is not null) Assert.True(objectives.MenuShown);
        // This matters most in the run without objectives, where their absence must not log an
        // error.
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }
}
