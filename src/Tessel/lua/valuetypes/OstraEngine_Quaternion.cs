/*
 * Carries Quaternion values between C# and Lua, where a rotation is a table of four components.
 * PushX makes a new table, ToQuaternion reads one, and Update rewrites one in place. The
 * registered handlers split along that line: the Set... methods and the eulerAngles setter change
 * the table in slot 1 and return nothing, while the static functions and operators leave their
 * operands alone and push a new rotation, vector or number. Vector arguments and results pass
 * through OstraEngine_Vector3.
 */
using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;
using static ValueTypeLib;

/// <summary>Quaternion in Lua: a table {x, y, z, w} with the shared metatable "OstraEngine.Quaternion".</summary>
public static class OstraEngine_Quaternion
{
    public const string Name = "OstraEngine.Quaternion";
    const string Lib = "OstraEngine_Quaternion.";

    public static void PushX(IntPtr L, Quaternion q)
    {
        NewValueTable(L, 4);
        TableAPI.SetDict(L, "x", q.X);
        TableAPI.SetDict(L, "y", q.Y);
        TableAPI.SetDict(L, "z", q.Z);
        TableAPI.SetDict(L, "w", q.W);
        SetClass(L, Name);
    }

    /// <summary>Nil reads as the identity silently; a table by its fields (an empty one as all zeros); anything else,
    /// an absent value included, as the identity with a warning.</summary>
    public static Quaternion ToQuaternion(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        if (type == LUA_TNIL)
            return Quaternion.Identity;
        if (type == LUA_TTABLE)
            return new Quaternion(Field(L, index, "x"), Field(L, index, "y"), Field(L, index, "z"), Field(L, index, "w"));
        LogMgr.W("Can't convert a {0} to a OstraEngine.Quaternion. Fallback to Quaternion.identity.", LuaExt.TypeName((LuaTypes)type));
        return Quaternion.Identity;
    }

    /// <summary>
    /// Tests the class tag, not the fields. A bare {x, y, z, w} table is readable by ToQuaternion
    /// but fails here, and so cannot be an operand that Lua_Mul accepts.
    /// </summary>
    public static bool IsQuaternion(IntPtr L, int index) => LuaExt.IsClass(L, index, Name);

    /// <summary>
    /// Keeps the table and its metatable and replaces only the components, so every holder of the
    /// table sees the new rotation.
    /// </summary>
    public static void Update(IntPtr L, int index, Quaternion q)
    {
        TableAPI.SetNumber(L, index, "x", q.X);
        TableAPI.SetNumber(L, index, "y", q.Y);
        TableAPI.SetNumber(L, index, "z", q.Z);
        TableAPI.SetNumber(L, index, "w", q.W);
    }

    /// <summary>
    /// List positions carry meaning: instance methods, instance properties, static methods, static
    /// properties, metamethods. SetLookRotation and LookRotation, like SetFromToRotation and
    /// FromToRotation, compute the same rotation but differ in writing it to slot 1 or returning a
    /// new table.
    /// </summary>
    public static void Wrap(IntPtr L) => LuaExt.WrapRegister(L, typeof(Quaternion), _CreateQuaternion,
        [M("Set", Set), M("SetLookRotation", SetLookRotation), M("SetFromToRotation", SetFromToRotation), M("ToAngleAxis", ToAngleAxis)],
        [GetSet("eulerAngles", L => Vector(L, ToQuaternion(L, 1).EulerAngles), set_eulerAngles)],
        [
            M("Lerp", L => TwoAndT(L, "Lerp", Quaternion.Lerp)), M("LerpUnclamped", L => TwoAndT(L, "LerpUnclamped", Quaternion.LerpUnclamped)),
            M("LookRotation", LookRotation), M("FromToRotation", FromToRotation), M("AngleAxis", AngleAxis),
            M("Slerp", L => TwoAndT(L, "Slerp", Quaternion.Slerp)), M("SlerpUnclamped", L => TwoAndT(L, "SlerpUnclamped", Quaternion.SlerpUnclamped)),
            M("RotateTowards", L => TwoAndT(L, "RotateTowards", Quaternion.RotateTowards)), M("Inverse", Inverse),
            M("Angle", L => TwoNumber(L, "Angle", Quaternion.Angle)), M("Euler", Euler), M("Dot", L => TwoNumber(L, "Dot", Quaternion.Dot)),
        ],
        [Get("kEpsilon", L => { lua_pushnumber(L, Quaternion.kEpsilon); return 1; }), Get("identity", L => Pushed(L, Quaternion.Identity))],
        [M("__mul", Lua_Mul), M("__eq", Lua_Eq), M("__tostring", L => { LuaExt.PushString(L, ToQuaternion(L, 1).ToString("F1", CultureInfo.InvariantCulture)); return 1; })]);

