using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

/// <summary>Shared metamethods of wrapped classes, the early release of userdata, and two registry functions.</summary>
public static class MetaMethods
{
    public const string Bridge_TableCall = "Bridge_TableCall";
    public const string Bridge_EnumIndex = "Bridge_EnumIndex";

    public static readonly LuaCFunction LToString = __tostring;
    public static readonly LuaCFunction Eq = __eq;

    /// <summary>Releases a userdata's hold on its object at once; the userdata reads as null afterwards.</summary>
    public static readonly LuaCFunction GC = L =>
    {
        LuaEnv.From(L).Translator.Release(L, 1);
        return 0;
    };

    public static readonly LuaCFunction Index = __index;
    public static readonly LuaCFunction NewIndex = __newindex;

    public static int GetType(IntPtr L)
    {
        var value = LuaIndexTo.ToAnyObject(L, 1);
        LuaExt.PushLightUserData(L, value as Type ?? value?.GetType());
        return 1;
    }

    public static int __tostring(IntPtr L)
    {
        if (lua_type(L, 1) == LUA_TUSERDATA)
        {
            LuaExt.PushString(L, LuaExt.ToUserData(L, 1)?.ToString());
            return 1;
        }
        LuaExt.GetField(L, 1, TableAPI.META_CLASS);
        return 1;
    }

    public static int __eq(IntPtr L)
    {
        var a = LuaExt.ToUserData(L, 1);
        var b = LuaExt.ToUserData(L, 2);
        LuaExt.PushBoolean(L, a != null ? a.Equals(b) : b == null);
        return 1;
    }

    /// <summary>The metatable entry of the key: a method is returned, a {getter, setter} pair is read through its getter.
    /// A failing getter is logged and gives no result.</summary>
    public static int __index(IntPtr L)
    {
        var top = lua_gettop(L);
        var key = LuaExt.ToString(L, 2);
        var found = PushEntry(L);
        if (found == LUA_TFUNCTION)
            return 1;
        if (found != LUA_TTABLE)
            throw new LuaException(string.Format("field or property {0} does not exist, get {1}", key, LuaExt.TypeName((LuaTypes)found)));
        lua_rawgeti(L, -1, 1);
        lua_pushvalue(L, 1);
        try
        {
            if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            {
                Log.Error(LuaEnv.From(L).ErrorToException(L, top).Message);
                return 0;
            }
        }
        catch (Exception failure)
        {
            Log.Error(failure.Message + "\n" + failure.StackTrace);
            lua_settop(L, top);
            return 0;
        }
        lua_remove(L, -2);
        return 1;
    }

    /// <summary>Writes through the setter of the key's {getter, setter} pair; a failing setter is logged.</summary>
    public static int __newindex(IntPtr L)
    {
        var top = lua_gettop(L);
        var key = LuaExt.ToString(L, 2);
        var found = PushEntry(L);
        if (found != LUA_TTABLE)
            throw new LuaException(string.Format("field or property {0} does not exist, get {1}", key, LuaExt.TypeName((LuaTypes)found)));
        lua_rawgeti(L, -1, 2);
        lua_pushvalue(L, 1);
        lua_pushvalue(L, 3);
        try
        {
            if (lua_pcall(L, 2, 0, 0) != LUA_OK)
                Log.Error(LuaEnv.From(L).ErrorToException(L, top).Message);
        }
        catch (Exception failure)
        {
            Log.Error(failure.Message + "\n" + failure.StackTrace);
        }
        lua_settop(L, top);
        return 0;
    }

    static int PushEntry(IntPtr L)
    {
        if (lua_getmetatable(L, 1) == 0)
        {
            lua_pushnil(L);
            return LUA_TNIL;
        }
        lua_pushvalue(L, 2);
        var type = lua_rawget(L, -2);
        lua_remove(L, -2);
        return type;
    }

    public static void PushCProtectedFunction(IntPtr L, LuaCFunction function) => LuaExt.PushCFunction(L, function);

    /// <summary>Stores the constructor call of class tables: obj(...) runs the raw "new" of obj's metatable.</summary>
    public static void RegTableCall(IntPtr L) => ChunkAPI.RefChunk(L, Bridge_TableCall, """
        local rawget, getmetatable = rawget, getmetatable
        return function(obj, ...)
            local new = rawget(getmetatable(obj), "new")
            if new ~= nil then
                return new(...)
            end
            error("unknow function __call", 2)
        end
        """);

    /// <summary>Stores the lazy lookup of enumeration classes: a value is made once by its metatable's function and then cached.</summary>
    public static void RegEnumIndex(IntPtr L) => ChunkAPI.RefChunk(L, Bridge_EnumIndex, """
        local rawget, getmetatable = rawget, getmetatable
        return function(obj, name)
            local value = rawget(obj, name)
            if value ~= nil then
                return value
            end
            local make = rawget(getmetatable(obj), name)
            if type(make) == "function" then
                value = make()
                rawset(obj, name, value)
                return value
            end
            error("field " .. name .. " does not exist", 2)
        end
        """);
}
