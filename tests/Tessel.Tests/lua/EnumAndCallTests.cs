/*
 * Checks how enumeration values look to scripts and how calls cross between C# and Lua, including
 * what happens when they fail. Each test makes its own LuaScripts state, leaves values on its
 * stack or in globals, and then inspects them from C# or with a short chunk. Many tests also check
 * the stack top, because a call that leaves values behind would shift the slots its caller relies
 * on. Depending on the entry point, a failure is logged, thrown as a LuaException or raised as a
 * Lua error.
 */
using OstraEngine.Lua;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Tests.Lua;

/// <summary>
/// Scripts find this type by its full name, 'Tessel.Tests.Lua.Side', and its members by exact name,
/// so renaming or moving it breaks the chunks below.
/// </summary>
public enum Side
{
    Left = 1,
    Right = 2,
}

public class EnumAndCallTests
{
    [Fact]
    public void An_enumeration_value_is_one_read_only_table_per_member()
    {
        using var s = new LuaScripts();
        System_Enum.PushX(s.L, Side.Right);
        System_Enum.PushX(s.L, Side.Right);
        // lua_rawequal ignores metamethods, so 1 means that both pushes gave the very same table,
        // not just equal ones.
        Assert.Equal(1, lua_rawequal(s.L, 1, 2));
        LuaEnv.SetGlobal(s.L, "right");
        lua_settop(s.L, 0);
        Assert.Equal("integer 2 Right Right(2)", s.Run("return math.type(right.id) .. ' ' .. right.id .. ' ' .. right.name .. ' ' .. tostring(right)"));
        // The type's own table holds its members by name, each with the same id field as a pushed
        // value.
        Assert.Equal("true", s.Run("return tostring(lgetmetatable('Tessel.Tests.Lua.Side').Left.id == 1)"));
        Assert.Contains("trying to index an enum value", s.Error("return right.other"));
        Assert.Contains("trying to newindex an enum value", s.Error("right.other = 1"));
    }

    /// <summary>
    /// A bare number is cast even if no member has it, so 99 gives (Side)99, but a table's id must
    /// belong to a member, so {id = 99} gives null. Names are case-sensitive, and other types give
    /// null.
    /// </summary>
    [Theory]
    [InlineData("{id = 99}", null)]
    [InlineData("99", (Side)99)]
    [InlineData("'Left'", Side.Left)]
    [InlineData("'left'", null)]
    [InlineData("{id = 2}", Side.Right)]
    [InlineData("true", null)]
    public void ToEnumValue_reads_tables_numbers_and_exact_names(string lua, Side? expected)
    {
        using var s = new LuaScripts();
        s.Push("return " + lua);
        Assert.Equal(expected, (Side?)System_Enum.ToEnumValue(s.L, 1, typeof(Side)));
        Assert.Equal(1, lua_gettop(s.L));
    }

    [Fact]
    public void A_property_entry_whose_getter_fails_is_logged_and_gives_nothing()
    {
        using var s = new LuaScripts();
        // Pushes the index metamethod as an ordinary function, so that scripts can call it
        // directly with an object and a key.
        NativeFunctions.Push(s.L, MetaMethods.Index);
        LuaEnv.SetGlobal(s.L, "index");
        // The shape of a metatable entry decides its use: a plain function is returned as it is,
        // while a table is a property whose first element is the getter, called with the object.
        s.Run("""
            obj = setmetatable({}, {
                method = print,
                good = {function(o) return 5 end},
                bad = {function(o) error('getter failed') end},
            })
            """);
        Assert.Equal("true", s.Run("return tostring(index(obj, 'method') == print)"));
        Assert.Equal("5", s.Run("return index(obj, 'good')"));
        // A failing getter gives zero values, not nil, and its error goes to the log; an unknown
        // name, by contrast, raises an error.
        Assert.Equal("0", s.Run("return select('#', index(obj, 'bad'))"));
        Assert.Contains("getter failed", s.Logged);
        Assert.Contains("field or property nothing does not exist, get LUA_TNIL", s.Error("index(obj, 'nothing')"));
    }

