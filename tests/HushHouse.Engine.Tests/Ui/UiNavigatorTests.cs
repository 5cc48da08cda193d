/*
 * Drives the focus through simulated input on one small screen and checks which control holds it.
 * xUnit makes a new instance for each test, so the engine, screen and counters set up by the
 * constructor start fresh, and Dispose releases the engine. Tests act through Tap and Steer, which
 * let go of the input again and run a frame, and then read the navigator's focus, the slider's
 * value, _pressed or _cancels. The focus begins on Bottom, which carries FocusDefault.
 */
using HushHouse.Engine.Input;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;
using HushHouse.Engine.Ui;

namespace HushHouse.Engine.Tests.Ui;

/// <summary>
/// Keyboard and gamepad focus on a small screen: a column of three buttons (the middle one cannot be
/// pressed), a slider beside them, and a dialog that can cover it all.
/// </summary>
public sealed class UiNavigatorTests : IDisposable
{
    private static readonly NavigationInputs Names = new("H", "V", "Submit", "Cancel", "Next", "Previous");

    private readonly TestEngine _t = new();
    private readonly List<string> _pressed = new();
    private UiNavigator _nav = null!;
    private Slider _slider = null!;
    private Engine.Objects.GameObject _dialog = null!;
    private int _cancels;

    /// <summary>
    /// Buttons and axes are registered before the scene starts, so the names the navigator is given
    /// exist by its first frame. The frame at the end lets the focus settle, and the tests rely on
    /// it being on Bottom.
    /// </summary>
    public UiNavigatorTests()
    {
        var input = _t.Engine.Input;
        input.RegisterAxis("H");
        input.RegisterAxis("V");
        foreach (var b in new[] { "Submit", "Cancel", "Next", "Previous" }) input.RegisterButton(b);
        _t.Engine.Scenes.Register("Screen", 0, scene =>
        {
            var canvas = UiBuilder.Canvas(scene, "Canvas");
            // Offsets are measured from the centre with y growing downwards, so -100 is the upper
            // button and 100 the lower.
            Button("Top", -100);
            Button("Middle", 0).Interactable = false;
            Button("Bottom", 100).GameObject.AddComponent(new FocusDefault());
            var track = UiBuilder.Image(canvas, "Slider", UiBuilder.Centered(300, 0, 200, 20), Color.White);
            _slider = track.GameObject.AddComponent(new Slider { MinValue = 0f, MaxValue = 10f });
            _dialog = UiBuilder.Panel(canvas, "Dialog", UiRect.Stretch(), Color.Black);
            var ok = UiBuilder.Button(_dialog, "Ok", UiBuilder.Centered(0, 0, 200, 60), "OK", Color.White);
            ok.OnClick.AddListener(() => _pressed.Add("Ok"));
            _dialog.SetActive(false);
            _nav = scene.Create("Navigator").AddComponent(new UiNavigator { Inputs = Names });
            _nav.OnCancel.AddListener(() => _cancels++);

            Button Button(string name, float y)
            {
                var b = UiBuilder.Button(canvas, name, UiBuilder.Centered(0, y, 200, 60), name, Color.White);
                b.OnClick.AddListener(() => _pressed.Add(name));
                return b;
            }
        });
        _t.Engine.Start("Screen");
        _t.Frames(1);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// One frame down and one frame up, so that tapping the same button again counts as a new press
    /// and not as one long hold.
    /// </summary>
    private void Tap(string button)
    {
        _t.Engine.Input.SetButton(button, InputFeed.Keyboard, true);
        _t.Frames(1);
        _t.Engine.Input.SetButton(button, InputFeed.Keyboard, false);
        _t.Frames(1);
    }

    /// <summary>
    /// Holds the axis, then centres it for a frame so that the next push counts as a new one. A
    /// push of 0.1 s gives a single move; a longer one begins to repeat.
    /// </summary>
    private void Steer(string axis, float value, float seconds)
    {
        _t.Engine.Input.SetAxis(axis, InputFeed.Gamepad, value);
        _t.Seconds(seconds);
        _t.Engine.Input.SetAxis(axis, InputFeed.Gamepad, 0f);
        _t.Frames(1);
    }

    [Fact]
    public void The_focus_starts_on_the_marked_control_and_moves_past_one_that_cannot_be_pressed()
    {
        Assert.Equal("Bottom", _nav.FocusedName);
        Steer("V", 1f, 0.1f);          // up: the middle button is skipped
        Assert.Equal("Top", _nav.FocusedName);
        Steer("H", 1f, 0.1f);          // right: the slider
        Assert.Equal("Slider", _nav.FocusedName);
        Steer("H", -1f, 0.1f);         // on a slider left and right move the value instead
        Assert.Equal("Slider", _nav.FocusedName);
        // The value was already at its minimum of 0, so the step to the left has nowhere to go.
        Assert.Equal(0f, _slider.Value);
        Steer("H", 1f, 0.1f);
        Assert.Equal(0.5f, _slider.Value, 4);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        Steer("H", 1f, 0.1f);
        Assert.Equal("Slider", _nav.FocusedName);
        Steer("H", 1f, 0.1f);
        Assert.Equal(0.5f, _slider.Value, 4);   // one step (a twentieth of the range) for a short push
        // A new push takes the value from 0.5 to 1.0, and three repeats of 0.5 within the 0.77 s
        // hold bring it to 2.5.
        Steer("H", 1f, 0.4f + 0.12f * 3 + 0.01f);
        Assert.Equal(2.5f, _slider.Value, 4);   // the push, then three repeats
    }

    [Fact]
    public void A_slider_with_a_step_moves_and_snaps_by_it_and_submit_on_it_runs_its_confirm()
    {
        var confirms = 0;
        // Steps count from the minimum: 2.0 / 0.75 = 2.67 rounds to 3 steps, or 2.25, and 9.9 /
        // 0.75 = 13.2 rounds to 13, or 9.75.
        _slider.Step = 0.75f;
        _slider.OnSubmit.AddListener(() => confirms++);
        // The first push only moves the focus from Bottom to the slider; the second one moves the
        // value.
        Steer("H", 1f, 0.1f);
        Steer("H", 1f, 0.1f);
        Assert.Equal(0.75f, _slider.Value, 4);
        _slider.Value = 2.0f;                  // a drag lands between steps
        Assert.Equal(2.25f, _slider.Value, 4);
        _slider.Value = 9.9f;                  // always a whole step from the low end
        Assert.Equal(9.75f, _slider.Value, 4);
        Tap("Submit");
        Assert.Equal(1, confirms);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Next_and_previous_walk_in_reading_order_and_wrap()
    {
        // The order here runs Top, Slider, Bottom by height, with Middle left out because it
        // cannot be pressed.
        Tap("Next");
        Assert.Equal("Top", _nav.FocusedName);   // from the bottom button round to the first
        Tap("Next");
        Assert.Equal("Slider", _nav.FocusedName);
        Tap("Previous");
        Assert.Equal("Top", _nav.FocusedName);
    }

    [Fact]
    public void A_control_marked_not_focusable_is_passed_over()
    {
        _t.Engine.Objects.FindByName("Top")!.AddComponent(new NotFocusable());
        Tap("Next");
        Assert.Equal("Slider", _nav.FocusedName);
        // Left only acts on the slider's value, so the focus is still on the slider when the push
        // up looks for a target.
        Steer("H", -1f, 0.1f);
        Steer("V", 1f, 0.1f);
        Assert.NotEqual("Top", _nav.FocusedName);
    }

    [Fact]
    public void Submit_presses_the_focused_button_and_cancel_runs_the_way_back()
    {
        Tap("Submit");
        Assert.Equal(["Bottom"], _pressed);
        Tap("Cancel");
        Assert.Equal(1, _cancels);
    }

    [Fact]
    public void An_open_dialog_keeps_the_focus_inside_it()
    {
        // The dialog has a single button, so Next can only come round to it again and up finds
        // nothing else inside. Had the covered screen still received the submit, _pressed would
        // name one of its buttons.
        _dialog.SetActive(true);
        _t.Frames(1);
        Assert.Equal("Ok", _nav.FocusedName);
        Tap("Next");
        Steer("V", 1f, 0.1f);
        Assert.Equal("Ok", _nav.FocusedName);
        Tap("Submit");
        Assert.Equal(["Ok"], _pressed);
    }

    [Fact]
    public void Closing_a_dialog_gives_the_focus_back_to_the_control_it_covered()
    {
        // Moves off Bottom first, because Bottom is the default: only a remembered focus can bring
        // back Top.
        Steer("V", 1f, 0.1f);
        Assert.Equal("Top", _nav.FocusedName);
        _dialog.SetActive(true);
        _t.Frames(1);
        Assert.Equal("Ok", _nav.FocusedName);
        _dialog.SetActive(false);
        _t.Frames(1);
        Assert.Equal("Top", _nav.FocusedName);
    }

    [Fact]
    public void A_press_with_the_pointer_moves_the_focus_there()
    {
        var slider = _slider.GetComponent<UiRect>()!.ScreenRect.Center;
        _t.Engine.Ui.PointerDown(0, slider);
        _t.Engine.Ui.PointerUp(0, slider);
        _t.Frames(1);
        Assert.Equal("Slider", _nav.FocusedName);
    }

    [Fact]
    public void The_mouse_moving_over_a_control_takes_the_focus_and_a_resting_mouse_leaves_it_to_the_keys()
    {
        _t.Engine.Ui.HoverPosition = _slider.GetComponent<UiRect>()!.ScreenRect.Center;
        _t.Frames(1);
        Assert.Equal("Slider", _nav.FocusedName);
        // HoverPosition stays on the slider during these frames, so a navigator that looked at the
        // position alone, and not at its change, would pull the focus back.
        Tap("Previous");
        Assert.Equal("Top", _nav.FocusedName); // the mouse has not moved: the keys win
    }

    [Fact]
    public void In_play_with_the_cursor_locked_there_is_no_focus_and_submit_presses_nothing()
    {
        _t.Engine.App.SetCursor(visible: false, locked: true);
        Tap("Submit");
        Assert.Null(_nav.Focused);
        Assert.Empty(_pressed);
        _t.Engine.App.SetCursor(visible: true, locked: false);
        _t.Frames(1);
        Assert.Equal("Bottom", _nav.FocusedName);
    }
}
