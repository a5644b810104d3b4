/*
 * Positions its rect once per call of Anchor, which SetAnchor and a change of this rect's
 * dimensions trigger. Nothing here watches the target, so call Anchor again after the target
 * moves.
 */
using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Keeps a point of its rect on a point of another rect, across canvases, and by default inside the screen.</summary>
public class UIAutoAnchor : Behaviour, IRectTransformHandler
{
    public bool m_KeepInsideScreen = true;
    public Vector2 m_PovitF;
    public Vector2 m_PovitT;
    public Vector2 m_Offset;
    public RectTransform? m_Target;

    public void SetAnchor(Vector2 selfPivot, RectTransform? target, Vector2 targetPivot, Vector2 offset)
    {
        m_PovitF = selfPivot;
        m_Target = target;
        m_PovitT = targetPivot;
        m_Offset = offset;
        Anchor();
    }

    public void Anchor()
    {
        if (!Enabled || Transform is not RectTransform rect || m_Target is not { } target || !target || GetComponentInParent<Canvas>() is not { } canvas)
            return;
        rect.AnchoredPosition = UGUITools.AnchorPosition(canvas, rect, m_PovitF, target, m_PovitT, m_Offset);
        // Runs second because it takes the rect as already placed on the target; staying on screen
        // therefore wins over exact alignment.
        if (m_KeepInsideScreen)
            rect.AnchoredPosition = UGUITools.InsideScreenPosition(rect, null);
    }

    public void OnRectTransformDimensionsChange() => Anchor();
}
