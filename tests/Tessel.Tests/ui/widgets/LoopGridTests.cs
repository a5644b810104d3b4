using OstraEngine;
using Tessel.UGUI;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel.Tests.UI;

public class LoopGridTests : ClientTest
{
    private const float CellHeight = 50f;

    private readonly TestScroll scroll;
    private readonly UILoopGrid grid;
    private readonly SceneObject template;
    private readonly List<(string Item, int Index)> updates = [];

    // A vertical scroll view 250 high (five lines of 50) whose content is a two-column loop grid.
    public LoopGridTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scrollObj = new SceneObject("Scroll");
        var scrollRect = scrollObj.AddComponent<RectTransform>();
        scrollRect.SetParent(canvas.Transform, false);
        scrollRect.SizeDelta = new Vector2(200f, 250f);
        scroll = scrollObj.AddComponent<TestScroll>();
        scroll.Horizontal = false;
        // Unrestricted movement keeps the scroll view from pulling the content back to its bounds
        // after a test has placed it.
        scroll.Movement = ScrollRect.MovementType.Unrestricted;

        var gridObj = new SceneObject("Grid");
        // The grid object stays inactive until its template, cell size and constraint are set, so
        // that the grid does not start up half configured.
        gridObj.SetActive(false);
        var gridRect = gridObj.AddComponent<RectTransform>();
        gridRect.SetParent(scrollRect, false);
        gridRect.SizeDelta = new Vector2(200f, 250f);
        // With the pivot at the top edge, the content's y position equals the distance scrolled,
        // which ScrollToLine relies on.
        gridRect.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = gridRect;

        template = new SceneObject("Tmpl");
        template.AddComponent<RectTransform>().SetParent(gridRect, false);

