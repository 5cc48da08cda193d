using HushHouse.Engine.App;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// What the host draws: every live renderer, light, camera, line and settings component, kept in lists
/// that the components join when enabled and leave when disabled, so the host never searches the scene.
/// Also the engine-wide quality level and brightness, the library of named materials and the procedural textures.
/// </summary>
public sealed class RenderWorld
{
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    private readonly List<MeshRenderer> _static = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<RenderSettings> _settings = new();
    private readonly HashSet<MeshRenderer> _staticChanges = new();

    /// <summary>Past this many pending changes the host is told to merge everything again instead.</summary>
    public const int MaxPendingStaticChanges = 4096;

    public RenderWorld(Log? log = null) => Materials = new MaterialLibrary(log);

    /// <summary>Drawn by renderers that have no material of their own.</summary>
    public Material DefaultMaterial { get; } = new("Default");

    /// <summary>Materials loaded by name (for example the hint path's "material/path_mat").</summary>
    public MaterialLibrary Materials { get; }

    /// <summary>The texture recipes materials name; the game registers its own at start-up.</summary>
    public ProceduralTextures Textures { get; } = new();

    /// <summary>Renderers of geometry that never moves; the host may merge them.</summary>
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;

    /// <summary>Renderers the host draws one by one from their current transform.</summary>
    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;

    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>
    /// Grows by one whenever the set of static geometry or its look changes (a static renderer enabled,
    /// disabled, hidden, shown or given another mesh or material), so the host knows when to merge again.
    /// </summary>
    public int StaticVersion { get; private set; }

    /// <summary>
    /// Hands over the static renderers that joined, left or changed since the last call, so a host can
    /// merge again only the pieces they belong to. Returns false when too many piled up (no host was
    /// taking them, or a whole scene changed): then everything should be merged again.
    /// </summary>
    public bool TakeStaticChanges(List<MeshRenderer> changed)
    {
        changed.Clear();
        if (_staticOverflow)
        {
            _staticOverflow = false;
            _staticChanges.Clear();
            return false;
        }
        foreach (var r in _staticChanges) changed.Add(r);
        _staticChanges.Clear();
        return true;
    }

    private bool _staticOverflow = true;

    private void NoteStatic(MeshRenderer r)
    {
        StaticVersion++;
        if (_staticOverflow) return;
        _staticChanges.Add(r);
        if (_staticChanges.Count <= MaxPendingStaticChanges) return;
        _staticChanges.Clear();
        _staticOverflow = true;
    }

    /// <summary>The live settings component, or null for the defaults.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[0] : null;

    /// <summary>0 is the lowest; see <see cref="QualityNames"/>.</summary>
    public int QualityLevel { get; private set; } = QualityNames.Length - 1;

    public string QualityName => QualityNames[QualityLevel];

    /// <summary>Sets the drawing quality, clamped to the known levels.</summary>
    public void SetQualityLevel(int level) => QualityLevel = Math.Clamp(level, 0, QualityNames.Length - 1);

    /// <summary>The player's screen brightness (see <see cref="BrightnessPreference"/>); 1 shows the picture as drawn.</summary>
    public float Brightness { get; private set; } = BrightnessPreference.Default;

    /// <summary>Sets the brightness for the next frames, clamped to its range; not stored.</summary>
    public void SetBrightness(float value) => Brightness = BrightnessPreference.Key.Clamp(value);

    /// <summary>
    /// The cameras to draw this frame, in drawing order: first the base camera (the highest depth among
    /// cameras that clear the screen; on a tie the one first in the scene), then the cameras that clear
    /// only depth and have a higher depth, lowest first (a held item drawn over the world).
    /// Cameras below the base camera would be painted over, so they are left out.
    /// </summary>
    public void CollectCameras(List<Camera> stack)
    {
        stack.Clear();
        var baseCamera = MainCamera;
        if (baseCamera is not null) stack.Add(baseCamera);
        var firstOverlay = stack.Count;
        foreach (var c in _cameras)
        {
            if (c.ClearFlags != CameraClear.DepthOnly || (baseCamera is not null && c.Depth <= baseCamera.Depth)) continue;
            var at = stack.Count;
            while (at > firstOverlay && Before(c, stack[at - 1])) at--;
            stack.Insert(at, c);
        }
    }

    /// <summary>The first camera <see cref="CollectCameras"/> would draw through, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.ClearFlags != CameraClear.DepthOnly && (best is null || Before(best, c)))
                    best = c;
            return best;
        }
    }

    /// <summary>Drawing order: lower depth first; on equal depth, the camera later in the scene first, so the earlier one ends on top.</summary>
    private static bool Before(Camera a, Camera b) => a.Depth < b.Depth || (a.Depth == b.Depth && SceneOrder(a) > SceneOrder(b));

    private static int SceneOrder(Component c) => c.RegistryIndex;

    // ---- membership, called by the components ----

    internal void Add(MeshRenderer r)
    {
        if (r.RenderIndex >= 0) return;
        var list = r.Static ? _static : _dynamic;
        r.RenderIndex = list.Count;
        r.InStaticList = r.Static;
        list.Add(r);
        if (r.Static) NoteStatic(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.RenderIndex < 0) return;
        var list = r.InStaticList ? _static : _dynamic;
        var last = list[^1];
        list[r.RenderIndex] = last;
        last.RenderIndex = r.RenderIndex;
        list.RemoveAt(list.Count - 1);
        r.RenderIndex = -1;
        if (r.InStaticList) NoteStatic(r);
    }

    /// <summary>A registered renderer changed in a way merged geometry must follow.</summary>
    internal void Changed(MeshRenderer r)
    {
        if (r.RenderIndex < 0) return;
        if (r.InStaticList != r.Static)
        {
            var wasStatic = r.InStaticList;
            Remove(r);
            Add(r);
            if (wasStatic) NoteStatic(r); // it left the merged geometry
        }
        else if (r.Static) NoteStatic(r);
    }

    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(LineRenderer l) => AddOnce(_lines, l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(RenderSettings s) => AddOnce(_settings, s);
    internal void Remove(RenderSettings s) => _settings.Remove(s);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
