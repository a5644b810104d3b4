using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

/// <summary>Reads stack slots into program values. Nothing here raises unless it says so.</summary>
public static partial class LuaIndexTo
{
    /// <summary>A key and a value of a table walk; one shared record per pair of types, refilled every step.</summary>
    public sealed class KeyValue<TKey, TValue>
    {
        public static readonly KeyValue<TKey, TValue> Tmp = new();
        public TKey key = default!;
        public TValue value = default!;
    }

    static readonly Dictionary<string, Func<IntPtr, int, object>> TableReaders = new(StringComparer.Ordinal)
    {
        ["OstraEngine.Vector2"] = (L, i) => OstraEngine_Vector2.ToVector2(L, i),
        ["OstraEngine.Vector3"] = (L, i) => OstraEngine_Vector3.ToVector3(L, i),
        ["OstraEngine.Vector4"] = (L, i) => OstraEngine_Vector4.ToVector4(L, i),
        ["OstraEngine.Quaternion"] = (L, i) => OstraEngine_Quaternion.ToQuaternion(L, i),
        ["OstraEngine.Bounds"] = (L, i) => OstraEngine_Bounds.ToBounds(L, i),
        ["OstraEngine.Color"] = (L, i) => OstraEngine_Color.ToColor(L, i),
        ["OstraObject"] = (L, i) => L_ToOstraObject(L, i)!,
    };

    public static ObjectTranslator ToTranslator(IntPtr L) => LuaEnv.From(L).Translator;

    public static float ToSingle(IntPtr L, int index) => (float)lua_tonumber(L, index);

