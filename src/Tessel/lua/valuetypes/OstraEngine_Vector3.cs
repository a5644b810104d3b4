/*
 * Carries Vector3 values between C# and Lua, where a vector is a table of three numbers, and
 * serves the Bounds and Quaternion bindings as their vector reader and writer. PushX makes a
 * table, ToVector3 reads one, and Update stores components in a table that scripts already hold.
 * Wrap registers handlers that take operands from the stack by slot and return how many results
 * they pushed. Most delegate to Two, TwoNumber or TwoAndT, which fix the argument layout; Set,
 * Scale and Normalize instead write back to slot 1.
 */
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;
using static ValueTypeLib;

/// <summary>Vector3 in Lua: a table {x, y, z} with the shared metatable "OstraEngine.Vector3".</summary>
public static class OstraEngine_Vector3
{
    /// <summary>
    /// SetClass and IsClass are both given this string, so tables made by PushX pass IsVector3; the
    /// two uses must stay equal.
    /// </summary>
    public const string Name = "OstraEngine.Vector3";
    const string Lib = "OstraEngine_Vector3.";

    public static void PushX(IntPtr L, Vector3 v)
    {
        NewValueTable(L, 3);
        TableAPI.SetDict(L, "x", v.X);
        TableAPI.SetDict(L, "y", v.Y);
        TableAPI.SetDict(L, "z", v.Z);
        SetClass(L, Name);
    }

    /// <summary>
    /// An absent or nil value is silently the zero vector, which lets callers read optional
    /// arguments without a test. Any table is read by its fields; other types give zero and a
    /// warning that names the Lua line being run.
    /// </summary>
    public static Vector3 ToVector3(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        if (type is LUA_TNONE or LUA_TNIL)
            return Vector3.Zero;
        if (type == LUA_TTABLE)
            return new Vector3(Field(L, index, "x"), Field(L, index, "y"), Field(L, index, "z"));
        LogMgr.W("{0} Can't convert a {1} to a OstraEngine.Vector3. Fallback to Vector3.zero.", LuaExt.DebugCurrentLine(L, 1), LuaExt.TypeName((LuaTypes)type));
        return Vector3.Zero;
    }

    /// <summary>
    /// Stricter than ToVector3. A bare {x = 1, y = 2, z = 3} can be passed to Dot, which only reads
    /// fields, but v * 2 or Bounds.Expand need the class tag to choose an overload.
    /// </summary>
    public static bool IsVector3(IntPtr L, int index) => LuaExt.IsClass(L, index, Name);

    /// <summary>
    /// Fields are replaced inside the existing table, which is what lets Bounds.Update change a
    /// nested centre that a script has kept a reference to.
    /// </summary>
    public static void Update(IntPtr L, int index, Vector3 v)
    {
        TableAPI.SetNumber(L, index, "x", v.X);
        TableAPI.SetNumber(L, index, "y", v.Y);
        TableAPI.SetNumber(L, index, "z", v.Z);
    }

