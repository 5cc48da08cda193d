/*
 * Follows a hint from the button press to the end of its countdown, with the test ads at work.
 * Playing opens a level where ads can load and BuyHint watches one through; after that the tests
 * read the NavmeshPathDraw object, its LineRenderer, and the HintButton with its label. The stored
 * BrokenPlanks and Unlocked values steer the plank hint, so they are written before the step that
 * depends on them.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Level;

namespace HushHouse.Game.Tests.Level;

/// <summary>The hint button: a rewarded ad buys a path on the floor and a minute's countdown, in real time.</summary>
public class HintTests
{
    /// <summary>Opens a level online, starts it, holds the resident still and waits for the test ads to load.</summary>
    private static LevelPlayer Playing(int level, string extraPrefs = "")
    {
        var p = LevelPlayer.Open(level, offline: false, extraPrefs);
        p.StartMission();
        // BuyHint relies on an ad being loaded, so this wait has to come before it.
        p.Run("wait 1.5");
        return p;
    }

    /// <summary>Presses the hint button, watches the rewarded test ad to its end and closes the app-open ad that follows it.</summary>
    private static void BuyHint(LevelPlayer p) => p.Run("click HintButton; frames 2; ads watch; frames 2; ads close; frames 2; ads close; frames 2");

    private static string? Label(LevelPlayer p) => LevelPlayer.Text(p.Dump(), "HintButtonText");

    [Theory]
    [InlineData(1, "Hammer")]
    [InlineData(3, "Screwdriver")]
    [InlineData(4, "Key")]
    [InlineData(5, "Hint_ExitDoor")]
    public void After_a_rewarded_ad_a_line_on_the_floor_leads_from_the_player_to_the_stage_goal(int level, string goal)
    {
        using var p = Playing(level);
        var path = p.Component<NavmeshPathDraw>();
        // The path object starts inactive; its being active is how the tests tell that a path is
        // shown.
        Assert.False(path.GameObject.ActiveSelf);
        BuyHint(p);

        Assert.True(path.GameObject.ActiveSelf);
        Assert.Equal(goal, path.destination!.GameObject.Name);
        var line = path.GetComponent<LineRenderer>()!;
        Assert.True(line.PositionCount >= 2);
        // Compared on the floor plane, because the line and the player's feet may differ in
        // height.
        Assert.True(Vector2.Distance(Flat(line.GetPosition(0)), Flat(p.Feet)) < 0.5f, "the line starts at the player");
        // A goal can stand off the walkable floor, so the last point is allowed 2.1 where the
        // first is allowed 0.5.
        Assert.True(Vector2.Distance(Flat(line.GetPosition(line.PositionCount - 1)), Flat(path.destination.Position)) < 2.1f, "the line ends at the goal");
        Assert.Equal("60", Label(p));
        Assert.False(p.Object("HintButton").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_countdown_runs_sixty_to_one_in_real_time_also_while_paused_then_the_button_comes_back()
    {
        using var p = Playing(1);
        BuyHint(p);
        Assert.Equal("60", Label(p));
        // With the time scale at 0 game time stands still, so the label can drop through real time
        // alone: 1 second gives 59, 59.5 in all gives 1, and 60.5 ends the hint.
        p.Run("timescale 0; wait 1");
        Assert.Equal("59", Label(p));
        p.Run("wait 58.5");
        Assert.Equal("1", Label(p));
        Assert.True(p.Component<NavmeshPathDraw>().GameObject.ActiveSelf);
        p.Run("wait 1");
        Assert.Equal("HINT", Label(p));
        Assert.True(p.Object("HintButton").GetComponent<Button>()!.Interactable);
        Assert.False(p.Component<NavmeshPathDraw>().GameObject.ActiveSelf);
        // The end of the hint must not set the paused game going again.
        Assert.Equal(0f, p.Game.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_second_reward_during_the_countdown_starts_it_again_at_sixty()
    {
        using var p = Playing(1);
        BuyHint(p);
        p.Run("wait 20");
        Assert.Equal("40", Label(p));
        // The button is locked while it counts; the reward can still come another way (the ad layer's call).
        p.Component<LevelLock>().GiveRewardHint();
        p.Run("frames 2");
        Assert.Equal("60", Label(p));
        p.Run("wait 45");
        // A fresh count gives 15 here, 60 less 45; the old one stood at 40 and would have run out
        // by now.
        Assert.Equal("15", Label(p));
    }

    [Fact]
    public void An_ad_closed_before_its_reward_gives_no_hint_and_no_countdown()
    {
        using var p = Playing(1);
        // The ad is closed instead of watched, so the reward is not earned.
        p.Run("click HintButton; frames 2; ads close; wait 2");
        Assert.False(p.Component<NavmeshPathDraw>().GameObject.ActiveSelf);
        Assert.Equal("HINT", Label(p));
        Assert.True(p.Object("HintButton").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void In_the_plank_level_the_hint_leads_to_the_next_plank_and_moves_on_when_one_is_broken()
    {
        using var p = Playing(2);
        var level = p.Component<LevelLock>();
        // Written before the hint is bought, as the goal is picked from this count: two broken
        // planks lead to index 2, the third position.
        PrefKeys.BrokenPlanks.Write(p.Game.Engine.Prefs, 2);
        BuyHint(p);
        var path = p.Component<NavmeshPathDraw>();
        Assert.Same(level.plankHintPositions[2], path.destination);
        level.UpdatePlankHint(3);
        Assert.Same(level.plankHintPositions[3], path.destination);

        // Past the last plank nothing moves; at another stage the plank hint is left alone.
        level.UpdatePlankHint(level.plankHintPositions.Length);
        // An index equal to the length is one past the last, so the destination stays at index 3,
        // set before.
        Assert.Same(level.plankHintPositions[3], path.destination);
        // With Unlocked at 2 the plank stage is over, so even a new index leaves the destination
        // alone.
        PrefKeys.Unlocked.Write(p.Game.Engine.Prefs, 2);
        level.UpdatePlankHint(4);
        Assert.Same(level.plankHintPositions[3], path.destination);
    }

    [Fact]
    public void With_every_plank_counted_the_plank_stage_starts_the_countdown_without_a_path()
    {
        using var p = Playing(2);
        // Five is the full number of planks, so no position is left to lead to; the reward still
        // starts its countdown.
        PrefKeys.BrokenPlanks.Write(p.Game.Engine.Prefs, 5);
        BuyHint(p);
        Assert.False(p.Component<NavmeshPathDraw>().GameObject.ActiveSelf);
        Assert.Equal("60", Label(p));
    }

    [Fact]
    public void The_keyboard_aid_clears_the_line_and_draws_it_again()
    {
        using var p = Playing(1);
        BuyHint(p);
        var line = p.Component<NavmeshPathDraw>().GetComponent<LineRenderer>()!;
        // Two seconds pass after the clear, which shows that the line does not come back by itself
        // in that time.
        p.Run("press PathStop; wait 2");
        Assert.Equal(0, line.PositionCount);
        p.Run("press PathDraw; frames 1");
        Assert.True(line.PositionCount >= 2);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
