/*
 * Conv<T> converts values between the Lua stack and .NET by way of three delegates per type. The
 * first use of a given Conv<T> runs its static constructor, which asks ConvFactory.Create for a
 * check, a read and a push. Create handles known types with inline lambdas and sends enums,
 * delegates and other types through Make, which closes a generic factory over the run-time type.
 * Check and Read take a stack index. Many reads fall back to null or a default on a wrong kind of
 * value, so a caller that must tell a mismatch from a real value runs Check first.
 */
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua;

/// <summary>The typed test, read and push of <typeparamref name="T"/>, made once per type and used by the cached
/// member delegates so that primitive values cross without boxing.</summary>
/// <remarks>The fields stay writable: <see cref="LuaValues.Register"/> gives a type its own Lua form later.</remarks>
public static class Conv<T>
{
    /// <summary>
    /// A delegate copied out of one of these fields keeps the old conversion after the field is
    /// replaced. Code that must follow a later registration has to read the field at each call.
    /// </summary>
    public static Func<IntPtr, int, bool> Check;
    public static Func<IntPtr, int, T> Read;
    public static Action<IntPtr, T> Push;

    static Conv()
    {
        // Read and push come back as plain Delegate because Create knows T only as a Type. The
        // casts below restore the typed form, and a mismatch there would surface as a
        // TypeInitializationException on the first use of Conv<T>.
        var (check, read, push) = ConvFactory.Create(typeof(T));
        Check = check;
        Read = (Func<IntPtr, int, T>)read;
        Push = (Action<IntPtr, T>)push;
    }
}

static unsafe class ConvFactory
{
    /// <summary>
    /// Tests the actual Lua type, so a string such as "12" is refused even though Lua could convert
    /// it to a number.
    /// </summary>
    static bool IsNumber(IntPtr L, int i) => lua_type(L, i) == LUA_TNUMBER;
    /// <summary>
    /// LUA_TNONE means the index lies beyond the arguments passed, so an omitted trailing argument
    /// counts as nil.
    /// </summary>
    static bool IsNilOr(IntPtr L, int i, int type) => lua_type(L, i) is LUA_TNIL or LUA_TNONE || lua_type(L, i) == type;

