namespace HushHouse.Engine.Input;

/// <summary>Who is feeding an input: each feed keeps its own contribution so they never fight.</summary>
public enum InputFeed
{
    Keyboard = 0,
    Gamepad = 1,
    Touch = 2,
    Console = 3,
}

/// <summary>
/// Named virtual axes and buttons. Feeds (keyboard and mouse, a gamepad, on-screen controls, the console)
/// write their own state at any time; <see cref="Snapshot"/> at the start of each frame turns that into
/// what game code reads for the whole frame: held, went down, went up, and axis values.
/// A press and release that both happen between two frames still count as one press.
/// </summary>
public sealed class InputRegistry
{
    private const int FeedCount = 4;

    public sealed class VirtualButton
    {
        internal VirtualButton(string name) => Name = name;
        public string Name { get; }
        internal int HeldMask;
        internal int TapMask;
        public bool Held { get; internal set; }
        public bool Down { get; internal set; }
        public bool Up { get; internal set; }
        internal bool WasHeld;

        /// <summary>Went down this frame, whether or not the game is blocked from reading it.</summary>
        internal bool RawDown;
    }

    public sealed class VirtualAxis
    {
        internal VirtualAxis(string name) => Name = name;
        public string Name { get; }
        internal readonly float[] Feeds = new float[FeedCount];
        internal readonly bool[] Impulse = new bool[FeedCount];
        public float Value { get; internal set; }

        /// <summary>The on-screen control that owns this axis while it is active, if any.</summary>
        public object? Owner { get; internal set; }
    }

    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<VirtualButton> _buttonList = new();
    private readonly List<VirtualAxis> _axisList = new();

    private object? _blockedBy;

    /// <summary>Which kind of input the player uses now (the host feeds it; touch until told otherwise).</summary>
    public InputModeTracker Mode { get; } = new();

    public IEnumerable<string> ButtonNames => _buttons.Keys;

    /// <summary>
    /// Something covers the game (a full-screen ad): from the next snapshot on, game code reads every button
    /// as up and every axis as 0. Feeds keep writing, and a button still held when the block lifts does not
    /// count as pressed again. Only <paramref name="owner"/> lifts it.
    /// </summary>
    public void Block(object owner) => _blockedBy = owner;

    public void Unblock(object owner)
    {
        if (ReferenceEquals(_blockedBy, owner)) _blockedBy = null;
    }

    public bool IsBlocked => _blockedBy is not null;
    public IEnumerable<string> AxisNames => _axes.Keys;

    public bool HasButton(string name) => _buttons.ContainsKey(name);
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    public VirtualButton RegisterButton(string name)
    {
        if (_buttons.TryGetValue(name, out var b)) return b;
        b = new VirtualButton(name);
        _buttons[name] = b;
        _buttonList.Add(b);
        return b;
    }

    public VirtualAxis RegisterAxis(string name)
    {
        if (_axes.TryGetValue(name, out var a)) return a;
        a = new VirtualAxis(name);
        _axes[name] = a;
        _axisList.Add(a);
        return a;
    }

    /// <summary>
    /// Claims an axis for an on-screen control (a stick registers its axes while it is shown). Only one owner
    /// at a time: a second claim on a name is refused. The claimed axis starts at 0 for the owner's feed.
    /// Keyboard, gamepad and console feeds keep writing to the same name whether or not it is owned.
    /// </summary>
    public bool TryClaimAxis(string name, object owner, InputFeed feed = InputFeed.Touch)
    {
        var axis = RegisterAxis(name);
        if (axis.Owner is not null && !ReferenceEquals(axis.Owner, owner)) return false;
        axis.Owner = owner;
        axis.Feeds[(int)feed] = 0f;
        return true;
    }

    /// <summary>Gives up a claimed axis; the owner's contribution drops to 0 at once.</summary>
    public void ReleaseAxis(string name, object owner, InputFeed feed = InputFeed.Touch)
    {
        if (!_axes.TryGetValue(name, out var axis) || !ReferenceEquals(axis.Owner, owner)) return;
        axis.Owner = null;
        axis.Feeds[(int)feed] = 0f;
        axis.Value = 0f;
    }

    public object? AxisOwner(string name) => _axes.TryGetValue(name, out var a) ? a.Owner : null;

    /// <summary>Sets an owned axis's value from its owner, taking effect in the current frame as well.</summary>
    public void SetOwnedAxis(string name, object owner, float value, InputFeed feed = InputFeed.Touch)
    {
        if (!_axes.TryGetValue(name, out var axis) || !ReferenceEquals(axis.Owner, owner)) return;
        var i = (int)feed;
        var old = axis.Feeds[i];
        axis.Feeds[i] = value;
        axis.Value += value - old;
    }

    public void UnregisterButton(string name)
    {
        if (_buttons.Remove(name, out var b)) _buttonList.Remove(b);
    }

    public void UnregisterAxis(string name)
    {
        if (_axes.Remove(name, out var a)) _axisList.Remove(a);
    }

    // ---- feeds ----

    /// <summary>Sets whether a feed holds the button; unknown names are ignored.</summary>
    public void SetButton(string name, InputFeed feed, bool held)
    {
        if (!_buttons.TryGetValue(name, out var b)) return;
        var bit = 1 << (int)feed;
        if (held)
        {
            b.HeldMask |= bit;
            b.TapMask |= bit;
        }
        else b.HeldMask &= ~bit;
    }

    /// <summary>Sets a feed's contribution to an axis until the feed changes it.</summary>
    public void SetAxis(string name, InputFeed feed, float value)
    {
        if (_axes.TryGetValue(name, out var a)) a.Feeds[(int)feed] = value;
    }

    /// <summary>Adds to a feed's contribution for the coming frame only (mouse and drag deltas).</summary>
    public void AddAxisImpulse(string name, InputFeed feed, float delta)
    {
        if (!_axes.TryGetValue(name, out var a)) return;
        var i = (int)feed;
        if (!a.Impulse[i]) a.Feeds[i] = 0f;
        a.Impulse[i] = true;
        a.Feeds[i] += delta;
    }

    /// <summary>Drops everything a feed holds (a control hidden, focus lost).</summary>
    public void ReleaseFeed(InputFeed feed)
    {
        var bit = 1 << (int)feed;
        foreach (var b in _buttonList) b.HeldMask &= ~bit;
        foreach (var a in _axisList) a.Feeds[(int)feed] = 0f;
    }

    /// <summary>Start of frame: fixes what game code reads during this frame.</summary>
    public void Snapshot()
    {
        var blocked = IsBlocked;
        foreach (var b in _buttonList)
        {
            var held = (b.HeldMask | b.TapMask) != 0;
            b.TapMask = 0;
            b.RawDown = held && !b.WasHeld;
            b.Held = held && !blocked;
            b.Down = b.RawDown && !blocked;
            b.Up = !held && b.WasHeld && !blocked;
            b.WasHeld = held;
        }
        foreach (var a in _axisList)
        {
            var sum = 0f;
            for (var i = 0; i < FeedCount; i++)
            {
                sum += a.Feeds[i];
                // Impulses count for one frame.
                if (a.Impulse[i])
                {
                    a.Impulse[i] = false;
                    a.Feeds[i] = 0f;
                }
            }
            a.Value = blocked ? 0f : sum;
        }
    }

    /// <summary>Snapshot already took the impulse; it stays in Value for this frame.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;

    /// <summary>Went down this frame even while the game is blocked: for what covers the game (a test ad's close keys).</summary>
    public bool GetButtonDownUnblocked(string name) => _buttons.TryGetValue(name, out var b) && b.RawDown;
}