    static int Pushed(IntPtr L, Quaternion q)
    {
        PushX(L, q);
        return 1;
    }

    static int Vector(IntPtr L, Vector3 v)
    {
        OstraEngine_Vector3.PushX(L, v);
        return 1;
    }

    /// <summary>
    /// Without arguments the result is all zeros, not the identity that ToQuaternion gives for nil;
    /// scripts wanting no rotation should take Quaternion.identity. The count leaves out slot 1, so
    /// four components fill slots 2 to 5.
    /// </summary>
    static int _CreateQuaternion(IntPtr L) => (lua_gettop(L) - 1) switch
    {
        0 => Pushed(L, new Quaternion(0f, 0f, 0f, 0f)),
        4 => Pushed(L, new Quaternion(ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3), ValueTypeLib.Number(L, 4), ValueTypeLib.Number(L, 5))),
        _ => throw Invalid("invalid arguments to method: Quaternion.New"),
    };

    /// <summary>
    /// The count of five is the rotation itself plus four components. All four are read before
    /// Update runs, and they are stored as given, without normalizing.
    /// </summary>
    static int Set(IntPtr L)
    {
        Count(L, 5, Lib + "Set");
        Update(L, 1, new Quaternion(Lenient(L, 2), Lenient(L, 3), Lenient(L, 4), Lenient(L, 5)));
        return 0;
    }

    /// <summary>
    /// Slot 1 is the rotation to overwrite, so the view direction is slot 2 and the optional up
    /// vector slot 3. With two arguments the world's up axis is used.
    /// </summary>
    static int SetLookRotation(IntPtr L)
    {
        var count = lua_gettop(L);
        if (count is not (2 or 3))
            throw Invalid("invalid arguments to method: Quaternion.SetLookRotation");
        var view = OstraEngine_Vector3.ToVector3(L, 2);
        var up = count == 3 ? OstraEngine_Vector3.ToVector3(L, 3) : Vector3.Up;
        Update(L, 1, Quaternion.LookRotation(view, up));
        return 0;
    }

    static int SetFromToRotation(IntPtr L)
    {
        Count(L, 3, Lib + "SetFromToRotation");
        Update(L, 1, Quaternion.FromToRotation(OstraEngine_Vector3.ToVector3(L, 2), OstraEngine_Vector3.ToVector3(L, 3)));
        return 0;
    }

    /// <summary>
    /// Returns two results, the angle and then the axis, the same order in which AngleAxis takes
    /// them. Three arguments are expected though only slot 1 is read, so the caller fills the two
    /// output places as well.
    /// </summary>
    static int ToAngleAxis(IntPtr L)
    {
        Count(L, 3, Lib + "ToAngleAxis");
        ToQuaternion(L, 1).ToAngleAxis(out var angle, out var axis);
        PushNumber(L, angle);
        OstraEngine_Vector3.PushX(L, axis);
        return 2;
    }

    /// <summary>
    /// The new angles replace the whole rotation, so the old value is not used; reading it only
    /// brings ToQuaternion's warning when slot 1 is neither nil nor a table.
    /// </summary>
    static int set_eulerAngles(IntPtr L)
    {
        ToQuaternion(L, 1);
        Update(L, 1, Quaternion.Euler(OstraEngine_Vector3.ToVector3(L, 2)));
        return 0;
    }

    /// <summary>
    /// Common shape of the blending functions and RotateTowards: two rotations, then a number whose
    /// meaning is up to op. The name serves only to label the call for Count.
    /// </summary>
    static int TwoAndT(IntPtr L, string name, Func<Quaternion, Quaternion, float, Quaternion> op)
    {
        Count(L, 3, Lib + name);
        return Pushed(L, op(ToQuaternion(L, 1), ToQuaternion(L, 2), ValueTypeLib.Number(L, 3)));
    }

    static int TwoNumber(IntPtr L, string name, Func<Quaternion, Quaternion, float> op)
    {
        Count(L, 2, Lib + name);
        PushNumber(L, op(ToQuaternion(L, 1), ToQuaternion(L, 2)));
        return 1;
    }

    static int LookRotation(IntPtr L) => lua_gettop(L) switch
    {
        1 => Pushed(L, Quaternion.LookRotation(OstraEngine_Vector3.ToVector3(L, 1))),
        2 => Pushed(L, Quaternion.LookRotation(OstraEngine_Vector3.ToVector3(L, 1), OstraEngine_Vector3.ToVector3(L, 2))),
        _ => throw Invalid("invalid arguments to method: Quaternion.LookRotation"),
    };

    static int FromToRotation(IntPtr L)
    {
        Count(L, 2, Lib + "FromToRotation");
        return Pushed(L, Quaternion.FromToRotation(OstraEngine_Vector3.ToVector3(L, 1), OstraEngine_Vector3.ToVector3(L, 2)));
    }

    /// <summary>
    /// The angle comes first and the axis second, so swapping them makes a vector arrive where a
    /// number is read.
    /// </summary>
    static int AngleAxis(IntPtr L)
    {
        Count(L, 2, Lib + "AngleAxis");
        return Pushed(L, Quaternion.AngleAxis(ValueTypeLib.Number(L, 1), OstraEngine_Vector3.ToVector3(L, 2)));
    }

    static int Inverse(IntPtr L)
    {
        Count(L, 1, Lib + "Inverse");
        return Pushed(L, Quaternion.Inverse(ToQuaternion(L, 1)));
    }

    /// <summary>
    /// Takes either one vector of angles or three separate numbers; two arguments match neither
    /// form and throw.
    /// </summary>
    static int Euler(IntPtr L) => lua_gettop(L) switch
    {
        1 => Pushed(L, Quaternion.Euler(OstraEngine_Vector3.ToVector3(L, 1))),
        3 => Pushed(L, Quaternion.Euler(ValueTypeLib.Number(L, 1), ValueTypeLib.Number(L, 2), ValueTypeLib.Number(L, 3))),
        _ => throw Invalid("invalid arguments to method: Quaternion.Euler"),
    };

    /// <summary>
    /// A rotation times a vector gives a vector, and a rotation times a rotation gives a rotation,
    /// where the order of operands matters. The vector must be on the right: for v * q Lua takes
    /// the metamethod of the left operand first, so the call goes to OstraEngine_Vector3.Lua_Mul,
    /// which accepts only a number as the other operand and throws.
    /// </summary>
    static int Lua_Mul(IntPtr L)
    {
        if (lua_gettop(L) != 2)
            throw Invalid("invalid arguments to method: Quaternion.op_Multiply");
        if (IsQuaternion(L, 1) && OstraEngine_Vector3.IsVector3(L, 2))
            return Vector(L, ToQuaternion(L, 1) * OstraEngine_Vector3.ToVector3(L, 2));
        if (IsQuaternion(L, 1) && IsQuaternion(L, 2))
            return Pushed(L, ToQuaternion(L, 1) * ToQuaternion(L, 2));
        throw Invalid("invalid arguments to method: Quaternion.op_Multiply");
    }

    static int Lua_Eq(IntPtr L)
    {
        Count(L, 2, Lib + "op_Equality");
        lua_pushboolean(L, ToQuaternion(L, 1) == ToQuaternion(L, 2) ? 1 : 0);
        return 1;
    }
}
