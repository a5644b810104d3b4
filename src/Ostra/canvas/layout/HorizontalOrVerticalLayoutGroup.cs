/*
 * Measures and places a row or column of children with one shared algorithm, which the two
 * concrete classes call with a fixed direction. CalcAlongAxis stores the totals for an axis, and
 * SetChildrenAlongAxis later reads them back to divide the real size, so calculation must come
 * before placement. Both get each child's figures from ChildSizes, which keeps measuring and
 * placing consistent. The child list is filled by the base horizontal calculation, so that runs
 * before everything else.
 */
namespace OstraEngine;

/// <summary>
/// Lines children up along one axis with spacing, sizing them (when it controls their size) between their minimum
/// and preferred sizes, and sharing what is left by their flexible sizes; across the axis each child fills the
/// inner size or keeps its own and is aligned.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    /// <summary>
    /// With expansion on, ChildSizes gives each child a flexible size of at least 1, so by default
    /// spare room is shared out instead of being left at the end.
    /// </summary>
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;
    private bool childControlWidth = true;
    private bool childControlHeight = true;

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    public bool ChildControlWidth { get => childControlWidth; set => Set(ref childControlWidth, value); }

    public bool ChildControlHeight { get => childControlHeight; set => Set(ref childControlHeight, value); }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // True when the axis crosses the line of children: width for a vertical group, height for
        // a horizontal one. Sizes across the line take the largest child; sizes along it add up.
        var alongOtherAxis = isVertical ^ (axis == 1);
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var (min, preferred, flexible) = ChildSizes(children[i], axis);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop adds a spacing per child, one more than there are gaps. Minimums of 50 and
            // 30 with padding 20 and spacing 10 give 20 + 60 + 40 - 10 = 110.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Preferred is kept from falling below minimum, so the blend between them during placement
        // never runs backwards.
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.Size[axis];
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        // Reads the anchor's number as row times 3 plus column, giving 0, 0.5 or 1 per axis: 5
        // means 1 horizontally and 0.5 vertically.
        var alignment = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var (min, preferred, flexible) = ChildSizes(child, axis);
                var required = Math.Clamp(innerSize, min, flexible > 0f ? size : MathF.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + ((required - child.SizeDelta[axis]) * alignment));
            }
            return;
        }
        var position = axis == 0 ? (float)Padding.Left : Padding.Top;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var perFlexible = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the children are aligned as one block. Padding is
            // subtracted since the stored total includes it and GetStartOffset adds it again.
            if (totalFlexible == 0f)
                position = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                perFlexible = surplus / totalFlexible;
        }
        // How far children grow from minimum towards preferred: size 150 between totals of 100 and
        // 200 gives 0.5, so a child of 40 to 80 gets 60. Below the total minimum it stays 0 and
        // the children overflow. Equal totals are handled apart to avoid dividing by zero.
        var minToPreferred = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var childSize = Mathf.Lerp(min, preferred, minToPreferred) + (flexible * perFlexible);
            if (controlSize)
                SetChildAlongAxis(child, axis, position, childSize);
            else
                SetChildAlongAxis(child, axis, position + ((childSize - child.SizeDelta[axis]) * alignment));
            // Advances by the slot, not by the child's own size, so an uncontrolled child smaller
            // than its slot leaves the rest empty.
            position += childSize + spacing;
        }
    }

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min, preferred, flexible;
        if (!controlSize)
        {
            // An uncontrolled child can neither shrink nor grow, so its current size serves as
            // both minimum and preferred.
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot widens while they keep their size.
        if (forceExpand)
            flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }
}

/// <summary>Lines its children up from left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: it rebuilds the child list that the measuring below and the later steps
        // read.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Lines its children up from top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width crosses a vertical group, so this reports the widest child plus padding, not a
        // sum.
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
