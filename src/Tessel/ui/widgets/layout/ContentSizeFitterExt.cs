/*
 * Takes part in the layout pass as a self-controller: the horizontal call comes first, then the
 * vertical, and both run HandleSelfFittingAlongAxis with axis 0 or 1. Enabling, a new fit mode and
 * a change of the rect's dimensions only mark the rect for rebuild; the sizing waits for that
 * pass. The public fields trigger nothing when written, so code that changes them directly must
 * call SetDirty.
 */
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Sizes its own rect to its layout size, rounded up to whole units, and hands that size (with a margin, or at least a
/// minimum) on to a second rect or to a layout element's preferred size.
/// </summary>
public class ContentSizeFitterExt : Behaviour, ILayoutSelfController, IRectTransformHandler
{
    public ContentSizeFitter.FitMode m_HorizontalFit;
    public ContentSizeFitter.FitMode m_VerticalFit;
    public RectTransform? TargetRTran;
    public LayoutElement? TargetLayoutElement;
    public Vector2 targetSizePlus;
    private RectTransform? m_Rect;
    public bool MinLimit;
    public Vector2 MinSize;
    private readonly DrivenPropertiesTracker m_Tracker = new();

    public RectTransform rectTransform => m_Rect ??= (RectTransform)this.Transform;

    public ContentSizeFitter.FitMode horizontalFit
    {
        get => m_HorizontalFit;
        set
        {
            if (m_HorizontalFit == value)
                return;
            m_HorizontalFit = value;
            SetDirty();
        }
    }

    public ContentSizeFitter.FitMode verticalFit
    {
        get => m_VerticalFit;
        set
        {
            if (m_VerticalFit == value)
                return;
            m_VerticalFit = value;
            SetDirty();
        }
    }

    public virtual void SetLayoutHorizontal()
    {
        // Cleared in the horizontal pass only: the vertical pass adds its axis to the same
        // tracker, and clearing there would drop the X entry.
        m_Tracker.Clear();
        HandleSelfFittingAlongAxis(0);
    }

    public virtual void SetLayoutVertical() => HandleSelfFittingAlongAxis(1);

    public void HandleSelfFittingAlongAxis(int axis)
    {
        var fit = axis == 1 ? m_VerticalFit : m_HorizontalFit;
        if (fit == ContentSizeFitter.FitMode.Unconstrained)
            return;
        var rect = rectTransform;
        m_Tracker.Add(this, rect, axis == 0 ? DrivenProperties.SizeDeltaX : DrivenProperties.SizeDeltaY);
        var size = fit == ContentSizeFitter.FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        var c = MathF.Ceiling(size);
        var along = axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical;
        rect.SetSizeWithCurrentAnchors(along, c);
        // Without a target rect nothing is handed on, even if TargetLayoutElement is set.
        if (TargetRTran is not { } target)
            return;
        // The minimum replaces the margin, they do not add up: a size of 100.2 becomes 101, and is
        // handed on as 121 with a margin of 20, or as 150 with MinLimit and a minimum of 150.
        var given = MinLimit ? MathF.Max(c, MinSize[axis]) : c + targetSizePlus[axis];
        // A live layout element takes precedence, and the target rect is then not resized here.
        if (TargetLayoutElement is { } element && element)
        {
            if (axis == 0)
                element.PreferredWidth = given;
            else
                element.PreferredHeight = given;
        }
        else if (target)
        {
            target.SetSizeWithCurrentAnchors(along, given);
        }
    }

    public void SetDirty()
    {
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        // Marks directly, because the active check in SetDirty could swallow the request while the
        // component is being disabled.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        base.OnDisable();
    }
}
