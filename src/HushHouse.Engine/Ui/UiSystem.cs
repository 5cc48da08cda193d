using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Ui;

/// <summary>
/// Draw order and pointer routing of every canvas. The host reports pointer (mouse or touch) activity at
/// any time; it is applied at the start of the next frame: the top-most raycast target under the pointer
/// gets the press, the pressed element gets drags and the release, and a release over the same
/// clickable element is a click.
/// </summary>
public sealed class UiSystem
{
    private enum PointerAction { Down, Move, Up }

    private readonly record struct QueuedPointer(PointerAction Action, int Id, Vector2 Position);

    private sealed class PointerState
    {
        public int Id;
        public Vector2 Position;
        public Component? PressTarget;
        public IPointerClickHandler? ClickTarget;
        public IDragHandler? DragTarget;
        public IPointerUpHandler? UpTarget;
    }

    private readonly GameEngine _engine;
    private readonly List<QueuedPointer> _queue = new();
    private readonly List<PointerState> _pointers = new();
    private readonly List<UiGraphic> _drawList = new();
    private readonly List<Canvas> _canvases = new();
    private bool _dirty = true;
    private long _drawListFrame = -1;

    internal UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Whether any pointer is currently pressed on a UI element.</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        foreach (var p in _pointers) if (p.Id == pointerId && p.PressTarget is not null) return true;
        return false;
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Where a free mouse pointer rests, or null (no mouse, or the cursor is held for looking); the host keeps it current.</summary>
    public Vector2? HoverPosition { get; set; }

    /// <summary>The graphic the last pointer press landed on (a keyboard focus follows the mouse with it).</summary>
    public UiGraphic? LastPressed { get; private set; }

    /// <summary>Pointer presses that landed on the UI so far; a change means a new press.</summary>
    public long PressCount { get; private set; }

    public void PointerDown(int id, Vector2 position) => _queue.Add(new QueuedPointer(PointerAction.Down, id, position));
    public void PointerMove(int id, Vector2 position) => _queue.Add(new QueuedPointer(PointerAction.Move, id, position));
    public void PointerUp(int id, Vector2 position) => _queue.Add(new QueuedPointer(PointerAction.Up, id, position));

    /// <summary>Active graphics in draw order: canvases by sort order, then depth-first in each.</summary>
    public IReadOnlyList<UiGraphic> DrawList
    {
        get
        {
            RefreshDrawList();
            return _drawList;
        }
    }

    private void RefreshDrawList()
    {
        var frame = _engine.Time.FrameCount;
        if (!_dirty && _drawListFrame == frame) return;
        _dirty = false;
        _drawListFrame = frame;
        _drawList.Clear();
        _canvases.Clear();
        _engine.Objects.FindAll(_canvases);
        // Insertion sort keeps equal sort orders in scene order and allocates nothing.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled) Collect(canvas.GameObject);
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic g && g.IsShown) _drawList.Add(g);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    /// <summary>The top-most raycast target at a screen point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        var list = DrawList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget || g.Rect is not { } rect) continue; // invisible targets (a look area) still count
            if (rect.ScreenRect.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Start of frame: routes the pointer activity reported since the last frame.</summary>
    internal void ProcessPointers()
    {
        _dirty = true; // objects may have been shown or hidden during the last frame
        for (var i = 0; i < _queue.Count; i++)
        {
            var q = _queue[i];
            var state = GetPointer(q.Id);
            var delta = q.Position - state.Position;
            state.Position = q.Position;
            var e = new PointerEvent(q.Id, q.Position, delta);
            switch (q.Action)
            {
                case PointerAction.Down:
                    var hit = Raycast(q.Position);
                    state.PressTarget = hit;
                    if (hit is not null)
                    {
                        LastPressed = hit;
                        PressCount++;
                    }
                    state.ClickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit.GameObject);
                    state.DragTarget = hit is null ? null : FindHandler<IDragHandler>(hit.GameObject);
                    state.UpTarget = hit is null ? null : FindHandler<IPointerUpHandler>(hit.GameObject);
                    if (hit is not null) FindHandler<IPointerDownHandler>(hit.GameObject)?.OnPointerDown(e);
                    break;
                case PointerAction.Move:
                    if (state.PressTarget is not null && delta != Vector2.Zero) state.DragTarget?.OnDrag(e);
                    break;
                case PointerAction.Up:
                    state.UpTarget?.OnPointerUp(e);
                    if (state.ClickTarget is not null)
                    {
                        var over = Raycast(q.Position);
                        if (over is not null && FindHandler<IPointerClickHandler>(over.GameObject) == state.ClickTarget)
                            state.ClickTarget.OnPointerClick(e);
                    }
                    state.PressTarget = null;
                    state.ClickTarget = null;
                    state.DragTarget = null;
                    state.UpTarget = null;
                    break;
            }
        }
        _queue.Clear();
    }

    private PointerState GetPointer(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return p;
        var s = new PointerState { Id = id };
        _pointers.Add(s);
        return s;
    }

    /// <summary>The handler on the object or the nearest parent, like a bubbling event.</summary>
    private static T? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T h && c.IsActiveAndEnabled) return h;
        }
        return null;
    }
}
