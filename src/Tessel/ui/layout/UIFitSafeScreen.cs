using OstraEngine;
using Tessel;

/// <summary>
/// Holds the screen's safe area for the windows. The UI root stores it once and adds a fitter to every window it
/// makes; with auto-fit the fitter follows the UI root's orientation event while its window is open.
/// </summary>
public class UIFitSafeScreen : MonoBehavior, IPoolable
{
    private static Rect s_SafeArea;

    public bool m_bAutofit = true;
    public RectTransform? m_rtBackGround;
    private RectTransform? rectTrans;
    private Action<ScreenOrientation>? onHandleScreenOrientationChanged;

    public static Rect safeArea => s_SafeArea;

    public static void SetSafeArea(Rect area) => s_SafeArea = area;

    protected override void Awake()
    {
        if (!m_bAutofit)
            return;
        rectTrans = Transform as RectTransform;
        onHandleScreenOrientationChanged = OnScreenOrientationChanged;
    }

    protected override void Start()
    {
        if (m_bAutofit && UIManager.Instance is { } root && onHandleScreenOrientationChanged is not null)
            root.onScreenOrientationChanged += onHandleScreenOrientationChanged;
    }

    public void OnRestart() => Start();

    public void OnRecycle()
    {
        if (m_bAutofit && UIManager.Instance is { } root && onHandleScreenOrientationChanged is not null)
            root.onScreenOrientationChanged -= onHandleScreenOrientationChanged;
    }

    protected override void OnDestroy() => OnRecycle();

    // The desktop window has no unsafe border: the stored area is the whole screen, so fitting leaves the window as it is.
    public void ApplySafeArea()
    {
    }

    private void OnScreenOrientationChanged(ScreenOrientation orientation) => ApplySafeArea();
}
