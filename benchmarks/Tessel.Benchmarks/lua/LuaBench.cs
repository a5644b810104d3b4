using OstraEngine.Lua;
using Tessel;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Benchmarks.Lua;

/// <summary>The cost of calls from scripts into native code: a library function and a property read, each against
/// a call of Lua's own math.max, and the managed bytes a library call allocates.</summary>
public sealed class LuaBench : IBench
{
    const int Calls = 200_000;

    public string Name => "lua";

    /// <summary>A native object with a number property, for the member read.</summary>
    public sealed class Probe
    {
        public double Value { get; set; } = 2.5;
    }

    public void Run(BenchReport report)
    {
        using var env = LuaScriptMgr.CreateEnv();
        NativeTypes.Allow(typeof(Probe));
        var L = env.L;
        env.Translator.Push(L, new Probe());
        LuaEnv.SetGlobal(L, "probe");
        env.DoString("libsystem = require 'libsystem'");

        var bitOr = Loop(env, "local lib = libsystem local s = 0 for i = 1, n do s = lib.BitOr(i, 3) end");
        var max = Loop(env, "local m = math local s = 0 for i = 1, n do s = m.max(i, 3) end");
        var member = Loop(env, "local p = probe local s = 0 for i = 1, n do s = p.Value end");

        var callTime = BenchReport.MedianMilliseconds(() => Run(L, bitOr));
        var maxTime = BenchReport.MedianMilliseconds(() => Run(L, max));
        var memberTime = BenchReport.MedianMilliseconds(() => Run(L, member));
        report.Figure("lua.call.ratio", callTime / maxTime, "x");
        report.Figure("lua.call.bytes", (double)BenchReport.AllocatedBytes(() => Run(L, bitOr), runs: 10, warmUp: 2) / Calls, "bytes");
        report.Figure("lua.member.ratio", memberTime / maxTime, "x");
    }

    /// <summary>Compiles the loop as a function of its own, kept in the registry, so that running it allocates nothing managed.</summary>
    static int Loop(LuaEnv env, string body)
    {
        env.DoString($"return function() local n = {Calls} {body} end");
        return luaL_ref(env.L, LUA_REGISTRYINDEX);
    }

    static void Run(IntPtr L, int loop)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, loop);
        if (lua_pcall(L, 0, 0, 0) != LUA_OK)
            throw new InvalidOperationException(ToStringOrNull(L, -1));
    }
}
