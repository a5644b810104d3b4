namespace OstraEngine;

/// <summary>
/// The loaded scenes. New objects go to the active scene; objects kept across loads live in a scene of their own
/// that no load unloads.
/// </summary>
public static partial class SceneManager
{
    private static readonly List<Scene> loaded = [];

    static SceneManager() => Reset();

    /// <summary>The scene that new objects join: the last one loaded alone, or the first empty scene.</summary>
    public static Scene ActiveScene { get; private set; } = null!;

    /// <summary>The scene of the objects that survive scene loads.</summary>
    public static Scene KeptScene { get; private set; } = null!;

    /// <summary>The loaded scenes in load order, the kept scene first.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in loaded)
        {
            if (scene.Name == name)
                return scene;
        }
        return null;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, KeptScene))
            throw new ArgumentException($"The scene \"{scene.Name}\" cannot be the active scene.", nameof(scene));
        ActiveScene = scene;
    }

    internal static void Keep(SceneObject sceneObject)
    {
        var root = sceneObject.Transform.Root.SceneObject;
        if (!root.IsLive || ReferenceEquals(root.Scene, KeptScene))
            return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneOfTree(KeptScene);
        KeptScene.AddRoot(root);
    }

    /// <summary>Unloads the loaded scene of that name when the next frame moves the loads on; false when there is none to unload.</summary>
    public static bool UnloadSceneAsync(string sceneName)
    {
        var scene = GetSceneByName(sceneName);
        if (scene is null || ReferenceEquals(scene, KeptScene))
            return false;
        pendingUnloads.Add(scene);
        return true;
    }

    private static readonly List<Scene> pendingUnloads = [];

    /// <summary>Carries out the unloads asked for since the last frame, ahead of the waiting loads.</summary>
    internal static void AdvanceUnloads()
    {
        if (pendingUnloads.Count == 0)
            return;
        var scenes = pendingUnloads.ToArray();
        pendingUnloads.Clear();
        foreach (var scene in scenes)
        {
            if (scene.IsLoaded)
                Unload(scene);
        }
    }

    /// <summary>Destroys every object of the scene at once, hooks included, and forgets the scene.</summary>
    internal static void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = LastOrdinaryScene() ?? AddScene("");
    }

    internal static Scene AddScene(string name)
    {
        var scene = new Scene(name);
        loaded.Add(scene);
        return scene;
    }

    private static Scene? LastOrdinaryScene()
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(loaded[i], KeptScene))
                return loaded[i];
        }
        return null;
    }

    /// <summary>All objects of all scenes, the kept scene last, in the order of destruction at quit.</summary>
    internal static List<SceneObject> AllRoots()
    {
        var roots = new List<SceneObject>();
        foreach (var scene in loaded)
        {
            if (!ReferenceEquals(scene, KeptScene))
                roots.AddRange(scene.RootList);
        }
        roots.AddRange(KeptScene.RootList);
        return roots;
    }

    /// <summary>Forgets every scene without running any hook and starts again with one empty scene.</summary>
    internal static void Reset()
    {
        foreach (var scene in loaded)
            scene.IsLoaded = false;
        loaded.Clear();
        KeptScene = AddScene("Kept");
        ActiveScene = AddScene("");
        pendingUnloads.Clear();
        ResetLoads();
    }
}
