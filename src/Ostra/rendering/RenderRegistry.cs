namespace OstraEngine;

/// <summary>
/// The enabled cameras, lights, projectors and renderers, each in a slot it knows so that leaving costs no search. Entries whose
/// scene was unloaded without running their hooks are dropped as they are met.
/// </summary>
internal static class RenderRegistry
{
    private static readonly List<Camera> cameras = [];
    private static readonly List<Light> lights = [];
    private static readonly List<Renderer> renderers = [];
    private static readonly List<Projector> projectors = [];

    public static List<Camera> Cameras
    {
        get
        {
            Prune(cameras, static c => ref c.RegistrySlot);
            return cameras;
        }
    }

    public static List<Light> Lights
    {
        get
        {
            Prune(lights, static l => ref l.RegistrySlot);
            return lights;
        }
    }

    public static List<Renderer> Renderers
    {
        get
        {
            Prune(renderers, static r => ref r.RegistrySlot);
            return renderers;
        }
    }

    public static List<Projector> Projectors
    {
        get
        {
            Prune(projectors, static p => ref p.RegistrySlot);
            return projectors;
        }
    }

    public static void Add(Projector projector) => Add(projectors, projector, ref projector.RegistrySlot);

    public static void Remove(Projector projector) => Remove(projectors, projector, ref projector.RegistrySlot, static p => ref p.RegistrySlot);

    public static void Add(Camera camera)
    {
        Add(cameras, camera, ref camera.RegistrySlot);
        RenderSystem.Install();
    }

    public static void Remove(Camera camera) => Remove(cameras, camera, ref camera.RegistrySlot, static c => ref c.RegistrySlot);

    public static void Add(Light light) => Add(lights, light, ref light.RegistrySlot);

    public static void Remove(Light light) => Remove(lights, light, ref light.RegistrySlot, static l => ref l.RegistrySlot);

    public static void Add(Renderer renderer) => Add(renderers, renderer, ref renderer.RegistrySlot);

    public static void Remove(Renderer renderer) => Remove(renderers, renderer, ref renderer.RegistrySlot, static r => ref r.RegistrySlot);

    public static void Reset()
    {
        foreach (var camera in cameras)
            camera.RegistrySlot = -1;
        foreach (var light in lights)
            light.RegistrySlot = -1;
        foreach (var renderer in renderers)
            renderer.RegistrySlot = -1;
        foreach (var projector in projectors)
            projector.RegistrySlot = -1;
        projectors.Clear();
        cameras.Clear();
        lights.Clear();
        renderers.Clear();
    }

    private delegate ref int SlotOf<T>(T item);

    private static void Add<T>(List<T> list, T item, ref int slot) where T : class
    {
        // A clone copies the slot number of its source, so a slot counts only when it really holds this item.
        if (slot >= 0 && slot < list.Count && ReferenceEquals(list[slot], item))
            return;
        slot = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, T item, ref int slot, SlotOf<T> slotOf) where T : class
    {
        if (slot < 0 || slot >= list.Count || !ReferenceEquals(list[slot], item))
            return;
        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            slotOf(list[slot]) = slot;
        }
        list.RemoveAt(last);
        slot = -1;
    }

    private static void Prune<T>(List<T> list, SlotOf<T> slotOf) where T : Component
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item.IsDestroyed || item.SceneObject.Scene is not { IsLoaded: true })
                Remove(list, item, ref slotOf(item), slotOf);
        }
    }
}
