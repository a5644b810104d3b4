namespace OstraEngine;

/// <summary>
/// Places the active children of its object that do not ignore layout. It is a layout element too: its sizes are
/// its children's plus its padding. Every child move goes through <see cref="SetChildAlongAxis"/>, which
/// subclasses may override.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectTransformHandler
{
    private readonly List<RectTransform> rectChildren = [];
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectOffset Padding { get => padding; set => Set(ref padding, value); }

    public TextAnchor ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    public RectTransform RectTransform => CanvasElement.RectOf(this);

    protected List<RectTransform> RectChildren => rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy)
                continue;
            if (child.GetComponent<ILayoutIgnorer>() is { IgnoreLayout: true } ignorer && ignorer is not Behaviour { IsActiveAndEnabled: false })
                continue;
            rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public virtual float MinWidth => totalMin[0];

    public virtual float PreferredWidth => totalPreferred[0];

    public virtual float FlexibleWidth => totalFlexible[0];

    public virtual float MinHeight => totalMin[1];

    public virtual float PreferredHeight => totalPreferred[1];

    public virtual float FlexibleHeight => totalFlexible[1];

    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    /// <summary>Where a child of <paramref name="requiredSpace"/> starts along the axis, by the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpace)
    {
        var requiredWithPadding = requiredSpace + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - requiredWithPadding;
        var alignment = axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
        return (axis == 0 ? padding.Left : padding.Top) + (surplus * alignment);
    }

    /// <summary>Places a child on one axis, <paramref name="position"/> from the left or top edge, with a size.</summary>
    protected virtual void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, position, size);
    }

    /// <summary>Places a child on one axis keeping its size.</summary>
    protected virtual void SetChildAlongAxis(RectTransform child, int axis, float position)
    {
        var size = child.Rect.Size[axis];
        SetChildAlongAxis(child, axis, position, size);
    }

    public virtual void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected void SetDirty()
    {
        if (HasOwner && Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }
}

/// <summary>Space kept free inside a rectangle's edges.</summary>
public sealed record class RectOffset(int Left = 0, int Right = 0, int Top = 0, int Bottom = 0)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
