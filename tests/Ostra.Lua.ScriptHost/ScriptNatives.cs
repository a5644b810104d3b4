using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>The native functions that the generated scripts call; each has a pure-Lua twin in the tests, so that the
/// same script can run under the plain interpreter.</summary>
static class ScriptNatives
{
    public static void Register(LuaEnv env)
    {
        var L = env.L;
        Function(L, "fail", static L => throw new LuaException("native failure"));
        Function(L, "twice", static L =>
        {
            lua_pushinteger(L, lua_tointeger(L, 1) * 2);
            return 1;
        });
        // Calls its first argument with the rest from managed code, protected, and raises what it raised.
        Function(L, "through", static L =>
        {
            var env = LuaEnv.From(L);
            var top = lua_gettop(L);
            if (lua_pcall(L, top - 1, LUA_MULTRET, 0) != LUA_OK)
                env.ThrowError(L, 0);
            return lua_gettop(L);
        });
        // t[k] read from managed code, metamethods included.
        Function(L, "get", static L =>
        {
            lua_settop(L, 2);
            LuaEnv.From(L).GetTable(L, 1);
            return 1;
        });
        // A light userdata that points nowhere, as the bindings' type tag does.
        Function(L, "tag", static L =>
        {
            lua_pushlightuserdata(L, LuaEnv.TypeTag);
            return 1;
        });
        Function(L, "newtables", static L =>
        {
            var n = (int)lua_tointeger(L, 1);
            for (var i = 0; i < n; i++)
            {
                lua_createtable(L, 2, 0);
                lua_settop(L, -2);
            }
            return 0;
        });
        Function(L, "newstrings", static L =>
        {
            var n = (int)lua_tointeger(L, 1);
            for (var i = 0; i < n; i++)
            {
                PushString(L, "s" + i);
                lua_settop(L, -2);
            }
            return 0;
        });
    }

    static void Function(IntPtr L, string name, LuaCFunction function)
    {
        NativeFunctions.Push(L, function);
        LuaEnv.SetGlobal(L, name);
    }
}
