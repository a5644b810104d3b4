/*
 * Drives a recycling list from two entry points: SetTotalItem, which sizes and refills the pool,
 * and the scroll callback, which shifts it. Both settle the start line first, then run
 * UpdateLayout for the padding and constraint count, and then UpdateView to fill items;
 * SetTotalItem also resizes the pool through UpdateItems in between. Pool slot k shows data index
 * max(0, start line - 1) * ConstraintCount + k, so the item list, the sibling order and the
 * padding have to change together. The scroll listener lives from OnEnable to OnDisable, and the
 * line step it divides by is recomputed after Start or SetTotalItem marks it stale.
 */
using System.Collections;
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// A grid inside a scroll view that shows a long list with a small pool of item objects: it keeps the visible lines plus
/// one before and one after, stands in for all other lines with padding, and as the view scrolls moves pooled items from
/// one end to the other and asks the window's handler (or native subscribers) to fill them.
/// </summary>
public class UILoopGrid : GridLayoutGroup, IEventSender, ITransformParentHandler
{
    public RectOffset m_RawPading = new();
    public SceneObject? m_Template;
    public bool m_AutoStretch;
    public string? m_TmplName;
    private UIGroup? m_Group;
    public Vector2 curViewSize;
    /// <summary>
    /// Cached result of limitLine. While it is still -1 the pool size works out at a single line,
    /// since ConstraintCount * (-1 + 2) is ConstraintCount.
    /// </summary>
    private int m_LimitLine = -1;
    private int m_StartLine;
    public EventData m_Event = new(TriggerType.None, UIEvent.Send);
    private UIWindow? __Wnd;
    private bool m_WndKnown;
    /// <summary>
    /// False makes the next UpdateView refill the whole pool in place instead of shifting it.
    /// </summary>
    private bool m_Inited;
    private int m_TotalItem;
    private bool m_ValueDirty;
    private float m_InValue;
    private float m_OutValue;
    private float m_StepValue;
    private readonly List<SceneObject> m_Items = [];
    private ScrollRect? m_Scroll;
    private Action<Vector2>? m_OnScroll;

    /// <summary>Told of every item update with the item and its data index.</summary>
    public event Action<SceneObject, int>? onItemUpdate;

    /// <summary>
    /// The setter only stores the line. A SetTotalItem call with forceUpdate then clamps it and
    /// brings padding and items into step.
    /// </summary>
    public int startLine
    {
        get => m_StartLine;
        set => m_StartLine = value;
    }

    public int rows { get; set; }

    public int cols { get; set; }

    /// <summary>
    /// The setter only stores the count. A later SetTotalItem with the same number returns early
    /// unless it is forced.
    /// </summary>
    public int totalItem
    {
        get => m_TotalItem;
        set => m_TotalItem = value;
    }

    public RectOffset rawPading => m_RawPading;

    /// <summary>The pool of item objects, in layout order.</summary>
    public IReadOnlyList<SceneObject> items => m_Items;

    /// <summary>
    /// The window lookup is cached until OnTransformParentChanged clears the flag, because a new
    /// parent may belong to another window.
    /// </summary>
    public UIWindow? Wnd => UIWindow.Of(this, ref __Wnd, ref m_WndKnown);

    public UIGroup group => m_Group is { } g && g ? g : m_Group = GoTools.NeedComponent<UIGroup>(SceneObject);

    /// <summary>How many lines the view shows; recomputed whenever the view's size has changed.</summary>
    public int limitLine
    {
        get
        {
            if (m_Scroll is not { } scroll || !scroll)
                return m_LimitLine;
            var view = GetViewSize();
            // The view size is the cache key, so a change of CellSize or Spacing alone keeps the
            // old count; setting curViewSize to zero forces a recount. A view of 510 with a line
            // step of 100 gives 6 lines, the last partly visible.
            if (curViewSize == Vector2.Zero || curViewSize != view)
            {
                if (scroll.Horizontal)
                    m_LimitLine = LinesIn(view.X, CellSize.X + Spacing.X);
                else if (scroll.Vertical)
                    m_LimitLine = LinesIn(view.Y, CellSize.Y + Spacing.Y);
                curViewSize = view;
            }
            return m_LimitLine;
        }
    }

