using System.Collections;
using System.Diagnostics;
using OstraEngine;

namespace Tessel.Asset;

/// <summary>
/// The one place where assets load. It keeps the tables of opened bundles and loose files, serves a request at once
/// when its bundle is open, opens bundles strictly one at a time, and delivers every finished load through one
/// queue of callbacks that it runs each frame within about 5 ms. Callbacks never run inside the requesting call.
/// The bundle loader is its only concrete form; everyone reaches it through <c>AssetsMgr.A.Loader</c>.
/// </summary>
public abstract partial class AssetLoader : MonoSingleton<AssetLoader>
{
    /// <summary>Where a bundle can come from.</summary>
    public enum BundleStat
    {
        Local = 0,
        Remote = 1,
        NotExist = 2,
    }

    /// <summary>The asset array of a bundle opened without loading all its assets.</summary>
    public static readonly EngineObject[] empty = [];

    protected AsyncMultitasking? m_Multitasking;

    /// <summary>Progress of the bundle or file being opened (name, 0..1).</summary>
    public Action<string, float>? Loading;

    protected readonly Dictionary<string, AbstractAssetBundleRef> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, AbstractAssetBundleRef> m_LoadedFileAssets = new(StringComparer.Ordinal);
    protected readonly Pool<FileAssetRef> m_FileAssetPool = new();
    protected readonly Stopwatch m_Stopwatch = new();

    /// <summary>The learnt average run time of each path's callbacks, in whole milliseconds.</summary>
    public Dictionary<string, long> LoadTime = new(StringComparer.Ordinal);

    protected readonly Stopwatch InstantiateWatch = new();
    public const long MaxLoadTime = 5;
    protected readonly List<AbstractAssetBundleRef> m_ABList = [];
    protected readonly LinkedList<AsyncLoadingTask> m_OBOTasks = new();
    protected AsyncLoadingTask? m_Tasking;
    protected readonly Dictionary<string, PreloadAsset> m_PreloadAssetBundles = new(StringComparer.Ordinal);

    private static Action s_gccallback = GC;

    static AssetLoader() => StaticState.Register(typeof(AssetLoader), static () => s_gccallback = GC);

    /// <summary>What <see cref="UnloadAll"/> runs at its end; setting null is ignored.</summary>
    public static Action CollectGarbage
    {
        get => s_gccallback;
        set
        {
            if (value != null)
                s_gccallback = value;
        }
    }

    /// <summary>
    /// The default collect-garbage action. The engine's assets are runtime objects, so one that nothing references any
    /// more is freed by a full collection of the runtime's memory.
    /// </summary>
    public static void GC() => System.GC.Collect();

    /// <summary>Writes "[Asset] " and the text to the engine log, only at log level 0.</summary>
    public static void Log(string fmt, params object?[] args)
    {
        if ((int)LogMgr.logLevel == 0)
            OstraEngine.Log.Info("[Asset] " + string.Format(System.Globalization.CultureInfo.InvariantCulture, fmt, args));
    }

    public abstract BundleStat GetBundleStat(AsyncLoadingTask task);

    /// <summary>Opens the task's bundle and gives the task its record, or none when it does not open.</summary>
    public abstract IEnumerator PerformTask(AsyncLoadingTask task);

    public abstract SceneLoad LoadLevelAsync(string path, LoadSceneMode mode);

    public abstract void ReleaseAbr(AbstractAssetBundleRef abr);

    /// <summary>The asset of an already open bundle, or null (with a warning when asked); never schedules anything.</summary>
    public EngineObject? Load(Type? type, string path, bool warnIfMissing)
    {
        GetAssetpath(path, out var bundleName, out var assetName);
        if (TryGetAssetBundle(bundleName, out var abr))
        {
            var asset = abr.Load(assetName, type);
            if (asset)
                return asset;
            if (warnIfMissing)
                LogMgr.E("{0}<{1}>不存在。[{2} {3}]", path, type, bundleName, assetName);
            return null;
        }
        if (warnIfMissing)
            LogMgr.E("[{0}]未加载。[{1}]", bundleName, assetName);
        return null;
    }

    /// <summary>With a type, a load without warnings; without one, whether the path's bundle is open.</summary>
    public bool TryLoad(Type? type, string path, out EngineObject? asset)
    {
        if (type == null)
        {
            asset = null;
            return IsLoaded(path);
        }
        asset = Load(type, path, false);
        return asset is not null;
    }

    /// <summary>Whether the path's bundle is in the game, here or to download.</summary>
    public bool Exists(string path)
    {
        var task = NewTask(path, LoadMethod.Default);
        var stat = GetBundleStat(task);
        AsyncLoadingTask.Release(task);
        return stat != BundleStat.NotExist;
    }

    public bool IsLoaded(string path)
    {
        GetAssetpath(path, out var bundleName, out _);
        return TryGetAssetBundle(bundleName, out _);
    }

    /// <summary>Schedules a load; the callback comes later from the pump. Null when the request was served or dropped at once.</summary>
    public AsyncLoadingTask? LoadAsync(Type? type, string? path, LoadMethod method, DelegateObjectLoaded? onObjectLoaded, object? param)
    {
        AsyncLoadingTask task;
        if (string.IsNullOrEmpty(path))
        {
            task = AsyncLoadingTask.Get().SetPath(null).SetBundle(method, null).SetAsset(type, onObjectLoaded, param);
        }
        else
        {
            task = NewTask(path, method, null, type, onObjectLoaded, param);
        }
        return ScheduleTask(task);
    }

