using System.Collections;
using OstraEngine;

// The static entry points: on a given manager, on the global one, and on the scene one (names ending in Scenely).
public partial class ObjectPoolManager
{
    public static SceneObject CreateSceneObject(ObjectPoolManager manager, SceneObject template, Vector3 position,
        Quaternion rotation) => manager.InternalCreate(template, position, rotation, null, -1);

    public static SceneObject CreatePooled(SceneObject template, Vector3 position, Quaternion rotation) =>
        CreateSceneObject(Instance, template, position, rotation);

    public static SceneObject? CreatePooledScenely(SceneObject template, Vector3 position, Quaternion rotation) =>
        m_ScenePool ? CreateSceneObject(m_ScenePool!, template, position, rotation) : null;

    /// <summary>
    /// An instance of the template under the parent at local zero, with the parent's layer, scale one and the
    /// template's name; a plain clone when there is no manager; null for a missing template.
    /// </summary>
    public static SceneObject? AddChild(ObjectPoolManager? manager, SceneObject? parent, SceneObject? template, int siblingIndex)
    {
        if (!template)
            return null;
        var under = parent ? parent.Transform : null;
        var obj = manager
            ? manager!.InternalCreate(template, Vector3.Zero, Quaternion.Identity, under, siblingIndex)
            : PlainClone(template, under, siblingIndex);
        return Settle(obj, parent, template.Name);
    }

    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template, int siblingIndex) =>
        AddChild(Instance, parent, template, siblingIndex);

    public static SceneObject? AddChildScenely(SceneObject? parent, SceneObject? template, int siblingIndex) =>
        AddChild(m_ScenePool, parent, template, siblingIndex);

    /// <summary>As <see cref="AddChild(ObjectPoolManager?, SceneObject?, SceneObject?, int)"/>, from the pool that made the model.</summary>
    public static SceneObject? DupChild(ObjectPoolManager? manager, SceneObject? parent, SceneObject? model, int siblingIndex)
    {
        if (!model)
            return null;
        var under = parent ? parent.Transform : null;
        var obj = manager
            ? manager!.Duplicate(model, Vector3.Zero, Quaternion.Identity, under, siblingIndex)
            : PlainClone(model, under, siblingIndex);
        return Settle(obj, parent, model.Name);
    }

    public static SceneObject? DupChild(SceneObject? parent, SceneObject? model, int siblingIndex) =>
        DupChild(Instance, parent, model, siblingIndex);

    public static SceneObject? DupChildScenely(SceneObject? parent, SceneObject? model, int siblingIndex) =>
        DupChild(m_ScenePool, parent, model, siblingIndex);

    private static SceneObject PlainClone(SceneObject template, Transform? parent, int siblingIndex)
    {
        var obj = EngineObject.Instantiate(template);
        ObjectPool.InitObjectTransform(obj, parent, Vector3.Zero, Quaternion.Identity, siblingIndex);
        return obj;
    }

    private static SceneObject? Settle(SceneObject obj, SceneObject? parent, string name)
    {
        if (!obj)
            return null;
        if (parent)
            obj.Layer = parent.Layer;
        obj.Transform.LocalScale = Vector3.One;
        obj.Name = name;
        return obj;
    }

    public static void DestroySceneObject(ObjectPoolManager? manager, SceneObject? obj)
    {
        if (manager)
            manager!.InternalDestroy(obj);
        else
            Destroy(obj);
    }

    /// <summary>
    /// Returns the object in the first frame at or after the delay, in real time or in game time. A return that an
    /// object has outlived (it came back early and was handed out again since) is dropped.
    /// </summary>
    public static void DestroySceneObject(ObjectPoolManager? manager, SceneObject? obj, float delay, bool ignoreTimescale)
    {
        if (!manager)
        {
            Destroy(obj, delay);
            return;
        }
        manager!.StartRoutine(manager.DelayedReturn(obj, delay, ignoreTimescale));
    }

    /// <summary>Returns to the global manager, after a delay in real time; destroys when there is no manager.</summary>
    public static void DestroyPooled(SceneObject? obj, float delay)
    {
        if (delay > 0)
            DestroySceneObject(instance, obj, delay, ignoreTimescale: true);
        else
            DestroySceneObject(instance, obj);
    }

    /// <summary>Returns to the scene manager, after a delay in game time; destroys when there is no manager.</summary>
    public static void DestroyPooledScenely(SceneObject? obj, float delay)
    {
        if (delay > 0)
            DestroySceneObject(m_ScenePool, obj, delay, ignoreTimescale: false);
        else
            DestroySceneObject(m_ScenePool, obj);
    }

    private IEnumerator DelayedReturn(SceneObject? obj, float delay, bool unscaled)
    {
        if (!obj)
            yield break;
        // Asked for now, from OnRestart or "Start" too: that belongs to the use that is beginning.
        var use = UseOf(obj);
        var deadline = Now(unscaled) + delay;
        do
            yield return null;
        while (Now(unscaled) < deadline);
        if (UseOf(obj) == use)
            InternalDestroy(obj);
    }

    private static float Now(bool unscaled) => unscaled ? Time.UnscaledTime : Time.ScaledTime;
}
