using System.Collections;
using OstraEngine;

namespace Tessel.Asset;

// Opening bundles one at a time, and the loads that run outside the queue.
public abstract partial class AssetLoader
{
    private Routine? m_OneByOne;

    protected override void Start() => m_OneByOne = StartRoutine(OneByOne());

    /// <summary>Whether the one-by-one routine is alive; it runs for the loader's whole life.</summary>
    public bool IsOpening => m_OneByOne is { IsDone: false };

    private IEnumerator OneByOne()
    {
        while (true)
        {
            if (m_OBOTasks.First is not { } first)
            {
                yield return null;
                continue;
            }
            m_OBOTasks.RemoveFirst();
            yield return OpenAndLoad(first.Value, null);
        }
    }

    /// <summary>Opens the task's bundle (waiting while another opens), loads its asset and queues its callbacks.</summary>
    private IEnumerator OpenAndLoad(AsyncLoadingTask task, LoadedBundle? loaded)
    {
        while (m_Tasking != null)
            yield return null;
        m_Tasking = task;
        try
        {
            if (TryGetAssetBundle(task.bundleName, out var open))
            {
                task.bundle = open;
            }
            else if (!string.IsNullOrEmpty(task.bundleName))
            {
                if (task.bundleType == BundleType.FileAsset)
                    yield return PerformFileTask(task);
                else
                    yield return PerformTask(task);
                FinishLoadindBundle(task);
            }
            if (task.needsAsset)
            {
                if (task.bundle is not { } abr)
                {
                    LogMgr.E("[{0}]未加载。<{1}>", task.bundleName, task.assetPath);
                }
                else if (abr.hasAsset)
                {
                    task.asset = abr.LoadFromCache(task.assetName, task.assetType);
                    if (task.asset is null)
                    {
                        yield return abr.LoadAsync(task);
                        if (task.asset is null)
                            LogMgr.E("[{0}]中不存在{1}", task.bundleName, task.assetName);
                    }
                }
            }
            task.OnAssetLoaded();
            task.OnBundleLoaded();
            if (loaded != null)
            {
                loaded.bundle = task.bundle;
                loaded.asset = task.asset;
            }
        }
        finally
        {
            m_Tasking = null;
            AsyncLoadingTask.Release(task);
        }
    }

    private void FinishLoadindBundle(AsyncLoadingTask task)
    {
        if (task.bundle is not { } abr)
            return;
        abr.lastLoaded = Time.RealtimeSinceStartup;
        GetLoadedAssets(abr.name).TryAdd(abr.name, abr);
    }

    /// <summary>Reads a "file://" asset through a web request: a texture, a clip or a text by the task's type.</summary>
    private IEnumerator PerformFileTask(AsyncLoadingTask task)
    {
        var url = task.bundleName!;
        using var request = UrlRequest.Get(url);
        while (!request.IsDone)
        {
            OnLoading(url, Math.Min(0.999f, request.Progress));
            yield return null;
        }
        OnLoading(url, 1);
        if (request.Error != null)
        {
            LogMgr.W("{0}: {1}", url, request.Error);
            yield break;
        }
        var type = task.assetType;
        object? asset = null;
        // A picture serves a request for any texture that a picture is, the base type included.
        if (type != null && typeof(Texture).IsAssignableFrom(type) && type.IsAssignableFrom(typeof(Texture2D)))
            asset = request.Texture;
        else if (type == typeof(AudioClip))
            asset = request.AudioClip;
        else if (type == typeof(TextAsset))
            asset = request.Text;
        var record = m_FileAssetPool.Get();
        record.name = url;
        record.method = task.method;
        record.m_Asset = asset;
        task.bundle = record;
    }

    /// <summary>Loads outside the queue and leaves the record and asset in <paramref name="loaded"/>; run it and wait.</summary>
    public IEnumerator LoadingAsset(Type? type, string path, LoadedBundle? loaded, LoadMethod method)
    {
        if (loaded != null)
        {
            loaded.bundle = null;
            loaded.asset = null;
        }
        return LoadingAsset(NewTask(path, method, null, type, null, null), loaded);
    }

    public IEnumerator LoadingAsset(AsyncLoadingTask task, LoadedBundle? loaded)
    {
        switch (GetBundleStat(task))
        {
            case BundleStat.Local:
                task.loadType = AsyncLoadingTask.LoadType.Load;
                return OpenAndLoad(task, loaded);
            case BundleStat.Remote when AssetDownload.Instance is { } downloader:
                return DownloadThenLoad(task, loaded, downloader);
            case BundleStat.Remote:
                LogMgr.E("Bundle [{0}] CANNOT download)", task.bundleName);
                AsyncLoadingTask.Release(task);
                return Nothing();
            default:
                LogMgr.E("Bundle [{0}] NOT exist)", task.bundleName);
                AsyncLoadingTask.Release(task);
                return Nothing();
        }
    }

    // A failed or cancelled download returns the task to its pool; the wait watches for that and ends empty-handed.
    private IEnumerator DownloadThenLoad(AsyncLoadingTask task, LoadedBundle? loaded, AssetDownload downloader)
    {
        var ended = false;
        void OnCancel(AsyncLoadingTask _) => ended = true;
        task.loadingCanceled += OnCancel;
        task.loadType = AsyncLoadingTask.LoadType.Download;
        task.awaited = true;
        downloader.Download(task);
        while (!ended && task.loadType != AsyncLoadingTask.LoadType.Load)
            yield return null;
        if (ended)
            yield break;
        task.loadingCanceled -= OnCancel;
        yield return OpenAndLoad(task, loaded);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
