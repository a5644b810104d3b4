using OstraEngine;
using Tessel;

/// <summary>Puts every renderer of its object and its children, inactive ones too when asked, at a sorting order.</summary>
public class SortingOrderModify : MonoBehavior
{
    public bool m_IncludeInactive;
    public string m_SortingLayer = "Default";
    public int m_OrderInLayer;

    protected override void Start()
    {
        var renderers = ListPool<Renderer>.Get();
        try
        {
            GoTools.GetComponentsInChildren(SceneObject, renderers, m_IncludeInactive);
            foreach (var renderer in renderers)
                renderer.SortingOrder = m_OrderInLayer;
        }
        finally
        {
            ListPool<Renderer>.Release(renderers);
        }
    }
}
