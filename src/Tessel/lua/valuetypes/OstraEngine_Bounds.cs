/*
 * Carries Bounds values between C# and Lua, where a box lives as a table of two vector tables.
 * PushX builds such a table, ToBounds reads one back into a struct, and Update overwrites a table
 * that scripts already hold. Wrap registers the Lua-facing handlers: they read operands from the
 * stack, work on the C# struct, then push a result or write the struct back to slot 1. A handler
 * returns the number of results it left on the stack. Nested vectors go through
 * OstraEngine_Vector3.
 */
using System.Globalization;
using OstraEngine;
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;
using static ValueTypeLib;

/// <summary>Bounds in Lua: a table {center, size} of two Vector3 tables with the shared metatable "OstraEngine.Bounds".</summary>
public static class OstraEngine_Bounds
{
    /// <summary>
    /// PushX tags tables with this string and IsBounds tests for it, so both must keep using the
    /// same one.
    /// </summary>
    public const string Name = "OstraEngine.Bounds";
    const string Lib = "OstraEngine_Bounds.";

    /// <summary>
    /// Lua stores the full size while the struct supplies half extents, hence the doubling: extents
    /// (1, 2, 3) become size (2, 4, 6). Each rawset removes its key and value, which brings the
    /// table back to the top for the next pair and for SetClass.
    /// </summary>
    public static void PushX(IntPtr L, Bounds b)
    {
        NewValueTable(L, 2);
        LuaExt.PushString(L, "center");
        OstraEngine_Vector3.PushX(L, b.Center);
        lua_rawset(L, -3);
        LuaExt.PushString(L, "size");
        OstraEngine_Vector3.PushX(L, b.Extents * 2f);
        lua_rawset(L, -3);
        SetClass(L, Name);
    }

    /// <summary>
    /// Any table is read by its fields, whatever its metatable. Nil gives the default box silently,
    /// but lua_type reports an absent argument differently from nil, so that case logs the warning,
    /// unlike in ToVector3.
    /// </summary>
    public static Bounds ToBounds(IntPtr L, int index)
    {
        var type = lua_type(L, index);
        if (type == LUA_TNIL)
            return default;
        if (type == LUA_TTABLE)
        {
            LuaExt.GetField(L, index, "center");
            var center = OstraEngine_Vector3.ToVector3(L, -1);
            // Pops the field just read. With a negative index this is essential, because the next
            // GetField must find the same table at the same offset.
            lua_settop(L, -2);
            LuaExt.GetField(L, index, "size");
            var size = OstraEngine_Vector3.ToVector3(L, -1);
            lua_settop(L, -2);
            return new Bounds(center, size);
        }
        LogMgr.W("{0} Can't convert a {1} to a OstraEngine.Bounds. Fallback to default(Bounds).", LuaExt.DebugCurrentLine(L, 1), LuaExt.TypeName((LuaTypes)type));
        return default;
    }

    public static bool IsBounds(IntPtr L, int index) => LuaExt.IsClass(L, index, Name);

    /// <summary>Writes centre and size into the nested tables in place, so references to them see the change.</summary>
    public static void Update(IntPtr L, int index, Bounds b)
    {
        // An absolute index keeps naming the box while its nested tables are pushed above it.
        index = lua_absindex(L, index);
        LuaExt.GetField(L, index, "center");
        try
        {
            OstraEngine_Vector3.Update(L, -1, b.Center);
        }
        finally
        {
            // The pop sits in finally so that the stack returns to its height even when writing
            // the vector throws.
            lua_settop(L, -2);
        }
        LuaExt.GetField(L, index, "size");
        try
        {
            OstraEngine_Vector3.Update(L, -1, b.Extents * 2f);
        }
        finally
        {
            lua_settop(L, -2);
        }
    }

    /// <summary>A ray as a table {origin, direction} of two vectors.</summary>
    public static Ray ToRay(IntPtr L, int index)
    {
        LuaExt.GetField(L, index, "origin");
        var origin = OstraEngine_Vector3.ToVector3(L, -1);
        lua_settop(L, -2);
        LuaExt.GetField(L, index, "direction");
        var direction = OstraEngine_Vector3.ToVector3(L, -1);
        lua_settop(L, -2);
        return new Ray(origin, direction);
    }

