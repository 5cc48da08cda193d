using System.Numerics;
using HushHouse.Desktop.Host;
using HushHouse.Engine;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game;
using HushHouse.Game.Core;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// From the splash into the first level with only the keyboard, or only a gamepad, through the same device
/// mapping the window uses. The runs start with a brightness stored (past the first start's brightness
/// screen) unless they are about that screen.
/// </summary>
[Collection(Support.InProcessGame.Name)]
public sealed class MenuWithoutMouseTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hushhouse-tests", Guid.NewGuid().ToString("N"));
    private readonly GameEngine _engine;
    private readonly InputMapping _mapping;

    public MenuWithoutMouseTests() : this(offline: true)
    {
    }

    private MenuWithoutMouseTests(bool offline, bool firstStart = false)
    {
        _engine = new GameEngine(new EngineOptions { DataFolder = _folder, EchoLogToStderr = false, Offline = offline });
        if (!firstStart) BrightnessPreference.Key.Write(_engine.Prefs, BrightnessPreference.Default);
        HushHouseGame.Register(_engine);
        _engine.Start(SceneNames.Splash);
        _mapping = new InputMapping(_engine.Input, _engine.Ui);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string Scene => _engine.Scenes.Active.Name;

    private string Focused => _engine.Objects.FindFirst<UiNavigator>()?.FocusedName ?? "";

    private bool Shown(string panel) => _engine.Objects.FindByName(panel)?.ActiveInHierarchy == true;

    private void Frame(DeviceState s)
    {
        s.FrameSeconds = Step;
        s.MousePosition = new Vector2(-10, -10);
        _mapping.Apply(s);
        _engine.Tick(Step);
    }

    private void Idle(float seconds, bool pad = false)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Step); i++) Frame(new DeviceState { HasGamepad = pad });
    }

    /// <summary>Holds a key or pad state for two frames, then lets go for a few.</summary>
    private void Press(DeviceState s)
    {
        Frame(s);
        Frame(s);
        Idle(0.1f, s.HasGamepad);
    }

    private static DeviceState Keys(VirtualButtons buttons = VirtualButtons.None, float up = 0f, float right = 0f) => new() { KeyButtons = buttons, Keys = new Vector2(right, up) };

    private static DeviceState Pad(VirtualButtons buttons = VirtualButtons.None, float up = 0f) => new() { HasGamepad = true, PadButtons = buttons, DPad = new Vector2(0, up) };

    [Fact]
    public void The_keyboard_alone_reaches_level_one()
    {
        Idle(7.2f);
        Assert.Equal(SceneNames.MainMenu, Scene);
        Assert.Equal("PlayButton", Focused);
        Press(Keys(up: -1f));                                   // down: continue cannot be pressed, so settings
        Assert.Equal("SettingsButton", Focused);
        Press(Keys(up: 1f));
        Assert.Equal("PlayButton", Focused);
        Press(Keys(VirtualButtons.Next));                       // Tab walks the same way
        Assert.Equal("SettingsButton", Focused);
        Press(Keys(VirtualButtons.Previous));
        Press(Keys(VirtualButtons.Submit));                     // Enter
        Assert.True(Shown("GenderSelection"));
        Press(Keys(VirtualButtons.Cancel | VirtualButtons.Pause)); // Escape goes back
        Assert.True(Shown("MainMenuPanel"));
        Press(Keys(VirtualButtons.Submit));

        // Every choice of the play flow, by keys alone: the focus starts on each screen's way on.
        Assert.Equal("GenderNextButton", Focused);
        Press(Keys(up: 1f));                                    // up to the faces' row
        Press(Keys(VirtualButtons.Submit));                     // her
        Assert.Equal(1, PrefKeys.SelectedGender.Read(_engine.Prefs));
        for (var i = 0; i < 4 && Focused != "GenderNextButton"; i++) Press(Keys(VirtualButtons.Next));
        Press(Keys(VirtualButtons.Submit));
        Assert.True(Shown("SkinSelection"));
        Press(Keys(VirtualButtons.Submit));
        Assert.True(Shown("TextureSelection"));
        Assert.Equal("TexturePlayButton", Focused);
        Press(Keys(VirtualButtons.Submit));
        Assert.True(Shown("ToolSelection"));
        Press(Keys(VirtualButtons.Submit));
        Assert.True(Shown("SkyBoxSelection"));
        Press(Keys(up: 1f));                                    // up onto the nearest night (fog), then left to the storm
        Assert.Equal("SkyFogButton", Focused);
        Press(Keys(right: -1f));
        Press(Keys(VirtualButtons.Submit));
        Assert.Equal(1, PrefKeys.SelectedSkyBox.Read(_engine.Prefs));
        for (var i = 0; i < 6 && Focused != "SkyNextButton"; i++) Press(Keys(VirtualButtons.Next));
        Press(Keys(VirtualButtons.Submit));
        Assert.True(Shown("DifficultySelection"));
        Press(Keys(VirtualButtons.Submit));
        Idle(2.5f);                                             // the ad break of leaving the difficulty screen
        Assert.True(Shown("EnvironmentSelection"));
        Press(Keys(VirtualButtons.Submit));
        Assert.True(Shown("ModeSelection"));
        Press(Keys(VirtualButtons.Submit));
        Assert.True(Shown("EscapeLevelPanel"));
        Assert.Equal("StealthLevel1", Focused);
        Press(Keys(VirtualButtons.Submit));
        Idle(3.5f);
        Assert.Equal(SceneNames.GamePlay, Scene);
        Assert.Equal(1, PrefKeys.Level.Read(_engine.Prefs));
    }

    [Fact]
    public void A_gamepad_alone_reaches_level_one()
    {
        Idle(7.2f, pad: true);
        Assert.Equal("PlayButton", Focused);
        Press(Pad(up: -1f));                                    // d-pad down
        Assert.Equal("SettingsButton", Focused);
        Press(Pad(up: 1f));
        Press(Pad(VirtualButtons.Submit | VirtualButtons.Interact)); // A
        Press(Pad(VirtualButtons.Cancel | VirtualButtons.Crouch));   // B goes back
        Assert.True(Shown("MainMenuPanel"));
        for (var i = 0; i < 7; i++) Press(Pad(VirtualButtons.Submit | VirtualButtons.Interact)); // play, then the six choices as they stand
        Idle(2.5f, pad: true);                                  // the ad break of leaving the difficulty screen
        for (var i = 0; i < 3; i++) Press(Pad(VirtualButtons.Submit | VirtualButtons.Interact));
        Idle(3.5f, pad: true);
        Assert.Equal(SceneNames.GamePlay, Scene);
        Assert.Equal(0, PrefKeys.LoadGame.Read(_engine.Prefs));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_start_sets_the_brightness_with_the_keys_or_a_gamepad_and_goes_on_to_the_menu(bool pad)
    {
        using var first = new MenuWithoutMouseTests(offline: true, firstStart: true);
        first.Idle(7.2f, pad);
        Assert.Equal(SceneNames.Calibration, first.Scene);
        Assert.Equal("BrightnessSlider", first.Focused);
        Assert.False(first._engine.App.CursorLocked);
        var right = pad ? new DeviceState { HasGamepad = true, DPad = new Vector2(1, 0) } : Keys(right: 1f);
        first.Press(right);
        first.Press(right);
        Assert.Equal(1.1f, first._engine.Graphics.Brightness, 3);
        first.Press(pad ? Pad(VirtualButtons.Submit | VirtualButtons.Interact) : Keys(VirtualButtons.Submit));
        first.Idle(0.1f, pad);
        Assert.Equal(SceneNames.MainMenu, first.Scene);
        Assert.Equal("PlayButton", first.Focused);
        Assert.Equal(1.1f, BrightnessPreference.Key.Read(first._engine.Prefs), 3);
    }

    [Fact]
    public void Escape_on_the_main_screen_asks_before_quitting_and_again_closes_the_question()
    {
        Idle(7.2f);
        Press(Keys(VirtualButtons.Cancel | VirtualButtons.Pause));
        Idle(2.5f);
        Assert.True(Shown("ExitPanel"));
        Assert.Equal("ExitNoButton", Focused);
        Press(Keys(VirtualButtons.Cancel | VirtualButtons.Pause));
        Assert.False(Shown("ExitPanel"));
        Assert.False(_engine.App.QuitRequested);
    }

    [Fact]
    public void In_a_level_the_keyboard_starts_the_mission_and_leaves_through_the_pause_panel()
    {
        _engine.Scenes.LoadScene(SceneNames.GamePlay);
        Idle(1f);
        Assert.Equal("StartButton", Focused);
        Press(Keys(VirtualButtons.Submit));
        Idle(4f);
        Assert.Empty(_engine.TimeArbiter.Holders);
        Assert.Equal("", Focused);                               // in play the cursor is held and there is no focus

        Press(Keys(VirtualButtons.Pause | VirtualButtons.Cancel)); // Escape pauses
        Idle(2.5f);                                              // the pause's ad break
        Assert.True(Shown("PausePanel"));
        Assert.Equal("ResumeButton", Focused);
        for (var i = 0; i < 4 && Focused != "MenuButton"; i++) Press(Keys(up: -1f));
        Assert.Equal("MenuButton", Focused);
        Press(Keys(VirtualButtons.Submit));
        Idle(1f);
        Assert.Equal(SceneNames.MainMenu, Scene);
        Assert.Equal("PlayButton", Focused);
    }

    [Theory]
    [InlineData(VirtualButtons.Submit)]                           // Enter on the focused close control
    [InlineData(VirtualButtons.Cancel)]                           // a gamepad's B
    [InlineData(VirtualButtons.Pause | VirtualButtons.Cancel)]    // Escape
    public void The_first_start_s_full_screen_ads_close_from_the_keys_and_the_way_goes_on(VirtualButtons close)
    {
        using var online = new MenuWithoutMouseTests(offline: false);
        var screen = HushHouse.Engine.Services.OutsideServices.Of(online._engine).Screen;
        var closed = 0;
        for (var i = 0; i < 30 * 60 && online.Scene != SceneNames.MainMenu; i++)
        {
            if (screen.IsShowing)
            {
                online.Press(Keys(close));
                Assert.False(screen.IsShowing);
                closed++;
            }
            else online.Idle(Step);
        }
        Assert.True(closed > 0, "the first start shows an app-open ad");
        Assert.Equal(SceneNames.MainMenu, online.Scene);
        // The start-up chain may still bring an ad over the menu (when the remote settings arrive is not
        // fixed): close those the same way until the menu has had a second to itself.
        var quiet = 0;
        for (var i = 0; i < 20 * 60 && quiet < 60; i++)
        {
            if (screen.IsShowing)
            {
                online.Press(Keys(close));
                Assert.False(screen.IsShowing);
                quiet = 0;
            }
            else
            {
                online.Idle(Step);
                quiet++;
            }
        }
        Assert.False(screen.IsShowing);
        Assert.False(online.Shown("ExitPanel"));                 // no key that closed an ad reached the menu
        Assert.Equal("PlayButton", online.Focused);
    }
}