    /// <summary>The largest start line.</summary>
    public int maxLine => Math.Max(0, (int)MathF.Ceiling(m_TotalItem / (float)ConstraintCount) - limitLine - 1);

    public Vector2 GetViewSize()
    {
        if (m_Scroll is not { } scroll)
            return Vector2.Zero;
        var view = scroll.Viewport ?? (RectTransform)scroll.Transform;
        return view.Rect.Size;
    }

    /// <summary>
    /// Sets the data count and refills the pool. Pass forceUpdate when the data changed but the
    /// count did not, since an equal count otherwise returns at once.
    /// </summary>
    public void SetTotalItem(int total, bool forceUpdate)
    {
        var previous = m_TotalItem;
        m_TotalItem = total;
        if (!forceUpdate && total == previous)
            return;
        m_Inited = false;
        m_ValueDirty = true;
        // A shorter list may end before the old start line. Going from 25 lines to 10 with 5 in
        // view, maxLine is 10 - 5 - 1 = 4, so a start line of 12 becomes 4.
        m_StartLine = Math.Clamp(m_StartLine, 0, maxLine);
        // Comes before UpdateItems because a flexible grid gets its ConstraintCount here, and the
        // pool size is a multiple of it.
        UpdateLayout();
        UpdateItems();
        UpdateView(m_StartLine);
    }

    /// <summary>
    /// The grid has one event, addressed by TriggerType.None; any other id hands Bind a null
    /// target.
    /// </summary>
    public virtual void SetEvent(TriggerType id, UIEvent eventName, string param) =>
        EventData.Bind(id == TriggerType.None ? m_Event : null, eventName, param);

