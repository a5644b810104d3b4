using System.Collections;
using System.Globalization;
using System.Text;
using OstraEngine;
using Tessel;
using Tessel.Asset;
using Tessel.UGUI;

/// <summary>
/// Switches scenes. A full switch shows this loading window: it clears the UI, stops and unloads the old scene's
/// loads, preloads the new scene's bundles (the first half of the bar), loads the scene (the second half) and tells
/// the scripts. An additive load adds a scene without a window. The scripts start both through <c>libostra.LoadLevel</c>.
/// </summary>
public sealed class WNDLoading : MonoSingleton<WNDLoading>, IAssetProgress, IPoolable
{
    public const string WINDOW_PATH = "UI/WNDLoading";
    public const int WINDOW_DEPTH = 101;

    /// <summary>The last scene loaded through the window, without folders or extension.</summary>
    public static string loadedLevelName = "";

    public SceneLoad? asynOpt;
    public bool asynOpt_state = true;
    public float assetsProg = 0.5f;
    public float barStep = 0.066f;

    public UISlider? sldLoading;
    private float m_Bar;

    public string sceneBundle = "";
    public string scenePath = "";
    public int m_FuncRef;
    private readonly StringBuilder strTrace = new();
    private float beginTime;
    private float lastTime;
    private Routine? m_Switch;

    static WNDLoading() => StaticState.Register(typeof(WNDLoading), static () => loadedLevelName = "");

    /// <summary>The value the bar shows, from 0 to 1.</summary>
    public float barValue => m_Bar;

    /// <summary>The timing trace of the running or last switch.</summary>
    public string trace => strTrace.ToString();

    /// <summary>A level "A/B/C" has its common bundle "A/B/" and the scene itself at "A/C/C".</summary>
    public static void GetSceneBundles(string levelName, out string sceneBundle, out string scenePath)
    {
        var folder = SystemTools.GetDirPath(levelName);
        sceneBundle = folder + "/";
        var name = levelName[(levelName.LastIndexOf('/') + 1)..];
        scenePath = string.Format("{0}/{1}/{1}", SystemTools.GetDirPath(folder), name);
    }

    /// <summary>A full switch (single) through the window, or an additive load; <paramref name="funcRef"/> is a Lua callback or 0.</summary>
    public static void LoadLevel(string levelName, LoadSceneMode mode, int funcRef)
    {
        if (mode == LoadSceneMode.Additive)
        {
            if (UIManager.Instance is { } ui)
                ui.StartRoutine(LoadLevel(levelName, funcRef));
            return;
        }
        if (Instance is { IsActiveAndEnabled: true })
            return;
        GetSceneBundles(levelName, out var bundle, out var path);
        LuaComponent.ShowWindow(WINDOW_PATH, WINDOW_DEPTH);
        if (Instance is not { } window)
        {
            LogMgr.E("{0} did not come up; the scene {1} is not loaded", WINDOW_PATH, levelName);
            return;
        }
        window.sceneBundle = bundle;
        window.scenePath = path;
        window.m_FuncRef = funcRef;
    }

    /// <summary>The additive switch: the scene joins the open ones, without a window.</summary>
    public static IEnumerator LoadLevel(string levelName, int funcRef)
    {
        if (AssetsMgr.A?.Loader is not { } loader)
            yield break;
        loader.StopLoading(null, true);
        yield return null;
        GetSceneBundles(levelName, out var bundle, out var path);
        yield return loader.LoadingAsset(null, bundle, null, LoadMethod.Default);
        yield return loader.LoadingAsset(null, path, null, LoadMethod.Default);
        var load = loader.LoadLevelAsync(path, LoadSceneMode.Additive);
        while (!load.IsDone)
            yield return null;
        loader.Unload(path, false);
        loader.Unload(bundle, false);
        if (load.Failed)
        {
            LogMgr.E("The scene {0} cannot be added: {1}", path, load.Error);
            ReleaseFunc(ref funcRef);
            yield break;
        }
        CallFunc(ref funcRef, SceneName(path));
    }

