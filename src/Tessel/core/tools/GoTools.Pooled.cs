using OstraEngine;

// The pool-aware operations: each asks the manager that may have made the object.
public static partial class GoTools
{
    /// <summary>A pooled instance of the template, activated, attached under the parent and named after the template.</summary>
    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template, bool scenely)
    {
        if (!template)
            return null;
        var obj = scenely
            ? ObjectPoolManager.AddChildScenely(parent, template, -1)
            : ObjectPoolManager.AddChild(parent, template, -1);
        if (!obj)
            return null;
        obj!.SetActive(true);
        Attach(obj, parent ? parent!.Transform : null, false);
        obj.Name = template!.Name;
        return obj;
    }

    /// <summary><see cref="AddChild(SceneObject?, SceneObject?, bool)"/> of the template at the path, from a bundle already open.</summary>
    public static SceneObject? AddChild(SceneObject? parent, string path, bool scenely) =>
        AddChild(parent, AssetsMgr.A?.Load<SceneObject>(path, true), scenely);

    public static void AutoRecycle(SceneObject go, float delay) => AutoPooled.Recycle(go, delay);

    /// <summary>By the global status only, so an object of the scene pool is destroyed outright.</summary>
    public static void Destroy(SceneObject? go)
    {
        switch (ObjectPoolManager.GetPoolStatus(go))
        {
            case PoolStatus.None:
                EngineObject.Destroy(go);
                break;
            case PoolStatus.Pooled:
                ObjectPoolManager.DestroyPooled(go, 0);
                break;
        }
    }

    /// <summary>By the scene status only: destroyed after the delay, returned after it, or left alone when queued.</summary>
    public static void DestroyScenely(SceneObject? go, float delay)
    {
        switch (ObjectPoolManager.GetPoolStatusScenely(go))
        {
            case PoolStatus.None:
                EngineObject.Destroy(go, delay);
                break;
            case PoolStatus.Pooled:
                ObjectPoolManager.DestroyPooledScenely(go, delay);
                break;
        }
    }

    /// <summary>Returns an object of the global pool; any other object is left alone.</summary>
    public static void DestroyPooled(SceneObject? go, float delay)
    {
        if (ObjectPoolManager.GetPoolStatus(go) == PoolStatus.Pooled)
            ObjectPoolManager.DestroyPooled(go, delay);
    }

    /// <summary>Returns an object of the scene pool; any other object is left alone.</summary>
    public static void DestroyPooledScenely(SceneObject? go, float delay)
    {
        if (ObjectPoolManager.GetPoolStatusScenely(go) == PoolStatus.Pooled)
            ObjectPoolManager.DestroyPooledScenely(go, delay);
    }
}
