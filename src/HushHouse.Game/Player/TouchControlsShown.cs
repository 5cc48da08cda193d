using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Player;

/// <summary>
/// Shows the on-screen stick and look area only while the player plays by touch, and puts the keys on the
/// buttons that stay (they still show what can be done: use, drop, get out, crouch) otherwise.
/// </summary>
public sealed class TouchControlsShown : Component
{
    /// <summary>What only a finger needs: the stick and the look area.</summary>
    public GameObject?[] touchOnly = [];

    /// <summary>Button captions: the finger's wording and the keyboard's.</summary>
    public (Label Label, string Touch, string Keys)[] captions = [];

    private bool? _shown;

    protected override void Update()
    {
        var touch = Engine.Input.Mode.UsingTouch;
        if (_shown == touch) return;
        _shown = touch;
        foreach (var o in touchOnly) o?.SetActive(touch);
        foreach (var (label, forTouch, forKeys) in captions) label.Text = touch ? forTouch : forKeys;
    }
}