        grid = gridObj.AddComponent<UILoopGrid>();
        grid.m_Template = template;
        grid.CellSize = new Vector2(100f, CellHeight);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        // The name is stored beside the index because pooled items are reused: the index says
        // which entry is shown, the name which object shows it.
        grid.onItemUpdate += (item, index) => updates.Add((item.Name, index));
        gridObj.SetActive(true);
        Step();
    }

    /// <summary>
    /// Clears the record first, so that it holds just the updates caused by this move. No frame is
    /// stepped, so the tests depend on the grid reacting during the move itself.
    /// </summary>
    private void ScrollToLine(float line)
    {
        updates.Clear();
        scroll.MoveTo(new Vector2(0f, line * CellHeight));
    }

    private List<int> Indices() => updates.Select(u => u.Index).ToList();

    [Fact]
    public void A_hundred_items_in_two_columns_under_five_visible_lines_use_a_pool_of_fourteen()
    {
        grid.SetTotalItem(100, false);

        Assert.Equal((5, 14, 44), (grid.limitLine, grid.items.Count, grid.maxLine));
        Assert.Equal(Enumerable.Range(0, 14), Indices());
        Assert.Equal(Enumerable.Range(0, 14).Select(i => "Tmpl" + i), grid.items.Select(i => i.Name));
    }

    [Fact]
    public void Scrolling_one_line_forward_moves_the_first_line_of_the_pool_to_the_end_and_refreshes_only_it()
    {
        grid.SetTotalItem(100, false);
        ScrollToLine(3);
        var firstTwo = grid.items.Take(2).ToList();
        var lastChildren = Enumerable.Range(0, grid.Transform.ChildCount).Select(i => grid.Transform.GetChild(i).SceneObject).TakeLast(2);

        ScrollToLine(4);

        Assert.Equal(4, grid.startLine);
        Assert.Equal([18, 19], Indices());
        Assert.Equal(firstTwo, grid.items.TakeLast(2));
        // The layout places children by their order under the grid, so that order has to change
        // along with the items list.
        Assert.Equal(firstTwo, Enumerable.Range(0, grid.Transform.ChildCount).Select(i => grid.Transform.GetChild(i).SceneObject).TakeLast(2));
        Assert.Equal(14, grid.items.Count);
    }

    [Fact]
    public void Scrolling_one_line_back_moves_the_last_line_of_the_pool_to_the_front()
    {
        grid.SetTotalItem(100, false);
        ScrollToLine(6);
        var lastTwo = grid.items.TakeLast(2).ToList();

        ScrollToLine(5);

        Assert.Equal([8, 9], Indices());
        Assert.Equal(lastTwo, grid.items.Take(2));
    }

    [Theory]
    [InlineData(1f, 0)] // lines 0 and 1 both start the pool at line 0
    [InlineData(20f, 38)] // a jump past the pool refreshes everything
    public void Moves_that_the_pool_cannot_rotate_refresh_every_item(float line, int firstIndex)
    {
        grid.SetTotalItem(100, false);

        ScrollToLine(line);

        Assert.Equal(Enumerable.Range(firstIndex, 14), Indices());
    }

    [Fact]
    public void The_live_padding_stands_in_for_the_lines_before_and_after_the_pool()
    {
        grid.SetTotalItem(100, false);

        ScrollToLine(4);

        // Lines 0..2 are before the pool (3 x 50); 50 lines in all, 7 in the pool.
        Assert.Equal((150, (50 - 3 - 7) * 50), (grid.Padding.Top, grid.Padding.Bottom));
    }

    /// <summary>
    /// The pool keeps its 14 items even for a short list. The 11 it does not need go under the
    /// template, out of the grid's children, so the layout gives them no space.
    /// </summary>
    [Fact]
    public void Three_items_park_the_rest_of_the_pool_under_the_template_inactive()
    {
        grid.SetTotalItem(3, false);

        Assert.Equal([0, 1, 2], Indices());
        var parked = grid.items.Skip(3).ToList();
        Assert.Equal(11, parked.Count);
        Assert.All(parked, item => Assert.Same(template.Transform, item.Transform.Parent));
        Assert.All(parked, item => Assert.False(item.ActiveSelf));
        Assert.All(grid.items.Take(3), item => Assert.Same(grid.Transform, item.Transform.Parent));
    }

    [Fact]
    public void Items_past_the_count_stay_in_the_layout_but_are_invisible()
    {
        grid.SetTotalItem(5, false);

        // An inactive item counts as alpha 0 here, so an item past the count passes whether it is
        // switched off or transparent. Active items are expected to carry a CanvasGroup.
        Assert.Equal([1f, 1f, 1f, 1f, 1f, 0f, 0f, 0f],
            grid.items.Take(8).Select(i => i.ActiveSelf ? i.GetComponent<CanvasGroup>()!.Alpha : 0f));
    }

    /// <summary>
    /// An equal count returns early. A caller whose data changed while its length did not has to
    /// pass true, and that refreshes the whole pool.
    /// </summary>
    [Fact]
    public void The_same_count_changes_nothing_unless_forced()
    {
        grid.SetTotalItem(100, false);
        updates.Clear();

        grid.SetTotalItem(100, false);
        Assert.Empty(updates);

        grid.SetTotalItem(100, true);
        Assert.Equal(Enumerable.Range(0, 14), Indices());
    }

    [Fact]
    public void Item_updates_reach_the_window_only_through_the_value_binding_with_a_parameter()
    {
        var window = new SceneObject("Wnd").AddComponent<SendingWindow>();
        // The grid looks for its window among its parents, so the scroll view has to be moved
        // under the window before any event is sent.
        scroll.Transform.SetParent(window.Transform, false);
        // A binding to a click does not carry item updates; those go through the binding for
        // TriggerType.None. Both SetTotalItem calls ask for two items, so the second must be
        // forced to produce updates again.
        grid.SetEvent(TriggerType.PointerClick, UIEvent.Send, "click");
        grid.SetTotalItem(2, false);
        Assert.Empty(window.Events);

        grid.SetEvent(TriggerType.None, UIEvent.Send, "fill");
        grid.SetTotalItem(2, true);

        Assert.Equal([(UIEvent.Send, "fill", (object)0), (UIEvent.Send, "fill", 1)], window.Events);
    }

    [Fact]
    public void A_horizontal_grid_of_fixed_rows_rotates_its_columns_as_the_view_scrolls_sideways()
    {
        // A horizontal scroll view 250 wide (five columns of 50) over a grid of two rows.
        var scrollObj = new SceneObject("Sideways");
        var scrollRect = scrollObj.AddComponent<RectTransform>();
        scrollRect.SetParent(grid.Transform.Parent!.Parent, false);
        scrollRect.SizeDelta = new Vector2(250f, 200f);
        var sideways = scrollObj.AddComponent<TestScroll>();
        sideways.Vertical = false;
        sideways.Movement = ScrollRect.MovementType.Unrestricted;
        var gridObj = new SceneObject("Row");
        gridObj.SetActive(false);
        var gridRect = gridObj.AddComponent<RectTransform>();
        gridRect.SetParent(scrollRect, false);
        gridRect.SizeDelta = new Vector2(250f, 200f);
        sideways.Content = gridRect;
        var cell = new SceneObject("Cell");
        cell.AddComponent<RectTransform>().SetParent(gridRect, false);
        var row = gridObj.AddComponent<UILoopGrid>();
        row.m_Template = cell;
        row.CellSize = new Vector2(50f, 100f);
        row.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
        row.ConstraintCount = 2;
        var seen = new List<int>();
        row.onItemUpdate += (_, index) => seen.Add(index);
        gridObj.SetActive(true);
        Step();
        row.SetTotalItem(100, false);
        Assert.Equal((5, 14, 44, 50, 2), (row.limitLine, row.items.Count, row.maxLine, row.cols, row.rows));
        // The test never sets this pivot, so the grid itself has to move it to the left edge,
        // where the content's x position measures the scrolled distance.
        Assert.Equal(0f, gridRect.Pivot.X);

        seen.Clear();
        sideways.MoveTo(new Vector2(-3f * 50f, 0f));
        Assert.Equal(3, row.startLine);
        Assert.Equal([14, 15, 16, 17], seen);
        Assert.Equal((100, 50 * 41), (row.Padding.Left, row.Padding.Right));

        seen.Clear();
        var first = row.items[0];
        sideways.MoveTo(new Vector2(-4f * 50f, 0f));
        Assert.Equal([18, 19], seen);
        // One more column moves to the end, so the item that was first is now the first of the
        // last pair.
        Assert.Same(first, row.items[^2]);
    }

    /// <summary>
    /// A width of 40 holds no whole cell of 100, yet the column count is kept at 1 or more, as zero
    /// columns would leave no lines to compute. Ten items then make ten lines, and the pool is (5 +
    /// 2) x 1 = 7.
    /// </summary>
    [Fact]
    public void A_flexible_grid_narrower_than_one_cell_still_holds_one_cell_per_line()
    {
        grid.ConstraintMode = GridLayoutGroup.Constraint.Flexible;
        grid.StartAxis = GridLayoutGroup.Axis.Horizontal;
        ((RectTransform)grid.Transform).SizeDelta = new Vector2(40f, 250f);

        grid.SetTotalItem(10, false);

        Assert.Equal((1, 10), (grid.cols, grid.rows));
        Assert.Equal(7, grid.items.Count);
    }

    /// <summary>
    /// Dividing the view height by these cell heights gives an infinite, a negative or a huge line
    /// count; 250 / 0.0001 would ask for millions of lines. The grid falls back to one visible
    /// line, so the pool is (1 + 2) x 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-50f)]
    [InlineData(0.0001f)]
    public void Cells_of_an_absurd_height_keep_one_line_with_a_warning(float height)
    {
        // The log level must let warnings through, or the assertion on the log would find nothing.
        LogMgr.logLevel = LogMgr.LogLevel.W;
        grid.CellSize = new Vector2(100f, height);

        grid.SetTotalItem(1000, false);

        Assert.Equal((1, 6), (grid.limitLine, grid.items.Count));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("UILoopGrid cannot show lines"));
    }

    [Fact]
    public void Without_a_scroll_view_the_grid_warns_and_keeps_one_line()
    {
        LogMgr.logLevel = LogMgr.LogLevel.W;
        var obj = new SceneObject("Lonely");
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        var lonely = obj.AddComponent<UILoopGrid>();
        lonely.m_Template = new SceneObject("T");
        lonely.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        lonely.ConstraintCount = 3;
        obj.SetActive(true);

        lonely.SetTotalItem(50, false);

        Assert.Contains("没有找到<ScrollRect>，建议使用普通的布局脚本。", Lines(LogLevel.Warning));
        // A limit of -1 marks the missing scroll view. The usual sum still works with it: (-1 + 2)
        // x 3 columns gives 3 items, which is one line.
        Assert.Equal((-1, 3), (lonely.limitLine, lonely.items.Count));
    }

    /// <summary>
    /// Opens the scroll view's protected move method to the tests, so they can place the content
    /// without simulating a drag.
    /// </summary>
    private sealed class TestScroll : ScrollRect
    {
        public void MoveTo(Vector2 position) => SetContentAnchoredPosition(position);
    }
}