    /// <summary>
    /// The lists are matched by position: instance methods, instance properties, static methods,
    /// static properties, metamethods. Magnitude and SqrMagnitude are static functions here, next
    /// to the magnitude and sqrMagnitude properties.
    /// </summary>
    public static void Wrap(IntPtr L) => LuaExt.WrapRegister(L, typeof(Vector3), _CreateVector3,
        [M("Set", Set), M("Scale", Scale), M("Normalize", Normalize)],
        [Get("normalized", get_normalized), Get("magnitude", get_magnitude), Get("sqrMagnitude", get_sqrMagnitude)],
        [
            M("Lerp", Lerp), M("LerpUnclamped", LerpUnclamped), M("SlerpUnclamped", SlerpUnclamped), M("Slerp", Slerp),
            M("OrthoNormalize", OrthoNormalize), M("MoveTowards", MoveTowards), M("RotateTowards", RotateTowards),
            M("SmoothDamp", SmoothDamp), M("Cross", Cross), M("Reflect", Reflect), M("Dot", Dot), M("Project", Project),
            M("ProjectOnPlane", ProjectOnPlane), M("Angle", Angle), M("SignedAngle", SignedAngle), M("Distance", Distance),
            M("ClampMagnitude", ClampMagnitude), M("Magnitude", Magnitude), M("SqrMagnitude", SqrMagnitude), M("Min", Min), M("Max", Max),
        ],
        [
            Get("kEpsilon", L => Pushed(L, Vector3.kEpsilon)), Get("zero", L => Pushed(L, Vector3.Zero)), Get("one", L => Pushed(L, Vector3.One)),
            Get("forward", L => Pushed(L, Vector3.Forward)), Get("back", L => Pushed(L, Vector3.Back)), Get("up", L => Pushed(L, Vector3.Up)),
            Get("down", L => Pushed(L, Vector3.Down)), Get("left", L => Pushed(L, Vector3.Left)), Get("right", L => Pushed(L, Vector3.Right)),
        ],
        [M("__add", Lua_Add), M("__sub", Lua_Sub), M("__mul", Lua_Mul), M("__div", Lua_Div), M("__unm", Lua_Neg), M("__eq", Lua_Eq), M("__tostring", __tostring)]);

    static int Pushed(IntPtr L, Vector3 v)
    {
        PushX(L, v);
        return 1;
    }

    /// <summary>
    /// Chosen by overload resolution for kEpsilon, a float; computed numbers go through Number
    /// instead.
    /// </summary>
    static int Pushed(IntPtr L, float value)
    {
        lua_pushnumber(L, value);
        return 1;
    }

    /// <summary>
    /// Pushes a float as the single result. It hides ValueTypeLib.Number, which reads an argument,
    /// so argument reads in this class must keep the qualifier: a bare Number(L, 3) would compile
    /// and push 3 instead of reading slot 3.
    /// </summary>
    static int Number(IntPtr L, float value)
    {
        PushNumber(L, value);
        return 1;
    }

