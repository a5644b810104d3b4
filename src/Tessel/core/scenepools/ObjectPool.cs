using OstraEngine;
using Tessel;

/// <summary>
/// Recycled instances of one template, oldest first, on a scene object of its own under its manager. Instances
/// without an <see cref="IPoolable"/> are deactivated and parked under the pool; they hear "OnRecycle" when
/// returned and "Start" when handed out again.
/// </summary>
public class ObjectPool : MonoBehavior
{
    /// <summary>The engine object's hide flag that marks an instance recycled in place.</summary>
    public const int HideInHierarchy = 1;

    private Queue<SceneObject> pool = null!;

    // How many times each instance has been handed out, so that a late return can tell an old use from a new one.
    // Destroyed instances are forgotten once the map has doubled since it was last swept.
    private readonly Dictionary<SceneObject, int> m_Uses = new(ReferenceEqualityComparer.Instance);
    private int m_UsesAtSweep;

    public SceneObject Template { get; set; } = null!;

    public int Count => pool.Count;

    protected override void Awake()
    {
        pool = new Queue<SceneObject>();
    }

    public bool Constains(SceneObject obj)
    {
        foreach (var queued in pool)
        {
            if (ReferenceEquals(queued, obj))
                return true;
        }
        return false;
    }

    /// <summary>The number of times the instance has been handed out by this pool.</summary>
    internal int UseOf(SceneObject obj) => m_Uses.GetValueOrDefault(obj);

    /// <summary>
    /// The oldest recycled instance, placed and woken again, or a new clone of the template when there is none or
    /// it was destroyed meanwhile. A new clone keeps the template's active state and hears nothing.
    /// </summary>
    public SceneObject Instanciate(Vector3 position, Quaternion rotation, Transform? parent, int siblingIndex)
    {
        var obj = pool.Count > 0 ? pool.Dequeue() : null;
        if (!obj)
        {
            obj = EngineObject.Instantiate(Template);
            CountUse(obj);
            InitObjectTransform(obj, parent, position, rotation, siblingIndex);
            return obj;
        }

        CountUse(obj);
        InitObjectTransform(obj, parent, position, rotation, siblingIndex);
        obj.SetActive(true);
        var poolables = ListPool<IPoolable>.Get();
        obj.GetComponents(poolables);
        if (poolables.Count > 0)
        {
            obj.HideFlags &= ~HideInHierarchy;
            foreach (var poolable in poolables)
                poolable.OnRestart();
        }
        else
        {
            obj.SendMessage("Start");
        }
        ListPool<IPoolable>.Release(poolables);
        return obj;
    }

    private void CountUse(SceneObject obj)
    {
        m_Uses[obj] = UseOf(obj) + 1;
        if (m_Uses.Count < Math.Max(64, 2 * m_UsesAtSweep))
            return;
        foreach (var used in m_Uses.Keys)
        {
            if (!used)
                m_Uses.Remove(used);
        }
        m_UsesAtSweep = m_Uses.Count;
    }

    /// <summary>
    /// Places an object under the parent (the scene root for none) at a local position and rotation. A sibling index
    /// of -1 leaves it last; a negative one counts from the end, so -2 is just before the last child.
    /// </summary>
    public static void InitObjectTransform(SceneObject obj, Transform? parent, Vector3 position, Quaternion rotation,
        int siblingIndex)
    {
        var transform = obj.Transform;
        transform.SetParent(parent ? parent : null, false);
        transform.LocalRotation = rotation;
        if (transform is RectTransform rect)
            rect.AnchoredPosition3D = position;
        else
            transform.LocalPosition = position;
        if (siblingIndex != -1 && parent)
            transform.SetSiblingIndex(siblingIndex >= 0 ? siblingIndex : siblingIndex + parent.ChildCount);
    }

    /// <summary>Queues an instance for reuse; one that is already queued is reported and left alone.</summary>
    public void Recycle(SceneObject obj)
    {
        if (Constains(obj))
        {
            LogMgr.I("尝试回收一个已经被回收的对象: \"{0}\"", obj.Name);
            return;
        }
        pool.Enqueue(obj);
        if (!obj.ActiveInHierarchy)
            LogMgr.D("被回收对象\"{0}\"不是Active状态，无法接收到OnRecycle消息", obj);

        var poolables = ListPool<IPoolable>.Get();
        obj.GetComponents(poolables);
        if (poolables.Count == 0)
        {
            obj.SendMessage("OnRecycle");
            obj.SetActive(false);
            obj.Transform.SetParent(Transform, false);
        }
        else
        {
            foreach (var poolable in poolables)
                poolable.OnRecycle();
            obj.HideFlags |= HideInHierarchy;
        }
        ListPool<IPoolable>.Release(poolables);
    }

    protected override void OnDisable()
    {
        while (pool.Count > 0)
        {
            var obj = pool.Dequeue();
            if (obj)
                Destroy(obj);
        }
    }
}
