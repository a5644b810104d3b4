/*
 * Covers the order of windows on a canvas, their reuse, their registration by name, bulk clearing
 * and the scaling of the canvas. Windows come about in two ways: placed directly under the canvas,
 * outside the pool, or requested from the root with a template, which makes them pooled. A window
 * registers under its name in its first frame, so tests that look one up by name step first.
 * Depths from 100 upwards form a top band that stays above the rest.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class WindowTests : ClientTest
{
    private readonly UIManager root;
    private readonly Canvas canvas;

    public WindowTests()
    {
        var uiRoot = new SceneObject("UIROOT");
        uiRoot.SetActive(false);
        root = uiRoot.AddComponent<UIManager>();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        root.m_Canvases = [canvas];
        // The root stays inactive, since its first frame would hand over to the Lua host, and is registered by hand.
        UIManager.Instance = root;
        _ = ObjectPoolManager.Instance;
    }

    /// <summary>
    /// Bypasses the root and the pool, so the window lands at the end of the canvas whatever its
    /// depth.
    /// </summary>
    private UIWindow Child(string name, int depth)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas.Transform, false);
        var window = obj.AddComponent<UIWindow>();
        window.depth = depth;
        return window;
    }

    private static SceneObject Template(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<UIWindow>();
        return template;
    }

    /// <summary>
    /// A new window goes right above the last one of equal depth: 0 gives 3, after C, 5 gives 2,
    /// after B, and 100 gives 4, after D. Without an equal, 3 goes to the bottom at 0, but 150
    /// belongs to the top band and goes to the end at 4.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 2)]
    [InlineData(3, 0)]
    [InlineData(100, 4)]
    [InlineData(150, 4)]
    public void A_new_window_lands_by_the_depth_rule_among_A0_B5_C0_D100(int depth, int expected)
    {
        Child("A", 0);
        Child("B", 5);
        Child("C", 0);
        Child("D", 100);

        Assert.Equal(expected, UIManager.CalcSiblingIndex(null, canvas.Transform, depth));
    }

    [Fact]
    public void Re_sorting_a_lower_window_above_its_anchor_leaves_the_top_band_on_top()
    {
        var a = Child("A", 0);
        Child("B", 0);
        Child("Top", 100);

        // The anchor is B at index 1. Once A leaves index 0, B slides down to 0, so A belongs at
        // 1; index 2, counted before the move, would put it above Top.
        UIManager.UpdateSiblingIndex(a, 0);

        Assert.Equal(["B", "A", "Top"], canvas.Transform.Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void Requesting_an_open_window_again_only_moves_it()
    {
        var template = Template("Bag");
        var first = root.CreateWindow(template, 0, 0)!;
        Step();
        // Has the same depth as the first window and so lands above it, which gives the repeated
        // request something to change.
        root.CreateWindow(Template("Shop"), 0, 0);
        Step();

        var again = root.CreateWindow(template, 0, 0);

        Assert.Same(first, again);
        Assert.Equal(2, canvas.Transform.ChildCount);
        Assert.Equal("Bag", canvas.Transform.GetChild(1).SceneObject.Name);
        // The template holds only a UIWindow, so this component was added when the window was
        // made.
        Assert.NotNull(first.GetComponent<UIFitSafeScreen>());
    }

    [Fact]
    public void Recycling_a_window_that_never_registered_keeps_the_live_window_of_its_name()
    {
        var live = Child("Bag", 0);
        var stray = Child("Stray", 0);
        Step();
        // The name is taken over only after the frame, so the entry for it still belongs to the
        // other window. Recycling may remove an entry only if it is the window's own, not because
        // the names match.
        stray.cachedName = "Bag";

        stray.OnRecycle();

        Assert.Same(live, UIWindow.FindByName("Bag"));
    }

    [Fact]
    public void A_window_registers_under_a_name_set_before_its_first_frame_and_gives_it_up_when_recycled()
    {
        var window = Child("Object", 0);
        // Set before the first frame, this name is used for the registration in place of the
        // object's name.
        window.cachedName = "Named";
        Step();
        Assert.Same(window, UIWindow.FindByName("Named"));
        Assert.Null(UIWindow.FindByName("Object"));

        ((IPoolable)window).OnRecycle();

        Assert.Null(UIWindow.FindByName("Named"));
        // The test adds no Canvas to the window, so this one comes with UIWindow. Recycling
        // switches it off and leaves the object in existence.
        Assert.False(window.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void Clearing_returns_pooled_windows_below_the_top_band_and_spares_the_rest()
    {
        // Depths 99 and 100 lie on either side of the limit of the top band, so only the first of
        // these two is returned.
        var low = root.CreateWindow(Template("Low"), 99, 0)!;
        var top = root.CreateWindow(Template("Top"), 100, 0)!;
        var spared = root.CreateWindow(Template("Spared"), 0, 0)!;
        // Did not come from the pool, so clearing has nothing to return and must not destroy it
        // either.
        var plain = Child("Plain", 0).SceneObject;
        Step();

        UIManager.ClearAll([spared.Transform]);
        Step();

        Assert.Equal(PoolStatus.Recycled, ObjectPoolManager.GetPoolStatus(low));
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(top));
        Assert.Equal(PoolStatus.Pooled, ObjectPoolManager.GetPoolStatus(spared));
        Assert.True(plain);
    }

    /// <summary>
    /// The reference is 1280 by 720, a ratio of 1.78. 1024 by 768 has 1.33 and matches the width
    /// (0), 2340 by 1080 has 2.17 and matches the height (1), and an equal ratio counts as not
    /// narrower.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1280, 720, 1f)]
    public void The_scalers_match_the_width_on_screens_narrower_than_the_reference(int width, int height, float match)
    {
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);

        root.UpdateCanvasScale(width, height);

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void The_top_depth_is_that_of_the_topmost_child_even_when_it_is_disabled()
    {
        Child("Low", 3);
        var top = Child("High", 7);
        // Disabling the component leaves the object among the canvas's children, so its depth
        // still counts.
        top.Enabled = false;

        Assert.Equal(7, root.GetTopDepth(0));
        // The root has one canvas, at index 0. An index past the end gives no canvas, and a
        // negative one gives depth 0 and does not throw.
        Assert.Null(root.GetCanvas(1));
        Assert.Equal(0, root.GetTopDepth(-1));
    }
}
