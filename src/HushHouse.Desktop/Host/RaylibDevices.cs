/*
 * Polls Raylib once per frame and packs the result into a DeviceState that the window loop keeps
 * and reuses. The loop calls KeyPresses.Collect first, then Read, and only while the window has
 * focus and the console is closed. Afterwards it adds quick clicks, touch and cursor lock, may
 * blank the mouse delta or keys, and hands the state to the input mapping.
 */
using System.Numerics;
using Raylib_cs;

namespace HushHouse.Desktop.Host;

/// <summary>Reads the keyboard, mouse and first gamepad from Raylib (see docs/controls.md).</summary>
internal static class RaylibDevices
{
    private const int Pad = 0;

    /// <summary>
    /// Overwrites its fields in place and leaves Touched and CursorLocked alone; the caller sets
    /// those after this returns.
    /// </summary>
    public static void Read(ref DeviceState s, KeyPresses keys)
    {
        // Right and up are positive. Opposite keys cancel: D with A gives 1 - 1 = 0. W with D
        // gives (1, 1), which is not normalised here.
        s.Keys = new Vector2(
            Axis(keys, KeyboardKey.D, KeyboardKey.Right) - Axis(keys, KeyboardKey.A, KeyboardKey.Left),
            Axis(keys, KeyboardKey.W, KeyboardKey.Up) - Axis(keys, KeyboardKey.S, KeyboardKey.Down));
        // Cleared first because the lines below only add flags, and the struct still holds last
        // frame's.
        s.KeyButtons = VirtualButtons.None;
        if (keys.Held(KeyboardKey.C)) s.KeyButtons |= VirtualButtons.Crouch;
        if (keys.Held(KeyboardKey.G)) s.KeyButtons |= VirtualButtons.Drop;
        if (keys.Held(KeyboardKey.E)) s.KeyButtons |= VirtualButtons.Interact;
        if (keys.Held(KeyboardKey.U)) s.KeyButtons |= VirtualButtons.Unhide;
        // Escape raises Pause here and Cancel below, both in the same frame.
        if (keys.Held(KeyboardKey.Escape) || keys.Held(KeyboardKey.P)) s.KeyButtons |= VirtualButtons.Pause;
        if (keys.Held(KeyboardKey.Enter) || keys.Held(KeyboardKey.KpEnter)) s.KeyButtons |= VirtualButtons.Submit;
        if (keys.Held(KeyboardKey.Escape) || keys.Held(KeyboardKey.Backspace)) s.KeyButtons |= VirtualButtons.Cancel;
        if (keys.Held(KeyboardKey.Tab))
            s.KeyButtons |= Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? VirtualButtons.Previous : VirtualButtons.Next;
        // The right mouse button counts as a key button, so holding it while the console closes
        // prolongs the caller's key suppression until it is released.
        if (keys.Held(KeyboardKey.Q) || Raylib.IsMouseButtonDown(MouseButton.Right)) s.KeyButtons |= VirtualButtons.LookBack;

        s.MouseDelta = Raylib.GetMouseDelta();
        s.MousePosition = Raylib.GetMousePosition();
        // The caller tests these three flags together to decide whether Raylib missed a click, so
        // they must be read before that.
        s.MouseLeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        s.MouseLeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.MouseLeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        s.HasGamepad = Raylib.IsGamepadAvailable(Pad);
        if (s.HasGamepad)
        {
            s.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            s.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            s.DPad = new Vector2(
                (PadButton(GamepadButton.LeftFaceRight) ? 1f : 0f) - (PadButton(GamepadButton.LeftFaceLeft) ? 1f : 0f),
                (PadButton(GamepadButton.LeftFaceUp) ? 1f : 0f) - (PadButton(GamepadButton.LeftFaceDown) ? 1f : 0f));
            s.PadButtons = VirtualButtons.None;
            if (PadButton(GamepadButton.RightFaceDown)) s.PadButtons |= VirtualButtons.Interact | VirtualButtons.Submit; // A / cross
            if (PadButton(GamepadButton.RightFaceRight)) s.PadButtons |= VirtualButtons.Crouch | VirtualButtons.Cancel; // B / circle
            if (PadButton(GamepadButton.LeftThumb)) s.PadButtons |= VirtualButtons.Crouch;             // left stick click
            if (PadButton(GamepadButton.LeftTrigger1)) s.PadButtons |= VirtualButtons.Previous;        // left bumper
            if (PadButton(GamepadButton.RightTrigger1)) s.PadButtons |= VirtualButtons.Next;           // right bumper
            if (PadButton(GamepadButton.RightFaceLeft)) s.PadButtons |= VirtualButtons.Drop;          // X / square
            if (PadButton(GamepadButton.RightFaceUp)) s.PadButtons |= VirtualButtons.Unhide;          // Y / triangle
            if (PadButton(GamepadButton.MiddleRight)) s.PadButtons |= VirtualButtons.Pause;           // Start / options
            if (PadButton(GamepadButton.LeftTrigger2)) s.PadButtons |= VirtualButtons.LookBack;       // left trigger
        }
        else
        {
            // Without this reset, a pad unplugged with its stick pushed would keep steering from
            // the reused struct.
            s.LeftStick = s.RightStick = s.DPad = Vector2.Zero;
            s.PadButtons = VirtualButtons.None;
        }
        s.FrameSeconds = Raylib.GetFrameTime();
    }

    /// <summary>
    /// Two keys for one direction still give 1, not 2, so D with Right is no faster than D.
    /// </summary>
    private static float Axis(KeyPresses keys, KeyboardKey a, KeyboardKey b) => keys.Held(a) || keys.Held(b) ? 1f : 0f;

    private static bool PadButton(GamepadButton b) => Raylib.IsGamepadButtonDown(Pad, b) || Raylib.IsGamepadButtonPressed(Pad, b);
}
