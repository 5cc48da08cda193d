using System.Numerics;
using HushHouse.Desktop.Host;
using HushHouse.Engine;
using HushHouse.Engine.Input;
using HushHouse.Game;
using HushHouse.Game.Core;

namespace HushHouse.Desktop.Tests;

/// <summary>The level's on-screen stick and look area come with a touch and go with the keys, the mouse or a pad, fed as the window feeds devices.</summary>
[Collection(Support.InProcessGame.Name)]
public sealed class TouchModeTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly GameEngine _engine;
    private readonly InputMapping _mapping;

    public TouchModeTests()
    {
        _engine = new GameEngine(new EngineOptions { EchoLogToStderr = false, Offline = true });
        HushHouseGame.Register(_engine);
        _engine.Start(SceneNames.GamePlay);
        _engine.Input.Mode.Set(InputMode.KeyboardMouse); // as the window starts
        _mapping = new InputMapping(_engine.Input, _engine.Ui);
        Frames(new DeviceState(), 2);
    }

    public void Dispose() => _engine.Dispose();

    private void Frames(DeviceState s, int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            s.FrameSeconds = Step;
            _mapping.Apply(s);
            _engine.Tick(Step);
        }
    }

    private bool StickShown => _engine.Objects.FindByName("Joystick", includeInactive: true)!.ActiveSelf;

    [Fact]
    public void A_touch_shows_the_touch_controls_and_the_mouse_keys_or_a_pad_hide_them_again()
    {
        Assert.False(StickShown);
        Frames(new DeviceState { Touched = true, MouseLeftPressed = true, MouseLeftDown = true, MousePosition = new Vector2(200, 500) });
        Assert.True(StickShown);
        // The touch screen's emulated release and moves come just after: still the finger.
        Frames(new DeviceState { MouseLeftReleased = true, MouseDelta = new Vector2(3, 0), MousePosition = new Vector2(203, 500) }, 5);
        Assert.True(StickShown);

        Frames(new DeviceState(), 60);
        Frames(new DeviceState { MouseDelta = new Vector2(4, 1), MousePosition = new Vector2(400, 300) });
        Assert.False(StickShown);

        Frames(new DeviceState { Touched = true });
        Frames(new DeviceState { KeyButtons = VirtualButtons.Crouch });
        Assert.False(StickShown);

        Frames(new DeviceState { Touched = true });
        Frames(new DeviceState { HasGamepad = true, LeftStick = new Vector2(0.1f, 0f) }); // a resting stick is not use
        Assert.True(StickShown);
        Frames(new DeviceState { HasGamepad = true, DPad = new Vector2(0f, 1f) });
        Assert.False(StickShown);
        Assert.Equal(InputMode.Gamepad, _engine.Input.Mode.Mode);
    }
}
