using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// Orders its children every frame by distance from a centre, the farthest first, so that nearer ones draw on top.
/// The hierarchy is touched only when the order changed, which a 64-bit signature of the list tells.
/// </summary>
public class SiblingByFar : Behaviour, ILayoutElement
{
    public Transform? center;
    public List<Transform> m_Children = [];
    public long m_SortingSignature;
    public Transform? mTrans;

    private Comparison<Transform>? m_Compare;

    public float MinWidth => -1f;

    public float PreferredWidth => -1f;

    public float FlexibleWidth => -1f;

    public float MinHeight => -1f;

    public float PreferredHeight => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() => CollectChildren();

    public void CalculateLayoutInputVertical() => CollectChildren();

    protected override void OnEnable() => CollectChildren();

    protected override void Update()
    {
        if (center is null || !center)
            return;
        // A child destroyed since the last collection would fail every comparison.
        m_Children.RemoveAll(static t => !t);
        m_Children.Sort(m_Compare ??= SortByFar);
        m_SortingSignature = DOSibling(m_Children, m_SortingSignature);
    }

    /// <summary>Gives each transform its list position as sibling index, but only when the list's signature differs from <paramref name="sortingSignature"/>.</summary>
    public static long DOSibling(List<Transform> collection, long sortingSignature)
    {
        var signature = Signature(collection);
        if (signature != sortingSignature)
        {
            for (var i = 0; i < collection.Count; i++)
                collection[i].SetSiblingIndex(i);
        }
        return signature;
    }

    /// <summary>The farther transform first; distances within 0.0001 compare equal.</summary>
    public int SortByFar(Transform a, Transform b)
    {
        var origin = center!.Position;
        return -(int)((Vector3.Distance(origin, a.Position) - Vector3.Distance(origin, b.Position)) * 10000f);
    }

    private static long Signature(List<Transform> list)
    {
        long sum = 0;
        for (var i = 0; i < list.Count; i++)
            sum += unchecked((i + 1) * list[i].GetHashCode());
        return sum;
    }

    private void CollectChildren()
    {
        if (!mTrans)
            mTrans = Transform;
        m_Children.Clear();
        for (var i = 0; i < mTrans!.ChildCount; i++)
            m_Children.Add(mTrans.GetChild(i));
    }
}
