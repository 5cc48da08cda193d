/*
 * Holds one object's state and components, and finds components on it, below it or above it by
 * walking the Transform tree. ObjectRegistry creates the objects and runs the component steps;
 * this class tells it when a component is attached or when the effective active state flips. An
 * object counts as active only while its own flag and those of its ancestors are set.
 */
using System.Numerics;
using HushHouse.Engine.Scenes;

namespace HushHouse.Engine.Objects;

/// <summary>A named thing in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(GameEngine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = engine.Objects.NextObjectId();
    }

    public GameEngine Engine { get; }
    public Scene Scene { get; internal set; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set when an undelayed destroy is queued, so a repeated request is ignored. The object stays
    /// live until the registry flushes the queue.
    /// </summary>
    internal bool DestroyQueued { get; set; }
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Compares the effective state before and after. Under an inactive parent both are false,
        // so the flag is stored but no component steps run until the parent is activated.
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Objects.PropagateActivation(this, nowActive);
    }

    /// <summary>Attaches a ready-made component; its fields may already be set by an object initializer.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException($"{typeof(T).Name} is already attached.");
        // Attach and list the component before registering it: outside a build scope, Register may
        // run Awake at once, and Awake may use GameObject or look up sibling components.
        component.Attach(this);
        _components.Add(component);
        Engine.Objects.Register(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        // The first match in attach order wins. T may be an interface, since it is only tested
        // with "is".
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // Indexed: an enumerator through the read-only list would be a new object for every object visited.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Starts at this object, then climbs, so the nearest match wins; inactive objects are searched
    /// too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // An inactive object makes its descendants inactive, so the whole branch can be skipped.
        // Matches are appended, parents before children, and the list is not cleared first.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Creates a child object under this one, at the given local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Engine.Objects.CreateObject(Scene, name);
        child.Transform.SetParent(Transform, keepWorldPosition: false);
        child.Transform.LocalPosition = localPosition;
        // The layer is copied once; later changes to the parent's layer do not reach the child.
        child.Layer = Layer;
        return child;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        // An object takes its new parent's scene, but keeps its current one when it becomes a
        // root.
        if (Transform.Parent is { } p && p.GameObject.Scene != Scene) Scene = p.GameObject.Scene;
    }

    public override string ToString() => Name;
}
