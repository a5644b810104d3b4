using OstraEngine;
using Tessel.UGUI;

namespace World.View;

/// <summary>The name plate over a unit: out of sight while pooled, back in place and timed when handed out.</summary>
public class UnitPlateHud : AutoPooled, IPoolable
{
    private static readonly Vector3 PooledPlace = new(0f, 0f, -9999f);
    private bool m_Recycled;

    public void OnRestart()
    {
        m_Recycled = false;
        Enabled = true;
        if (Transform is RectTransform rect)
            rect.AnchoredPosition3D = Vector3.Zero;
        Start();
    }

    public void OnRecycle()
    {
        if (Transform is RectTransform rect)
            rect.AnchoredPosition3D = PooledPlace;
        var follow = SceneObject.GetComponent<UIFollowTarget>();
        if (follow)
            follow!.Enabled = false;
        // Already back in its pool: disabling must not hand it back a second time.
        m_Recycled = true;
        Enabled = false;
    }

    protected override void OnDisable()
    {
        if (!m_Recycled)
            base.OnDisable();
    }
}
