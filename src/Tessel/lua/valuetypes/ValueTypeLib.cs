using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>What the six value-type libraries share: their tables, argument reads and dispatch errors.</summary>
static class ValueTypeLib
{
    /// <summary>Makes a table with room for the named fields and no array part.</summary>
    public static void NewValueTable(IntPtr L, int fields) => lua_createtable(L, 0, fields);

    /// <summary>Gives the table on top the named metatable; a type not registered yet leaves it bare.</summary>
    public static void SetClass(IntPtr L, string name)
    {
        LuaExt.L_GetMetaTable(L, name);
        if (lua_type(L, -1) == LUA_TTABLE)
            lua_setmetatable(L, -2);
        else
            lua_settop(L, -2);
    }

    public static float Number(IntPtr L, int index) => (float)LuaIndexChk.ChkNumber(L, index);

    public static float Lenient(IntPtr L, int index) => LuaIndexTo.ToSingle(L, index);

    public static float Field(IntPtr L, int index, string name) => TableAPI.GetNumber(L, index, name, 0f);

    public static void Count(IntPtr L, int count, string name) => LuaIndexPush.ChkArgsCount(L, count, name);

    /// <summary>The dispatch error of a function with several signatures when none matches.</summary>
    public static LuaException Invalid(string message) => new(message);

    /// <summary>Lua's number test: a number or a string that converts to one.</summary>
    public static bool IsNumber(IntPtr L, int index) => lua_isnumber(L, index) != 0;

    public static LuaField Get(string name, LuaCFunction getter) => new(name, getter, null);

    public static LuaField GetSet(string name, LuaCFunction getter, LuaCFunction setter) => new(name, getter, setter);

    public static LuaMethod M(string name, LuaCFunction function) => new(name, function);

    public static void PushVector3(IntPtr L, Vector3 value) => OstraEngine_Vector3.PushX(L, value);

    public static void PushNumber(IntPtr L, float value) => LuaExt.PushNumber(L, value);

    public static void PushBool(IntPtr L, bool value) => LuaExt.PushBoolean(L, value);
}
