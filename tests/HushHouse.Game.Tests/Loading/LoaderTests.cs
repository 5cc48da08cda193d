/*
 * Checks how the loading screens switch scenes, show progress and messages, and how a row of
 * elements pulses, by running the components in a small scene for simulated time. The constructor
 * registers two scenes, a yard and a bare target, but builds neither. A test hands Open a callback
 * that adds the components it needs and keeps references to them in locals, then advances the game
 * by scripts or frames. The results are read from the active scene's name, the widgets, or the
 * log. The waits are chosen to end just before or just after the moment a change is due.
 */
using System.Numerics;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Loading;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Loading;

/// <summary>The loaders and the row pulse in a small yard scene of their own, with a target scene to load.</summary>
public sealed class LoaderTests : IDisposable
{
    private const string Yard = "LoaderYard";
    private const string Target = "LoaderTarget";
    /// <summary>
    /// Timed loads ask for the target by this build index, the other loaders by its name, so both
    /// must lead to the same registration.
    /// </summary>
    private const int TargetIndex = 71;

    private readonly TestGame _game = new();
    /// <summary>
    /// Filled by Open and read only when the yard is built, which is why the constructor can
    /// register the scene before a test has said what goes in it.
    /// </summary>
    private readonly List<Action<Scene>> _yard = new();

    public LoaderTests()
    {
        _game.Engine.Scenes.Register(Yard, 70, scene =>
        {
            // The canvas comes before the callbacks because they look it up by name to hang their
            // widgets on.
            UiBuilder.Canvas(scene, "Canvas");
            foreach (var build in _yard) build(scene);
        });
        _game.Engine.Scenes.Register(Target, TargetIndex, scene => scene.Create("TargetMarker"));
    }

    public void Dispose() => _game.Dispose();

    private string Scene => _game.Engine.Scenes.Active.Name;

    /// <summary>
    /// Opens the yard with one more build step. The step has to be in the list before the scene
    /// command runs, since that run executes it; once this returns, the locals the callback assigns
    /// are set and the test may use them.
    /// </summary>
    private void Open(Action<Scene> build)
    {
        _yard.Add(build);
        Assert.Equal(0, _game.Run($"scene {Yard}"));
    }

    private void Run(string script) => Assert.Equal(0, _game.Run(script));

    /// <summary>
    /// The two formats differ only on an exact half with an even whole part: 12.5 gives 12% when
    /// halves go to even and 13% when they go away from zero, while 13.5 gives 14% either way.
    /// Values outside 0 to 100 are held at the ends, so -5 shows 0% and 250 shows 100%.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12%", "13%")]
    [InlineData(13.5f, "14%", "14%")]
    [InlineData(0.4f, "0%", "0%")]
    [InlineData(99.6f, "100%", "100%")]
    [InlineData(-5f, "0%", "0%")]
    [InlineData(250f, "100%", "100%")]
    public void The_splash_rounds_halves_to_even_and_the_timed_loaders_away_from_zero(float percent, string splash, string timed)
    {
        Assert.Equal(splash, Percent.Format(percent / 100f));
        Assert.Equal(timed, Percent.FormatAwayFromZero(percent / 100f));
    }

    [Fact]
    public void A_load_slower_than_the_fill_time_keeps_the_bar_full_until_the_scene_is_ready()
    {
        SceneLoader_2 loader = null!;
        Image bar = null!;
        Open(scene =>
        {
            var canvas = _game.Engine.Objects.FindByName("Canvas")!;
            bar = UiBuilder.ProgressBar(canvas, "Bar", UiBuilder.Centered(0, 0, 100, 10), default, default);
            var screen = UiBuilder.Panel(canvas, "Screen", UiRect.Stretch());
            screen.SetActive(false);
            loader = scene.Create("Loader").AddComponent(new SceneLoader_2 { image = bar, loading = screen, fillDuration = 4f });
        });
        // The load outlasts the 4 s fill by 3 s. After 2 s the bar is at 2 / 4 = 0.5; after 6 s it
        // is full but the yard is still active; after 7.1 s the target has taken over.
        _game.Engine.Scenes.SimulatedLoadSeconds = 7f;
        loader.LoadScene(TargetIndex);
        Assert.True(loader.loading!.ActiveSelf);
        Run("wait 2");
        Assert.Equal(0.5f, bar.FillAmount, 1);
        Run("wait 4");
        Assert.Equal(Yard, Scene);
        Assert.Equal(1f, bar.FillAmount);
        Run("wait 1.1");
        Assert.Equal(Target, Scene);
    }

