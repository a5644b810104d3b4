namespace Tessel.Asset;

/// <summary>
/// A group of load tasks watched as one: it reports progress as its members' asset callbacks run and queues one
/// completion callback ("", null, param) when the last of them is done. Pooled; its handlers are made once per instance.
/// </summary>
public sealed class AsyncMultitasking : Poolable<AsyncMultitasking>
{
    private DelegateAssetBundleLoaded m_OnBundleLoaded = null!;
    private DelegateObjectLoaded m_OnAssetLoaded = null!;
    private Action<AsyncLoadingTask> m_OnTaskCancel = null!;
    private Handlers m_Handlers = null!;
    private readonly HashSet<string> m_Tasks = new(StringComparer.Ordinal);
    private readonly List<AsyncLoadingTask> m_Members = [];
    private DelegateObjectLoaded? m_Loaded;
    private object? m_Param;
    private IAssetProgress? m_Progress;
    private int m_Count;
    public AsyncLoadingTask.LoadType loadType;

    // Bumped at every release, so that a routine that waits on a group can tell its reuse from its own batch.
    private int m_Generation;
    private bool m_Released = true;

    public AsyncMultitasking() => MakeHandlers();

    // The handlers are made once per instance; only a release that leaves members pending makes new ones, so that
    // callbacks of those members, already queued, reach handlers that ignore them instead of the group's next owner.
    private void MakeHandlers()
    {
        var handlers = m_Handlers = new Handlers(this);
        m_OnBundleLoaded = handlers.OnBundleLoaded;
        m_OnAssetLoaded = handlers.OnAssetLoaded;
        m_OnTaskCancel = handlers.OnTaskCancel;
    }

    private sealed class Handlers(AsyncMultitasking group)
    {
        public bool stale;

        public void OnBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle)
        {
            if (!stale)
                group.OnMemberBundleLoaded(bundleName, bundle);
        }

        public void OnAssetLoaded(string path, object? asset, object? param)
        {
            if (!stale)
                group.OnMemberAssetLoaded(path, asset, param);
        }

        public void OnTaskCancel(AsyncLoadingTask task)
        {
            if (!stale)
                group.OnMemberCancelled(task);
        }
    }

    /// <summary>Changes each time the group goes back to its pool.</summary>
    public int generation => m_Generation;

    public static AsyncMultitasking Get(DelegateObjectLoaded? onLoaded, object? param, IAssetProgress? progress)
    {
        var group = Get();
        group.m_Loaded = onLoaded;
        group.m_Param = param;
        group.m_Progress = progress;
        group.m_Count = 0;
        group.m_Released = false;
        return group;
    }

    /// <summary>Watches a task: its path joins the pending set and the group hears of its end after the requester.</summary>
    public void AddTask(AsyncLoadingTask task)
    {
        if (string.IsNullOrEmpty(task.assetPath))
        {
            LogMgr.W("{0}: NullOrEmpty asset path", task);
            return;
        }
        if (!m_Tasks.Add(task.assetPath))
            return;
        task.bundleLoaded += m_OnBundleLoaded;
        // Every member must report its end, also one that asked for no asset callback of its own.
        task.assetLoaded += m_OnAssetLoaded;
        task.loadingCanceled += m_OnTaskCancel;
        m_Members.Add(task);
        loadType |= task.loadType;
    }

    /// <summary>Closes the membership; a group without members is released at once, which queues its completion.</summary>
    public void ConfirmTask()
    {
        m_Count = m_Tasks.Count;
        if (m_Count == 0)
            Release(this);
    }

    public bool IsProcessing() => m_Tasks.Count > 0;

    public bool HasDownload() => (loadType & AsyncLoadingTask.LoadType.Download) != 0;

    // The last member's bundle callback runs after its asset callback has released the group: the receiver stays
    // until the group is taken again, so that it still hears of that bundle.
    private void OnMemberBundleLoaded(string bundleName, AbstractAssetBundleRef? bundle) => m_Progress?.OnBundleLoaded(bundleName, bundle);

    private void OnMemberAssetLoaded(string path, object? asset, object? param)
    {
        if (m_Released || !m_Tasks.Remove(path))
            return;
        m_Progress?.SetProgress(m_Count > 0 ? (float)(m_Count - m_Tasks.Count) / m_Count : 1f);
        if (m_Tasks.Count == 0)
            Release(this);
    }

    private void OnMemberCancelled(AsyncLoadingTask task)
    {
        if (m_Released)
            return;
        if (m_Loaded != null)
        {
            m_Loaded = null;
            Release(this);
            return;
        }
        // Without a completion callback nobody needs to hear of the cancel: the member simply counts as done.
        OnMemberAssetLoaded(task.assetPath ?? "", null, null);
    }

    protected override void OnRelease()
    {
        m_Released = true;
        m_Generation++;
        if (m_Loaded != null)
            AsyncLoadingTask.LoadedCallbacks.Enqueue(AssetLoadedCallback.New(m_Loaded, "", null, m_Param));
        // Members still pending keep their tasks; take the group's handlers off them so they cannot reach its next owner.
        foreach (var task in m_Members)
        {
            task.bundleLoaded -= m_OnBundleLoaded;
            task.assetLoaded -= m_OnAssetLoaded;
            task.loadingCanceled -= m_OnTaskCancel;
        }
        m_Members.Clear();
        if (m_Tasks.Count > 0)
        {
            m_Handlers.stale = true;
            MakeHandlers();
        }
        m_Tasks.Clear();
        loadType = AsyncLoadingTask.LoadType.IDLE;
        m_Loaded = null;
        m_Param = null;
    }
}
