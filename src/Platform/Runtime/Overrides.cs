/*
 * Finds by reflection whether a component type has its own per-frame methods and caches the answer
 * for Component.Attach.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Runtime;

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
internal static class Overrides
{
    static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> cache = new();

    internal static (bool Update, bool Late) Of(Type type) => cache.GetOrAdd(type, static t => (
        Declared(t, "OnUpdate"),
        Declared(t, "OnLateUpdate")));

    static bool Declared(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The lookup returns the most derived version, so an override inherited from an
        // intermediate class counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
