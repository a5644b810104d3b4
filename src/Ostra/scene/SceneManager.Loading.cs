namespace OstraEngine;

// Scene loading: requests wait in order; each is read, then activated when allowed. A scene is found in the open
// bundles, else in the built-in folder.
public static partial class SceneManager
{
    private static readonly List<SceneLoad> loads = [];

    /// <summary>
    /// Raised after a scene has been activated and its objects woken, before its load completes. The load then makes
    /// ready on the device what the scene's enabled renderers draw, and those that its objects and this event's
    /// handlers enabled in another scene.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Starts loading the scene of that name; the frames that follow read and activate it.</summary>
    public static SceneLoad LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var load = new SceneLoad(sceneName, mode);
        loads.Add(load);
        return load;
    }

    /// <summary>Moves the waiting loads on; the frame calls it once. A held load keeps the later ones waiting.</summary>
    internal static void AdvanceLoads()
    {
        AdvanceUnloads();
        while (loads.Count > 0)
        {
            var load = loads[0];
            if (load.Roots is null && !Read(load))
            {
                loads.RemoveAt(0);
                load.Complete();
                continue;
            }
            if (!load.AllowActivation)
                return;
            loads.RemoveAt(0);
            Activate(load);
            load.Complete();
        }
    }

    private static bool Read(SceneLoad load)
    {
        try
        {
            var file = Find(load.SceneName) ?? throw new ContentException($"no scene is called \"{load.SceneName}\"");
            load.Roots = TemplateReader.ReadScene(file.Json, file.FileName);
            load.Progress = 0.9f;
            return true;
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            load.Error = e.Message;
            Log.Error($"The scene \"{load.SceneName}\" cannot be loaded: {e.Message}");
            return false;
        }
    }

    private static void Activate(SceneLoad load)
    {
        var added = AddScene(load.SceneName);
        if (load.Mode == LoadSceneMode.Single)
        {
            ActiveScene = added;
            foreach (var scene in loaded.ToArray())
            {
                if (!ReferenceEquals(scene, KeptScene) && !ReferenceEquals(scene, added))
                    Unload(scene);
            }
        }
        var enabledBefore = RenderRegistry.EnabledCount;
        SceneObject.MakeLive(load.Roots!, added);
        load.Roots = null;
        load.Scene = added;
        load.Progress = 1f;
        try
        {
            SceneLoaded?.Invoke(added, load.Mode);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        RenderSystem.Prepare(added, enabledBefore);
    }

    private static SceneFile? Find(string sceneName)
    {
        if (Bundle.FindScene(sceneName) is { } bundled)
            return bundled;
        var path = Path.Combine(Resources.Folder, sceneName + ".json");
        return File.Exists(path) ? new SceneFile(Path.Combine(Resources.FolderName, sceneName + ".json"), File.ReadAllBytes(path)) : null;
    }

    private static void ResetLoads()
    {
        loads.Clear();
        SceneLoaded = null;
    }
}
