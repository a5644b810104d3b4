/*
 * Moves single fields between C# and a Lua table that sits in a stack slot. A getter pushes the
 * field with PushField, converts the slot on top, then pops it. An indexed setter first fixes the
 * table's index, then pushes key and value for LuaEnv.SetTable or lua_rawset to store. SetDict
 * takes no index: it writes raw into the table on top, which suits tables under construction such
 * as the metatables of System_Enum.Wrap.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

/// <summary>Reads and writes fields of the Lua table at a stack index, with defaults for missing fields.</summary>
/// <remarks>String keys honour metamethods unless "raw" is said. Getters leave the stack as they found it; a field of
/// the wrong type reads as that getter's conversion of it (0, null), not as the default.</remarks>
public static unsafe class TableAPI
{
    public const string META_CLASS = "__name";

    /// <summary>
    /// Unmanaged copy of META_CLASS whose address stays fixed, so it needs no pinning. The 7 is six
    /// characters plus the terminating zero; a change of the name must change the literal and both
    /// lengths too.
    /// </summary>
    internal static readonly byte* MetaClassBytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(7);

    /// <summary>
    /// Field initialisers run before this body, so the block is already allocated when the bytes
    /// are copied into it.
    /// </summary>
    static TableAPI() => "__name\0"u8.CopyTo(new Span<byte>(MetaClassBytes, 7));

    /// <summary>
    /// Needs the table on top. Key and value push it down to -3, and lua_rawset pops both, so the
    /// table is on top again and calls can follow one another. No __newindex runs.
    /// </summary>
    public static void SetDict(IntPtr L, string key, string? value)
    {
        LuaExt.PushString(L, key);
        LuaExt.PushString(L, value);
        lua_rawset(L, -3);
    }

    public static void SetDict(IntPtr L, string key, float value)
    {
        LuaExt.PushString(L, key);
        LuaExt.PushNumber(L, value);
        lua_rawset(L, -3);
    }

    public static void SetDict(IntPtr L, string key, bool value)
    {
        LuaExt.PushString(L, key);
        lua_pushboolean(L, value ? 1 : 0);
        lua_rawset(L, -3);
    }

    public static void SetDict(IntPtr L, string key, LuaCFunction value)
    {
        LuaExt.PushString(L, key);
        NativeFunctions.Push(L, value);
        lua_rawset(L, -3);
    }

    public static void SetDict(IntPtr L, string key, JsonVariant? value)
    {
        LuaExt.PushString(L, key);
        LuaIndexPush.PushX(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Pushes t[key] of the table at index (metamethods honoured) and returns its type.</summary>
    static int PushField(IntPtr L, int index, string key)
    {
        // A negative index counts from the top: with five slots, -1 means slot 5, but once the key
        // is pushed it would mean the key in slot 6.
        index = lua_absindex(L, index);
        LuaExt.PushString(L, key);
        LuaEnv.From(L).GetTable(L, index);
        return lua_type(L, -1);
    }

    /// <summary>
    /// The number goes to Lua unshifted, so the first element of an ordinary Lua sequence is 1, not
    /// 0.
    /// </summary>
    static int PushField(IntPtr L, int index, int n)
    {
        index = lua_absindex(L, index);
        lua_pushinteger(L, n);
        LuaEnv.From(L).GetTable(L, index);
        return lua_type(L, -1);
    }

    /// <summary>
    /// lua_isnumber also accepts numeric strings, so "2.5" reads as 2.5 while "abc" or a table
    /// reads as 0. Narrowing to float loses large integers: 16777217 becomes 16777216.
    /// </summary>
    static float NumberOnTop(IntPtr L, int type, float def) =>
        type == LUA_TNIL ? def : lua_isnumber(L, -1) != 0 ? (float)lua_tonumber(L, -1) : 0f;

    public static float GetNumber(IntPtr L, int index, string key, float def)
    {
        // PushField runs while the arguments are evaluated, so the field is already on top when
        // NumberOnTop reads it.
        var value = NumberOnTop(L, PushField(L, index, key), def);
        // Setting the top to -2 drops exactly one slot, the field that PushField left.
        lua_settop(L, -2);
        return value;
    }

    public static float GetNumber(IntPtr L, int index, int n, float def)
    {
        var value = NumberOnTop(L, PushField(L, index, n), def);
        lua_settop(L, -2);
        return value;
    }

    public static void SetNumber(IntPtr L, int index, string key, float value)
    {
        // Made absolute before the pushes, which would otherwise shift what a negative index
        // refers to.
        index = lua_absindex(L, index);
        LuaExt.PushString(L, key);
        LuaExt.PushNumber(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }

    public static void SetNumber(IntPtr L, int index, int n, float value)
    {
        index = lua_absindex(L, index);
        lua_pushinteger(L, n);
        LuaExt.PushNumber(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }

    public static string? GetString(IntPtr L, int index, string key, string? def)
    {
        var type = PushField(L, index, key);
        var value = type == LUA_TNIL ? def : ToStringOrNull(L, -1);
        lua_settop(L, -2);
        return value;
    }

    public static string? GetString(IntPtr L, int index, int n, string? def)
    {
        var type = PushField(L, index, n);
        var value = type == LUA_TNIL ? def : ToStringOrNull(L, -1);
        lua_settop(L, -2);
        return value;
    }

    public static void SetString(IntPtr L, int index, string key, string? value)
    {
        index = lua_absindex(L, index);
        LuaExt.PushString(L, key);
        LuaExt.PushString(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }

    public static void SetString(IntPtr L, int index, int n, string? value)
    {
        index = lua_absindex(L, index);
        lua_pushinteger(L, n);
        LuaExt.PushString(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }

    /// <summary>
    /// Bypasses __newindex, so it can add a key even to a table whose metatable refuses writes, as
    /// those of System_Enum do.
    /// </summary>
    public static void RawSetString(IntPtr L, int index, string key, string? value)
    {
        index = lua_absindex(L, index);
        LuaExt.PushString(L, key);
        LuaExt.PushString(L, value);
        lua_rawset(L, index);
    }

    public static void SetUObj(IntPtr L, int index, string key, EngineObject? value)
    {
        index = lua_absindex(L, index);
        LuaExt.PushString(L, key);
        LuaIndexPush.PushX(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }

    public static void SetUObjI(IntPtr L, int index, int n, EngineObject? value)
    {
        index = lua_absindex(L, index);
        lua_pushinteger(L, n);
        LuaIndexPush.PushX(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }

    /// <summary>
    /// Follows Lua truth: 0 and the empty string read as true, and a stored false wins over a
    /// default of true.
    /// </summary>
    public static bool GetBoolean(IntPtr L, int index, string key, bool def)
    {
        var type = PushField(L, index, key);
        var value = type == LUA_TNIL ? def : lua_toboolean(L, -1) != 0;
        lua_settop(L, -2);
        return value;
    }

    /// <summary>
    /// Here an unusable field also gives the default, because ToEnumValue returns null for it. With
    /// no member 7, a value table whose id is 7 gives the default, yet the plain number 7 comes
    /// back as an unnamed value of T.
    /// </summary>
    public static T GetEnum<T>(IntPtr L, int index, string key, T def) where T : struct, Enum
    {
        PushField(L, index, key);
        var value = System_Enum.ToEnumValue(L, -1, typeof(T));
        lua_settop(L, -2);
        return value is T found ? found : def;
    }

    /// <summary>
    /// Only a real function counts; a table callable through __call gives null. The handle is
    /// created before the pop, and the caller should dispose of it, as LuaClock does.
    /// </summary>
    public static LuaFunction? GetFunction(IntPtr L, int index, string key)
    {
        var type = PushField(L, index, key);
        var value = type == LUA_TFUNCTION ? new LuaFunction(L, -1) : null;
        lua_settop(L, -2);
        return value;
    }

    public static object? GetAny(IntPtr L, int index, string key)
    {
        PushField(L, index, key);
        var value = LuaIndexTo.ToAnyObject(L, -1);
        lua_settop(L, -2);
        return value;
    }

    public static T GetValue<T>(I2V.Index2Value<T> reader, IntPtr L, int index, string key, T def)
    {
        var type = PushField(L, index, key);
        var value = def;
        // The reader gets a positive index, which stays valid if it pushes. It must restore the
        // stack height, since one slot is popped afterwards, and whatever it assigns replaces the
        // default.
        if (type != LUA_TNIL)
            reader(L, lua_gettop(L), out value);
        lua_settop(L, -2);
        return value;
    }

    public static T GetValue<T>(I2V.Index2Value<T> reader, IntPtr L, int index, int n, T def)
    {
        var type = PushField(L, index, n);
        var value = def;
        if (type != LUA_TNIL)
            reader(L, lua_gettop(L), out value);
        lua_settop(L, -2);
        return value;
    }

    public static void SetValue<T>(I2V.Value2Top<T> pusher, IntPtr L, int index, string key, T value)
    {
        index = lua_absindex(L, index);
        LuaExt.PushString(L, key);
        // The pusher must leave exactly one value, because SetTable expects the key directly
        // beneath it.
        pusher(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }

    public static void SetValue<T>(I2V.Value2Top<T> pusher, IntPtr L, int index, int n, T value)
    {
        index = lua_absindex(L, index);
        lua_pushinteger(L, n);
        pusher(L, value);
        LuaEnv.From(L).SetTable(L, index);
    }
}
