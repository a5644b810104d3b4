/*
 * Two layout elements compute sizes during the layout passes and hand them over through their
 * minimum and preferred properties. The label fitter measures the preferred size, writes it to its
 * own rect and keeps it for reporting, while the sprite fitter leaves the rect alone and derives
 * one stored side from the other. Changes go through SetDirty, which asks for a rebuild; the
 * rebuild calls the Calculate methods, and these refresh the fields the properties read. A
 * negative size means that no size is given. Both get their rect through CanvasElement.
 */
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Sizes a label's rect to the text's preferred size plus a margin, and reports that size to the layout.</summary>
public class LabelSizeFitter : MonoBehavior, ILayoutElement, ITransformParentHandler
{
    public Vector2 m_Padding;
    public bool autoWidth;
    public bool autoHeight;
    public float m_MinWidth = -1f;
    public float m_MinHeight = -1f;
    private RectTransform? m_Rect;

    private RectTransform Rect => m_Rect ??= CanvasElement(this);

    public Vector2 padding => m_Padding;

    /// <summary>
    /// The margin is added only to a real size, so the -1 marker stays intact: with a padding of
    /// 10, a stored 80 reports 90, but -1 stays -1.
    /// </summary>
    public float MinWidth => m_MinWidth < 0f ? m_MinWidth : m_MinWidth + m_Padding.X;

    public float MinHeight => m_MinHeight < 0f ? m_MinHeight : m_MinHeight + m_Padding.Y;

    public float PreferredWidth => MinWidth;

    public float PreferredHeight => MinHeight;

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 1;

    public void CalculateLayoutInputHorizontal()
    {
        if (!autoWidth)
            return;
        // Clears the earlier result before measuring, since PreferredWidth reads this field and
        // the old width plus padding could otherwise come back as the new preferred width.
        m_MinWidth = -1f;
        Rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, LayoutUtility.GetPreferredWidth(Rect));
        // Stored without the padding, which MinWidth adds on reading; storing it padded would
        // count the margin twice.
        m_MinWidth = Rect.SizeDelta.X;
        SetDirty();
    }

    public void CalculateLayoutInputVertical()
    {
        if (!autoHeight)
            return;
        // Same reset as in the horizontal pass, so that the height measured is not this
        // component's own last answer.
        m_MinHeight = -1f;
        Rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, LayoutUtility.GetPreferredHeight(Rect));
        m_MinHeight = Rect.SizeDelta.Y;
        SetDirty();
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    public void OnTransformParentChanged() => SetDirty();

    private void SetDirty()
    {
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    /// <summary>
    /// Adds a RectTransform when the object has a plain transform, so a first read of Rect can
    /// change the object.
    /// </summary>
    internal static RectTransform CanvasElement(Component component) =>
        component.Transform as RectTransform ?? component.SceneObject.AddComponent<RectTransform>();
}

/// <summary>Keeps one side of an image's rect in proportion to the other, and reports the sizes to the layout.</summary>
public class SpriteSizeFitter : MonoBehavior, ILayoutElement
{
    public AspectRatioFitter.AspectMode m_AspectMode = AspectRatioFitter.AspectMode.None;
    /// <summary>
    /// Zero or less lets Fit choose the ratio; a positive value is width divided by height.
    /// </summary>
    public float m_AspectRadio = -1f;
    public float m_MinWidth = -1f;
    public float m_MinHeight = -1f;
    private RectTransform? m_Rect;

    private RectTransform Rect => m_Rect ??= LabelSizeFitter.CanvasElement(this);

    public AspectRatioFitter.AspectMode aspectMode
    {
        get => m_AspectMode;
        set
        {
            if (m_AspectMode == value)
                return;
            m_AspectMode = value;
            SetDirty();
        }
    }

    public float aspectRadio
    {
        get => m_AspectRadio;
        set
        {
            if (m_AspectRadio == value)
                return;
            m_AspectRadio = value;
            SetDirty();
        }
    }

    /// <summary>The controlling width; only when the width controls the height.</summary>
    public float width
    {
        get => m_MinWidth;
        set
        {
            // A write in another mode is dropped silently, so set the aspect mode before the
            // width.
            if (m_AspectMode != AspectRatioFitter.AspectMode.WidthControlsHeight || m_MinWidth == value)
                return;
            m_MinWidth = value;
            SetDirty();
        }
    }

    /// <summary>The controlling height; only when the height controls the width.</summary>
    public float height
    {
        get => m_MinHeight;
        set
        {
            if (m_AspectMode != AspectRatioFitter.AspectMode.HeightControlsWidth || m_MinHeight == value)
                return;
            m_MinHeight = value;
            SetDirty();
        }
    }

    public float MinWidth => m_MinWidth;

    public float PreferredWidth => m_MinWidth;

    public float FlexibleWidth => -1f;

    public float MinHeight => m_MinHeight;

    public float PreferredHeight => m_MinHeight;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 1;

    public void CalculateLayoutInputHorizontal() => Fit();

    public void CalculateLayoutInputVertical() => Fit();

    /// <summary>
    /// Both passes run the whole computation; repeating it is harmless because the controlling side
    /// is only read.
    /// </summary>
    private void Fit()
    {
        if (!IsActiveAndEnabled)
            return;
        var ratio = m_AspectRadio;
        if (ratio <= 0f)
        {
            ratio = 1f;
            // The picture's own proportions count only under a parent with a layout controller;
            // otherwise the ratio stays 1. Requiring both sides positive also keeps the division
            // valid.
            if (ParentHasController() && RawSize() is { X: > 0f, Y: > 0f } raw)
                ratio = raw.X / raw.Y;
        }
        switch (m_AspectMode)
        {
            case AspectRatioFitter.AspectMode.HeightControlsWidth:
                // With a ratio of 2, a height of 50 gives a width of 100; in the opposite mode a
                // width of 100 gives a height of 50.
                m_MinWidth = ratio * m_MinHeight;
                break;
            case AspectRatioFitter.AspectMode.WidthControlsHeight:
                m_MinHeight = m_MinWidth / ratio;
                break;
            case AspectRatioFitter.AspectMode.None:
                // Wipes the controlling side too, so after a pass in this mode the width or height
                // must be set again.
                m_MinWidth = m_MinHeight = -1f;
                break;
        }
    }

    private bool ParentHasController() => Transform.Parent?.SceneObject.GetComponent<ILayoutController>() is not null;

    private Vector2? RawSize()
    {
        // An image without an override sprite falls through to the raw image's texture.
        if (GetComponent<Image>() is { OverrideSprite: { } sprite })
            return sprite.Rect.Size;
        if (GetComponent<RawImage>() is { Texture: { } texture })
            return new Vector2(texture.Width, texture.Height);
        return null;
    }

    private void SetDirty()
    {
        if (IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }
}
