/*
 * Creates the Lua state and ties the engine's life cycle to the main script. OnScriptsFinish adds
 * the component, Awaking runs the script and keeps the table it returns, and Start prepares
 * globals, calls the script's start function and then connects the event sources. Clicks and keys
 * go to functions of that main table, while downloads and the preload's end go to functions of the
 * global SCENE. Without a main table, Start stops early and connects nothing.
 */
using OstraEngine;
using OstraEngine.Lua;
using Tessel.Json;
using Tessel.UGUI;
using static OstraEngine.Lua.LuaNative;

namespace Tessel;

/// <summary>The Lua host: owns the client's one Lua state, runs "framework/main" and forwards start-up, clicks,
/// keys, downloads and the end of the first preload to the scripts.</summary>
public sealed class LuaScriptMgr : MonoSingleton<LuaScriptMgr>
{
    public const string SCRIPT_FILE = "framework/main";
    /// <summary>
    /// This name and the next are looked up in the global SCENE table, so they must match the
    /// scripts exactly.
    /// </summary>
    public const string F_ON_LEVEL_LOADED = "on_level_loaded";
    public const string F_ON_ASSET_DOWNLOADED = "on_asset_downloaded";
    /// <summary>
    /// From here on, keys written into the global ENV table; Lua keys are case-sensitive, so the
    /// capital P in the next one counts.
    /// </summary>
    public const string S_APP_PERSISTENTDATA_PATH = "app_persistentdata_path";
    public const string S_APP_STREAMINGASSETS_PATH = "app_streamingassets_Path";
    public const string B_USING_ASSETBUNDLE = "using_assetbundle";

    LuaEnv? m_Env;
    /// <summary>
    /// Null until Awaking has run a main script that returned a table; clicks and keys are dropped
    /// while it is null.
    /// </summary>
    public LuaTable? m_Tb;

    /// <summary>
    /// The state is built at first use, so any access to Env or L may run the whole of CreateEnv.
    /// </summary>
    public LuaEnv Env => m_Env ??= CreateEnv();
    public IntPtr L => Env.L;
    public bool IsLua => Env != null;

