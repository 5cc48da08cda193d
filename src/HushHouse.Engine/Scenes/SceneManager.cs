using HushHouse.Engine.Timing;

namespace HushHouse.Engine.Scenes;

/// <summary>A scene being loaded in the background; yield it in a sequence to wait for its end.</summary>
public sealed class SceneLoadOperation : IAwaitable
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while loading, held at 0.9 until the switch-in is allowed, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false, the loaded scene waits at 0.9 instead of replacing the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
    internal double Elapsed;
}

/// <summary>
/// Scenes by name and build index, and the switch between them. A switch always happens at the end
/// of a frame: the current scene's objects are destroyed (those kept across loads survive) and the
/// new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<(string Name, int Index, SceneBuilder Builder)> _registry = new();
    private readonly Scene _persistentScene;
    private string? _pendingSwitch;
    private SceneLoadOperation? _asyncLoad;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        _persistentScene = new Scene(engine, "KeepAcrossLoads", -1) { IsLoaded = true };
        Active = new Scene(engine, "", -1) { IsLoaded = true };
    }

    /// <summary>How long a background load takes, in real seconds (the content is built in code, so this is a pacing choice).</summary>
    public float SimulatedLoadSeconds { get; set; } = 0.5f;

    public Scene Active { get; private set; }
    public Scene Persistent => _persistentScene;
    public IReadOnlyList<(string Name, int Index, SceneBuilder Builder)> Registered => _registry;
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, int buildIndex, SceneBuilder builder)
    {
        if (_registry.Exists(r => r.Name == name || r.Index == buildIndex))
            throw new ArgumentException($"Scene '{name}' or build index {buildIndex} is already registered.");
        _registry.Add((name, buildIndex, builder));
    }

    public bool Exists(string name) => _registry.Exists(r => r.Name == name);

    public string? NameOf(int buildIndex)
    {
        foreach (var r in _registry) if (r.Index == buildIndex) return r.Name;
        return null;
    }

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public bool LoadScene(string name)
    {
        if (!Exists(name))
        {
            _engine.Log.Error($"Scene '{name}' is not registered.");
            return false;
        }
        _pendingSwitch = name;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            _engine.Log.Error($"No scene has build index {buildIndex}.");
            return false;
        }
        return LoadScene(name);
    }

    /// <summary>Loads in the background; the switch-in happens once done and allowed.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Exists(name))
        {
            _engine.Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        _asyncLoad = new SceneLoadOperation(name);
        return _asyncLoad;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is not null) return LoadSceneAsync(name);
        _engine.Log.Error($"No scene has build index {buildIndex}.");
        return null;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(Objects.GameObject root)
    {
        var top = root.Transform.Root.GameObject;
        MoveToScene(top, _persistentScene);
    }

    private static void MoveToScene(Objects.GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children) MoveToScene(child.GameObject, scene);
    }

    /// <summary>Advances a background load; called once a frame before the end-of-frame switch.</summary>
    internal void TickLoad(float unscaledDelta)
    {
        var op = _asyncLoad;
        if (op is null || op.IsDone) return;
        op.Elapsed += unscaledDelta;
        var fraction = SimulatedLoadSeconds <= 0f ? 1f : (float)Math.Min(1.0, op.Elapsed / SimulatedLoadSeconds);
        op.Progress = 0.9f * fraction;
        if (fraction >= 1f && op.AllowSceneActivation && _pendingSwitch is null) _pendingSwitch = op.SceneName;
    }

    /// <summary>End of frame: performs a requested switch.</summary>
    internal void ApplyPendingSwitch()
    {
        if (_pendingSwitch is null) return;
        var name = _pendingSwitch;
        _pendingSwitch = null;
        var op = _asyncLoad is { } a && a.SceneName == name ? a : null;
        if (_asyncLoad is not null && op is null) _asyncLoad = null; // an immediate load replaces a background one
        SwitchTo(name);
        if (op is not null)
        {
            op.Progress = 1f;
            op.IsDone = true;
            _asyncLoad = null;
        }
    }

    /// <summary>Builds the named scene at once; used at start-up and by the frame's end.</summary>
    internal void SwitchTo(string name)
    {
        var entry = _registry.Find(r => r.Name == name);
        var previous = Active;
        previous.IsLoaded = false;
        _engine.Objects.DestroyScene(previous);
        _engine.TimeArbiter.EndSceneHolds();
        _engine.App.EndPointerHolds(); // the panels that held it are gone with their scene
        var scene = new Scene(_engine, entry.Name, entry.Index);
        Active = scene;
        _engine.Log.Info($"Scene '{name}' loading.");
        using (_engine.Objects.BeginBuild())
        {
            try
            {
                entry.Builder(scene);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Building scene '{name}' failed: {e}");
            }
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
        _engine.Startup.Mark($"scene '{name}'");
    }
}
