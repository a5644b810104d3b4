/*
 * Carries Vector2 values between C# and Lua, where a vector is a table of two numbers. PushX makes
 * a table, ToVector2 reads one, and Update stores new components in an existing one. Set, Scale
 * and Normalize change the vector in slot 1 and return nothing; the other handlers compute with C#
 * structs and push new values. Two, TwoNumber and TwoAndT hold the common argument layouts, so
 * that most functions need only a name and a C# delegate.
 */
using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;
using static ValueTypeLib;

/// <summary>Vector2 in Lua: a table {x, y} with the shared metatable "OstraEngine.Vector2".</summary>
public static class OstraEngine_Vector2
{
    public const string Name = "OstraEngine.Vector2";
    const string Lib = "OstraEngine_Vector2.";

    public static void PushX(IntPtr L, Vector2 v)
    {
        NewValueTable(L, 2);
        TableAPI.SetDict(L, "x", v.X);
        TableAPI.SetDict(L, "y", v.Y);
        SetClass(L, Name);
    }

    public static void PushX(IntPtr L, float x, float y) => PushX(L, new Vector2(x, y));

    /// <summary>
    /// Missing and nil values both read as zero without a warning. A table needs no class tag, so a
    /// Vector3 passes and loses its z: Vector2 (1, 2) + Vector3 (3, 4, 5) uses the left operand's
    /// __add and gives Vector2 (4, 6).
    /// </summary>
    public static Vector2 ToVector2(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        if (type is LUA_TNONE or LUA_TNIL)
            return Vector2.Zero;
        if (type == LUA_TTABLE)
            return new Vector2(Field(L, index, "x"), Field(L, index, "y"));
        LogMgr.W("Can't convert a {0} to a OstraEngine.Vector2. Fallback to Vector2.zero.", LuaExt.TypeName((LuaTypes)type));
        return Vector2.Zero;
    }

    public static bool IsVector2(IntPtr L, int index) => LuaExt.IsClass(L, index, Name);

    public static void Update(IntPtr L, int index, Vector2 v)
    {
        TableAPI.SetNumber(L, index, "x", v.X);
        TableAPI.SetNumber(L, index, "y", v.Y);
    }

    /// <summary>
    /// The __unm entry has no argument count, because Lua implementations may hand a unary
    /// metamethod its operand twice, and a demand for exactly one argument would then fail.
    /// </summary>
    public static void Wrap(IntPtr L) => LuaExt.WrapRegister(L, typeof(Vector2), _CreateVector2,
        [M("Set", Set), M("Scale", Scale), M("Normalize", Normalize), M("SqrMagnitude", SqrMagnitude)],
        [Get("normalized", L => Pushed(L, ToVector2(L, 1).Normalized)), Get("magnitude", L => Number(L, ToVector2(L, 1).Magnitude)), Get("sqrMagnitude", L => Number(L, ToVector2(L, 1).SqrMagnitude))],
        [
            M("Lerp", L => TwoAndT(L, "Lerp", Vector2.Lerp)), M("LerpUnclamped", L => TwoAndT(L, "LerpUnclamped", Vector2.LerpUnclamped)),
            M("Reflect", L => Two(L, "Reflect", Vector2.Reflect)), M("MoveTowards", L => TwoAndT(L, "MoveTowards", Vector2.MoveTowards)),
            M("SmoothDamp", SmoothDamp), M("Dot", L => TwoNumber(L, "Dot", Vector2.Dot)), M("Angle", L => TwoNumber(L, "Angle", Vector2.Angle)),
            M("Distance", L => TwoNumber(L, "Distance", Vector2.Distance)), M("ClampMagnitude", ClampMagnitude),
            M("Min", L => Two(L, "Min", Vector2.Min)), M("Max", L => Two(L, "Max", Vector2.Max)),
        ],
        [
            Get("kEpsilon", L => { lua_pushnumber(L, Vector2.kEpsilon); return 1; }), Get("zero", L => Pushed(L, Vector2.Zero)), Get("one", L => Pushed(L, Vector2.One)),
            Get("up", L => Pushed(L, Vector2.Up)), Get("down", L => Pushed(L, Vector2.Down)), Get("left", L => Pushed(L, Vector2.Left)), Get("right", L => Pushed(L, Vector2.Right)),
        ],
        [
            M("__add", L => Two(L, "op_Addition", (a, b) => a + b)), M("__sub", L => Two(L, "op_Subtraction", (a, b) => a - b)), M("__mul", Lua_Mul),
            M("__div", Lua_Div), M("__unm", L => Pushed(L, -ToVector2(L, 1))), M("__eq", Lua_Eq),
            M("__tostring", L => { LuaExt.PushString(L, ToVector2(L, 1).ToString("F1", CultureInfo.InvariantCulture)); return 1; }),
        ]);

    static int Pushed(IntPtr L, Vector2 v)
    {
        PushX(L, v);
        return 1;
    }

