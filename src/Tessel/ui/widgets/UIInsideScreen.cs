using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Keeps its rect inside the screen whenever its size changes.</summary>
public class UIInsideScreen : Behaviour, IRectTransformHandler
{
    public void OnRectTransformDimensionsChange()
    {
        if (Enabled && Transform is RectTransform rect)
            rect.AnchoredPosition = UGUITools.InsideScreenPosition(rect, null);
    }
}
