/*
 * Drives the libugui functions from Lua against real scene objects and then inspects the widgets
 * from C#. The constructor loads the library into the global u, adds the shortcuts V2 and V3, and
 * builds the canvas under which Rect places its objects. Rect and Give publish an object under a
 * global name, so a test builds its widgets first and runs its chunk afterwards. Warnings and
 * errors that do not stop a script are read from the log with Lines, while raised errors come from
 * s.Error.
 */
using System.Text;
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Lines;
using Tessel.Tests.Lua;
using Tessel.UGUI;

namespace Tessel.Tests.LuaApi.LibUGUITests;

/// <summary>The scripts' UI library on a canvas of real widgets: windows, localisation, layout, looks, lists and lines.</summary>
public sealed class LibUGUITests : ClientTest, IDisposable
{
    private readonly LuaScripts s;
    private readonly Canvas canvas;

    public LibUGUITests()
    {
        s = new LuaScripts();
        s.Run("u = require 'libugui' V2, V3 = Native.OstraEngine.Vector2, Native.OstraEngine.Vector3");
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<RectTransform>();
        Tessel.Tween.TqTween.Init();
    }

    /// <summary>
    /// The object is pushed onto the Lua stack and SetGlobal then stores it under the name. Giving
    /// the same name again replaces the earlier object for later chunks.
    /// </summary>
    private T Give<T>(string name, T value)
        where T : EngineObject
    {
        LuaIndexPush.PushX(s.L, value);
        LuaEnv.SetGlobal(s.L, name);
        return value;
    }

