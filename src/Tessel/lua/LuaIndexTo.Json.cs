/*
 * Converts Lua tables and argument ranges into JSON trees, typed arrays, format arguments and lazy
 * pair walks. For JSON, ToJsonObj picks object or array from the first key, and ToJsonValue calls
 * back into it for nested tables, with a per-thread counter bounding the depth. The table walks
 * share one stack rule: the key must be left on top when the next step is asked for, so a step
 * pops the value alone. Formatting goes through ToCSFormatString, whose provider controls how
 * doubles are written.
 */
using System.Globalization;
using OstraEngine.Lua;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

public static partial class LuaIndexTo
{
    /// <summary>Deeper than any real data; a table that holds itself fails here instead of exhausting the stack.</summary>
    public const int MaxJsonDepth = 100;

    /// <summary>
    /// Levels of ToJsonObj now open on this thread; back at 0 once the outermost conversion ends.
    /// </summary>
    [ThreadStatic] static int jsonDepth;

    /// <summary>A table slot as a JSON tree; null for other slots.</summary>
    public static JsonVariant? ToJsonObj(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TTABLE)
            return null;
        // The other overload works on the table on top, so a copy goes there. The index is used
        // before anything else is pushed, so a negative one still fits.
        lua_pushvalue(L, index);
        try
        {
            return ToJsonObj(L);
        }
        finally
        {
            lua_settop(L, -2);
        }
    }

    /// <summary>
    /// The table on top as a JSON tree: an object when the first key walked is a string, else an array; an empty
    /// table is an empty array. An array runs up to its largest index, with null in its holes, and at least as far as
    /// the array it was read from (<see cref="JsonArrayLengths"/>), so nulls keep their places when read and written.
    /// </summary>
    public static JsonVariant ToJsonObj(IntPtr L)
    {
        // Level 100 passes and level 101 throws.
        if (++jsonDepth > MaxJsonDepth)
        {
            // This throw lies outside the try block, so no finally undoes its increment. Resetting
            // to 0 here, with the outer levels skipping their decrement at 0, leaves the counter
            // at 0 for the next conversion.
            jsonDepth = 0;
            throw new LuaException($"a table nests deeper than {MaxJsonDepth} levels (does it contain itself?) and cannot become JSON");
        }
        try
        {
            // An open level keeps its key and value on the stack while nested tables are read, so
            // room is reserved per level.
            LuaEnv.EnsureStack(L, 8);
            // An absolute index, which stays right while keys and values are pushed above it.
            var table = lua_gettop(L);
            lua_pushnil(L);
            // An empty table still goes through ReadArray, because a remembered length can fill
            // it: a table pushed from [null, null] has no entries but becomes two nulls again.
            if (!LuaExt.Next(L, table))
                return ReadArray(L, table, []);
            // Lua does not define the order of a walk, so a table mixing string and integer keys
            // can turn out either way. The first pair is already on the stack, which is why both
            // loops test at the end.
            if (lua_type(L, -2) == LUA_TSTRING)
                return ReadObject(L, table);
            var items = new List<(long index, JsonVariant? value)>();
            do
            {
                // The key is at -2 and the value on top, where ToJsonValue expects it. Keys such
                // as 0, -1 or 1.5 are skipped.
                if (lua_isinteger(L, -2) != 0 && lua_tointeger(L, -2) >= 1)
                    items.Add((lua_tointeger(L, -2), ToJsonValue(L)));
                else
                    LogMgr.W("ToJsonObj: the key {0} of an array is no index from 1 and is skipped", ToLuaString(L, -2));
                // Pops the value and keeps the key, from which Next continues.
                lua_settop(L, -2);
            }
            while (LuaExt.Next(L, table));
            return ReadArray(L, table, items);
        }
        finally
        {
            // Skips the decrement after a depth failure has already reset the counter; otherwise
            // it would go negative and later allow deeper nesting.
            if (jsonDepth > 0)
                jsonDepth--;
        }
    }

    /// <summary>More holes than this in one array is no array but a table with far-apart keys.</summary>
    public const int MaxJsonArrayHoles = 1 << 20;

    /// <summary>
    /// Places values by index, since the walk may deliver them in any order. Values at 1 and 4 with
    /// a remembered length of 5 give a list of 5 with nulls at positions 2, 3 and 5.
    /// </summary>
    static JsonList ReadArray(IntPtr L, int table, List<(long index, JsonVariant? value)> items)
    {
        long length = JsonArrayLengths.Of(L, table);
        foreach (var (index, _) in items)
            length = Math.Max(length, index);
        // Tested before the list is allocated, so one stray key such as 1000000000 raises an error
        // instead of claiming a billion entries.
        if (length - items.Count > MaxJsonArrayHoles)
            throw new LuaException($"a table with {items.Count} values at indices up to {length} is too sparse to become a JSON array");
        var list = new JsonList((int)length);
        for (var i = 0; i < length; i++)
            list.Add(null);
        // Lua counts from 1 and the list from 0.
        foreach (var (index, value) in items)
            list[(int)(index - 1)] = value;
        return list;
    }

    /// <summary>
    /// Expects the first pair on the stack, as ToJsonObj leaves it. Number keys become names, so
    /// {a=1, [5]=2} gives members "a" and "5".
    /// </summary>
    static JsonMap ReadObject(IntPtr L, int table)
    {
        var map = new JsonMap();
        do
        {
            var keyType = lua_type(L, -2);
            if (keyType is LUA_TSTRING or LUA_TNUMBER)
            {
                // The name is taken from a copy: turning a number key into a string in its own
                // slot would confuse the walk. Popping the copy brings the value back on top for
                // ToJsonValue.
                lua_pushvalue(L, -2);
                var key = ToStringOrNull(L, -1)!;
                lua_settop(L, -2);
                map[key] = ToJsonValue(L);
            }
            else
            {
                LogMgr.W("ToJsonObj: a key of type {0} has no name and is skipped", LuaExt.TypeName((LuaTypes)keyType));
            }
            // Runs for skipped keys as well, so that Next finds the key on top.
            lua_settop(L, -2);
        }
        while (LuaExt.Next(L, table));
        return map;
    }

    /// <summary>The value on top as a JSON node; functions and userdata travel in opaque nodes.</summary>
    public static JsonVariant? ToJsonValue(IntPtr L)
    {
        switch (lua_type(L, -1))
        {
            case LUA_TNONE:
            case LUA_TNIL:
                return null;
            case LUA_TBOOLEAN:
                return new JsonBool(lua_toboolean(L, -1) != 0);
            case LUA_TNUMBER:
                // Follows Lua's number subtype: 3 becomes a 64-bit integer node, 3.0 a double
                // node.
                return lua_isinteger(L, -1) != 0 ? new JsonNumber(lua_tointeger(L, -1)) : new JsonNumber(lua_tonumber(L, -1));
            case LUA_TSTRING:
                return new JsonString(ToStringOrNull(L, -1)!);
            case LUA_TTABLE:
                // The recursion that the depth counter bounds.
                return ToJsonObj(L);
            // LuaIndexPush.PushX unwraps such a node again, so the function can return to Lua.
            case LUA_TFUNCTION:
                return new ProxyUserdata(new LuaFunction(L, -1));
            case LUA_TUSERDATA:
            case LUA_TLIGHTUSERDATA:
                return new ProxyUserdata(LuaExt.ToUserData(L, -1));
            // A coroutine, for one, ends here; in an array its place is kept as null.
            default:
                LogMgr.W("ToJsonValue: Unsupport type {0}", LuaExt.TypeName((LuaTypes)lua_type(L, -1)));
                return null;
        }
    }

    /// <summary>
    /// Copies a table into a new array, or returns the array a userdata holds; a userdata of
    /// another type raises, and other slots give null. V is what the reader yields, T the element
    /// type wanted.
    /// </summary>
    public static T[]? ToArray<T, V>(Func<IntPtr, int, V> reader, IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        switch (lua_type(L, index))
        {
            case LUA_TUSERDATA:
                return (T[]?)LuaIndexChk.ChkUserData(L, index, typeof(T[]));
            case LUA_TTABLE:
                // Meant for plain sequences: the raw length sets the size, and the walk fills
                // slots in its own order without looking at the keys.
                var array = new T[lua_rawlen(L, index)];
                var next = 0;
                lua_pushnil(L);
                while (LuaExt.Next(L, index))
                {
                    try
                    {
                        array[next++] = ConvertElement<T, V>(reader(L, -1));
                    }
                    finally
                    {
                        lua_settop(L, -2);
                    }
                }
                return array;
            default:
                return null;
        }
    }

    /// <summary>
    /// Convert.ChangeType rounds halves to even, so 2.5 becomes the int 2 and 3.5 becomes 4; a
    /// number out of the target's range throws.
    /// </summary>
    static T ConvertElement<T, V>(V value)
    {
        if (value is T same)
            return same;
        if (value is null)
            return default!;
        // ChangeType cannot target a nullable type, so int? converts as int and the cast wraps it
        // again.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }

    public static bool[]? ToArrayBoolean(IntPtr L, int index) => ToArray<bool, bool>(LuaExt.ToBoolean, L, index);
    public static string?[]? ToArrayString(IntPtr L, int index) => ToArray<string?, string?>(LuaExt.ToString, L, index);
    /// <summary>
    /// Elements pass through double, so integers beyond 2^53 may lose digits.
    /// </summary>
    public static T[]? ToArrayNumber<T>(IntPtr L, int index) => ToArray<T, double>(LuaExt.ToNumber, L, index);
    /// <summary>
    /// Numbers arrive as 32-bit floats from ToAnyObject: 16777217 becomes 16777216.
    /// </summary>
    public static T[]? ToArrayObject<T>(IntPtr L, int index) => ToArray<T, object?>(ToAnyObject, L, index);

    /// <summary>
    /// A count of zero or less gives an empty array, where the object versions below give null.
    /// </summary>
    public static string?[] ToParamsString(IntPtr L, int index, int count)
    {
        var result = new string?[Math.Max(count, 0)];
        for (var i = 0; i < result.Length; i++)
            result[i] = ToLuaString(L, index + i);
        return result;
    }

    public static object?[]? ToParamsObject(IntPtr L, int index, int count)
    {
        if (count <= 0)
            return null;
        var result = new object?[count];
        for (var i = 0; i < count; i++)
            result[i] = ToAnyObject(L, index + i);
        return result;
    }

    /// <summary>
    /// A plain cast with no conversion: numbers arrive as boxed floats, so T must be float or
    /// object for them, and int throws.
    /// </summary>
    public static T[]? ToParamsObject<T>(IntPtr L, int index, int count)
    {
        if (count <= 0)
            return null;
        var result = new T[count];
        for (var i = 0; i < count; i++)
            result[i] = (T)ToAnyObject(L, index + i)!;
        return result;
    }

    /// <summary>Integers of 16 digits and more stay 64-bit integers, so formatting keeps every digit.</summary>
    public static object? ToStringArg(IntPtr L, int index) => lua_type(L, index) switch
    {
        LUA_TBOOLEAN => lua_toboolean(L, index) != 0,
        LUA_TNUMBER when lua_isinteger(L, index) != 0 && Math.Abs((double)lua_tointeger(L, index)) >= 1e15 => lua_tointeger(L, index),
        LUA_TNUMBER => lua_tonumber(L, index),
        LUA_TSTRING => ToStringOrNull(L, index),
        _ => ToLuaString(L, index),
    };

    /// <summary>
    /// The format must be a string or a number, else ChkString raises; the nArgs values follow it
    /// directly.
    /// </summary>
    public static void ToStringFromatArgs(IntPtr L, int index, int nArgs, out string format, out object?[] args)
    {
        format = LuaIndexChk.ChkString(L, index);
        args = new object?[nArgs];
        for (var i = 0; i < nArgs; i++)
            args[i] = ToStringArg(L, index + 1 + i);
    }

    /// <summary>The format at index applied to the values after it; with no values, the text itself.</summary>
    public static string? ToCSFormatString(IntPtr L, int index)
    {
        // Made absolute so that the subtraction below counts the values above the format.
        index = lua_absindex(L, index);
        var n = lua_gettop(L) - index;
        switch (n)
        {
            case <= 0:
                // Braces stay as written here, since no formatting takes place.
                return ToLuaString(L, index);
            case 1:
                return string.Format(Digits15.Instance, ToLuaString(L, index)!, ToStringArg(L, index + 1));
            case 2:
                return string.Format(Digits15.Instance, ToLuaString(L, index)!, ToStringArg(L, index + 1), ToStringArg(L, index + 2));
            case 3:
                return string.Format(Digits15.Instance, ToLuaString(L, index)!, ToStringArg(L, index + 1), ToStringArg(L, index + 2), ToStringArg(L, index + 3));
            default:
                ToStringFromatArgs(L, index, n, out var format, out var args);
                return string.Format(Digits15.Instance, format, args);
        }
    }

    /// <summary>Composite formatting in the current culture, doubles without a specifier with 15 significant digits.</summary>
    sealed class Digits15 : IFormatProvider, ICustomFormatter
    {
        public static readonly Digits15 Instance = new();

        /// <summary>
        /// string.Format asks for a custom formatter first and gets this object; other requests
        /// fall to the current culture.
        /// </summary>
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : CultureInfo.CurrentCulture.GetFormat(formatType);

        /// <summary>
        /// 0.1 + 0.2 prints as 0.3 under G15, while a specifier such as F2 goes to the value's own
        /// formatting.
        /// </summary>
        public string Format(string? format, object? arg, IFormatProvider? formatProvider) => arg switch
        {
            null => "",
            double d when string.IsNullOrEmpty(format) => d.ToString("G15", CultureInfo.CurrentCulture),
            IFormattable formattable => formattable.ToString(format, CultureInfo.CurrentCulture),
            _ => arg.ToString() ?? "",
        };
    }

    /// <summary>A lazy walk over a table's pairs that refills one shared record; copy key and value before the next step.</summary>
    public static IEnumerable<KeyValue<TKey, TValue>> ToEnumerator<TKey, TValue>(IntPtr L, int index)
    {
        // As an iterator, this runs at the first step and not at the call, so the slot must still
        // hold the table by then.
        if (lua_type(L, index) != LUA_TTABLE)
            yield break;
        index = lua_absindex(L, index);
        // Walks with the same key and value types share this record, so a nested one overwrites
        // the outer one's pair.
        var record = KeyValue<TKey, TValue>.Tmp;
        lua_pushnil(L);
        while (LuaExt.Next(L, index))
        {
            record.key = Conv<TKey>.Read(L, -2);
            record.value = Conv<TValue>.Read(L, -1);
            // The key stays on the Lua stack while the caller's loop body runs, so the body must
            // leave the stack as it found it.
            lua_settop(L, -2);
            yield return record;
        }
    }
}