    [Fact]
    public void The_registry_functions_call_new_and_cache_enumeration_values()
    {
        using var s = new LuaScripts();
        // The call function finds new in the metatable of cls and passes only the arguments after
        // cls: 2 + 3 gives 5, whereas passing cls as well would make a + b fail. The index
        // function runs Value once and keeps its result, so made stays 1 after two reads.
        s.Run("""
            local call = debug.getregistry().Bridge_TableCall
            local index = debug.getregistry().Bridge_EnumIndex
            made = 0
            cls = setmetatable({}, {new = function(a, b) return a + b end})
            enum = setmetatable({}, {Value = function() made = made + 1 return 'v' end})
            result = call(cls, 2, 3)
            first, second = index(enum, 'Value'), index(enum, 'Value')
            ok, message = pcall(call, setmetatable({}, {}))
            """);
        Assert.Equal("5 v v 1", s.Run("return result .. ' ' .. first .. ' ' .. second .. ' ' .. made"));
        Assert.Contains("unknow function __call", s.Run("return message"));
    }

    [Fact]
    public void CallAPI_logs_a_failure_and_restores_the_stack()
    {
        using var s = new LuaScripts();
        // A marker below the function: after the failed call it must be the only value left, which
        // shows that the function was removed and no error message stayed behind.
        lua_pushinteger(s.L, 1);
        s.Push("return function() error('script failed') end");
        CallAPI.Func(s.L, 1);
        Assert.Equal(1, lua_gettop(s.L));
        Assert.Contains("script failed", s.Logged);

        s.Push("return function() return 1, 2, 3 end");
        // One result is asked for, so of 1, 2, 3 only the first stays, in slot 2 above the marker.
        CallAPI.Func(s.L, 1);
        Assert.Equal(2, lua_gettop(s.L));
        Assert.Equal(1, LuaExt.ToInteger(s.L, 2));
    }

    [Fact]
    public void A_function_handle_raises_errors_to_its_caller_and_keeps_the_main_state()
    {
        using var s = new LuaScripts();
        s.Push("return function(a) return a, a * 2 end, function() error('handled failure') end");
        using var twice = new LuaFunction(s.L, 1);
        using var failing = new LuaFunction(s.L, 2);
        // The handles hold their own references, so the functions stay callable after the stack is
        // emptied.
        lua_settop(s.L, 0);

        // The order is BeginPCall, push the arguments, PCall with their count, read the results,
        // EndPCall. The results start at oldTop + 2, not directly above the old top; EndPCall then
        // drops everything above oldTop.
        var oldTop = twice.BeginPCall();
        LuaExt.PushInteger(s.L, 4);
        Assert.True(twice.PCall(oldTop, 1));
        Assert.Equal(4, LuaExt.ToInteger(s.L, oldTop + 2));
        Assert.Equal(8, LuaExt.ToInteger(s.L, oldTop + 3));
        twice.EndPCall(oldTop);
        Assert.Equal(oldTop, lua_gettop(s.L));

        oldTop = failing.BeginPCall();
        // When PCall throws, it has already put the stack back, so no EndPCall follows.
        Assert.Contains("handled failure", Assert.Throws<LuaException>(() => failing.PCall(oldTop, 0)).Message);
        Assert.Equal(oldTop, lua_gettop(s.L));
    }

    [Fact]
    public void A_table_handle_calls_only_functions_by_name()
    {
        using var s = new LuaScripts();
        s.Push("calls = {} return {awake = function(a) calls[#calls + 1] = tostring(a) end, notfn = 3}");
        using var table = new LuaTable(s.L, 1);
        lua_settop(s.L, 0);
        // An absent name and a field that is no function are both skipped without an error.
        table.CallFunc(0, "missing");
        table.CallFunc(0, "notfn");
        // The function receives 7 as its first argument, not the table itself, so "7" is what it
        // records.
        table.CallFunc(0, "awake", 7);
        Assert.Equal(0, lua_gettop(s.L));
        Assert.Equal("7", s.Run("return table.concat(calls, ',')"));
    }
}