    /// <summary>
    /// Makes an object whose scene name and Lua global are the same. Without a parent it goes under
    /// the canvas, and the false keeps its local placement instead of its world placement.
    /// </summary>
    private RectTransform Rect(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent ?? canvas.Transform, false);
        return Give(name, rect);
    }

    private string? Run(string chunk) => s.Run(chunk);

    [Theory]
    [InlineData("u.CreateWindow(5)", "LUA_TNUMBER")]
    [InlineData("u.CreateWindow(dead)", "LUA_TUSERDATA")]
    [InlineData("u.CreateWindow({})", "LUA_TTABLE")]
    public void A_window_template_must_be_a_path_or_a_live_object(string call, string typeName)
    {
        var dead = Give("dead", new SceneObject("gone"));
        EngineObject.Destroy(dead);
        // A frame passes so that the destruction has taken effect before the script uses the
        // object. Lua still holds a userdata for it, which is why the error names LUA_TUSERDATA
        // and not nil.
        Step();
        var error = s.Error(call);
        Assert.Contains("string or SceneObject expected, got " + typeName, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Languages_come_from_the_header_and_an_unknown_current_one_falls_back()
    {
        var text = "KEY,cn,en\n@LANG,中文,English\nhello,你好,Hello\n";
        UILabel.LOC = new Localization(new TextAsset("Localization", Encoding.UTF8.GetBytes(text)));
        UILabel.LOC.InitLocalization();

        Assert.Equal("cn 中文 en English 2", Run(
            "local t = u.GetSupportLanguages() return t[1].lang .. ' ' .. t[1].name .. ' ' .. t[2].lang .. ' ' .. t[2].name .. ' ' .. #t"));
        // The header has no fr, so the second argument is chosen and returned.
        Assert.Equal("en", Run("return u.SetLocalize('fr', 'en')"));
        Assert.Equal("Hello 你好", Run("return u.GetLoc('hello') .. ' ' .. u.GetLoc('hello', 'cn')"));
        // A missing key gives one nil, since tostring would raise an error if it got no value.
        // With LOC set to null, below, the call returns no value at all.
        Assert.Equal("nil", Run("return tostring(u.GetLoc('missing'))"));
        UILabel.LOC = null;
        Assert.Equal("0", Run("return select('#', u.GetLoc('hello'))"));
    }

    [Fact]
    public void Positions_anchors_and_stretching()
    {
        var rect = Rect("r");
        rect.AnchoredPosition3D = new Vector3(1, 2, 3);
        // A single number moves x alone, and a Vector2 moves x and y. The z of 3 must survive
        // both.
        Run("u.SetAnchoredPos(r, 5)");
        Assert.Equal(new Vector3(5, 2, 3), rect.AnchoredPosition3D);
        Run("u.SetAnchoredPos(r, V2(7, 8))");
        Assert.Equal(new Vector3(7, 8, 3), rect.AnchoredPosition3D);
        // A nil target is a logged warning, not a Lua error, so the chunk goes on.
        Run("u.SetAnchoredPos(nil, 1)");
        Assert.Contains("SetPos Fail: target is NULL", Lines(LogLevel.Warning));

        // A corner may be a vector or two numbers, and the two forms can be mixed in one call.
        Run("u.SetAnchor(r, V2(0, 0), 1, 1)");
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        // With one corner given, only the minimum changes and the maximum keeps its (1, 1).
        Run("u.SetAnchor(r, 0.2, 0.3)");
        Assert.Equal((new Vector2(0.2f, 0.3f), Vector2.One), (rect.AnchorMin, rect.AnchorMax));

        // Horizontal stretches the x anchors from 0 to 1, and the 1 after it puts both y anchors
        // and the pivot's y at the top edge. The last two numbers are the position.
        Run("u.AnchorStretch(r, 'Horizontal', 1, 0, 0, -20)");
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1)), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(new Vector2(0.5f, 1), rect.Pivot);
        Assert.Equal(new Vector2(0, -20), rect.AnchoredPosition);
        // An unknown stretch kind leaves the minimum anchor where the previous call put it.
        Run("u.AnchorStretch(r, 7)");
        Assert.Equal(new Vector2(0, 1), rect.AnchorMin);
    }

    [Fact]
    public void An_aspect_without_a_fitter_resizes_once_and_never_to_an_infinite_height()
    {
        var rect = Rect("r");
        rect.SizeDelta = new Vector2(200, 50);
        // A ratio of 0 would mean dividing the width by zero, and the second call has no ratio at
        // all. Both leave the size at 200 by 50.
        Run("u.SetAspectRadio(r, 1, 0) u.SetAspectRadio(r, 1)");
        Assert.Equal(new Vector2(200, 50), rect.SizeDelta);
        // The height comes from the width: 200 / 4 = 50.
        Run("u.SetAspectRadio(r, 'WidthControlsHeight', 4)");
        Assert.Equal(50f, rect.Rect.Height, 3);
        // Here the width comes from the height: 50 * 2 = 100.
        Run("u.SetAspectRadio(r, 2, 2)");
        Assert.Equal(100f, rect.Rect.Width, 3);
        // One number sets the width and keeps the height. Lua may print whole floats as 200.0, so
        // the .0 is removed before comparing.
        Assert.Equal("200 50", Run("u.SetSizeDelta(r, 200) local v = u.GetRectSize(r) return v.x .. ' ' .. v.y")!.Replace(".0", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Visibility_falls_through_a_canvas_already_in_the_wanted_state_to_the_graphic()
    {
        var rect = Rect("w");
        rect.SceneObject.AddComponent<Canvas>();
        var image = rect.SceneObject.AddComponent<Image>();
        // The result tells whether anything changed, not whether the widget is visible: canvas and
        // image are already shown, so it is false.
        Assert.Equal("false", Run("return tostring(u.SetVisible(w, true))"));
        // The canvas is still enabled, so the next call finds nothing to do there and must go on
        // to the image. Stopping at the canvas would leave the widget culled.
        image.Cull = true;
        Assert.Equal("true", Run("return tostring(u.SetVisible(w, true))"));
        Assert.False(image.Cull);
        Assert.Equal("true", Run("return tostring(u.IsVisible(w))"));
        Assert.Equal("true false", Run("return tostring(u.SetVisible(w, false)) .. ' ' .. tostring(u.IsVisible(w))"));
    }

    [Fact]
    public void A_recursive_colour_reaches_active_graphics_only_and_raycasts_have_two_names()
    {
        var root = Rect("root");
        var shown = Rect("shown", root).SceneObject.AddComponent<Image>();
        var hidden = Rect("hidden", root).SceneObject.AddComponent<Image>();
        hidden.SceneObject.SetActive(false);
        // The final true makes the call go down into the children. The inactive child is passed
        // over and keeps its white.
        Run("u.SetColor(root, Native.OstraEngine.Color(1, 0, 0, 1), true)");
        Assert.Equal(Color.Red, shown.Color);
        Assert.Equal(Color.White, hidden.Color);

        Run("u.SetBlockRaycasts(shown, false)");
        Assert.False(shown.RaycastTarget);
        Run("u.SetBlocksRaycasts(shown, true)");
        Assert.True(shown.RaycastTarget);
    }

    [Fact]
    public void Label_text_shows_booleans_as_words_and_nil_as_nothing()
    {
        var label = Rect("l").SceneObject.AddComponent<UILabel>();
        Run("u.SetText(l, true)");
        // The word is spelled as .NET writes a boolean, not as Lua's lowercase true.
        Assert.Equal("True", label.text);
        Run("u.SetText(l, 12)");
        Assert.Equal("12", label.text);
        // The two counts are added, so 0 proves that neither call returns a value.
        Assert.Equal("0", Run("return select('#', u.SetLabelAlign(l, 4)) + select('#', u.ValidText(l))"));
        Assert.Equal(TextAnchor.MiddleCenter, label.Alignment);
    }

    [Fact]
    public void A_late_atlas_is_applied_only_while_the_widget_still_wants_it()
    {
        var sprite = Rect("icon").SceneObject.AddComponent<UISprite>();
        Run("u.SetSprite(icon, 'Bag/sword')");
        // The atlas name is recorded at once, although the atlas is not there yet and no sprite
        // can be shown. That name later decides whether an arriving atlas is still wanted.
        Assert.Equal("Bag", sprite.m_AtlasName);
        Assert.Null(sprite.OverrideSprite);

        var bag = new SpriteAtlas(new Texture2D(8, 8)) { Name = "Bag" };
        var sword = bag.Add("sword", new Rect(0, 0, 8, 8));
        var shop = new SpriteAtlas(new Texture2D(8, 8)) { Name = "Shop" };
        shop.Add("sword", new Rect(0, 0, 8, 8));
        // Shop holds a sprite called sword as well, so only the comparison of atlas names can keep
        // it off the widget.
        LibUGUI.OnSpriteAtlasLoaded("Atlas/Shop/Shop", shop, sprite);
        Assert.Null(sprite.atlas);
        LibUGUI.OnSpriteAtlasLoaded("Atlas/Bag/Bag", bag, sprite);
        Assert.Same(sword, sprite.OverrideSprite);

        // A plain image takes a sprite object, and anything else clears it.
        var image = Rect("plain").SceneObject.AddComponent<Image>();
        image.OverrideSprite = sword;
        Run("u.SetSprite(plain, nil)");
        Assert.Null(image.OverrideSprite);
    }

    [Fact]
    public void A_vertical_scroll_counts_from_the_top_and_a_two_way_one_moves_across()
    {
        var view = Rect("sv");
        view.SizeDelta = new Vector2(100, 100);
        var content = Rect("content", view);
        content.SizeDelta = new Vector2(400, 400);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        Run("u.SetScrollValue(sv, 0.25)");
        // NormalizedPosition.Y is 1 at the top, while scripts count down from there: 1 - 0.25 =
        // 0.75.
        Assert.Equal(0.75f, scroll.NormalizedPosition.Y, 3);
        scroll.Horizontal = true;
        var y = scroll.NormalizedPosition.Y;
        // With both directions enabled the same call sets x directly, without turning it round,
        // and leaves y alone.
        Run("u.SetScrollValue(sv, 0.25)");
        Assert.Equal(0.25f, scroll.NormalizedPosition.X, 3);
        Assert.Equal(y, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void An_array_shows_its_first_children_and_greys_those_past_the_count()
    {
        var root = Rect("arr");
        var children = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var child = Rect("c" + i, root).SceneObject;
            // The third child gets no graphic, so there is nothing on it to turn grey.
            if (i != 2)
                child.AddComponent<Image>();
            children.Add(child);
        }
        // Of six children, the first 2 are shown normally and those up to the 4th are shown in
        // grey. The third cannot be greyed and is hidden instead, and the last two lie past the 4.
        Run("u.SetArray(arr, 2, 4)");
        Assert.Equal([true, true, false, true, false, false], children.Select(c => c.ActiveSelf));
        // The grey material is one shared instance, so the tests below compare by identity.
        var grey = UGUITools.ToggleGrayscale(null, true);
        Assert.Same(grey, children[3].GetComponent<Image>()!.Material);
        Assert.NotSame(grey, children[1].GetComponent<Image>()!.Material);
        Run("u.SetArray(nil, 1)");
        Assert.Contains("SetArray: 不存在的根节点", Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_group_index_is_found_through_the_element_and_written_on_a_deeper_object_itself()
    {
        var list = Rect("list");
        var group = list.SceneObject.AddComponent<UIGroup>();
        var element = Rect("element", list);
        var inner = Rect("inner", element);
        group.Add(element.SceneObject, 4);
        // inner has no index of its own yet, so the 4 is found on its parent, the element in the
        // group.
        Assert.Equal("4", Run("return u.GetGroupIdx(inner)"));
        // Writing does not climb to the parent: inner gets its own UIEntry with 9, and the element
        // keeps its 4.
        Run("u.SetGroupIdx(inner, 9)");
        Assert.Equal(9, inner.SceneObject.GetComponent<UIEntry>()!.index);
        Assert.Equal("4", Run("return u.GetGroupIdx(element)"));
    }

    [Fact]
    public void Pointer_events_run_on_interactable_objects_and_other_triggers_pass()
    {
        var button = Rect("b").SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The event may be given by name or by number. Both calls report true, but only the first
        // reaches the click listener.
        Assert.Equal("true true", Run("return tostring(u.ExecuteEvent(b, 'PointerClick')) .. ' ' .. tostring(u.ExecuteEvent(b, 7))"));
        Assert.Equal(1, clicks);
        button.Interactable = false;
        // A button that is not interactable gives no return value, not false, and its listener is
        // not called.
        Assert.Equal("0", Run("return select('#', u.ExecuteEvent(b, 4))"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void World_lines_are_built_from_points_and_shapes()
    {
        Assert.Equal("2 2", Run("local _, p = u.DrawLine3D('a', { V3(0, 0, 0), V3(1, 0, 0) }) local _, q = u.DrawLine3D('b', { V3(0, 0, 0), V3(1, 0, 0) }, -1, {}) return #p .. ' ' .. #q"));
        // A width left out becomes 1, and a width of -1 ends up as 0.
        Assert.Equal((1f, 0f), (DrawnLines.Find("a")!.width, DrawnLines.Find("b")!.width));

        // Three points do not fit a rectangle, so an error is logged and the points stay as they
        // were given. The script itself goes on.
        Assert.Equal("3", Run("local _, p = u.DrawLine3D('c', { V3(0, 0, 0), V3(1, 0, 0), V3(2, 0, 0) }, -1, { make = 'rect' }) return #p"));
        Assert.Contains("MakeRect needs exactly 2 points in the curve points array", Lines(LogLevel.Error));

        // A circle of radius 2 in the ground plane, closed at 360 degrees.
        var circle = Run("local _, p = u.DrawLine3D('d', {}, -1, { make = 'ellipse', xRadius = 2, nPoint = 9 }) " +
            "local far = 0 for _, v in ipairs(p) do far = math.max(far, math.abs(math.sqrt(v.x * v.x + v.z * v.z) - 2)) end " +
            "return #p .. ' ' .. string.format('%.3f %.3f %.3f', far, p[1].x - p[9].x, p[3].z)");
        // Nine points on a closed circle make eight steps of 45 degrees. The ninth therefore falls
        // on the first, and the third, at 90 degrees, has z equal to the radius of 2. The first
        // 0.000 is the largest distance of any point from that radius.
        Assert.Equal("9 0.000 0.000 2.000", circle);

        // Given nPoint and no shape, the three points become a path of 40 that still ends exactly
        // on the last one.
        Assert.Equal("40 true", Run("local _, p = u.DrawLine3D('e', { V3(0, 0, 0), V3(10, 0, 0), V3(10, 0, 10) }, -1, { nPoint = 40 }) " +
            "return #p .. ' ' .. tostring(p[40].x == 10 and p[40].z == 10 and p[20].x > 0)"));

        // A rectangle closes on its first corner.
        Assert.Equal("5 0 2", Run("local _, p = u.DrawLine3D('f', { V3(0, 0, 0), V3(2, 3, 0) }, -1, { make = 'rect' }) return #p .. ' ' .. p[5].x .. ' ' .. p[3].x")!.Replace(".0", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_are_destroyed_by_handle_or_name_and_a_canvas_line_keeps_one_line()
    {
        Run("h = u.DrawLine3D('a', { V3(0, 0, 0), V3(1, 0, 0) }) u.DrawLine3D('b', { V3(0, 0, 0), V3(1, 0, 0) })");
        var a = DrawnLines.Find("a")!;
        var holder = a.holder;
        Assert.NotNull(holder);
        Run("u.DestroyLine(h)");
        Assert.True(a.isDestroyed);
        // Destroying through the handle must also free the name, or a later lookup would find a
        // dead line.
        Assert.Null(DrawnLines.Find("a"));
        // The handle no longer holds the line.
        LuaEnv.GetGlobal(s.L, "h");
        Assert.Null(LuaExt.ToUserData(s.L, -1));
        LuaExt.Pop(s.L, 1);
        // A line can be destroyed by name as well, and an argument that is neither a name nor a
        // handle passes without an error.
        Run("u.DestroyLine('b') u.DestroyLine({})");
        Assert.Null(DrawnLines.Find("b"));

        var ui = Rect("ui");
        // The second call reuses the line of the same widget and replaces its points, so there are
        // 3 afterwards and not 5.
        Run("u.DrawLine(ui, { V2(0, 0), V2(5, 5) }) u.DrawLine(ui, { V2(1, 1), V2(2, 2), V2(3, 3) })");
        var canvasLine = ui.SceneObject.GetComponent<CanvasLine>()!;
        Assert.Equal(3, canvasLine.Points.Count);
        Assert.Equal("ui", canvasLine.line!.name);
        Assert.Contains("table expected", s.Error("u.DrawLine3D('x', 5)"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here and not in the
    /// base class. The base has to be called by hand, after the Lua state is closed.
    /// </summary>
    void IDisposable.Dispose()
    {
        s.Dispose();
        base.Dispose();
    }
}
