using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>Enumeration values in Lua: one read-only table {id, name} per member and state, kept in a metatable
/// registered under the enumeration's full name.</summary>
public static class System_Enum
{
    public const string CLASS = "System.Enum";

    static readonly LuaCFunction ToStringFunction = __tostring;
    static readonly LuaCFunction IndexFunction = __index;
    static readonly LuaCFunction NewIndexFunction = __newindex;

    /// <summary>Builds the enumeration's metatable with one value table per member and leaves it on top.</summary>
    public static void Wrap(IntPtr L, Type type)
    {
        if (Enum.GetUnderlyingType(type) != typeof(int))
            throw new InvalidCastException($"{type.FullName} is not an enumeration of 32-bit integers");
        LuaExt.L_NewMetaTable(L, NativeTypes.ScriptName(type));
        var mt = lua_gettop(L);
        lua_pushlightuserdata(L, LuaEnv.TypeTag);
        lua_pushinteger(L, 1);
        lua_rawset(L, mt);
        TableAPI.SetDict(L, TableAPI.META_CLASS, CLASS);
        TableAPI.SetDict(L, "__tostring", ToStringFunction);
        TableAPI.SetDict(L, "__index", IndexFunction);
        TableAPI.SetDict(L, "__newindex", NewIndexFunction);
        var names = Enum.GetNames(type);
        var values = Enum.GetValuesAsUnderlyingType(type);
        for (var i = 0; i < names.Length; i++)
        {
            LuaExt.PushString(L, names[i]);
            lua_createtable(L, 0, 2);
            TableAPI.SetDict(L, "id", (int)values.GetValue(i)!);
            TableAPI.SetDict(L, "name", names[i]);
            lua_pushvalue(L, mt);
            lua_setmetatable(L, -2);
            lua_rawset(L, mt);
        }
    }

    /// <summary>Pushes the member's value table; nil when the value is not a named member.</summary>
    public static void PushX(IntPtr L, Enum value)
    {
        var type = value.GetType();
        LuaExt.L_GetMetaTable(L, NativeTypes.ScriptName(type));
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_settop(L, -2);
            Wrap(L, type);
        }
        var name = Enum.GetName(type, value);
        if (name == null)
            lua_pushnil(L);
        else
        {
            LuaExt.PushString(L, name);
            lua_rawget(L, -2);
        }
        lua_remove(L, -2);
    }

    /// <summary>A slot as a value of the type: a value table by its id (defined values only), a number as that value,
    /// a member name exactly; null otherwise. Without a type, a table gives its id.</summary>
    public static object? ToEnumValue(IntPtr L, int index, Type? type)
    {
        switch (lua_type(L, index))
        {
            case LUA_TTABLE:
                {
                    index = lua_absindex(L, index);
                    LuaExt.PushString(L, "id");
                    lua_rawget(L, index);
                    var id = LuaExt.ToInteger(L, -1);
                    lua_settop(L, -2);
                    if (type == null)
                        return id;
                    return Enum.IsDefined(type, id) ? Enum.ToObject(type, id) : null;
                }
            case LUA_TNUMBER:
                return type == null ? null : Enum.ToObject(type, LuaExt.ToInteger(L, index));
            case LUA_TSTRING:
                {
                    if (type == null)
                        return null;
                    var text = LuaExt.ToString(L, index);
                    foreach (var name in Enum.GetNames(type))
                    {
                        if (name == text)
                            return Enum.Parse(type, name);
                    }
                    return null;
                }
            default:
                return null;
        }
    }

    public static T ToEnumValue<T>(IntPtr L, int index, T def) where T : struct, Enum =>
        ToEnumValue(L, index, typeof(T)) is T value ? value : def;

    public static Enum ToEnumValue(IntPtr L, int index, Enum def) =>
        ToEnumValue(L, index, def.GetType()) as Enum ?? def;

    public static int __index(IntPtr L) => throw new LuaException("trying to index an enum value");

    public static int __newindex(IntPtr L) => throw new LuaException("trying to newindex an enum value");

    public static int __tostring(IntPtr L)
    {
        lua_settop(L, 1);
        LuaExt.PushString(L, "name");
        lua_rawget(L, 1);
        LuaExt.PushString(L, "id");
        lua_rawget(L, 1);
        LuaExt.PushString(L, string.Format("{0}({1})", LuaExt.ToString(L, 2), LuaExt.ToString(L, 3)));
        return 1;
    }
}
