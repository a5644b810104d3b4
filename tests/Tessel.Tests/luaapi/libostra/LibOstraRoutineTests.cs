/*
 * Checks the delayed calls, repeated calls and coroutines that scripts start through o on a host
 * component. Lua functions record what ran in the global table calls, Step advances the frames,
 * and Calls reads the record back as one comma-separated string. All chunks of a test share one
 * Lua state, so calls, note and the hosts stay available from one Run to the next. The order of
 * Run and Step matters, because the tests tell work done at once from work done in a later frame.
 */
using OstraEngine;

namespace Tessel.Tests.LuaApi.LibOstraTests;

public sealed class LibOstraRoutineTests : LibOstraFixture
{
    readonly UIManager manager;
    readonly LuaClock host;

    public LibOstraRoutineTests()
    {
        // Takes the calls whose host is nil, as the 'manager' entry in the Invoke test shows.
        manager = new SceneObject("UIRoot").AddComponent<UIManager>();
        host = Give("host", new SceneObject("Host").AddComponent<LuaClock>());
        // Values are stored as text because table.concat would refuse booleans and nil.
        Run("calls = {} function note(x) calls[#calls + 1] = tostring(x) end");
        Step();
    }

    string Calls() => Run("return table.concat(calls, ',')")!;

    [Fact]
    public void Invoke_calls_once_after_the_delay_in_whole_tenths()
    {
        Run("o.Invoke(host, 0, note, 'now') o.Invoke(host, 0.05, note, 'later') o.Invoke(nil, 0, note, 'manager')");
        // 16777217 is 2^24 + 1, the first whole number a 32-bit float cannot hold, so the check
        // fails if the argument passes through a float on its way.
        Run("o.Invoke(host, 0, function(p) exact = math.type(p) .. ' ' .. p end, 16777217)");
        // Even a delay of 0 waits for a frame and does not call inside Invoke.
        Assert.Equal("", Calls());
        Step();
        Assert.Equal("now,manager", Calls());
        Assert.Equal("integer 16777217", Run("return exact"));
        Step();
        Assert.Equal("now,manager", Calls());
        Step(2);
        Assert.Equal("now,manager,later", Calls());
        Step(10);
        Assert.Equal("now,manager,later", Calls());
    }

    [Fact]
    public void InvokeRepeating_calls_every_frame_until_true_and_goes_on_after_errors()
    {
        // The counter i starts at 0 and the extra argument follows it. Returning true at i == 2
        // ends the first repeat after three calls, while the failing one never returns true and so
        // runs in each of the six frames.
        Run("""
            o.InvokeRepeating(host, 0, 0, function(i, p) note(p .. i) return i == 2 end, 'r')
            failures = 0
            o.InvokeRepeating(host, 0, 0, function() failures = failures + 1 error('bad tick') end)
            """);
        Step(6);
        Assert.Equal("r0,r1,r2", Calls());
        Assert.Equal("6", Run("return failures"));
        Assert.Equal(6, logged.Count(m => m.Text.Contains("bad tick")));
    }

    [Fact]
    public void A_coroutine_waits_scaled_seconds_for_a_number_and_real_seconds_for_a_numeric_string()
    {
        Run("""
            handle = o.StartCoroutine(host, function(a) note(a) coroutine.yield(2) note('scaled') end, 'first')
            o.StartCoroutine(host, function() coroutine.yield('2') note('real') end)
            """);
        // The body runs up to its first yield inside StartCoroutine, so 'first' is there before
        // any frame has passed.
        Assert.Equal("first", Calls());
        Assert.Equal("userdata", Run("return type(handle)"));
        // At half speed two scaled seconds last four real ones. The string '2' therefore resumes
        // between frames 55 and 65, and the number 2 only in the 60 frames after that.
        Time.TimeScale = 0.5f;
        Step(55);
        Assert.Equal("first", Calls());
        Step(10);
        Assert.Equal("first,real", Calls());
        Step(60);
        Assert.Equal("first,real,scaled", Calls());
    }

    [Fact]
    public void A_coroutine_ends_with_its_window_and_is_not_revived_when_the_window_reopens()
    {
        var window = Give("window", new SceneObject("Window").AddComponent<LuaComponent>());
        Step();
        Run("o.StartCoroutine(window, function() while true do note('tick') coroutine.yield() end end)");
        Step(2);
        // One tick comes from the start itself and one from each of the two frames.
        Assert.Equal("tick,tick,tick", Calls());
        // No frame passes between the two assignments, so it is the disabling itself that must end
        // the coroutine.
        window.Enabled = false;
        window.Enabled = true;
        Step(3);
        Assert.Equal("tick,tick,tick", Calls());
    }

    [Fact]
    public void A_failing_coroutine_is_logged_and_ends()
    {
        Run("o.StartCoroutine(host, function() coroutine.yield() error('broken routine') end)");
        Step(3);
        Assert.Contains(logged, m => m.Text.Contains("broken routine"));
        // An error before the first yield leaves no handle: the call returns no value at all, not
        // even nil.
        Assert.Equal("0", Run("return select('#', o.StartCoroutine(host, function() error('at once') end))"));
    }

    [Fact]
    public void Stopping_goes_by_object_and_ignores_a_string_for_CancelInvoke()
    {
        // Neither call touches the waiting Invoke: CancelInvoke ignores a name, and nil does not
        // stand for this host.
        Run("o.Invoke(host, 0.2, note, 'a') o.CancelInvoke('Host') o.StopAllCoroutine(nil)");
        Step(10);
        Assert.Equal("a", Calls());
        // StopAllCoroutine does accept the scene object's name, and it drops a pending Invoke as
        // well.
        Run("o.Invoke(host, 0.2, note, 'b') o.StopAllCoroutine('Host')");
        Step(10);
        Assert.Equal("a", Calls());
        Run("o.Invoke(host, 0.2, note, 'c') o.CancelInvoke(host)");
        Step(10);
        Assert.Equal("a", Calls());
    }

    [Fact]
    public void An_inactive_host_or_a_missing_function_starts_nothing_and_warns()
    {
        host.Enabled = false;
        Run("o.Invoke(host, 0, note, 'x') o.InvokeRepeating(nil, 0, 0, nil)");
        Step(2);
        Assert.Equal("", Calls());
        Assert.Contains(Lines(LogLevel.Warning), t => t.Contains("is nor Active or Enable for Invoke"));
        Assert.Contains(Lines(LogLevel.Warning), t => t.Contains("function is nil for InvokeRepeating"));
        // The manager was able to run calls, so the second warning is due to the missing function
        // alone.
        Assert.True(manager.IsActiveAndEnabled);
    }
}
