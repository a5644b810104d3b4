/*
 * Pins how .NET objects and handles live inside a Lua state: one userdata per object, release by
 * collection or by hand, and handles given back from other threads. Objects enter through the
 * translator as globals, scripts then use them, and the asserts read the result back through the
 * script, the Lua stack or the translator's count. A test that leaves values on the stack clears
 * it with lua_settop before going on, because index -1 means whatever was pushed last.
 */
using static OstraEngine.Lua.LuaNative;

namespace OstraEngine.Lua.Tests;

public class ObjectTableTests
{
    /// <summary>
    /// Push leaves the userdata on top of the stack and SetGlobal takes it from there, so the two
    /// calls must stay together and in this order.
    /// </summary>
    static void SetObject(Scripted s, string name, object value)
    {
        s.Env.Translator.Push(s.L, value);
        LuaEnv.SetGlobal(s.L, name);
    }

    [Fact]
    public void One_object_has_one_userdata_so_equality_and_keys_work()
    {
        using var s = new Scripted();
        var gadget = new Gadget();
        SetObject(s, "a", gadget);
        SetObject(s, "b", gadget);
        SetObject(s, "c", new Gadget());
        // rawequal passes over any __eq metamethod, so its true proves that a and b are the same
        // userdata. That is also why t[b] finds the 1 stored under a.
        Assert.Equal("true true false 1", s.Run("local t = {[a] = 1} return tostring(rawequal(a, b)) .. ' ' .. tostring(a == b) .. ' ' .. tostring(a == c) .. ' ' .. t[b]"));
    }

    [Fact]
    public void A_collected_userdata_frees_its_object_and_a_new_push_makes_a_new_one()
    {
        using var s = new Scripted();
        var gadget = new Gadget();
        SetObject(s, "a", gadget);
        Assert.Equal(1, s.Env.Translator.Count);
        // The global holds the script's reference to the userdata; until it is cleared, no
        // collection may free the object.
        s.Run("a = nil");
        s.Env.FullCollect();
        s.Env.FullCollect();
        Assert.Equal(0, s.Env.Translator.Count);
        SetObject(s, "a", gadget);
        Assert.Equal("plain", s.Run("return a.Label"));
    }

    [Fact]
    public void An_early_release_reads_as_null_and_never_as_the_next_object()
    {
        using var s = new Scripted();
        SetObject(s, "old", new Gadget { Label = "old" });
        LuaEnv.GetGlobal(s.L, "old");
        // The userdata is released while the global and the stack still refer to it, so Lua cannot
        // have collected it.
        s.Env.Translator.Release(s.L, -1);
        Assert.Null(s.Env.Translator.ToObject(s.L, -1));
        lua_settop(s.L, 0);
        // The freed number goes to the next object; the old userdata must not show it.
        SetObject(s, "fresh", new Gadget { Label = "fresh" });
        Assert.Equal("fresh", s.Run("return fresh.Label"));
        Assert.Contains("released", s.Run("local ok, e = pcall(function() return old.Label end) return e"));
        Assert.Equal("released object", s.Run("return tostring(old)"));
        // Collecting the stale userdata must not free the number it once had, which may now belong
        // to fresh.
        s.Run("old = nil");
        s.Env.FullCollect();
        Assert.Equal("fresh", s.Run("return fresh.Label"));
    }

    [Fact]
    public void A_userdata_of_another_library_is_no_object()
    {
        using var s = new Scripted();
        // Lua's io library makes its own kind of userdata, which the translator must tell from its
        // own before reading it.
        s.Run("f = io.tmpfile()");
        LuaEnv.GetGlobal(s.L, "f");
        Assert.Null(s.Env.Translator.ToObject(s.L, -1));
        Assert.False(s.Env.Translator.IsObject(s.L, -1));
        lua_settop(s.L, 0);
        s.Run("f:close()");
    }

    [Fact]
    public void Handles_released_on_another_thread_are_freed_on_the_main_thread()
    {
        using var s = new Scripted();
        s.Run("t = {}");
        LuaEnv.GetGlobal(s.L, "t");
        var table = new LuaTable(s.L, -1);
        lua_settop(s.L, 0);
        // Taken before Dispose, so that the registry slot can still be examined afterwards.
        var reference = table.luaReference;
        var other = new Thread(table.Dispose);
        other.Start();
        other.Join();
        lua_rawgeti(s.L, LUA_REGISTRYINDEX, reference);
        // Dispose on the other thread has not touched the Lua state: the table stays in its slot
        // until DrainReleasedRefs runs on this thread.
        Assert.Equal(LUA_TTABLE, lua_type(s.L, -1));
        lua_settop(s.L, 0);
        s.Env.DrainReleasedRefs();
        lua_rawgeti(s.L, LUA_REGISTRYINDEX, reference);
        Assert.NotEqual(LUA_TTABLE, lua_type(s.L, -1));
        lua_settop(s.L, 0);
    }

    [Fact]
    public void Collections_forced_from_another_thread_do_not_disturb_scripts()
    {
        using var s = new Scripted();
        using var stop = new CancellationTokenSource();
        // A collection stops every thread, so back to back they would starve the script: one a millisecond.
        var collector = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                GC.Collect();
                Thread.Sleep(1);
            }
        });
        collector.Start();
        var gadget = new Gadget();
        SetObject(s, "g", gadget);
        for (var i = 0; i < 50; i++)
        {
            // fail raises an error that pcall catches, so ok is false and the label becomes
            // "xfalse". The write happens inside a coroutine, which runs on a Lua state of its
            // own.
            s.Run("local ok = pcall(fail) local co = coroutine.wrap(function() g.Label = 'x' .. tostring(ok) end) co()");
            LuaEnv.GetGlobal(s.L, "g");
            // Dropped without Dispose, so the forced collections meet unreachable handles while
            // scripts run.
            _ = new LuaTable(s.L, LUA_REGISTRYINDEX);
            lua_settop(s.L, 0);
            s.Env.StepCollector();
        }
        stop.Cancel();
        collector.Join();
        Assert.Equal("xfalse", gadget.Label);
    }

    [Fact]
    public void Stepping_the_collector_each_frame_keeps_up_with_garbage()
    {
        using var s = new Scripted();
        s.Run("function frame() for i = 1, 2000 do local t = {i, i, i} end end");
        var peak = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            s.Run("frame()");
            s.Env.StepCollector();
            // LUA_GCCOUNT answers in kilobytes, so the limit of 4096 below is 4 MB.
            peak = Math.Max(peak, lua_gc(s.L, LUA_GCCOUNT, 0));
        }
        // Unstepped, 300 frames of 2000 tables leave tens of megabytes behind.
        Assert.True(peak < 4096, $"{peak} KB in use");
    }
}