    /// <summary>
    /// Exact types are tested before the general cases. Type, for instance, must be caught before
    /// the ObjectConv fallback, which accepts only userdata and nil and would refuse a class table.
    /// </summary>
    public static (Func<IntPtr, int, bool>, Delegate, Delegate) Create(Type type)
    {
        // Nil and a missing argument pass the check and read as false. Numbers are refused,
        // although lua_toboolean would call them true.
        if (type == typeof(bool))
            return (static (L, i) => lua_type(L, i) is LUA_TBOOLEAN or LUA_TNIL or LUA_TNONE, (Func<IntPtr, int, bool>)((L, i) => lua_toboolean(L, i) != 0), (Action<IntPtr, bool>)((L, v) => lua_pushboolean(L, v ? 1 : 0)));
        // Narrowing keeps the low 32 bits instead of throwing, so 4294967295 reads as -1. The
        // smaller integer types below wrap the same way: 300 read as a byte gives 44.
        if (type == typeof(int))
            return (IsNumber, (Func<IntPtr, int, int>)((L, i) => unchecked((int)LuaValues.ToInt64(L, i))), (Action<IntPtr, int>)((L, v) => lua_pushinteger(L, v)));
        if (type == typeof(long))
            return (IsNumber, (Func<IntPtr, int, long>)LuaValues.ToInt64, (Action<IntPtr, long>)((L, v) => lua_pushinteger(L, v)));
        if (type == typeof(uint))
            return (IsNumber, (Func<IntPtr, int, uint>)((L, i) => unchecked((uint)LuaValues.ToInt64(L, i))), (Action<IntPtr, uint>)((L, v) => lua_pushinteger(L, v)));
        // Lua integers are signed 64-bit, so values above long.MaxValue cross as negatives.
        // ulong.MaxValue is pushed as -1, and the unchecked read turns -1 back into
        // ulong.MaxValue.
        if (type == typeof(ulong))
            return (IsNumber, (Func<IntPtr, int, ulong>)((L, i) => unchecked((ulong)LuaValues.ToInt64(L, i))), (Action<IntPtr, ulong>)((L, v) => lua_pushinteger(L, unchecked((long)v))));
        if (type == typeof(short))
            return (IsNumber, (Func<IntPtr, int, short>)((L, i) => unchecked((short)LuaValues.ToInt64(L, i))), (Action<IntPtr, short>)((L, v) => lua_pushinteger(L, v)));
        if (type == typeof(ushort))
            return (IsNumber, (Func<IntPtr, int, ushort>)((L, i) => unchecked((ushort)LuaValues.ToInt64(L, i))), (Action<IntPtr, ushort>)((L, v) => lua_pushinteger(L, v)));
        if (type == typeof(byte))
            return (IsNumber, (Func<IntPtr, int, byte>)((L, i) => unchecked((byte)LuaValues.ToInt64(L, i))), (Action<IntPtr, byte>)((L, v) => lua_pushinteger(L, v)));
        if (type == typeof(sbyte))
            return (IsNumber, (Func<IntPtr, int, sbyte>)((L, i) => unchecked((sbyte)LuaValues.ToInt64(L, i))), (Action<IntPtr, sbyte>)((L, v) => lua_pushinteger(L, v)));
        // A char crosses as its UTF-16 code number, so 'A' reaches Lua as 65 and a one-letter Lua
        // string fails the check.
        if (type == typeof(char))
            return (IsNumber, (Func<IntPtr, int, char>)((L, i) => unchecked((char)LuaValues.ToInt64(L, i))), (Action<IntPtr, char>)((L, v) => lua_pushinteger(L, v)));
        if (type == typeof(double))
            return (IsNumber, (Func<IntPtr, int, double>)((L, i) => lua_tonumberx(L, i, null)), (Action<IntPtr, double>)LuaValues.PushNumber);
        if (type == typeof(float))
            return (IsNumber, (Func<IntPtr, int, float>)((L, i) => (float)lua_tonumberx(L, i, null)), (Action<IntPtr, float>)((L, v) => LuaValues.PushNumber(L, v)));
        // Numbers pass as well as strings, following Lua's own habit of using a number where text
        // is expected. The byte[] case below takes no numbers.
        if (type == typeof(string))
            return (static (L, i) => lua_type(L, i) is LUA_TSTRING or LUA_TNUMBER or LUA_TNIL or LUA_TNONE, (Func<IntPtr, int, string?>)ToStringOrNull, (Action<IntPtr, string?>)PushNullableString);
        if (type == typeof(byte[]))
            return (static (L, i) => IsNilOr(L, i, LUA_TSTRING), (Func<IntPtr, int, byte[]?>)LuaValues.ToBytes, (Action<IntPtr, byte[]?>)PushNullableBytes);
        // Accepts every value, so this check cannot help to choose between candidates.
        if (type == typeof(object))
            return (static (L, i) => true, (Func<IntPtr, int, object?>)LuaValues.ToAny, (Action<IntPtr, object?>)LuaValues.PushAny);
        // Each read of a table makes a new LuaTable handle, so reading the same table twice gives
        // two separate handles. LuaFunction below works alike.
        if (type == typeof(LuaTable))
            return (static (L, i) => IsNilOr(L, i, LUA_TTABLE), (Func<IntPtr, int, LuaTable?>)((L, i) => lua_type(L, i) == LUA_TTABLE ? new LuaTable(L, i) : null), (Action<IntPtr, LuaTable?>)LuaValues.PushAny);
        if (type == typeof(LuaFunction))
            return (static (L, i) => IsNilOr(L, i, LUA_TFUNCTION), (Func<IntPtr, int, LuaFunction?>)((L, i) => lua_type(L, i) == LUA_TFUNCTION ? new LuaFunction(L, i) : null), (Action<IntPtr, LuaFunction?>)LuaValues.PushAny);
        // The check resolves the type in full, because a userdata or table qualifies only if it
        // really stands for a Type.
        if (type == typeof(Type))
            return (static (L, i) => lua_type(L, i) is LUA_TNIL or LUA_TNONE || ReadType(L, i) != null, (Func<IntPtr, int, Type?>)ReadType, (Action<IntPtr, Type?>)LuaValues.PushAny);
        if (type.IsEnum)
            return Make(nameof(EnumConv), type);
        if (typeof(Delegate).IsAssignableFrom(type))
            return Make(nameof(DelegateConv), type);
        return Make(nameof(ObjectConv), type);
    }

