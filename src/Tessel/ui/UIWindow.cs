using OstraEngine;

namespace Tessel.UGUI;

// TODO: the UI framework's full window component (preload assets, depth ordering by the UI root) replaces this file;
// only what the script-driven window builds on is here.

/// <summary>The component on the root of every window: registers the open window by name, switches its canvases
/// off and on as it goes into and out of the pool, and receives its widgets' events.</summary>
public class UIWindow : MonoBehavior, IPoolable
{
    static readonly Dictionary<string, UIWindow> s_OpenWindows = new(StringComparer.Ordinal);

    protected readonly List<Canvas> m_SubCanvas = new();

    public string? cachedName { get; set; }

    public int depth;

    static UIWindow() => StaticState.Register(typeof(UIWindow), static () => s_OpenWindows.Clear());

    /// <summary>The live window registered under the name; a dead entry is removed.</summary>
    public static UIWindow? FindByName(string? name)
    {
        if (name == null)
            return null;
        if (s_OpenWindows.TryGetValue(name, out var window) && window)
            return window;
        s_OpenWindows.Remove(name);
        return null;
    }

    public virtual void OnRestart()
    {
        Enabled = true;
        TransTools.SetEnable(SceneObject.GetComponent<CanvasGroup>(), true);
        foreach (var canvas in m_SubCanvas)
            TransTools.SetEnable(canvas, true);
        Start();
    }

    void IPoolable.OnRecycle()
    {
        OnRecycle();
        Enabled = false;
        var parent = cachedTransform.Parent;
        GoTools.Attach(this, parent ? parent!.Parent : null, false);
    }

    protected override void Awake()
    {
        GoTools.NeedComponent<Canvas>(SceneObject);
        GoTools.NeedComponent<CanvasGroup>(SceneObject);
        m_SubCanvas.Clear();
        SceneObject.GetComponentsInChildren(m_SubCanvas, includeInactive: false);
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(cachedName))
            cachedName = SceneObject.Name;
        if (FindByName(cachedName) == null)
            s_OpenWindows[cachedName!] = this;
    }

    public virtual void OnRecycle()
    {
        foreach (var canvas in m_SubCanvas)
            TransTools.SetEnable(canvas, false);
        TransTools.SetEnable(SceneObject.GetComponent<CanvasGroup>(), false);
        if (!string.IsNullOrEmpty(cachedName))
            s_OpenWindows.Remove(cachedName);
    }

    /// <summary>A widget's event; the plain window delivers nothing.</summary>
    public virtual void SendEvent(Component sender, UIEvent eventName, string? eventParam, object? data)
    {
    }

    protected override void OnDestroy()
    {
        if (cachedName != null && FindByName(cachedName) != null)
            OnRecycle();
    }
}
