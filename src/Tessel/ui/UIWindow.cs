using OstraEngine;

namespace Tessel.UGUI;

/// <summary>
/// The component on the root of every window. It registers the open window by name, switches the window's canvases
/// off and on as it goes into and out of the object pool, lists the assets to load before the window is made, and
/// receives its widgets' events; the plain window delivers none, the scripted one hands them to the scripts.
/// </summary>
public class UIWindow : MonoBehavior, IPoolable
{
    private static readonly Dictionary<string, UIWindow> s_OpenWindows = new(StringComparer.Ordinal);

    public string[] m_PreloadAssets = [];

    protected readonly List<Canvas> m_SubCanvas = [];

    /// <summary>The ordering depth: 0 the normal stack, 1 to 99 ordered popups, 100 and more the top band.</summary>
    public int depth;

    static UIWindow() => StaticState.Register(typeof(UIWindow), static () => s_OpenWindows.Clear());

    /// <summary>The name under which the window registers; the object's name when empty at start.</summary>
    public string? cachedName { get; set; }

    public string[] preloadAssets => m_PreloadAssets;

    /// <summary>The live window registered under the name; a dead or missing entry is removed.</summary>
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

    /// <summary>
    /// Switches the window's canvases and canvas group off and gives up its name. Only the entry that holds this window
    /// is removed: a window that never registered leaves the live window of its name findable.
    /// </summary>
    public virtual void OnRecycle()
    {
        foreach (var canvas in m_SubCanvas)
            TransTools.SetEnable(canvas, false);
        TransTools.SetEnable(SceneObject.GetComponent<CanvasGroup>(), false);
        if (!string.IsNullOrEmpty(cachedName) && s_OpenWindows.TryGetValue(cachedName, out var holder) && ReferenceEquals(holder, this))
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

    /// <summary>The nearest window on the component's object or above it.</summary>
    public static UIWindow? Of(Component component)
    {
        for (var node = component.Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<UIWindow>() is { } window && window)
                return window;
        }
        return null;
    }

    /// <summary>
    /// A widget's window, kept in <paramref name="cached"/>: looked up on first use, and again once <paramref name="known"/>
    /// is cleared (the widget's parent changed) or the kept window was destroyed.
    /// </summary>
    public static UIWindow? Of(Component component, ref UIWindow? cached, ref bool known)
    {
        if (!known || (cached is not null && !cached))
        {
            cached = Of(component);
            known = true;
        }
        return cached;
    }
}
