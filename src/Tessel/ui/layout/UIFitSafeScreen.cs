using OstraEngine;

namespace Tessel.UGUI;

// TODO: the layout and follow components fill in what the fitter does with the safe area.

/// <summary>
/// Keeps a window inside the screen's safe area. The UI root stores the safe area once and adds a fitter to every
/// window it makes; the fitter follows the UI root's orientation event while its window is open.
/// </summary>
public class UIFitSafeScreen : MonoBehavior, IPoolable
{
    private static Rect s_SafeArea;

    public bool m_AutoFit = true;

    public static Rect safeArea => s_SafeArea;

    public static void SetSafeArea(Rect area) => s_SafeArea = area;

    protected override void Start()
    {
        if (UIManager.Instance is { } root)
            root.onScreenOrientationChanged += OnOrientationChanged;
    }

    public void OnRestart() => Start();

    public void OnRecycle()
    {
        if (UIManager.Instance is { } root)
            root.onScreenOrientationChanged -= OnOrientationChanged;
    }

    protected override void OnDestroy() => OnRecycle();

    private void OnOrientationChanged(ScreenOrientation orientation)
    {
    }
}
