using System.Diagnostics;
using System.Globalization;
using OstraEngine.Lua;
using Tessel;
using static OstraEngine.Lua.LuaNative;

namespace Tessel.Benchmarks.Lua;

/// <summary>The cost of calls from scripts into native code: a library function and a property read, each against
/// a call of Lua's own math.max, and the managed bytes a library call allocates; and the collector under one call
/// that churns short strings and small tables: the heap's peak, and the time against the plain interpreter.</summary>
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

        // The peak is sampled in a run of its own, so that the timed run does nothing but churn.
        var peakKilobytes = double.Parse(env.TryToString(L, -env.DoString(ChurnScript(sample: true))) ?? "0", CultureInfo.InvariantCulture);
        lua_settop(L, 0);
        report.Figure("lua.gc.peak.mb", peakKilobytes / 1024, "MB");
        var churnTime = Median(3, () =>
        {
            env.DoString(ChurnScript(sample: false));
            lua_settop(L, 0);
        });
        var plainTime = Median(3, PlainChurn);
        report.Figure("lua.gc.time.ratio", churnTime / plainTime, "x");
    }

    /// <summary>10 million short strings and 1 million two-element tables, keeping none; with <paramref name="sample"/>
    /// it returns the heap's largest size in kilobytes, read every 10,000 allocations.</summary>
    static string ChurnScript(bool sample) => $$"""
        local peak = 0
        local function note() {{(sample ? "local c = collectgarbage('count') if c > peak then peak = c end" : "")}} end
        for i = 1, 10000000 do
            local s = "s" .. i
            if i % 10 == 0 then local t = {i, s} end
            if i % 10000 == 0 then note() end
        end
        return peak
        """;

    static void PlainChurn()
    {
        var file = Path.Combine(Path.GetTempPath(), $"tessel-churn-{Environment.ProcessId}.lua");
        File.WriteAllText(file, ChurnScript(sample: false));
        try
        {
            using var process = Process.Start(new ProcessStartInfo("lua5.3", [file]) { RedirectStandardOutput = true })
                ?? throw new InvalidOperationException("lua5.3 did not start");
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"lua5.3 failed on the churn script ({process.ExitCode})");
        }
        finally
        {
            File.Delete(file);
        }
    }

    static double Median(int runs, Action action)
    {
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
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
