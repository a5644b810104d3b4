using OstraEngine;
using Tessel.UGUI;

namespace Tessel;

// TODO: the UI framework's full UI root (window factory, depth rules, clearing, watched keys, debug overlay, start-up
// of the tween facade and of the Lua host) replaces this file; only what the Lua host and its windows use is here.

/// <summary>The UI root: its canvases hold the windows, and it reports watched keys.</summary>
public class UIManager : MonoSingleton<UIManager>
{
    public const int MAX_DEPTH = 99;

    public Canvas[] m_Canvases = [];

    public event Action<KeyCode>? onKey;

    /// <summary>The depth of the window on the canvas's topmost child; 0 when that child is no live window.</summary>
    public int GetTopDepth(int canvasId)
    {
        if (canvasId < 0 || canvasId >= m_Canvases.Length || !m_Canvases[canvasId])
            return 0;
        var canvas = m_Canvases[canvasId].Transform;
        if (canvas.ChildCount == 0)
            return 0;
        var window = canvas.GetChild(canvas.ChildCount - 1).SceneObject.GetComponent<UIWindow>();
        return window ? window!.depth : 0;
    }

    /// <summary>Raises <see cref="onKey"/> with the key when it has subscribers.</summary>
    public void SendKey(KeyCode key) => onKey?.Invoke(key);
}
