using Raylib_cs;

namespace HushHouse.Desktop.Host;

/// <summary>
/// The keys pressed since the last frame, from Raylib's press queue. Raylib's per-key "pressed" test
/// misses a key that goes down and up between two frames (a quick tap, or typed input from a tool);
/// the queue keeps every press.
/// </summary>
internal sealed class KeyPresses
{
    private const int KeyCount = 512;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly List<int> _set = new();

    /// <summary>Call once a frame, before anything asks.</summary>
    public void Collect()
    {
        foreach (var k in _set) _pressed[k] = false;
        _set.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key is < 0 or >= KeyCount || _pressed[key]) continue;
            _pressed[key] = true;
            _set.Add(key);
        }
    }

    public bool Pressed(KeyboardKey key) => (int)key is >= 0 and < KeyCount && _pressed[(int)key];

    /// <summary>Down now, or pressed since the last frame.</summary>
    public bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Pressed(key);
}
