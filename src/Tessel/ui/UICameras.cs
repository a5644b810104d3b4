using OstraEngine;

namespace Tessel.UGUI;

/// <summary>Widens a camera's field of view on screens narrower than the aspect it was authored for.</summary>
public class CameraOverUI : MonoBehavior
{
    public float m_StdAspect = 1.777778f;
    private float m_RawFov;

    protected override void Awake()
    {
        if (GetComponent<Camera>() is { } camera)
            m_RawFov = camera.FieldOfView;
        if (AssetsMgr.A is { } assets)
            assets.onResolutionChanged += UpdateFOV;
        UpdateFOV(Screen.Width, Screen.Height);
    }

    protected override void OnDestroy()
    {
        if (AssetsMgr.A is { } assets)
            assets.onResolutionChanged -= UpdateFOV;
    }

    /// <summary>Widens the vertical field of view on a screen narrower than the authored aspect, so the visible width stays.</summary>
    public void UpdateFOV(int w, int h)
    {
        if (h <= 0 || GetComponent<Camera>() is not { } camera)
            return;
        var r = (float)w / h;
        camera.FieldOfView = m_StdAspect > r ? m_StdAspect * m_RawFov / r : m_RawFov;
    }
}

/// <summary>Runs a camera only while its object has children.</summary>
public class RootCamera : MonoBehavior
{
    public Camera? m_Camera;
    private int m_Children = -1;

    protected override void Start()
    {
        if (m_Camera is not null)
            m_Camera.Enabled = false;
        m_Children = -1;
    }

    // No event tells of new children, so the count is compared once a frame.
    protected override void LateUpdate()
    {
        var count = cachedTransform.ChildCount;
        if (count == m_Children || m_Camera is null || !m_Camera)
            return;
        m_Children = count;
        m_Camera.Enabled = count > 0;
    }
}
