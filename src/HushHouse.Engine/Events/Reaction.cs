using System.Reflection;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Reflection;

namespace HushHouse.Engine.Events;

/// <summary>
/// A list of calls run in order when something happens: code listeners, and named operations of
/// components wired up by scene content (the scene-side "on click" or "on solved" lists).
/// </summary>
public class Reaction
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Adds a call of a public operation of <paramref name="target"/> by its name, with fixed arguments.</summary>
    public void AddCall(Component target, string method, params object?[] args) =>
        _listeners.Add(NamedCall.Bind(target, method, args));

    public void Invoke()
    {
        // Index loop: a listener may add or remove listeners while running.
        for (var i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>A reaction that passes a value to its listeners (a slider's new value).</summary>
public class Reaction<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (var i = 0; i < _listeners.Count; i++) _listeners[i](value);
    }
}
