namespace OstraEngine.Lua.Tests;

/// <summary>Scripts that once ended the process or confused it, each run in a process of its own and compared with
/// what the plain interpreter gives for the same script.</summary>
public class BoundaryFaultTests
{
    /// <summary>Runs the script in the host and under the plain interpreter; both must give the same first line, the
    /// host must survive and its state must still work. Returns that line.</summary>
    static string SameAsPlainLua(string script, bool collect = false)
    {
        var host = IsolatedRun.Host(script, collect);
        Assert.True(host.ExitCode == 0, host.ToString());
        Assert.True(host.After == "after 42", host.ToString());
        var reference = IsolatedRun.Reference(script);
        Assert.True(reference.ExitCode == 0, reference.ToString());
        Assert.Equal(reference.Result, host.Result);
        return host.Result;
    }

    [Theory]
    // The proxy whose __index reads itself through a native reader.
    [InlineData("local t = setmetatable({}, {}) getmetatable(t).__index = function(t, k) return get(t, k) end return pcall(function() return t.x end)")]
    // A Lua function that calls itself through a native function that calls back.
    [InlineData("local function f() return through(f) end return pcall(f)")]
    // The same in a coroutine, and through coroutines that each start the next.
    [InlineData("return coroutine.resume(coroutine.create(function() local function f() return through(f) end return f() end))")]
    [InlineData("local function f() return coroutine.wrap(f)() end return pcall(f)")]
    // Deep enough to overflow, with a handler that a native function runs.
    [InlineData("local function f() return through(f) end return xpcall(f, function(m) return twice(1) .. ' ' .. m end)")]
    public void Recursion_past_the_C_call_limit_is_a_catchable_error(string recursion)
    {
        var result = SameAsPlainLua($$"""
            local ok, e = (function() {{recursion}} end)()
            return tostring(ok) .. " " .. (tostring(e):match("C stack overflow") or tostring(e))
            """);
        Assert.Contains("C stack overflow", result);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("", 7)]
    [InlineData("", 13)]
    [InlineData("l", 0)]
    [InlineData("c", 0)]
    [InlineData("r", 0)]
    public void A_raising_hook_stops_a_loop_of_failing_native_calls(string mask, int count)
    {
        // The hook stays set and raises at every event once the budget is spent, so it runs in a coroutine of its
        // own: its error escapes every pcall that the loop makes.
        var result = SameAsPlainLua($$"""
            local co = coroutine.create(function()
                local fired = 0
                debug.sethook(function()
                    fired = fired + 1
                    if fired > 50 then error("budget spent", 0) end
                end, "{{mask}}", {{count}})
                return pcall(function() for i = 1, 100000 do pcall(fail) end end)
            end)
            local resumed, ok, e = coroutine.resume(co)
            return tostring(resumed and ok) .. " " .. tostring(resumed and e or ok)
            """);
        Assert.Equal("ok false budget spent", result);
    }

    [Theory]
    [InlineData("", 100)]
    [InlineData("", 3)]
    [InlineData("l", 0)]
    [InlineData("c", 0)]
    [InlineData("r", 0)]
    [InlineData("crl", 5)]
    public void Failing_native_calls_keep_the_counts_of_every_hook(string mask, int count)
    {
        var result = SameAsPlainLua($$"""
            local fired = 0
            debug.sethook(function() fired = fired + 1 end, "{{mask}}", {{count}})
            for i = 1, 20000 do pcall(fail) end
            debug.sethook()
            return fired
            """);
        Assert.True(int.Parse(result["ok ".Length..]) > 100, result);
    }

    [Fact]
    public void A_script_that_reaches_the_hosts_entry_through_the_debug_library_cannot_end_the_process()
    {
        // Level 2 of a function that managed code calls is the entry that calls it.
        var host = IsolatedRun.Host("""
            local function probe(value)
                local enter = debug.getinfo(2, "f").func
                local cell = select(2, debug.getupvalue(enter, 1))
                debug.setupvalue(enter, 1, value)
                local r = tostring(pcall(enter)) .. " " .. tostring(select(2, pcall(enter, twice, 4)))
                debug.setupvalue(enter, 1, cell)
                return r
            end
            local r = {}
            for _, value in ipairs({0, io.stdout, tag(), false}) do r[#r + 1] = through(probe, value) end
            return table.concat(r, ", ") .. ", " .. through(twice, 5)
            """);
        Assert.True(host.ExitCode == 0 && host.After == "after 42", host.ToString());
        Assert.Equal("ok true 8, true 8, true 8, true 8, 10", host.Result);
    }

    [Fact]
    public void A_native_failing_in_a_message_handler_is_an_error_in_error_handling()
    {
        SameAsPlainLua("""
            local a, b = xpcall(error, fail, "x")
            local c, d = xpcall(fail, fail)
            return tostring(a) .. " " .. tostring(b) .. ", " .. tostring(c) .. " " .. tostring(d) .. ", " .. twice(2)
            """);
    }

    [Fact]
    public void Collectgarbage_answers_every_option_as_plain_Lua()
    {
        SameAsPlainLua("""
            local r = {}
            local function add(...) for i = 1, select("#", ...) do r[#r + 1] = tostring((select(i, ...))) end end
            add(collectgarbage("isrunning"), collectgarbage("stop"), collectgarbage("isrunning"))
            add(collectgarbage("restart"), collectgarbage("isrunning"))
            add(collectgarbage("setpause", 150), collectgarbage("setpause", 200))
            add(collectgarbage("setstepmul", 300), collectgarbage("setstepmul", 200))
            add(collectgarbage("collect"), type(collectgarbage("count")), type(collectgarbage("step")))
            add(pcall(collectgarbage, "generational"))
            add(pcall(collectgarbage, "nothing"))
            return table.concat(r, " ")
            """);
    }

    [Fact]
    public void A_stopped_collector_stays_stopped_across_native_calls_that_allocate()
    {
        Assert.Equal("ok false true", SameAsPlainLua("""
            collectgarbage("stop")
            local ran = false
            for i = 1, 100 do setmetatable({}, {__gc = function() ran = true end}) end
            for i = 1, 10 do newtables(50000) through(newtables, 50000) end
            local stopped = not collectgarbage("isrunning")
            collectgarbage("restart")
            return tostring(ran) .. " " .. tostring(stopped)
            """));
    }

    [Fact]
    public void The_collector_runs_by_itself_and_keeps_a_churning_call_small()
    {
        SameAsPlainLua("""
            local peak = 0
            for i = 1, 2000000 do
                local s = "s" .. i
                if i % 2 == 0 then local t = {i, s} end
                if i % 10000 == 0 then peak = math.max(peak, collectgarbage("count")) pcall(fail) newtables(1000) end
            end
            return tostring(peak < 16 * 1024)
            """, collect: true);
    }

    [Fact]
    public void A_raising_finaliser_run_by_native_allocations_is_a_catchable_error()
    {
        // The native function's tables pay for the collection that runs the finalisers; their error rises in the
        // script once the native function has returned, as it does for the script's own allocations in plain Lua.
        SameAsPlainLua("""
            for i = 1, 1000 do setmetatable({}, {__gc = function() error("late", 0) end}) end
            for i = 1, 200 do
                local ok, e = pcall(newtables, 20000)
                if not ok then return tostring(e) end
            end
            return "no finaliser ran"
            """, collect: true);
    }
}
