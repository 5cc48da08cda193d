using HushHouse.Engine.Input;

namespace HushHouse.Engine.Tests.Input;

public class InputModeTrackerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Frames in order, from the keyboard-and-mouse mode a window starts in: t touch, m mouse, k keys, p pad,
    /// b touch and mouse in one frame (a touch screen's emulated mouse comes with the touch), _ an idle
    /// frame, W a second with nothing.
    /// </summary>
    [Theory]
    [InlineData("t", InputMode.Touch)]
    [InlineData("tm", InputMode.Touch)]            // the emulated mouse right after a touch is the finger
    [InlineData("b", InputMode.Touch)]
    [InlineData("t___m", InputMode.Touch)]
    [InlineData("tWm", InputMode.KeyboardMouse)]   // a mouse used well after the last touch is a mouse
    [InlineData("tk", InputMode.KeyboardMouse)]    // keys and a pad count at once
    [InlineData("tp", InputMode.Gamepad)]
    [InlineData("pm", InputMode.KeyboardMouse)]
    [InlineData("bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbm", InputMode.Touch)] // a long drag stays a touch
    [InlineData("_W", InputMode.KeyboardMouse)]   // idle changes nothing
    public void The_mode_is_the_input_used_last_with_a_touch_screens_own_mouse_events_left_out(string frames, InputMode expected)
    {
        var tracker = new InputModeTracker();
        tracker.Set(InputMode.KeyboardMouse);
        foreach (var f in frames)
        {
            var used = f switch
            {
                't' => new InputActivity(Touch: true, false, false, false),
                'b' => new InputActivity(Touch: true, false, Mouse: true, false),
                'm' => new InputActivity(false, false, Mouse: true, false),
                'k' => new InputActivity(false, Keyboard: true, false, false),
                'p' => new InputActivity(false, false, false, Gamepad: true),
                _ => default,
            };
            tracker.Frame(used, f == 'W' ? 1f : Frame);
        }
        Assert.Equal(expected, tracker.Mode);
        Assert.Equal(expected == InputMode.Touch, tracker.UsingTouch);
    }

    [Fact]
    public void A_run_without_devices_starts_in_touch_and_a_broken_frame_time_does_not_unstick_the_finger()
    {
        var tracker = new InputModeTracker();
        Assert.True(tracker.UsingTouch);
        tracker.Frame(new InputActivity(Touch: true, false, false, false), Frame);
        tracker.Frame(new InputActivity(false, false, Mouse: true, false), float.NaN);
        tracker.Frame(new InputActivity(false, false, Mouse: true, false), float.PositiveInfinity);
        tracker.Frame(new InputActivity(false, false, Mouse: true, false), -5f);
        Assert.Equal(InputMode.Touch, tracker.Mode);
    }
}
