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

/// <summary>A handle of a Lua table.</summary>
public class LuaTable : LuaBase
{
    public LuaTable(IntPtr L, int index) : base(L, index) { }

    /// <summary>t[key] with metamethods, read as any value (see <see cref="LuaValues.ToAny"/>).</summary>
    public object? this[string key]
    {
        get
        {
            var L = Env.L;
            var top = lua_gettop(L);
            push(L);
            PushString(L, key);
            Env.GetTable(L, -2);
            var value = LuaValues.ToAny(L, -1);
            lua_settop(L, top);
            return value;
        }
        set
        {
            var L = Env.L;
            var top = lua_gettop(L);
            push(L);
            PushString(L, key);
            LuaValues.PushAny(L, value);
            try
            {
                Env.SetTable(L, -3);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    /// <summary>The raw length of the table.</summary>
    public int Length
    {
        get
        {
            var L = Env.L;
            push(L);
            var length = (int)lua_rawlen(L, -1);
            lua_settop(L, -2);
            return length;
        }
    }
}

/// <summary>A handle of a Lua function; calls are protected and raise a Lua error as an exception.</summary>
public class LuaFunction : LuaBase
{
    public LuaFunction(IntPtr L, int index) : base(L, index) { }

    /// <summary>Calls the function with the arguments and gives back its results.</summary>
    public object?[] Call(params object?[] args)
    {
        var L = Env.L;
        var oldTop = lua_gettop(L);
        LuaEnv.EnsureStack(L, args.Length + 2);
        Env.PushErrorFunc(L);
        push(L);
        foreach (var arg in args)
            LuaValues.PushAny(L, arg);
        if (lua_pcall(L, args.Length, LUA_MULTRET, oldTop + 1) != LUA_OK)
            Env.ThrowError(L, oldTop);
        var results = new object?[lua_gettop(L) - oldTop - 1];
        for (var i = 0; i < results.Length; i++)
            results[i] = LuaValues.ToAny(L, oldTop + 2 + i);
        lua_settop(L, oldTop);
        return results;
    }

    /// <summary>Calls the function and reads its first result as a <typeparamref name="TResult"/>.</summary>
    public TResult Invoke<TResult>(object?[] args)
    {
        var L = Env.L;
        var oldTop = lua_gettop(L);
        LuaEnv.EnsureStack(L, args.Length + 2);
        Env.PushErrorFunc(L);
        push(L);
        foreach (var arg in args)
            LuaValues.PushAny(L, arg);
        if (lua_pcall(L, args.Length, 1, oldTop + 1) != LUA_OK)
            Env.ThrowError(L, oldTop);
        var result = Conv<TResult>.Read(L, -1);
        lua_settop(L, oldTop);
        return result;
    }

    /// <summary>Calls the function for its effect.</summary>
    public void InvokeVoid(object?[] args)
    {
        var L = Env.L;
        var oldTop = lua_gettop(L);
        LuaEnv.EnsureStack(L, args.Length + 2);
        Env.PushErrorFunc(L);
        push(L);
        foreach (var arg in args)
            LuaValues.PushAny(L, arg);
        if (lua_pcall(L, args.Length, 0, oldTop + 1) != LUA_OK)
            Env.ThrowError(L, oldTop);
        lua_settop(L, oldTop);
    }

    /// <summary>A delegate of the given type that calls this function.</summary>
    public Delegate ToDelegate(Type delegateType) => DelegateAdapters.Create(this, delegateType);
}
