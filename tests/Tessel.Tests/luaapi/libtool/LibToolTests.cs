using Tessel.Tests.Lua;

namespace Tessel.Tests.LuaApi.LibTool;

public class LibToolTests
{
    [Theory]
    [InlineData("tostring(lib.JSONToTable(''))", "nil")]
    [InlineData("#lib.JSONToTable('[1, 2, 3]')", "3")]
    [InlineData("math.type(lib.JSONToTable('{\"id\": 12345678901234567}').id)", "integer")]
    [InlineData("lib.TableToJSON({})", "[]")]
    [InlineData("lib.TableToJSON({a = 1})", "{\"a\":1}")]
    [InlineData("lib.TableToJSON(5)", "")]
    [InlineData("tostring(lib.JSONToTable('{oops'))", "nil")]
    public void JSON_text_and_tables_convert_both_ways(string call, string expected)
    {
        using var s = new LuaScripts();
        Assert.Equal(expected, s.Run("local lib = require 'libtool' return " + call));
    }

    [Fact]
    public void Invalid_text_is_logged()
    {
        using var s = new LuaScripts();
        s.Run("require('libtool').JSONToTable('{oops')");
        Assert.Contains("JSONToTable", s.Logged);
    }
}
