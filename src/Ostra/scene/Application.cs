namespace OstraEngine;

/// <summary>The running program: its name, version, folders and pacing, and the events of its life.</summary>
public static class Application
{
    public static string ProductName { get; private set; } = "";

    public static string Version { get; private set; } = "";

    /// <summary>Where the player's runs keep what they leave behind.</summary>
    public static string PersistentDataPath => EngineDevices.Current.Storage.PersistentData;

    /// <summary>The packed content that ships with the program, read only.</summary>
    public static string StreamingPath => EngineDevices.Current.Storage.Streaming;

    /// <summary>Frames a second to aim for when the display does not pace them; 0 runs as fast as it can.</summary>
    public static int TargetFrameRate { get; set; }

    /// <summary>Whether frames keep running while the window is minimised.</summary>
    public static bool RunInBackground { get; set; }

    public static bool IsPaused { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    public static bool IsQuitting => Engine.IsQuitting;

    public static event Action? LowMemory;

    /// <summary>Asks the engine to quit after the current frame.</summary>
    public static void Quit() => Engine.RequestQuit();

    /// <summary>Why the game cannot go on, in one line that names what failed; null while nothing has failed.</summary>
    public static string? Failure { get; private set; }

    /// <summary>
    /// Ends the game for something it cannot survive, such as a start that cannot finish: the engine quits after the
    /// current frame and the host reports the reason and exits non-zero. The first reason is the one kept.
    /// </summary>
    public static void Fail(string reason)
    {
        Failure ??= reason;
        Engine.RequestQuit();
    }

    internal static void Configure(EngineSettings settings)
    {
        ProductName = settings.ProductName;
        Version = settings.Version;
        TargetFrameRate = settings.TargetFrameRate;
        RunInBackground = settings.RunInBackground;
    }

    internal static void RaisePause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        Engine.ForEachActiveBehaviour(SceneManager.AllRoots(), behaviour => behaviour.RaiseApplicationPause(paused));
    }

    internal static void RaiseFocus(bool focused)
    {
        if (IsFocused == focused)
            return;
        IsFocused = focused;
        Engine.ForEachActiveBehaviour(SceneManager.AllRoots(), behaviour => behaviour.RaiseApplicationFocus(focused));
    }

    internal static void RaiseLowMemory()
    {
        try
        {
            LowMemory?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal static void Reset()
    {
        ProductName = "";
        Version = "";
        TargetFrameRate = 0;
        RunInBackground = false;
        IsPaused = false;
        IsFocused = true;
        LowMemory = null;
        Failure = null;
    }
}
