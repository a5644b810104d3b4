using OstraEngine;

namespace Tessel.Asset;

/// <summary>
/// A template's list of shared objects (materials, textures, meshes, templates), fetched by name instead of by path.
/// Empty and destroyed entries count as absent everywhere.
/// </summary>
public sealed class ObjectLibrary : Component
{
    public List<EngineObject?> m_Objects = [];

    public void Clear() => m_Objects.Clear();

    /// <summary>Adds an object in the first absent entry, else at the end; false when it is listed already.</summary>
    public bool Set(EngineObject? obj)
    {
        foreach (var entry in m_Objects)
        {
            if (entry && ReferenceEquals(entry, obj))
                return false;
        }
        for (var i = 0; i < m_Objects.Count; i++)
        {
            if (!m_Objects[i])
            {
                m_Objects[i] = obj;
                return true;
            }
        }
        if (obj)
            m_Objects.Add(obj);
        return true;
    }

    public EngineObject? Get(string name, bool warnIfMissing)
    {
        foreach (var entry in m_Objects)
        {
            if (entry && entry!.Name == name)
                return entry;
        }
        if (warnIfMissing)
            LogMgr.W("[{0}]Get {1} = NULL", Name, name);
        return null;
    }

    /// <summary>The first entry of that name whose class's full name is <paramref name="type"/>; any class for an empty one.</summary>
    public EngineObject? Get(string name, string? type, bool warnIfMissing)
    {
        foreach (var entry in m_Objects)
        {
            if (entry && entry!.Name == name && (string.IsNullOrEmpty(type) || entry.GetType().FullName == type))
                return entry;
        }
        if (warnIfMissing)
            LogMgr.W("[{0}]Get {1}<{2}> = NULL", Name, name, type);
        return null;
    }

    public EngineObject? Get(string name, Type? type, bool warnIfMissing)
    {
        foreach (var entry in m_Objects)
        {
            if (entry && entry!.Name == name && (type == null || type.IsInstanceOfType(entry)))
                return entry;
        }
        if (warnIfMissing)
            LogMgr.W("[{0}]Get {1}<{2}> = NULL", Name, name, type);
        return null;
    }

    public T? Get<T>(string name, bool warnIfMissing) where T : EngineObject => Get(name, typeof(T), warnIfMissing) as T;

    /// <summary>The live entries that are T, in order; entries added behind the current one are still visited.</summary>
    public IEnumerable<T> ObjectsOfType<T>() where T : EngineObject
    {
        for (var i = 0; i < m_Objects.Count; i++)
        {
            if (m_Objects[i] is T found && found)
                yield return found;
        }
    }

    /// <summary>The library of the template at the path, from a bundle that is already open; null when missing.</summary>
    public static ObjectLibrary? Load(string path, bool warnIfMissing = true) =>
        AssetsMgr.A?.Load(typeof(SceneObject), path, warnIfMissing) is SceneObject template ? template.GetComponent<ObjectLibrary>() : null;

    public static EngineObject? Load(string path, string name) => Load(path)?.Get(name, true);
}

/// <summary>The recycle callback: the object and the delay it was queued with.</summary>
public delegate void DelegateRecycle(EngineObject obj, float delay);

/// <summary>Runs queued destroy requests once a frame.</summary>
public sealed class ObjectRecycler : MonoSingleton<ObjectRecycler>
{
    public struct RecycleTask
    {
        public DelegateRecycle? m_Method;
        public EngineObject m_Obj;
        public float m_Delay;

        public readonly void Recyle()
        {
            if (m_Method != null)
                m_Method(m_Obj, m_Delay);
            else
                EngineObject.Destroy(m_Obj, m_Delay);
        }
    }

    private readonly Queue<RecycleTask> m_Que = new();

    /// <summary>Queues a request; without a recycler it runs at once, so that nothing is kept for ever.</summary>
    public static void Recycle(EngineObject obj, float delay, DelegateRecycle? method)
    {
        var task = new RecycleTask { m_Method = method, m_Obj = obj, m_Delay = delay };
        if (Instance is { } recycler)
            recycler.m_Que.Enqueue(task);
        else
            task.Recyle();
    }

    protected override void Update()
    {
        while (m_Que.TryDequeue(out var task))
        {
            try
            {
                task.Recyle();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }
}