    public IEnumerator<EventData> GetEnumerator()
    {
        yield return m_Event;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Native subscribers run first, then the window's handler, both with the data index and not
    /// the pool slot.
    /// </summary>
    public void OnItemUpdate(SceneObject item, int index)
    {
        onItemUpdate?.Invoke(item, index);
        m_Event.Send(item.Transform, Wnd, IntToLua.Apply(index));
    }

    /// <summary>Sets the lines of each axis for the current count, and the live padding that stands in for the lines off the pool.</summary>
    protected void UpdateLayout()
    {
        var count = ConstraintCount;
        switch (ConstraintMode)
        {
            case Constraint.FixedRowCount:
                rows = count;
                cols = CeilDiv(m_TotalItem, rows);
                UpdateHorizontalPadding();
                break;
            case Constraint.FixedColumnCount:
                cols = count;
                rows = CeilDiv(m_TotalItem, cols);
                UpdateVerticalPadding();
                break;
            default:
                var size = RectTransform.Rect.Size;
                // A grid smaller than one cell still holds one cell per line, and an absurd cell one per line too.
                if (StartAxis == Axis.Vertical)
                {
                    // One spacing is added because the last cell has none after it. With a height
                    // of 430, no padding, cells of 100 and spacing of 10, (430 + 10) / 110 gives 4
                    // rows.
                    rows = CellsAcross(size.Y - m_RawPading.Bottom - m_RawPading.Top + Spacing.Y, CellSize.Y + Spacing.Y);
                    cols = CeilDiv(m_TotalItem, rows);
                    // Stored back because the pool size, maxLine and the slot-to-index arithmetic
                    // all read ConstraintCount, also in flexible mode.
                    ConstraintCount = rows;
                    UpdateHorizontalPadding();
                }
                else
                {
                    cols = CellsAcross(size.X - m_RawPading.Left - m_RawPading.Right + Spacing.X, CellSize.X + Spacing.X);
                    rows = CeilDiv(m_TotalItem, cols);
                    ConstraintCount = cols;
                    UpdateVerticalPadding();
                }
                break;
        }
    }

    protected void UpdateHorizontalPadding()
    {
        var step = (int)MathF.Round(CellSize.X + Spacing.X);
        var before = Math.Max(0, m_StartLine - 1);
        var after = Math.Max(0, cols - before - limitLine - 2);
        Padding = m_RawPading with { Left = m_RawPading.Left + (step * before), Right = m_RawPading.Right + (step * after) };
    }

    protected void UpdateVerticalPadding()
    {
        var step = (int)MathF.Round(CellSize.Y + Spacing.Y);
        var before = Math.Max(0, m_StartLine - 1);
        var after = Math.Max(0, rows - before - limitLine - 2);
        Padding = m_RawPading with { Top = m_RawPading.Top + (step * before), Bottom = m_RawPading.Bottom + (step * after) };
    }

    /// <summary>Grows or shrinks the pool to the lines the view shows plus two, and parks the items past the count.</summary>
    protected void UpdateItems()
    {
        var size = ConstraintCount * (limitLine + 2);
        while (m_Items.Count < size)
        {
            var item = GoTools.NewChild(SceneObject, m_Template);
            group.Add(item);
            // The number is the slot at creation. Items later move between slots, so the name does
            // not tell which data an item shows.
            item.Name = (m_TmplName ?? m_Template?.Name ?? "") + m_Items.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_Items.Add(item);
        }
        while (m_Items.Count > size)
        {
            var last = m_Items[^1];
            m_Items.RemoveAt(m_Items.Count - 1);
            group.Remove(last);
            Destroy(last);
        }
        for (var i = 0; i < m_Items.Count; i++)
        {
            var item = m_Items[i];
            // Comparing the slot with the count is enough: when the pool is larger than the list,
            // maxLine is at most 1, so the pool starts at data index 0.
            if (i < m_TotalItem)
            {
                item.Transform.SetParent(Transform, worldPositionStays: false);
                // The clone comes from a template that Start hides, so it has to be switched on
                // here.
                item.SetActive(true);
            }
            else
            {
                item.Transform.SetParent(m_Template is { } template ? template.Transform : Transform, worldPositionStays: false);
                item.SetActive(false);
            }
        }
    }

    /// <summary>Refreshes the items whose data changed since the pool's first line was <paramref name="prevLine"/>.</summary>
    protected void UpdateView(int prevLine)
    {
        var count = ConstraintCount;
        var first = Math.Max(0, m_StartLine - 1) * count;
        if (!m_Inited)
        {
            m_Inited = true;
            RefreshFrom(first, 0, m_Items.Count);
        }
        else
        {
            var n = m_Items.Count;
            var shift = first - (Math.Max(0, prevLine - 1) * count);
            if (shift >= 1 && shift <= n)
            {
                if (prevLine < maxLine)
                {
                    MoveFrontToBack(shift);
                    RefreshFrom(first, n - shift, n);
                }
            }
            else if (shift <= -1 && shift >= -n)
            {
                if (prevLine > 1)
                {
                    MoveBackToFront(-shift);
                    RefreshFrom(first, 0, -shift);
                }
            }
            else
            {
                RefreshFrom(first, 0, n);
            }
        }
        SetDirty();
    }

    /// <summary>
    /// List order and sibling order change together: the list decides which data index an item
    /// gets, the sibling order where the layout places it.
    /// </summary>
    private void MoveFrontToBack(int moved)
    {
        for (var i = 0; i < moved; i++)
        {
            var item = m_Items[0];
            m_Items.RemoveAt(0);
            m_Items.Add(item);
            item.Transform.SetAsLastSibling();
        }
    }

    /// <summary>
    /// Taking the last item each time keeps the moved ones in order: a b c d moved by 2 becomes d a
    /// b c, then c d a b.
    /// </summary>
    private void MoveBackToFront(int moved)
    {
        for (var i = 0; i < moved; i++)
        {
            var item = m_Items[^1];
            m_Items.RemoveAt(m_Items.Count - 1);
            m_Items.Insert(0, item);
            item.Transform.SetAsFirstSibling();
        }
    }

    /// <summary>
    /// The bounds from and to are pool slots, with to excluded; firstIndex is the data index of
    /// slot 0, even when the refresh starts further on.
    /// </summary>
    private void RefreshFrom(int firstIndex, int from, int to)
    {
        for (var k = from; k < to; k++)
        {
            var item = m_Items[k];
            var canvasGroup = GoTools.NeedComponent<CanvasGroup>(item);
            var index = firstIndex + k;
            if (index < m_TotalItem)
            {
                canvasGroup.Alpha = 1f;
                OnItemUpdate(item, index);
            }
            else
            {
                // Past the count the item keeps its place in the layout, unseen.
                canvasGroup.Alpha = 0f;
            }
        }
    }

    /// <summary>
    /// Turns the scroll position into a start line and does the costly work only when that line
    /// changes. The value argument is not used; the position is read from the content itself.
    /// </summary>
    protected void OnScrollValueChanged(Vector2 value)
    {
        if (m_Scroll is not { } scroll || scroll.Content is not { } content)
            return;
        // Has to run before the division below, as it supplies m_StepValue.
        UpateValues(scroll, content);
        var own = RectTransform;
        // When the grid is only part of the content, its own position is taken out, so that
        // distance counts from the grid's first line.
        var offset = ReferenceEquals(own, content) ? Vector2.Zero : own.AnchoredPosition;
        float distance;
        if (scroll.Horizontal)
            distance = -content.AnchoredPosition.X - m_RawPading.Left - offset.X;
        else if (scroll.Vertical)
            distance = offset.Y + content.AnchoredPosition.Y - m_RawPading.Top;
        else
            return;
        // With a step of 100, top padding of 20 and the content moved up by 350, distance is 330
        // and the line is 3. The clamp absorbs scrolling past either end.
        var line = m_StepValue > 0f ? Math.Clamp((int)MathF.Floor(distance / m_StepValue), 0, maxLine) : 0;
        if (line == m_StartLine)
            return;
        var prevLine = m_StartLine;
        m_StartLine = line;
        // The padding grows by the lines the pool leaves behind, so items that stay pooled keep
        // their place on screen when UpdateView reorders them.
        UpdateLayout();
        UpdateView(prevLine);
        if (LogMgr.logLevel <= LogMgr.LogLevel.I)
            LogMgr.I("UPDATE: #{0}->{1}(value={2}|{3}@{4})", prevLine, line, distance, m_StepValue, content.AnchoredPosition);
    }

    /// <summary>
    /// Measures once per stale mark, so ordinary scroll callbacks skip the bounds calculation.
    /// </summary>
    private void UpateValues(ScrollRect scroll, RectTransform content)
    {
        if (!m_ValueDirty)
            return;
        var view = GetViewSize();
        var contentRect = content.Rect;
        var grid = RectTransformUtility.CalculateRelativeRectTransformBounds(content, Transform);
        if (scroll.Horizontal)
        {
            m_StepValue = CellSize.X + Spacing.X;
            m_InValue = -(grid.Min.X - contentRect.XMax + view.X + m_RawPading.Left);
            m_OutValue = -(grid.Max.X - contentRect.XMax + view.X + m_RawPading.Left);
        }
        else if (scroll.Vertical)
        {
            m_StepValue = CellSize.Y + Spacing.Y;
            m_InValue = -view.Y - (grid.Max.Y - contentRect.YMax) + m_RawPading.Top;
            m_OutValue = -view.Y - (grid.Min.Y - contentRect.YMax) + m_RawPading.Top;
        }
        m_ValueDirty = false;
        LogMgr.I("IN = {0}, OUT = {1}, STEP = {2}", m_InValue, m_OutValue, m_StepValue);
    }

    protected override void Awake()
    {
        base.Awake();
        m_TmplName = m_Template?.Name;
    }

    /// <summary>
    /// Starts from the first line and hides the template, which serves only as the source of
    /// clones.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        m_Template?.SetActive(false);
        m_ValueDirty = true;
        m_StartLine = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The search begins at the parent, so a ScrollRect on the grid's own object is not picked
        // up.
        m_Scroll = Transform.Parent?.GetComponentInParent<ScrollRect>();
        if (m_Scroll is not { } scroll)
        {
            LogMgr.W("没有找到<ScrollRect>，建议使用普通的布局脚本。");
            return;
        }
        // The delegate is kept in a field so that OnDisable removes the same one that was added
        // here.
        scroll.OnValueChanged.AddListener(m_OnScroll ??= OnScrollValueChanged);
        var own = RectTransform;
        var content = scroll.Content;
        if (scroll.Horizontal)
        {
            // With the pivot on the leading edge, the anchored position that OnScrollValueChanged
            // reads does not shift as the grid's width changes. The content's pivot matters for
            // the same reason, but is only checked and reported.
            own.Pivot = new Vector2(0f, own.Pivot.Y);
            if (content is not null && content.Pivot.X != 0f)
                LogMgr.W("UILoopGrid requires horizontal scroll's content has a pivot.x == 0");
        }
        else if (scroll.Vertical)
        {
            own.Pivot = new Vector2(own.Pivot.X, 1f);
            if (content is not null && content.Pivot.Y != 1f)
                LogMgr.W("UILoopGrid requires velocity scroll's content has a pivot.y == 1");
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Scroll is { } scroll && m_OnScroll is not null)
            scroll.OnValueChanged.RemoveListener(m_OnScroll);
    }