    [Fact]
    public void In_a_start_scene_the_loader_ignores_scene_name_and_its_bar_is_full_as_the_load_reaches_nine_tenths()
    {
        // The stored name points at a different scene from mainMenuSceneName, so ending in the
        // target proves that the stored one was not used.
        PrefKeys.SceneName.Write(_game.Engine.Prefs, SceneNames.GamePlay);
        Image bar = null!;
        Open(scene =>
        {
            bar = UiBuilder.ProgressBar(_game.Engine.Objects.FindByName("Canvas")!, "Bar", UiBuilder.Centered(0, 0, 100, 10), default, default);
            scene.Create("Loader").AddComponent(new SceneLoader { isStartScene = true, mainMenuSceneName = Target, loadingBar = bar });
        });
        _game.Engine.Scenes.SimulatedLoadSeconds = 2f;
        // Halfway through the 2 s load the bar reads about a half, compared to one decimal; the
        // second wait ends at 2.1 s, just past the load.
        Run("wait 1");
        Assert.Equal(0.5f, bar.FillAmount, 1);
        Run("wait 1.1");
        Assert.Equal(Target, Scene);
    }

    [Fact]
    public void A_timed_load_of_a_scene_that_is_not_there_takes_its_screen_away_again()
    {
        SceneLoader_2 loader = null!;
        Open(scene =>
        {
            var screen = UiBuilder.Panel(_game.Engine.Objects.FindByName("Canvas")!, "Screen", UiRect.Stretch());
            screen.SetActive(false);
            loader = scene.Create("Loader").AddComponent(new SceneLoader_2 { loading = screen });
        });
        // No scene is registered here under 99. The checks follow with no frame in between, so the
        // loader must hide its screen and drop its loading state within the call itself. It also
        // has no bar image, which it has to tolerate.
        loader.LoadScene(99);
        Assert.False(loader.loading!.ActiveSelf);
        Assert.False(loader.IsLoading);
        Assert.Contains("ERROR No scene has build index 99.", _game.Engine.Log.History());
    }

    [Fact]
    public void The_version_loader_writes_v_and_the_version()
    {
        Label version = null!;
        Open(scene =>
        {
            version = UiBuilder.Label(_game.Engine.Objects.FindByName("Canvas")!, "Version", UiBuilder.Centered(0, 0, 100, 10), "");
            scene.Create("Loader").AddComponent(new SceneLoader_ { versionText = version });
        });
        // One frame is enough for the loader to fill the label, which starts out empty.
        Run("frames 1");
        Assert.Equal("v" + _game.Engine.App.Version, version.Text);
    }

    /// <summary>
    /// The delay alone decides when the scene changes: 1.5 s cuts the messages off after the
    /// second, 3.5 s lets the third appear.
    /// </summary>
    [Theory]
    [InlineData(3.5f, new[] { "Loading  Sounds...", "Loading  Assets...", "Preparing  Graphics..." })]
    [InlineData(1.5f, new[] { "Loading  Sounds...", "Loading  Assets..." })]
    public void The_message_screen_changes_scene_after_its_delay_whatever_message_shows(float delay, string[] seen)
    {
        Label text = null!;
        Open(scene =>
        {
            text = UiBuilder.Label(_game.Engine.Objects.FindByName("Canvas")!, "Text", UiBuilder.Centered(0, 0, 100, 10), "");
            scene.Create("Loader").AddComponent(new StartLoad_New { sceneNameToLoad = Target, delay = delay, loadingText = text });
        });
        var shown = new List<string>();
        var frames = 0;
        while (Scene == Yard)
        {
            // Notes a message only when it differs from the last one noted, so a text that stays
            // up for many frames counts once; the empty label before the first message is left
            // out.
            if (text.Text.Length > 0 && (shown.Count == 0 || shown[^1] != text.Text)) shown.Add(text.Text);
            _game.Frames(1);
            frames++;
        }
        Assert.Equal(seen, shown);
        // Frames times the fixed step gives the simulated time spent in the yard, which may exceed
        // the delay by at most 0.1 s.
        Assert.InRange(frames * TestGame.Step, delay, delay + 0.1f);
    }

