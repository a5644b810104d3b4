using OstraEngine;
using OstraEngine.Lua;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;
using UIEvent = Tessel.UGUI.UIEvent;

namespace Tessel;

/// <summary>A window whose logic lives in a Lua package: the window framework of the scripts hears when it opens
/// and closes, and its widgets' events become calls of that framework or open, show and close windows.</summary>
/// <remarks>Every call is protected: a missing package, table or function is logged and the window goes on.</remarks>
public class LuaComponent : UIWindow
{
    public const string PKG = "PKG";
    public const string UI = "ui";
    public const string PACK_WINDOW = "framework/ui/window";

    // The window framework's functions, as a missing one is named.
    const string WINDOW_ON_OPEN = PKG + "[\"" + PACK_WINDOW + "\"].on_open";
    const string WINDOW_ON_CLOSE = PKG + "[\"" + PACK_WINDOW + "\"].on_close";
    const string WINDOW_ON_EVENT = PKG + "[\"" + PACK_WINDOW + "\"].on_event";

    /// <summary>The last event sender that carries window-event bindings.</summary>
    public static Component? LastSender;

    static LuaComponent() => StaticState.Register(typeof(LuaComponent), static () => LastSender = null);

    /// <summary>The path of the window's script; the package name is this path without its extension.</summary>
    public string? luaScript;

    /// <summary>The state of the Lua host; zero while no host exists.</summary>
    public static IntPtr lua => LuaScriptMgr.Instance is { } host ? host.L : IntPtr.Zero;

    /// <summary>The path up to its last dot, the whole path without one, null for none.</summary>
    public static string? GetPackName(string? scriptPath)
    {
        if (string.IsNullOrEmpty(scriptPath))
            return null;
        var dot = scriptPath.LastIndexOf('.');
        return dot < 0 ? scriptPath : scriptPath[..dot];
    }

    public string? GetPackName() => GetPackName(luaScript);

    protected override void Awake()
    {
        base.Awake();
        GoTools.NeedComponent<GraphicRaycaster>(SceneObject);
    }

    protected override void Start()
    {
        base.Start();
        TransTools.SetEnable(SceneObject.GetComponent<GraphicRaycaster>(), true);
        CallWindowFramework("on_open", GetPackName());
    }

    public override void OnRecycle()
    {
        if (LuaScriptMgr.Instance != null)
            CallWindowFramework("on_close", GetPackName());
        TellUIEffects();
        TransTools.SetEnable(SceneObject.GetComponent<GraphicRaycaster>(), false);
        base.OnRecycle();
    }

    // The effects shown inside the window go with it when they are meant to.
    void TellUIEffects()
    {
        var effects = ListPool<FX.FxUICtrl>.Get();
        GoTools.GetComponentsInChildren(SceneObject, effects, true);
        foreach (var effect in effects)
            effect.OnUIRecycle(this);
        ListPool<FX.FxUICtrl>.Release(effects);
    }

    readonly List<Routine> m_ScriptRoutines = [];

    /// <summary>Runs a routine of the scripts on this window; it ends when the window is disabled, so that reopening
    /// a pooled window does not revive it.</summary>
    public Routine StartScriptRoutine(System.Collections.IEnumerator steps)
    {
        m_ScriptRoutines.RemoveAll(static routine => routine.IsDone);
        var routine = StartRoutine(steps);
        if (!routine.IsDone)
            m_ScriptRoutines.Add(routine);
        return routine;
    }

    protected override void OnDisable()
    {
        var routines = m_ScriptRoutines.ToArray();
        m_ScriptRoutines.Clear();
        foreach (var routine in routines)
            StopRoutine(routine);
    }

    public override void SendEvent(Component sender, UIEvent eventName, string? eventParam, object? data)
    {
        if (Enabled)
            SendUIEvent(cachedName, sender, eventName, eventParam, data);
    }

    /// <summary>Hands a window event to the scripts: the window framework's handler, or a window to open, show or
    /// close. An event other than Close without a parameter reaches nothing.</summary>
    public static void SendUIEvent(string? wndName, Component? sender, UIEvent eventName, string? eventParam, object? data)
    {
        if (eventName != UIEvent.Close && string.IsNullOrEmpty(eventParam))
            return;
        if (sender is IEventSender)
            LastSender = sender;
        switch (eventName)
        {
            case UIEvent.Auto:
            case UIEvent.Send:
                CallOnEvent(wndName, eventParam, sender, data);
                break;
            case UIEvent.Show:
                ShowWindow(eventParam, 0);
                break;
            case UIEvent.Open:
                OpenWindow(eventParam, 0);
                break;
            case UIEvent.PopWindow:
                if (UIManager.Instance is { } manager)
                    OpenWindow(eventParam, manager.GetTopDepth(0) + 1);
                else
                    LogMgr.W("PopWindow {0}: there is no UI manager", eventParam);
                break;
            case UIEvent.Close:
                CallUI("close", wndName);
                break;
        }
    }

    public static void OpenWindow(string? path, int depth) => CallUI("open", path, depth);

    public static void ShowWindow(string? path, int depth) => CallUI("show", path, depth);

    void CallWindowFramework(string function, string? packageName)
    {
        var L = lua;
        if (L == IntPtr.Zero)
            return;
        LuaIndexPush.GetGlobal(L, PKG, PACK_WINDOW, function);
        var opening = function == "on_open";
        if (!CallAPI.IsFunctionOnTop(L, opening ? WINDOW_ON_OPEN : WINDOW_ON_CLOSE, opening ? "as a window with a LuaComponent opens" : "as a window with a LuaComponent closes"))
            return;
        var handler = CallAPI.BeginPCall(L);
        LuaIndexPush.PushX(L, SceneObject);
        LuaExt.PushString(L, packageName);
        CallAPI.ExecPCall(L, 2, 0, handler);
    }

    static void CallOnEvent(string? wndName, string? eventParam, Component? sender, object? data)
    {
        var L = lua;
        if (L == IntPtr.Zero)
            return;
        LuaIndexPush.GetGlobal(L, PKG, PACK_WINDOW, "on_event");
        if (!CallAPI.IsFunctionOnTop(L, WINDOW_ON_EVENT, "with the events of a window's widgets, and the loading window's \"level_loaded\""))
            return;
        var handler = CallAPI.BeginPCall(L);
        LuaExt.PushString(L, wndName);
        LuaExt.PushString(L, eventParam);
        LuaIndexPush.PushX(L, sender);
        LuaIndexPush.PushAnyObject(L, data);
        CallAPI.ExecPCall(L, 4, 0, handler);
    }

    static void CallUI(string function, string? name, int? depth = null)
    {
        var L = lua;
        if (L == IntPtr.Zero)
            return;
        LuaIndexPush.Get(L, UI, function);
        if (!CallAPI.IsFunctionOnTop(L, $"{UI}.{function}", function == "close" ? "to close a window" : $"to show the window \"{name}\""))
            return;
        var handler = CallAPI.BeginPCall(L);
        LuaExt.PushString(L, name);
        if (depth is { } d)
            lua_pushinteger(L, d);
        CallAPI.ExecPCall(L, depth.HasValue ? 2 : 1, 0, handler);
    }
}
