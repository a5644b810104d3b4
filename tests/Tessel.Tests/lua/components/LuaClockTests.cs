/*
 * Checks the component that calls a packaged script function once per elapsed period, and how a
 * script path becomes a package name. The constructor writes a small framework to a temporary
 * folder, points ChunkAPI.LuaROOT at it and starts the script host, all before any clock exists.
 * Tests then move time with Step and read the numbers that tick has recorded.
 */
using OstraEngine;

namespace Tessel.Tests.Lua.Components;

public sealed class LuaClockTests : ClientTest, IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("clock").FullName;
    readonly string previousRoot = ChunkAPI.LuaROOT;

    readonly float previousMaximum = Time.MaximumDeltaTime;

    public LuaClockTests()
    {
        // Frames here are longer than the engine's usual cap, to span several periods at once.
        Time.MaximumDeltaTime = 10f;
        ChunkAPI.LuaROOT = root;
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        File.WriteAllText(Path.Combine(root, "framework", "main.lua"), """
            ENV = {}
            counts = {}
            PKG = {["game/clock"] = {tick = function(n) counts[#counts + 1] = n end, broken = function() error("tick failed") end}}
            return {}
            """);
        LuaScriptMgr.OnScriptsFinish(new SceneObject("UIRoot"));
        Step();
    }

    string Counts()
    {
        var host = LuaScriptMgr.Instance!;
        var top = LuaExt.GetTop(host.L);
        host.Env.DoString("return table.concat(counts, ',')");
        var text = LuaExt.ToString(host.L, -1);
        LuaExt.SetTop(host.L, top);
        return text!;
    }

    LuaClock Clock(string method)
    {
        var clock = new SceneObject("clock").AddComponent<LuaClock>();
        clock.m_LuaScript = "game/clock.lua";
        clock.m_Method = method;
        // A frame of zero length lets the clock start and look up its function without adding to
        // its time.
        Step(1, 0f);
        return clock;
    }

    [Fact]
    public void A_long_frame_makes_one_call_with_the_whole_count()
    {
        var clock = Clock("tick");
        Assert.NotNull(clock.m_Func);
        // 2.5 gives one call with 2 and keeps 0.5. The next 0.3 makes 0.8, too little for a call,
        // and another 0.3 makes 1.1, which gives a call with 1.
        Step(1, 2.5f);
        Assert.Equal("2", Counts());
        Assert.Equal(0.5f, clock.m_Time, 3);
        Step(1, 0.3f);
        Assert.Equal("2", Counts());
        Step(1, 0.3f);
        Assert.Equal("2,1", Counts());
    }

    [Fact]
    public void A_failing_or_missing_function_leaves_the_stack_and_the_clock_going()
    {
        var broken = Clock("broken");
        var missing = Clock("none");
        var top = LuaExt.GetTop(LuaScriptMgr.Instance!.L);
        Step(1, 1.5f);
        Assert.Equal(top, LuaExt.GetTop(LuaScriptMgr.Instance!.L));
        Assert.Contains(logged, m => m.Text.Contains("tick failed"));
        Assert.Null(missing.m_Func);
        // The period is taken off although the function failed: 1.5 leaves 0.5.
        Assert.Equal(0.5f, broken.m_Time, 3);
    }

    [Theory]
    [InlineData("ui/login.lua", "ui/login")]
    [InlineData("ui/login", "ui/login")]
    [InlineData("", null)]
    [InlineData("a.b/c", "a")]
    public void A_package_name_is_the_path_before_its_last_dot(string path, string? expected) =>
        Assert.Equal(expected, LuaComponent.GetPackName(path));

    void IDisposable.Dispose()
    {
        ChunkAPI.LuaROOT = previousRoot;
        Time.MaximumDeltaTime = previousMaximum;
        Directory.Delete(root, recursive: true);
        // This reaches the inherited Dispose, since an explicit interface method cannot be called
        // by its plain name, so it does not call itself.
        Dispose();
    }
}
