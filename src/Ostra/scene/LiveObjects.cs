namespace OstraEngine;

/// <summary>
/// Objects made and not yet destroyed, by kind: read-only counts that show whether a run leaves things behind.
/// </summary>
public static class LiveObjects
{
    private static int sceneObjects;
    private static int deviceResources;

    /// <summary>Live scene objects, in any scene; templates are not counted.</summary>
    public static int SceneObjects => Volatile.Read(ref sceneObjects);

    /// <summary>Textures, meshes and shaders: the objects that a drawing device may hold memory for.</summary>
    public static int DeviceResources => Volatile.Read(ref deviceResources);

    internal static void SceneObjectMade() => Interlocked.Increment(ref sceneObjects);

    internal static void SceneObjectDestroyed() => Interlocked.Decrement(ref sceneObjects);

    internal static void DeviceResourceMade() => Interlocked.Increment(ref deviceResources);

    internal static void DeviceResourceDestroyed() => Interlocked.Decrement(ref deviceResources);
}