    protected override void Start() => StartSwitch();

    public void OnRestart()
    {
        Enabled = true;
        StartSwitch();
    }

    public void OnRecycle() => Enabled = false;

    private void StartSwitch()
    {
        if (m_Switch is { IsDone: false })
            StopRoutine(m_Switch);
        m_Switch = StartRoutine(Switch());
    }

    private IEnumerator Switch()
    {
        if (AssetsMgr.A?.Loader is not { } loader)
            yield break;
        SetSliderValue(0);
        yield return null;
        var spare = ListPool<Transform>.Get();
        spare.Add(Transform);
        if (LogViewer.Instance is { } console)
            spare.Add(console.Transform);
        UIManager.ClearAll(spare);
        ListPool<Transform>.Release(spare);
        loader.StopLoading(null, true);
        loader.UnloadAll(false);
        strTrace.Clear().Append('\n');
        beginTime = lastTime = Time.RealtimeSinceStartup;
        loader.CachedPreload(sceneBundle, LoadMethod.Default);
        loader.CachedPreload(scenePath, LoadMethod.Default);
        yield return loader.PreloadingBundles(this);
        asynOpt = loader.LoadLevelAsync(scenePath, LoadSceneMode.Single);
        asynOpt.AllowActivation = asynOpt_state;
        while (!asynOpt.IsDone)
        {
            yield return null;
            SetSliderValue(assetsProg + asynOpt.Progress * (1 - assetsProg));
        }
        SetSliderValue(1);
        LogTime("LoadLevel");
        yield return null;
        loader.Unload(scenePath, false);
        loader.Unload(sceneBundle, false);
        var failed = asynOpt.Failed;
        var error = asynOpt.Error;
        asynOpt = null;
        if (failed)
        {
            // Announcing a scene that is not there would send the scripts into it.
            LogMgr.E("The scene {0} cannot be loaded: {1}", scenePath, error);
            ReleaseFunc(ref m_FuncRef);
            yield break;
        }
        loadedLevelName = SceneName(scenePath);
        CallFunc(ref m_FuncRef, loadedLevelName);
        if (GetComponent<UIWindow>() is { } window)
            window.SendEvent(window, Tessel.UGUI.UIEvent.Send, "level_loaded", loadedLevelName);
        LogMgr.W("{0}", strTrace.ToString());
    }

    public void SetProgress(float progress) => SetSliderValue(assetsProg * progress);

    public void OnBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle)
    {
        if (GetComponent<UIWindow>() is { } window)
            window.SendEvent(window, Tessel.UGUI.UIEvent.Send, "bundle_loaded", bundleName);
    }

    public void SetSliderValue(float value)
    {
        m_Bar = value;
        if (sldLoading)
            sldLoading!.value = value;
    }

    /// <summary>Allows or holds the activation of the loaded scene.</summary>
    public void AllowLoadScene(bool state)
    {
        asynOpt_state = state;
        if (asynOpt != null)
            asynOpt.AllowActivation = state;
    }

    public void LogTime(string str)
    {
        var now = Time.RealtimeSinceStartup;
        strTrace.Append(string.Format(CultureInfo.InvariantCulture, "{0:F6}|{1:F6}={2}\n", now - beginTime, now - lastTime, str));
        lastTime = now;
    }

    private static string SceneName(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    private static void CallFunc(ref int funcRef, string levelName)
    {
        if (funcRef == 0)
            return;
        if (LuaScriptMgr.Instance is { } host)
        {
            var L = host.L;
            LuaExt.GetRef(L, funcRef);
            CallAPI.Func(L, 0, levelName);
        }
        ReleaseFunc(ref funcRef);
    }

    private static void ReleaseFunc(ref int funcRef)
    {
        if (funcRef != 0 && LuaScriptMgr.Instance is { } host)
            LuaExt.L_Unref(host.L, OstraEngine.Lua.LuaNative.LUA_REGISTRYINDEX, funcRef);
        funcRef = 0;
    }
}
