using System.Runtime.CompilerServices;
using System.Text;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>Thin operations over the Lua C interface that the client's bridge is built from.</summary>
/// <remarks>
/// Stack indices follow Lua: positive from the bottom, negative from the top. Operations that could raise a Lua
/// error (metamethods, <c>next</c>) run protected and throw instead; the raising operations throw a
/// <see cref="LuaException"/> that the trampoline turns into a Lua error. Only the operations that return a string
/// allocate.
/// </remarks>
public static unsafe partial class LuaExt
{
    public const string UNKNOWN = "LUA";

    public static int GetTop(IntPtr L) => lua_gettop(L);
    public static void SetTop(IntPtr L, int newTop) => lua_settop(L, newTop);
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);
    public static void PushValue(IntPtr L, int index) => lua_pushvalue(L, index);
    public static void Insert(IntPtr L, int index) => lua_rotate(L, index, 1);
    public static void Remove(IntPtr L, int index) => lua_remove(L, index);
    public static void Replace(IntPtr L, int index) => lua_replace(L, index);

    public static LuaTypes Type(IntPtr L, int index) => (LuaTypes)lua_type(L, index);

    public static string TypeName(IntPtr L, LuaTypes type) => TypeName(type);

    public static string TypeName(LuaTypes type) => type switch
    {
        LuaTypes.LUA_TNONE => nameof(LuaTypes.LUA_TNONE),
        LuaTypes.LUA_TNIL => nameof(LuaTypes.LUA_TNIL),
        LuaTypes.LUA_TBOOLEAN => nameof(LuaTypes.LUA_TBOOLEAN),
        LuaTypes.LUA_TLIGHTUSERDATA => nameof(LuaTypes.LUA_TLIGHTUSERDATA),
        LuaTypes.LUA_TNUMBER => nameof(LuaTypes.LUA_TNUMBER),
        LuaTypes.LUA_TSTRING => nameof(LuaTypes.LUA_TSTRING),
        LuaTypes.LUA_TTABLE => nameof(LuaTypes.LUA_TTABLE),
        LuaTypes.LUA_TFUNCTION => nameof(LuaTypes.LUA_TFUNCTION),
        LuaTypes.LUA_TUSERDATA => nameof(LuaTypes.LUA_TUSERDATA),
        LuaTypes.LUA_TTHREAD => nameof(LuaTypes.LUA_TTHREAD),
        _ => type.ToString(),
    };

    public static bool IsNone(IntPtr L, int index) => lua_type(L, index) == LUA_TNONE;
    public static bool IsNil(IntPtr L, int index) => lua_type(L, index) == LUA_TNIL;
    public static bool IsNoneOrNil(IntPtr L, int index) => lua_type(L, index) <= LUA_TNIL;
    public static bool IsBoolean(IntPtr L, int index) => lua_type(L, index) == LUA_TBOOLEAN;
    public static bool IsFunction(IntPtr L, int index) => lua_type(L, index) == LUA_TFUNCTION;
    public static bool IsTable(IntPtr L, int index) => lua_type(L, index) == LUA_TTABLE;
    public static bool IsLightUserData(IntPtr L, int index) => lua_type(L, index) == LUA_TLIGHTUSERDATA;
    public static bool IsUserData(IntPtr L, int index) => lua_type(L, index) == LUA_TUSERDATA;
    public static bool IsString(IntPtr L, int index) => lua_isstring(L, index) != 0;
    public static bool IsNumber(IntPtr L, int index) => lua_isnumber(L, index) != 0;
    public static bool IsLong(IntPtr L, int index) => lua_isinteger(L, index) != 0;

    /// <summary>The raw "__name" of a table's metatable; null when the slot is no table or has no name. The stack is unchanged.</summary>
    public static string? Class(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TTABLE || lua_getmetatable(L, index) == 0)
            return null;
        lua_pushlstring(L, TableAPI.MetaClassBytes, 6);
        lua_rawget(L, -2);
        var name = lua_type(L, -1) is LUA_TSTRING or LUA_TNUMBER ? ToStringOrNull(L, -1) : null;
        lua_settop(L, -3);
        return name;
    }

    /// <summary>Whether the slot's class name is the given one, without allocating.</summary>
    public static bool IsClass(IntPtr L, int index, string? className)
    {
        if (lua_type(L, index) != LUA_TTABLE || lua_getmetatable(L, index) == 0)
            return className == null;
        lua_pushlstring(L, TableAPI.MetaClassBytes, 6);
        var type = lua_rawget(L, -2);
        bool same;
        if (type is not (LUA_TSTRING or LUA_TNUMBER))
        {
            same = className == null;
        }
        else
        {
            nuint len;
            var p = lua_tolstring(L, -1, &len);
            same = className != null && Utf8Equals(p, len, className);
        }
        lua_settop(L, -3);
        return same;
    }

    static bool Utf8Equals(byte* p, nuint len, string text)
    {
        if ((int)len != Encoding.UTF8.GetByteCount(text))
            return false;
        Span<byte> buffer = stackalloc byte[(int)len];
        Encoding.UTF8.GetBytes(text, buffer);
        return new ReadOnlySpan<byte>(p, (int)len).SequenceEqual(buffer);
    }

    public static void PushNil(IntPtr L) => lua_pushnil(L);
    public static void PushBoolean(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    public static void PushString(IntPtr L, string? value)
    {
        if (value == null)
            lua_pushnil(L);
        else
            LuaNative.PushString(L, value);
    }

    /// <summary>Pushes a double: a float when it has a fraction or is not finite; else an integer, through 64 bits
    /// beyond the 32-bit range. A value beyond the 64-bit range stays a float.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double value)
    {
        if (!double.IsFinite(value) || Math.Abs(value % 1) >= double.Epsilon)
            lua_pushnumber(L, value);
        else if (Math.Abs(value) > int.MaxValue)
        {
            if (value >= 9.2233720368547758E18 || value < -9.2233720368547758E18)
                lua_pushnumber(L, value);
            else
                lua_pushinteger(L, (long)value);
        }
        else
            lua_pushinteger(L, (int)value);
    }

    public static void PushInteger(IntPtr L, int value) => lua_pushinteger(L, value);
    public static void PushLong(IntPtr L, long value) => lua_pushinteger(L, value);
    public static void PushULong(IntPtr L, ulong value) => lua_pushinteger(L, unchecked((long)value));

    /// <summary>Pushes an object as a full userdata of the object table; nil for null. No light userdata is pushed.</summary>
    public static void PushLightUserData(IntPtr L, object? value) => LuaEnv.From(L).Translator.Push(L, value);

    public static void PushCFunction(IntPtr L, LuaCFunction function) => NativeFunctions.Push(L, function);

    public static void PushX(IntPtr L, double value) => PushNumber(L, value);
    public static void PushX(IntPtr L, int value) => lua_pushinteger(L, value);
    public static void PushX(IntPtr L, long value) => lua_pushinteger(L, value);
    public static void PushX(IntPtr L, string? value) => PushString(L, value);
    public static void PushX(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    public static double ToNumber(IntPtr L, int index) => lua_tonumber(L, index);

    /// <summary>The slot as a 32-bit integer: numeric strings are read, fractions truncated, the low 32 bits kept.</summary>
    public static int ToInteger(IntPtr L, int index) => unchecked((int)LuaValues.ToInt64(L, index));

    public static long ToLong(IntPtr L, int index) => LuaValues.ToInt64(L, index);
    public static ulong ToULong(IntPtr L, int index) => unchecked((ulong)LuaValues.ToInt64(L, index));
    public static bool ToBoolean(IntPtr L, int index) => lua_toboolean(L, index) != 0;
    public static string? ToString(IntPtr L, int index) => ToStringOrNull(L, index);

    public static IntPtr ToLString(IntPtr L, int index, out int length)
    {
        nuint len;
        var p = lua_tolstring(L, index, &len);
        length = (int)len;
        return (IntPtr)p;
    }

    /// <summary>The object behind a full userdata; null for none and nil, and null with a warning for other types.</summary>
    public static object? ToUserData(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        if (type == LUA_TUSERDATA)
            return LuaEnv.From(L).Translator.ToObject(L, index);
        if (type > LUA_TNIL)
            LogMgr.W("try to convert {0} to {1}", TypeName((LuaTypes)type), nameof(LuaTypes.LUA_TUSERDATA));
        return null;
    }
}
