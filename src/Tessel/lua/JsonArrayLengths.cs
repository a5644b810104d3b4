using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>
/// The lengths of arrays that ended in nulls when they became tables. A Lua table cannot hold a trailing nil, so
/// "[1,null]" would come back as "[1]" without them. The tables are weak keys in the registry: the length goes with
/// its table, and a table that nobody remembers is written up to its largest index.
/// </summary>
public static class JsonArrayLengths
{
    const string REGISTRY_KEY = "tessel.json.lengths";

    /// <summary>Notes the length of the table at the index, when its last elements are nulls.</summary>
    public static void Remember(IntPtr L, int table, int length)
    {
        table = lua_absindex(L, table);
        LuaEnv.EnsureStack(L, 4);
        PushLengths(L, create: true);
        lua_pushvalue(L, table);
        lua_pushinteger(L, length);
        lua_rawset(L, -3);
        lua_settop(L, -2);
    }

    /// <summary>The length noted for the table at the index, or 0.</summary>
    public static long Of(IntPtr L, int table)
    {
        table = lua_absindex(L, table);
        LuaEnv.EnsureStack(L, 3);
        if (!PushLengths(L, create: false))
            return 0;
        lua_pushvalue(L, table);
        lua_rawget(L, -2);
        var length = lua_isinteger(L, -1) != 0 ? lua_tointeger(L, -1) : 0;
        lua_settop(L, -3);
        return length;
    }

    static bool PushLengths(IntPtr L, bool create)
    {
        LuaExt.PushString(L, REGISTRY_KEY);
        if (lua_rawget(L, LUA_REGISTRYINDEX) == LUA_TTABLE)
            return true;
        lua_settop(L, -2);
        if (!create)
            return false;
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        LuaExt.PushString(L, "__mode");
        LuaExt.PushString(L, "k");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        LuaExt.PushString(L, REGISTRY_KEY);
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_REGISTRYINDEX);
        return true;
    }
}
