using System.Collections.Generic;
using OstraEngine.Lua;

namespace World;

/// <summary>
/// The shared access paths to the scripts' battle data: the loader functions of the battle controller table, the
/// shared readable records, and the field readers of the configuration readers. Every reader leaves the Lua stack
/// as it found it.
/// </summary>
public static class DataUtil
{
    public static readonly Dictionary<Type, IDataFromLua> DataSets = new();

    private static IntPtr s_L;
    private static int s_Ctrl = -1;

    // A reference into one Lua state: a new state needs its controller table set again.
    static DataUtil() => StaticState.Register(typeof(DataUtil), static () => (s_L, s_Ctrl) = (IntPtr.Zero, -1));

    /// <summary>
    /// Names the Lua table whose loader functions hand out the battle's configuration, by a registry reference.
    /// </summary>
    // The stage controller sets this when it wakes, with its Lua controller table.
    public static void SetController(IntPtr L, int tableRef)
    {
        s_L = L;
        s_Ctrl = tableRef;
    }

    /// <summary>The state the loaders run in; zero until a controller table is set.</summary>
    public static IntPtr lua => s_L;

    public static T Get<T>()
        where T : IDataFromLua, new()
    {
        if (!DataSets.TryGetValue(typeof(T), out var data))
        {
            data = new T();
            DataSets[typeof(T)] = data;
        }
        return (T)data;
    }

    public static T Get<T>(IntPtr L, int index)
        where T : IDataFromLua, new()
    {
        var data = new T();
        data.InitFromLua(L, index);
        return data;
    }

    /// <summary>
    /// Calls a loader of the controller table with two integers in protected mode. Its one result, nil when the
    /// loader is missing or fails, is on top of the stack; the caller pops it.
    /// </summary>
    public static IntPtr LuaLoadConfig(string loader, int id, int id2)
    {
        var L = s_L;
        if (s_Ctrl < 0 || L == IntPtr.Zero)
        {
            LogMgr.E("战斗配置未就绪：{0}({1}, {2})", loader, id, id2);
            return L;
        }
        LuaExt.GetRef(L, s_Ctrl);
        LuaExt.GetField(L, -1, loader);
        LuaExt.Remove(L, -2);
        if (!LuaExt.IsFunction(L, -1))
        {
            LogMgr.E("缺少配置加载函数：{0}", loader);
            LuaExt.Pop(L, 1);
            LuaExt.PushNil(L);
            return L;
        }
        var handler = CallAPI.BeginPCall(L);
        LuaExt.PushInteger(L, id);
        LuaExt.PushInteger(L, id2);
        if (!CallAPI.ExecPCall(L, 2, 1, handler))
            LuaExt.PushNil(L);
        return L;
    }

    /// <summary>Calls method of an object's Lua table with the table and the record; T's default when nothing ran.</summary>
    public static T? LuaCallUnitField<T>(int id, string method, IDataToLua record, I2V.Index2Value<T> reader)
    {
        var L = LuaLoadConfig("get_obj", id, 0);
        var result = default(T);
        if (L == IntPtr.Zero)
            return result;
        if (LuaExt.IsTable(L, -1))
        {
            LuaExt.GetField(L, -1, method);
            if (LuaExt.IsFunction(L, -1))
            {
                var handler = CallAPI.BeginPCall(L);
                LuaExt.PushValue(L, handler - 1);
                record.Push(L);
                if (CallAPI.ExecPCall(L, 2, 1, handler))
                {
                    reader(L, -1, out var value);
                    result = value;
                    LuaExt.Pop(L, 1);
                }
            }
            else
            {
                LuaExt.Pop(L, 1);
            }
        }
        LuaExt.Pop(L, 1);
        return result;
    }

    /// <summary>An index that stays valid while sub-tables are pushed.</summary>
    public static int Abs(IntPtr L, int index) => index < 0 && index > LuaNative.LUA_REGISTRYINDEX ? LuaExt.GetTop(L) + index + 1 : index;

    public static int Int(IntPtr L, int index, string key, int def)
    {
        LuaExt.GetField(L, index, key);
        var value = ToInt(L, -1, def);
        LuaExt.Pop(L, 1);
        return value;
    }

    /// <summary>
    /// Integers are read exactly; other numbers arrive as single-precision floats and are truncated toward zero;
    /// anything else gives def.
    /// </summary>
    public static int ToInt(IntPtr L, int index, int def)
    {
        if (LuaExt.IsLong(L, index))
            return LuaExt.ToInteger(L, index);
        if (LuaExt.Type(L, index) != LuaTypes.LUA_TNUMBER)
            return def;
        var number = LuaExt.ToNumber(L, index);
        return number == System.Math.Truncate(number) ? (int)number : (int)(float)number;
    }

    public static float Num(IntPtr L, int index, string key, float def)
    {
        LuaExt.GetField(L, index, key);
        var value = LuaExt.Type(L, -1) == LuaTypes.LUA_TNUMBER ? (float)LuaExt.ToNumber(L, -1) : def;
        LuaExt.Pop(L, 1);
        return value;
    }

    public static string? Str(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        var value = LuaExt.Type(L, -1) == LuaTypes.LUA_TSTRING ? LuaIndexTo.ToLuaString(L, -1) : null;
        LuaExt.Pop(L, 1);
        return value;
    }

    public static bool Bool(IntPtr L, int index, string key, bool def)
    {
        LuaExt.GetField(L, index, key);
        var value = LuaExt.IsBoolean(L, -1) ? LuaExt.ToBoolean(L, -1) : def;
        LuaExt.Pop(L, 1);
        return value;
    }

    /// <summary>An enumeration by the bridge's rules; a value that converts to no member gives def.</summary>
    public static T Enum<T>(IntPtr L, int index, string key, T def)
        where T : struct, System.Enum => TableAPI.GetEnum(L, index, key, def);

    /// <summary>The array part of a sub-table as integers; an empty array when it is no table.</summary>
    public static int[] Ints(IntPtr L, int index, string key)
    {
        LuaExt.GetField(L, index, key);
        var result = Array.Empty<int>();
        if (LuaExt.IsTable(L, -1))
        {
            var count = LuaExt.ObjLen(L, -1);
            result = new int[count];
            for (var i = 0; i < count; i++)
            {
                LuaExt.RawGetI(L, -1, i + 1);
                result[i] = ToInt(L, -1, 0);
                LuaExt.Pop(L, 1);
            }
        }
        LuaExt.Pop(L, 1);
        return result;
    }

    /// <summary>Calls visit with every value of a sub-table on top of the stack, in table order.</summary>
    public static void ForEach(IntPtr L, int index, string key, Action<IntPtr, int> visit)
    {
        LuaExt.GetField(L, index, key);
        if (LuaExt.IsTable(L, -1))
        {
            var table = LuaExt.GetTop(L);
            LuaExt.PushNil(L);
            while (LuaExt.Next(L, table))
            {
                visit(L, LuaExt.GetTop(L));
                LuaExt.Pop(L, 1);
            }
        }
        LuaExt.Pop(L, 1);
    }

    /// <summary>The values of a sub-table as strings, in table order.</summary>
    public static List<string> Strs(IntPtr L, int index, string key)
    {
        var result = new List<string>();
        ForEach(L, index, key, (l, i) =>
        {
            var text = LuaIndexTo.ToLuaString(l, i);
            if (text != null)
                result.Add(text);
        });
        return result;
    }
}

/// <summary>A named number.</summary>
public readonly struct StrNumPair
{
    public readonly string name;
    public readonly float value;

    public StrNumPair(string name, float value)
    {
        this.name = name;
        this.value = value;
    }
}
