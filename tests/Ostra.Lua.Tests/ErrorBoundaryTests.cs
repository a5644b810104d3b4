/*
 * Checks that an exception thrown by a native function reaches the script as an error that pcall,
 * xpcall or coroutine.resume can catch, and that the state stays usable afterwards. Each test
 * builds its own Scripted state, whose fail and crash functions throw and whose through function
 * calls back into Lua under a protected call, then runs a chunk and compares its first result as
 * text. Errors in finalisers have two outcomes: logged when managed code forces the collection,
 * raised when the script itself calls collectgarbage.
 */
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua.Tests;

public class ErrorBoundaryTests
{
    // Every case must come back as a Lua error that the script catches, never as a crash.
    [Theory]
    [InlineData("local ok, e = pcall(fail) return tostring(ok) .. '|' .. e", "false|native failure")]
    [InlineData("local ok, e = pcall(crash) return tostring(ok) .. '|' .. tostring(e)", "false|InvalidOperationException: managed failure")]
    [InlineData("local ok, e = xpcall(fail, function(m) return 'handled ' .. m end) return e", "handled native failure")]
    [InlineData("local ok, e = pcall(function() return fail() end) return e", "native failure")]
    [InlineData("local t = setmetatable({}, {__index = function() return fail() end}) local ok, e = pcall(function() return t.x end) return e", "native failure")]
    [InlineData("local t = setmetatable({}, {__add = fail}) local ok, e = pcall(function() return t + 1 end) return e", "native failure")]
    [InlineData("local co = coroutine.create(function() fail() end) local ok, e = coroutine.resume(co) return tostring(ok) .. '|' .. e", "false|test:1: native failure")]
    [InlineData("local co = coroutine.wrap(function() coroutine.yield(1) local ok, e = pcall(fail) coroutine.yield('|' .. e) end) co() return co()", "|native failure")]
    [InlineData("local ok, e = pcall(through, fail) return '|' .. e", "|native failure")]
    [InlineData("local ok, e = pcall(through, function() through(function() fail() end) end) return e", "test:1: native failure")]
    [InlineData("local ok, e = pcall(function() for i = 1, 3 do pcall(fail) end fail() end) return e", "test:1: native failure")]
    [InlineData("local ok, e = pcall(string.gsub, 'abc', 'b', fail) return e", "native failure")]
    [InlineData("local ok, e = pcall(table.sort, {3, 2, 1}, fail) return e", "native failure")]
    public void A_failing_native_function_raises_a_catchable_Lua_error(string chunk, string expected)
    {
        using var s = new Scripted();
        // Only the end is compared, so a position prefix may precede the message. Rows that must
        // rule one out join a '|' in front: "|native failure" would not match "|test:1: native
        // failure".
        Assert.EndsWith(expected, s.Run(chunk));
    }

    [Fact]
    public void A_managed_exception_as_error_value_joins_texts_like_its_message()
    {
        using var s = new Scripted();
        Assert.Equal("failed: InvalidOperationException: managed failure", s.Run("local ok, e = pcall(crash) return 'failed: ' .. e"));
        // Joining the error value with a string gives text, but joining it with a table must still
        // raise the ordinary concatenation error.
        Assert.Contains("concatenate", s.Run("local ok, e = pcall(crash) local ok2, e2 = pcall(function() return e .. {} end) return e2"));
    }

    [Fact]
    public void A_managed_exception_travels_unchanged_through_nested_calls()
    {
        using var s = new Scripted();
        var top = lua_gettop(s.L);
        // The exception crosses two protected calls, each of which rethrows it. Assert.Throws
        // accepts only the exact type, so a LuaException wrapped around it would fail here.
        var failure = Assert.Throws<InvalidOperationException>(() => s.Env.DoString("through(function() through(crash) end)"));
        Assert.Equal("managed failure", failure.Message);
        // The stack height must be restored although DoString left by throwing.
        Assert.Equal(top, lua_gettop(s.L));
    }

    [Fact]
    public void The_previous_hook_is_back_after_the_error()
    {
        using var s = new Scripted();
        // The hook is compared by identity, so the very function set before the failure must still
        // be installed after it.
        Assert.Equal("true", s.Run("""
            local function mine() end
            debug.sethook(mine, "c")
            pcall(fail)
            local hook = debug.gethook()
            debug.sethook()
            return tostring(hook == mine)
            """));
        // With no hook set beforehand, none may be left behind by the failing call.
        Assert.Equal("nil", s.Run("pcall(fail) return tostring(debug.gethook())"));
    }

    [Fact]
    public void The_error_comes_after_the_native_function_returned_and_nothing_else_fires()
    {
        using var s = new Scripted();
        // Later returns must not raise the old error again.
        Assert.Equal("6 6", s.Run("pcall(fail) local a = twice(3) local b = twice(3) return a .. ' ' .. b"));
    }

    [Fact]
    public void A_failure_inside_a_finaliser_is_logged_not_raised()
    {
        using var s = new Scripted();
        var logged = new List<string>();
        // A named local function, so that the unsubscription below removes the same handler that
        // was added.
        void Keep(LogMessage message) => logged.Add(message.Text);
        Log.MessageLogged += Keep;
        try
        {
            s.Run("setmetatable({}, {__gc = function() fail() end}) setmetatable({}, {__gc = function() error('script gc') end})");
            s.Env.FullCollect();
            s.Env.FullCollect();
            // The state must still run native calls after both finalisers have failed.
            Assert.Equal("6", s.Run("return twice(3)"));
            Assert.Contains(logged, line => line.Contains("native failure"));
            Assert.Contains(logged, line => line.Contains("script gc"));
        }
        finally
        {
            // The event is shared beyond this test, so the handler is removed even when an
            // assertion throws.
            Log.MessageLogged -= Keep;
        }
    }

    [Fact]
    public void A_collection_forced_by_the_script_raises_into_the_script()
    {
        using var s = new Scripted();
        // The finaliser's error surfaces inside the script's own collectgarbage call, where pcall
        // catches it.
        Assert.Contains("late", s.Run("setmetatable({}, {__gc = function() error('late') end}) local ok, e = pcall(collectgarbage) return e"));
    }
}
