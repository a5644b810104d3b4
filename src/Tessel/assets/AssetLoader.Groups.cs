using System.Collections;

namespace Tessel.Asset;

// Load groups, the preload list and stopping queued requests.
public abstract partial class AssetLoader
{
    /// <summary>From now until <see cref="EndMultitasking"/>, every task that is queued or handed to the downloader joins one group.</summary>
    public void BeginMultitasking(DelegateObjectLoaded? onLoaded, object? param, IAssetProgress? progress) =>
        m_Multitasking = AsyncMultitasking.Get(onLoaded, param, progress);

    /// <summary>Confirms and returns the open group (null when none is open).</summary>
    public AsyncMultitasking? EndMultitasking()
    {
        var group = m_Multitasking;
        if (group == null)
            return null;
        m_Multitasking = null;
        group.ConfirmTask();
        return group;
    }

    /// <summary>Puts a bundle on the preload list; the first entry of a bundle wins.</summary>
    public void CachedPreload(string path, LoadMethod method)
    {
        GetAssetpath(path, out var bundleName, out _);
        if (bundleName != null)
            m_PreloadAssetBundles.TryAdd(bundleName, new PreloadAsset(path, method));
    }

    public void ClearPreload() => m_PreloadAssetBundles.Clear();

    public int CountPreLoad() => m_PreloadAssetBundles.Count;

    /// <summary>Opens every bundle of the preload list as one group, and empties the list.</summary>
    public AsyncMultitasking ExecutePreload(DelegateObjectLoaded? onLoadedAll, IAssetProgress? progress)
    {
        var group = AsyncMultitasking.Get(onLoadedAll, null, progress);
        m_Multitasking = group;
        var entries = new List<PreloadAsset>(m_PreloadAssetBundles.Values);
        m_PreloadAssetBundles.Clear();
        foreach (var entry in entries)
            ScheduleTask(NewTask(entry.path, entry.method));
        m_Multitasking = null;
        group.ConfirmTask();
        return group;
    }

    /// <summary>Runs the preload and waits while its group is busy; a reuse of the pooled group ends the wait too.</summary>
    public IEnumerator PreloadingBundles(IAssetProgress? progress)
    {
        var group = ExecutePreload(null, progress);
        var generation = group.generation;
        while (group.generation == generation && group.IsProcessing())
            yield return null;
    }

    /// <summary>
    /// Cancels queued requests: all (null), those of one bundle (a path ending with "/") or of one group (any other
    /// path). Always requests are kept, and with <paramref name="keepPreload"/> those of preload bundles.
    /// </summary>
    public void StopLoading(string? path, bool keepPreload)
    {
        string? bundleName = null;
        string? group = null;
        if (path != null)
        {
            if (path.EndsWith('/'))
                GetAssetpath(path, out bundleName, out _);
            else
                group = path.ToLowerInvariant();
        }
        var node = m_OBOTasks.First;
        while (node != null)
        {
            var next = node.Next;
            var task = node.Value;
            var matches = path == null || (bundleName != null ? task.bundleName == bundleName : GetGroup(task.bundleName) == group);
            if (matches && task.allowUnload && !(keepPreload && task.bundleName != null && m_PreloadAssetBundles.ContainsKey(task.bundleName)))
            {
                m_OBOTasks.Remove(node);
                AsyncLoadingTask.Cancel(task);
            }
            node = next;
        }
        AssetDownload.Instance?.StopLoading(path == null ? null : bundleName != null ? path : group);
    }
}
