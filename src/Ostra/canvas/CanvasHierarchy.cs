/*
 * Tells handlers in a subtree, inactive objects included, of a move: parent handlers first, then
 * canvas handlers, and last the registry.
 */
namespace OstraEngine;

/// <summary>Tells a subtree that its canvas or its parent may have changed.</summary>
internal static class CanvasHierarchy
{
    public static void Notify(Transform top, bool parentChanged = false)
    {
        if (parentChanged)
        {
            foreach (var handler in top.GetComponentsInChildren<ITransformParentHandler>(includeInactive: true))
                Run(handler, static h => h.OnTransformParentChanged());
        }
        foreach (var handler in top.GetComponentsInChildren<ICanvasHierarchyHandler>(includeInactive: true))
            Run(handler, static h => h.OnCanvasHierarchyChanged());
        // Reached even when a handler throws, because Run catches it.
        CanvasRegistry.MarkStructureChanged();
    }

    /// <summary>
    /// Catches per handler, so one that throws is logged and the rest are still called.
    /// </summary>
    private static void Run<T>(T handler, Action<T> call)
    {
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            // A handler that is no EngineObject is logged with null.
            Log.Exception(e, handler as EngineObject);
        }
    }
}
