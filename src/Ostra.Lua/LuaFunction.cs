using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>A handle of a Lua function; calls are protected and raise a Lua error as an exception.</summary>
public class LuaFunction : LuaBase
{
    public LuaFunction(IntPtr L, int index) : base(L, index) { }

    /// <summary>Calls the function with the arguments and gives back its results.</summary>
    public object?[] Call(params object?[] args)
    {
        var L = Env.L;
        var oldTop = CallLeavingResults(args, LUA_MULTRET);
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
        var oldTop = CallLeavingResults(args, 1);
        var result = Conv<TResult>.Read(L, -1);
        lua_settop(L, oldTop);
        return result;
    }

    /// <summary>Calls the function for its effect.</summary>
    public void InvokeVoid(object?[] args) => lua_settop(Env.L, CallLeavingResults(args, 0));

    // The results stand above the error handler, which stands just above the returned top; the caller restores that top.
    private int CallLeavingResults(object?[] args, int results)
    {
        var L = Env.L;
        var oldTop = lua_gettop(L);
        LuaEnv.EnsureStack(L, args.Length + 2);
        Env.PushErrorFunc(L);
        push(L);
        foreach (var arg in args)
            LuaValues.PushAny(L, arg);
        if (lua_pcall(L, args.Length, results, oldTop + 1) != LUA_OK)
            Env.ThrowError(L, oldTop);
        return oldTop;
    }

    /// <summary>A delegate of the given type that calls this function.</summary>
    public Delegate ToDelegate(Type delegateType) => DelegateAdapters.Create(this, delegateType);
}
