using HushHouse.Engine.Scenes;

namespace HushHouse.Engine.Objects;

/// <summary>
/// Every live object and component, in creation order (the "scene order" of look-ups), and the
/// bookkeeping of their steps: deferred set-up while a scene or prefab is being built, pending starts,
/// and destroys that take effect at the end of the frame.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly GameEngine _engine;
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // Only components that have a per-frame step of their own are visited each frame (a house has a thousand
    // renderers and colliders that have none). Each list keeps creation order.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _awakeQueue = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(GameObject target, double dueTime)> _delayedDestroys = new();
    // One list per nesting level: an OnEnable or OnDisable may show or hide other objects.
    private readonly Stack<List<Component>> _activationLists = new();
    private int _buildDepth;
    private int _nextObjectId = 1;
    private bool _needsCompaction;

    internal ObjectRegistry(GameEngine engine) => _engine = engine;

    public IReadOnlyList<GameObject> Objects => _objects;
    public IReadOnlyList<Component> Components => _components;
    internal int NextObjectId() => _nextObjectId++;

    public GameObject CreateObject(Scene scene, string name)
    {
        var go = new GameObject(_engine, scene, name);
        _objects.Add(go);
        return go;
    }

    /// <summary>
    /// Within a build scope, components added to objects get their set-up step only when the outermost
    /// scope ends, so a builder can wire references between objects first.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Set-up steps may create more objects; those join the queue and are handled in this loop.
        for (var i = 0; i < _awakeQueue.Count; i++) TryAwake(_awakeQueue[i]);
        _awakeQueue.Clear();
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly ObjectRegistry _owner;
        internal BuildScope(ObjectRegistry owner) => _owner = owner;
        public void Dispose() => _owner.EndBuild();
    }

    internal void Register(Component c)
    {
        c.RegistryIndex = _components.Count;
        _components.Add(c);
        var steps = FrameSteps.Of(c.GetType());
        if ((steps & FrameSteps.Step.Update) != 0) _updaters.Add(c);
        if ((steps & FrameSteps.Step.LateUpdate) != 0) _lateUpdaters.Add(c);
        if ((steps & FrameSteps.Step.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if (_buildDepth > 0) _awakeQueue.Add(c);
        else TryAwake(c);
    }

    private void TryAwake(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return; // set up when first activated
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static x => x.CallAwake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, "OnEnable", static x => x.CallOnEnable());
        }
        if (!c.Started && !_startQueue.Contains(c)) _startQueue.Add(c);
    }

    internal void PropagateActivation(GameObject root, bool active)
    {
        var affected = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Component>();
        root.GetComponentsInChildren(affected, includeInactive: true);
        foreach (var c in affected)
        {
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (c.GameObject.ActiveInHierarchy && _buildDepth == 0) TryAwake(c);
            }
            else if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                _engine.Sequences.StopAll(c);
                Guard(c, "OnDisable", static x => x.CallOnDisable());
            }
        }
        affected.Clear();
        _activationLists.Push(affected);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, "OnEnable", static x => x.CallOnEnable());
            if (!c.Started && !_startQueue.Contains(c)) _startQueue.Add(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
    }

    /// <summary>Runs the start step of every component that became live since the last call.</summary>
    internal void RunPendingStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "Start", static x => x.CallStart());
        }
        // Keep components that could not start yet (disabled again) out of the queue: they re-enter on enable.
        _startQueue.Clear();
    }

    internal void RunUpdate()
    {
        // Index loop: components added during the loop are appended and skipped until they have started.
        for (var i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c.Started && c.IsActiveAndEnabled) Guard(c, "Update", static x => x.CallUpdate());
        }
    }

    internal void RunLateUpdate()
    {
        for (var i = 0; i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.Started && c.IsActiveAndEnabled) Guard(c, "LateUpdate", static x => x.CallLateUpdate());
        }
    }

    internal void RunFixedUpdate()
    {
        for (var i = 0; i < _fixedUpdaters.Count; i++)
        {
            var c = _fixedUpdaters[i];
            if (c.Started && c.IsActiveAndEnabled) Guard(c, "FixedUpdate", static x => x.CallFixedUpdate());
        }
    }

    public void Destroy(GameObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed || target.DestroyQueued) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, _engine.Time.TimeAsDouble + delaySeconds));
            return;
        }
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys at once, with its children; prefer <see cref="Destroy"/> inside frame steps.</summary>
    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed) return;
        for (var i = target.Transform.ChildCount - 1; i >= 0; i--)
            DestroyImmediate(target.Transform.GetChild(i).GameObject);
        foreach (var c in target.Components) TearDown(c);
        target.IsDestroyed = true;
        target.Transform.DetachAll();
        _needsCompaction = true;
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        TearDown(c);
        c.GameObject.RemoveComponent(c);
        _needsCompaction = true;
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
        _engine.Sequences.StopAll(c);
        _engine.DelayedCalls.Cancel(c, null);
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c.IsDestroyed = true;
    }

    /// <summary>End of frame: delayed destroys that are due, queued destroys, then compaction.</summary>
    internal void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = _engine.Time.TimeAsDouble;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].dueTime > now + 1e-9) continue;
                var target = _delayedDestroys[i].target;
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_needsCompaction) Compact();
    }

    /// <summary>Destroys every object of a scene (scene unload).</summary>
    internal void DestroyScene(Scene scene)
    {
        for (var i = _objects.Count - 1; i >= 0; i--)
        {
            var go = _objects[i];
            if (go.Scene == scene && go.Transform.Parent is null) DestroyImmediate(go);
        }
        _delayedDestroys.RemoveAll(d => d.target.IsDestroyed || d.target.Scene == scene);
        Compact();
    }

    /// <summary>Destroys every object of every scene at once (the end of a run).</summary>
    internal void DestroyAll()
    {
        for (var i = _objects.Count - 1; i >= 0; i--)
        {
            var go = _objects[i];
            if (!go.IsDestroyed && go.Transform.Parent is null) DestroyImmediate(go);
        }
        _delayedDestroys.Clear();
        _destroyQueue.Clear();
        Compact();
    }

    private void Compact()
    {
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        for (var i = 0; i < _components.Count; i++) _components[i].RegistryIndex = i;
    }

    // ---- look-ups ----

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add(t);
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) results.Add(go);
    }

    public GameObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Name == name && (includeInactive || go.ActiveInHierarchy)) return go;
        return null;
    }

    private void Guard(Component c, string step, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // One faulty behaviour must not stop the game: log it and go on with the frame.
            _engine.Log.Error($"{c.GetType().Name}.{step} on '{c.GameObject.Name}' failed: {e}");
        }
    }
}
