namespace OstraEngine.Lua;

/// <summary>The allow-list: the only classes whose members scripts can reach, and that <c>Native</c> names.</summary>
/// <remarks>An object of a type outside the list still crosses as userdata, but shows the members of its nearest
/// allowed base class, or none.</remarks>
public static class NativeTypes
{
    static readonly Lock Gate = new();
    static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    static readonly HashSet<string> Namespaces = new(StringComparer.Ordinal);

    public static void Allow(params Type[] types)
    {
        lock (Gate)
        {
            foreach (var type in types)
            {
                var name = ScriptName(type);
                ByName[name] = type;
                for (var dot = name.IndexOf('.'); dot > 0; dot = name.IndexOf('.', dot + 1))
                    Namespaces.Add(name[..dot]);
            }
        }
    }

    public static bool IsAllowed(Type type)
    {
        lock (Gate)
            return ByName.TryGetValue(ScriptName(type), out var known) && known == type;
    }

    /// <summary>The allowed class of that full name, as scripts write it (nested classes joined by a dot).</summary>
    public static Type? Find(string fullName)
    {
        lock (Gate)
            return ByName.GetValueOrDefault(fullName);
    }

    /// <summary>Whether some allowed class lies below this dotted prefix.</summary>
    public static bool IsNamespace(string prefix)
    {
        lock (Gate)
            return Namespaces.Contains(prefix);
    }

    /// <summary>The type itself when allowed, else its nearest allowed base class; null when there is none.</summary>
    public static Type? NearestAllowed(Type type)
    {
        for (var current = type; current != null; current = current.BaseType)
        {
            if (IsAllowed(current))
                return current;
        }
        return null;
    }

    public static string ScriptName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
