namespace OstraEngine.Lua;

/// <summary>A Lua error seen from managed code, or a failure that a native function reports as a Lua error.</summary>
public class LuaException : Exception
{
    /// <summary>A failure of a native function: Lua sees the message, prefixed with the calling line.</summary>
    public LuaException(string message) : this(message, addPosition: true) { }

    public LuaException(string message, bool addPosition, Exception? inner = null) : base(message, inner) =>
        AddPosition = addPosition;

    /// <summary>Whether Lua should see the message with the script position in front, as its own errors have.</summary>
    public bool AddPosition { get; }
}
