using System.Collections;
using OstraEngine;
using Tessel.Asset;
using Tessel.Tween;
using Tessel.UGUI;

namespace Tessel;

/// <summary>How the device is held; on the desktop, whether the window is wider than tall.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    LandscapeLeft = 3,
}

/// <summary>
/// The UI root. It owns the screen canvases on which windows live, makes windows from templates and places them
/// among a canvas's children by depth, clears them again, reports watched keys, and on its first frame starts the
/// tween facade, the script cipher's set-up and the Lua host. UI routines run on it.
/// </summary>
public partial class UIManager : MonoSingleton<UIManager>
{
    /// <summary>The highest ordinary depth; from 100 up is the top band, above depth-0 windows and kept by <see cref="ClearAll"/>.</summary>
    public const int MAX_DEPTH = 99;

    private const int TOP_BAND = MAX_DEPTH + 1;

    // The cipher set-up number is built from this and a fixed offset at run time.
    private const int CIPHER_OFFSET = 0x5E3A;

    public int m_ResHeight = 720;
    public Vector3 m_Origin;
    public Canvas[] m_Canvases = [];
    public KeyCode[] m_Keys = [];

    private ScreenOrientation m_CurScreenOrientation;
    private readonly List<Action> m_OnDrawGui = [];
    private bool m_ShowWindow;
    public Rect m_WndRc = new(10f, 30f, 400f, 300f);
    private Vector2 m_ScrPos;
    private int m_ScaledWidth = -1;
    private int m_ScaledHeight = -1;

    // Templates whose creation routine waits for their preload batch; a further request for one starts nothing.
    private readonly HashSet<SceneObject> m_PendingTemplates = [];

    /// <summary>Raised for a watched key pressed this frame, and by <see cref="SendKey"/>.</summary>
    public event Action<KeyCode>? onKey;

    /// <summary>Raised when the window turns between wider and taller than it is wide.</summary>
    public event Action<ScreenOrientation>? onScreenOrientationChanged;

    public bool showDebugWindow => m_ShowWindow;

    public IReadOnlyList<Action> debugDrawers => m_OnDrawGui;

    public Vector2 debugScrollPosition
    {
        get => m_ScrPos;
        set => m_ScrPos = value;
    }

    protected override void Awaking()
    {
        base.Awaking();
        UIFitSafeScreen.SetSafeArea(Screen.SafeArea);
        DebugGui.Drawing += OnGUI;
    }

    protected override void Destroying() => DebugGui.Drawing -= OnGUI;

    /// <summary>The debug overlay: nothing while no drawer is registered; else the window when open, and its switch above it.</summary>
    private void OnGUI()
    {
        if (m_OnDrawGui.Count == 0)
            return;
        if (m_ShowWindow)
            m_WndRc = DebugGui.Window(872, m_WndRc, DrawWindow, "Application Debug Window");
        m_ShowWindow = DebugGui.Toggle(new Rect(m_WndRc.X, m_WndRc.Y - 20f, m_WndRc.Width, 20f), m_ShowWindow, "");
    }

    private void DrawWindow(int id)
    {
        m_ScrPos = DebugGui.BeginScrollView(m_ScrPos);
        foreach (var draw in m_OnDrawGui.ToArray())
        {
            try
            {
                draw();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
        DebugGui.EndScrollView();
        DebugGui.DragWindow();
    }

    protected override void Start()
    {
        m_CurScreenOrientation = CurrentOrientation();
        cachedTransform.Position = m_Origin;
        TqTween.Init();
        CLZF2.Decrypt(null, m_ResHeight + CIPHER_OFFSET);
        UpdateCanvasScale(Screen.Width, Screen.Height);
        LuaScriptMgr.OnScriptsFinish(SceneObject);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F2))
            m_ShowWindow = !m_ShowWindow;
        var key = GetKeyDown();
        if (key != KeyCode.None && onKey != null)
            onKey(key);
        FollowScreen();
    }

