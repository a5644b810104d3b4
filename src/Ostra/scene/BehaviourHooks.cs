/*
 * Reflects over a behaviour's runtime type to build a flag set of its overridden frame hooks,
 * cached because every Behaviour constructor asks for it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace OstraEngine;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class BehaviourHooks
{
    [Flags]
    internal enum Kind
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, Kind> kinds = new();

    /// <summary>
    /// Racing threads may both run Find for a new type; both get the same flags, so either result
    /// can be kept.
    /// </summary>
    public static Kind Of(Type type) => kinds.GetOrAdd(type, Find);

    private static Kind Find(Type type) =>
        (Overrides(type, "Update") ? Kind.Update : Kind.None)
        | (Overrides(type, "FixedUpdate") ? Kind.FixedUpdate : Kind.None)
        | (Overrides(type, "LateUpdate") ? Kind.LateUpdate : Kind.None);

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition check rejects a method that merely hides the hook with "new"; the
        // second check rejects the inherited empty body. An override in an intermediate base class
        // still counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && method.DeclaringType != typeof(Behaviour);
    }
}
