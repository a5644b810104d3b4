using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

/// <summary>Pushes program values, reaches nested globals and checks argument counts.</summary>
public static class LuaIndexPush
{
    /// <summary>Any value: self-pushing records, JSON trees, enumerations, the value types as tables, anything else
    /// through the binding's general push.</summary>
    public static void PushAnyObject(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case IDataToLua data: data.Push(L); return;
            case JsonVariant json: PushX(L, json); return;
            case Enum e: System_Enum.PushX(L, e); return;
            case Vector2 v2: OstraEngine_Vector2.PushX(L, v2); return;
            case Vector3 v3: OstraEngine_Vector3.PushX(L, v3); return;
            case Quaternion q: OstraEngine_Quaternion.PushX(L, q); return;
            case Color c: OstraEngine_Color.PushX(L, c); return;
            case Bounds b: OstraEngine_Bounds.PushX(L, b); return;
            default: LuaValues.PushAny(L, value); return;
        }
    }

    /// <summary>A JSON tree as nested tables: objects by member name, arrays from 1, 64-bit integers as integers.
    /// An array that ends in nulls has its length noted, since the table cannot hold it.</summary>
    public static void PushX(IntPtr L, JsonVariant? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(L);
                return;
            case JsonMap map:
                LuaEnv.EnsureStack(L, 4);
                lua_createtable(L, 0, map.Count);
                foreach (var (key, member) in map)
                    TableAPI.SetDict(L, key, member);
                return;
            case JsonList list:
                LuaEnv.EnsureStack(L, 4);
                lua_createtable(L, list.Count, 0);
                for (var i = 0; i < list.Count; i++)
                    TableAPI.SetValue(I2V.PushJson, L, -1, i + 1, list[i]);
                if (list.Count > 0 && list[^1] == null)
                    JsonArrayLengths.Remember(L, -1, list.Count);
                return;
            case JsonNumber number:
                if (number.kind == JsonNumber.Kind.Double)
                    LuaExt.PushNumber(L, number.doubleValue);
                else
                    lua_pushinteger(L, number.longValue);
                return;
            case JsonString text:
                LuaExt.PushString(L, text.value);
                return;
            case JsonBool flag:
                lua_pushboolean(L, flag.value ? 1 : 0);
                return;
            case ProxyUserdata proxy:
                PushAnyObject(L, proxy.value);
                return;
            default:
                lua_pushnil(L);
                return;
        }
    }

    /// <summary>A live engine object as userdata; nil when null or destroyed.</summary>
    public static void PushX(IntPtr L, EngineObject? value)
    {
        if (EngineObject.IsAlive(value))
            LuaEnv.From(L).Translator.Push(L, value);
        else
            lua_pushnil(L);
    }

    public static void PushX(IntPtr L, IDataToLua? value)
    {
        if (value == null)
            lua_pushnil(L);
        else
            value.Push(L);
    }

    public static void PushByType<T>(IntPtr L, T value) => Conv<T>.Push(L, value);

    public static void GetGlobal(IntPtr L, string key1, string key2) => Get(L, key1, key2);

    public static void GetGlobal(IntPtr L, string key1, string key2, string key3) => Get(L, key1, key2, key3);

    /// <summary>Pushes the global key1, then indexes by each further key while the value reached is a table.</summary>
    public static void Get(IntPtr L, string gKey, params object?[] keys)
    {
        LuaExt.GetGlobal(L, gKey);
        foreach (var key in keys)
        {
            if (lua_type(L, -1) != LUA_TTABLE)
                return;
            PushAnyObject(L, key);
            LuaEnv.From(L).GetTable(L, -2);
            lua_remove(L, -2);
        }
    }

    public static T Get<T>(IntPtr L, string gKey, params object?[] keys)
    {
        Get(L, gKey, keys);
        var value = Conv<T>.Read(L, -1);
        lua_settop(L, -2);
        return value;
    }

    /// <summary>Writes a value type back into the table at index.</summary>
    public static void SetValueType(IntPtr L, int index, object value)
    {
        switch (value)
        {
            case Vector2 v2: OstraEngine_Vector2.Update(L, index, v2); break;
            case Vector3 v3: OstraEngine_Vector3.Update(L, index, v3); break;
            case Vector4 v4: OstraEngine_Vector4.Update(L, index, v4); break;
            case Quaternion q: OstraEngine_Quaternion.Update(L, index, q); break;
            case Color c: OstraEngine_Color.Update(L, index, c); break;
            case Bounds b: OstraEngine_Bounds.Update(L, index, b); break;
            default: throw new ArgumentException($"{value.GetType().Name} is not a value type that crosses as a table");
        }
    }

    /// <summary>Raises the overload error when the argument count differs; the caller names itself, since the
    /// calling method cannot be found reliably once the compiler inlines.</summary>
    public static void ChkArgsCount(IntPtr L, int count, string name = "")
    {
        var top = lua_gettop(L);
        if (top != count)
            throw new LuaException(string.Format("no overload for method '{0}' takes '{1}' arguments", GetErrorFunc(name), top));
    }

    /// <summary>The library and function named in an argument error, as the caller gave them: a walk up the managed
    /// stack would lose the name to inlining. Empty when the caller named nothing.</summary>
    public static string GetErrorFunc(string? name) => name ?? "";
}
