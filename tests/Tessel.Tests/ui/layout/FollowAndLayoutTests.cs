/*
 * Checks how following, depth sorting and layout components move, order, size and hide scene
 * objects. Each test builds a small scene with NewRect, Follower or bare SceneObjects, sets the
 * component's fields directly, and then triggers the work. The follower, sorter and auto-hide
 * tests mostly do that by stepping frames, while the layout tests call UpdateTargetRect or
 * activate the object and need no frame. Results are read back from transforms, sibling indices,
 * Enabled and ActiveSelf flags or a CanvasGroup's alpha.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI.Layout;

public class FollowAndLayoutTests : ClientTest
{
    /// <summary>
    /// SetParent gets false so that the rect keeps its local values instead of its world pose, and
    /// the size is written last so that parenting cannot alter it.
    /// </summary>
    private static RectTransform NewRect(string name, Transform? parent = null, float w = 100f, float h = 100f)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        if (parent != null)
            rect.SetParent(parent, false);
        rect.SizeDelta = new Vector2(w, h);
        return rect;
    }

    /// <summary>
    /// Neither camera is assigned to the follower here. The tests read gameCamera and uiCamera
    /// right after setting followTarget, so the component has to find both by then, which is why
    /// camera and canvas are wired up before it is added.
    /// </summary>
    private (FollowUITarget Follow, RectTransform Target) Follower()
    {
        new SceneObject("Ticks").AddComponent<TickManager>();
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        canvas.SceneObject.AddComponent<RectTransform>();
        var target = NewRect("Slot", canvas.Transform, 10f, 10f);
        target.Position = new Vector3(0f, 0f, 5f);
        var model = new SceneObject("Model");
        // Hiding acts on the model's children and not on the model, so the model needs one for the
        // visibility test to read with GetChild(0).
        new SceneObject("Mesh").Transform.SetParent(model.Transform, false);
        var follow = model.AddComponent<FollowUITarget>();
        return (follow, target);
    }

    [Fact]
    public void A_follower_eases_until_it_first_arrives_and_then_follows_at_once()
    {
        var (follow, target) = Follower();
        follow.m_SmoothTime = 0.5f;
        follow.followTarget = target;
        // The rect's anchored z, 5 canvas units at 100 per world unit, adds to the depth.
        var goal = follow.gameCamera!.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10.05f));

        Step();
        Assert.NotEqual(goal, follow.Transform.Position);
        // Thirty default steps make one second, twice the smooth time. Arrival sets smoothTime to
        // zero, and that is what lets the next move below land in a single step.
        Step(30);
        Assert.Equal(goal, follow.Transform.Position);
        Assert.Equal(0f, follow.smoothTime);

        target.Position = new Vector3(1f, 0f, 5f);
        Step();
        // The expected point takes x and y from the UI camera's viewport but replaces the depth.
        // The target has only moved sideways, so 10.05 still holds.
        var moved = follow.gameCamera.ViewportToWorldPoint(follow.uiCamera!.WorldToViewportPoint(target.Position) with { Z = 10.05f });
        Assert.Equal(moved, follow.Transform.Position);
    }

    [Fact]
    public void A_follower_that_hides_when_invisible_hides_its_children_at_the_left_edge()
    {
        var (follow, target) = Follower();
        follow.disableIfInvisible = true;
        follow.followTarget = target;
        Step();
        Assert.True(follow.Transform.GetChild(0).SceneObject.ActiveSelf);

        // Viewport x is exactly 0 here, so the test pins the boundary itself: a target on the left
        // edge already counts as invisible.
        target.Position = follow.uiCamera!.ViewportToWorldPoint(new Vector3(0f, 0.5f, 5f));
        Step();

        Assert.False(follow.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_follower_without_a_target_disables_itself()
    {
        var follow = new SceneObject("Model").AddComponent<FollowUITarget>();

        // The follower starts without a target, so this assigns the value it already has. No frame
        // is stepped either, so the assignment itself must switch the component off.
        follow.followTarget = null;

        Assert.False(follow.Enabled);
    }

    [Fact]
    public void Children_are_ordered_farthest_first_and_an_unchanged_order_writes_nothing()
    {
        var root = new SceneObject("Root").AddComponent<SiblingByFar>();
        var centre = new SceneObject("Centre").Transform;
        root.center = centre;
        var near = new SceneObject("Near").Transform;
        var far = new SceneObject("Far").Transform;
        near.SetParent(root.Transform, false);
        far.SetParent(root.Transform, false);
        near.Position = new Vector3(1f, 0f, 0f);
        far.Position = new Vector3(5f, 0f, 0f);
        // The children were attached after the component was added. Switching it off and on runs
        // its enabling code again with both of them in place.
        root.Enabled = false;
        root.Enabled = true;

        Step();
        // At distance 5 against 1 the far child comes first, which puts the near one after it and
        // so drawn over it.
        Assert.Equal(0, far.GetSiblingIndex());
        var signature = root.m_SortingSignature;

        // The real order is spoiled by hand, then DOSibling gets the sorted list with the
        // signature it already knows. It returns that signature and leaves near at index 0, so the
        // skip depends on the list and not on the actual sibling indices.
        near.SetSiblingIndex(0);
        Assert.Equal(signature, SiblingByFar.DOSibling([far, near], signature));
        Assert.Equal(0, near.GetSiblingIndex());
    }

    [Fact]
    public void A_destroyed_child_leaves_the_distance_sort()
    {
        var root = new SceneObject("Root").AddComponent<SiblingByFar>();
        root.center = new SceneObject("Centre").Transform;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.SetParent(root.Transform, false);
        b.SetParent(root.Transform, false);
        b.Position = new Vector3(3f, 0f, 0f);
        root.Enabled = false;
        root.Enabled = true;

        EngineObject.Destroy(a.SceneObject);
        // The steps let the destruction take effect and the sort run again without the child. A
        // sort that still touched the destroyed transform would show up in the exception log
        // checked below.
        Step(2);

        Assert.Equal([b], root.m_Children);
        Assert.Empty(Lines(LogLevel.Exception));
    }

    [Fact]
    public void Distances_within_a_ten_thousandth_compare_equal()
    {
        var sorter = new SceneObject("Root").AddComponent<SiblingByFar>();
        sorter.center = new SceneObject("Centre").Transform;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var c = new SceneObject("C").Transform;
        // The distances differ by 0.00003, under the 0.0001 tolerance. Their squares differ by
        // about 0.00018, so the same tolerance applied to squared distances would fail this test.
        a.Position = new Vector3(3.00004f, 0f, 0f);
        b.Position = new Vector3(3.00001f, 0f, 0f);
        c.Position = new Vector3(1f, 0f, 0f);

        Assert.Equal(0, sorter.SortByFar(a, b));
        // A negative result puts a, at distance 3, before c at distance 1: farthest first.
        Assert.True(sorter.SortByFar(a, c) < 0);
    }

    [Fact]
    public void A_sibling_layout_covers_its_rect_minus_the_padding()
    {
        var parent = NewRect("Parent", null, 400f, 400f);
        var own = NewRect("Own", parent, 100f, 50f);
        // A corner pivot makes the offset from pivot to centre (50, 25) instead of zero, so the
        // position check below can tell the two apart.
        own.Pivot = Vector2.Zero;
        var background = NewRect("Background", parent);
        var layout = own.SceneObject.AddComponent<SiblingLayout>();
        layout.target = background;
        layout.pading = new RectOffset(10, 20, 0, 0);

        layout.UpdateTargetRect();

        // The width is 100 - 10 - 20 = 70. The pivot lands on the centre of the own rect: that is
        // 50 from its left edge, 40 from the padded left edge, hence 40/70.
        Assert.Equal(new Vector2(70f, 50f), background.Rect.Size);
        Assert.Equal(40f / 70f, background.Pivot.X, 4);
        Assert.Equal(0.5f, background.Pivot.Y, 4);
        Assert.Equal(own.AnchoredPosition3D + new Vector3(50f, 25f, 0f), background.AnchoredPosition3D);
    }

    [Fact]
    public void A_flexible_item_takes_its_contents_aspect_and_under_a_layout_group_only_scales_the_content()
    {
        var parent = NewRect("Parent", null, 200f, 100f);
        var item = NewRect("Item", parent, 100f, 100f);
        var content = NewRect("Content", item, 40f, 20f);
        // The object is inactive while the component is added, so that its enabling code runs only
        // after m_Flexible has been set.
        item.SceneObject.SetActive(false);
        var flexible = item.SceneObject.AddComponent<FlexibleItem>();
        flexible.m_Flexible = content;
        item.SceneObject.SetActive(true);

        // The content is 40 by 20, an aspect of 2, so the item keeps its width of 100 and becomes
        // 50 high. The content then scales by 100/40 = 50/20 = 2.5.
        Assert.Equal(new Vector2(100f, 50f), item.Rect.Size);
        Assert.Equal(new Vector3(2.5f, 2.5f, 1f), content.LocalScale);

        var grouped = NewRect("Grouped", null, 200f, 100f);
        grouped.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var fixedItem = NewRect("Fixed", grouped, 100f, 100f);
        var inner = NewRect("Inner", fixedItem, 50f, 20f);
        fixedItem.SceneObject.SetActive(false);
        fixedItem.SceneObject.AddComponent<FlexibleItem>().m_Flexible = inner;
        fixedItem.SceneObject.SetActive(true);

        // The layout group owns the item's size, which stays 100 by 100. The content is stretched
        // to fill it on each axis separately: 100/50 = 2 and 100/20 = 5.
        Assert.Equal(new Vector3(2f, 5f, 1f), inner.LocalScale);
    }

    /// <summary>
    /// Half the border's width is 100 and the offset adds 10, so 110 is the last visible x on
    /// either side and 110.5 is outside.
    /// </summary>
    [Theory]
    [InlineData(-110f, 1f)]
    [InlineData(110f, 1f)]
    [InlineData(110.5f, 0f)]
    [InlineData(0f, 1f)]
    public void Off_screen_auto_hide_shows_its_object_inside_the_border_and_offset(float x, float alpha)
    {
        var border = NewRect("Border", null, 200f, 100f);
        var ctrl = NewRect("Ctrl");
        var hide = new SceneObject("Hider").AddComponent<OffScreenAutoHide>();
        hide.m_ScreenBorder = border;
        hide.m_Ctrl = ctrl;
        hide.m_vHideOffset = new Vector2(10f, 10f);
        ctrl.LocalPosition = new Vector3(x, 0f, 0f);

        Step();

        // The test adds no CanvasGroup, so the component has to provide one on its own object.
        Assert.Equal(alpha, hide.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }
}
