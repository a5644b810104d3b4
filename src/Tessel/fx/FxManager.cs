using Tessel;
using Tessel.Asset;
using World;
using Timer = World.Timer;

namespace FX;

/// <summary>
/// Keeps the effect requests whose template is not available yet, loads the template's bundle once however many
/// requests wait for it, and replays them in order when the load is done, dropping those whose frame timer has ended
/// meanwhile. A replayed request is not deferred again: when its template is still unavailable, or the bundle cannot
/// be had, it plays its sound and ends. The battle scene carries one.
/// </summary>
public sealed class FxManager : MonoSingleton<FxManager>
{
    /// <summary>The requests waiting for one bundle.</summary>
    public sealed class Task
    {
        public string? bundleName;
        public readonly List<FxPlayer> players = [];

        public void Add(FxPlayer player) => players.Add(player);
    }

    /// <summary>One deferred request. The timer's generation tells a timer that was reused meanwhile from the one asked for.</summary>
    public sealed class FxPlayer
    {
        public IObj? self;
        public IObj? target;
        public Timer? timer;
        public string? fx;
        public string? sfx;
        public FXPoint point;
        private int m_TimerGeneration;

        public FxPlayer Apply(IObj? self, IObj? target, Timer? timer, string? fx, string? sfx, FXPoint point)
        {
            this.self = self;
            this.target = target;
            this.timer = timer;
            this.fx = fx;
            this.sfx = sfx;
            this.point = point;
            m_TimerGeneration = timer?.generation ?? 0;
            return this;
        }

        /// <summary>Whether the cast or effect the request belongs to is over: its timer expired or went to another use.</summary>
        public bool IsOver => timer != null && (timer.expire || timer.generation != m_TimerGeneration);

        /// <summary>Runs the request again, unless its timer is over; it is not deferred a second time.</summary>
        public void Play()
        {
            if (IsOver)
                return;
            FxTool.PlayFxOnTarget(self, target, timer, fx, sfx, point, false);
        }

        internal void Clear()
        {
            self = null;
            target = null;
            timer = null;
        }
    }

    private Pool<Task> m_TaskPool = null!;
    private Pool<FxPlayer> m_PlayerPool = null!;
    private readonly List<Task> m_Tasks = [];
    private DelegateObjectLoaded OnFxAssetLoaded = null!;
    private Action<AsyncLoadingTask> m_OnLoadCanceled = null!;

    /// <summary>The number of bundles being loaded for waiting requests.</summary>
    public int pendingTasks => m_Tasks.Count;

    protected override void Awaking()
    {
        base.Awaking();
        m_TaskPool = new Pool<Task>(null, Complete, 0);
        m_PlayerPool = new Pool<FxPlayer>(null, player => player.Clear(), 0);
        OnFxAssetLoaded = __FxAssetLoaded;
        m_OnLoadCanceled = OnLoadCanceled;
    }

    /// <summary>
    /// Defers a request until the bundle of "FX/" + name has loaded. Without a scheduler, or when the bundle cannot
    /// be had, the request plays its sound at once and ends.
    /// </summary>
    public static void Schedule(IObj? self, IObj? target, Timer? tm, string? fxName, string? sfxName, FXPoint point)
    {
        if (Instance is not { } manager || AssetsMgr.A is not { } assets)
        {
            FxTool.PlayFxOnTarget(self, target, tm, fxName, sfxName, point, false);
            return;
        }
        manager.Defer(assets, self, target, tm, fxName, sfxName, point);
    }

    private void Defer(AssetsMgr assets, IObj? self, IObj? target, Timer? tm, string? fxName, string? sfxName, FXPoint point)
    {
        var path = FxTool.FxPath(fxName);
        var player = m_PlayerPool.Get().Apply(self, target, tm, fxName, sfxName, point);
        AssetLoader.GetAssetpath(path, out var bundleName, out _);
        var task = FindTask(bundleName);
        if (task != null)
        {
            task.Add(player);
            return;
        }
        task = m_TaskPool.Get();
        task.bundleName = bundleName;
        task.Add(player);
        m_Tasks.Add(task);
        var loading = assets.LoadAsync(null, path, LoadMethod.Cache, OnFxAssetLoaded, task);
        if (loading != null)
            loading.loadingCanceled += m_OnLoadCanceled;
        else if (!assets.Loader.IsLoaded(path))
            Finish(task);
        // Otherwise the bundle is open and the loader's pump calls back.
    }

    private Task? FindTask(string? bundleName)
    {
        for (var i = 0; i < m_Tasks.Count; i++)
            if (string.Equals(m_Tasks[i].bundleName, bundleName, StringComparison.Ordinal))
                return m_Tasks[i];
        return null;
    }

    private void __FxAssetLoaded(string path, object? asset, object? param)
    {
        if (param is Task task)
            Finish(task);
    }

    // A download that failed or was cancelled ends the wait too: the requests play their sounds and end.
    private void OnLoadCanceled(AsyncLoadingTask loading)
    {
        if (loading.param is Task task)
            Finish(task);
    }

    private void Finish(Task task)
    {
        // A task is finished once; a late second word about the same load finds it gone.
        if (!m_Tasks.Contains(task))
            return;
        m_TaskPool.Release(task);
    }

    private void Complete(Task task)
    {
        for (var i = 0; i < task.players.Count; i++)
        {
            // One failing request must not keep the others, or the task, waiting for ever.
            try
            {
                task.players[i].Play();
            }
            catch (Exception e)
            {
                OstraEngine.Log.Exception(e);
            }
        }
        m_Tasks.Remove(task);
        for (var i = 0; i < task.players.Count; i++)
            m_PlayerPool.Release(task.players[i]);
        task.players.Clear();
        task.bundleName = null;
    }
}
