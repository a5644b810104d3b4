namespace OstraEngine;

/// <summary>
/// The enabled cameras, lights, projectors and renderers, each in a slot it knows so that leaving costs no search. Entries whose
/// scene was unloaded without running their hooks are dropped as they are met.
/// </summary>
internal static class RenderRegistry
{
    private static readonly SlottedList<Camera> cameras = new(static c => ref c.RegistrySlot);
    private static readonly SlottedList<Light> lights = new(static l => ref l.RegistrySlot);
    private static readonly SlottedList<Renderer> renderers = new(static r => ref r.RegistrySlot);
    private static readonly SlottedList<Projector> projectors = new(static p => ref p.RegistrySlot);

    public static List<Camera> Cameras => Pruned(cameras);

    public static List<Light> Lights => Pruned(lights);

    public static List<Renderer> Renderers => Pruned(renderers);

    public static List<Projector> Projectors => Pruned(projectors);

    public static void Add(Projector projector) => projectors.Add(projector);

    public static void Remove(Projector projector) => projectors.Remove(projector);

    public static void Add(Camera camera)
    {
        cameras.Add(camera);
        RenderSystem.Install();
    }

    public static void Remove(Camera camera) => cameras.Remove(camera);

    public static void Add(Light light) => lights.Add(light);

    public static void Remove(Light light) => lights.Remove(light);

    /// <summary>The number given to the renderer enabled last.</summary>
    public static long EnabledCount { get; private set; }

    public static void Add(Renderer renderer)
    {
        renderer.EnabledNumber = ++EnabledCount;
        renderers.Add(renderer);
    }

    public static void Remove(Renderer renderer) => renderers.Remove(renderer);

    public static void Reset()
    {
        projectors.Clear();
        cameras.Clear();
        lights.Clear();
        renderers.Clear();
        EnabledCount = 0;
    }

    private static List<T> Pruned<T>(SlottedList<T> list)
        where T : Component
    {
        list.Prune();
        return list.Items;
    }
}
