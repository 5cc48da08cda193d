using System.Numerics;
using HushHouse.Desktop.Host;
using HushHouse.Engine;
using HushHouse.Game;
using HushHouse.Game.Core;
using HushHouse.Game.Level;
using HushHouse.Game.Player;

namespace HushHouse.Desktop.Tests;

/// <summary>The view turns as far for a mouse movement and as fast for a held stick at any frame rate.</summary>
[Collection(Support.InProcessGame.Name)]
public class MouseLookTests
{
    /// <summary>Yaw turned (degrees) by <paramref name="frame"/> for one second of play at <paramref name="fps"/> frames a second.</summary>
    private static float Turn(int fps, Func<int, DeviceState> frame)
    {
        using var engine = new GameEngine(new EngineOptions { DataFolder = null, EchoLogToStderr = false, Offline = true });
        HushHouseGame.Register(engine);
        engine.Start(SceneNames.GamePlay);
        engine.RunFrames(2, 1f / 60f);
        engine.Objects.FindFirst<LevelLock>()!.StartMission();
        engine.RunFrames(240, 1f / 60f);                       // the banner, then play
        var player = engine.Objects.FindFirst<PlayerController>()!;
        Assert.False(player.locked);
        var mapping = new InputMapping(engine.Input, engine.Ui);
        var dt = 1f / fps;
        var before = player.clampY;
        for (var i = 0; i < fps; i++)
        {
            var s = frame(fps);
            s.FrameSeconds = dt;
            s.CursorLocked = true;
            mapping.Apply(s);
            engine.Tick(dt);
        }
        return player.clampY - before;
    }

    [Fact]
    public void Three_hundred_pixels_turn_the_same_at_30_and_at_120_frames_a_second_and_as_at_60()
    {
        static DeviceState Mouse(int fps) => new() { MouseDelta = new Vector2(300f / fps, 0f) };
        var at30 = Turn(30, Mouse);
        var at60 = Turn(60, Mouse);
        var at120 = Turn(120, Mouse);
        Assert.True(at60 > 10f, $"turned {at60}°");
        Assert.Equal(1f, at30 / at120, 0.01f);
        // The sensitivity keeps its meaning at 60 frames a second: 300 px × 0.1 units × 2 × sensitivity / 60.
        Assert.Equal(300f * InputMapping.MouseUnitsPerPixel * 2f * PrefKeys.SensitivityInLevelWhenAbsent / 60f, at60, 0.5f);
    }

    [Fact]
    public void A_held_stick_turns_at_the_same_rate_at_30_and_at_120_frames_a_second()
    {
        static DeviceState Stick(int fps) => new() { HasGamepad = true, RightStick = new Vector2(1f, 0f) };
        Assert.Equal(1f, Turn(30, Stick) / Turn(120, Stick), 0.01f);
    }
}
