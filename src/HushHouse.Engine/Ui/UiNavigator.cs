using System.Numerics;
using HushHouse.Engine.Events;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Ui;

/// <summary>The virtual input a navigator reads: two direction axes and four buttons.</summary>
public sealed record NavigationInputs(string Horizontal, string Vertical, string Submit, string Cancel, string Next, string Previous);

/// <summary>Marks the control a screen focuses first when the focus has to find a new home.</summary>
public sealed class FocusDefault : Component;

/// <summary>Marks a control the keyboard focus passes over: a banner, where a press would visit the advertiser.</summary>
public sealed class NotFocusable : Component;

/// <summary>
/// Keyboard and gamepad focus over the screens of a scene. The focus moves among the controls the pointer
/// could press right now (a shown, interactable button or slider that nothing covers at its centre, so an
/// open dialog keeps the focus inside itself): the direction axes move it to the nearest control that way,
/// next and previous walk the controls in reading order. Submit presses a focused button (or runs a focused
/// slider's <see cref="Slider.OnSubmit"/>); left and right move a focused slider. Cancel runs <see cref="OnCancel"/> (the screen's way back).
/// The focus exists only while the pointer is free: in play the cursor is locked and the navigator rests.
/// </summary>
public sealed class UiNavigator : Component
{
    private enum Direction { None, Up, Down, Left, Right }

    private readonly List<Component> _candidates = new();
    private Direction _held;
    private float _repeatIn;
    private long _presses;
    private Vector2? _hover;

    /// <summary>The control that had the focus when a dialog covered it; it gets it back when the dialog goes.</summary>
    private Component? _covered;

    public NavigationInputs? Inputs;

    /// <summary>The way back: Escape on a keyboard, B on a gamepad.</summary>
    public readonly Reaction OnCancel = new();

    /// <summary>A holder drawn over the focused control, sized to it plus <see cref="FramePadding"/> (a child of a canvas, no parent rect).</summary>
    public GameObject? Frame;
    public float FramePadding = 8f;

    /// <summary>Seconds a direction is held before it repeats, and between repeats (real time).</summary>
    public float RepeatDelay = 0.4f;
    public float RepeatInterval = 0.12f;

    /// <summary>Axis deflection that counts as a direction.</summary>
    public float AxisThreshold = 0.5f;

    /// <summary>Share of a slider's range one left or right press moves it (a slider with a step of its own moves by that).</summary>
    public float SliderStep = 0.05f;

    /// <summary>The focused button or slider, or null.</summary>
    public Component? Focused { get; private set; }

    /// <summary>The focused control's object name, or "" (for the console and tests).</summary>
    public string FocusedName => Focused?.GameObject.Name ?? "";

    /// <summary>Moves the focus to a control (ignored unless it can be pressed now).</summary>
    public void Focus(Component control)
    {
        if (IsCandidate(control)) Focused = control;
    }

