using System.Globalization;
using OstraEngine;
using Tessel.Asset;

/// <summary>
/// The root asset manager: the one component through which the client loads and unloads assets, and the owner of the
/// start-up that runs from the first scene up to the UI root. It chooses where the scripts come from, adds the bundle
/// loader, keeps the script package's bookkeeping, offers the screen settings, and raises the quit signal.
/// </summary>
public sealed partial class AssetsMgr : MonoSingleton<AssetsMgr>
{
    /// <summary>The version of the asset system; the UI root adds the resource height for the script cipher's set-up.</summary>
    public const int VER = 0x5E3A;

    public const string LUA_SCRIPT = "lua/script/";
    public const string LUA_CONFIG = "lua/config/";

    /// <summary>The bundle of the shaders that content finds by name, loaded whole before the UI root.</summary>
    public const string SHADERS = "Shaders/";

    public const string KEY_MD5_STREAMING_LUA = "Streaming-Lua";
    public const string KEY_DATE_STREAMING_LUA = "Streaming-Lua-Date";
    public const string KEY_MD5_USING_LUA = "Using-Lua";
    public const string KEY_DATE_USING_LUA = "Using-Lua-Date";

    /// <summary>The file of the working folder whose presence switches the scripts to a source folder.</summary>
    public const string LUA_TXT = "lua.txt";

    /// <summary>The format of the stored dates, in the invariant culture.</summary>
    public const string DATE_FORMAT = "yyyy-MM-dd HH:mm:ss";

    public event Action<int, int>? onResolutionChanged;

    /// <summary>Raised once when the application quits.</summary>
    public event Action? AppQuit;

    public bool useLuaAssetBundle { get; private set; }

    public int resHeight { get; private set; }

    public Resolution RawResolution { get; private set; }

    public AssetLoader Loader { get; private set; } = null!;

    public bool isQuiting { get; private set; }

    public bool printLoadedLuaStack => false;

    public bool useAssetBundleLoader => true;

    /// <summary>The asset manager, or null while none exists.</summary>
    public static AssetsMgr? A => Instance;

    protected override void Awaking()
    {
        KeepAcrossLoads(SceneObject);
        VersionMgr.Reset();
        ChooseScriptSource();
        LogMgr.D("[Lua] {0}", useLuaAssetBundle ? "AssetBundle" : "Source Code");
        LogMgr.D("[Assets] {0}", "AssetBundle");
        Loader = GoTools.NeedComponent<AssetBundleLoader>(SceneObject);
        AssetLoader.CollectGarbage = GC;
        RawResolution = Screen.CurrentResolution;
        resHeight = 0;
        Tessel.Lines.DrawnLines.layer = System.Math.Max(0, Layers.NameToLayer("Default"));
    }

    private void ChooseScriptSource()
    {
        if (!File.Exists(LUA_TXT))
        {
            useLuaAssetBundle = true;
            return;
        }
        useLuaAssetBundle = false;
        var root = File.ReadAllText(LUA_TXT).Trim();
        if (root.Length > 0)
            ChunkAPI.LuaROOT = root;
    }

    public EngineObject? Load(Type? type, string path, bool warnIfMissing) => Loader.Load(type, path, warnIfMissing);

    public T? Load<T>(string? path, bool warnIfMissing = true) where T : EngineObject =>
        string.IsNullOrEmpty(path) ? null : Load(typeof(T), path, warnIfMissing) as T;

    public AsyncLoadingTask? LoadAsync(Type? type, string path, LoadMethod method, DelegateObjectLoaded? onLoaded, object? param) =>
        Loader.LoadAsync(type, path, method, onLoaded, param);

    /// <summary>A request with the empty path: its callback comes when the loader's queue reaches it.</summary>
    public void FinishLoadAsync(DelegateObjectLoaded? onLoaded, object? param) => Loader.LoadAsync(null, "", LoadMethod.Default, onLoaded, param);

    public void Unload(string? assetPath)
    {
        if (!string.IsNullOrEmpty(assetPath))
            Loader.Unload(assetPath, false);
    }

    /// <summary>The script state's full collection, then the engine's and the runtime's.</summary>
    public static void GC()
    {
        if (Tessel.LuaScriptMgr.Instance is { } host)
            LuaExt.GC(host.L, OstraEngine.Lua.LuaGCOptions.LUA_GCCOLLECT, 0);
        AssetLoader.GC();
    }

    public void SetQuality()
    {
        var names = QualitySettings.Names;
        Log.Info("Quality set to " + (names.Count > 6 ? names[6] : ""));
        QualitySettings.SetQualityLevel(6);
    }

    /// <summary>Asks for a screen height (0: the native one); the screen is never set above its native height.</summary>
    public void SetResolution(int height)
    {
        if (height == 0)
            height = RawResolution.Height;
        if (height == resHeight)
            return;
        resHeight = height;
        if (height > RawResolution.Height || RawResolution.Height <= 0)
            return;
        var width = (int)((float)height * RawResolution.Width / RawResolution.Height);
        var fullScreen = Screen.FullScreen;
        Screen.SetResolution(width, height, fullScreen);
        onResolutionChanged?.Invoke(width, height);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Screen: {0} x {1}, fullScreen:{2}", width, height, fullScreen));
    }

    /// <summary>Gives every material of the object's renderers and projectors the shader found under its shader's name.</summary>
    public static void AssignEditorShaders(SceneObject obj)
    {
        if (!A)
            return;
        var renderers = Tessel.ListPool<Renderer>.Get();
        GoTools.GetComponentsInChildren(obj, renderers, true);
        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.SharedMaterials)
                AssignEditorShader(material);
        }
        Tessel.ListPool<Renderer>.Release(renderers);
        var projectors = Tessel.ListPool<Projector>.Get();
        GoTools.GetComponentsInChildren(obj, projectors, true);
        foreach (var projector in projectors)
            AssignEditorShader(projector.Material);
        Tessel.ListPool<Projector>.Release(projectors);
    }

    public static void AssignEditorShader(Material? material)
    {
        if (material && material!.Shader is { } shader && Shader.Find(shader.Name) is { } found)
            material.Shader = found;
    }

    protected override void OnApplicationQuit()
    {
        isQuiting = true;
        Tessel.Bundle.Unpacker.isQuiting = true;
        AppQuit?.Invoke();
    }
}