    /// <summary>Called once by the UI manager when the script packages are there: adds the host to the UI root.</summary>
    public static void OnScriptsFinish(SceneObject uiRoot)
    {
        if (Resources.Load<TextAsset>("luacoding") is { } coding)
            CLZF2.Decrypt(coding.Bytes, coding.Length);
        // Adding the component starts the host; running the script is left to Awaking and Start.
        uiRoot.AddComponent<LuaScriptMgr>();
        Application.RunInBackground = true;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <summary>A Lua state with the chunk loader, the built-in modules, the global overrides and the value-type libraries.</summary>
    public static LuaEnv CreateEnv()
    {
        var env = new LuaEnv();
        var L = env.L;
        LuaAllowList.Fill();
        env.AddLoader(ChunkAPI.__Loader);
        LuaModules.Register(env);

        // Puts the globals table on top, where the SetDict calls write; the settop after them
        // takes it off again.
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        // Replaces Lua's own loadfile and dofile, so scripts calling them reach ChunkAPI.
        TableAPI.SetDict(L, "loadfile", ChunkAPI.loadfile);
        TableAPI.SetDict(L, "dofile", ChunkAPI.dofile);
        TableAPI.SetDict(L, "lsetmetatable", ChunkAPI.lsetmetatable);
        TableAPI.SetDict(L, "lgetmetatable", ChunkAPI.lgetmetatable);
        lua_settop(L, -2);
        MetaMethods.RegTableCall(L);
        MetaMethods.RegEnumIndex(L);

        OstraEngine_Vector2.Wrap(L);
        OstraEngine_Vector3.Wrap(L);
        OstraEngine_Vector4.Wrap(L);
        OstraEngine_Quaternion.Wrap(L);
        OstraEngine_Bounds.Wrap(L);
        OstraEngine_Color.Wrap(L);

        // Pairs a push with a read for a type, so generic code can carry it across. A new value
        // type needs an entry here besides its Wrap call.
        LuaValues.Register<Vector2>(OstraEngine_Vector2.PushX, OstraEngine_Vector2.ToVector2);
        LuaValues.Register<Vector3>(OstraEngine_Vector3.PushX, OstraEngine_Vector3.ToVector3);
        LuaValues.Register<Vector4>(OstraEngine_Vector4.PushX, OstraEngine_Vector4.ToVector4);
        // Color alone also names the slot types it takes: a number, a string or nil besides a
        // table.
        LuaValues.Register<Color>(OstraEngine_Color.PushX, OstraEngine_Color.ToColor, (L, i) => lua_type(L, i) is LUA_TTABLE or LUA_TNUMBER or LUA_TSTRING or LUA_TNIL);
        LuaValues.Register<Quaternion>(OstraEngine_Quaternion.PushX, OstraEngine_Quaternion.ToQuaternion);
        LuaValues.Register<Bounds>(OstraEngine_Bounds.PushX, OstraEngine_Bounds.ToBounds);
        LuaValues.Register<JsonVariant?>(LuaIndexPush.PushX, LuaIndexTo.ToJsonObj);
        // The tree's shape decides: an empty table converts to an empty array, so reading it as a
        // JsonMap gives null, while as a JsonList it gives an empty list.
        LuaValues.Register<JsonMap?>(LuaIndexPush.PushX, (L, i) => LuaIndexTo.ToJsonObj(L, i) as JsonMap);
        LuaValues.Register<JsonList?>(LuaIndexPush.PushX, (L, i) => LuaIndexTo.ToJsonObj(L, i) as JsonList);
        // Enumerations share one pair of hooks, with the type passed at read time, instead of an
        // entry per type.
        LuaValues.PushEnum = System_Enum.PushX;
        LuaValues.ReadEnum = (L, i, type) => System_Enum.ToEnumValue(L, i, type);
        return env;
    }

    /// <summary>
    /// Runs the main script and calls its awake function. A missing script or a result that is no
    /// table is logged and leaves m_Tb null, which Start checks.
    /// </summary>
    protected override void Awaking()
    {
        QVSdkMgr.BeginLoadingEvent(QV_LOADING_EVENT.loading_loadlua);
        QVSdkMgr.BeginLoadingEvent(QV_LOADING_EVENT.loading_initlua);
        var L = this.L;
        // Remembered so that whatever the script returns can be dropped at once, however many
        // values there are.
        var top = lua_gettop(L);
        var count = ChunkAPI.DoFile(L, SCRIPT_FILE);
        QVSdkMgr.EndLoadingEvent(QV_LOADING_EVENT.loading_loadlua);
        QVSdkMgr.EndLoadingEvent(QV_LOADING_EVENT.loading_initlua);
        if (count == 0)
        {
            LogMgr.E("the main script \"{0}\" was not found under {1}", SCRIPT_FILE, ChunkAPI.LuaROOT);
            return;
        }
        // The handle must be taken before the stack is cut back, which removes the table. Of
        // several results, the last one counts.
        m_Tb = LuaIndexTo.ToLuaTable(L, -1);
        lua_settop(L, top);
        if (m_Tb == null)
        {
            LogMgr.E("the main script \"{0}\" returned no table", SCRIPT_FILE);
            return;
        }
        m_Tb.CallFunc(0, "awake");
    }

    /// <summary>
    /// The order matters: globals first, because the start function may read them, then start
    /// itself, then the events that call into what it set up.
    /// </summary>
    protected override void Start()
    {
        if (m_Tb == null)
        {
            LogMgr.E("the Lua host has no main table; nothing of \"{0}\" starts", SCRIPT_FILE);
            return;
        }
        SetEnvironmentKeys();
        // PushField leaves the field on the stack for the type test, and the settop removes it. A
        // missing function is logged, but the call below is still made.
        var L = m_Tb.PushField("start");
        var startable = lua_type(L, -1) == LUA_TFUNCTION;
        lua_settop(L, -2);
        if (!startable)
            LogMgr.E("{0}: the main table has no function \"start\"; it is what starts the game, with the UI root", SCRIPT_FILE);
        m_Tb.CallFunc(0, "start", SceneObject);
        // Assignment replaces an earlier click handler, whereas the key and download events below
        // add to theirs.
        UIButton.onButtonClick = OnUIClick;
        UIToggle.onToggleClick = OnUIClick;
        if (UIManager.Instance is { } manager)
            manager.onKey += OnKey;
        if (Asset.AssetDownload.Instance is { } downloader)
            downloader.onDownloaded += OnAssetDownloaded;
        // Comes last because its completion calls SCENE.on_level_loaded, which the scripts must
        // have defined by then. Without an asset manager no preload starts.
        AssetsMgr.A?.Loader.ExecutePreload(OnAssetBundleLoaded, null);
    }

    // The collector runs by itself; what handles let go of on other threads is released here.
    protected override void Update() => Env.DrainReleasedRefs();

    /// <summary>
    /// Fills the ENV and string tables that the scripts have already created or kept; one that is
    /// no table is logged and the other is still handled.
    /// </summary>
    void SetEnvironmentKeys()
    {
        var L = this.L;
        LuaExt.GetGlobal(L, "ENV");
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            TableAPI.SetDict(L, S_APP_PERSISTENTDATA_PATH, Asset.AssetBundleLoader.persistentDataPath);
            TableAPI.SetDict(L, S_APP_STREAMINGASSETS_PATH, Asset.AssetBundleLoader.streamingAssetsPath);
            // True when a bundle loader exists at this moment; a loader created later does not
            // change the key.
            TableAPI.SetDict(L, B_USING_ASSETBUNDLE, Asset.AssetBundleLoader.I != null);
        }
        else
        {
            LogMgr.E("the global \"ENV\" is not a table; its start-up keys are not set");
        }
        // Pops what GetGlobal pushed, whether or not it was a table.
        lua_settop(L, -2);
        LuaExt.GetGlobal(L, "string");
        if (lua_type(L, -1) == LUA_TTABLE)
            TableAPI.SetDict(L, "nbs", "\u00A0");
        else
            LogMgr.E("the global \"string\" is not a table; string.nbs is not set");
        lua_settop(L, -2);
    }

