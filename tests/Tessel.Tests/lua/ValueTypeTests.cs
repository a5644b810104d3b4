/*
 * Checks the vector, quaternion, colour and bounds libraries that scripts reach through
 * Native.OstraEngine, and the C# readers and pushers behind them. The two theories run one small
 * chunk per row in a fresh LuaScripts, with the Aliases text in front, and compare either the
 * returned text or the error raised. The remaining tests work on the stack directly: they read
 * values of the wrong kind by index and compare the result and the log, then measure what a read
 * and a push cost in Lua memory.
 */
using OstraEngine;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.Lua;

public class ValueTypeTests
{
    /// <summary>
    /// Runs ahead of each chunk as part of the same source, so these locals are in its scope and
    /// the chunk's own line numbers start after them.
    /// </summary>
    const string Aliases = """
        local V2, V3, V4 = Native.OstraEngine.Vector2, Native.OstraEngine.Vector3, Native.OstraEngine.Vector4
        local Q, C, B = Native.OstraEngine.Quaternion, Native.OstraEngine.Color, Native.OstraEngine.Bounds
        local function s(v) return tostring(v) end
        """;

    /// <summary>
    /// Some rows hold arithmetic. Scaling (2, 3) by (4, 5) gives (8, 15), whose squared length is
    /// 64 + 225 = 289. Setting min to -1 on bounds that reach from 0 to 2 keeps max at 2 and moves
    /// the centre to (-1 + 2) / 2 = 0.5. Expand(2) adds 2 to the whole size, so 2 becomes 4.
    /// Multiplying a colour by 0.5 halves its alpha too.
    /// </summary>
    [Theory]
    // Vector3
    [InlineData("return s(V3())", "(0.0, 0.0, 0.0)")]
    [InlineData("return s(V3(1, 2))", "(1.0, 2.0, 0.0)")]
    [InlineData("local v = V3(1, 2, 3) v:Set('a', 2, 3) return s(v)", "(0.0, 2.0, 3.0)")]
    [InlineData("return math.type(V3.one.x) .. ' ' .. math.type(V3(0.5, 0, 0).x)", "integer float")]
    [InlineData("local v = V3(1, 2, 3) return s(-v) .. s(v * 2) .. s(2 * v) .. s(v * '2')", "(-1.0, -2.0, -3.0)(2.0, 4.0, 6.0)(2.0, 4.0, 6.0)(2.0, 4.0, 6.0)")]
    [InlineData("return s(V3(1, 2, 3) + 1)", "(1.0, 2.0, 3.0)")]
    [InlineData("return s(V3(1, 2, 3) == {x = 1, y = 2, z = 3})", "true")]
    [InlineData("return s(V3(1, 2, -3))", "(1.0, 2.0, -3.0)")]
    [InlineData("local v = V3(3, 4, 0) v.x = 0 return s(v.magnitude) .. ' ' .. s(v.nothing)", "4 nil")]
    [InlineData("local a, b = V3.zero, V3.zero a.x = 5 return s(b.x) .. ' ' .. s(rawequal(a, b))", "0 false")]
    [InlineData("local vel = V3(0, 0, 0) local p, v = V3.SmoothDamp(V3(0, 0, 0), V3(1, 0, 0), vel, 0.3, 10, 0.1) return s(vel) .. ' ' .. type(p) .. type(v)", "(0.0, 0.0, 0.0) tabletable")]
    [InlineData("local a, b = V3(1, 0, 0), V3(1, 1, 0) local c, d = V3.OrthoNormalize(a, b) return s(b) .. s(d)", "(1.0, 1.0, 0.0)(0.0, 1.0, 0.0)")]
    [InlineData("return s(V3.kEpsilon)", "9.9999997473788e-06")]
    [InlineData("return s(V3.Cross(V3.right, V3.up))", "(0.0, 0.0, 1.0)")]
    [InlineData("return s(V3.Angle(V3.right, V3.up))", "90")]
    // Vector2 and Vector4
    [InlineData("return s(V2(5)) .. s(V2(1, 2, 3)) .. s(V2('a', 1))", "(5.0, 0.0)(1.0, 2.0)(0.0, 1.0)")]
    [InlineData("local p = V2(2, 3) p:Scale(V2(4, 5)) return s(p) .. ' ' .. p:SqrMagnitude()", "(8.0, 15.0) 289")]
    [InlineData("return s(V2.SqrMagnitude) .. s(V2.Magnitude)", "nilnil")]
    [InlineData("return s(V2(0.5, 1)) .. s(-V2(1, 2))", "(0.5, 1.0)(-1.0, -2.0)")]
    [InlineData("return s(V4(1, 2)) .. ' ' .. V4(1, 2, 3, 4).w .. ' ' .. s(V4.one)", "(1.0, 2.0, 0.0, 0.0) 4 (1.0, 1.0, 1.0, 1.0)")]
    [InlineData("local q = V4(0, 3, 4, 0) return q.magnitude .. ' ' .. q:Magnitude()", "5 5")]
    // Quaternion
    [InlineData("return s(Q()) .. s(Q.identity)", "(0.0, 0.0, 0.0, 0.0)(0.0, 0.0, 0.0, 1.0)")]
    [InlineData("return s(Q.identity * V3(1, 2, 3)) .. getmetatable(Q.identity * Q.identity).__name", "(1.0, 2.0, 3.0)OstraEngine.Quaternion")]
    [InlineData("return s(Q.Euler(0, 90, 0) == Q.Euler(V3(0, 90, 0)))", "true")]
    [InlineData("local q = Q.identity local angle, axis = q:ToAngleAxis(0, 0) return type(angle) .. type(axis) .. s(q)", "numbertable(0.0, 0.0, 0.0, 1.0)")]
    [InlineData("local q = Q.identity q.eulerAngles = V3(0, 90, 0) local e = q.eulerAngles return string.format('%.1f', e.y) .. ' ' .. s(rawget(q, 'eulerAngles'))", "90.0 nil")]
    // Color
    [InlineData("return s(C(1, 0, 0)) .. s(C())", "RGBA(1.000, 0.000, 0.000, 1.000)RGBA(0.000, 0.000, 0.000, 0.000)")]
    [InlineData("return s(C.red * 0.5)", "RGBA(0.500, 0.000, 0.000, 0.500)")]
    [InlineData("return s(C.white)", "RGBA(1.000, 1.000, 1.000, 1.000)")]
    [InlineData("return select('#', C.RGBToHSV(C.red, 0, 0, 0))", "3")]
    // Bounds
    [InlineData("local b = B(V3(1, 2, 3), V3(1, 1, 1)) return s(b) .. ' ' .. s(b.size)", "Center: (1.0, 2.0, 3.0), Extents: (0.5, 0.5, 0.5) (1.0, 1.0, 1.0)")]
    [InlineData("local b = B(V3(0, 0, 0), V3(2, 2, 2)) return s(b:Contains(V3(0.5, 0, 0))) .. s(b:Contains(V3(5, 0, 0)))", "truefalse")]
    [InlineData("local b = B(V3(1, 2, 3), V3(1, 1, 1)) b.extents = V3(1, 1, 1) return s(b.size) .. s(b.center)", "(2.0, 2.0, 2.0)(1.0, 2.0, 3.0)")]
    [InlineData("local b = B(V3(1, 1, 1), V3(2, 2, 2)) b.min = V3(-1, -1, -1) return s(b.max) .. s(b.center)", "(2.0, 2.0, 2.0)(0.5, 0.5, 0.5)")]
    [InlineData("local b = B(V3(0, 0, 0), V3(2, 2, 2)) local c = b.center b:SetMinMax(V3(1, 1, 1), V3(3, 3, 3)) return s(c)", "(2.0, 2.0, 2.0)")]
    [InlineData("local b = B(V3(0, 0, 0), V3(2, 2, 2)) b:Expand(2) return s(b.size)", "(4.0, 4.0, 4.0)")]
    [InlineData("local b = B(V3(0, 0, 0), V3(2, 2, 2)) b:Encapsulate(V3(3, 0, 0)) return s(b.max)", "(3.0, 1.0, 1.0)")]
    [InlineData("local b = B(V3(0, 0, 0), V3(2, 2, 2)) return s(b:IntersectRay({origin = V3(-5, 0, 0), direction = V3(1, 0, 0)}, 0))", "true")]
    [InlineData("return s(B().Contains({center = V3(0, 0, 0), size = V3(2, 2, 2)}, V3(0, 0, 0)))", "true")]
    public void Scripts_see_the_value_type_libraries(string chunk, string expected)
    {
        // Rows also fix what is shared. V3.zero gives a new table on each read, so writing to one
        // leaves the next at 0. SmoothDamp and OrthoNormalize leave their arguments as they were
        // and return the changed values as extra results. A centre read from bounds is the
        // opposite case: it is the live table, so SetMinMax changes the copy the script already
        // holds to (2.0, 2.0, 2.0).
        using var s = new LuaScripts();
        // Properties such as magnitude and eulerAngles are worked out from the fields on access.
        // Setting x to 0 in (3, 4, 0) makes the magnitude 4, and assigning eulerAngles changes the
        // quaternion without storing a field of that name, hence the nil from rawget.
        Assert.Equal(expected, s.Run(Aliases + "\n" + chunk));
    }

