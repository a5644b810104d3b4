/*
 * Checks the layout widgets: groups that size themselves, a grid that stretches its cells, a size
 * fitter, an index-keyed object group and an auto anchor. Each test builds small rects under the
 * canvas that the constructor makes, sets up a widget and then compares sizes and positions with
 * worked numbers. Most tests call ForceRebuildLayoutImmediate, so results can be read without
 * waiting for a frame. The smooth-laying test also steps time, and for that the constructor has to
 * start the tween engine first.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class LayoutHelperTests : ClientTest
{
    private readonly Canvas canvas;

    public LayoutHelperTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Tessel.Tween.TqTween.Init();
    }

    /// <summary>
    /// The parent is set before the size, without keeping the world position. The tests read
    /// SizeDelta back as the rect's real size, which holds as long as the anchors are left at one
    /// point.
    /// </summary>
    private RectTransform Rect(Transform parent, string name, Vector2 size)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Builds a group that starts at 10 x 10, so any other size afterwards was set by the group
    /// itself. Each child is a square of the given width, which lets the same helper serve
    /// horizontal and vertical groups.
    /// </summary>
    private T Group<T>(params float[] childWidths)
        where T : UIHorizontalOrVerticalLayoutGroup
    {
        var rect = Rect(canvas.Transform, "Group", new Vector2(10f, 10f));
        var group = rect.SceneObject.AddComponent<T>();
        // With child control and forced expansion off, the children keep the sizes given here.
        // Otherwise the group could resize them and the sums in the tests would no longer hold.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        for (var i = 0; i < childWidths.Length; i++)
            Rect(rect, "Child" + i, new Vector2(childWidths[i], childWidths[i]));
        return group;
    }

    [Fact]
    public void A_vertical_group_takes_the_height_of_its_children_and_spacing()
    {
        var group = Group<UIVerticalLayoutGroup>(50f, 50f, 50f);
        group.Spacing = 10f;

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        // Three children of 50 plus two gaps of 10 give 170. No ease is set on this group, so it
        // places its children directly and stays enabled.
        Assert.Equal(170f, group.RectTransform.Rect.Height);
        Assert.True(group.Enabled);
    }

    [Fact]
    public void With_an_ease_the_children_glide_from_their_old_places_moved_by_the_groups_growth_and_the_group_switches_off()
    {
        var group = Group<UIHorizontalLayoutGroup>(60f, 60f);
        // This first rebuild has to run before the ease is set: it puts the children in the old
        // places from which the later glide starts.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
        var first = (RectTransform)group.Transform.GetChild(0);
        // The position is measured from the group's left edge to the child's centre, so a first
        // child 60 wide stands at 30.
        Assert.Equal(30f, first.AnchoredPosition.X);
        group.smoothLaying = Ease.Linear;
        Rect(group.Transform, "Child2", new Vector2(60f, 60f));

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
        // One tiny step starts the glide while leaving the child practically at its starting
        // place, hence the comparison to zero decimals below.
        Step(1, 0.001f);

        // The group grew from 120 to 180 around its centre: the first child starts 30 further right.
        Assert.False(group.Enabled);
        Assert.Equal(60f, first.AnchoredPosition.X, 0);
        // Twenty steps are enough for the glide to end, back at 30 from the new left edge.
        Step(20);
        Assert.Equal(30f, first.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_grid_of_columns_stretches_its_cells_across_the_rect()
    {
        var rect = Rect(canvas.Transform, "Grid", new Vector2(300f, 100f));
        var grid = rect.SceneObject.AddComponent<UIGridLayoutGroup>();
        grid.StartAxis = GridLayoutGroup.Axis.Vertical;
        grid.Padding = new RectOffset(10, 20, 0, 0);

        // No rebuild is forced here, so the grid has to recompute its cells in response to the
        // size change itself. The padding is set beforehand so that it counts in that computation.
        rect.SizeDelta = new Vector2(400f, 100f);

        // The width is 400 less the paddings of 10 and 20, which leaves 370 for a single column.
        // With no vertical padding the cell keeps the full height of 100.
        Assert.Equal(new Vector2(370f, 100f), grid.CellSize);
    }

    /// <summary>
    /// The preferred width of 99.2 becomes 100 for the fitter's own rect. Without a limit the
    /// target gets 100 + 20 = 120. With MinLimit on, the target gets the larger of 100 and the
    /// minimum, and the margin of 20 is left out: a minimum of 150 gives 150, and one of 50 gives
    /// 100 rather than 120.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 120f)]
    [InlineData(true, 150f, 150f)]
    [InlineData(true, 50f, 100f)]
    public void The_fitter_rounds_its_own_size_up_and_hands_a_margin_or_a_minimum_on(bool minLimit, float minSize, float targetWidth)
    {
        var rect = Rect(canvas.Transform, "Fitted", new Vector2(10f, 10f));
        rect.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 99.2f;
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitterExt>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.TargetRTran = Rect(canvas.Transform, "Frame", new Vector2(10f, 10f));
        fitter.targetSizePlus = new Vector2(20f, 0f);
        fitter.MinLimit = minLimit;
        fitter.MinSize = new Vector2(minSize, 0f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        Assert.Equal((100f, targetWidth), (rect.Rect.Width, fitter.TargetRTran.Rect.Width));
    }

    [Fact]
    public void The_fitter_gives_a_layout_element_the_size_instead_of_resizing_the_target()
    {
        var rect = Rect(canvas.Transform, "Fitted", new Vector2(10f, 10f));
        rect.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40f;
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitterExt>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.TargetRTran = Rect(canvas.Transform, "Frame", new Vector2(10f, 10f));
        fitter.TargetLayoutElement = fitter.TargetRTran.SceneObject.AddComponent<LayoutElement>();
        fitter.targetSizePlus = new Vector2(8f, 0f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);

        // The fitted 40 plus the margin of 8 goes into the element's preferred width. The target
        // rect keeps its 10, because its size is then left to whatever layout reads that element.
        Assert.Equal((48f, 10f), (fitter.TargetLayoutElement.PreferredWidth, fitter.TargetRTran.Rect.Width));
    }

    /// <summary>
    /// Driven properties tell who owns a rect's size. The fitter claims an axis when its fit mode
    /// is set: first just the height, then both axes after the next rebuild. Disabling it must
    /// clear the claim and the driver at once, without another rebuild.
    /// </summary>
    [Fact]
    public void The_fitter_marks_the_fitted_axes_of_its_own_size_as_driven_until_it_is_disabled()
    {
        var rect = Rect(canvas.Transform, "Fitted", new Vector2(10f, 10f));
        rect.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40f;
        var fitter = rect.SceneObject.AddComponent<ContentSizeFitterExt>();
        fitter.verticalFit = ContentSizeFitter.FitMode.MinSize;

        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        Assert.Equal((fitter, DrivenProperties.SizeDeltaY), (rect.DrivenBy, rect.DrivenProperties));

        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        Assert.Equal(DrivenProperties.SizeDeltaX | DrivenProperties.SizeDeltaY, rect.DrivenProperties);

        fitter.Enabled = false;
        Assert.Equal((null, DrivenProperties.None), (rect.DrivenBy, rect.DrivenProperties));
    }

    /// <summary>
    /// Two fitters on one rect compete for a single DrivenBy slot. Disabling the one that does not
    /// hold the slot must not release the other's claim.
    /// </summary>
    [Fact]
    public void A_fitter_switched_off_leaves_a_rect_that_another_fitter_has_taken_over_to_that_fitter()
    {
        var rect = Rect(canvas.Transform, "Fitted", new Vector2(10f, 10f));
        rect.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 40f;
        var first = rect.SceneObject.AddComponent<ContentSizeFitterExt>();
        first.verticalFit = ContentSizeFitter.FitMode.MinSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        var second = rect.SceneObject.AddComponent<ContentSizeFitterExt>();
        second.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        // Which fitter ends up as the driver depends on the order in which the layout runs them,
        // so the test asks the rect instead of assuming it.
        var driver = Assert.IsType<ContentSizeFitterExt>(rect.DrivenBy);
        var (kept, left) = ReferenceEquals(driver, first) ? (first, second) : (second, first);
        var properties = rect.DrivenProperties;
        // Guards the later comparison: if nothing were driven here, unchanged properties would
        // prove nothing.
        Assert.NotEqual(DrivenProperties.None, properties);

        left.Enabled = false;

        Assert.Equal((kept, properties), (rect.DrivenBy, rect.DrivenProperties));
        kept.Enabled = false;
        Assert.Equal((null, DrivenProperties.None), (rect.DrivenBy, rect.DrivenProperties));
    }

    /// <summary>
    /// Objects get the indices 0, 1 and so on in the order they are added, and those can be changed
    /// later to any number, such as 7 or 3. Lookups that find nothing answer with -1 or null rather
    /// than throwing.
    /// </summary>
    [Fact]
    public void A_group_finds_objects_by_index_and_position()
    {
        var group = new SceneObject("List").AddComponent<UIGroup>();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        group.Add(a);
        group.Add(b);

        Assert.Same(b, group.Find(1));
        Assert.Equal(-1, group.GetIndex(new SceneObject("C")));
        Assert.Null(group.Get(2));
        Assert.Null(group.Get(-1));
        // Changing index 0 to 7 returns the object concerned, which is then found under its new
        // index.
        Assert.Same(a, group.Set(0, 7));
        Assert.Same(a, group.Find(7));
        Assert.True(group.SetIndex(b, 3));
        Assert.Equal(3, group.GetIndex(b));
        group.Remove(a);
        Assert.Equal(1, group.Count);
    }

    [Fact]
    public void An_auto_anchor_follows_its_target_and_does_nothing_without_a_canvas()
    {
        var target = Rect(canvas.Transform, "Target", new Vector2(100f, 40f));
        target.AnchoredPosition = new Vector2(-100f, 50f);
        var tip = Rect(canvas.Transform, "Tip", new Vector2(20f, 20f));
        var anchor = tip.SceneObject.AddComponent<UIAutoAnchor>();
        // Keeping the tip on screen could shift it, so that is switched off to test the bare
        // anchoring sum.
        anchor.m_KeepInsideScreen = false;

        anchor.SetAnchor(new Vector2(0.5f, 0f), target, new Vector2(0.5f, 1f), Vector2.Zero);
        // The target's top centre lies at y = 50 + 20 = 70. The tip's bottom centre is put there,
        // so its own centre is 10 higher, at 80, while x stays at -100.
        Assert.Equal(new Vector2(-100f, 80f), tip.AnchoredPosition);

        // This rect has no canvas above it, so the call must leave its position as it was instead
        // of throwing.
        var loose = new SceneObject("Loose").AddComponent<RectTransform>();
        var lone = loose.SceneObject.AddComponent<UIAutoAnchor>();
        loose.AnchoredPosition = new Vector2(7f, 7f);
        lone.SetAnchor(Vector2.Zero, target, Vector2.Zero, Vector2.Zero);
        Assert.Equal(new Vector2(7f, 7f), loose.AnchoredPosition);
    }
}