    // The scalers' match rule follows the window's shape; the orientation event reports a turn.
    private void FollowScreen()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        if (width == m_ScaledWidth && height == m_ScaledHeight)
            return;
        UpdateCanvasScale(width, height);
        var orientation = CurrentOrientation();
        if (orientation == m_CurScreenOrientation)
            return;
        m_CurScreenOrientation = orientation;
        onScreenOrientationChanged?.Invoke(orientation);
    }

    private static ScreenOrientation CurrentOrientation() =>
        Screen.Width >= Screen.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>The canvas of that id; null at or past the end, and for a negative id.</summary>
    public Canvas? GetCanvas(int index) => index >= 0 && index < m_Canvases.Length ? m_Canvases[index] : null;

    /// <summary>
    /// Makes the window of a template at a depth on a canvas, or re-sorts it when a window of that name is open. Null
    /// when the template's preload assets are still loading: a routine makes the window once they are in.
    /// </summary>
    public SceneObject? CreateWindow(SceneObject? prefab, int depth, int canvasId)
    {
        if (!prefab)
            return null;
        var canvas = GetCanvas(canvasId) ?? GetCanvas(0);
        if (!canvas)
        {
            LogMgr.E("UIManager: no canvas for window {0}", prefab!.Name);
            return null;
        }
        var canvasTrans = canvas!.Transform;
        var name = Path.GetFileName(prefab!.Name);
        var open = UIWindow.FindByName(name);
        if (open != null)
        {
            var sibling = CalcSiblingIndex(open, canvasTrans, depth);
            open.depth = depth;
            open.cachedTransform.SetSiblingIndex(sibling);
            return open.SceneObject;
        }
        if (m_PendingTemplates.Contains(prefab))
            return null;
        var origin = prefab.GetComponent<UIWindow>();
        if (origin is not null && origin.preloadAssets.Length > 0 && StartPreload(origin, canvasTrans, depth))
            return null;
        return CreateNewWindow(prefab, canvasTrans, CalcSiblingIndex(null, canvasTrans, depth), depth);
    }

    /// <summary>Makes a pooled instance of the template under the canvas at a child position, with its depth and a safe-area fitter.</summary>
    public static SceneObject? CreateNewWindow(SceneObject prefab, Transform canvasTrans, int sibling, int depth)
    {
        var instance = ObjectPoolManager.AddChild(canvasTrans.SceneObject, prefab, sibling);
        if (instance is null)
            return null;
        if (!instance.ActiveSelf)
            instance.SetActive(true);
        var window = instance.GetComponent<UIWindow>();
        if (window is not null)
            window.depth = depth;
        GoTools.NeedComponent<UIFitSafeScreen>(instance);
        return instance;
    }

    /// <summary>
    /// The child position for a window of depth <paramref name="depth"/>: just above the topmost window it may lie on,
    /// else the bottom. The position counts the moved window in its final place, so an earlier child of the same
    /// canvas that moves up lands on the anchor's own index.
    /// </summary>
    public static int CalcSiblingIndex(UIWindow? self, Transform canvasTrans, int depth)
    {
        var selfIndex = self is not null && ReferenceEquals(self.cachedTransform.Parent, canvasTrans) ? self.cachedTransform.GetSiblingIndex() : -1;
        for (var i = canvasTrans.ChildCount - 1; i >= 0; i--)
        {
            var window = canvasTrans.GetChild(i).SceneObject.GetComponent<UIWindow>();
            if (window is null || !window || !window.Enabled || ReferenceEquals(window, self))
                continue;
            if (!IsAnchor(window.depth, depth))
                continue;
            return selfIndex >= 0 && selfIndex < i ? i : i + 1;
        }
        return 0;
    }

    private static bool IsAnchor(int under, int depth)
    {
        if (depth == 0)
            return under <= MAX_DEPTH;
        if (depth < TOP_BAND)
            return under != 0 && under <= depth;
        return under <= depth;
    }

    /// <summary>Stores the depth in the window and moves it to its place among its parent's children.</summary>
    public static void UpdateSiblingIndex(UIWindow? window, int depth)
    {
        if (window is null || !window)
            return;
        var parent = window.cachedTransform.Parent;
        window.depth = depth;
        if (parent is null)
            return;
        window.cachedTransform.SetSiblingIndex(CalcSiblingIndex(window, parent, depth));
    }

    /// <summary>The depth of the window on the canvas's topmost child; 0 when it is no live window or the canvas is empty.</summary>
    public int GetTopDepth(int canvasId)
    {
        var canvas = GetCanvas(canvasId);
        if (canvas is null || !canvas)
            return 0;
        var trans = canvas.Transform;
        if (trans.ChildCount == 0)
            return 0;
        var window = trans.GetChild(trans.ChildCount - 1).SceneObject.GetComponent<UIWindow>();
        return window is not null && window ? window.depth : 0;
    }

    /// <summary>Returns to the pool every pooled child of the canvases below the top band, except those spared.</summary>
    public static void ClearAll(List<Transform>? spare)
    {
        var root = Instance;
        if (root is null)
            return;
        var selected = ListPool<SceneObject>.Get();
        foreach (var canvas in root.m_Canvases)
        {
            if (!canvas)
                continue;
            var trans = canvas.Transform;
            for (var i = 0; i < trans.ChildCount; i++)
            {
                var child = trans.GetChild(i);
                var window = child.SceneObject.GetComponent<UIWindow>();
                var below = window is null || !window || window.depth < TOP_BAND;
                if (below && (spare is null || !spare.Contains(child)) && ObjectPoolManager.IsPooled(child.SceneObject))
                    selected.Add(child.SceneObject);
            }
        }
        foreach (var obj in selected)
            ObjectPoolManager.DestroyPooled(obj, 0f);
        ListPool<SceneObject>.Release(selected);
    }

    /// <summary>Matches the width when the screen is narrower than a scaler's reference, else the height.</summary>
    public void UpdateCanvasScale(int width, int height)
    {
        m_ScaledWidth = width;
        m_ScaledHeight = height;
        if (height <= 0)
            return;
        var aspect = (float)width / height;
        foreach (var canvas in m_Canvases)
        {
            if (!canvas)
                continue;
            var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
            if (scaler is null)
                continue;
            var reference = scaler.ReferenceResolution;
            var referenceAspect = reference.Y > 0f ? reference.X / reference.Y : 0f;
            scaler.MatchWidthOrHeight = aspect < referenceAspect ? 0f : 1f;
        }
    }

    /// <summary>The first watched key pressed this frame, in list order; <see cref="KeyCode.None"/> otherwise.</summary>
    public KeyCode GetKeyDown()
    {
        foreach (var key in m_Keys)
        {
            if (Input.GetKeyDown(key))
                return key;
        }
        return KeyCode.None;
    }

    public void SendKey(KeyCode key) => onKey?.Invoke(key);

    public void RegDrawGUI(Action? draw)
    {
        if (draw != null)
            m_OnDrawGui.Add(draw);
    }

    public void UnregDrawGUI(Action? draw)
    {
        if (draw != null)
            m_OnDrawGui.Remove(draw);
    }

    /// <summary>Sets whether the debug overlay window is open.</summary>
    public void SetDebugWindowOpen(bool open) => m_ShowWindow = open;

    /// <summary>Loads the template at the path and makes its window; null when it does not load.</summary>
    public SceneObject? CreateWindow(string? prefabPath, int depth, int canvasId)
    {
        var assets = AssetsMgr.Instance;
        if (assets is null || string.IsNullOrEmpty(prefabPath))
            return null;
        var prefab = assets.Load<SceneObject>(prefabPath, true);
        return prefab is null ? null : CreateWindow(prefab, depth, canvasId);
    }

    // Requests the template's preload assets as one batch; true when some are still loading and a routine waits.
    private bool StartPreload(UIWindow origin, Transform canvasTrans, int depth)
    {
        var assets = AssetsMgr.Instance;
        if (assets is null)
            return false;
        var loader = assets.Loader;
        loader.BeginMultitasking(null, null, null);
        foreach (var path in origin.preloadAssets)
            assets.LoadAsync(null, path, LoadMethod.Default, null, null);
        var batch = loader.EndMultitasking();
        if (batch is null || !batch.IsProcessing())
            return false;
        // A finished batch goes back to its pool and may be reused: only its own generation counts.
        var generation = batch.generation;
        m_PendingTemplates.Add(origin.SceneObject);
        var routine = StartRoutine(CreateAfterPreload(() => batch.generation == generation && batch.IsProcessing(), origin, canvasTrans, depth));
        if (!routine.IsDone)
            return true;
        // The root could not run the routine (its object is inactive): make the window now rather than never.
        m_PendingTemplates.Remove(origin.SceneObject);
        return false;
    }

    private IEnumerator CreateAfterPreload(Func<bool> pending, UIWindow origin, Transform canvasTrans, int depth)
    {
        var prefab = origin.SceneObject;
        try
        {
            while (pending())
                yield return null;
        }
        finally
        {
            m_PendingTemplates.Remove(prefab);
        }
        if (canvasTrans)
            CreateNewWindow(prefab, canvasTrans, CalcSiblingIndex(null, canvasTrans, depth), depth);
    }
}
