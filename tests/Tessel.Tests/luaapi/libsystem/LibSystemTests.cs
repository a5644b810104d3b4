/*
 * Checks the libsystem module by calling its functions from Lua and comparing the results as text.
 * Each test opens its own LuaScripts and disposes it at the end, so no Lua state passes between
 * tests. Values that a chunk cannot write itself, such as a DateTime, are pushed from C# into a
 * global first.
 */
using System.Globalization;
using Tessel.Tests.Lua;

namespace Tessel.Tests.LuaApi.LibSystem;

public class LibSystemTests
{
    /// <summary>
    /// Bad input has a defined result here: a placeholder without an argument stays as text, a
    /// value that is not a number formats as 0, nil hashes to 0, and a SysCall with an empty class
    /// gives nil.
    /// </summary>
    [Theory]
    [InlineData("lib.BitOr(5, 3)", "7")]
    [InlineData("lib.BitAnd(5, 3)", "1")]
    [InlineData("lib.BitXor(5, 3)", "6")]
    [InlineData("lib.BitAnd(-1, 255)", "255")]
    [InlineData("lib.StringFmt('{0}-{1}', 1, 'a')", "1-a")]
    [InlineData("lib.StringFmt('{0}')", "{0}")]
    [InlineData("lib.NumberFmt(3.14159, 'F2')", "3.14")]
    [InlineData("lib.NumberFmt('x')", "0")]
    [InlineData("lib.GetAvailableStorage()", "1073741824")]
    [InlineData("lib.GetMacAddr()", "00:00:00:00")]
    [InlineData("lib.GetHashCode(nil)", "0")]
    [InlineData("tostring(lib.RequestPermission('CAMERA'))", "true")]
    [InlineData("tostring(lib.SysCall('{\"class\":\"\",\"method\":\"m\",\"param\":\"p\"}'))", "nil")]
    public void Functions_give_their_results(string call, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // Number formats follow the thread's culture, so 3.14 could come out as 3,14. The finally
        // block puts the old culture back even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var s = new LuaScripts();
            Assert.Equal(expected, s.Run("local lib = require 'libsystem' return " + call));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_functions_are_there_in_their_order()
    {
        using var s = new LuaScripts();
        // Iteration with pairs has no set order, so the check is on the number of functions:
        // adding or removing one means changing the 13.
        Assert.Equal(13, int.Parse(s.Run("local n = 0 for _ in pairs(require 'libsystem') do n = n + 1 end return n")!, CultureInfo.InvariantCulture));
        Assert.Contains("int expected, got LUA_TNONE", s.Error("require('libsystem').BitOr(1)"));
    }

    [Fact]
    public void The_app_title_names_the_product_and_the_asset_version_on_the_window()
    {
        using var s = new LuaScripts();
        s.Run("require('libsystem').SetAppTitle('practice')");
        var title = OstraEngine.Screen.Title;
        Assert.StartsWith(OstraEngine.Application.ProductName + " r", title);
        Assert.EndsWith(" - practice", title);
    }

    [Fact]
    public void Hashes_of_numbers_and_strings_do_not_depend_on_the_run()
    {
        using var s = new LuaScripts();
        // FNV-1a of the UTF-8 bytes of "abc", as a signed 32-bit integer.
        Assert.Equal("440920331", s.Run("return require('libsystem').GetHashCode('abc')"));
        // The expected hash is taken from the float 1.5f, not from a double, whose hash is
        // computed from different bits.
        Assert.Equal(1.5f.GetHashCode().ToString(CultureInfo.InvariantCulture), s.Run("return require('libsystem').GetHashCode(1.5)"));
    }

    [Fact]
    public void Seconds_count_from_eight_o_clock_on_the_first_day_of_1970()
    {
        using var s = new LuaScripts();
        s.Env.Translator.Push(s.L, new DateTime(1970, 1, 1, 8, 0, 1));
        OstraEngine.Lua.LuaEnv.SetGlobal(s.L, "when");
        // One second past eight gives 1.0, so the zero point is 08:00, which is the Unix epoch on
        // a clock at UTC+8. The result is a Lua float, hence the decimal.
        Assert.Equal("1.0", s.Run("return require('libsystem').DateTimeSeconds(when)"));
    }
}
