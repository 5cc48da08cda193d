/*
 * Plays the full chase scene through ChaseRunner, which opens a fresh game on a stored course and
 * then works the controls by name through console scripts. Results are read from the visible
 * panels, the log, the stored prefs and the live components. Two clocks are in play: the cut
 * scene, the kill and its fade stop at time scale 0, while the pause ad break runs on. Ads cover
 * the panels beneath them, so a test closes them before it clicks a control there. ChaseRunner
 * looks up the manager and pursuer on each use, which keeps them current after a scene is loaded
 * again.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Ads;
using HushHouse.Game.Chase;
using HushHouse.Game.Frontend;
using HushHouse.Game.Core;
using HushHouse.Game.Session;

namespace HushHouse.Game.Tests.Chase;

/// <summary>The chase scene as a whole: how each course opens, the kill, the ways on and out, pause and the change of mode.</summary>
public class ChaseSessionTests
{
    [Fact]
    public void The_first_course_opens_with_its_cut_scene_and_a_watched_ad_skips_it_to_the_start_screen()
    {
        using var r = ChaseRunner.Open(0);
        Assert.True(LevelsScript.instance!.cutScene!.ActiveInHierarchy);
        Assert.False(r.Manager.player!.ActiveSelf);
        // The script waits only 1.5 s, and the next test finds no start screen at 2.5 s, so it is
        // the watched ad that ends the cut scene here.
        r.Run("wait 1.5; click SkipBtn; frames 2; ads watch; frames 2; ads close; frames 2");
        Assert.False(LevelsScript.instance.cutScene.ActiveSelf);
        Assert.True(r.Panel("StartCanvas"));
        Assert.False(r.Manager.SkipBtn!.ActiveSelf);
        Assert.True(Vector3.Distance(r.Manager.PlayerPositions[0]!.Position, r.Feet) < 0.05f);
    }

    [Fact]
    public void The_opening_cut_scene_bursts_the_door_open_and_places_the_runner_when_it_ends()
    {
        using var r = ChaseRunner.Open(0);
        var door = r.Game.Engine.Objects.FindByName("StoreroomDoor", includeInactive: true)!;
        // Kept from before the cut scene moves the door, as the reference for how far it is thrown
        // towards -Z.
        var shut = door.Transform.Position;
        r.Run("wait 2.5");
        Assert.Contains(r.Lines, l => l == "ApplyForceToDoor method called");
        Assert.True(door.Transform.Position.Z < shut.Z - 0.1f, $"the door stayed at {door.Transform.Position}");
        Assert.False(r.Panel("StartCanvas"));
        // Brings the total to 5.5 s. Together with the check at 2.5 s this brackets the end of the
        // cut scene.
        r.Run("wait 3");
        Assert.True(r.Panel("StartCanvas"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Later_courses_go_straight_to_the_start_screen(int course)
    {
        using var r = ChaseRunner.Open(course);
        Assert.True(r.Panel("StartCanvas"));
        Assert.False(r.Manager.SkipBtn!.ActiveSelf);
        Assert.True(r.Manager.Levels[course]!.ActiveSelf);
        // Fails if a second course is left switched on beside the chosen one, which the check
        // above would miss.
        Assert.Single(r.Manager.Levels, l => l!.ActiveSelf);
        Assert.True(Vector3.Distance(r.Manager.PlayerPositions[course]!.Position, r.Feet) < 0.05f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    public void The_start_screen_names_looking_back_only_on_a_course_with_the_rear_view(int course, bool rearView)
    {
        using var r = ChaseRunner.Open(course);
        var hint = r.Dump().GetProperty("ui").GetProperty("texts").GetProperty("ControlsHint").GetString()!;
        // Compares both ways: the words must be there on a course with the rear view and absent on
        // one without it.
        Assert.Equal(rearView, hint.Contains("LOOK BACK", StringComparison.Ordinal));
        Assert.Contains("ESC PAUSE", hint, StringComparison.Ordinal);
    }

    /// <summary>
    /// One value above the range of courses and one below it.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_course_that_does_not_exist_is_logged_and_the_first_course_plays(int stored)
    {
        using var r = ChaseRunner.Open(stored);
        Assert.Equal(0, r.Manager.level);
        Assert.True(r.Manager.Levels[0]!.ActiveSelf);
        Assert.Contains(r.Lines, l => l.Contains("names no chase course", StringComparison.Ordinal));
        // The fallback changes only the course being played; the stored number is left as it was.
        Assert.Equal(stored, PrefKeys.ChaseMode.Read(r.Game.Engine.Prefs));
    }

    [Fact]
    public void Standing_still_the_pursuer_kills_once_blood_at_half_a_second_black_at_three_fail_panel_at_five()
    {
        using var r = ChaseRunner.Open(2);
        r.Run("click StartButton");
        var pursuer = r.Pursuer;
        // Steps a single frame at a time so the loop stops on the frame the attack begins, from
        // which the times below are counted. The cap of 600 frames, 10 s at 60 a second, turns a
        // pursuer that never arrives into a failed check instead of an endless loop.
        for (var i = 0; i < 600 && !pursuer.isAttacking; i++) r.Game.Frames(1);
        Assert.True(pursuer.isAttacking);
        Assert.True(Vector3.Distance(r.Feet, pursuer.Transform.Position) <= pursuer.attackRange);
        // From the blow on, the runner takes no input and the view passes from the player's camera
        // to the pursuer's.
        Assert.False(r.Body.Enabled);
        Assert.False(r.Manager.PlayerCamera!.Enabled);
        Assert.True(pursuer.ButherCamera!.GameObject.ActiveSelf);
        var fader = pursuer.fader!;

        // Each event is bracketed by a check just before and just after it, in seconds from the
        // blow: blood at 0.45 and 0.55, the fader at 2.95 and 3.05, the fail panel at 4.95 and
        // 5.05. A change to any of these delays must move both of its checks.
        r.Game.Seconds(0.45f);
        Assert.False(pursuer.bloodScreen!.ActiveSelf);
        // A second blow changes nothing: the timeline runs once, from the first.
        pursuer.AttackPlayer();
        // Had the second blow restarted the timeline, the blood would come at about 0.95 s and the
        // check at 0.55 s would fail.
        r.Game.Seconds(0.1f);
        Assert.True(pursuer.bloodScreen.ActiveSelf);
        r.Game.Seconds(2.4f);
        Assert.False(fader.GameObject.ActiveSelf);
        r.Game.Seconds(0.1f);
        Assert.True(fader.GameObject.ActiveSelf, $"{r.Game.Engine.Time.TimeSinceStart} {pursuer.IsInvoking(nameof(PlayerChase.fadeOutDelay))} {pursuer.IsInvoking(nameof(PlayerChase.missionFail))}");
        r.Game.Seconds(1.9f);
        Assert.False(r.Panel("FailPanel"));
        // The fade starts at 3 s and takes 2 s, so at 4.95 s it stands at about 0.975, just short
        // of full.
        Assert.True(fader.fadeImage!.Color.A is > 0.9f and < 1f);
        r.Game.Seconds(0.1f);
        Assert.Equal(1f, fader.fadeImage.Color.A);
        Assert.True(r.Panel("FailPanel"));
        Assert.False(r.Manager.EnemyPlayer!.ActiveSelf);
        Assert.True(r.Manager.PlayerCamera.Enabled);

        r.Run("wait 2");
        // An interstitial may lie over the fail panel and has to go before RestartButton is
        // pressed.
        r.CloseAnyAd();
        r.Run("click RestartButton; wait 1");
        Assert.True(r.Panel("StartCanvas"));
        // Read through the runner's property because the local variable was taken before the
        // restart.
        Assert.False(r.Pursuer.isAttacking);
    }

    [Fact]
    public void Pausing_holds_the_pursuer_and_the_fade_while_the_pause_ad_break_runs_in_real_time()
    {
        using var r = ChaseRunner.Open(3);
        r.Run("click StartButton; wait 0.5");
        r.Run("press Pause; frames 2");
        Assert.True(r.Panel("PausePanel"));
        Assert.Equal(0f, r.Game.Engine.Time.TimeScale);
        Assert.True(r.Pursuer.aiPaused);
        var held = r.Pursuer.Transform.Position;
        // Waiting still advances the ad break at time scale 0: its delay panel is up after half a
        // second and gone two seconds later.
        r.Run("wait 0.5");
        Assert.True(Ads_Manager.instance!.panelDelay!.ActiveSelf);
        r.Run("wait 2");
        Assert.False(Ads_Manager.instance.panelDelay.ActiveSelf);
        // The break's interstitial, closed: the pause panel still holds the game.
        r.CloseAnyAd();
        // Exact equality after more than two seconds, so the pursuer has not crept at all during
        // the pause.
        Assert.Equal(held, r.Pursuer.Transform.Position);
        Assert.Equal(0f, r.Game.Engine.Time.TimeScale);
        r.Run("click ResumeButton; frames 2");
        Assert.Equal(1f, r.Game.Engine.Time.TimeScale);
        Assert.False(r.Pursuer.aiPaused);
        r.Run("wait 0.3");
        Assert.NotEqual(held, r.Pursuer.Transform.Position);
    }

    [Fact]
    public void The_opening_cut_scene_stands_still_while_paused()
    {
        using var r = ChaseRunner.Open(0);
        // Only 1 s of the cut scene has played when the pause comes. The 6 s wait is longer than
        // all that remains, so a cut scene that ignored the pause would have reached the start
        // screen.
        r.Run("wait 1; press Pause; frames 1; wait 6");
        r.CloseAnyAd();
        Assert.True(r.Panel("PausePanel"));
        Assert.False(r.Panel("StartCanvas"));
        // 1 s before the pause and 4.5 s after it make the same 5.5 s that an unpaused opening is
        // given.
        r.Run("click ResumeButton; wait 4.5");
        Assert.True(r.Panel("StartCanvas"));
        Assert.True(r.Game.Engine.App.CursorVisible);
    }

    [Fact]
    public void Pausing_during_the_kill_holds_the_fade_and_the_fail_panel_until_the_game_resumes()
    {
        using var r = ChaseRunner.Open(2);
        r.Run("click StartButton");
        var pursuer = r.Pursuer;
        for (var i = 0; i < 600 && !pursuer.isAttacking; i++) r.Game.Frames(1);
        r.Game.Seconds(3.5f);
        r.Run("press Pause; frames 1");
        var dim = pursuer.fader!.fadeImage!.Color.A;
        // At 3.5 s the 2 s fade has run for half a second, so its alpha is about 0.25.
        Assert.InRange(dim, 0.1f, 0.5f);
        // Three seconds would be enough to finish both the fade and the wait for the fail panel if
        // either ran on real time.
        r.Run("wait 3");
        r.CloseAnyAd();
        Assert.Equal(dim, pursuer.fader.fadeImage.Color.A);
        Assert.False(r.Panel("FailPanel"));
        r.Run("click ResumeButton");
        // 1.5 s of the kill is left to the fail panel at 5 s, and 1.6 s just passes it.
        r.Game.Seconds(1.6f);
        Assert.True(r.Panel("FailPanel"));
        Assert.Equal(1f, pursuer.fader.fadeImage.Color.A);
    }

    [Fact]
    public void Next_after_course_two_stores_three_and_plays_it_without_a_cut_scene()
    {
        using var r = ChaseRunner.Open(2);
        // Calls the step directly, so the course need not be run first.
        r.Run("call GameManager.next; frames 2");
        Assert.Equal(3, PrefKeys.ChaseMode.Read(r.Game.Engine.Prefs));
        Assert.Equal(SceneNames.HorrorChase, r.Game.Engine.Scenes.Active.Name);
        Assert.Equal(3, r.Manager.level);
        // The start screen is up within two frames, which leaves no time for a cut scene.
        Assert.True(r.Panel("StartCanvas"));
    }

    [Fact]
    public void Next_after_the_last_course_goes_to_the_menu_and_keeps_it()
    {
        using var r = ChaseRunner.Open(4);
        r.Run("call GameManager.next; frames 2");
        Assert.Equal(SceneNames.MainMenu, r.Game.Engine.Scenes.Active.Name);
        // The stored course stays at 4 and does not move on to 5, a number with no course behind
        // it.
        Assert.Equal(4, PrefKeys.ChaseMode.Read(r.Game.Engine.Prefs));
    }

    /// <summary>
    /// With no stored level the change of mode writes 0; a stored 3 must survive it.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("pref set Level int 3; ", 3)]
    public void The_change_of_mode_after_a_watched_ad_plays_the_house_storing_the_first_level_only_when_none_is(string prefs, int level)
    {
        using var r = ChaseRunner.Open(1, prefs);
        // The rewarded ad, then the app-open ad that follows it.
        r.Run("wait 1.5; click StartStealthButton; frames 2; ads watch; frames 2; ads close; frames 2; ads close; frames 2");
        Assert.True(r.Panel("ChangeModePanel"));
        r.Run("click ChangeModeNoButton");
        Assert.False(r.Panel("ChangeModePanel"));
        // Answering no does not use up the offer, but asking again takes another watched ad before
        // the panel returns.
        r.Run("wait 3; click StartStealthButton; frames 2; ads watch; frames 2; ads close; frames 2; ads close; frames 2; click ChangeModeYesButton; frames 2");
        Assert.Equal(SceneNames.GamePlay, r.Game.Engine.Scenes.Active.Name);
        Assert.Equal(level, PrefKeys.Level.Read(r.Game.Engine.Prefs));
    }

    [Fact]
    public void From_the_house_the_change_of_mode_opens_the_first_chase_course_when_none_was_played()
    {
        // Null leaves ChaseMode out of the prefs, as for a player who has never opened the chase.
        using var r = ChaseRunner.Open(null);
        r.Run("scene GamePlay; call LevelLock.StartMission; wait 3.5; call GameControll.OnClickChangeMode; frames 2; ads watch; frames 2; ads close; frames 2; ads close; frames 2");
        Assert.True(r.Panel("ChangeModePanel"));
        r.Run("click ChangeModeYesButton; frames 2");
        // The same condition as the next check, made first so that a failure prints the last 15
        // log lines.
        Assert.True(SceneNames.HorrorChase == r.Game.Engine.Scenes.Active.Name, string.Join("\n", r.Lines.TakeLast(15)));
        Assert.Equal(SceneNames.HorrorChase, r.Game.Engine.Scenes.Active.Name);
        Assert.Equal(0, PrefKeys.ChaseMode.Read(r.Game.Engine.Prefs));
        // Reading 0 need not mean that anything was stored, so the key itself is checked too.
        Assert.True(PrefKeys.ChaseMode.Exists(r.Game.Engine.Prefs));
    }
}
