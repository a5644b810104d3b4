using System.Collections;
using System.Globalization;
using OstraEngine;
using Tessel.Asset;

// The start-up: the script package's bookkeeping, the file list, the script and shader bundles and the UI root.
public sealed partial class AssetsMgr
{
    private const string UI_ROOT = "Launch/UIROOT";

    private Routine? m_Startup;

    /// <summary>True once the start-up has run to its end.</summary>
    public bool IsStarted => m_Startup is { IsDone: true };

    protected override void Start() => m_Startup = StartRoutine(InitScriptsFromAssetBunles());

    private IEnumerator InitScriptsFromAssetBunles()
    {
        QVSdkMgr.BeginLoadingEvent(QV_LOADING_EVENT.loading_compasset);
        var bundleLoader = (AssetBundleLoader)Loader;
        if (useLuaAssetBundle)
        {
            yield return bundleLoader.LoadMD5();
            if (!TryChooseScriptPackage(bundleLoader.md5))
                yield break;
            yield return bundleLoader.LoadFileList();
            if (!FileListRead(bundleLoader))
                yield break;
            yield return Loader.LoadingAsset(null, LUA_SCRIPT, null, LoadMethod.Forever);
            yield return Loader.LoadingAsset(null, LUA_CONFIG, null, LoadMethod.Forever);
        }
        else
        {
            yield return bundleLoader.LoadFileList();
            if (!FileListRead(bundleLoader))
                yield break;
        }
        QVSdkMgr.EndLoadingEvent(QV_LOADING_EVENT.loading_compasset);
        if (Tessel.UIManager.Instance)
            yield break;
        QVSdkMgr.BeginLoadingEvent(QV_LOADING_EVENT.loading_loadshader);
        // A game may draw with the engine's own shaders alone.
        if (Loader.Exists(SHADERS))
            yield return Loader.LoadingAsset(null, SHADERS, null, LoadMethod.Always);
        QVSdkMgr.EndLoadingEvent(QV_LOADING_EVENT.loading_loadshader);
        QVSdkMgr.BeginLoadingEvent(QV_LOADING_EVENT.loading_loaduiroot);
        var uiRoot = new LoadedBundle();
        yield return Loader.LoadingAsset(typeof(SceneObject), UI_ROOT, uiRoot, LoadMethod.Forever);
        // A game without its UI root shows nothing and can do nothing; the loader has logged why.
        if (uiRoot.asset is not SceneObject template)
        {
            AssetLoader.GetAssetpath(UI_ROOT, out var bundle, out _);
            Application.Fail($"the UI root \"{UI_ROOT}\" cannot be loaded from {AssetBundleLoader.GetAssetBundlePath(bundle ?? "", false)}");
            yield break;
        }
        var root = GoTools.AddForever(template);
        if (root.GetComponentInChildren<Tessel.UIManager>(includeInactive: true) is null)
            LogMgr.E("{0} carries no UIManager: it is what starts the scripts, so nothing more starts", UI_ROOT);
        QVSdkMgr.EndLoadingEvent(QV_LOADING_EVENT.loading_loaduiroot);
    }

    /// <summary>A damaged shipped file list leaves no bundle known: the start ends with the line that names its place.</summary>
    private static bool FileListRead(AssetBundleLoader bundleLoader)
    {
        if (bundleLoader.fileListDamage is not { } damage)
            return true;
        Application.Fail(damage);
        return false;
    }

    /// <summary>
    /// The bookkeeping of the script package; a data folder that cannot take it (full or read only) ends the start
    /// with one line that names the file.
    /// </summary>
    private bool TryChooseScriptPackage(string? shipped)
    {
        try
        {
            ChooseScriptPackage(shipped);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Application.Fail(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Compares the shipped package id with the stored keys and decides which scripts are used. When the game ships a
    /// newer package than the one in use, the bundles written by the client are wiped.
    /// </summary>
    private void ChooseScriptPackage(string? shipped)
    {
        if (string.IsNullOrEmpty(shipped))
        {
            LogMgr.E("The shipped \"{0}\" cannot be read; the script package's keys stay as they are", AssetBundleLoader.MD5);
            return;
        }
        var streamingId = Preferences.GetString(KEY_MD5_STREAMING_LUA);
        var streamingDate = Preferences.GetString(KEY_DATE_STREAMING_LUA);
        if (!string.Equals(shipped, streamingId, StringComparison.Ordinal))
        {
            streamingId = shipped;
            streamingDate = DateTime.Now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
            Preferences.SetString(KEY_MD5_STREAMING_LUA, streamingId);
            Preferences.SetString(KEY_DATE_STREAMING_LUA, streamingDate);
            LogMgr.D("Update streaming lua to [{0}] at [{1}]", streamingId, streamingDate);
        }
        var usingId = Preferences.GetString(KEY_MD5_USING_LUA);
        var usingDate = Preferences.GetString(KEY_DATE_USING_LUA);
        if (usingId.Length == 0)
        {
            UseScripts(streamingId, streamingDate);
            LogMgr.D("First using lua to [{0}] at [{1}]", streamingId, streamingDate);
        }
        else if (string.Equals(streamingId, usingId, StringComparison.Ordinal))
        {
            LogMgr.D("Using origin lua of [{0}] at [{1}]", streamingId, streamingDate);
        }
        else if (ParseDate(usingDate) < ParseDate(streamingDate))
        {
            WipeBundleRoot();
            UseScripts(streamingId, streamingDate);
            LogMgr.D("Update using lua to [{0}] at [{1}]", streamingId, streamingDate);
        }
        else
        {
            LogMgr.D("Use bundle lua of [{0}] at [{1}]", usingId, usingDate);
        }
        Preferences.Save();
    }

    private static void UseScripts(string id, string date)
    {
        Preferences.SetString(KEY_MD5_USING_LUA, id);
        Preferences.SetString(KEY_DATE_USING_LUA, date);
    }

    // A date that does not parse counts as the oldest.
    private static DateTime ParseDate(string text) =>
        DateTime.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : DateTime.MinValue;

    private static void WipeBundleRoot()
    {
        var root = AssetBundleLoader.bundleRootPath;
        if (!Directory.Exists(root))
            return;
        Directory.Delete(root, recursive: true);
        Directory.CreateDirectory(root);
    }
}
