/*
 * Checks the conversion between JSON text and Lua tables in libtool, with fixed examples, with
 * invalid text and with random arrays sent both ways. Text from C# goes in through a Lua global
 * instead of being pasted into the chunk, so no Lua escaping can alter it. Each test owns one
 * LuaScripts, and the random test uses a single one for all its samples.
 */
using System.Globalization;
using CsCheck;
using Tessel.Tests.Lua;

namespace Tessel.Tests.LuaApi.LibTool;

public class LibToolTests
{
    /// <summary>
    /// 12345678901234567 lies above 2^53, so it stays exact only as an integer. A gap in the keys
    /// is written as null, but a key as far off as 1 &lt;&lt; 40 raises an error instead of filling
    /// the gap.
    /// </summary>
    [Theory]
    [InlineData("tostring(lib.JSONToTable(''))", "nil")]
    [InlineData("#lib.JSONToTable('[1, 2, 3]')", "3")]
    [InlineData("math.type(lib.JSONToTable('{\"id\": 12345678901234567}').id)", "integer")]
    [InlineData("lib.TableToJSON({})", "[]")]
    [InlineData("lib.TableToJSON({a = 1})", "{\"a\":1}")]
    [InlineData("lib.TableToJSON(5)", "")]
    [InlineData("tostring(lib.JSONToTable('{oops'))", "nil")]
    [InlineData("tostring(lib.JSONToTable('[\"\\\\ud800\"]'))", "nil")]
    [InlineData("lib.TableToJSON({ [1] = 1, [3] = 3 })", "[1,null,3]")]
    [InlineData("tostring(select(2, pcall(lib.TableToJSON, { [1] = 1, [1 << 40] = 2 })):find('too sparse') ~= nil)", "true")]
    [InlineData("lib.TableToJSON({ [2] = 'b', [1] = 'a' })", "[\"a\",\"b\"]")]
    public void JSON_text_and_tables_convert_both_ways(string call, string expected)
    {
        using var s = new LuaScripts();
        Assert.Equal(expected, s.Run("local lib = require 'libtool' return " + call));
    }

    /// <summary>
    /// The escapes d800 and dc00 are single halves of a surrogate pair, so they are well-formed
    /// JSON escapes that name no character. They must be refused as a value and as a key alike.
    /// </summary>
    [Theory]
    [InlineData("{oops")]
    [InlineData("[\"\\ud800\"]")]
    [InlineData("{\"\\udc00\": 1}")]
    public void Invalid_text_is_logged(string text)
    {
        using var s = new LuaScripts();
        LuaExt.PushString(s.L, text);
        LuaExt.SetGlobal(s.L, "text");
        Assert.Null(s.Run("return require('libtool').JSONToTable(text)"));
        Assert.Contains("JSONToTable", s.Logged);
    }

    [Fact]
    public void An_array_read_and_written_again_keeps_its_nulls_where_they_were()
    {
        using var s = new LuaScripts();
        s.Run("lib = require 'libtool'");
        // Arrays of numbers, nulls and arrays, as the writer spells them.
        var array = Gen.Recursive<string>((depth, self) => Gen.OneOf(
            Gen.Int[-5, 5].Select(n => n.ToString(CultureInfo.InvariantCulture)),
            Gen.Const("null"),
            depth < 3 ? self.Array[0, 5].Select(items => "[" + string.Join(",", items) + "]") : Gen.Const("[]")));
        // Nesting stops at depth 3, where only an empty array is generated, so the recursion ends.
        // All samples use the same Lua state and the same global, which is why they run on one
        // thread.
        array.Array[0, 6].Select(items => "[" + string.Join(",", items) + "]").Sample(text =>
        {
            LuaExt.PushString(s.L, text);
            LuaExt.SetGlobal(s.L, "text");
            // A trailing null, as in [1,null], has to survive too, although a plain Lua table
            // drops nil entries and with them the length.
            Assert.Equal(text, s.Run("return lib.TableToJSON(lib.JSONToTable(text))"));
        }, iter: 300, threads: 1);
    }
}
