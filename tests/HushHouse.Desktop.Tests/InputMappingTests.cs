/*
 * Feeds hand-built device states through InputMapping into an engine without a window, then checks
 * what the game would read from them: axes, buttons and button clicks. The test framework builds
 * the class anew for each test, so each starts with a fresh engine, a click count of zero and a
 * scene holding a single button. Frame applies one state and ticks once, and the asserts read what
 * that tick left behind. Edges such as a press or a release therefore depend on the order of the
 * Frame calls.
 */
using System.Numerics;
using HushHouse.Desktop.Host;
using HushHouse.Engine;
using HushHouse.Engine.Ui;
using HushHouse.Game;
using HushHouse.Game.Core;

namespace HushHouse.Desktop.Tests;

[Collection(Support.InProcessGame.Name)]
public sealed class InputMappingTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly GameEngine _engine;
    private readonly InputMapping _mapping;
    private int _clicks;

    public InputMappingTests()
    {
        _engine = new GameEngine(new EngineOptions { EchoLogToStderr = false });
        HushHouseGame.Register(_engine);
        // One past the highest index in use, so the extra scene cannot collide with the game's
        // own. Max throws on an empty list, so the game's scenes have to be registered first.
        var freeIndex = _engine.Scenes.Registered.Max(r => r.Index) + 1;
        _engine.Scenes.Register("InputMappingButtonScene", freeIndex, scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            var button = UiBuilder.Button(canvas, "Play", UiBuilder.Centered(0, 0, 200, 80), "PLAY", HushHouse.Engine.Rendering.Color.Black);
            button.OnClick.AddListener(() => _clicks++);
        });
        _engine.Start("InputMappingButtonScene");
        _mapping = new InputMapping(_engine.Input, _engine.Ui);
    }

    /// <summary>
    /// A point on the centred button; the tests that click press here.
    /// </summary>
    private static readonly Vector2 Center = new(640, 360);

    /// <summary>
    /// Apply has to come before Tick so that the tick sees this state. The state carries the same
    /// step as the tick, which keeps input that builds up over time in proportion.
    /// </summary>
    private void Frame(DeviceState s)
    {
        s.FrameSeconds = Step;
        _mapping.Apply(s);
        _engine.Tick(Step);
    }

    [Fact]
    public void Mouse_movement_turns_the_view_for_one_frame_with_up_positive()
    {
        Frame(new DeviceState { MouseDelta = new Vector2(30, -20), MousePosition = Center });
        Assert.Equal(30 * InputMapping.MouseUnitsPerPixel, _engine.Input.GetAxis(InputNames.MouseX), 4);
        // The device reports downward movement as positive, so a delta of -20 comes out as +20
        // times the unit factor.
        Assert.Equal(20 * InputMapping.MouseUnitsPerPixel, _engine.Input.GetAxis(InputNames.MouseY), 4);

        // A frame without movement must bring the axes back to zero, or the view would keep
        // turning.
        Frame(new DeviceState { MousePosition = Center });
        Assert.Equal(0f, _engine.Input.GetAxis(InputNames.MouseX));
        Assert.Equal(0f, _engine.Input.GetAxis(InputNames.MouseY));
    }

    [Fact]
    public void The_left_button_is_a_finger_on_the_ui_and_does_not_turn_the_view()
    {
        Frame(new DeviceState { MousePosition = Center, MouseLeftPressed = true, MouseLeftDown = true });
        // A drag of 10 pixels with the button held: the movement belongs to the UI, so the look
        // axis stays at zero, and no click counts before the release.
        Frame(new DeviceState { MousePosition = Center + new Vector2(10, 0), MouseDelta = new Vector2(10, 0), MouseLeftDown = true });
        Assert.Equal(0f, _engine.Input.GetAxis(InputNames.MouseX));
        Assert.Equal(0, _clicks);

        Frame(new DeviceState { MousePosition = Center + new Vector2(10, 0), MouseLeftReleased = true });
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_click()
    {
        // A touchpad tap or a tool's click: both seen in one frame, the button already up again.
        Frame(new DeviceState { MousePosition = Center, MouseLeftPressed = true, MouseLeftReleased = true });
        Assert.Equal(1, _clicks);
        // One more frame without a press shows that the click is not delivered twice.
        Frame(new DeviceState { MousePosition = Center });
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_press_released_off_the_button_is_no_click()
    {
        Frame(new DeviceState { MousePosition = Center, MouseLeftPressed = true, MouseLeftDown = true });
        Frame(new DeviceState { MousePosition = new Vector2(20, 20), MouseLeftReleased = true });
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Keyboard_and_pad_add_up_and_release_all_lets_go_of_everything()
    {
        // Keys give the horizontal axis and the stick the vertical one, while the button flags of
        // both devices are merged into one set.
        Frame(new DeviceState
        {
            Keys = new Vector2(1, 0),
            KeyButtons = VirtualButtons.Crouch | VirtualButtons.Pause,
            HasGamepad = true,
            LeftStick = new Vector2(0, -1), // pushed away from the player: forward
            PadButtons = VirtualButtons.Interact,
        });
        Assert.Equal(1f, _engine.Input.GetAxis(InputNames.Horizontal));
        Assert.Equal(1f, _engine.Input.GetAxis(InputNames.Vertical), 4);
        Assert.True(_engine.Input.GetButtonDown(InputNames.Crouch));
        Assert.True(_engine.Input.GetButton(InputNames.Pause));
        Assert.True(_engine.Input.GetButton(InputNames.Interact));
        Assert.False(_engine.Input.GetButton(InputNames.Drop));

        _mapping.ReleaseAll();
        // The release shows only after a tick: held buttons then read as up, and Interact gives
        // its release edge.
        _engine.Tick(Step);
        Assert.Equal(0f, _engine.Input.GetAxis(InputNames.Horizontal));
        Assert.Equal(0f, _engine.Input.GetAxis(InputNames.Vertical));
        Assert.False(_engine.Input.GetButton(InputNames.Crouch));
        Assert.True(_engine.Input.GetButtonUp(InputNames.Interact));
    }

    [Fact]
    public void A_pad_that_goes_away_lets_go_of_its_stick_and_buttons()
    {
        Frame(new DeviceState { HasGamepad = true, LeftStick = new Vector2(1, 0), PadButtons = VirtualButtons.Drop });
        Assert.True(_engine.Input.GetButton(InputNames.Drop));
        // No release is reported for Drop or the stick; the missing pad alone must clear them.
        Frame(new DeviceState { HasGamepad = false });
        Assert.False(_engine.Input.GetButton(InputNames.Drop));
        Assert.Equal(0f, _engine.Input.GetAxis(InputNames.Horizontal));
    }

    [Fact]
    public void The_right_stick_turns_the_view_at_a_steady_rate()
    {
        Frame(new DeviceState { HasGamepad = true, RightStick = new Vector2(1, 0) });
        Assert.Equal(InputMapping.StickLookUnitsPerSecond * Step, _engine.Input.GetAxis(InputNames.MouseX), 4);
    }

    /// <summary>
    /// The cases fit a dead zone of 0.2 with the rest stretched to the full range: 0.15 and 0.2
    /// give 0, 0.6 gives (0.6 - 0.2) / 0.8 = 0.5, and 1 stays 1 with its sign kept.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    public void The_stick_dead_zone_rescales_what_is_left(float x, float y, float expectedX)
    {
        Assert.Equal(expectedX, InputMapping.DeadZone(new Vector2(x, y)).X, 4);
    }

    public void Dispose() => _engine.Dispose();
}
