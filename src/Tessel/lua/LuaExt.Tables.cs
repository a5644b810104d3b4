/*
 * Reads and writes Lua tables, globals and metatables for managed callers. Raw operations go
 * straight to the native interface, while access that may run metamethods goes through the LuaEnv
 * of the state, so a script error arrives as an exception. Operands travel on the Lua stack: a
 * store takes its value from the top, and a read leaves its result there.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

public static unsafe partial class LuaExt
{
    public static void NewTable(IntPtr L) => lua_createtable(L, 0, 0);
    public static void CreateTable(IntPtr L, int narr, int nrec) => lua_createtable(L, narr, nrec);

    public static void RawGet(IntPtr L, int index) => lua_rawget(L, index);

    /// <summary>Raw t[key] = value with both on top; pops them. A nil or NaN key is an error.</summary>
    public static void RawSet(IntPtr L, int index)
    {
        // The check comes first because lua_rawset would raise these errors natively, across
        // managed frames. The index is used as given, so a relative one must count the key and
        // value: -3 is the table just below them.
        var keyType = lua_type(L, -2);
        if (keyType == LUA_TNIL || (keyType == LUA_TNUMBER && double.IsNaN(lua_tonumber(L, -2))))
            throw new LuaException(keyType == LUA_TNIL ? "table index is nil" : "table index is NaN");
        lua_rawset(L, index);
    }

    public static void RawGetI(IntPtr L, int index, long n) => lua_rawgeti(L, index, n);
    public static void RawSetI(IntPtr L, int index, long n) => lua_rawseti(L, index, n);

    /// <summary>t[key] with metamethods; the key on top is replaced by the value.</summary>
    public static void GetTable(IntPtr L, int index) => LuaEnv.From(L).GetTable(L, index);

    /// <summary>t[key] = value with metamethods, both on top; pops them.</summary>
    public static void SetTable(IntPtr L, int index) => LuaEnv.From(L).SetTable(L, index);

    public static void GetField(IntPtr L, int index, string name)
    {
        // Resolved before the key is pushed, since a push shifts relative indices: with five slots
        // in use, -1 becomes 5 and still names the table afterwards.
        index = lua_absindex(L, index);
        LuaNative.PushString(L, name);
        LuaEnv.From(L).GetTable(L, index);
    }

    public static void GetField(IntPtr L, int index, int n)
    {
        index = lua_absindex(L, index);
        lua_pushinteger(L, n);
        LuaEnv.From(L).GetTable(L, index);
    }

    public static void SetField(IntPtr L, int index, string name)
    {
        index = lua_absindex(L, index);
        LuaNative.PushString(L, name);
        // The caller left the value on top, so the key is moved beneath it to give the key, value
        // order that SetTable expects.
        lua_insert(L, -2);
        LuaEnv.From(L).SetTable(L, index);
    }

    public static void SetField(IntPtr L, int index, int n)
    {
        index = lua_absindex(L, index);
        lua_pushinteger(L, n);
        lua_insert(L, -2);
        LuaEnv.From(L).SetTable(L, index);
    }

    public static bool Next(IntPtr L, int index) => LuaEnv.From(L).Next(L, index);

    public static int ObjLen(IntPtr L, int index) => (int)lua_rawlen(L, index);

    /// <summary>
    /// Nothing is pushed when the result is false, so pop only after true.
    /// </summary>
    public static bool GetMetaTable(IntPtr L, int index) => lua_getmetatable(L, index) != 0;

    /// <summary>Pops the top value and makes it the slot's metatable; it must be a table or nil.</summary>
    public static void SetMetaTable(IntPtr L, int index)
    {
        if (lua_type(L, -1) is not (LUA_TTABLE or LUA_TNIL))
            throw new LuaException($"metatable must be a table or nil, got {LuaEnv.TypeName(lua_type(L, -1))}");
        lua_setmetatable(L, index);
    }

    public static void GetGlobal(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        LuaNative.PushString(L, name);
        LuaEnv.From(L).GetTable(L, -2);
        // Drops the globals table from under the value, leaving one new slot.
        lua_remove(L, -2);
    }

    public static void SetGlobal(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        // Moves the globals table below the caller's value; the key then goes between them, which
        // puts the table at -3.
        lua_insert(L, -2);
        LuaNative.PushString(L, name);
        lua_insert(L, -2);
        try
        {
            LuaEnv.From(L).SetTable(L, -3);
        }
        finally
        {
            lua_settop(L, -2);
        }
    }
}
