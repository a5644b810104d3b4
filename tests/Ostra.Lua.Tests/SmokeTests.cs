/*
 * Checks that a script can call host functions and that pcall catches a native failure.
 */
namespace OstraEngine.Lua.Tests;

public class SmokeTests
{
    [Fact]
    public void Runs_a_chunk()
    {
        using var s = new Scripted();
        Assert.Equal("6", s.Run("return twice(3)"));
        Assert.Equal("false native failure", s.Run("local ok, e = pcall(fail) return tostring(ok) .. ' ' .. e:gsub('^.-: ', '')"));
    }
}