    /// <summary>
    /// Slot 1 is not an argument, so a call with x and y has a top of 3 and matches case 2, which
    /// sets z to 0. A single number is ambiguous and throws.
    /// </summary>
    static int _CreateVector3(IntPtr L) => (lua_gettop(L) - 1) switch
    {
        0 => Pushed(L, Vector3.Zero),
        2 => Pushed(L, new Vector3(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), 0f)),
        3 => Pushed(L, new Vector3(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4))),
        _ => throw Invalid("invalid arguments to method: Vector3.new"),
    };

    /// <summary>
    /// The count of four is the vector in slot 1 plus its three new components.
    /// </summary>
    static int Set(IntPtr L)
    {
        Count(L, 4, Lib + "Set");
        Update(L, 1, new Vector3(Lenient(L, 2), Lenient(L, 3), Lenient(L, 4)));
        return 0;
    }

    static int Scale(IntPtr L)
    {
        Count(L, 2, Lib + "Scale");
        Update(L, 1, Vector3.Scale(ToVector3(L, 1), ToVector3(L, 2)));
        return 0;
    }

    static int Normalize(IntPtr L)
    {
        Count(L, 1, Lib + "Normalize");
        Update(L, 1, Vector3.Normalize(ToVector3(L, 1)));
        return 0;
    }

    static int get_normalized(IntPtr L) => Pushed(L, ToVector3(L, 1).Normalized);
    static int get_magnitude(IntPtr L) => Number(L, ToVector3(L, 1).Magnitude);
    static int get_sqrMagnitude(IntPtr L) => Number(L, ToVector3(L, 1).SqrMagnitude);

    /// <summary>
    /// Operands are read into structs before op runs, so op cannot change the script's tables, and
    /// the result is a new one. The operators pass C# names such as op_Addition, which label the
    /// call in Count.
    /// </summary>
    static int Two(IntPtr L, string name, Func<Vector3, Vector3, Vector3> op)
    {
        Count(L, 2, Lib + name);
        return Pushed(L, op(ToVector3(L, 1), ToVector3(L, 2)));
    }

    static int TwoNumber(IntPtr L, string name, Func<Vector3, Vector3, float> op)
    {
        Count(L, 2, Lib + name);
        return Number(L, op(ToVector3(L, 1), ToVector3(L, 2)));
    }

    /// <summary>
    /// The last argument is a plain number that op interprets: a blend factor for Lerp and Slerp,
    /// but a step limit for MoveTowards.
    /// </summary>
    static int TwoAndT(IntPtr L, string name, Func<Vector3, Vector3, float, Vector3> op)
    {
        Count(L, 3, Lib + name);
        return Pushed(L, op(ToVector3(L, 1), ToVector3(L, 2), ValueTypeLib.Number(L, 3)));
    }

    static int Lerp(IntPtr L) => TwoAndT(L, "Lerp", Vector3.Lerp);
    static int LerpUnclamped(IntPtr L) => TwoAndT(L, "LerpUnclamped", Vector3.LerpUnclamped);
    static int SlerpUnclamped(IntPtr L) => TwoAndT(L, "SlerpUnclamped", Vector3.SlerpUnclamped);
    static int Slerp(IntPtr L) => TwoAndT(L, "Slerp", Vector3.Slerp);
    static int MoveTowards(IntPtr L) => TwoAndT(L, "MoveTowards", Vector3.MoveTowards);

    /// <summary>
    /// The C# method changes its vectors through ref, which Lua cannot see, so they come back as
    /// two or three new tables in argument order. The script has to take the results; its own
    /// tables keep the old values.
    /// </summary>
    static int OrthoNormalize(IntPtr L)
    {
        switch (lua_gettop(L))
        {
            case 2:
                {
                    var a = ToVector3(L, 1);
                    var b = ToVector3(L, 2);
                    Vector3.OrthoNormalize(ref a, ref b);
                    PushX(L, a);
                    PushX(L, b);
                    return 2;
                }
            case 3:
                {
                    var a = ToVector3(L, 1);
                    var b = ToVector3(L, 2);
                    var c = ToVector3(L, 3);
                    Vector3.OrthoNormalize(ref a, ref b, ref c);
                    PushX(L, a);
                    PushX(L, b);
                    PushX(L, c);
                    return 3;
                }
            default:
                throw Invalid("invalid arguments to method: Vector3.OrthoNormalize");
        }
    }

    static int RotateTowards(IntPtr L)
    {
        Count(L, 4, Lib + "RotateTowards");
        return Pushed(L, Vector3.RotateTowards(ToVector3(L, 1), ToVector3(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4)));
    }

    /// <summary>
    /// Returns the new position and then the new velocity, which the script must feed into its next
    /// call because the table in slot 3 is not updated. Arguments five and six are optional from
    /// the end: with five, the speed limit comes from slot 5 and the time step from the frame; with
    /// four, the speed is unlimited as well.
    /// </summary>
    static int SmoothDamp(IntPtr L)
    {
        var count = lua_gettop(L);
        if (count is < 4 or > 6)
            throw Invalid("invalid arguments to method: Vector3.SmoothDamp");
        var current = ToVector3(L, 1);
        var target = ToVector3(L, 2);
        var velocity = ToVector3(L, 3);
        var smoothTime = ValueTypeLib.Number(L, 4);
        var maxSpeed = count >= 5 ? ValueTypeLib.Number(L, 5) : float.PositiveInfinity;
        var deltaTime = count == 6 ? ValueTypeLib.Number(L, 6) : Time.DeltaTime;
        var result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        PushX(L, result);
        PushX(L, velocity);
        return 2;
    }

    static int Cross(IntPtr L) => Two(L, "Cross", Vector3.Cross);
    static int Reflect(IntPtr L) => Two(L, "Reflect", Vector3.Reflect);
    static int Dot(IntPtr L) => TwoNumber(L, "Dot", Vector3.Dot);
    static int Project(IntPtr L) => Two(L, "Project", Vector3.Project);
    static int ProjectOnPlane(IntPtr L) => Two(L, "ProjectOnPlane", Vector3.ProjectOnPlane);
    static int Angle(IntPtr L) => TwoNumber(L, "Angle", Vector3.Angle);

    /// <summary>
    /// Needs a third vector, the axis that gives the angle its sign, so it cannot share TwoNumber.
    /// </summary>
    static int SignedAngle(IntPtr L)
    {
        Count(L, 3, Lib + "SignedAngle");
        return Number(L, Vector3.SignedAngle(ToVector3(L, 1), ToVector3(L, 2), ToVector3(L, 3)));
    }

    static int Distance(IntPtr L) => TwoNumber(L, "Distance", Vector3.Distance);

    static int ClampMagnitude(IntPtr L)
    {
        Count(L, 2, Lib + "ClampMagnitude");
        return Pushed(L, Vector3.ClampMagnitude(ToVector3(L, 1), ValueTypeLib.Number(L, 2)));
    }

    static int Magnitude(IntPtr L)
    {
        Count(L, 1, Lib + "Magnitude");
        return Number(L, ToVector3(L, 1).Magnitude);
    }

    static int SqrMagnitude(IntPtr L)
    {
        Count(L, 1, Lib + "SqrMagnitude");
        return Number(L, ToVector3(L, 1).SqrMagnitude);
    }

    static int Min(IntPtr L) => Two(L, "Min", Vector3.Min);
    static int Max(IntPtr L) => Two(L, "Max", Vector3.Max);

    static int Lua_Add(IntPtr L) => Two(L, "op_Addition", (a, b) => a + b);
    static int Lua_Sub(IntPtr L) => Two(L, "op_Subtraction", (a, b) => a - b);

    /// <summary>
    /// A number on the left has no vector metamethod of its own, so Lua finds this one through the
    /// right operand and still passes the number in slot 1; hence the two mirrored cases. Two
    /// vectors throw, since Dot, Cross and Scale are separate functions.
    /// </summary>
    static int Lua_Mul(IntPtr L)
    {
        if (lua_gettop(L) != 2)
            throw Invalid("invalid arguments to method: Vector3.op_Multiply");
        if (IsNumber(L, 1) && IsVector3(L, 2))
            return Pushed(L, (float)lua_tonumber(L, 1) * ToVector3(L, 2));
        if (IsVector3(L, 1) && IsNumber(L, 2))
            return Pushed(L, ToVector3(L, 1) * (float)lua_tonumber(L, 2));
        throw Invalid("invalid arguments to method: Vector3.op_Multiply");
    }

    /// <summary>
    /// Only the divisor may be a number. For 2 / v Lua also arrives here, but with the number in
    /// slot 1, where ToVector3 logs a warning and reads zero.
    /// </summary>
    static int Lua_Div(IntPtr L)
    {
        Count(L, 2, Lib + "op_Division");
        return Pushed(L, ToVector3(L, 1) / ValueTypeLib.Number(L, 2));
    }

    /// <summary>
    /// Takes no count, because a unary metamethod may receive its operand a second time.
    /// </summary>
    static int Lua_Neg(IntPtr L) => Pushed(L, -ToVector3(L, 1));

    /// <summary>
    /// The C# operator decides what counts as equal. Lua calls this only for two distinct tables,
    /// so comparing a vector with nil is false without a call.
    /// </summary>
    static int Lua_Eq(IntPtr L)
    {
        Count(L, 2, Lib + "op_Equality");
        lua_pushboolean(L, ToVector3(L, 1) == ToVector3(L, 2) ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// One decimal in the invariant culture keeps the point as separator on every system. The text
    /// is rounded, so 1.26 shows as 1.3 and unequal vectors can print alike.
    /// </summary>
    static int __tostring(IntPtr L)
    {
        LuaExt.PushString(L, ToVector3(L, 1).ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        return 1;
    }
}
