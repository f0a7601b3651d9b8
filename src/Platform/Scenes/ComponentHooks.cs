/*
 * Works out which per-frame hooks a component type overrides and caches the answer as flags per
 * type; Scene.AttachComponent reads the flags to decide which per-frame lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RuvevEzarKicking.Platform.Scenes;

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Finds once per type which per-frame hooks it overrides, so idle components cost nothing per frame.</summary>
internal static class ComponentHookCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, "Update")) hooks |= ComponentHooks.Update;
        if (Overrides(t, "LateUpdate")) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(t, "FixedUpdate")) hooks |= ComponentHooks.FixedUpdate;
        return hooks;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must belong to Component, so a method that merely hides Update with
        // "new" does not count; an override inherited from an intermediate base class does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
