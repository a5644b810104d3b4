namespace OstraEngine;

/// <summary>
/// The engine's bookkeeping of the life cycle: behaviours waiting for Start, the update lists, pending and delayed
/// destroys, and the walks that wake, enable and disable a tree of objects.
/// </summary>
internal static class Lifecycle
{
    private readonly struct PendingDestroy(EngineObject target, double dueTime)
    {
        public EngineObject Target { get; } = target;

        /// <summary>Scaled time at which it is due; below zero means at the end of the current frame.</summary>
        public double DueTime { get; } = dueTime;
    }

    private static readonly List<Behaviour> pendingStarts = [];
    private static readonly List<Behaviour> startingNow = [];
    private static readonly List<PendingDestroy> pendingDestroys = [];
    private static readonly List<PendingDestroy> destroyingNow = [];

    public static UpdateLists Updates { get; } = new();

    public static void QueueStart(Behaviour behaviour) => pendingStarts.Add(behaviour);

    /// <summary>Runs Start on every behaviour enabled since the last call; those enabled by a Start start too.</summary>
    public static void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startingNow.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var behaviour in startingNow)
                behaviour.RunStart();
            startingNow.Clear();
        }
    }

    public static void ScheduleDestroy(EngineObject target, float delay)
    {
        target.DestroyPending = true;
        pendingDestroys.Add(new PendingDestroy(target, delay > 0f ? Time.ScaledTimeExact + delay : -1.0));
    }

    /// <summary>Destroys what is due: the plain destroys of this frame and the delayed ones whose time has come.</summary>
    public static void RunPendingDestroys()
    {
        var now = Time.ScaledTimeExact;
        destroyingNow.AddRange(pendingDestroys);
        pendingDestroys.Clear();
        foreach (var entry in destroyingNow)
        {
            if (entry.Target.IsDestroyed)
                continue;
            if (!Time.HasCome(now, entry.DueTime))
                pendingDestroys.Add(entry);
            else
                DestroyNow(entry.Target);
        }
        destroyingNow.Clear();
    }

    public static void DestroyNow(EngineObject target)
    {
        try
        {
            target.DestroyNow();
        }
        catch (Exception e)
        {
            Log.Exception(e, target);
        }
    }

    /// <summary>Wakes and enables the components of an object that is active in the hierarchy.</summary>
    public static void WakeAndEnable(SceneObject sceneObject)
    {
        // Index loop: a hook may add components, which wake on their own and are skipped here as already awake.
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
                return;
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            component.Wake();
            if (sceneObject.ActiveInHierarchy && !component.IsDestroyed)
                component.OnEngineActivate();
        }
    }

    public static void Disable(SceneObject sceneObject)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsAwake && !component.IsDestroyed)
                component.OnEngineDeactivate();
        }
    }

    public static void Reset()
    {
        pendingStarts.Clear();
        startingNow.Clear();
        pendingDestroys.Clear();
        destroyingNow.Clear();
        Updates.Clear();
    }
}
