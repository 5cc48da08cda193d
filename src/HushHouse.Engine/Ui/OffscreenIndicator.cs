using System.Numerics;
using System.Runtime.CompilerServices;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Ui;

/// <summary>
/// Marks a world object for the off-screen indicator: while the component is enabled and its object is
/// active, an arrow at the screen's edge points at it whenever it is out of view. Switch it off to drop
/// the mark (a found item, an exit not yet open).
/// </summary>
public class OffscreenTarget : Component
{
    /// <summary>The arrow's colour for this target.</summary>
    public Color ArrowColor = new(1f, 0.78f, 0.32f, 0.92f);

    /// <summary>Where the arrow points, relative to the object's position (its middle rather than its feet).</summary>
    public Vector3 Offset;

    public Vector3 AimPoint => Transform.Position + Offset;

    protected override void OnEnable() => OffscreenTargets.Of(Engine).Add(this);
    protected override void OnDisable() => OffscreenTargets.Of(Engine).Remove(this);
    protected override void OnDestroy() => OffscreenTargets.Of(Engine).Remove(this);
}

/// <summary>The live marks of one engine, in the order they were switched on.</summary>
public sealed class OffscreenTargets
{
    private static readonly ConditionalWeakTable<GameEngine, OffscreenTargets> PerEngine = new();
    private readonly List<OffscreenTarget> _targets = new();

    public static OffscreenTargets Of(GameEngine engine) => PerEngine.GetValue(engine, static _ => new OffscreenTargets());

    public IReadOnlyList<OffscreenTarget> All => _targets;

    internal void Add(OffscreenTarget t)
    {
        if (!_targets.Contains(t)) _targets.Add(t);
    }

    internal void Remove(OffscreenTarget t) => _targets.Remove(t);
}

/// <summary>
/// Draws one arrow per marked object that is out of the camera's view, on the edge of its own rectangle
/// (normally the whole canvas), pointing the way to turn. Arrows are child images made as needed and kept
/// for reuse, so a running level allocates nothing. Put it on a stretched UI element.
/// </summary>
public sealed class OffscreenIndicator : Component
{
    public const string ArrowSpriteName = "arrow";

    /// <summary>The camera whose view counts; null takes the scene's main camera.</summary>
    public Camera? Camera;

    /// <summary>Distance of the arrows' middles from the edge, in canvas units.</summary>
    public float EdgeMargin = 46f;

    public Vector2 ArrowSize = new(54f, 54f);
    public string ArrowSprite = ArrowSpriteName;

    private readonly List<Image> _arrows = new();

    /// <summary>Arrows shown after the last update.</summary>
    public int VisibleArrows { get; private set; }

    /// <summary>The arrow images (shown or not), for inspection.</summary>
    public IReadOnlyList<Image> Arrows => _arrows;

    protected override void LateUpdate()
    {
        var used = 0;
        var camera = Camera is { IsDestroyed: false } c ? c : Engine.Graphics.MainCamera;
        var rect = GetComponent<UiRect>();
        if (camera is not null && camera.IsActiveAndEnabled && rect is not null)
        {
            var size = rect.Size;
            var eye = camera.Transform.Position;
            var view = camera.Transform.Rotation;
            var targets = OffscreenTargets.Of(Engine).All;
            for (var i = 0; i < targets.Count; i++)
            {
                var t = targets[i];
                if (!t.IsActiveAndEnabled) continue;
                if (!OffscreenIndicatorMath.TryPlaceArrow(eye, view, camera.FieldOfView, t.AimPoint, size, EdgeMargin, out var at, out var angle))
                    continue;
                var arrow = Arrow(used++);
                var arrowRect = arrow.Rect!;
                arrowRect.AnchoredPosition = at;
                arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
                arrow.Color = t.ArrowColor;
                if (!arrow.Enabled) arrow.Enabled = true;
            }
        }
        for (var i = used; i < _arrows.Count; i++)
            if (_arrows[i].Enabled) _arrows[i].Enabled = false;
        VisibleArrows = used;
    }

    private Image Arrow(int index)
    {
        if (index < _arrows.Count) return _arrows[index];
        var go = GameObject.CreateChild("OffscreenArrow" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.AddComponent(UiRect.At(Vector2.Zero, Vector2.Zero, ArrowSize, new Vector2(0.5f, 0.5f)));
        var image = go.AddComponent(new Image { Sprite = ArrowSprite, RaycastTarget = false });
        _arrows.Add(image);
        return image;
    }
}
