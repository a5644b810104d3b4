/*
 * Checks the component that ties a scene object to a Lua package, and the tweener that lets a
 * script function build a fade. The constructor writes a stub framework whose functions note their
 * name and arguments in a Lua list, and adding a UIManager and stepping a frame brings up the
 * script host. Tests open windows, send widget events or start fades, then compare the list
 * through Calls. Several also compare the height of the Lua stack before and after, because the
 * host's state is shared and a leftover value would stay on it.
 */
using OstraEngine;
using Tessel.Tests.Lua;
using Tessel.Tween;
using Tessel.UGUI;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.Lua.Components;

public sealed class LuaComponentTests : ClientTest, IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("window").FullName;
    readonly string previousRoot = ChunkAPI.LuaROOT;

    public LuaComponentTests()
    {
        ChunkAPI.LuaROOT = root;
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        // note writes engine objects by their Name and other values with tostring. It counts with
        // select('#'), so nil arguments at the end are noted too. TWEEN.grow and TWEEN.timed
        // return the global tweener, which the fade test must set first.
        File.WriteAllText(Path.Combine(root, "framework", "main.lua"), """
            ENV = {}
            calls = {}
            local function note(...)
                local parts = {}
                for i = 1, select('#', ...) do
                    local v = select(i, ...)
                    parts[i] = type(v) == 'userdata' and v.Name or tostring(v)
                end
                calls[#calls + 1] = table.concat(parts, ' ')
            end
            PKG = {["framework/ui/window"] = {
                on_open = function(...) note('open', ...) end,
                on_close = function(...) note('close', ...) end,
                on_event = function(...) note('event', ...) end,
            }}
            ui = {
                open = function(...) note('ui.open', ...) end,
                show = function(...) note('ui.show', ...) end,
                close = function(...) note('ui.close', ...) end,
            }
            TWEEN = {
                grow = function(root, reset, forward) note('grow', root, reset, forward) return tweener, nil end,
                timed = function() return tweener, 0.75 end,
                plain = function() return {}, 2 end,
            }
            return {}
            """);
        new SceneObject("UIRoot").AddComponent<UIManager>();
        Step();
    }

    string Calls()
    {
        var host = LuaScriptMgr.Instance!;
        var top = LuaExt.GetTop(host.L);
        // Reading the list also empties it, so each check sees only the calls made since the last
        // one. Tests call this once and ignore the result to drop the opening of a window.
        host.Env.DoString("local text = table.concat(calls, '|') calls = {} return text");
        var text = LuaExt.ToString(host.L, -1);
        LuaExt.SetTop(host.L, top);
        return text!;
    }

    LuaComponent Window(string name, string script)
    {
        var obj = new SceneObject(name);
        var window = obj.AddComponent<LuaComponent>();
        window.luaScript = script;
        // The script is set before this frame runs, because the window reports its opening with
        // the package name as it starts.
        Step();
        return window;
    }

    [Fact]
    public void The_window_framework_hears_each_opening_and_closing_with_the_package_name()
    {
        var window = Window("Login", "ui/login.lua");
        Assert.NotNull(window.SceneObject.GetComponent<GraphicRaycaster>());
        Assert.Equal("open Login ui/login", Calls());
        ((IPoolable)window).OnRecycle();
        Assert.Equal("close Login ui/login", Calls());
        // The raycaster is kept and only switched off while the window is in the pool, and
        // OnRestart switches it on again along with a second on_open.
        Assert.False(window.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled);
        window.OnRestart();
        Assert.Equal("open Login ui/login", Calls());
        Assert.True(window.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled);
    }

    /// <summary>
    /// Auto and Send both go to on_event when there is a parameter. Open and PopWindow share
    /// ui.open and differ in the number, 0 or 1. Auto with an empty parameter and PopWindow with
    /// null make no call.
    /// </summary>
    [Theory]
    [InlineData(UIEvent.Auto, "go", "event Bag go Button data")]
    [InlineData(UIEvent.Send, "go", "event Bag go Button data")]
    [InlineData(UIEvent.Show, "ui/shop", "ui.show ui/shop 0")]
    [InlineData(UIEvent.Open, "ui/shop", "ui.open ui/shop 0")]
    [InlineData(UIEvent.PopWindow, "ui/shop", "ui.open ui/shop 1")]
    [InlineData(UIEvent.Close, "", "ui.close Bag")]
    [InlineData(UIEvent.Auto, "", "")]
    [InlineData(UIEvent.PopWindow, null, "")]
    public void Widget_events_become_script_calls(UIEvent eventName, string? param, string expected)
    {
        var window = Window("Bag", "ui/bag");
        Calls();
        var button = new SceneObject("Button").AddComponent<UIButton>();
        window.SendEvent(button, eventName, param, "data");
        Assert.Equal(expected, Calls());
        // LastSender is static, and an event that calls nothing must leave it null.
        Assert.Equal(expected.Length > 0 ? button : null, LuaComponent.LastSender);
    }

    [Fact]
    public void A_disabled_window_sends_nothing_and_a_missing_handler_is_only_logged()
    {
        var window = Window("Bag", "ui/bag");
        Calls();
        window.Enabled = false;
        window.SendEvent(window, UIEvent.Close, null, null);
        Assert.Equal("", Calls());
        // An event can also be sent to a window by name with no sender, and the handler then gets
        // nil in the sender's place.
        LuaComponent.SendUIEvent("Bag", null, UIEvent.Auto, "x", null);
        Assert.Equal("event Bag x nil nil", Calls());
        // With the ui table gone, OpenWindow has nothing to call. It must log that and leave the
        // stack level instead of throwing.
        LuaScriptMgr.Instance!.Env.DoString("ui = nil");
        var top = LuaExt.GetTop(LuaComponent.lua);
        LuaComponent.OpenWindow("ui/shop", 3);
        Assert.Equal(top, LuaExt.GetTop(LuaComponent.lua));
        Assert.Contains(logged, m => m.Level == LogLevel.Exception || m.Level == LogLevel.Error);
    }

    [Fact]
    public void A_window_framework_without_its_functions_names_each_missing_one_once()
    {
        LuaScriptMgr.Instance!.Env.DoString("PKG['framework/ui/window'] = {}");
        var top = LuaExt.GetTop(LuaComponent.lua);

        var first = Window("Bag", "ui/bag");
        var second = Window("Shop", "ui/shop");
        first.SendEvent(first, UIEvent.Send, "go", null);
        second.SendEvent(second, UIEvent.Send, "go", null);
        ((IPoolable)first).OnRecycle();

        Assert.Equal(top, LuaExt.GetTop(LuaComponent.lua));
        // Two windows miss the same functions, yet each name is logged once, in order of first
        // use. The fourth word of the log line is taken as the name, so rewording the message
        // breaks this check.
        Assert.Equal(
            ["PKG[\"framework/ui/window\"].on_open", "PKG[\"framework/ui/window\"].on_event", "PKG[\"framework/ui/window\"].on_close"],
            Lines(LogLevel.Error).Where(line => line.Contains(" is missing", StringComparison.Ordinal)).Select(line => line.Split(' ')[3]));
        Assert.DoesNotContain(logged, m => m.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_script_fade_keeps_the_tween_and_lifetime_that_the_function_answers()
    {
        var tweener = new TqTweener(null);
        // The tweener is pushed as a userdata so that the script can hand this very object back,
        // which the later Same check relies on.
        LuaIndexPush.PushAnyObject(LuaComponent.lua, tweener);
        OstraEngine.Lua.LuaEnv.SetGlobal(LuaComponent.lua, "tweener");
        var fade = new SceneObject("Panel").AddComponent<LuaTweener>();

        fade.m_TweenFunc = "grow";
        Assert.True(fade.DOFade(true, false));
        Assert.Same(tweener, fade.tweener);
        // grow returns nil as its second result, which is read as a lifetime of 0.
        Assert.Equal(0f, fade.lifetime);
        Assert.Equal("grow Panel true false", Calls());

        fade.m_TweenFunc = "timed";
        Assert.True(fade.DOFade(false, true));
        Assert.Equal(0.75f, fade.lifetime);

        fade.m_TweenFunc = "plain";
        // plain returns a table where a tweener is expected, so the fade fails and the old tweener
        // is cleared. The second result is still read, and the lifetime becomes 2.
        Assert.False(fade.DOFade(false, true));
        Assert.Null(fade.tweener);
        Assert.Equal(2f, fade.lifetime);

        // Warnings must pass the log level for the message about the missing function to be seen.
        LogMgr.logLevel = LogMgr.LogLevel.W;
        fade.m_TweenFunc = "none";
        Assert.False(fade.DOFade(false, true));
        Assert.Contains(Lines(LogLevel.Warning), t => t.Contains("Call TWEEN:none() failure!"));
    }

    void IDisposable.Dispose()
    {
        ChunkAPI.LuaROOT = previousRoot;
        Directory.Delete(root, recursive: true);
        Dispose();
    }
}