    public void OnUIClick(SceneObject widget) => m_Tb?.CallFunc(0, "on_ui_click", widget);

    /// <summary>
    /// Scripts receive the key's enumeration name as text, not its number.
    /// </summary>
    public void OnKey(KeyCode key) => m_Tb?.CallFunc(0, "on_key", key.ToString());

    /// <summary>Hands a finished download to SCENE.on_asset_downloaded (name, size as an integer).</summary>
    public static void OnAssetDownloaded(string name, long size)
    {
        // The handler is static and may be called when no host exists; the download is then not
        // reported.
        if (Instance == null)
            return;
        var L = Instance.L;
        // The lookup stops at the first value that is no table, so a missing SCENE leaves nil on
        // top and the function test below catches it.
        LuaIndexPush.GetGlobal(L, "SCENE", F_ON_ASSET_DOWNLOADED);
        if (!CallAPI.IsFunctionOnTop(L, "SCENE." + F_ON_ASSET_DOWNLOADED, "for every downloaded bundle"))
            return;
        // The function is pushed first, then BeginPCall, then the arguments; the count given to
        // ExecPCall must match the values pushed in between.
        var handler = CallAPI.BeginPCall(L);
        LuaExt.PushString(L, name);
        // Pushed as a 64-bit integer, so large sizes stay exact.
        LuaExt.PushLong(L, size);
        CallAPI.ExecPCall(L, 2, 0, handler);
    }

    /// <summary>The first preload's completion: SCENE.on_level_loaded (active scene name, true).</summary>
    public static void OnAssetBundleLoaded(string path, object? loaded, object? param)
    {
        if (Instance == null)
            return;
        var L = Instance.L;
        // Looked up at completion time, so the function may be defined or replaced while the
        // preload runs.
        LuaIndexPush.GetGlobal(L, "SCENE", F_ON_LEVEL_LOADED);
        if (!CallAPI.IsFunctionOnTop(L, "SCENE." + F_ON_LEVEL_LOADED, "once the first scene's bundles are loaded, and the game goes on from there"))
            return;
        var handler = CallAPI.BeginPCall(L);
        // The name comes from the active scene; the three callback parameters are not used.
        LuaExt.PushString(L, SceneManager.ActiveScene?.Name);
        LuaExt.PushBoolean(L, true);
        CallAPI.ExecPCall(L, 2, 0, handler);
    }
}
