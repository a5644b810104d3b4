using OstraEngine;

/// <summary>
/// Pools of scene objects, one per template. The global manager is made on first use and kept across scene loads;
/// the scene manager is made by the battle's stage view and goes with its scene. An instance's status is known only
/// to the manager that made it.
/// </summary>
public partial class ObjectPoolManager : MonoBehavior
{
    private static ObjectPoolManager? instance;
    private static ObjectPoolManager? m_ScenePool;

    private Dictionary<SceneObject, ObjectPool> template2pool = null!;

    static ObjectPoolManager() => StaticState.Register(typeof(ObjectPoolManager), static () => instance = m_ScenePool = null);

    // Every instance this manager handed out that is still alive, and some destroyed since: their records are swept
    // out once the map has doubled since the last sweep.
    private Dictionary<SceneObject, ObjectPool> instance2pool = null!;
    private int m_RecordsAtSweep;

    /// <summary>The global manager, made when none is alive.</summary>
    public static ObjectPoolManager Instance
    {
        get
        {
            if (!instance)
            {
                var holder = new SceneObject("ObjectPoolManager");
                EngineObject.KeepAcrossLoads(holder);
                instance = holder.AddComponent<ObjectPoolManager>();
            }
            return instance!;
        }
    }

    /// <summary>Makes the scene manager when none is alive; it is not kept across scene loads.</summary>
    public static void NewScenePool()
    {
        if (!m_ScenePool)
            m_ScenePool = new SceneObject("SceneObjectPoolMgr").AddComponent<ObjectPoolManager>();
    }

    protected override void Awake()
    {
        template2pool = new Dictionary<SceneObject, ObjectPool>(ReferenceEqualityComparer.Instance);
        instance2pool = new Dictionary<SceneObject, ObjectPool>(ReferenceEqualityComparer.Instance);
    }

    protected override void OnDisable()
    {
        foreach (var obj in instance2pool.Keys)
        {
            if (obj)
                Destroy(obj);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
        if (ReferenceEquals(m_ScenePool, this))
            m_ScenePool = null;
    }

    public ObjectPool CreatePool(SceneObject template)
    {
        var pool = new SceneObject(template.Name + " Pool").AddComponent<ObjectPool>();
        pool.Template = template;
        return pool;
    }

    public SceneObject InternalCreate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent,
        int siblingIndex)
    {
        if (!template2pool.TryGetValue(template, out var pool) || !pool)
            pool = AdoptPool(template);
        return HandOut(pool, position, rotation, parent, siblingIndex);
    }

    /// <summary>
    /// Another instance from the pool that made <paramref name="obj"/>. An object that no pool made is warned about
    /// and becomes the template of a pool of its own, which later duplicates of it reuse.
    /// </summary>
    public SceneObject Duplicate(SceneObject obj, Vector3 position, Quaternion rotation, Transform? parent, int siblingIndex)
    {
        if (!instance2pool.TryGetValue(obj, out var pool) || !pool)
        {
            Log.Warning("Duplicate non-pooled object " + obj.Name);
            if (!template2pool.TryGetValue(obj, out pool) || !pool)
                pool = AdoptPool(obj);
        }
        return HandOut(pool, position, rotation, parent, siblingIndex);
    }

    private ObjectPool AdoptPool(SceneObject template)
    {
        DropPoolsOfUnloadedTemplates();
        var pool = CreatePool(template);
        pool.Transform.SetParent(Transform, true);
        template2pool[template] = pool;
        return pool;
    }

    private SceneObject HandOut(ObjectPool pool, Vector3 position, Quaternion rotation, Transform? parent, int siblingIndex)
    {
        var obj = pool.Instanciate(position, rotation, parent, siblingIndex);
        instance2pool[obj] = pool;
        if (instance2pool.Count >= Math.Max(64, 2 * m_RecordsAtSweep))
            SweepDestroyedRecords();
        return obj;
    }

    /// <summary>
    /// A template destroyed with the asset that held it is never asked for again: a new load of that asset is a new
    /// template, with a pool of its own. The old pool goes, with what it has parked, once no live instance of it is
    /// out in use, so that a manager kept for the run holds one pool per loaded template however often a battle
    /// loads its assets again.
    /// </summary>
    private void DropPoolsOfUnloadedTemplates()
    {
        List<(SceneObject Template, ObjectPool Pool)>? unloaded = null;
        foreach (var (key, pool) in template2pool)
        {
            if (!key || !pool)
                (unloaded ??= []).Add((key, pool));
        }
        if (unloaded is null)
            return;
        SweepDestroyedRecords();
        foreach (var (key, pool) in unloaded)
        {
            if (pool && instance2pool.Any(record => ReferenceEquals(record.Value, pool) && !pool.Constains(record.Key)))
                continue;
            template2pool.Remove(key);
            if (pool)
                Destroy(pool.SceneObject);
        }
    }

    /// <summary>Forgets the instances destroyed since they were handed out; no question about one of them needs its record.</summary>
    private void SweepDestroyedRecords()
    {
        foreach (var obj in instance2pool.Keys)
        {
            if (!obj)
                instance2pool.Remove(obj);
        }
        m_RecordsAtSweep = instance2pool.Count;
    }

    /// <summary>Returns an instance to its pool, or destroys an object that this manager did not make.</summary>
    public void InternalDestroy(SceneObject? obj)
    {
        if (!obj)
            return;
        if (instance2pool.TryGetValue(obj, out var pool) && pool)
        {
            pool.Recycle(obj);
            return;
        }
        LogMgr.W("{0}#Destroying non-pooled object \"{1}\"", Name, obj.Name);
        Destroy(obj);
    }

    public static bool IsObjectPooled(ObjectPoolManager manager, SceneObject? obj) =>
        obj && manager.instance2pool.ContainsKey(obj);

    public static bool IsPooled(SceneObject? obj) => instance && IsObjectPooled(instance!, obj);

    public static bool IsPooledScenely(SceneObject? obj) => m_ScenePool && IsObjectPooled(m_ScenePool!, obj);

    public static PoolStatus GetObjectPoolStatus(ObjectPoolManager manager, SceneObject? obj)
    {
        if (!obj || !manager.instance2pool.TryGetValue(obj, out var pool))
            return PoolStatus.None;
        return pool && pool.Constains(obj) ? PoolStatus.Recycled : PoolStatus.Pooled;
    }

    public static PoolStatus GetPoolStatus(SceneObject? obj) =>
        instance ? GetObjectPoolStatus(instance!, obj) : PoolStatus.None;

    public static PoolStatus GetPoolStatusScenely(SceneObject? obj) =>
        m_ScenePool ? GetObjectPoolStatus(m_ScenePool!, obj) : PoolStatus.None;

    /// <summary>How many times the pool that made the instance has handed it out; 0 for any other object.</summary>
    private int UseOf(SceneObject obj) => instance2pool.TryGetValue(obj, out var pool) && pool ? pool.UseOf(obj) : 0;
}
