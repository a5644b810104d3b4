using System.Reflection;

namespace OstraEngine;

/// <summary>
/// Finds the types that content names: components and records, by short or full name, in the engine and in the
/// assemblies the host registered at boot.
/// </summary>
public static class ContentTypes
{
    private static readonly List<Assembly> assemblies = [typeof(ContentTypes).Assembly];
    private static readonly Dictionary<(string, Type), Type?> byName = [];

    public static void Register(IEnumerable<Assembly> more)
    {
        foreach (var assembly in more)
        {
            if (!assemblies.Contains(assembly))
                assemblies.Add(assembly);
        }
        byName.Clear();
    }

    /// <summary>The component type of that name, or null. A short name shared by two types is an error.</summary>
    public static Type? FindComponent(string name) => Find(name, typeof(Component));

    /// <summary>The concrete type of that name deriving from <paramref name="baseType"/>, or null. A short name shared by two types is an error.</summary>
    public static Type? Find(string name, Type baseType)
    {
        if (byName.TryGetValue((name, baseType), out var known))
            return known;
        Type? found = null;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!baseType.IsAssignableFrom(type) || type.IsAbstract || (type.Name != name && type.FullName != name))
                    continue;
                if (found is not null && found != type)
                    throw new ContentException($"the type name \"{name}\" is ambiguous: {found.FullName} and {type.FullName}");
                found = type;
            }
        }
        byName[(name, baseType)] = found;
        return found;
    }

    internal static void Reset()
    {
        assemblies.Clear();
        assemblies.Add(typeof(ContentTypes).Assembly);
        byName.Clear();
    }
}
