/*
 * Reads arguments from Lua stack slots in two manners: strict reads that throw on an unfit value,
 * and optional reads that fall back to a caller's default. A strict read tests the slot's type
 * first and then converts. An optional read tests for an absent value and then converts without a
 * type check, except for user data, which goes on to the strict read.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>Strict reads: a wrong type raises a Lua error.</summary>
public static unsafe class LuaIndexChk
{
    /// <summary>
    /// A numeric string passes too, since lua_isnumber accepts what converts: "12" gives 12.
    /// </summary>
    public static double ChkNumber(IntPtr L, int index) =>
        lua_isnumber(L, index) != 0 ? lua_tonumber(L, index) : throw LuaExt.TypeError(L, index, "number");

    /// <summary>
    /// Numbers count as strings here, as in Lua itself; a boolean or nil raises.
    /// </summary>
    public static string ChkString(IntPtr L, int index) =>
        lua_type(L, index) is LUA_TSTRING or LUA_TNUMBER ? ToStringOrNull(L, index)! : throw LuaExt.TypeError(L, index, "string");

    /// <summary>Integers take one call into Lua; floats and numeric strings are truncated.</summary>
    public static int ChkInteger(IntPtr L, int index)
    {
        // Set by Lua to non-zero when the value has an exact integer form, so a result of 0 can be
        // told from a failed conversion.
        int isnum;
        var value = lua_tointegerx(L, index, &isnum);
        // The cast keeps the low 32 bits, so 4294967297 comes back as 1 without an error.
        if (isnum != 0)
            return unchecked((int)value);
        // Reached by values with no exact integer form, such as 2.5, and by non-numbers, which
        // raise.
        return lua_isnumber(L, index) != 0 ? LuaExt.ToInteger(L, index) : throw LuaExt.TypeError(L, index, "int");
    }

    /// <summary>Never raises: none and nil are false, any other non-boolean value is true.</summary>
    public static bool ChkBoolean(IntPtr L, int index) => lua_toboolean(L, index) != 0;

    /// <summary>
    /// A value must be a defined member of the enumeration: with members 1 and 2, a combined 3 is
    /// refused.
    /// </summary>
    public static object ChkEnumValue(IntPtr L, int index, Type type)
    {
        var value = System_Enum.ToEnumValue(L, index, type);
        if (value != null && Enum.IsDefined(type, value))
            return value;
        throw new LuaException(string.Format("{0} expected, got {1}", type.FullName, value?.ToString() ?? ""));
    }

    /// <summary>Nil, or a userdata whose object is of the type; anything else raises Lua's argument error.</summary>
    public static object? ChkUserData(IntPtr L, int index, Type type)
    {
        var luaType = lua_type(L, index);
        if (luaType is LUA_TNIL or LUA_TNONE)
            return null;
        if (luaType is LUA_TUSERDATA or LUA_TLIGHTUSERDATA)
        {
            // A userdata slot can still yield no object; that raises, unlike a plain nil.
            var value = LuaExt.ToUserData(L, index);
            if (value == null)
                throw LuaExt.L_ArgError(L, index, string.Format("{0} expected, got nil", type.FullName));
            if (type.IsInstanceOfType(value))
                return value;
            throw LuaExt.L_ArgError(L, index, string.Format("{0} expected, got {1}", type.FullName, value.GetType().Name));
        }
        throw LuaExt.L_ArgError(L, index, string.Format("{0} expected, got {1}", type.FullName, LuaExt.TypeName((LuaTypes)luaType)));
    }
}

/// <summary>Optional reads: the default for none or nil, otherwise the plain read; nothing raises but the user-data check.</summary>
public static class LuaIndexOpt
{
    /// <summary>
    /// LUA_TNONE is -1 and LUA_TNIL is 0, so one comparison covers both. A present value of the
    /// wrong type does not bring the default: a table reads as 0.
    /// </summary>
    public static double OptNumber(IntPtr L, int index, double def) => lua_type(L, index) <= LUA_TNIL ? def : lua_tonumber(L, index);
    public static float OptSingle(IntPtr L, int index, float def) => lua_type(L, index) <= LUA_TNIL ? def : (float)lua_tonumber(L, index);
    public static string? OptString(IntPtr L, int index, string? def) => lua_type(L, index) <= LUA_TNIL ? def : ToStringOrNull(L, index);
    /// <summary>
    /// An explicit false stays false even when the default is true.
    /// </summary>
    public static bool OptBoolean(IntPtr L, int index, bool def) => lua_type(L, index) <= LUA_TNIL ? def : lua_toboolean(L, index) != 0;
    public static int OptInteger(IntPtr L, int index, int def) => lua_type(L, index) <= LUA_TNIL ? def : LuaExt.ToInteger(L, index);
    public static long OptLong(IntPtr L, int index, long def) => lua_type(L, index) <= LUA_TNIL ? def : LuaExt.ToLong(L, index);
    public static object? OptEnumValue(IntPtr L, int index, Type type, object? def) => lua_type(L, index) <= LUA_TNIL ? def : System_Enum.ToEnumValue(L, index, type);
    public static object? OptUserData(IntPtr L, int index, Type type, object? def) => lua_type(L, index) <= LUA_TNIL ? def : LuaIndexChk.ChkUserData(L, index, type);

    /// <summary>
    /// The reader is not called for an absent value, so it needs no nil case of its own.
    /// </summary>
    public static T Opt<T>(I2V.Index2Value<T> reader, IntPtr L, int index, T def)
    {
        if (lua_type(L, index) <= LUA_TNIL)
            return def;
        reader(L, index, out var value);
        return value;
    }
}
