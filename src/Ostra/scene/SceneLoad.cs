namespace OstraEngine;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene, except the objects kept across loads, and becomes the active scene.</summary>
    Single,

    /// <summary>Joins the scenes already loaded; the active scene stays.</summary>
    Additive,
}

/// <summary>A scene file found by name: its JSON and the name to give it in error messages.</summary>
public sealed record SceneFile(string FileName, byte[] Json);

/// <summary>
/// A scene being loaded over frames. It is read in the frame after the request and activated once
/// <see cref="AllowActivation"/> is true; a routine can yield it to wait for the end.
/// </summary>
public sealed class SceneLoad : WaitCondition
{
    internal SceneLoad(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>0 while waiting, 0.9 once read and held back, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, the scene is read but waits at 0.9 without being activated.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public bool Failed => Error is not null;

    /// <summary>Why the load failed; null while it has not.</summary>
    public string? Error { get; internal set; }

    /// <summary>The loaded scene, once done and not failed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once when the load is done, failed or not.</summary>
    public event Action<SceneLoad>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal List<SceneObject>? Roots { get; set; }

    internal void Complete()
    {
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
