/*
 * Lets Lua scripts work with four-component vectors held as plain tables. Arguments are read from
 * the Lua stack into a C# Vector4, the sum is done there, and the result is either pushed as a new
 * table or written back into the table at index 1. Wrap hands the functions, properties and
 * operators to the registration, and small helpers give its lambdas the argument count check and
 * the conversions. PushX looks the metatable up by name, so a vector pushed before that name is
 * registered stays a bare table without operators.
 */
using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;
using static ValueTypeLib;

/// <summary>Vector4 in Lua: a table {x, y, z, w} with the shared metatable "OstraEngine.Vector4".</summary>
public static class OstraEngine_Vector4
{
    public const string Name = "OstraEngine.Vector4";
    const string Lib = "OstraEngine_Vector4.";

    /// <summary>
    /// SetClass acts on the top of the stack, so it comes last, when the filled table lies there.
    /// The net effect is one pushed value.
    /// </summary>
    public static void PushX(IntPtr L, Vector4 v)
    {
        NewValueTable(L, 4);
        TableAPI.SetDict(L, "x", v.X);
        TableAPI.SetDict(L, "y", v.Y);
        TableAPI.SetDict(L, "z", v.Z);
        TableAPI.SetDict(L, "w", v.W);
        SetClass(L, Name);
    }

    /// <summary>Nil reads as zero silently; any other value, an absent one included, as zero with a warning.</summary>
    public static Vector4 ToVector4(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        if (type == LUA_TNIL)
            return Vector4.Zero;
        // The metatable is not looked at: any table will do, and a missing field counts as 0, so
        // {x = 1, y = 2} reads as (1, 2, 0, 0).
        if (type == LUA_TTABLE)
            return new Vector4(Field(L, index, "x"), Field(L, index, "y"), Field(L, index, "z"), Field(L, index, "w"));
        LogMgr.W("Can't convert a {0} to a OstraEngine.Vector4. Fallback to Vector4.zero.", LuaExt.TypeName((LuaTypes)type));
        return Vector4.Zero;
    }

    /// <summary>
    /// Goes by the class name, not by the fields, so a bare table that ToVector4 would accept need
    /// not pass here.
    /// </summary>
    public static bool IsVector4(IntPtr L, int index) => LuaExt.IsClass(L, index, Name);

    /// <summary>
    /// Changes the table in place, so every Lua variable that refers to it sees the new values.
    /// Set, Scale and Normalize rely on this and return nothing.
    /// </summary>
    public static void Update(IntPtr L, int index, Vector4 v)
    {
        TableAPI.SetNumber(L, index, "x", v.X);
        TableAPI.SetNumber(L, index, "y", v.Y);
        TableAPI.SetNumber(L, index, "z", v.Z);
        TableAPI.SetNumber(L, index, "w", v.W);
    }

    /// <summary>
    /// The "zero" and "one" getters push a new table at each call, so a script that changes the
    /// result does not alter the constant. "__unm" has no count check because Lua passes a second
    /// operand to unary metamethods too.
    /// </summary>
    public static void Wrap(IntPtr L) => LuaExt.WrapRegister(L, typeof(Vector4), _CreateVector4,
        [M("Set", Set), M("Scale", Scale), M("Normalize", Normalize), M("Magnitude", L => One(L, "Magnitude", v => v.Magnitude)), M("SqrMagnitude", L => One(L, "SqrMagnitude", v => v.SqrMagnitude))],
        [Get("normalized", L => Pushed(L, ToVector4(L, 1).Normalized)), Get("magnitude", L => Number(L, ToVector4(L, 1).Magnitude)), Get("sqrMagnitude", L => Number(L, ToVector4(L, 1).SqrMagnitude))],
        [
            M("Lerp", L => TwoAndT(L, "Lerp", Vector4.Lerp)), M("MoveTowards", L => TwoAndT(L, "MoveTowards", Vector4.MoveTowards)),
            M("Dot", L => TwoNumber(L, "Dot", Vector4.Dot)), M("Project", L => Two(L, "Project", Vector4.Project)),
            M("Distance", L => TwoNumber(L, "Distance", Vector4.Distance)), M("Min", L => Two(L, "Min", Vector4.Min)), M("Max", L => Two(L, "Max", Vector4.Max)),
        ],
        [Get("kEpsilon", L => { lua_pushnumber(L, Vector4.kEpsilon); return 1; }), Get("zero", L => Pushed(L, Vector4.Zero)), Get("one", L => Pushed(L, Vector4.One))],
        [
            M("__add", L => Two(L, "op_Addition", (a, b) => a + b)), M("__sub", L => Two(L, "op_Subtraction", (a, b) => a - b)), M("__mul", Lua_Mul),
            M("__div", Lua_Div), M("__unm", L => Pushed(L, -ToVector4(L, 1))), M("__eq", Lua_Eq),
            M("__tostring", L => { LuaExt.PushString(L, ToVector4(L, 1).ToString("F1", CultureInfo.InvariantCulture)); return 1; }),
        ]);

