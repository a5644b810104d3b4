/*
 * Resizes the rectangle at once instead of waiting for a layout pass: both layout hooks are empty,
 * while enabling, either setter or a reported change of dimensions calls Apply. Apply sets one
 * axis from the other, or leaves both to FitParent, depending on the mode. The updating flag makes
 * a call that arrives during a resize return early, so the fitter does not chase its own changes.
 */
namespace OstraEngine;

/// <summary>
/// Keeps its rectangle at an aspect ratio (width over height): by driving the height from the width, the width from
/// the height, or fitting inside or around the parent's rectangle.
/// </summary>
public class AspectRatioFitter : Behaviour, ILayoutSelfController, IRectTransformHandler
{
    public enum AspectMode
    {
        None,
        WidthControlsHeight,
        HeightControlsWidth,
        FitInParent,
        EnvelopeParent,
    }

    private AspectMode mode;
    private float aspectRatio = 1f;
    private bool updating;

    public AspectMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            Apply();
        }
    }

    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            // The lower bound stays above zero because the fitting code divides by this value.
            aspectRatio = Math.Clamp(value, 0.001f, 1000f);
            Apply();
        }
    }

    public virtual void SetLayoutHorizontal() { }

    public virtual void SetLayoutVertical() { }

    public void OnRectTransformDimensionsChange() => Apply();

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        // A setter may run before the component has an owner or is enabled; the value is stored
        // and OnEnable applies it.
        if (!HasOwner || !IsActiveAndEnabled || updating)
            return;
        var rect = CanvasElement.RectOf(this);
        updating = true;
        try
        {
            switch (mode)
            {
                case AspectMode.WidthControlsHeight:
                    rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rect.Rect.Width / aspectRatio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rect.Rect.Height * aspectRatio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    FitParent(rect);
                    break;
            }
        }
        finally
        {
            // Reset even after an exception, or later updates would be blocked.
            updating = false;
        }
    }

    private void FitParent(RectTransform rect)
    {
        if (rect.Parent is not RectTransform parent)
            return;
        var parentSize = parent.Rect.Size;
        // Tries the parent's full width first. In a 200 by 100 parent, ratio 1 gives 200 by 200,
        // which is too tall: FitInParent switches to 100 by 100, EnvelopeParent keeps 200 by 200.
        var width = parentSize.X;
        var height = width / aspectRatio;
        var tooTall = height > parentSize.Y;
        if (mode == AspectMode.FitInParent ? tooTall : !tooTall)
        {
            height = parentSize.Y;
            width = height * aspectRatio;
        }
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        // With the anchors on the parent's corners, the size delta is the difference from the
        // parent's size: 100 by 100 in a 200 by 100 parent becomes (-100, 0).
        rect.SizeDelta = new Vector2(width - parentSize.X, height - parentSize.Y);
    }
}
