using System.Runtime.CompilerServices;
using System.Text;
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>The binding's general conversions between Lua values and managed objects.</summary>
public static unsafe class LuaValues
{
    static readonly Dictionary<Type, Action<IntPtr, object>> CustomPushes = [];
    static readonly Lock Gate = new();

    /// <summary>How enumeration values are pushed and read; the client replaces the default integers.</summary>
    public static Action<IntPtr, Enum> PushEnum { get; set; } = (L, value) => lua_pushinteger(L, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Reads an enumeration value of a type from a slot; null when the slot names none.</summary>
    public static Func<IntPtr, int, Type, object?> ReadEnum { get; set; } = DefaultReadEnum;

    /// <summary>Makes values of <typeparamref name="T"/> cross as the given Lua forms (tables, for the engine's value types).</summary>
    public static void Register<T>(Action<IntPtr, T> push, Func<IntPtr, int, T> read, Func<IntPtr, int, bool>? check = null)
    {
        Conv<T>.Push = push;
        Conv<T>.Read = read;
        Conv<T>.Check = check ?? ((L, index) => lua_type(L, index) is LUA_TTABLE or LUA_TNIL or LUA_TNONE);
        lock (Gate)
            CustomPushes[typeof(T)] = (L, value) => push(L, (T)value);
    }

    /// <summary>Pushes a double as a Lua integer when it is integral and fits 64 bits, else as a float.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double value)
    {
        if (Math.Abs(value % 1) >= double.Epsilon || !double.IsFinite(value) || value >= 9.2233720368547758E18 || value < -9.2233720368547758E18)
            lua_pushnumber(L, value);
        else
            lua_pushinteger(L, (long)value);
    }

    /// <summary>Pushes any managed value: primitives as Lua values, handles as their values, registered types in their
    /// own forms, byte arrays as strings, anything else as userdata.</summary>
    public static void PushAny(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case double d: PushNumber(L, d); return;
            case float f: PushNumber(L, f); return;
            case string s: PushString(L, s); return;
            case byte[] bytes: PushBytes(L, bytes); return;
            case LuaBase handle: handle.push(L); return;
            case uint u: lua_pushinteger(L, u); return;
            case short s16: lua_pushinteger(L, s16); return;
            case ushort u16: lua_pushinteger(L, u16); return;
            case byte u8: lua_pushinteger(L, u8); return;
            case sbyte s8: lua_pushinteger(L, s8); return;
            case ulong u64: lua_pushinteger(L, unchecked((long)u64)); return;
            case char c: lua_pushinteger(L, c); return;
            case Enum e: PushEnum(L, e); return;
        }
        Action<IntPtr, object>? custom;
        lock (Gate)
            CustomPushes.TryGetValue(value.GetType(), out custom);
        if (custom != null)
            custom(L, value);
        else
            LuaEnv.From(L).Translator.Push(L, value);
    }

    /// <summary>Reads any Lua value: integers as long, floats as double, tables and functions as handles, userdata as its object.</summary>
    public static object? ToAny(IntPtr L, int index)
    {
        switch (lua_type(L, index))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, index) != 0;
            case LUA_TNUMBER: return lua_isinteger(L, index) != 0 ? lua_tointeger(L, index) : lua_tonumber(L, index);
            case LUA_TSTRING: return ToStringOrNull(L, index);
            case LUA_TTABLE: return new LuaTable(L, index);
            case LUA_TFUNCTION: return new LuaFunction(L, index);
            case LUA_TUSERDATA: return LuaEnv.From(L).Translator.ToObject(L, index);
            default: return null;
        }
    }

    /// <summary>The bytes of a string slot (a number is converted in place); null for other types.</summary>
    public static byte[]? ToBytes(IntPtr L, int index)
    {
        nuint len;
        var p = lua_tolstring(L, index, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    /// <summary>Reads a Lua number as a 64-bit integer: integers as they are, floats truncated, numeric strings parsed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInt64(IntPtr L, int index)
    {
        int isnum;
        var value = lua_tointegerx(L, index, &isnum);
        if (isnum != 0)
            return value;
        var d = lua_tonumberx(L, index, &isnum);
        return isnum != 0 && double.IsFinite(d) ? (long)d : 0;
    }

    static object? DefaultReadEnum(IntPtr L, int index, Type type)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNUMBER:
                return Enum.ToObject(type, ToInt64(L, index));
            case LUA_TSTRING:
                return Enum.TryParse(type, ToStringOrNull(L, index), false, out var named) ? named : null;
            default:
                return null;
        }
    }

    internal static string Utf8(byte* p, nuint len) => Encoding.UTF8.GetString(p, (int)len);
}