    /// <summary>
    /// Counts in the messages include self, so v:Set(1, 2) is reported as '3' arguments. A plain
    /// table with the right fields is not enough for Quaternion multiplication or
    /// Bounds.Encapsulate, although Bounds.Contains accepts one in the rows above. Quaternion has
    /// no unary minus, so that row expects Lua's own arithmetic error.
    /// </summary>
    [Theory]
    [InlineData("V3(1)", "invalid arguments to method: Vector3.new")]
    [InlineData("V3(1, 2, 3):Set(1, 2)", "no overload for method 'OstraEngine_Vector3.Set' takes '3' arguments")]
    [InlineData("return V3.one * V3.one", "invalid arguments to method: Vector3.op_Multiply")]
    [InlineData("return V3.one / 'x'", "number expected, got LUA_TSTRING")]
    [InlineData("return V3.SmoothDamp(V3.one, V3.one, V3.one)", "invalid arguments to method: Vector3.SmoothDamp")]
    [InlineData("V2.SmoothDamp(V2.one, V2.one, V2.one, 1, 1)", "invalid arguments to method: Vector2.SmoothDamp")]
    [InlineData("V4(1)", "invalid arguments to method: Vector4.New")]
    [InlineData("return V3.one * Q.identity", "invalid arguments to method: Vector3.op_Multiply")]
    [InlineData("return Q.identity * {x = 1, y = 0, z = 0}", "invalid arguments to method: Quaternion.op_Multiply")]
    [InlineData("return Q.Euler(1, 2)", "invalid arguments to method: Quaternion.Euler")]
    [InlineData("return -Q.identity", "attempt to perform arithmetic")]
    [InlineData("C(1, 2)", "invalid arguments to method: Color.New")]
    [InlineData("C.RGBToHSV(C.red)", "no overload for method 'OstraEngine_Color.RGBToHSV' takes '1' arguments")]
    [InlineData("B(V3.one, V3.one):Encapsulate(5)", "invalid arguments to method: Bounds.Encapsulate")]
    [InlineData("B().Encapsulate({center = V3.one, size = V3.one}, V3.one)", "invalid arguments to method: Bounds.Encapsulate")]
    public void Misuse_of_the_value_type_libraries_raises_their_errors(string chunk, string expected)
    {
        using var s = new LuaScripts();
        // Only part of the message is compared, because Lua puts the chunk's name and line in
        // front of it.
        Assert.Contains(expected, s.Error(Aliases + "\n" + chunk));
    }