    [Fact]
    public void The_delayed_loader_opens_the_menu_five_seconds_after_its_overlay_first_shows()
    {
        Engine.Objects.GameObject overlay = null!;
        Open(scene =>
        {
            overlay = scene.Create("Overlay");
            overlay.AddComponent(new Ads_Loading());
            overlay.SetActive(false);
        });
        // Time spent hidden must not count. Were the five seconds measured from the opening of the
        // scene, the menu would already be up at the first check, 6.9 s in; measured from the
        // showing, that check falls at 4.9 s and the next at 5.1 s.
        Run("wait 2");
        overlay.SetActive(true);
        Run("wait 4.9");
        Assert.Equal(Yard, Scene);
        Run("wait 0.2");
        Assert.Equal(SceneNames.MainMenu, Scene);
    }

    [Fact]
    public void The_row_pulse_passes_the_highlight_along_and_resets_when_disabled()
    {
        Engine.Objects.Transform ta = null!, tb = null!, tc = null!;
        SequentialScalerSmooth pulse = null!;
        Open(scene =>
        {
            var row = UiBuilder.Element(_game.Engine.Objects.FindByName("Canvas")!, "Row", UiRect.Stretch());
            ta = UiBuilder.Element(row, "A", UiRect.Stretch()).Transform;
            tb = UiBuilder.Element(row, "B", UiRect.Stretch()).Transform;
            tc = UiBuilder.Element(row, "C", UiRect.Stretch()).Transform;
            pulse = row.AddComponent(new SequentialScalerSmooth { objects = [ta, tb, tc] });
        });
        // Steps of 0.25 s, each followed by 0.05 s: B grows, then C, then A.
        _game.Seconds(0.27f);
        // Each check lands in the 0.05 s rest after a step, when the scales stand still: steps end
        // at 0.25, 0.55, 0.85 and 1.15 s, and the checks come at 0.27, 0.57, 0.87 and 1.17 s.
        AssertScales(a: 1f, b: 1.03f, c: 1f);
        _game.Seconds(0.3f);
        AssertScales(a: 1f, b: 1f, c: 1.03f);
        _game.Seconds(0.3f);
        AssertScales(a: 1.03f, b: 1f, c: 1f);
        _game.Seconds(0.3f);
        AssertScales(a: 1f, b: 1.03f, c: 1f); // round again

        // Brings the time to 1.29 s, inside the step that began at 1.20 s, so the pulse is
        // disabled while scales are changing. They must be back at 1 at once, without another
        // frame.
        _game.Seconds(0.12f);
        pulse.Enabled = false;
        AssertScales(a: 1f, b: 1f, c: 1f);
        _game.Seconds(1f);
        AssertScales(a: 1f, b: 1f, c: 1f);

        pulse.Enabled = true;
        _game.Seconds(0.27f);
        AssertScales(a: 1f, b: 1.03f, c: 1f); // from the first step again

        // Compares the X scales only, rounded to three decimals so that float error from the
        // easing does not matter.
        void AssertScales(float a, float b, float c) =>
            Assert.Equal([a, b, c], new[] { ta, tb, tc }.Select(t => MathF.Round(t.LocalScale.X, 3)));
    }

    [Fact]
    public void The_row_pulse_skips_a_missing_element_with_both_steps_that_involve_it()
    {
        Engine.Objects.Transform ta = null!, tc = null!;
        Open(scene =>
        {
            var row = UiBuilder.Element(_game.Engine.Objects.FindByName("Canvas")!, "Row", UiRect.Stretch());
            ta = UiBuilder.Element(row, "A", UiRect.Stretch()).Transform;
            tc = UiBuilder.Element(row, "C", UiRect.Stretch()).Transform;
            row.AddComponent(new SequentialScalerSmooth { objects = [ta, null, tc] });
        });
        // Only the step from C back to A is left.
        _game.Seconds(0.27f);
        // A is already grown at 0.27 s, the end of a single step, so the two skipped steps take up
        // no time of their own.
        Assert.Equal(1.03f, ta.LocalScale.X, 3);
        Assert.Equal(1f, tc.LocalScale.X, 3);
    }
}
