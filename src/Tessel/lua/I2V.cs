using OstraEngine;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

/// <summary>Converter delegates, one per value kind, that the generic table and argument operations take.</summary>
public static class I2V
{
    public delegate void Index2Value<T>(IntPtr L, int index, out T value);

    public delegate void Value2Top<T>(IntPtr L, T value);

    public static readonly Index2Value<double> ToNumber = (IntPtr L, int index, out double value) => value = LuaExt.ToNumber(L, index);
    public static readonly Index2Value<float> ToSingle = (IntPtr L, int index, out float value) => value = LuaIndexTo.ToSingle(L, index);
    public static readonly Index2Value<string?> Tostring = (IntPtr L, int index, out string? value) => value = LuaExt.ToString(L, index);
    public static readonly Index2Value<int> ToInteger = (IntPtr L, int index, out int value) => value = LuaExt.ToInteger(L, index);
    public static readonly Index2Value<long> ToLong = (IntPtr L, int index, out long value) => value = LuaExt.ToLong(L, index);
    public static readonly Index2Value<bool> ToBoolean = (IntPtr L, int index, out bool value) => value = LuaExt.ToBoolean(L, index);
    public static readonly Index2Value<Color> ToColor = (IntPtr L, int index, out Color value) => value = OstraEngine_Color.ToColor(L, index);
    public static readonly Index2Value<Vector2> ToVector2 = (IntPtr L, int index, out Vector2 value) => value = OstraEngine_Vector2.ToVector2(L, index);
    public static readonly Index2Value<Vector3> ToVector3 = (IntPtr L, int index, out Vector3 value) => value = OstraEngine_Vector3.ToVector3(L, index);
    public static readonly Index2Value<Vector4> ToVector4 = (IntPtr L, int index, out Vector4 value) => value = OstraEngine_Vector4.ToVector4(L, index);
    public static readonly Index2Value<Quaternion> ToQuaternion = (IntPtr L, int index, out Quaternion value) => value = OstraEngine_Quaternion.ToQuaternion(L, index);
    public static readonly Index2Value<Bounds> ToBounds = (IntPtr L, int index, out Bounds value) => value = OstraEngine_Bounds.ToBounds(L, index);
    public static readonly Index2Value<JsonVariant?> ToJsonObj = (IntPtr L, int index, out JsonVariant? value) => value = LuaIndexTo.ToJsonObj(L, index);
    public static readonly Index2Value<SceneObject?> ToSceneObject = (IntPtr L, int index, out SceneObject? value) => value = LuaIndexTo.ToSceneObject(L, index);
    public static readonly Value2Top<Vector2> PushVector2 = OstraEngine_Vector2.PushX;
    public static readonly Value2Top<Vector3> PushVector3 = OstraEngine_Vector3.PushX;
    public static readonly Value2Top<JsonVariant?> PushJson = LuaIndexPush.PushX;

    /// <summary>Makes a top-relative index absolute; a positive index is left alone.</summary>
    public static void AbsIndex(IntPtr L, ref int index)
    {
        if (index < 0)
            index += lua_gettop(L) + 1;
    }
}

/// <summary>A value that pushes itself as one Lua value.</summary>
public interface IDataToLua
{
    void Push(IntPtr L);
}

/// <summary>A record that fills itself from the Lua value at a stack index.</summary>
public interface IDataFromLua
{
    void InitFromLua(IntPtr L, int index);
}

/// <summary>One shared carrier per value type, so that a widget event hands its value to Lua without allocating.</summary>
public abstract class Data2Lua<T, V> : IDataToLua where T : Data2Lua<T, V>, new()
{
    public static readonly T Instance = new();

    public V m_Value = default!;

    /// <summary>Stores the value in the shared carrier and returns it; push it before the next call.</summary>
    public static Data2Lua<T, V> Apply(V value)
    {
        Instance.m_Value = value;
        return Instance;
    }

    public abstract void Push(IntPtr L);
}

public sealed class IntToLua : Data2Lua<IntToLua, int>
{
    public override void Push(IntPtr L) => LuaExt.PushInteger(L, m_Value);
}

public sealed class FloatToLua : Data2Lua<FloatToLua, float>
{
    public override void Push(IntPtr L) => LuaExt.PushNumber(L, m_Value);
}

public sealed class BoolToLua : Data2Lua<BoolToLua, bool>
{
    public override void Push(IntPtr L) => LuaExt.PushBoolean(L, m_Value);
}

public sealed class Vector2ToLua : Data2Lua<Vector2ToLua, Vector2>
{
    public override void Push(IntPtr L) => OstraEngine_Vector2.PushX(L, m_Value);
}

/// <summary>Finds sub-tables and hands them to the records that fill themselves.</summary>
public static class DataAPI
{
    /// <summary>Pushes t[key] of the table at index, lets the record read it (also when it is nil), pops it.</summary>
    public static void GetDataValue(IntPtr L, int index, string key, IDataFromLua data)
    {
        LuaExt.GetField(L, index, key);
        try
        {
            data.InitFromLua(L, -1);
        }
        finally
        {
            LuaExt.Pop(L, 1);
        }
    }

    public static T GetDataValue<T>(IntPtr L, int index, string key) where T : IDataFromLua, new()
    {
        var data = new T();
        GetDataValue(L, index, key, data);
        return data;
    }

    public static void ToData<T>(IntPtr L, int index, out T data) where T : IDataFromLua, new()
    {
        data = new T();
        if (LuaExt.IsTable(L, index))
            data.InitFromLua(L, index);
    }
}
