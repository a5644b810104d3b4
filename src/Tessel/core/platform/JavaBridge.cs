namespace Tessel.Platform;

/// <summary>The client's way into the phone's Java layer: static calls and fields by class and member name,
/// answered by registered handlers. On a phone the host registers the real ones; tests register their own.</summary>
public static class JavaBridge
{
    /// <summary>The class whose static field "currentActivity" holds the running activity.</summary>
    public const string PLAYER_CLASS = "com.ostra.player.OstraPlayer";

    static readonly Dictionary<(string, string), Func<object?[], object?>> Handlers = [];
    static readonly Lock Gate = new();

    static JavaBridge() => StaticState.Register(typeof(JavaBridge), Clear);

    /// <summary>Answers calls of a static method, or reads of a static field (called without arguments).</summary>
    public static void Register(string className, string member, Func<object?[], object?> handler)
    {
        lock (Gate)
            Handlers[(className, member)] = handler;
    }

    /// <summary>Whether something answers the member, so that a default form can leave a registered one in place.</summary>
    public static bool IsRegistered(string className, string member)
    {
        lock (Gate)
            return Handlers.ContainsKey((className, member));
    }

    public static void Clear()
    {
        lock (Gate)
            Handlers.Clear();
    }

    /// <summary>Calls a static method; a member without a handler fails as a missing Java method would.</summary>
    public static object? CallStatic(string className, string method, params object?[] args)
    {
        Func<object?[], object?>? handler;
        lock (Gate)
            Handlers.TryGetValue((className, method), out handler);
        if (handler == null)
            throw new JavaException($"java.lang.NoSuchMethodError: {className}.{method}");
        return handler(args);
    }

    public static T? GetStatic<T>(string className, string field) => (T?)CallStatic(className, field);

    /// <summary>The member name under which a class's constructor is registered.</summary>
    public const string CONSTRUCTOR = "<init>";

    /// <summary>Makes a new object of the class through its registered constructor.</summary>
    public static object? New(string className, params object?[] args) => CallStatic(className, CONSTRUCTOR, args);

    /// <summary>Calls a method of a Java object; an activity is the object that its handler gave back.</summary>
    public static object? CallObject(object? target, string method, params object?[] args)
    {
        if (target is not JavaObject java)
            throw new JavaException($"java.lang.NullPointerException: {method} on no object");
        return java.Call(method, args);
    }
}

/// <summary>A Java object as the bridge hands it out: its methods answered by handlers.</summary>
public sealed class JavaObject(string className, Func<string, object?[], object?> methods)
{
    public string ClassName { get; } = className;

    public object? Call(string method, object?[] args) => methods(method, args);
}

/// <summary>A failure inside the Java layer.</summary>
public sealed class JavaException(string message) : Exception(message);
