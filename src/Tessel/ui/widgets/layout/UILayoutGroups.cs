using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// A linear layout group that sizes itself to its content along each axis while <see cref="autoFitSize"/> is on, and,
/// with an ease in <see cref="smoothLaying"/>, glides its children from where they were to their new places and then
/// switches itself off until it is enabled again.
/// </summary>
public abstract class UIHorizontalOrVerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private const float GLIDE_DURATION = 0.5f;

    public float smoothDuration;
    public bool autoFitSize = true;
    public Ease smoothLaying = Ease.Unset;

    private readonly List<Vector3> m_Before = [];

    /// <summary>Resizes the group along the axis to its preferred size, places the children, and starts their glide.</summary>
    protected void SetChildrenAlongAxisEx(int axis, bool isVertical)
    {
        m_Before.Clear();
        for (var i = 0; i < RectChildren.Count; i++)
            m_Before.Add(RectChildren[i].AnchoredPosition3D);
        var preferred = axis == 0 ? PreferredWidth : PreferredHeight;
        var rect = RectTransform;
        var old = rect.Rect.Size[axis];
        if (autoFitSize)
            rect.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, preferred);
        SetChildrenAlongAxis(axis, isVertical);
        if (smoothLaying == Ease.Unset)
            return;
        // Disabling also kills the children's running glides; while off, the group takes no part in layout.
        Enabled = false;
        var grown = preferred - old;
        var shift = axis == 0 ? grown * rect.Pivot.X : -(grown * rect.Pivot.Y);
        for (var i = 0; i < RectChildren.Count && i < m_Before.Count; i++)
            Glide(RectChildren[i], m_Before[i], axis, shift);
    }

    private void Glide(RectTransform child, Vector3 was, int axis, float shift)
    {
        var start = axis == 0 ? new Vector3(was.X + shift, was.Y, was.Z) : new Vector3(was.X, was.Y + shift, was.Z);
        OstraEngine.Tween tween;
        if (child.GetComponent<DepthLayout>() is { Enabled: true })
        {
            var glide = Tweens.To(() => child.AnchoredPosition, p => child.AnchoredPosition = p, child.AnchoredPosition, GLIDE_DURATION);
            glide.ChangeStartValue(new Vector2(start.X, start.Y));
            tween = glide;
        }
        else
        {
            var placed = child.AnchoredPosition;
            var glide = Tweens.To(() => child.AnchoredPosition3D, p => child.AnchoredPosition3D = p, new Vector3(placed.X, placed.Y, 0f), GLIDE_DURATION);
            glide.ChangeStartValue(new Vector3(start.X, start.Y, child.AnchoredPosition3D.Z));
            tween = glide;
        }
        tween.Target = child;
        tween.Ease = smoothLaying;
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform child)
                Tweens.Kill(child, false);
        }
        base.OnDisable();
    }
}

/// <summary>A row that sizes itself to its children and can glide them into place.</summary>
public class UIHorizontalLayoutGroup : UIHorizontalOrVerticalLayoutGroup
{
    public UIHorizontalLayoutGroup() => autoFitSize = true;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxisEx(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxisEx(1, isVertical: false);
}

/// <summary>A column that sizes itself to its children and can glide them into place.</summary>
public class UIVerticalLayoutGroup : UIHorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxisEx(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxisEx(1, isVertical: true);
}

/// <summary>A grid whose cells span the rect: one full-width column when it fills columns first, else one full-height row.</summary>
public class UIGridLayoutGroup : GridLayoutGroup
{
    public override void OnRectTransformDimensionsChange()
    {
        var size = RectTransform.Rect.Size;
        if (StartAxis == Axis.Vertical)
            CellSize = new Vector2(size.X - Padding.Left - Padding.Right, CellSize.Y);
        else
            CellSize = new Vector2(CellSize.X, size.Y - Padding.Top - Padding.Bottom);
        base.OnRectTransformDimensionsChange();
    }
}