    /// <summary>
    /// The returned 1 tells Lua how many results lie on the stack.
    /// </summary>
    static int Pushed(IntPtr L, Vector4 v)
    {
        PushX(L, v);
        return 1;
    }

    /// <summary>
    /// Hides the imported method of the same name, which is why argument reads in this class spell
    /// out ValueTypeLib.Number.
    /// </summary>
    static int Number(IntPtr L, float value)
    {
        PushNumber(L, value);
        return 1;
    }

    /// <summary>
    /// Index 1 is not a component, so it is taken off the count: with three values on the stack the
    /// result is (second, third, 0, 0). A single component, or more than four, is an error.
    /// </summary>
    static int _CreateVector4(IntPtr L) => (lua_gettop(L) - 1) switch
    {
        0 => Pushed(L, Vector4.Zero),
        2 => Pushed(L, new Vector4(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), 0f, 0f)),
        3 => Pushed(L, new Vector4(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4), 0f)),
        4 => Pushed(L, new Vector4(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4), ValueTypeLib.Number(L, 5))),
        _ => throw Invalid("invalid arguments to method: Vector4.New"),
    };

    static int Set(IntPtr L)
    {
        Count(L, 5, Lib + "Set");
        Update(L, 1, new Vector4(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4), ValueTypeLib.Number(L, 5)));
        return 0;
    }

    static int Scale(IntPtr L)
    {
        Count(L, 2, Lib + "Scale");
        // Both operands are read before the write, so scaling a vector by itself uses its old
        // values throughout.
        Update(L, 1, Vector4.Scale(ToVector4(L, 1), ToVector4(L, 2)));
        return 0;
    }

    static int Normalize(IntPtr L)
    {
        Count(L, 1, Lib + "Normalize");
        Update(L, 1, ToVector4(L, 1).Normalized);
        return 0;
    }

    static int One(IntPtr L, string name, Func<Vector4, float> op)
    {
        Count(L, 1, Lib + name);
        return Number(L, op(ToVector4(L, 1)));
    }

    static int Two(IntPtr L, string name, Func<Vector4, Vector4, Vector4> op)
    {
        Count(L, 2, Lib + name);
        return Pushed(L, op(ToVector4(L, 1), ToVector4(L, 2)));
    }

    static int TwoNumber(IntPtr L, string name, Func<Vector4, Vector4, float> op)
    {
        Count(L, 2, Lib + name);
        return Number(L, op(ToVector4(L, 1), ToVector4(L, 2)));
    }

    static int TwoAndT(IntPtr L, string name, Func<Vector4, Vector4, float, Vector4> op)
    {
        Count(L, 3, Lib + name);
        return Pushed(L, op(ToVector4(L, 1), ToVector4(L, 2), ValueTypeLib.Number(L, 3)));
    }

    static int Lua_Mul(IntPtr L)
    {
        if (lua_gettop(L) != 2)
            throw Invalid("invalid arguments to method: Vector4.op_Multiply");
        // Lua calls the metamethod whichever side the vector is on, so both orders are tried.
        // IsNumber also accepts numeric strings: "2" * v scales by 2. Two vectors match neither
        // case and end in the error.
        if (IsNumber(L, 1) && IsVector4(L, 2))
            return Pushed(L, (float)lua_tonumber(L, 1) * ToVector4(L, 2));
        if (IsVector4(L, 1) && IsNumber(L, 2))
            return Pushed(L, ToVector4(L, 1) * (float)lua_tonumber(L, 2));
        throw Invalid("invalid arguments to method: Vector4.op_Multiply");
    }

    static int Lua_Div(IntPtr L)
    {
        Count(L, 2, Lib + "op_Division");
        return Pushed(L, ToVector4(L, 1) / ValueTypeLib.Number(L, 2));
    }

    /// <summary>
    /// Lua itself treats a table as equal to itself and calls this only for two different tables,
    /// so here the components decide.
    /// </summary>
    static int Lua_Eq(IntPtr L)
    {
        Count(L, 2, Lib + "op_Equality");
        lua_pushboolean(L, ToVector4(L, 1) == ToVector4(L, 2) ? 1 : 0);
        return 1;
    }
}
