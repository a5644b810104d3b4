namespace OstraEngine;

/// <summary>
/// Boots the engine on its devices and runs its frames. <see cref="RunFrame"/> is the whole frame; tests call it by
/// hand with a clock of their own, and <see cref="Run"/> calls it until the engine quits.
/// </summary>
public static class Engine
{
    private static readonly EngineSystems systems = new();
    private static readonly List<Action> resetSteps = [];
    private static bool quitRequested;
    private static bool hasQuit;

    public static EngineDevices Devices => EngineDevices.Current;

    /// <summary>Where the window hands its input each frame; tests feed it directly.</summary>
    public static InputFeed InputFeed { get; private set; } = new();

    /// <summary>True from the start of quitting: the quit callbacks already see it.</summary>
    public static bool IsQuitting { get; private set; }

    public static bool QuitRequested => quitRequested;

    /// <summary>
    /// Makes the engine ready on <paramref name="devices"/>, from a clean state, and starts loading the first scene the
    /// settings name; the host calls it once, tests for each case.
    /// </summary>
    public static void Boot(EngineDevices devices, EngineSettings? settings = null)
    {
        settings ??= new EngineSettings();
        Devices.Window.Changed -= OnWindowChanged;
        devices.Install();
        Reset();
        Application.Configure(settings);
        foreach (var (layer, name) in settings.Layers)
            Layers.Define(layer, name);
        Tags.Define(settings.Tags);
        ContentTypes.Register(settings.ContentAssemblies);
        devices.Window.Changed += OnWindowChanged;
        Preferences.Load();
        FirstSceneLoad = settings.FirstScene.Length > 0 ? SceneManager.LoadSceneAsync(settings.FirstScene) : null;
    }

    /// <summary>The load of the first scene that the settings named at boot, or null when they named none.</summary>
    public static SceneLoad? FirstSceneLoad { get; private set; }

    /// <summary>One frame, in this order.</summary>
    public static void RunFrame()
    {
        Time.BeginFrame();
        Log.Deliver();
        ReadInput();
        SceneManager.AdvanceLoads();
        RunFixedSteps();
        RunUpdates();
        RoutineScheduler.RunPerFrame();
        systems.Run(EnginePhase.Animation);
        Lifecycle.Updates.RunLateUpdates();
        systems.Run(EnginePhase.CanvasLayout);
        Draw();
        RoutineScheduler.RunEndOfFrame();
        Lifecycle.RunPendingDestroys();
    }

    /// <summary>Runs frames, paced to the target frame rate unless the display paces them, until a quit is asked for; then quits.</summary>
    public static void Run()
    {
        while (!quitRequested && Devices.Window.IsOpen)
        {
            var frameStart = Devices.Clock.Now;
            if (Application.IsPaused && !Application.RunInBackground)
                WaitWhilePaused();
            else
                RunFrame();
            Pace(frameStart);
        }
        Quit();
    }

    /// <summary>Asks the engine to quit after the current frame; <see cref="Run"/> then quits in order.</summary>
    public static void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Quits in order: the quit callbacks, then every behaviour is disabled, then
    /// every object destroyed; preferences set meanwhile are saved last.
    /// </summary>
    public static void Quit()
    {
        if (hasQuit)
            return;
        hasQuit = true;
        IsQuitting = true;
        var roots = SceneManager.AllRoots();
        ForEachActiveBehaviour(roots, static behaviour => behaviour.RaiseApplicationQuit());
        foreach (var root in roots)
            root.DeactivateForQuit();
        foreach (var root in roots)
            Lifecycle.DestroyNow(root);
        try
        {
            Preferences.Save();
        }
        catch (IOException e)
        {
            Application.Fail(e.Message);
        }
    }

    /// <summary>
    /// Adds a subsystem to its phase; adding it again does nothing. <see cref="Reset"/> forgets the systems, so a
    /// subsystem adds itself when its first component wakes.
    /// </summary>
    public static void AddSystem(EnginePhase phase, IEngineSystem system) => systems.Add(phase, system);

    public static void RemoveSystem(EnginePhase phase, IEngineSystem system) => systems.Remove(phase, system);

