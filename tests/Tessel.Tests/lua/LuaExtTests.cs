/*
 * Checks the LuaExt stack wrappers, and the TableAPI number read beside them, for the exact type,
 * value and stack height they leave. Each test builds values with a chunk in its own LuaScripts
 * state, calls the wrappers on fixed slots, and reads the outcome back through C# or another
 * chunk. Failures are covered as well: raising operations must become exceptions or script errors
 * that can be caught. The last test holds the wrappers to zero managed allocation.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.Lua;

public class LuaExtTests
{
    /// <summary>
    /// Whole values become integers wherever a 64-bit integer can hold them, so 2147483648 is still
    /// one although it exceeds an int. 1e20 lies beyond that range (about 9.22e18) and stays a
    /// float; -0.0 loses its sign.
    /// </summary>
    [Theory]
    [InlineData(3.0, "integer", "3")]
    [InlineData(3.5, "float", "3.5")]
    [InlineData(2147483647.0, "integer", "2147483647")]
    [InlineData(2147483648.0, "integer", "2147483648")]
    [InlineData(-2147483648.0, "integer", "-2147483648")]
    [InlineData(-0.0, "integer", "0")]
    [InlineData(1e20, "float", "1e+20")]
    [InlineData(double.NaN, "float", "nan")]
    public void PushNumber_makes_integral_values_integers_and_the_rest_floats(double value, string subtype, string text)
    {
        using var s = new LuaScripts();
        LuaExt.PushNumber(s.L, value);
        LuaEnv.SetGlobal(s.L, "v");
        // Some C libraries print NaN as "-nan", so the sign is stripped. The gsub applies to
        // tostring(v) alone, because a method call binds tighter than "..", and its second result
        // is dropped inside the expression.
        Assert.Equal(subtype + " " + text, s.Run("return math.type(v) .. ' ' .. tostring(v):gsub('^%-nan', 'nan')"));
    }

    [Fact]
    public void Class_names_a_table_by_its_metatable_and_leaves_the_stack()
    {
        using var s = new LuaScripts();
        s.Push("return setmetatable({}, {}), Native.OstraEngine.Vector3(1, 2, 3), 5");
        // A metatable that carries no class name gives null, and IsClass with null matches just
        // that case.
        Assert.Null(LuaExt.Class(s.L, 1));
        Assert.Equal("OstraEngine.Vector3", LuaExt.Class(s.L, 2));
        Assert.True(LuaExt.IsClass(s.L, 1, null));
        Assert.True(LuaExt.IsClass(s.L, 2, "OstraEngine.Vector3"));
        Assert.False(LuaExt.IsClass(s.L, 2, "OstraEngine.Vector2"));
        Assert.Equal(3, lua_gettop(s.L));
        // Lua counts a number as a string here because it can be converted. ToString then converts
        // the slot itself, so the type read afterwards is LUA_TSTRING; reading the type first
        // would give a number.
        Assert.True(LuaExt.IsString(s.L, 3));
        Assert.Equal("5", LuaExt.ToString(s.L, 3));
        Assert.Equal(LuaTypes.LUA_TSTRING, LuaExt.Type(s.L, 3));
    }

    [Fact]
    public void ToUserData_warns_for_other_types_but_not_for_nil()
    {
        using var s = new LuaScripts();
        s.Push("return nil, {}");
        Assert.Null(LuaExt.ToUserData(s.L, 1));
        // This must come before the next conversion, because the log keeps growing and would then
        // contain the warning.
        Assert.DoesNotContain("try to convert", s.Logged);
        Assert.Null(LuaExt.ToUserData(s.L, 2));
        Assert.Contains("try to convert LUA_TTABLE to LUA_TUSERDATA", s.Logged);
    }

    [Fact]
    public void Raising_operations_become_Lua_errors_of_the_calling_script()
    {
        using var s = new LuaScripts();
        // The exception leaves the C# function as a Lua error that pcall can catch. The "test:1:"
        // in front is the position of the calling chunk, and 'bad_second' is the name the script
        // calls the function by.
        NativeFunctions.Push(s.L, static L => throw LuaExt.TypeError(L, 1, "number"));
        LuaEnv.SetGlobal(s.L, "needs_number");
        NativeFunctions.Push(s.L, static L => throw LuaExt.L_ArgError(L, 2, "boom"));
        LuaEnv.SetGlobal(s.L, "bad_second");
        Assert.Equal("test:1: number expected, got LUA_TSTRING", s.Error("needs_number('x')"));
        Assert.Equal("test:1: bad argument #2 to 'bad_second' (boom)", s.Error("bad_second(1, 2)"));
    }

    [Fact]
    public void SetField_with_an_integer_key_uses_the_table_below_the_value()
    {
        using var s = new LuaScripts();
        s.Push("t = {} return t");
        LuaExt.PushString(s.L, "seven");
        // The index is resolved while the value is still on top: -1 is "seven" and -2 the table.
        // The value is then popped, which leaves only the table.
        LuaExt.SetField(s.L, -2, 7);
        Assert.Equal(1, lua_gettop(s.L));
        lua_settop(s.L, 0);
        Assert.Equal("seven", s.Run("return t[7]"));
    }

    [Fact]
    public void Table_access_with_raising_metamethods_throws_instead_of_crashing()
    {
        using var s = new LuaScripts();
        // A Lua error outside a protected call would end the process, so the wrappers have to run
        // these accesses protected and rethrow the failure as a LuaException.
        s.Push("return setmetatable({}, {__index = function() error('no read') end, __newindex = function() error('no write') end})");
        Assert.Contains("no read", Assert.Throws<LuaException>(() => LuaExt.GetField(s.L, 1, "x")).Message);
        LuaExt.PushInteger(s.L, 1);
        Assert.Contains("no write", Assert.Throws<LuaException>(() => LuaExt.SetField(s.L, 1, "x")).Message);
        // The value meant for the field is popped even though the write failed.
        Assert.Equal(1, lua_gettop(s.L));
        // These are a nil key and a nil value; Lua does not allow nil as a table key, so the raw
        // write raises.
        lua_pushnil(s.L);
        lua_pushnil(s.L);
        Assert.Throws<LuaException>(() => LuaExt.RawSet(s.L, 1));
        LuaExt.PushInteger(s.L, 3);
        Assert.Throws<LuaException>(() => LuaExt.SetMetaTable(s.L, 1));
    }

    [Fact]
    public void L_DoString_returns_the_status_and_leaves_results_or_the_message()
    {
        using var s = new LuaScripts();
        // Unlike the calls above, this one does not throw: the status tells success from failure,
        // and on failure the message is the single value left.
        Assert.Equal(LuaThreadStatus.LUA_ERRSYNTAX, LuaExt.L_DoString(s.L, "return +"));
        Assert.Equal(1, lua_gettop(s.L));
        lua_settop(s.L, 0);
        Assert.Equal(LuaThreadStatus.LUA_OK, LuaExt.L_DoString(s.L, "return 1, 2"));
        Assert.Equal(2, lua_gettop(s.L));
        Assert.Equal(2, LuaExt.ToInteger(s.L, 2));
        lua_settop(s.L, 0);
        Assert.Equal(LuaThreadStatus.LUA_ERRRUN, LuaExt.L_DoString(s.L, "error('x')"));
        Assert.Equal(1, lua_gettop(s.L));
    }

    /// <summary>
    /// The default replaces nil only. Values that cannot be read as a number, such as 'abc' or
    /// true, give 0 even though the default is 5.
    /// </summary>
    [Theory]
    [InlineData("'abc'", 5f, 0f)]
    [InlineData("nil", 5f, 5f)]
    [InlineData("'2.5'", 5f, 2.5f)]
    [InlineData("true", 5f, 0f)]
    [InlineData("7", 5f, 7f)]
    public void GetNumber_reads_numbers_and_numeric_strings_and_defaults_only_nil(string field, float def, float expected)
    {
        using var s = new LuaScripts();
        s.Push($"return {{ f = {field} }}");
        Assert.Equal(expected, TableAPI.GetNumber(s.L, -1, "f", def));
        Assert.Equal(1, lua_gettop(s.L));
    }

    [Fact]
    public void The_integer_reads_take_numeric_strings_truncate_and_keep_the_low_32_bits()
    {
        using var s = new LuaScripts();
        // Fractions are cut towards zero, so -2.9 gives -2 where rounding down would give -3.
        // 0xFF0000FF is 4278190335, too large for an int; its low 32 bits read as a signed value
        // are -16776961.
        s.Push("return '12', 2.9, 0xFF0000FF, -2.9");
        Assert.Equal(12, LuaExt.ToInteger(s.L, 1));
        Assert.Equal(2, LuaExt.ToInteger(s.L, 2));
        Assert.Equal(unchecked((int)0xFF0000FF), LuaExt.ToInteger(s.L, 3));
        Assert.Equal(-2, LuaExt.ToInteger(s.L, 4));
    }

    [Fact]
    public void The_stack_wrappers_allocate_nothing()
    {
        using var s = new LuaScripts();
        s.Push("return {x = 1, y = 2}, 'text', 3");
        var L = s.L;
        // Every push is matched by a pop, so repeated rounds keep the three values in slots 1 to 3
        // and do not grow the stack.
        void Work()
        {
            LuaExt.PushNumber(L, 1.5);
            LuaExt.PushInteger(L, 2);
            LuaExt.Pop(L, 2);
            _ = LuaExt.IsClass(L, 1, "OstraEngine.Vector3");
            _ = TableAPI.GetNumber(L, 1, "x", 0f);
            _ = LuaExt.ToInteger(L, 3);
            _ = LuaExt.Type(L, 2);
            LuaExt.GetField(L, 1, "y");
            LuaExt.Pop(L, 1);
        }
        // One round before measuring lets one-time costs, such as first-use setup, fall outside
        // the count.
        Work();
        // The counter belongs to the current thread, so allocations by tests on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Work();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