    static (Func<IntPtr, int, bool>, Delegate, Delegate) Make(string factory, Type type)
    {
        // The lookup asks for non-public static methods only, so making one of the factories
        // public would leave method null here.
        var method = typeof(ConvFactory).GetMethod(factory, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // Invoke returns the factory's inner function, and the second call runs it. The array must
        // hold check, read and push in that order, because the next line takes them by position.
        var triple = ((Func<Delegate[]>)method.MakeGenericMethod(type).Invoke(null, null)!)();
        return ((Func<IntPtr, int, bool>)triple[0], triple[1], triple[2]);
    }

    static void PushNullableString(IntPtr L, string? value)
    {
        if (value is null)
            lua_pushnil(L);
        else
            PushString(L, value);
    }

    static void PushNullableBytes(IntPtr L, byte[]? value)
    {
        if (value is null)
            lua_pushnil(L);
        else
            PushBytes(L, value);
    }

    /// <summary>A type handle: the type userdata itself, or the type of a class table.</summary>
    internal static Type? ReadType(IntPtr L, int i) => lua_type(L, i) switch
    {
        LUA_TUSERDATA => LuaEnv.From(L).Translator.ToObject(L, i) as Type,
        LUA_TTABLE => LuaEnv.From(L).ClassTypeAt(L, i),
        _ => null,
    };

    /// <summary>
    /// The kind test covers all three Lua types before ReadEnum runs, and a value that names no
    /// member of the enum fails the check. Nil is refused, while Read turns anything unresolved
    /// into the enum's zero value.
    /// </summary>
    static Func<Delegate[]> EnumConv<TEnum>() where TEnum : struct, Enum => () =>
    [
        (Func<IntPtr, int, bool>)((L, i) => lua_type(L, i) is LUA_TNUMBER or LUA_TSTRING or LUA_TTABLE && LuaValues.ReadEnum(L, i, typeof(TEnum)) != null),
        (Func<IntPtr, int, TEnum>)((L, i) => LuaValues.ReadEnum(L, i, typeof(TEnum)) is TEnum value ? value : default),
        (Action<IntPtr, TEnum>)((L, v) => LuaValues.PushEnum(L, v)),
    ];

    /// <summary>
    /// A Lua function is wrapped in a delegate of the wanted type, whereas a userdata must already
    /// hold one and is handed back as it is.
    /// </summary>
    static Func<Delegate[]> DelegateConv<TDelegate>() where TDelegate : Delegate => () =>
    [
        (Func<IntPtr, int, bool>)((L, i) => lua_type(L, i) is LUA_TFUNCTION or LUA_TNIL or LUA_TNONE || LuaEnv.From(L).Translator.ToObject(L, i) is TDelegate),
        (Func<IntPtr, int, TDelegate?>)((L, i) => lua_type(L, i) switch
        {
            LUA_TFUNCTION => (TDelegate)new LuaFunction(L, i).ToDelegate(typeof(TDelegate)),
            LUA_TUSERDATA => LuaEnv.From(L).Translator.ToObject(L, i) as TDelegate,
            _ => null,
        }),
        (Action<IntPtr, TDelegate?>)((L, v) => LuaValues.PushAny(L, v)),
    ];

    /// <summary>
    /// Nil matches only reference types, since a struct has no null. Read gives default on a
    /// mismatch, which for a struct is a zeroed value that looks like a real one.
    /// </summary>
    static Func<Delegate[]> ObjectConv<TObject>() => () =>
    [
        (Func<IntPtr, int, bool>)((L, i) => lua_type(L, i) switch
        {
            LUA_TNIL or LUA_TNONE => !typeof(TObject).IsValueType,
            LUA_TUSERDATA => LuaEnv.From(L).Translator.ToObject(L, i) is TObject,
            _ => false,
        }),
        (Func<IntPtr, int, TObject?>)((L, i) => lua_type(L, i) == LUA_TUSERDATA && LuaEnv.From(L).Translator.ToObject(L, i) is TObject value ? value : default),
        (Action<IntPtr, TObject?>)((L, v) => LuaValues.PushAny(L, v)),
    ];
}
