/*
 * Works out by reflection which frame and application callbacks a component type overrides, and
 * caches the answer as flags per type. For returns the cached mask or has Compute build it by
 * asking Overrides about each name. The names are plain strings, so renaming a callback on
 * Component without changing them here would silently drop its flag.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

internal enum Callback
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Focus = 8,
    Pause = 16,
}

/// <summary>Which per-frame calls a component type overrides, so the frame loop skips the empty ones.</summary>
internal static class CallbackMasks
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    /// <summary>
    /// Threads that meet a new type together may both run Compute; the result depends on the type
    /// alone, so they agree.
    /// </summary>
    public static CallbackMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, "FixedUpdate"))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        if (Overrides(type, "Update"))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            mask |= CallbackMask.LateUpdate;
        }

        if (Overrides(type, "OnApplicationFocus"))
        {
            mask |= CallbackMask.Focus;
        }

        if (Overrides(type, "OnApplicationPause"))
        {
            mask |= CallbackMask.Pause;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Stops before Component itself but visits the classes between, so an override inherited
        // from a middle class counts too.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                // The base definition is where a virtual method was first declared, so a
                // same-named method that hides the callback with "new" is not counted.
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
