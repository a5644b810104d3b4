using OstraEngine;

namespace Tessel.Asset;

/// <summary>
/// One load request on its way through the loader: its path, how its bundle opens, what it wants and whom it tells.
/// A task is pooled and has one owner at a time; when it finishes it queues its callbacks, which the loader's pump
/// runs, and goes back to its pool.
/// </summary>
public sealed class AsyncLoadingTask : Poolable<AsyncLoadingTask>
{
    [Flags]
    public enum LoadType
    {
        IDLE = 0,
        Load = 1,
        Download = 2,
        DownloadAndLoad = 3,
    }

    public BundleType bundleType;
    public string? assetPath;
    public string? bundleName;
    public DelegateAssetBundleLoaded? bundleLoaded;
    public LoadMethod method;
    public AbstractAssetBundleRef? bundle;
    public Type? assetType;
    public string? assetName;
    public DelegateObjectLoaded? assetLoaded;
    public object? param;
    public object? asset;

    /// <summary>The finished loads' callbacks, first in first out; the loader's pump runs them.</summary>
    public static readonly Queue<ILoadedCallback> LoadedCallbacks = new();

    public bool forcedStreaming;
    public Action<AsyncLoadingTask>? loadingCanceled;
    public LoadType loadType;
    public float downloadProgress;
    public float loadingProgress;

    // Set while a routine waits for this download-only task; otherwise the downloader frees it once the file is in place.
    internal bool awaited;

    static AsyncLoadingTask() => StaticState.Register(typeof(AsyncLoadingTask), static () => LoadedCallbacks.Clear());

    public bool allowCache => (method & LoadMethod.Cache) != 0;

    public bool allowUnload => (method & LoadMethod.Always) == 0;

    public bool needsAsset => assetType != null || !string.IsNullOrEmpty(assetName);

    public bool IsDownloading => (loadType & LoadType.Download) != 0;

    /// <summary>Sets the path and, by the path rule, the kind and both names.</summary>
    public AsyncLoadingTask SetPath(string? path)
    {
        assetPath = path;
        bundleType = AssetLoader.GetAssetpath(path, out bundleName, out assetName);
        return this;
    }

    /// <summary>Names the bundle and asset as given, without lower-casing.</summary>
    public AsyncLoadingTask SetBundleAsset(string bundleName, string assetName)
    {
        assetPath = bundleName + "/" + assetName;
        bundleType = BundleType.AssetBundle;
        this.bundleName = bundleName;
        this.assetName = assetName;
        return this;
    }

    public AsyncLoadingTask SetBundle(LoadMethod method, DelegateAssetBundleLoaded? onLoaded)
    {
        this.method = method;
        bundleLoaded = onLoaded;
        return this;
    }

    public AsyncLoadingTask SetAsset(Type? type, DelegateObjectLoaded? onLoaded, object? param)
    {
        assetType = type;
        assetLoaded = onLoaded;
        this.param = param;
        return this;
    }

    public void OnBundleLoaded()
    {
        if (bundleLoaded != null)
            LoadedCallbacks.Enqueue(BundleLoadedCallback.New(bundleLoaded, bundleName ?? "", bundle));
    }

    public void OnAssetLoaded()
    {
        if (assetLoaded != null)
            LoadedCallbacks.Enqueue(AssetLoadedCallback.New(assetLoaded, assetPath ?? "", asset, param));
    }

    /// <summary>Tells the cancel subscribers and returns the task to its pool.</summary>
    public static void Cancel(AsyncLoadingTask task)
    {
        try
        {
            task.loadingCanceled?.Invoke(task);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        Release(task);
    }

    protected override void OnRelease()
    {
        bundleType = BundleType.None;
        assetPath = null;
        bundleName = null;
        bundleLoaded = null;
        bundle = null;
        assetType = null;
        assetName = null;
        assetLoaded = null;
        asset = null;
        forcedStreaming = false;
        loadingCanceled = null;
        loadType = LoadType.IDLE;
        downloadProgress = 0;
        loadingProgress = 0;
        awaited = false;
    }

    public override string ToString() => string.Format("[Task:{0}@{1}|{2})]", assetType, bundleName, method);
}
