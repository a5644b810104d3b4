/*
 * Starts tweens from Lua with u.Glidex and checks the animated values after a known number of
 * frames. The constructor loads the library, creates the Lua table calls for progress reports,
 * builds a canvas and initialises the tween system before any tween starts. Step takes a frame
 * count and a frame length, so the elapsed time is their product and the expected value follows
 * from it. Objects reach the scripts through Give, under a global name that later chunks can use
 * again.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Tests.Lua;
using Tessel.Tween;
using Tessel.UGUI;

namespace Tessel.Tests.LuaApi.LibUGUITests;

/// <summary>Tweens that the scripts start through the UI library, stepped frame by frame on the engine's clock.</summary>
public sealed class LibUGUITweenTests : ClientTest, IDisposable
{
    private readonly LuaScripts s;
    private readonly Canvas canvas;

    public LibUGUITweenTests()
    {
        s = new LuaScripts();
        s.Run("u = require 'libugui' V3 = Native.OstraEngine.Vector3 calls = {}");
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        TqTween.Init();
    }

    /// <summary>
    /// Returns the object it publishes, so a test can create it, name it for Lua and keep it in one
    /// statement.
    /// </summary>
    private T Give<T>(string name, T value)
        where T : EngineObject
    {
        LuaIndexPush.PushX(s.L, value);
        LuaEnv.SetGlobal(s.L, name);
        return value;
    }

    private string? Run(string chunk) => s.Run(chunk);

    [Fact]
    public void The_module_holds_all_73_functions()
    {
        // Any function added to or removed from the module changes this count.
        Assert.Equal("73 function", Run("local n = 0 for _ in pairs(u) do n = n + 1 end return n .. ' ' .. type(u.Glidex)"));
    }

    [Fact]
    public void A_free_tween_of_a_widget_value_is_typed_linear_and_reports_its_progress()
    {
        var sprite = new SceneObject("bar").AddComponent<UISprite>();
        sprite.Transform.SetParent(canvas.Transform, false);
        Give("bar", sprite);
        // No kind is named, so the widget decides what is animated, here the fill of a sprite. The
        // update callback stores false instead of the progress if it is handed another widget, and
        // the comparison with a number further down would then raise an error.
        Run("t = u.Glidex(nil, bar, 0, 1, { duration = 0.5, update = function(e, who) calls[#calls + 1] = who == bar and e end," +
            " complete = function(who) done = who == bar end })");
        Assert.Equal("true", Run("return tostring(t ~= nil)"));

        Step(8, 1f / 32f);
        // A quarter of a second into half a second, at an even pace.
        Assert.Equal(0.5f, sprite.FillAmount, 1);
        // 18 frames of 1/32 are 0.5625 seconds, past the duration of 0.5, so the tween has ended
        // and complete has run.
        Step(10, 1f / 32f);
        Assert.Equal(1f, sprite.FillAmount, 3);
        Assert.Equal("true", Run("return tostring(done)"));
        // The reported progress runs from a small first step to exactly 1, not to the last value
        // before the end.
        Assert.Equal("true true", Run("return tostring(calls[1] > 0 and calls[1] < 0.2) .. ' ' .. tostring(calls[#calls] == 1)"));
    }

    [Fact]
    public void A_named_kind_adds_its_component_and_an_unknown_one_or_an_inactive_object_gives_nothing()
    {
        var obj = Give("box", new SceneObject("box"));
        Run("u.Glidex('Scale', box, V3(1, 1, 1), V3(3, 3, 3), { duration = 0.2 })");
        Assert.NotNull(obj.GetComponent<TweenScaling>());
        Step(10, 0.05f);
        Assert.Equal(new Vector3(3, 3, 3), obj.Transform.LocalScale);

        // The number of warnings is kept to show that an unknown kind is passed over silently.
        var warnings = Lines(LogLevel.Warning).Count;
        Assert.Equal("0", Run("return select('#', u.Glidex('Blink', box, 0, 1, {}))"));
        Assert.Equal(warnings, Lines(LogLevel.Warning).Count);
        // Even a known kind starts nothing on an inactive object, and the call returns no value.
        obj.SetActive(false);
        Assert.Equal("0", Run("return select('#', u.Glidex('Scale', box, V3(1, 1, 1), V3(2, 2, 2), {}))"));
        // The options table is required, and leaving it out raises an error in the script.
        Assert.Contains("table expected", s.Error("u.Glidex('Scale', box, 1, 2)"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_sequence_plays_its_tweens_in_turn_and_yoyos_back()
    {
        var a = Give("a", new SceneObject("a"));
        var b = Give("b", new SceneObject("b"));
        Run("local ta = u.Glidex('Scale', a, V3(0, 0, 0), V3(2, 2, 2), { duration = 0.5 }) " +
            "local tb = u.Glidex('Scale', b, V3(0, 0, 0), V3(4, 4, 4), { duration = 0.5 }) " +
            "u.MakeSequence({ loops = 2, loopType = 'yoyo' }, ta, tb)");
        // b waits for a.
        Step(5, 0.05f);
        // After 0.25 seconds a is halfway through its 0.5, and b has not started.
        Assert.InRange(a.Transform.LocalScale.X, 0.1f, 1.99f);
        Assert.Equal(0f, b.Transform.LocalScale.X, 3);
        Step(15, 0.05f);
        // 20 frames of 0.05 make one second, the length of both tweens in turn, so the first loop
        // has just ended.
        Assert.Equal(2f, a.Transform.LocalScale.X, 3);
        Assert.Equal(4f, b.Transform.LocalScale.X, 3);
        // The second loop runs backwards: b shrinks first, while a stays where it ended.
        Step(4, 0.05f);
        // At 1.2 seconds the way back is 0.2 seconds old, which falls wholly within b's half.
        Assert.InRange(b.Transform.LocalScale.X, 0.1f, 3.99f);
        Assert.Equal(2f, a.Transform.LocalScale.X, 3);
        Step(16, 0.05f);
        // 40 frames make the full two seconds, and both objects are back at their starting scale.
        Assert.Equal(0f, a.Transform.LocalScale.X, 3);
        Assert.Equal(0f, b.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_sequence_made_by_a_script_keeps_the_pace_of_its_linear_tween()
    {
        var a = Give("a", new SceneObject("a"));
        Run("local ta = u.Glidex('Scale', a, V3(0, 0, 0), V3(2, 2, 2), { duration = 2 }) u.MakeSequence({}, ta)");

        Step(10, 0.1f);

        // One second of two is half the way from 0 to 2. An easing brought in by the empty options
        // could move the value off 1.
        Assert.Equal(1f, a.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Tweens_stop_by_tag_and_waits_need_a_handle()
    {
        var obj = Give("box", new SceneObject("box"));
        Run("t = u.Glidex('Scale', box, V3(0, 0, 0), V3(2, 2, 2), { duration = 1 })");
        Step(5, 0.1f);
        // Read after half the duration, to show that killing a tween freezes the value: it neither
        // jumps to the end nor goes back.
        var halfway = obj.Transform.LocalScale.X;
        Run("u.KillTween(box)");
        Step(5, 0.1f);
        Assert.Equal(halfway, obj.Transform.LocalScale.X);

        Run("t = u.Glidex('Scale', box, V3(0, 0, 0), V3(2, 2, 2), { duration = 1 })");
        // Completing sets the final value at once, as no frame is stepped before the check.
        Run("u.CompleteTween(box)");
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);

        // The level is set before the call, since the message checked below is expected among the
        // Info lines.
        LogMgr.logLevel = LogMgr.LogLevel.D;
        Assert.Equal("nil", Run("return tostring(u.WaitForTween(5))"));
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains("WaitForTween: ", StringComparison.Ordinal) && l.EndsWith("is NOT a tweener!", StringComparison.Ordinal));
        Run("t = u.Glidex('Scale', box, V3(0, 0, 0), V3(2, 2, 2), { duration = 1 })");
        // A live tween handle gives something to wait for, where the number 5 gave nil.
        Assert.Equal("false", Run("return tostring(u.WaitForTween(t) == nil)"));
    }

    /// <summary>
    /// Reached through the interface, because the class implements IDisposable anew. It closes the
    /// Lua state first and then runs the base class's own clean-up, which would otherwise be
    /// skipped.
    /// </summary>
    void IDisposable.Dispose()
    {
        s.Dispose();
        base.Dispose();
    }
}