    protected override void Start()
    {
        // The frame sits on top of the focused control: it must never catch the pointer itself.
        if (Frame is null) return;
        var graphics = new List<UiGraphic>();
        Frame.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) g.RaycastTarget = false;
    }

    protected override void Update()
    {
        if (Inputs is not { } names || Engine.App.CursorLocked)
        {
            Focused = null;
            _held = Direction.None;
            PlaceFrame();
            return;
        }

        FollowPointer();
        if (Focused is null || !IsCandidate(Focused)) Refocus();

        // A full-screen ad blocks the game's input; its own controls still take Enter and Tab, as they take the
        // mouse. The way back is the ad's to handle then (it closes on its own keys).
        var input = Engine.Input;
        var blocked = input.IsBlocked;
        if (!blocked && input.GetButtonDown(names.Cancel))
        {
            OnCancel.Invoke();
            if (Focused is not null && !IsCandidate(Focused)) Refocus();
        }
        else if (Down(names.Submit))
        {
            if (Focused is Button button) button.OnPointerClick(default);
            else if (Focused is Slider slider) slider.OnSubmit.Invoke();
            if (Focused is not null && !IsCandidate(Focused)) Refocus();
        }
        else if (Down(names.Next)) Step(+1);
        else if (Down(names.Previous)) Step(-1);
        else Steer(ReadDirection(input.GetAxis(names.Horizontal), input.GetAxis(names.Vertical)));

        bool Down(string name) => blocked ? input.GetButtonDownUnblocked(name) : input.GetButtonDown(name);

        PlaceFrame();
    }

    /// <summary>
    /// The mouse moved over a control, or a press with the mouse or a finger landed on one: the focus goes
    /// there, so the frame is also the mouse's highlight. A mouse at rest leaves the keyboard's focus alone.
    /// </summary>
    private void FollowPointer()
    {
        var ui = Engine.Ui;
        if (ui.PressCount != _presses)
        {
            _presses = ui.PressCount;
            if (ui.LastPressed is { } hit && Owner(hit.GameObject) is { } pressed && IsCandidate(pressed)) Focused = pressed;
        }
        var hover = ui.HoverPosition;
        if (hover == _hover) return;
        _hover = hover;
        if (hover is { } at && ui.Raycast(at) is { } over && Owner(over.GameObject) is { } control && IsCandidate(control)) Focused = control;
    }

    /// <summary>
    /// The focused control went away or was covered: back to the one a closed dialog had covered, else the
    /// screen's marked control, else the first in reading order.
    /// </summary>
    private void Refocus()
    {
        if (Focused is { } lost && !lost.IsDestroyed && lost.GameObject.ActiveInHierarchy) _covered = lost;
        if (_covered is { } earlier && IsCandidate(earlier))
        {
            Focused = earlier;
            _covered = null;
            return;
        }
        Focused = PickDefault();
    }

    private Direction ReadDirection(float horizontal, float vertical)
    {
        var ax = Math.Abs(horizontal);
        var ay = Math.Abs(vertical);
        if (Math.Max(ax, ay) < AxisThreshold) return Direction.None;
        if (ay >= ax) return vertical > 0f ? Direction.Up : Direction.Down;
        return horizontal > 0f ? Direction.Right : Direction.Left;
    }

    /// <summary>A new direction acts at once; one held acts again after the delay, then at the repeat interval.</summary>
    private void Steer(Direction direction)
    {
        if (direction == Direction.None)
        {
            _held = Direction.None;
            return;
        }
        if (direction != _held)
        {
            _held = direction;
            _repeatIn = RepeatDelay;
            Move(direction);
            return;
        }
        _repeatIn -= Time.UnscaledDeltaTime;
        if (_repeatIn > 0f) return;
        _repeatIn = RepeatInterval;
        Move(direction);
    }

    private void Move(Direction direction)
    {
        if (Focused is Slider slider && direction is Direction.Left or Direction.Right)
        {
            var step = slider.Step > 0f ? slider.Step : (slider.MaxValue - slider.MinValue) * SliderStep;
            slider.Value += direction == Direction.Right ? step : -step;
            return;
        }
        if (Focused is null)
        {
            Focused = PickDefault();
            return;
        }
        var from = Centre(Focused);
        var axis = direction switch
        {
            Direction.Up => new Vector2(0f, -1f),
            Direction.Down => new Vector2(0f, 1f),
            Direction.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        Collect();
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var d = Centre(c) - from;
            var along = Vector2.Dot(d, axis);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            // Straight ahead beats nearer but off to the side.
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) Focused = best;
    }

    /// <summary>Next or previous control in reading order (rows top to bottom, then left to right), wrapping.</summary>
    private void Step(int sign)
    {
        Collect();
        if (_candidates.Count == 0) return;
        if (Focused is null)
        {
            Focused = PickDefault();
            return;
        }
        var key = ReadingKey(Focused);
        Component? best = null, wrap = null;
        var bestKey = default(Vector2);
        var wrapKey = default(Vector2);
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var k = ReadingKey(c);
            var ahead = sign > 0 ? Before(key, k) : Before(k, key);
            if (ahead && (best is null || (sign > 0 ? Before(k, bestKey) : Before(bestKey, k))))
            {
                best = c;
                bestKey = k;
            }
            if (wrap is null || (sign > 0 ? Before(k, wrapKey) : Before(wrapKey, k)))
            {
                wrap = c;
                wrapKey = k;
            }
        }
        Focused = best ?? wrap ?? Focused;
    }

    private static bool Before(Vector2 a, Vector2 b) => a.Y < b.Y || (a.Y == b.Y && a.X < b.X);

    /// <summary>Rows are 24-pixel bands, so controls on one line that differ by a few pixels read left to right.</summary>
    private static Vector2 ReadingKey(Component c)
    {
        var centre = Centre(c);
        return new Vector2(centre.X, MathF.Floor(centre.Y / 24f));
    }

    private Component? PickDefault()
    {
        Collect();
        Component? first = null;
        var firstKey = default(Vector2);
        foreach (var c in _candidates)
        {
            if (c.GetComponent<FocusDefault>() is { } marker && marker.IsActiveAndEnabled) return c;
            var k = ReadingKey(c);
            if (first is null || Before(k, firstKey))
            {
                first = c;
                firstKey = k;
            }
        }
        return first;
    }

    private void Collect()
    {
        _candidates.Clear();
        var list = Engine.Ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i].GameObject;
            if (go.GetComponent<Button>() is { } b && IsCandidate(b)) _candidates.Add(b);
            else if (go.GetComponent<Slider>() is { } s && IsCandidate(s)) _candidates.Add(s);
        }
    }

    private bool IsCandidate(Component c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled) return false;
        if (c is Button { Interactable: false } or Slider { Interactable: false }) return false;
        if (c.GetComponent<NotFocusable>() is not null) return false;
        if (c.GetComponent<UiGraphic>() is not { IsShown: true } graphic || graphic.DrawColor.A <= 0.01f) return false;
        if (c.GetComponent<UiRect>() is not { } rect) return false;
        var hit = Engine.Ui.Raycast(rect.ScreenRect.Center);
        return hit is not null && (hit.GameObject == c.GameObject || Owner(hit.GameObject) == c);
    }

    private static Component? Owner(GameObject go) =>
        (Component?)go.GetComponentInParent<Button>() ?? go.GetComponentInParent<Slider>();

    private static Vector2 Centre(Component c) => c.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;

    private void PlaceFrame()
    {
        if (Frame is null) return;
        var show = Focused is not null;
        if (Frame.ActiveSelf != show) Frame.SetActive(show);
        if (!show || Frame.GetComponent<UiRect>() is not { } frameRect || Focused!.GetComponent<UiRect>() is not { } target) return;
        var scale = frameRect.Canvas?.ScaleFactor ?? 1f;
        var r = target.ScreenRect.Scaled(1f / scale);
        frameRect.AnchorMin = frameRect.AnchorMax = frameRect.Pivot = Vector2.Zero;
        frameRect.AnchoredPosition = new Vector2(r.X - FramePadding, r.Y - FramePadding);
        frameRect.SizeDelta = new Vector2(r.Width + 2 * FramePadding, r.Height + 2 * FramePadding);
    }
}
