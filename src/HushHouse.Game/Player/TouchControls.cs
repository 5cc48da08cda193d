using System.Numerics;
using HushHouse.Engine.Input;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Player;

/// <summary>An on-screen button that holds a virtual button while a finger (or the mouse) presses it.</summary>
public sealed class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "";

    public void OnPointerDown(PointerEvent e) => Engine.Input.SetButton(buttonName, InputFeed.Touch, true);
    public void OnPointerUp(PointerEvent e) => Engine.Input.SetButton(buttonName, InputFeed.Touch, false);

    protected override void OnDisable() => Engine.Input.SetButton(buttonName, InputFeed.Touch, false);
}

/// <summary>
/// The look area: dragging a finger across it turns the view. Finger movement in screen pixels becomes
/// "Mouse X" / "Mouse Y" for one frame: a drag across the whole screen height is 180 units (about four
/// pixels a unit at 720p), which at the default sensitivity turns the view by about 300 degrees.
/// </summary>
public sealed class TouchLookArea : Component, IDragHandler
{
    public string horizontalAxisName = Core.InputNames.MouseX;
    public string verticalAxisName = Core.InputNames.MouseY;

    /// <summary>Axis units per pixel of drag, relative to the screen's height.</summary>
    public float unitsPerScreenHeight = 180f;

    public void OnDrag(PointerEvent e)
    {
        var scale = unitsPerScreenHeight / Math.Max(1f, Engine.Ui.ScreenSize.Y);
        var delta = e.Delta * scale;
        // Screen y grows downwards; dragging up looks up.
        Engine.Input.AddAxisImpulse(horizontalAxisName, InputFeed.Touch, delta.X);
        Engine.Input.AddAxisImpulse(verticalAxisName, InputFeed.Touch, -delta.Y);
    }
}
