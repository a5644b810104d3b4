using OstraEngine.Lua;

/// <summary>A function of a wrapped class or library, by name.</summary>
public readonly record struct LuaMethod(string name, LuaCFunction func);

/// <summary>A property of a wrapped class: its getter and setter, either of which may be absent.</summary>
public readonly record struct LuaField(string name, LuaCFunction? getter, LuaCFunction? setter);

/// <summary>A registry reference in a state.</summary>
public sealed class LuaRef(IntPtr L, int reference)
{
    public IntPtr L = L;
    public int reference = reference;
}

/// <summary>A byte copy of a Lua string.</summary>
public sealed unsafe class LuaStringBuffer
{
    public byte[] buffer;

    public LuaStringBuffer(IntPtr source, int length)
    {
        buffer = new byte[length];
        new ReadOnlySpan<byte>((void*)source, length).CopyTo(buffer);
    }

    public LuaStringBuffer(byte[] buffer) => this.buffer = buffer;
}
