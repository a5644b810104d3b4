/*
 * Defers its resizing to the layout pass: changing a mode, enabling, or a reported change of
 * dimensions only marks the rectangle for rebuild. The two SetLayout methods then do the work
 * through Fit, one axis each. The axes are independent, so one can follow its content while the
 * other keeps its size.
 */
namespace OstraEngine;

/// <summary>Sizes its own rectangle to its minimum or preferred layout size, per axis.</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController, IRectTransformHandler
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    private FitMode horizontalFit;
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            SetDirty();
        }
    }

    public virtual void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, verticalFit);

    public void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnEnable() => SetDirty();

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is not written, so a size set elsewhere stays.
        if (mode == FitMode.Unconstrained)
            return;
        var rect = CanvasElement.RectOf(this);
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    private void SetDirty()
    {
        // The owner is checked before Transform is read, since a mode may be set earlier; OnEnable
        // marks the rectangle later.
        if (HasOwner && Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