    /// <summary>Display text: booleans as True and False, numbers and strings as Lua writes them, other values
    /// through the global tostring run protected; null for none and nil.</summary>
    public static string? ToLuaString(IntPtr L, int index)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNONE:
            case LUA_TNIL:
                return null;
            case LUA_TBOOLEAN:
                return lua_toboolean(L, index) != 0 ? "True" : "False";
            case LUA_TNUMBER:
            case LUA_TSTRING:
                index = lua_absindex(L, index);
                lua_pushvalue(L, index);
                var text = ToStringOrNull(L, -1);
                lua_settop(L, -2);
                return text;
            default:
                return ToStringViaLua(L, index);
        }
    }

    static string? ToStringViaLua(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        var top = lua_gettop(L);
        LuaExt.GetGlobal(L, "tostring");
        lua_pushvalue(L, index);
        lua_pcall(L, 1, 1, 0);
        var text = ToStringOrNull(L, -1);
        lua_settop(L, top);
        return text;
    }

    public static LuaFunction? ToLuaFunction(IntPtr L, int index) => lua_type(L, index) == LUA_TFUNCTION ? new LuaFunction(L, index) : null;

    public static LuaTable? ToLuaTable(IntPtr L, int index) => lua_type(L, index) == LUA_TTABLE ? new LuaTable(L, index) : null;

    /// <summary>Booleans, numbers as floats, strings, tables by their class, functions as handles, userdata as objects.</summary>
    public static object? ToAnyObject(IntPtr L, int index) => lua_type(L, index) switch
    {
        LUA_TBOOLEAN => lua_toboolean(L, index) != 0,
        LUA_TNUMBER => (float)lua_tonumber(L, index),
        LUA_TSTRING => ToStringOrNull(L, index),
        LUA_TTABLE => ToAnyTable(L, index),
        LUA_TFUNCTION => new LuaFunction(L, index),
        LUA_TUSERDATA => LuaExt.ToUserData(L, index),
        _ => null,
    };

    /// <summary>A value that a callback hands back to the scripts later: as <see cref="ToAnyObject"/>, except that a
    /// number keeps its exact value (an integer as a 64-bit integer, a float as a double).</summary>
    public static unsafe object? ToParameter(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TNUMBER)
            return ToAnyObject(L, index);
        int isInteger;
        var integer = lua_tointegerx(L, index, &isInteger);
        return isInteger != 0 ? integer : lua_tonumber(L, index);
    }

    /// <summary>A table as a value type or a located object by its class name, otherwise a table handle.</summary>
    public static object? ToAnyTable(IntPtr L, int index)
    {
        var name = LuaExt.Class(L, index);
        if (name != null && TableReaders.TryGetValue(name, out var read))
            return read(L, index);
        return new LuaTable(L, index);
    }

    /// <summary>An engine object: userdata as such, a locator table, or a scene path; else null.</summary>
    public static EngineObject? ToOstraObject(IntPtr L, int index) => lua_type(L, index) switch
    {
        LUA_TUSERDATA => LuaExt.ToUserData(L, index) as EngineObject,
        LUA_TTABLE => L_ToOstraObject(L, index),
        LUA_TSTRING => GoTools.Seek(ToStringOrNull(L, index)!),
        _ => null,
    };

    /// <summary>Resolves a locator {root, com, path}: a child number or a path below the root, or a global path
    /// without one; then the component named by com, when it names one.</summary>
    public static EngineObject? L_ToOstraObject(IntPtr L, int index)
    {
        index = lua_absindex(L, index);
        LuaExt.GetField(L, index, "root");
        var root = lua_type(L, -1) == LUA_TUSERDATA ? LuaExt.ToUserData(L, -1) as EngineObject : null;
        lua_settop(L, -2);

        LuaExt.GetField(L, index, "com");
        Type? comType = null;
        string? comName = null;
        if (lua_type(L, -1) == LUA_TUSERDATA)
            comType = LuaExt.ToUserData(L, -1) as Type;
        else
            comName = LuaIndexOpt.OptString(L, -1, null);
        lua_settop(L, -2);

        var start = Object2SceneObject(root);
        SceneObject? found;
        LuaExt.GetField(L, index, "path");
        var pathType = lua_type(L, -1);
        if (pathType == LUA_TNUMBER || (pathType == LUA_TSTRING && lua_isnumber(L, -1) != 0))
        {
            var child = LuaExt.ToInteger(L, -1);
            found = start != null && child >= 0 && child < start.Transform.ChildCount ? Alive(start.Transform.GetChild(child).SceneObject) : null;
        }
        else if (pathType == LUA_TSTRING && ToStringOrNull(L, -1) is { Length: > 0 } path)
        {
            found = start != null ? Alive(start.Transform.Find(path)?.SceneObject) : GoTools.Seek(path);
        }
        else
        {
            found = start;
        }
        lua_settop(L, -2);

        if (found == null || (comType == null && string.IsNullOrEmpty(comName)))
            return found;
        return (comType != null ? found.GetComponent(comType) : null) ?? (comName != null ? found.GetComponent(comName) : null);
    }

    static SceneObject? Alive(SceneObject? value) => EngineObject.IsAlive(value) ? value : null;

    /// <summary>The scene object itself, or a component's scene object; null when missing or destroyed.</summary>
    public static SceneObject? Object2SceneObject(EngineObject? value) => value switch
    {
        SceneObject scene when EngineObject.IsAlive(scene) => scene,
        Component component when EngineObject.IsAlive(component) => Alive(component.SceneObject),
        _ => null,
    };

    public static SceneObject? ToSceneObject(IntPtr L, int index) => Object2SceneObject(ToOstraObject(L, index));

    public static Component? ToComponent(IntPtr L, int index, Type type)
    {
        var value = ToOstraObject(L, index);
        if (!EngineObject.IsAlive(value))
            return null;
        if (type.IsInstanceOfType(value))
            return value as Component;
        return Object2SceneObject(value)?.GetComponent(type);
    }

    public static T? ToComponent<T>(IntPtr L, int index) where T : class => ToComponent(L, index, typeof(T)) as T;

    /// <summary>A wait for a routine: a number waits in game time, a numeric string in real time, nil not at all.</summary>
    public static object? ToYieldValue(IntPtr L, int index)
    {
        switch (lua_type(L, index))
        {
            case LUA_TNONE:
            case LUA_TNIL:
                return null;
            case LUA_TNUMBER:
                return Tessel.Yields.Seconds(ToSingle(L, index));
            case LUA_TSTRING when double.TryParse(ToStringOrNull(L, index), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds):
                return Tessel.Yields.RealSeconds((float)seconds);
            default:
                return ToAnyObject(L, index);
        }
    }
}
