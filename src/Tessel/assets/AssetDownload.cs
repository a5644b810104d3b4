using OstraEngine;
using Tessel.NetEngine;

namespace Tessel.Asset;

/// <summary>
/// Fetches bundles that the file list names but the device lacks: up to five resumable downloads at once, each checked
/// against the listed fingerprint, moved into place and handed back to the loader. Sits on a start-up template;
/// <c>libasset.InitDownloader</c> gives it the base address and the save folder.
/// </summary>
public sealed class AssetDownload : MonoSingleton<AssetDownload>
{
    public const int MAX_DOWNLOADS = 5;

    /// <summary>Raised after a bundle was downloaded and moved into place (bundle name, bytes).</summary>
    public event Action<string, long>? onDownloaded;

    public float m_Timeout = 10;
    public string baseUrl = "";
    public string savePath = "";
    private HttpRequester[] m_Downloaders = [];
    private readonly List<AsyncLoadingTask> m_Tasks = [];

    /// <summary>The tasks waiting for a free requester.</summary>
    public int QueuedCount => m_Tasks.Count;

    /// <summary>Whether <c>libasset.InitDownloader</c> gave a base address and a save folder; until then every download is refused.</summary>
    public bool isSetUp => baseUrl.Length > 0 && savePath.Length > 0;

    protected override void Awaking()
    {
        m_Downloaders = new HttpRequester[MAX_DOWNLOADS];
        for (var i = 0; i < m_Downloaders.Length; i++)
            m_Downloaders[i] = new HttpRequester();
    }

    protected override void Destroying()
    {
        foreach (var dl in m_Downloaders)
            dl.Reset();
    }

    public void Download(AsyncLoadingTask task)
    {
        m_Tasks.Add(task);
        Enabled = true;
    }