    public override void OnRectTransformDimensionsChange()
    {
        // Cells are resized first, so the base class handles the change with the new cell size.
        if (m_AutoStretch)
            StretchCells();
        base.OnRectTransformDimensionsChange();
    }

    public virtual void OnTransformParentChanged() => m_WndKnown = false;

    /// <summary>
    /// Divides the space left after padding and gaps among the fixed cells: a width of 430 without
    /// padding, 4 columns and spacing of 10 give (430 - 30) / 4 = 100. Flexible grids are left
    /// alone, because there the cell size decides the count.
    /// </summary>
    private void StretchCells()
    {
        var size = RectTransform.Rect.Size;
        var count = ConstraintCount;
        var cell = CellSize;
        if (ConstraintMode == Constraint.FixedColumnCount)
            CellSize = new Vector2((size.X - Padding.Left - Padding.Right - ((count - 1) * Spacing.X)) / count, cell.Y);
        else if (ConstraintMode == Constraint.FixedRowCount)
            CellSize = new Vector2(cell.X, (size.Y - Padding.Top - Padding.Bottom - ((count - 1) * Spacing.Y)) / count);
    }

    // A line under one unit long would need an absurd pool: such a grid keeps one line, with a warning.
    private int LinesIn(float view, float line)
    {
        var lines = MathF.Ceiling(view / line);
        if (line >= 1f && lines <= MaxLines)
            return (int)lines;
        LogMgr.W("{0}: UILoopGrid cannot show lines of {1} in a view of {2}", TransTools.GetHierarchy(this, null), line, view);
        return 1;
    }

    private const int MaxLines = 4096;

    private static int CellsAcross(float space, float cell) =>
        cell >= 1f ? (int)Math.Clamp(MathF.Floor(space / cell), 1f, MaxLines) : 1;

    /// <summary>
    /// Rounds up so that a partly filled last line counts: 10 items at 4 per line give 3. A line
    /// size of zero or less gives 0 instead of a division error.
    /// </summary>
    private static int CeilDiv(int total, int per) => per <= 0 ? 0 : (total + per - 1) / per;
}
