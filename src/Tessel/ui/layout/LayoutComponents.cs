using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Makes another rect (a background, say) cover this element's rect minus a padding.</summary>
public class SiblingLayout : Behaviour, ILayoutElement, ILayoutIgnorer, IRectTransformHandler
{
    public RectTransform? target;
    public RectOffset pading = new();
    public RectTransform? m_Rect;

    public float MinWidth => -1f;

    public float PreferredWidth => -1f;

    public float FlexibleWidth => -1f;

    public float MinHeight => -1f;

    public float PreferredHeight => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => -1;

    public bool IgnoreLayout => false;

    public void CalculateLayoutInputHorizontal() => UpdateTargetRect();

    public void CalculateLayoutInputVertical() => UpdateTargetRect();

    public void OnRectTransformDimensionsChange() => UpdateTargetRect();

    protected override void Start() => UpdateTargetRect();

    protected override void OnEnable() => UpdateTargetRect();

    /// <summary>Puts the target's pivot on this rect's centre and sizes it to this rect minus the padding.</summary>
    public void UpdateTargetRect()
    {
        if (target is null || !target)
            return;
        m_Rect ??= Transform as RectTransform;
        if (m_Rect is null)
            return;
        var size = m_Rect.Rect.Size;
        var (w, h) = (size.X, size.Y);
        var pivot = m_Rect.Pivot;
        target.AnchorMin = m_Rect.AnchorMin;
        target.AnchorMax = m_Rect.AnchorMax;
        target.Pivot = new Vector2(
            Mathf.InverseLerp(-(w / 2f - pading.Left), w / 2f - pading.Right, 0f),
            Mathf.InverseLerp(-(h / 2f - pading.Bottom), h / 2f - pading.Top, 0f));
        target.AnchoredPosition3D = m_Rect.AnchoredPosition3D - new Vector3((pivot.X - 0.5f) * w, (pivot.Y - 0.5f) * h, 0f);
        target.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w - pading.Left - pading.Right);
        target.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h - pading.Bottom - pading.Top);
    }
}

/// <summary>Keeps its rect at the aspect ratio of a content rect, fitted inside its parent, and scales the content to fill it.</summary>
public class FlexibleItem : Behaviour, IRectTransformHandler
{
    public RectTransform? m_Flexible;
    public RectTransform? m_Rect;

    protected override void OnEnable() => Refit();

    public void OnRectTransformDimensionsChange()
    {
        if (IsActiveAndEnabled && m_Flexible)
            Refit();
    }

    private void Refit()
    {
        if (m_Flexible is null || !m_Flexible)
            return;
        UpdateRect();
        UpdateScale();
    }

    /// <summary>Changes the width or the height so that the rect takes the content's aspect inside its parent; a layout group above decides instead.</summary>
    public void UpdateRect()
    {
        m_Rect ??= Transform as RectTransform;
        if (m_Rect is null || m_Flexible is null || Transform.Parent is not RectTransform parent
            || parent.SceneObject.GetComponent<ILayoutController>() != null)
            return;
        var parentSize = parent.Rect.Size;
        var own = m_Rect.Rect.Size;
        if (parentSize.X <= 0f || parentSize.Y <= 0f || own.X <= 0f || own.Y <= 0f)
            return;
        var contentSize = m_Flexible.Rect.Size;
        var c = contentSize.X / contentSize.Y;
        var r = own.X / own.Y;
        if (r == c)
            return;
        var a = parentSize.X / parentSize.Y;
        if (a == c)
            a = r;
        if (c < a)
            m_Rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, c * own.Y);
        else if (c > a)
            m_Rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, own.X / c);
    }

    /// <summary>Scales the content so that it fills the item.</summary>
    public void UpdateScale()
    {
        m_Rect ??= Transform as RectTransform;
        if (m_Rect is null || m_Flexible is null)
            return;
        var own = m_Rect.Rect.Size;
        var content = m_Flexible.Rect.Size;
        m_Flexible.LocalScale = new Vector3(own.X / content.X, own.Y / content.Y, 1f);
    }
}

/// <summary>Hides its object through a canvas group while a controlled rect lies outside a border.</summary>
public class OffScreenAutoHide : Behaviour
{
    public RectTransform? m_ScreenBorder;
    public Vector2 m_vHideOffset;
    public RectTransform? m_Ctrl;
    public Vector2 m_vMaxBorderSize;
    public Vector2 m_vMinBorderSize;
    public CanvasGroup? m_CvGroup;

    /// <summary>The bounds are taken once: a later change of the border's size is not seen.</summary>
    protected override void Start()
    {
        if (m_ScreenBorder is not null && m_ScreenBorder)
            m_vMaxBorderSize = m_ScreenBorder.Rect.Size / 2f + m_vHideOffset;
        m_vMinBorderSize = -m_vMaxBorderSize;
        m_CvGroup = GoTools.NeedComponent<CanvasGroup>(SceneObject);
    }

    protected override void Update()
    {
        if (m_Ctrl is null || !m_Ctrl)
            return;
        var p = m_Ctrl.LocalPosition;
        SetVisible(p.X >= m_vMinBorderSize.X && p.X <= m_vMaxBorderSize.X && p.Y >= m_vMinBorderSize.Y && p.Y <= m_vMaxBorderSize.Y);
    }

    public void SetVisible(bool isVisible)
    {
        if (m_CvGroup)
            m_CvGroup!.Alpha = isVisible ? 1f : 0f;
    }
}

/// <summary>A layout component for tables whose layout passes do nothing of their own.</summary>
public class TableLayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    public float MinWidth => 0f;

    public float PreferredWidth => 0f;

    public float FlexibleWidth => 0f;

    public float MinHeight => 0f;

    public float PreferredHeight => 0f;

    public float FlexibleHeight => 0f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public void SetLayoutHorizontal()
    {
    }

    public void SetLayoutVertical()
    {
    }
}