    public bool IsDownloading(string? bundleName)
    {
        foreach (var dl in m_Downloaders)
        {
            if (dl.param is AsyncLoadingTask task && string.Equals(task.bundleName, bundleName, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Cancels every queued task of the bundle; the rest keep their order.</summary>
    public void CancelTasks(string? bundleName)
    {
        for (var i = 0; i < m_Tasks.Count; i++)
        {
            var task = m_Tasks[i];
            if (!string.Equals(task.bundleName, bundleName, StringComparison.Ordinal))
                continue;
            m_Tasks.RemoveAt(i--);
            AsyncLoadingTask.Cancel(task);
        }
    }

    protected override void Update()
    {
        var busy = false;
        foreach (var dl in m_Downloaders)
        {
            if (dl.param is AsyncLoadingTask task)
            {
                busy = true;
                if (dl.isDone)
                    Finish(dl, task);
                else if (dl.IsTimeout(m_Timeout))
                    Retry(dl, task);
                else
                    task.downloadProgress = dl.total > 0 ? (float)dl.current / dl.total : 0;
                continue;
            }
            dl.Reset();
            busy |= DownloadNextAsset(dl);
        }
        // A task queued by a callback during this frame, after its requester was passed, is started in the next.
        if (!busy && m_Tasks.Count == 0)
            Enabled = false;
    }

    private void Finish(HttpRequester dl, AsyncLoadingTask task)
    {
        dl.TakeParam();
        if (dl.error is { } error)
        {
            Fail(task, dl.reqUri, error);
            return;
        }
        task.downloadProgress = 1;
        var name = task.bundleName!;
        var tmp = dl.rspFile!;
        var target = savePath + name;
        if (AssetBundleLoader.I is { } loader && !loader.CheckBundle(name, dl.crc))
        {
            // The next attempt must start from zero: resuming would keep the bad bytes.
            TryDelete(tmp);
            Fail(task, dl.reqUri, "the file's fingerprint does not match the file list");
            return;
        }
        try
        {
            File.Move(tmp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(task, dl.reqUri, e.Message);
            return;
        }
        AssetBundleLoader.I?.AcceptBundle(name);
        try
        {
            onDownloaded?.Invoke(name, dl.total);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        OnTaskDownloaded(task);
        for (var i = 0; i < m_Tasks.Count; i++)
        {
            var queued = m_Tasks[i];
            if (!string.Equals(queued.bundleName, name, StringComparison.Ordinal))
                continue;
            m_Tasks.RemoveAt(i--);
            OnTaskDownloaded(queued);
        }
    }

    private void Fail(AsyncLoadingTask task, string? url, string error)
    {
        var bundleName = task.bundleName;
        AsyncLoadingTask.Cancel(task);
        CancelTasks(bundleName);
        LogMgr.W("asset download failure: {0} {1}", url, error);
    }

    private void Retry(HttpRequester dl, AsyncLoadingTask task)
    {
        LogMgr.W("asset download timeout: {0}", dl.reqUri);
        dl.Reset();
        m_Tasks.Insert(0, task);
    }

    /// <summary>
    /// Starts the next queued download on an idle requester; tasks of bundles now present go straight back. A task
    /// that fails to start is reported and the scan goes on, so the requester is not left idle while tasks wait:
    /// a frame in which every requester met a failure would otherwise turn the downloader off with tasks queued.
    /// </summary>
    public bool DownloadNextAsset(HttpRequester dl)
    {
        for (var i = 0; i < m_Tasks.Count; i++)
        {
            var task = m_Tasks[i];
            if (AssetBundleLoader.I is { } loader && loader.HasBundle(task.bundleName ?? ""))
            {
                m_Tasks.RemoveAt(i--);
                OnTaskDownloaded(task);
                continue;
            }
            if (IsDownloading(task.bundleName))
                continue;
            m_Tasks.RemoveAt(i);
            // The scan starts over after a failure: its cancel callbacks may have changed the queue.
            if (!isSetUp)
            {
                // Without a save folder the file would land in the process's working folder.
                LogMgr.E("asset download refused, the downloader has no address or save folder yet (libasset.InitDownloader): {0}", task);
                Fail(task, baseUrl + task.bundleName, "the downloader is not set up");
                i = -1;
                continue;
            }
            if (!IsSafeName(task.bundleName))
            {
                Fail(task, baseUrl + task.bundleName, "the bundle name leaves the save folder");
                i = -1;
                continue;
            }
            try
            {
                dl.Download(baseUrl + task.bundleName, savePath + task.bundleName + ".tmp", task, null, null);
            }
            catch (Exception e)
            {
                // Whatever the start of a request throws (a bad address, a file that cannot be made) is its error.
                dl.Reset();
                Fail(task, baseUrl + task.bundleName, e.Message);
                i = -1;
                continue;
            }
            LogMgr.D("asset download start: {0}", task);
            return true;
        }
        return false;
    }

    /// <summary>A task that loads is scheduled again, now finding its bundle on disk; a download-only one is done.</summary>
    public void OnTaskDownloaded(AsyncLoadingTask task)
    {
        if (task.loadType == AsyncLoadingTask.LoadType.DownloadAndLoad)
        {
            if (AssetLoader.Instance is { } loader)
                loader.ScheduleTask(task);
            else
                AsyncLoadingTask.Release(task);
            return;
        }
        task.loadType = AsyncLoadingTask.LoadType.Load;
        if (!task.awaited)
            AsyncLoadingTask.Release(task);
    }

    /// <summary>Stops downloads and queued tasks: all (null), one bundle (a path ending with "/"), or by name prefix.</summary>
    public void StopLoading(string? assetPath)
    {
        if (assetPath == null)
        {
            foreach (var dl in m_Downloaders)
                StopRequester(dl);
            var all = m_Tasks.ToArray();
            m_Tasks.Clear();
            foreach (var task in all)
                AsyncLoadingTask.Cancel(task);
            return;
        }
        if (assetPath.EndsWith('/'))
        {
            AssetLoader.GetAssetpath(assetPath, out var bundleName, out _);
            foreach (var dl in m_Downloaders)
            {
                if (dl.param is AsyncLoadingTask task && task.bundleName == bundleName)
                {
                    StopRequester(dl);
                    break;
                }
            }
            CancelTasks(bundleName);
            return;
        }
        var prefix = assetPath.ToLowerInvariant();
        foreach (var dl in m_Downloaders)
        {
            if (dl.param is AsyncLoadingTask task && (task.bundleName ?? "").StartsWith(prefix, StringComparison.Ordinal))
                StopRequester(dl);
        }
        for (var i = 0; i < m_Tasks.Count; i++)
        {
            var task = m_Tasks[i];
            if (!(task.bundleName ?? "").StartsWith(prefix, StringComparison.Ordinal))
                continue;
            m_Tasks.RemoveAt(i--);
            AsyncLoadingTask.Cancel(task);
        }
    }

    private static void StopRequester(HttpRequester dl)
    {
        if (dl.param is not AsyncLoadingTask task)
            return;
        dl.Reset();
        AsyncLoadingTask.Cancel(task);
    }

    // The name is appended to the save folder, so it must stay a plain relative path below it.
    private static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains(':') || name.StartsWith('/'))
            return false;
        foreach (var part in name.Split('/'))
        {
            if (part is ".." or ".")
                return false;
        }
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMgr.W("{0}: {1}", path, e.Message);
        }
    }
}
