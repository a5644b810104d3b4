/*
 * Runs a Lua chunk against a window template and checks from C# what the widgets show as frames go
 * by. The constructor builds the scene the library needs (tick manager, main camera, UI root with
 * a canvas, pool, tween engine), then loads the library into Lua globals that later chunks share.
 * The test passes its objects in as globals, runs the opening chunk, and alternates `Step` calls
 * with assertions. Lua callbacks append words to the `log` table, so the order of completions can
 * be read back as one string.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Lines;
using Tessel.Tests.Lua;
using Tessel.Tween;
using Tessel.UGUI;

namespace Tessel.Tests.LuaApi.LibUGUITests;

/// <summary>
/// A script that drives one window through the UI library alone, from opening it to closing it: the window, its list,
/// a tween, its fades, a follower over a world object and a line, on real widgets stepped frame by frame.
/// </summary>
public sealed class LibUGUIWindowFlowTests : ClientTest, IDisposable
{
    private readonly LuaScripts s;
    private readonly Canvas canvas;
    private readonly Camera camera;

    /// <summary>
    /// The scene objects have to exist before the script requires the library and before the first
    /// `Step`, which lets the new components run a frame ahead of the test body.
    /// </summary>
    public LibUGUIWindowFlowTests()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        camera = new SceneObject("GameCam") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        // Clears just the UI layer's bit, so the world camera leaves out the canvas, which sits on
        // that layer.
        camera.CullingMask = ~(1 << Layers.UI);
        var uiRoot = new SceneObject("UIROOT");
        uiRoot.SetActive(false);
        var root = uiRoot.AddComponent<UIManager>();
        canvas = new SceneObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        root.m_Canvases = [canvas];
        // The root stays inactive, since its first frame would hand over to the Lua host.
        UIManager.Instance = root;
        // Reading the property is the whole point here: the value is discarded, and the access
        // happens before any script runs.
        _ = ObjectPoolManager.Instance;
        TqTween.Init();
        s = new LuaScripts();
        // `u`, `V2`, `V3` and `log` are Lua globals because the test runs several chunks, and a
        // local would end with its own chunk.
        s.Run("u = require 'libugui' V2, V3 = Native.OstraEngine.Vector2, Native.OstraEngine.Vector3 log = {}");
        Step();
    }

    /// <summary>
    /// Parents with `worldPositionStays` false, so the new rect keeps its local values under the
    /// parent instead of being adjusted to hold its world position.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent)
    {
        var obj = SceneObject.CreateTemplate(name);
        obj.Layer = Layers.UI;
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>
    /// The bag window: its own canvas and group, fading in from 0 to 1 and out from 1 to 0, a list of six entries
    /// with a name label each, a bar, a health mark and a route.
    /// </summary>
    private static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("WNDBag");
        template.Layer = Layers.UI;
        template.AddComponent<RectTransform>();
        template.AddComponent<Canvas>();
        template.AddComponent<CanvasGroup>();
        template.AddComponent<UIWindow>();
        // Two `FadeAlpha` components share the object and differ by group, which is how the
        // script's 'In' and 'Out' pick one of them.
        foreach (var (group, from, to) in new[] { (FadeGroup.In, 0f, 1f), (FadeGroup.Out, 1f, 0f) })
        {
            var fade = template.AddComponent<FadeAlpha>();
            fade.m_Group = group;
            fade.m_Duration = 0.2f;
            fade.m_Source = from;
            fade.m_Destina = to;
        }
        var list = Rect("List", template.Transform);
        for (var i = 0; i < 6; i++)
        {
            var entry = Rect("Entry" + i, list);
            entry.SceneObject.AddComponent<Image>();
            Rect("Name", entry).SceneObject.AddComponent<UILabel>();
        }
        Rect("Bar", template.Transform).SceneObject.AddComponent<UISprite>();
        Rect("Mark", template.Transform);
        Rect("Route", template.Transform);
        return template;
    }

    [Fact]
    public void A_script_opens_fills_tweens_fades_follows_draws_and_closes_a_window()
    {
        // A push leaves the object on the Lua stack and `SetGlobal` then gives it a name, so the
        // two calls belong together for each object.
        LuaIndexPush.PushX(s.L, Template());
        LuaEnv.SetGlobal(s.L, "template");
        var unit = new SceneObject("Unit").Transform;
        unit.Position = new Vector3(1f, 2f, 10f);
        LuaIndexPush.PushX(s.L, unit);
        LuaEnv.SetGlobal(s.L, "unit");

        // The list has six entries and four names, so `SetArray` must hide the last two. Lua
        // counts from 1 and the entries from 0, hence `i - 1`: 'shield' is name 2 and goes to
        // `Entry1`.
        s.Run("""
            win = u.CreateWindow(template, 0, 0)
            local names = { 'sword', 'shield', 'bow', 'staff' }
            local list = win.Transform:Find('List')
            u.SetArray(list, #names, #names)
            for i, name in ipairs(names) do
                u.SetText(u.FindUIText(list, 'Entry' .. (i - 1) .. '/Name'), name)
            end
            u.Glidex('Scale', win.Transform:Find('Bar'), V3(0, 1, 1), V3(1, 1, 1), { duration = 0.5, complete = function() log[#log + 1] = 'filled' end })
            u.DOFade(win, 'In', function() log[#log + 1] = 'shown' end, true)
            u.Follow(win.Transform:Find('Mark'), unit)
            u.DrawLine(win.Transform:Find('Route'), { V2(0, 0), V2(40, 0), V2(40, 30) })
            """);

        LuaEnv.GetGlobal(s.L, "win");
        var window = LuaIndexTo.ToSceneObject(s.L, -1);
        LuaExt.Pop(s.L, 1);
        Assert.NotNull(window?.GetComponent<UIWindow>());
        Assert.Same(canvas.Transform, window.Transform.Parent);
        var transform = window.Transform;
        var list = transform.Find("List")!;
        Assert.Equal([true, true, true, true, false, false], list.Select(t => t.SceneObject.ActiveSelf));
        Assert.Equal("shield", list.Find("Entry1/Name")!.SceneObject.GetComponent<UILabel>()!.text);
        var group = window.GetComponent<CanvasGroup>()!;
        // Reset: the fade starts from its source at its first update.
        Step(1, 1f / 30f);
        // One frame of 1/30 s is about 17% of the 0.2 s fade and 7% of the 0.5 s tween, so both
        // must still be in their lower half.
        Assert.InRange(group.Alpha, 0f, 0.5f);
        Assert.InRange(transform.Find("Bar")!.LocalScale.X, 0f, 0.5f);

        // Twenty frames add about 0.67 s, enough to end both. The shorter fade completes first,
        // which gives the order 'shown filled'.
        Step(20, 1f / 30f);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.One, transform.Find("Bar")!.LocalScale);
        Assert.Equal("shown filled", s.Run("return table.concat(log, ' ')"));
        var screen = camera.WorldToScreenPoint(unit.Position);
        var mark = transform.Find("Mark")!;
        Assert.Equal(screen.X, mark.Position.X, 2);
        Assert.Equal(screen.Y, mark.Position.Y, 2);
        // Moving the unit and stepping once shows that the mark is placed again from the unit's
        // current position, not just when `Follow` is called.
        unit.Position = new Vector3(-2f, 0f, 10f);
        Step();
        Assert.Equal(camera.WorldToScreenPoint(unit.Position).X, mark.Position.X, 2);
        var route = transform.Find("Route")!.SceneObject.GetComponent<CanvasLine>()!;
        Assert.Equal(3, route.Points.Count);

        // The callback hides the window and logs 'closed' if `SetVisible` returns a true value.
        // Ten frames are about 0.33 s, longer than the 0.2 s fade.
        s.Run("u.DOFade(win, 'Out', function() log[#log + 1] = u.SetVisible(win, false) and 'closed' or 'open' end)");
        Step(10, 1f / 30f);

        Assert.Equal(0f, group.Alpha);
        Assert.Equal("shown filled closed", s.Run("return table.concat(log, ' ')"));
        Assert.Equal("false", s.Run("return tostring(u.IsVisible(win))"));
    }

    /// <summary>
    /// The Lua environment is released before the base class tears down the scene.
    /// </summary>
    void IDisposable.Dispose()
    {
        s.Dispose();
        base.Dispose();
    }
}