    public AsyncLoadingTask? BundleTask(string path, LoadMethod method, DelegateAssetBundleLoaded? onLoaded) =>
        ScheduleTask(NewTask(path, method, onLoaded, null, null, null));

    /// <summary>A pooled task filled in, not yet scheduled. A path starting with "fmod" is a sound bank: cached, as text.</summary>
    public static AsyncLoadingTask NewTask(string? path, LoadMethod method, DelegateAssetBundleLoaded? onLoaded = null, Type? type = null,
        DelegateObjectLoaded? onObjectLoaded = null, object? param = null)
    {
        var task = AsyncLoadingTask.Get().SetPath(path);
        if (path != null && path.StartsWith("fmod", StringComparison.OrdinalIgnoreCase))
        {
            task.SetBundle(method | LoadMethod.Cache, FMODMgr.OnBankBundleLoaded + onLoaded);
            task.SetAsset(typeof(TextAsset), FMODMgr.OnBankAssetLoaded + onObjectLoaded, param);
        }
        else
        {
            task.SetBundle(method, onLoaded);
            task.SetAsset(type, onObjectLoaded, param);
        }
        return task;
    }

    /// <summary>Serves the task at once when its bundle is open; otherwise queues it for opening or downloading.</summary>
    public virtual AsyncLoadingTask? ScheduleTask(AsyncLoadingTask task)
    {
        if (TryGetAssetBundle(task.bundleName, out var abr))
        {
            task.bundle = abr;
            if (task.needsAsset)
                task.asset = abr.LoadFromCache(task.assetName, task.assetType);
            if (!task.needsAsset || task.asset is not null)
            {
                task.OnAssetLoaded();
                task.OnBundleLoaded();
                AsyncLoadingTask.Release(task);
            }
            else
            {
                StartRoutine(LoadingFromOpenBundle(task, abr));
            }
            return null;
        }
        switch (GetBundleStat(task))
        {
            case BundleStat.Remote:
                if (AssetDownload.Instance is not { } downloader)
                {
                    LogMgr.E("Bundle [{0}] CANNOT download", task.bundleName);
                    AsyncLoadingTask.Release(task);
                    return null;
                }
                task.loadType = AsyncLoadingTask.LoadType.DownloadAndLoad;
                downloader.Download(task);
                break;
            case BundleStat.NotExist:
                LogMgr.E("Bundle [{0}] NOT exist", task.bundleName);
                AsyncLoadingTask.Release(task);
                return null;
            default:
                task.loadType = AsyncLoadingTask.LoadType.Load;
                m_OBOTasks.AddLast(task);
                break;
        }
        m_Multitasking?.AddTask(task);
        return task;
    }

    /// <summary>Only fetches the task's bundle; true when the downloader took the task.</summary>
    public virtual bool DownloadTask(AsyncLoadingTask task)
    {
        if (GetBundleStat(task) == BundleStat.Remote)
        {
            if (AssetDownload.Instance is { } downloader)
            {
                task.loadType = AsyncLoadingTask.LoadType.Download;
                downloader.Download(task);
                return true;
            }
            LogMgr.E("Bundle [{0}] CANNOT download", task.bundleName);
        }
        AsyncLoadingTask.Release(task);
        return false;
    }

    /// <summary>Finds an open record by bundle name and stamps its last use.</summary>
    public bool TryGetAssetBundle(string? bundleName, out AbstractAssetBundleRef abr)
    {
        abr = null!;
        if (string.IsNullOrEmpty(bundleName))
            return false;
        if (!GetLoadedAssets(bundleName).TryGetValue(bundleName, out var found))
            return false;
        found.lastLoaded = Time.RealtimeSinceStartup;
        abr = found;
        return true;
    }

    /// <summary>The table that holds a name: that of file assets for a "file://" name, else that of bundles.</summary>
    public Dictionary<string, AbstractAssetBundleRef> GetLoadedAssets(string name) =>
        IsFileAssetName(name) ? m_LoadedFileAssets : m_LoadedAssetBundles;

    /// <summary>Raises <see cref="Loading"/>; a failing subscriber is logged and the open goes on.</summary>
    public void OnLoading(string name, float progress)
    {
        if (Loading == null)
            return;
        try
        {
            Loading(name, progress);
        }
        catch (Exception e)
        {
            LogMgr.E("Loading {0}: {1}", name, e.Message);
        }
    }

    /// <summary>The bundles open now, by name, for tools and tests.</summary>
    public IReadOnlyDictionary<string, AbstractAssetBundleRef> LoadedAssetBundles => m_LoadedAssetBundles;

    public IReadOnlyDictionary<string, AbstractAssetBundleRef> LoadedFileAssets => m_LoadedFileAssets;

    /// <summary>The tasks waiting for their bundle to open, in order.</summary>
    public int QueuedTaskCount => m_OBOTasks.Count;

    private IEnumerator LoadingFromOpenBundle(AsyncLoadingTask task, AbstractAssetBundleRef abr)
    {
        yield return abr.LoadAsync(task);
        if (task.asset is null)
            LogMgr.E("[{0}]中不存在{1}", task.bundleName, task.assetName);
        task.OnAssetLoaded();
        task.OnBundleLoaded();
        AsyncLoadingTask.Release(task);
    }
}
