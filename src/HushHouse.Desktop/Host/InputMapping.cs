using System.Numerics;
using HushHouse.Engine.Input;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Desktop.Host;

/// <summary>The game's virtual buttons as flags, so a device can report them in one value.</summary>
[Flags]
public enum VirtualButtons
{
    None = 0,
    Crouch = 1,
    Drop = 2,
    Interact = 4,
    Unhide = 8,
    Pause = 16,

    // Menus and dialogs.
    Submit = 32,
    Cancel = 64,
    Next = 128,
    Previous = 256,
    LookBack = 512,
}

/// <summary>What the keyboard, mouse and first gamepad did since the last frame.</summary>
public struct DeviceState
{
    /// <summary>Keyboard movement, -1..1 on each axis (right and forward positive).</summary>
    public Vector2 Keys;
    public VirtualButtons KeyButtons;

    /// <summary>Mouse movement in window pixels since the last frame (y down).</summary>
    public Vector2 MouseDelta;
    public Vector2 MousePosition;
    public bool MouseLeftPressed;
    public bool MouseLeftDown;
    public bool MouseLeftReleased;

    /// <summary>
    /// A finger was on the touch screen since the last frame, from the system's touch events. The mouse never
    /// sets it (a touch screen's emulated mouse events come on their own as well).
    /// </summary>
    public bool Touched;

    /// <summary>The game holds the cursor in the window for mouse look: the mouse then only turns the view.</summary>
    public bool CursorLocked;

    public bool HasGamepad;

    /// <summary>Stick deflections as the pad reports them (-1..1, y down).</summary>
    public Vector2 LeftStick;
    public Vector2 RightStick;

    /// <summary>The pad's direction buttons, -1..1 on each axis (right and up positive).</summary>
    public Vector2 DPad;
    public VirtualButtons PadButtons;

    public float FrameSeconds;
}

/// <summary>
/// Turns device state into the virtual input every feed shares: keys and mouse on the keyboard feed,
/// the pad on the gamepad feed, and the left mouse button as touch pointer 0 for the UI. It also tells
/// the input mode which devices were used, so the on-screen controls come with a touch and go again
/// with the keys, the mouse or a pad.
/// </summary>
public sealed class InputMapping(InputRegistry input, UiSystem ui)
{
    /// <summary>"Mouse X"/"Mouse Y" units per pixel of mouse movement in a frame of <see cref="ReferenceFrameSeconds"/>: a quick 30-50 pixel flick is 3-5 units.</summary>
    public const float MouseUnitsPerPixel = 0.1f;

    /// <summary>"Mouse X"/"Mouse Y" units per second with the right stick fully over (2 a frame).</summary>
    public const float StickLookUnitsPerSecond = 120f;

    /// <summary>
    /// The frame the look units are measured at (60 a second). The game turns the view by the look axis
    /// times the frame's duration, which suits a rate (a stick) but not a distance (the mouse): so the mouse's
    /// units are scaled by this over the frame's duration, and a pixel turns the view as far at any frame
    /// rate as at 60 frames a second; the stick gives the same units every frame, a steady turn a second.
    /// </summary>
    public const float ReferenceFrameSeconds = 1f / 60f;

    /// <summary>The shortest and longest frame the mouse scaling counts with (the engine steps no longer frame).</summary>
    public const float ShortestFrameSeconds = 1f / 1000f, LongestFrameSeconds = 0.1f;

    /// <summary>Stick deflection below this counts as rest, so a worn stick does not drift.</summary>
    public const float StickDeadZone = 0.2f;

    public const int MousePointerId = 0;

    private bool _pointerDown;
    private Vector2 _pointerPosition;
    private bool _hadGamepad;

