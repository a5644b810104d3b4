/// <summary>
/// The resets of the client's per-type static state (singletons of every kind), so that one call can return the
/// client to its first state: a fresh start, and the test fixture between tests.
/// </summary>
internal static class StaticState
{
    private static readonly Dictionary<Type, Action> s_Resets = new();

    /// <summary>Remembers how to reset the state of a type; registering a type again keeps the first entry.</summary>
    public static void Register(Type owner, Action reset)
    {
        lock (s_Resets)
            s_Resets.TryAdd(owner, reset);
    }

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (s_Resets)
            resets = s_Resets.Values.ToArray();
        foreach (var reset in resets)
            reset();
    }
}