    /// <summary>
    /// Adds a step that every <see cref="Reset"/> runs to forget a subsystem's static state; the steps themselves are
    /// kept across resets, so a subsystem adds its step once, from its static constructor.
    /// </summary>
    public static void AddResetStep(Action reset)
    {
        if (!resetSteps.Contains(reset))
            resetSteps.Add(reset);
    }

    /// <summary>Forgets all engine state without running hooks: scenes, objects, routines, time, log listeners, settings.</summary>
    public static void Reset()
    {
        Devices.Window.Changed -= OnWindowChanged;
        Lifecycle.Reset();
        RoutineScheduler.Reset();
        SceneManager.Reset();
        Time.Reset();
        Log.Reset();
        Tags.Reset();
        Layers.Reset();
        Preferences.Reset();
        Application.Reset();
        ContentTypes.Reset();
        Resources.Reset();
        TemplateReader.Reset();
        Tweens.Clear();
        SoundMixer.Reset();
        AnimationSystem.Reset();
        RenderSystem.Reset();
        NavMesh.Reset();
        systems.Clear();
        foreach (var step in resetSteps)
            step();
        InputFeed = new InputFeed();
        Input.Reset();
        quitRequested = false;
        FirstSceneLoad = null;
        hasQuit = false;
        IsQuitting = false;
    }

    /// <summary>Every behaviour that is enabled on an active object, in hierarchy order.</summary>
    internal static void ForEachActiveBehaviour(List<SceneObject> roots, Action<Behaviour> action)
    {
        var nodes = new List<SceneObject>();
        foreach (var root in roots)
            SceneObject.CollectTree(root, nodes);
        foreach (var node in nodes)
        {
            foreach (var component in node.ComponentList.ToArray())
            {
                if (component is Behaviour { IsActiveAndEnabled: true } behaviour)
                    action(behaviour);
            }
        }
    }

    private static void ReadInput()
    {
        Devices.Window.PollEvents(InputFeed);
        Input.NextFrame(Time.UnscaledDeltaTime);
        Devices.Sound.Update();
        systems.Run(EnginePhase.Input);
    }

    // A long stall counts as at most Time.MaximumDeltaTime, so this loop runs a bounded number of steps.
    private static void RunFixedSteps()
    {
        while (Time.BeginFixedStep())
        {
            Lifecycle.RunPendingStarts();
            Lifecycle.Updates.RunFixedUpdates();
            systems.Run(EnginePhase.FixedStep);
            RoutineScheduler.RunFixedStep();
        }
        Time.EndFixedSteps();
    }

    private static void RunUpdates()
    {
        Lifecycle.RunPendingStarts();
        Lifecycle.Updates.RunUpdates();
    }

    private static void Draw()
    {
        var graphics = Devices.Graphics;
        var window = Devices.Window;
        graphics.BeginFrame(window.Width, window.Height);
        graphics.Clear(0f, 0f, 0f, 1f);
        systems.Run(EnginePhase.Drawing);
        graphics.EndFrame();
        graphics.Present();
    }

    private static void Pace(double frameStart)
    {
        var rate = Application.TargetFrameRate;
        if (rate > 0 && !Devices.Graphics.IsPacedByDisplay)
            Devices.Clock.WaitUntil(frameStart + (1.0 / rate));
    }

    private static void WaitWhilePaused()
    {
        Devices.Window.PollEvents(InputFeed);
        Log.Deliver();
        Devices.Clock.WaitUntil(Devices.Clock.Now + 0.1);
    }

    private static void OnWindowChanged(WindowChange change)
    {
        switch (change)
        {
            case WindowChange.CloseRequested:
                RequestQuit();
                break;
            case WindowChange.Minimised:
                Application.RaisePause(true);
                break;
            case WindowChange.Restored:
                Application.RaisePause(false);
                break;
            case WindowChange.FocusGained:
                Application.RaiseFocus(true);
                break;
            case WindowChange.FocusLost:
                Application.RaiseFocus(false);
                break;
            case WindowChange.LowMemory:
                Application.RaiseLowMemory();
                break;
        }
    }
}
