/*
 * Uses reflection to find which hooks a component class overrides, and caches the flags by type so
 * later lookups skip the search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rostera.Engine;

/// Which lifecycle hooks a component class overrides, found once per type.
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly bool hasUpdate, hasFixedUpdate, hasStart, hasTriggerEnter, hasTriggerStay, hasTriggerExit;

    ComponentTypeInfo(Type t)
    {
        hasUpdate = Overrides(t, "Update");
        hasFixedUpdate = Overrides(t, "FixedUpdate");
        hasStart = Overrides(t, "Start");
        hasTriggerEnter = Overrides(t, "OnTriggerEnter", typeof(Collider));
        hasTriggerStay = Overrides(t, "OnTriggerStay", typeof(Collider));
        hasTriggerExit = Overrides(t, "OnTriggerExit", typeof(Collider));
    }

    public bool HasAnyTrigger => hasTriggerEnter || hasTriggerStay || hasTriggerExit;

    /// <summary>
    /// Threads racing on a new type may each build an instance, but GetOrAdd hands them the one it
    /// stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type t) => cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    static bool Overrides(Type t, string hook, params Type[] args)
    {
        var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An override inherited from a class between t and Component counts too; a name matching
        // no method gives false without an error.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
