/*
 * Finds which per-frame steps a component class overrides, so that ObjectRegistry.Register puts a
 * component only in the update lists it needs. Reflection runs on a type's first look-up, and
 * later ones read the cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HushHouse.Engine.Objects;

/// <summary>Which per-frame steps a component class overrides, found once per class.</summary>
internal static class FrameSteps
{
    [Flags]
    public enum Step
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, Step> Cache = new();

    public static Step Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var steps = Step.None;
        if (Overrides(t, "Update")) steps |= Step.Update;
        if (Overrides(t, "LateUpdate")) steps |= Step.LateUpdate;
        if (Overrides(t, "FixedUpdate")) steps |= Step.FixedUpdate;
        return steps;
    });

    private static bool Overrides(Type type, string name)
    {
        // Finds the most derived parameterless method. It counts only if it overrides Component's
        // virtual slot, so a same-named method declared with "new" is ignored.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
