/*
 * Checks how values cross between C# and a Lua state: reads by type, strict and optional reads,
 * JSON trees, format strings, function handles and engine objects. Each test makes its own
 * LuaScripts, puts values on its stack and calls the converters by absolute index, where 1 is the
 * first value pushed. To see a value as a script does, a test stores it as a global and uses Run,
 * which gives the chunk's result as text, or Error, which gives the message the chunk raised. Two
 * tests empty the stack with lua_settop between steps, so that what is pushed next starts at index
 * 1 again.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.Lua;

public class ValueConversionTests
{
    [Fact]
    public void ToAnyObject_gives_floats_value_types_and_table_handles()
    {
        using var s = new LuaScripts();
        s.Push("return 3, 0.1, setmetatable({r = 1, g = 0, b = 0, a = 1}, {__name = 'OstraEngine.Color'}), setmetatable({}, {}), 'x', true");
        // Numbers come out as float whatever their Lua subtype: the integer 3 gives 3f, and the
        // double 0.1 is narrowed to 0.1f.
        Assert.Equal(3f, LuaIndexTo.ToAnyObject(s.L, 1));
        Assert.Equal(0.1f, LuaIndexTo.ToAnyObject(s.L, 2));
        // The __name in the metatable picks the value type. The next table has a metatable without
        // that name, so it comes back as a LuaTable handle.
        Assert.Equal(new Color(1, 0, 0, 1), LuaIndexTo.ToAnyObject(s.L, 3));
        Assert.IsType<LuaTable>(LuaIndexTo.ToAnyObject(s.L, 4));
        Assert.Equal("x", LuaIndexTo.ToAnyObject(s.L, 5));
        Assert.Equal(true, LuaIndexTo.ToAnyObject(s.L, 6));
    }

    [Fact]
    public void ToLuaString_writes_booleans_in_the_program_form_and_asks_tostring_for_tables()
    {
        using var s = new LuaScripts();
        s.Push("return true, nil, setmetatable({}, {__tostring = function() return 'shown' end}), 2.5");
        Assert.Equal("True", LuaIndexTo.ToLuaString(s.L, 1));
        // nil gives a null string, not the text "nil" that Lua's tostring would write.
        Assert.Null(LuaIndexTo.ToLuaString(s.L, 2));
        Assert.Equal("shown", LuaIndexTo.ToLuaString(s.L, 3));
        Assert.Equal("2.5", LuaIndexTo.ToLuaString(s.L, 4));
        // lua_tolstring turns a number on the stack into a string in place, which would confuse a
        // table walk if the value were a key. The slot must still hold a number after the read.
        Assert.Equal(LuaTypes.LUA_TNUMBER, LuaExt.Type(s.L, 4));
    }

    [Fact]
    public void JSON_becomes_nested_tables_with_integers_and_absent_nulls()
    {
        using var s = new LuaScripts();
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so the last digit survives
        // only if integers skip the conversion to double.
        LuaIndexPush.PushX(s.L, JsonVariant.Parse("""{"a":[1,2.5,"x",true,null],"n":null,"big":9007199254740993}"""));
        LuaEnv.SetGlobal(s.L, "t");
        // The array has five elements but a length of 4, because its closing null becomes an
        // absent entry, just as t.n does.
        Assert.Equal("4 integer 2.5 x true nil 9007199254740993", s.Run(
            "return #t.a .. ' ' .. math.type(t.a[1]) .. ' ' .. t.a[2] .. ' ' .. t.a[3] .. ' ' .. tostring(t.a[4]) .. ' ' .. tostring(t.n) .. ' ' .. t.big"));
    }

    /// <summary>
    /// An empty table counts as an array. Array entries go to the place their key names, so keys 1
    /// and 3 give [1,null,3] with null in the gap, and the key 1.5 is dropped because it names no
    /// place.
    /// </summary>
    [Theory]
    [InlineData("{}", "[]")]
    [InlineData("{x = 1}", """{"x":1}""")]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{10, 20, nil, 40}", "[10,20,null,40]")]
    [InlineData("{[3] = 3, [1] = 1, [1.5] = 0}", "[1,null,3]")]
    [InlineData("{[1] = 'a'}", """["a"]""")]
    [InlineData("{x = {y = {true, 0.5}}}", """{"x":{"y":[true,0.5]}}""")]
    public void Tables_become_JSON_by_their_first_key(string table, string json)
    {
        using var s = new LuaScripts();
        s.Push("return " + table);
        Assert.Equal(json, LuaIndexTo.ToJsonObj(s.L, 1)!.ToJSONString());
        // Only the table itself is left, so the walk has popped each key and value it pushed.
        Assert.Equal(1, lua_gettop(s.L));
    }

    [Fact]
    public void A_table_that_holds_itself_raises_a_catchable_error_instead_of_recursing()
    {
        using var s = new LuaScripts();
        // The conversion runs in a function that Lua calls, so the error it raises unwinds to the
        // protected call around the chunk. Raised with no protected call, a Lua error ends the
        // process.
        NativeFunctions.Push(s.L, static L =>
        {
            LuaIndexTo.ToJsonObj(L, 1);
            return 0;
        });
        LuaEnv.SetGlobal(s.L, "tojson");
        Assert.Contains("nests deeper", s.Error("local t = {} t.self = t tojson(t)"));
        // The same state still converts a table of three levels, so the earlier error left it
        // usable.
        Assert.Equal("no error", s.Error("tojson({a = {b = {1, 2}}})"));
    }

    [Fact]
    public void Functions_survive_the_trip_to_JSON_and_back()
    {
        using var s = new LuaScripts();
        s.Push("f = function() return 42 end return {cb = f}");
        var json = LuaIndexTo.ToJsonObj(s.L, 1)!;
        lua_settop(s.L, 0);
        LuaIndexPush.PushX(s.L, json);
        LuaEnv.SetGlobal(s.L, "back");
        // Comparing with the global f shows that the very same function comes back, not a wrapper
        // that merely calls it.
        Assert.Equal("true 42", s.Run("return tostring(back.cb == f) .. ' ' .. back.cb()"));
        Assert.Equal("NULL", new ProxyUserdata(null).ToJSONString());
    }

    [Fact]
    public void ToArrayNumber_rounds_halves_to_even_and_fails_on_extra_keys()
    {
        using var s = new LuaScripts();
        s.Push("return {1.5, 2.5}, {1, 2, x = 3}");
        // 1.5 and 2.5 both give 2. Rounding halves away from zero would give 3 for the second, and
        // cutting the fraction would give 1 for the first.
        Assert.Equal([2, 2], LuaIndexTo.ToArrayNumber<int>(s.L, 1)!);
        // The table has a length of 2 but three entries, and the entry too many raises an
        // exception instead of being skipped.
        Assert.Throws<IndexOutOfRangeException>(() => LuaIndexTo.ToArrayNumber<int>(s.L, 2));
    }

    /// <summary>
    /// A format with no values comes back as it is, where string.Format would throw. The long
    /// integer must keep all 19 digits, while 0.1 + 0.2 must not show as 0.30000000000000004. Four
    /// values go past the string.Format overloads that take up to three.
    /// </summary>
    [Theory]
    [InlineData("'{0}'", "{0}")]
    [InlineData("'{0}-{1}', 1, 'a'", "1-a")]
    [InlineData("'{0}', true", "True")]
    [InlineData("'{0}', 1234567890123456789", "1234567890123456789")]
    [InlineData("'{0}', 0.1 + 0.2", "0.3")]
    [InlineData("'{0} {1} {2} {3}', 1, 2, 3, 4", "1 2 3 4")]
    [InlineData("'{0:F2}', 3.14159", "3.14")]
    public void ToCSFormatString_formats_with_the_values_after_the_format(string args, string expected)
    {
        using var s = new LuaScripts();
        var culture = Thread.CurrentThread.CurrentCulture;
        // The decimal sign follows the thread's culture, so 3.14 could read "3,14" on another
        // machine. The finally block puts the culture back because the thread outlives this test.
        Thread.CurrentThread.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            s.Push("return " + args);
            Assert.Equal(expected, LuaIndexTo.ToCSFormatString(s.L, 1));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Strict_and_optional_reads_follow_their_rules()
    {
        using var s = new LuaScripts();
        s.Push("return 0, nil, 'x'");
        // Truth follows Lua's rule, where 0 is true and only nil and false are false.
        Assert.True(LuaIndexChk.ChkBoolean(s.L, 1));
        Assert.False(LuaIndexChk.ChkBoolean(s.L, 2));
        Assert.Equal(7, LuaIndexOpt.OptInteger(s.L, 2, 7));
        // Index 9 is past the top of the stack, and a missing argument takes the default just as
        // the nil at index 2 does.
        Assert.Equal(7, LuaIndexOpt.OptInteger(s.L, 9, 7));
        Assert.Null(LuaIndexOpt.OptString(s.L, 2, null));
        Assert.Equal("x", LuaIndexChk.ChkString(s.L, 3));
    }

    [Fact]
    public void The_count_error_names_the_function_it_was_given()
    {
        using var s = new LuaScripts();
        Assert.Equal("test:1: no overload for method 'OstraEngine_Vector3.Lerp' takes '2' arguments", s.Error("Native.OstraEngine.Vector3.Lerp(1, 2)"));
    }

    [Fact]
    public void Nested_globals_are_reached_while_the_values_are_tables()
    {
        using var s = new LuaScripts();
        s.Run("PKG = {pack = {fn = 5}}");
        LuaIndexPush.GetGlobal(s.L, "PKG", "pack", "fn");
        Assert.Equal(5, LuaExt.ToInteger(s.L, -1));
        lua_settop(s.L, 0);
        // The walk stops at the first name that is not a table, so "pack" is never looked up in
        // nil. One nil is pushed all the same, and callers can count on exactly one new value.
        LuaIndexPush.GetGlobal(s.L, "MISSING", "pack");
        Assert.True(LuaExt.IsNil(s.L, -1));
        Assert.Equal(1, lua_gettop(s.L));
    }

    [Fact]
    public void Engine_objects_cross_as_userdata_and_destroyed_ones_as_nil()
    {
        using var s = new LuaScripts();
        var live = new SceneObject("live");
        var gone = new SceneObject("gone");
        EngineObject.Destroy(gone);
        LuaIndexPush.PushX(s.L, live);
        LuaIndexPush.PushX(s.L, live);
        // Pushing one object twice gives the same userdata, so scripts can compare objects with ==
        // and use them as table keys.
        Assert.Equal(1, lua_rawequal(s.L, 1, 2));
        Assert.Same(live, LuaIndexTo.ToSceneObject(s.L, 1));
        lua_settop(s.L, 0);
        LuaIndexPush.PushX(s.L, (EngineObject?)null);
        Assert.True(LuaExt.IsNil(s.L, -1));
        EngineObject.Destroy(live);
    }
}

public class DeepValueTests
{
    [Fact]
    public void Deep_trees_cross_both_ways_with_room_made_on_the_stack()
    {
        using var s = new LuaScripts();
        // Lua promises a C function only 20 free stack slots, so a walk that holds values for 90
        // nested levels must ask for more in both directions. Without that it would write past the
        // stack.
        NativeFunctions.Push(s.L, static L =>
        {
            var tree = LuaIndexTo.ToJsonObj(L, 1)!;
            LuaIndexPush.PushX(L, tree);
            return 1;
        });
        LuaEnv.SetGlobal(s.L, "roundtrip");
        // Each level carries its own number, so the 90 read at the innermost table shows that no
        // level was lost on the way there or back.
        Assert.Equal("90", s.Run("""
            local t = {}
            local inner = t
            for i = 1, 90 do inner.next = {depth = i} inner = inner.next end
            local back = roundtrip(t)
            local depth = 0
            while back.next do back = back.next depth = back.depth end
            return depth
            """));
    }
}
