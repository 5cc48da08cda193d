/*
 * Turns a finger's place on the stick's base into a vector of length 1 at most, and hands it to
 * the input axes that PlayerController.Movement reads. Enabling claims both axes and disabling
 * gives them back, so writes to them belong between the two. Press and drag share one path through
 * OnDrag, and the knob is drawn from inputVector, which must therefore be set before PlaceKnob
 * runs.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Player;

/// <summary>
/// The on-screen movement stick. While shown it owns the "Horizontal" and "Vertical" axes; a finger
/// pressed on its base and dragged sets them, releasing sets both to 0 in the same frame.
/// </summary>
public sealed class JoystickControll : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Image? joystickBorder;
    public Image? joystickCircle;
    public Vector2 inputVector;
    public string horizontalAxisName = InputNames.Horizontal;
    public string verticalAxisName = InputNames.Vertical;

    /// <summary>Whether this stick holds the two axes (another active stick may hold them instead).</summary>
    public bool ownsAxes;

    protected override void OnEnable() => CreateVirtualAxes();

    protected override void OnDisable()
    {
        Engine.Input.ReleaseAxis(horizontalAxisName, this);
        Engine.Input.ReleaseAxis(verticalAxisName, this);
        ownsAxes = false;
        inputVector = Vector2.Zero;
        PlaceKnob();
    }

    protected override void Start()
    {
        joystickBorder ??= GetComponent<Image>();
        // A knob assigned beforehand is kept; otherwise the first child's image serves, so child
        // order matters.
        if (joystickCircle is null && Transform.ChildCount > 0)
            joystickCircle = Transform.GetChild(0).GameObject.GetComponent<Image>();
    }

    public void CreateVirtualAxes()
    {
        // Both claims run before the test, so a refused vertical axis does not skip the horizontal
        // one.
        var vertical = Engine.Input.TryClaimAxis(verticalAxisName, this);
        var horizontal = Engine.Input.TryClaimAxis(horizontalAxisName, this);
        ownsAxes = vertical && horizontal;
        if (!ownsAxes)
            Engine.Log.Warning($"Stick '{Name}': the axes '{horizontalAxisName}'/'{verticalAxisName}' already belong to another stick; this one stays inert.");
    }

    /// <summary>
    /// A press counts as a drag, so the stick answers before the finger moves.
    /// </summary>
    public void OnPointerDown(PointerEvent e) => OnDrag(e);

    public void OnDrag(PointerEvent e)
    {
        var rect = (joystickBorder ?? GetComponent<Image>())?.Rect;
        if (rect is not null && rect.Canvas is { } canvas)
        {
            // Local point relative to the base's pivot, in canvas units, with y up.
            var r = rect.CanvasRect;
            var pivot = new Vector2(r.X + rect.Pivot.X * r.Width, r.Y + rect.Pivot.Y * r.Height);
            var local = e.Position / canvas.ScaleFactor - pivot;
            var p = new Vector2(local.X, -local.Y);
            var s = new Vector2(r.Width, r.Height);
            if (s.X > 0f && s.Y > 0f)
            {
                // Divides by the full size: on a base 200 wide, a finger 100 right of the pivot
                // gives 0.5.
                inputVector = new Vector2(p.X / s.X, p.Y / s.Y);
                var length = inputVector.Length();
                // Too long a pull keeps its direction only: (3, 4) becomes (0.6, 0.8).
                if (length > 1f) inputVector = length <= 0.00001f ? Vector2.Zero : inputVector / length;
                PlaceKnob();
            }
        }
        // With no rect, canvas or size to measure by, the previous vector is sent again.
        UpdateAxis(inputVector);
    }

    public void OnPointerUp(PointerEvent e)
    {
        inputVector = Vector2.Zero;
        UpdateAxis(Vector2.Zero);
        PlaceKnob();
    }

    public void UpdateAxis(Vector2 axis)
    {
        Engine.Input.SetOwnedAxis(horizontalAxisName, this, axis.X);
        Engine.Input.SetOwnedAxis(verticalAxisName, this, axis.Y);
    }

    private void PlaceKnob()
    {
        var rect = (joystickBorder ?? GetComponent<Image>())?.Rect;
        if (joystickCircle?.Rect is not { } knob || rect is null) return;
        var s = rect.Size;
        // Full deflection moves the knob half the base's size, 100 on a width of 200; y is flipped
        // back to the canvas's downward direction.
        knob.AnchoredPosition = new Vector2(inputVector.X * s.X * 0.5f, -inputVector.Y * s.Y * 0.5f);
    }
}
