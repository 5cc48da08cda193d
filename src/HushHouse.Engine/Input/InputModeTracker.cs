namespace HushHouse.Engine.Input;

/// <summary>The kind of input the player is using.</summary>
public enum InputMode
{
    KeyboardMouse,
    Gamepad,
    Touch,
}

/// <summary>What a frame's devices were used for, as a host sees them.</summary>
public readonly record struct InputActivity(bool Touch, bool Keyboard, bool Mouse, bool Gamepad);

/// <summary>
/// Which kind of input the player uses now: the kind used last. A touch wins its frame. Mouse activity
/// within <see cref="MouseAfterTouchSeconds"/> of a touch is the touch screen's own pointer emulation (a
/// system sends mouse moves and clicks for a finger) and does not count as the mouse; keys and a gamepad
/// always count. A host feeds it once a frame; the game reads <see cref="Mode"/> or <see cref="UsingTouch"/>.
/// </summary>
public sealed class InputModeTracker
{
    /// <summary>How long after a touch the mouse is taken as the finger's emulation.</summary>
    public const float MouseAfterTouchSeconds = 0.75f;

    private float _sinceTouch = float.PositiveInfinity;

    /// <summary>Until a host says otherwise, touch: a run without devices shows the on-screen controls.</summary>
    public InputMode Mode { get; private set; } = InputMode.Touch;

    /// <summary>Whether the on-screen stick, look area and finger captions are wanted.</summary>
    public bool UsingTouch => Mode == InputMode.Touch;

    /// <summary>Sets the mode outright (a host's starting assumption, a test).</summary>
    public void Set(InputMode mode)
    {
        Mode = mode;
        _sinceTouch = float.PositiveInfinity;
    }

    /// <summary>Takes one frame's activity, <paramref name="frameSeconds"/> of real time after the last.</summary>
    public void Frame(in InputActivity used, float frameSeconds)
    {
        if (float.IsFinite(frameSeconds) && frameSeconds > 0f) _sinceTouch += frameSeconds;
        if (used.Touch)
        {
            _sinceTouch = 0f;
            Mode = InputMode.Touch;
        }
        else if (used.Gamepad) Mode = InputMode.Gamepad;
        else if (used.Keyboard || (used.Mouse && _sinceTouch >= MouseAfterTouchSeconds)) Mode = InputMode.KeyboardMouse;
    }
}
