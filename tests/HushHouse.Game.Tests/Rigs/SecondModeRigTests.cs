/*
 * Builds a small yard level from the shared rigs, runs it in the engine and checks death, pause,
 * body measures and pathfinding. Each test calls Start, which registers a scene filled by Build
 * and opens it. The test then moves game time forward and reads the state of the YardSession, the
 * player body or the pursuer. YardSession supplies only the steps the shared base leaves to a
 * mode, and the base decides when they run. Every test owns and disposes its game, so no state
 * passes between them.
 */
using System.Collections;
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Scenes;
using HushHouse.Game.Scenes.Rigs;
using HushHouse.Game.Session;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Rigs;

/// <summary>
/// A level of another mode put together only from the shared rigs, as a chase scene would be: a player body
/// of its own measures, a figure that runs the walkable grid, HUD pieces and a session on the shared base.
/// None of it needs the house, the stealth rig or the stealth session.
/// </summary>
public class SecondModeRigTests
{
    private const string Name = "SecondModeYard";
    /// <summary>
    /// Given to the player rig when the level is built and read again as the expected measures, so
    /// the body test follows these numbers if they change.
    /// </summary>
    private static readonly BodySettings RunnerBody = new(2.0f, 0.3f, 0.5f);
    /// <summary>
    /// The figure's later target is at z = 6, so it has 12 units of floor to cross.
    /// </summary>
    private static readonly Vector3 FigureStart = new(0f, 0f, -6f);

    /// <summary>A session the way a second mode would write one: the fade drives a plain image, the end shows a panel.</summary>
    private sealed class YardSession : LevelSession
    {
        /// <summary>
        /// Build sets these references in the object initialiser, before the session is added to
        /// its object.
        /// </summary>
        public Image? fader;
        public GameObject? failPanel;
        /// <summary>
        /// Counts how often the base chose the next-life branch. It stays 0 when the level ends,
        /// which lets a test tell the two outcomes apart.
        /// </summary>
        public int nextLives;

        /// <summary>
        /// Passing the current flag makes one call work both ways: while pause is false it pauses,
        /// and while it is true it resumes. The pause test presses the same button twice and relies
        /// on this.
        /// </summary>
        public override void PauseGame() => TogglePause(unpausing: pause);
        public override void ResumeGame() => TogglePause(unpausing: true);
        protected override void Update() => ControllGame();

        public void Die(float wait) => StartSequence(DeathSequence(wait));

        /// <summary>
        /// The screen goes black in one step and is then held for a second of game time. The base
        /// decides between OutOfLives and NextLife only after this routine has finished.
        /// </summary>
        protected override IEnumerator FadeToBlack()
        {
            fader!.GameObject.SetActive(true);
            fader.Color = new Color(0f, 0f, 0f, 1f);
            yield return new WaitSeconds(1f);
        }

        protected override void OutOfLives() => failPanel?.SetActive(true);
        protected override void NextLife() => nextLives++;
    }

    private static TestGame Start(int lives) =>
        Yard.Start(game => Yard.Register(game, Name, scene => Build(scene, lives), withAdLayer: false), $"scene {Name}");

