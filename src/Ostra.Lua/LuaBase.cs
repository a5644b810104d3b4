using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>A managed handle of a Lua value held by a registry reference of the main state.</summary>
/// <remarks>Disposing on the main thread releases the reference at once; a finaliser or another thread only queues
/// the release, which the environment carries out on its own thread.</remarks>
public abstract class LuaBase : IDisposable
{
    int reference;

    /// <summary>Takes a reference to the value at <paramref name="index"/> of any thread of the environment.</summary>
    protected LuaBase(IntPtr L, int index)
    {
        Env = LuaEnv.From(L);
        lua_pushvalue(L, index);
        reference = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    public LuaEnv Env { get; }

    /// <summary>The registry reference; <see cref="LUA_NOREF"/> once released.</summary>
    public int luaReference => reference;

    /// <summary>The main state, which outlives every coroutine.</summary>
    public IntPtr GetState() => Env.L;

    /// <summary>Pushes the referenced value onto any thread of the environment; nil once released.</summary>
    public void push(IntPtr L)
    {
        if (reference == LUA_NOREF)
            lua_pushnil(L);
        else
            lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    public void Push() => push(Env.L);

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    ~LuaBase() => Release();

    void Release()
    {
        var held = Interlocked.Exchange(ref reference, LUA_NOREF);
        if (held == LUA_NOREF || held == LUA_REFNIL)
            return;
        if (Env.L != IntPtr.Zero && Env.OnMainThread)
            luaL_unref(Env.L, LUA_REGISTRYINDEX, held);
        else
            Env.QueueRelease(held);
    }
}