    /// <summary>
    /// The lists are, in order, instance methods, instance properties, static methods, static
    /// properties and metamethods. Bounds has no static ones, but the empty lists must stay to keep
    /// the order.
    /// </summary>
    public static void Wrap(IntPtr L) => LuaExt.WrapRegister(L, typeof(Bounds), _CreateBounds,
        [
            M("Contains", L => { Count(L, 2, Lib + "Contains"); PushBool(L, ToBounds(L, 1).Contains(OstraEngine_Vector3.ToVector3(L, 2))); return 1; }),
            M("SqrDistance", L => { Count(L, 2, Lib + "SqrDistance"); PushNumber(L, ToBounds(L, 1).SqrDistance(OstraEngine_Vector3.ToVector3(L, 2))); return 1; }),
            M("IntersectRay", IntersectRay),
            M("ClosestPoint", L => { Count(L, 2, Lib + "ClosestPoint"); OstraEngine_Vector3.PushX(L, ToBounds(L, 1).ClosestPoint(OstraEngine_Vector3.ToVector3(L, 2))); return 1; }),
            M("SetMinMax", SetMinMax), M("Encapsulate", Encapsulate), M("Expand", Expand),
            M("Intersects", L => { Count(L, 2, Lib + "Intersects"); PushBool(L, ToBounds(L, 1).Intersects(ToBounds(L, 2))); return 1; }),
        ],
        [
            GetSet("center", L => Vector(L, ToBounds(L, 1).Center), L => Change(L, (ref Bounds b, Vector3 v) => b.Center = v)),
            GetSet("size", L => Vector(L, ToBounds(L, 1).Size), L => Change(L, (ref Bounds b, Vector3 v) => b.Size = v)),
            GetSet("extents", L => Vector(L, ToBounds(L, 1).Extents), L => Change(L, (ref Bounds b, Vector3 v) => b.Extents = v)),
            GetSet("min", L => Vector(L, ToBounds(L, 1).Min), L => Change(L, (ref Bounds b, Vector3 v) => b.Min = v)),
            GetSet("max", L => Vector(L, ToBounds(L, 1).Max), L => Change(L, (ref Bounds b, Vector3 v) => b.Max = v)),
        ],
        [],
        [],
        [
            M("__eq", L => { Count(L, 2, Lib + "op_Equality"); PushBool(L, ToBounds(L, 1) == ToBounds(L, 2)); return 1; }),
            M("__tostring", L => { LuaExt.PushString(L, ToBounds(L, 1).ToString(null, CultureInfo.InvariantCulture)); return 1; }),
        ]);

    /// <summary>
    /// Bounds is a struct, so a setter lambda without ref would change a copy and the assignment
    /// would be lost; Action cannot declare a ref parameter.
    /// </summary>
    delegate void Assign(ref Bounds box, Vector3 value);

    /// <summary>
    /// Shared by the property setters. Only centre and size exist in the table, so setting extents,
    /// min or max means rebuilding the box and storing both: extents set to (2, 2, 2) end up as
    /// size (4, 4, 4).
    /// </summary>
    static int Change(IntPtr L, Assign assign)
    {
        var box = ToBounds(L, 1);
        assign(ref box, OstraEngine_Vector3.ToVector3(L, 2));
        Update(L, 1, box);
        return 0;
    }

    static int Vector(IntPtr L, Vector3 v)
    {
        OstraEngine_Vector3.PushX(L, v);
        return 1;
    }

    /// <summary>
    /// Slot 1 is not a constructor argument, so the count leaves it out and the values start at
    /// slot 2: a centre and a size give a top of 3 and reach case 2. A single argument is refused.
    /// </summary>
    static int _CreateBounds(IntPtr L)
    {
        switch (lua_gettop(L) - 1)
        {
            case 0:
                PushX(L, default);
                return 1;
            case 2:
                PushX(L, new Bounds(OstraEngine_Vector3.ToVector3(L, 2), OstraEngine_Vector3.ToVector3(L, 3)));
                return 1;
            default:
                throw Invalid("invalid arguments to method: Bounds.New");
        }
    }

    /// <summary>
    /// The third argument is counted but not read: its presence asks for the distance as a second
    /// result. That distance is pushed for a miss as well, so the first result decides whether it
    /// means anything.
    /// </summary>
    static int IntersectRay(IntPtr L)
    {
        var count = lua_gettop(L);
        if (count is not (2 or 3))
            throw Invalid("invalid arguments to method: Bounds.IntersectRay");
        var hit = ToBounds(L, 1).IntersectRay(ToRay(L, 2), out var distance);
        PushBool(L, hit);
        if (count == 2)
            return 1;
        PushNumber(L, distance);
        return 2;
    }

    static int SetMinMax(IntPtr L)
    {
        Count(L, 3, Lib + "SetMinMax");
        var box = ToBounds(L, 1);
        box.SetMinMax(OstraEngine_Vector3.ToVector3(L, 2), OstraEngine_Vector3.ToVector3(L, 3));
        Update(L, 1, box);
        return 0;
    }

    /// <summary>
    /// The class of slot 2 picks the C# overload, so an untagged {x, y, z} table is refused
    /// although ToVector3 could read it. A bad argument throws before Update, which leaves the box
    /// unchanged.
    /// </summary>
    static int Encapsulate(IntPtr L)
    {
        if (lua_gettop(L) != 2 || !IsBounds(L, 1))
            throw Invalid("invalid arguments to method: Bounds.Encapsulate");
        var box = ToBounds(L, 1);
        if (IsBounds(L, 2))
            box.Encapsulate(ToBounds(L, 2));
        else if (OstraEngine_Vector3.IsVector3(L, 2))
            box.Encapsulate(OstraEngine_Vector3.ToVector3(L, 2));
        else
            throw Invalid("invalid arguments to method: Bounds.Encapsulate");
        Update(L, 1, box);
        return 0;
    }

    static int Expand(IntPtr L)
    {
        if (lua_gettop(L) != 2 || !IsBounds(L, 1))
            throw Invalid("invalid arguments to method: Bounds.Expand");
        var box = ToBounds(L, 1);
        if (OstraEngine_Vector3.IsVector3(L, 2))
            box.Expand(OstraEngine_Vector3.ToVector3(L, 2));
        else if (IsNumber(L, 2))
            box.Expand((float)lua_tonumber(L, 2));
        else
            throw Invalid("invalid arguments to method: Bounds.Expand");
        Update(L, 1, box);
        return 0;
    }
}