    [Fact]
    public void Readers_fall_back_with_a_warning_for_values_of_the_wrong_kind()
    {
        using var s = new LuaScripts();
        // The readers below use these nine values by position, from nil at index 1 to '#FF0000' at
        // index 9.
        s.Push("return nil, 5, {x = 1}, {1, 2, 3}, {r = 1}, 0x00FF00FF, 255, 'nonsense', '#FF0000'");
        Assert.Equal(Vector3.Zero, OstraEngine_Vector3.ToVector3(s.L, 1));
        // nil falls back to zero without a warning, while the number at index 2 gives the same
        // zero and logs one.
        Assert.Equal("", s.Logged);
        Assert.Equal(Vector3.Zero, OstraEngine_Vector3.ToVector3(s.L, 2));
        Assert.Contains("LUA Can't convert a LUA_TNUMBER to a OstraEngine.Vector3. Fallback to Vector3.zero.", s.Logged);
        Assert.Equal(new Vector3(1, 0, 0), OstraEngine_Vector3.ToVector3(s.L, 3));
        // The reader looks for named fields, so a list of three numbers has no x, y or z and each
        // part becomes 0. In the same way {r = 1} gives a colour with alpha 0.
        Assert.Equal(Vector3.Zero, OstraEngine_Vector3.ToVector3(s.L, 4));
        Assert.Equal(new Color(1, 0, 0, 0), OstraEngine_Color.ToColor(s.L, 5));
        // A number is read as two hex digits each for red, green, blue and alpha. 0x00FF00FF gives
        // green 1 and alpha 1, and 255 is 0x000000FF, which is opaque black.
        Assert.Equal(new Color(0, 1, 0, 1), OstraEngine_Color.ToColor(s.L, 6));
        Assert.Equal(new Color(0, 0, 0, 1), OstraEngine_Color.ToColor(s.L, 7));
        Assert.Equal(Color.Clear, OstraEngine_Color.ToColor(s.L, 8));
        Assert.Contains("Can't parse \"nonsense\" to a OstraEngine.Color. Fallback to Color.clear.", s.Logged);
        Assert.Equal(new Color(1, 0, 0, 1), OstraEngine_Color.ToColor(s.L, 9));
        Assert.Equal(Quaternion.Identity, OstraEngine_Quaternion.ToQuaternion(s.L, 1));
        // Index 20 is past the top of the stack, so the type named in the warning is LUA_TNONE,
        // not nil.
        Assert.Equal(Quaternion.Identity, OstraEngine_Quaternion.ToQuaternion(s.L, 20));
        Assert.Contains("Can't convert a LUA_TNONE to a OstraEngine.Quaternion", s.Logged);
        // The identity is the fallback for values that are not tables. A table without the fields
        // is still read, and gives four zeros.
        Assert.Equal(new Quaternion(0, 0, 0, 0), OstraEngine_Quaternion.ToQuaternion(s.L, 4));
        Assert.Equal(default, OstraEngine_Bounds.ToBounds(s.L, 2));
        Assert.Contains("LUA Can't convert a LUA_TNUMBER to a OstraEngine.Bounds. Fallback to default(Bounds).", s.Logged);
    }

    [Fact]
    public void A_read_allocates_nothing_in_Lua_and_a_push_one_table()
    {
        using var s = new LuaScripts();
        OstraEngine_Vector3.PushX(s.L, new Vector3(1, 2, 3));
        // LUA_GCCOUNT gives whole kilobytes and LUA_GCCOUNTB the bytes left over, so together they
        // are the exact number of bytes in use. The push comes before this, since it does
        // allocate.
        var before = lua_gc(s.L, LUA_GCCOUNTB, 0) + 1024 * lua_gc(s.L, LUA_GCCOUNT, 0);
        for (var i = 0; i < 100; i++)
            OstraEngine_Vector3.ToVector3(s.L, 1);
        // The match is exact: a single string or table made in any of the 100 reads would raise
        // the count.
        Assert.Equal(before, lua_gc(s.L, LUA_GCCOUNTB, 0) + 1024 * lua_gc(s.L, LUA_GCCOUNT, 0));
        // pairs sees three keys, so a vector's table holds its numbers and nothing else. A cached
        // or helper field added there would show up in scripts that walk it.
        Assert.Equal("3", s.Run("local n = 0 for k in pairs(Native.OstraEngine.Vector3(1, 2, 3)) do n = n + 1 end return n"));
    }
}