    /// <summary>Feeds one frame of device state.</summary>
    public void Apply(in DeviceState s)
    {
        input.Mode.Frame(Activity(s), s.FrameSeconds);
        input.SetAxis(InputNames.Horizontal, InputFeed.Keyboard, Math.Clamp(s.Keys.X, -1f, 1f));
        input.SetAxis(InputNames.Vertical, InputFeed.Keyboard, Math.Clamp(s.Keys.Y, -1f, 1f));
        SetButtons(InputFeed.Keyboard, s.KeyButtons);

        // With a free cursor, a held left button is a finger on the UI (sticks, sliders), not the view.
        var fingerOnUi = !s.CursorLocked && (s.MouseLeftDown || s.MouseLeftReleased);
        if (!fingerOnUi && s.MouseDelta != Vector2.Zero)
        {
            var perPixel = MouseUnitsPerPixel * ReferenceFrameSeconds / Math.Clamp(s.FrameSeconds, ShortestFrameSeconds, LongestFrameSeconds);
            input.AddAxisImpulse(InputNames.MouseX, InputFeed.Keyboard, s.MouseDelta.X * perPixel);
            input.AddAxisImpulse(InputNames.MouseY, InputFeed.Keyboard, -s.MouseDelta.Y * perPixel);
        }

        if (s.HasGamepad)
        {
            var move = DeadZone(s.LeftStick);
            input.SetAxis(InputNames.Horizontal, InputFeed.Gamepad, Math.Clamp(move.X + s.DPad.X, -1f, 1f));
            input.SetAxis(InputNames.Vertical, InputFeed.Gamepad, Math.Clamp(-move.Y + s.DPad.Y, -1f, 1f));
            var look = DeadZone(s.RightStick) * (StickLookUnitsPerSecond * ReferenceFrameSeconds);
            if (look != Vector2.Zero)
            {
                input.AddAxisImpulse(InputNames.MouseX, InputFeed.Gamepad, look.X);
                input.AddAxisImpulse(InputNames.MouseY, InputFeed.Gamepad, -look.Y);
            }
            SetButtons(InputFeed.Gamepad, s.PadButtons);
        }
        else if (_hadGamepad)
        {
            input.ReleaseFeed(InputFeed.Gamepad);
        }
        _hadGamepad = s.HasGamepad;

        if (s.CursorLocked)
        {
            ui.HoverPosition = null;
            ReleasePointer();
            return;
        }
        ui.HoverPosition = s.MousePosition;
        if (s.MouseLeftPressed && !_pointerDown)
        {
            _pointerDown = true;
            _pointerPosition = s.MousePosition;
            ui.PointerDown(MousePointerId, s.MousePosition);
        }
        else if (_pointerDown && s.MousePosition != _pointerPosition)
        {
            _pointerPosition = s.MousePosition;
            ui.PointerMove(MousePointerId, s.MousePosition);
        }
        if (_pointerDown && (s.MouseLeftReleased || !s.MouseLeftDown))
        {
            _pointerDown = false;
            ui.PointerUp(MousePointerId, s.MousePosition);
        }
    }

    /// <summary>What a frame's state says was used: a stick at rest inside its dead zone is not use.</summary>
    public static InputActivity Activity(in DeviceState s) => new(
        Touch: s.Touched,
        Keyboard: s.KeyButtons != VirtualButtons.None || s.Keys != Vector2.Zero,
        Mouse: s.MouseDelta != Vector2.Zero || s.MouseLeftPressed || s.MouseLeftDown,
        Gamepad: s.HasGamepad && (s.PadButtons != VirtualButtons.None || s.DPad != Vector2.Zero
            || DeadZone(s.LeftStick) != Vector2.Zero || DeadZone(s.RightStick) != Vector2.Zero));

    /// <summary>Lets go of everything the devices hold (console opened, focus lost).</summary>
    public void ReleaseAll()
    {
        ui.HoverPosition = null;
        input.ReleaseFeed(InputFeed.Keyboard);
        input.ReleaseFeed(InputFeed.Gamepad);
        ReleasePointer();
    }

    private void ReleasePointer()
    {
        if (!_pointerDown) return;
        _pointerDown = false;
        ui.PointerUp(MousePointerId, _pointerPosition);
    }

    private void SetButtons(InputFeed feed, VirtualButtons held)
    {
        input.SetButton(InputNames.Crouch, feed, (held & VirtualButtons.Crouch) != 0);
        input.SetButton(InputNames.Drop, feed, (held & VirtualButtons.Drop) != 0);
        input.SetButton(InputNames.Interact, feed, (held & VirtualButtons.Interact) != 0);
        input.SetButton(InputNames.Unhide, feed, (held & VirtualButtons.Unhide) != 0);
        input.SetButton(InputNames.Pause, feed, (held & VirtualButtons.Pause) != 0);
        input.SetButton(MenuInputNames.Submit, feed, (held & VirtualButtons.Submit) != 0);
        input.SetButton(MenuInputNames.Cancel, feed, (held & VirtualButtons.Cancel) != 0);
        input.SetButton(MenuInputNames.Next, feed, (held & VirtualButtons.Next) != 0);
        input.SetButton(MenuInputNames.Previous, feed, (held & VirtualButtons.Previous) != 0);
        input.SetButton(InputNames.LookBack, feed, (held & VirtualButtons.LookBack) != 0);
    }

    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone is 0 and full deflection is 1.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        var scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }
}
