using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Puts its canvas, or else the renderers of its object and active children, at a sorting order.</summary>
public class SortingOrderSet : MonoBehavior
{
    public string m_Layer = "Default";
    public int m_Order;

    protected override void Start()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = m_Order;
            return;
        }
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
            renderer.SortingOrder = m_Order;
    }
}