    /// <summary>
    /// Pushes a result, whereas ValueTypeLib.Number reads an argument. This method hides the other
    /// one inside the class, so reads must stay qualified: a bare Number(L, 4) would still compile,
    /// push the value 4 and return 1.
    /// </summary>
    static int Number(IntPtr L, float value)
    {
        PushNumber(L, value);
        return 1;
    }

    /// <summary>
    /// Does not check the number of arguments, unlike the Vector3 constructor. Slots 2 and 3 are
    /// read through Lenient whatever was passed, and further arguments are ignored.
    /// </summary>
    static int _CreateVector2(IntPtr L) => Pushed(L, new Vector2(Lenient(L, 2), Lenient(L, 3)));

    static int Set(IntPtr L)
    {
        Count(L, 3, Lib + "Set");
        Update(L, 1, new Vector2(Lenient(L, 2), Lenient(L, 3)));
        return 0;
    }

    static int Scale(IntPtr L)
    {
        Count(L, 2, Lib + "Scale");
        Update(L, 1, Vector2.Scale(ToVector2(L, 1), ToVector2(L, 2)));
        return 0;
    }

    /// <summary>
    /// Works in place and returns nothing, while the normalized property leaves the vector alone
    /// and pushes a new one.
    /// </summary>
    static int Normalize(IntPtr L)
    {
        Count(L, 1, Lib + "Normalize");
        Update(L, 1, ToVector2(L, 1).Normalized);
        return 0;
    }

    static int SqrMagnitude(IntPtr L)
    {
        Count(L, 1, Lib + "SqrMagnitude");
        return Number(L, ToVector2(L, 1).SqrMagnitude);
    }

    static int Two(IntPtr L, string name, Func<Vector2, Vector2, Vector2> op)
    {
        Count(L, 2, Lib + name);
        return Pushed(L, op(ToVector2(L, 1), ToVector2(L, 2)));
    }

    static int TwoNumber(IntPtr L, string name, Func<Vector2, Vector2, float> op)
    {
        Count(L, 2, Lib + name);
        return Number(L, op(ToVector2(L, 1), ToVector2(L, 2)));
    }

    static int TwoAndT(IntPtr L, string name, Func<Vector2, Vector2, float, Vector2> op)
    {
        Count(L, 3, Lib + name);
        return Pushed(L, op(ToVector2(L, 1), ToVector2(L, 2), ValueTypeLib.Number(L, 3)));
    }

    /// <summary>
    /// The C# method changes velocity through ref, but that is a struct copied from slot 3, so the
    /// table there keeps its old value. The new velocity is returned second, and the script must
    /// pass it into the next step. All six arguments are required; nothing is defaulted here as it
    /// is for Vector3.
    /// </summary>
    static int SmoothDamp(IntPtr L)
    {
        if (lua_gettop(L) != 6)
            throw Invalid("invalid arguments to method: Vector2.SmoothDamp");
        var velocity = ToVector2(L, 3);
        var result = Vector2.SmoothDamp(ToVector2(L, 1), ToVector2(L, 2), ref velocity, ValueTypeLib.Number(L, 4), ValueTypeLib.Number(L, 5), ValueTypeLib.Number(L, 6));
        PushX(L, result);
        PushX(L, velocity);
        return 2;
    }

    static int ClampMagnitude(IntPtr L)
    {
        Count(L, 2, Lib + "ClampMagnitude");
        return Pushed(L, Vector2.ClampMagnitude(ToVector2(L, 1), ValueTypeLib.Number(L, 2)));
    }

    /// <summary>
    /// Only scaling by a number is defined, with the number on either side. Vector times vector
    /// throws; Scale is the component-wise product.
    /// </summary>
    static int Lua_Mul(IntPtr L)
    {
        if (lua_gettop(L) != 2)
            throw Invalid("invalid arguments to method: Vector2.op_Multiply");
        if (IsNumber(L, 1) && IsVector2(L, 2))
            return Pushed(L, (float)lua_tonumber(L, 1) * ToVector2(L, 2));
        if (IsVector2(L, 1) && IsNumber(L, 2))
            return Pushed(L, ToVector2(L, 1) * (float)lua_tonumber(L, 2));
        throw Invalid("invalid arguments to method: Vector2.op_Multiply");
    }

    static int Lua_Div(IntPtr L)
    {
        Count(L, 2, Lib + "op_Division");
        return Pushed(L, ToVector2(L, 1) / ValueTypeLib.Number(L, 2));
    }

    /// <summary>
    /// Lua asks for this only when == compares two different tables; a table compared with itself
    /// is equal without a call.
    /// </summary>
    static int Lua_Eq(IntPtr L)
    {
        Count(L, 2, Lib + "op_Equality");
        lua_pushboolean(L, ToVector2(L, 1) == ToVector2(L, 2) ? 1 : 0);
        return 1;
    }
}
