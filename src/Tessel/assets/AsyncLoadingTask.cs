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

/// <summary>A queued callback of a finished load; <see cref="path"/> keys the pump's learnt run times.</summary>
public interface ILoadedCallback
{
    string path { get; }

    void ExecOnLoaded();
}

/// <summary>A queued asset callback; pooled, and overwritten when taken again.</summary>
public sealed class AssetLoadedCallback : ILoadedCallback
{
    private static readonly Stack<AssetLoadedCallback> _pool = new();

    private DelegateObjectLoaded? m_Loaded;
    private string m_Path = "";
    private object? m_Asset;
    private object? m_Param;

    public string path => m_Path;

    public static AssetLoadedCallback New(DelegateObjectLoaded loaded, string path, object? asset, object? param)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new AssetLoadedCallback();
        record.m_Loaded = loaded;
        record.m_Path = path;
        record.m_Asset = asset;
        record.m_Param = param;
        return record;
    }

    public static void Release(AssetLoadedCallback record) => _pool.Push(record);

    public void ExecOnLoaded()
    {
        // Each subscriber runs on its own, so that a requester's failure cannot keep a group behind it from hearing of the end.
        if (m_Loaded is { } loaded)
        {
            if (loaded.HasSingleTarget)
                Run(loaded);
            else
            {
                foreach (var one in Delegate.EnumerateInvocationList(loaded))
                    Run(one);
            }
        }
        Release(this);
    }

    private void Run(DelegateObjectLoaded loaded)
    {
        try
        {
            loaded(m_Path, m_Asset, m_Param);
        }
        catch (Exception e)
        {
            LogMgr.E("Loaded {0}: {1}\n{2}", m_Path, e.Message, e.StackTrace);
        }
    }
}

/// <summary>A queued bundle callback; pooled, and overwritten when taken again.</summary>
public sealed class BundleLoadedCallback : ILoadedCallback
{
    private static readonly Stack<BundleLoadedCallback> _pool = new();

    private DelegateAssetBundleLoaded? m_Loaded;
    private string m_BundleName = "";
    private AbstractAssetBundleRef? m_Bundle;

    public string path => m_BundleName;

    public static BundleLoadedCallback New(DelegateAssetBundleLoaded loaded, string bundleName, AbstractAssetBundleRef? bundle)
    {
        var record = _pool.Count > 0 ? _pool.Pop() : new BundleLoadedCallback();
        record.m_Loaded = loaded;
        record.m_BundleName = bundleName;
        record.m_Bundle = bundle;
        return record;
    }

    public static void Release(BundleLoadedCallback record) => _pool.Push(record);

    public void ExecOnLoaded()
    {
        if (m_Loaded is { } loaded)
        {
            if (loaded.HasSingleTarget)
                Run(loaded);
            else
            {
                foreach (var one in Delegate.EnumerateInvocationList(loaded))
                    Run(one);
            }
        }
        Release(this);
    }

    private void Run(DelegateAssetBundleLoaded loaded)
    {
        try
        {
            loaded(m_BundleName, m_Bundle);
        }
        catch (Exception e)
        {
            LogMgr.E("Loaded {0}: {1}\n{2}", m_Bundle?.ToString() ?? m_BundleName, e.Message, e.StackTrace);
        }
    }
}

/// <summary>What a <c>LoadingAsset</c> routine leaves behind: the bundle's record and the asset.</summary>
public sealed class LoadedBundle
{
    public AbstractAssetBundleRef? bundle;
    public object? asset;
}

/// <summary>A bundle to open ahead of need, and how; entries are equal when their paths are.</summary>
public sealed class PreloadAsset : IEquatable<PreloadAsset>
{
    public string path = "";
    public LoadMethod method;

    public PreloadAsset()
    {
    }

    public PreloadAsset(string path, LoadMethod method)
    {
        this.path = path;
        this.method = method;
    }

    public bool Equals(PreloadAsset? other) => other is not null && string.Equals(path, other.path, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreloadAsset other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(path ?? "");
}

/// <summary>A list of preload entries made as content: a component on a template.</summary>
public sealed class PreloadAssets : Component
{
    public PreloadAsset[] m_Preloads = [];

    public PreloadAsset[] assets => m_Preloads;
}
