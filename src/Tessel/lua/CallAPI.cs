using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>The fire-and-forget protocol: a Lua error is logged as an exception and the caller goes on, with the
/// stack back where it was before the function was pushed.</summary>
public static class CallAPI
{
    /// <summary>With the function on top, slides the error handler below it; returns the handler's index.</summary>
    public static int BeginPCall(IntPtr L)
    {
        var index = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        lua_insert(L, index);
        return index;
    }

    /// <summary>Runs the call; on success removes the handler, leaving the results where the function was. On failure
    /// the stack goes back to below the handler, and the error is logged, not raised.</summary>
    public static bool ExecPCall(IntPtr L, int nArgs, int nResult, int handlerIndex)
    {
        if (lua_pcall(L, nArgs, nResult, handlerIndex) == LUA_OK)
        {
            lua_remove(L, handlerIndex);
            return true;
        }
        Log.Exception(LuaEnv.From(L).ErrorToException(L, handlerIndex - 1));
        return false;
    }

    public static void Func(IntPtr L, int nResult) => ExecPCall(L, 0, nResult, BeginPCall(L));

    private static readonly HashSet<string> reportedMissing = [];

    static CallAPI() => StaticState.Register(typeof(CallAPI), static () => reportedMissing.Clear());

    /// <summary>
    /// With the value on top that the client is about to call back: true when it is a function. Otherwise pops it and
    /// logs as an error, once for each name, that the scripts lack it and what the client calls it for, since a game
    /// that misses one of these stands still with nothing said.
    /// </summary>
    public static bool IsFunctionOnTop(IntPtr L, string name, string purpose)
    {
        if (lua_type(L, -1) == LUA_TFUNCTION)
            return true;
        lua_settop(L, -2);
        if (reportedMissing.Add(name))
            LogMgr.E("the global function {0} is missing: the client calls it {1}", name, purpose);
        return false;
    }

    public static void Func<T>(IntPtr L, int nResult, T a)
    {
        var handler = BeginPCall(L);
        Conv<T>.Push(L, a);
        ExecPCall(L, 1, nResult, handler);
    }

    public static void Func<T1, T2>(IntPtr L, int nResult, T1 a, T2 b)
    {
        var handler = BeginPCall(L);
        Conv<T1>.Push(L, a);
        Conv<T2>.Push(L, b);
        ExecPCall(L, 2, nResult, handler);
    }

    public static void Func<T1, T2, T3>(IntPtr L, int nResult, T1 a, T2 b, T3 c)
    {
        var handler = BeginPCall(L);
        Conv<T1>.Push(L, a);
        Conv<T2>.Push(L, b);
        Conv<T3>.Push(L, c);
        ExecPCall(L, 3, nResult, handler);
    }

    public static void Func<T1, T2, T3, T4>(IntPtr L, int nResult, T1 a, T2 b, T3 c, T4 d)
    {
        var handler = BeginPCall(L);
        Conv<T1>.Push(L, a);
        Conv<T2>.Push(L, b);
        Conv<T3>.Push(L, c);
        Conv<T4>.Push(L, d);
        ExecPCall(L, 4, nResult, handler);
    }

    public static void Func<T1, T2, T3, T4, T5>(IntPtr L, int nResult, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        var handler = BeginPCall(L);
        Conv<T1>.Push(L, a);
        Conv<T2>.Push(L, b);
        Conv<T3>.Push(L, c);
        Conv<T4>.Push(L, d);
        Conv<T5>.Push(L, e);
        ExecPCall(L, 5, nResult, handler);
    }
}

/// <summary>The propagating protocol of function handles, and named calls through table handles.</summary>
public static class LuaHandleCalls
{
    /// <summary>Remembers the top, pushes the error handler and the function; returns the old top.</summary>
    public static int BeginPCall(this LuaFunction function)
    {
        var L = function.GetState();
        var oldTop = lua_gettop(L);
        LuaExt.PushErrorFunc(L);
        function.push(L);
        return oldTop;
    }

    /// <summary>Calls with the arguments pushed since <see cref="BeginPCall"/>, keeping all results above the handler;
    /// a Lua error is raised to the caller with the stack back at the old top.</summary>
    public static bool PCall(this LuaFunction function, int oldTop, int nArgs)
    {
        var L = function.GetState();
        if (lua_pcall(L, nArgs, LUA_MULTRET, -(nArgs + 2)) != LUA_OK)
            function.Env.ThrowError(L, oldTop);
        return true;
    }

    public static void EndPCall(this LuaFunction function, int oldTop) => lua_settop(function.GetState(), oldTop);

    /// <summary>Pushes the table's field alone (metamethods honoured) and returns the state.</summary>
    public static IntPtr PushField(this LuaTable table, string field)
    {
        var L = table.GetState();
        table.push(L);
        LuaExt.GetField(L, -1, field);
        lua_remove(L, -2);
        return L;
    }

    public static IntPtr CallFunc(this LuaTable table, int nRet, string field)
    {
        var L = table.PushField(field);
        if (lua_type(L, -1) == LUA_TFUNCTION)
            CallAPI.Func(L, nRet);
        else
            lua_settop(L, -2);
        return L;
    }

    public static IntPtr CallFunc<T>(this LuaTable table, int nRet, string field, T a)
    {
        var L = table.PushField(field);
        if (lua_type(L, -1) == LUA_TFUNCTION)
            CallAPI.Func(L, nRet, a);
        else
            lua_settop(L, -2);
        return L;
    }

    public static IntPtr CallFunc<T1, T2>(this LuaTable table, int nRet, string field, T1 a, T2 b)
    {
        var L = table.PushField(field);
        if (lua_type(L, -1) == LUA_TFUNCTION)
            CallAPI.Func(L, nRet, a, b);
        else
            lua_settop(L, -2);
        return L;
    }

    public static IntPtr CallFunc<T1, T2, T3>(this LuaTable table, int nRet, string field, T1 a, T2 b, T3 c)
    {
        var L = table.PushField(field);
        if (lua_type(L, -1) == LUA_TFUNCTION)
            CallAPI.Func(L, nRet, a, b, c);
        else
            lua_settop(L, -2);
        return L;
    }
}