    private static void Build(Scene scene, int lives)
    {
        // A box one unit high centred at y = -0.5 has its top at y = 0, the height at which the
        // player and the pursuer are placed.
        Yard.Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));

        PlayerRig.Body(scene, Vector3.Zero, 0f, RunnerBody);
        FigureRig.EnsureWalkableGrid(scene);
        var pursuer = scene.Create("Pursuer", FigureStart);
        pursuer.Layer = GameLayers.Enemy;
        FigureRig.Build(pursuer, FigureRig.ChosenSkin(scene.Engine), stoppingDistance: 0.5f);

        var canvas = UiBuilder.Canvas(scene, "YardCanvas", sortOrder: 10);
        var controls = UiBuilder.Panel(canvas, "Controls", UiRect.Stretch());
        HudKit.Stick(controls);
        HudKit.PauseButton(controls);
        var hearts = HudKit.Hearts(controls, lives);
        var pause = HudKit.Dialog(canvas, "PausePanel", "PAUSED", out var pauseBody);
        HudKit.DialogButton(pauseBody, "ResumeButton", "RESUME", 0);
        pause.SetActive(false);
        var fail = HudKit.Dialog(canvas, "FailPanel", "CAUGHT", out _);
        fail.SetActive(false);
        var fader = HudKit.FadeImage(canvas);

        // Created last because it takes the hearts, panels and fade image made above.
        scene.Create("Session").AddComponent(new YardSession
        {
            lifeCount = lives,
            HeartCount = hearts,
            pausePanel = pause,
            failPanel = fail,
            fader = fader,
        });
    }

    private static YardSession Session(TestGame game) => game.Engine.Objects.FindFirst<YardSession>()!;

    /// <summary>
    /// With one life the count stays at 1, because the ending branch shows the panel without taking
    /// the life off.
    /// </summary>
    public static TheoryData<string, int, bool, int> Deaths => new()
    {
        // label, lives at the death, the level ends, lives after
        { "the only life ends the run", 1, true, 1 },
        { "a life left to lose brings the player back", 2, false, 1 },
        { "three lives lose the third heart", 3, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_death_waits_fades_to_black_then_ends_the_level_or_takes_a_life(string label, int lives, bool ends, int livesAfter)
    {
        _ = label;
        using var game = Start(lives);
        var session = Session(game);
        session.Die(0.5f);

        // The death waits 0.5 s, so at 0.4 s the fade image must still be off.
        game.Seconds(0.4f);
        Assert.False(session.fader!.GameObject.ActiveSelf);

        // At 0.6 s the screen is black but the one-second hold is still running, so neither the
        // panel nor the life count may have changed.
        game.Seconds(0.2f);
        Assert.True(session.fader.GameObject.ActiveSelf);
        Assert.False(session.failPanel!.ActiveSelf);
        Assert.Equal(lives, session.lifeCount);

        // At 1.7 s the wait and the hold, 1.5 s together, are over and the outcome is decided.
        game.Seconds(1.1f);
        Assert.Equal(ends, session.failPanel.ActiveSelf);
        Assert.Equal(ends ? 0 : 1, session.nextLives);
        Assert.Equal(livesAfter, session.lifeCount);
        // Hearts go out from the end: with three lives and two left, hearts 0 and 1 stay on and
        // heart 2 is off.
        for (var i = 0; i < lives; i++) Assert.Equal(i < livesAfter || ends, session.HeartCount[i]!.ActiveSelf);
    }

    [Fact]
    public void Pause_holds_game_time_and_frees_the_pointer_until_the_player_resumes()
    {
        using var game = Start(lives: 1);
        var session = Session(game);

        Assert.Equal(0, game.Run("press Pause"));
        Assert.True(session.pause);
        Assert.True(session.pausePanel!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.True(game.Engine.App.CursorVisible);
        // The clock is compared exactly, without a tolerance, since a time scale of 0 must add
        // nothing during the second that follows.
        var before = game.Engine.Time.TimeAsDouble;
        game.Seconds(1f);
        Assert.Equal(before, game.Engine.Time.TimeAsDouble);

        Assert.Equal(0, game.Run("press Pause"));
        Assert.False(session.pause);
        Assert.False(session.pausePanel.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(game.Engine.App.CursorVisible);
    }

    [Fact]
    public void The_body_stands_on_the_floor_with_its_own_measures_and_the_figure_runs_the_grid()
    {
        using var game = Start(lives: 1);
        game.Seconds(0.5f);

        var body = game.Engine.Objects.FindWithTag(Tags.Player)!;
        var capsule = body.GetComponent<CharacterController>()!;
        Assert.Equal(RunnerBody.Height, capsule.Height);
        Assert.Equal(RunnerBody.CentreAboveFloor, body.Transform.Position.Y, 0.05f);
        var camera = body.GetComponentInChildren<Camera>()!;
        Assert.Equal(RunnerBody.CentreAboveFloor + RunnerBody.HeadHeight, camera.Transform.Position.Y, 0.05f);

        var agent = game.Engine.Objects.FindByName("Pursuer")!.GetComponent<HushHouse.Engine.Navigation.NavAgent>()!;
        var target = new Vector3(0f, 0f, 6f);
        Assert.True(agent.SetDestination(target));
        // Ending within 1 unit of a target 12 units away in 8 s takes an average of about 1.4
        // units per second.
        game.Seconds(8f);
        var reached = agent.Transform.Position;
        // Height is dropped from the comparison because the target lies at floor level. The 1-unit
        // margin leaves room for the 0.5 stopping distance given in Build.
        Assert.True(Vector3.Distance(reached with { Y = 0f }, target) < 1f, $"the figure stopped at {reached}");
    }
}
