using System.Globalization;
using System.Runtime.InteropServices;
using OstraEngine;
using OstraEngine.Desktop;

namespace Tessel.Desktop;

/// <summary>Chooses real or silent devices, runs the frames until the window closes or the time is up, and quits in order.</summary>
internal static class Launcher
{
    private static volatile bool quitAsked;

    public static int Run(LaunchOptions options)
    {
        // Ctrl+C in a terminal and the system's shutdown quit in order, as closing the window does, even when they
        // come while the window is still opening.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitInOrder);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitInOrder);

        EngineDevices devices;
        try
        {
            devices = OpenDevices(options);
        }
        catch (DeviceUnavailableException error)
        {
            Console.Error.WriteLine($"tessel: {error.Message}; run with --headless to start without a display");
            return 1;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tessel: the data folder {options.Data} cannot be made: {error.Message}");
            return 1;
        }

        try
        {
            RunFrames(devices, options);
            SaveScreenshot(devices, options);
            // What the game could not survive, in the one line it gave, once the engine has quit.
            if (Application.Failure is { } failure)
            {
                Console.Error.WriteLine($"tessel: {failure}");
                return 1;
            }
            return 0;
        }
        catch (Exception error) when (error is ContentException or IOException)
        {
            Console.Error.WriteLine($"tessel: {error.Message}");
            return 1;
        }
        catch (Exception error)
        {
            Console.Error.WriteLine($"tessel: {error.Message}");
            Console.Error.WriteLine(error.StackTrace);
            return 1;
        }
        finally
        {
            devices.Dispose();
        }
    }

    private static EngineDevices OpenDevices(LaunchOptions options)
    {
        var storage = new StoragePaths(options.Data, options.Streaming);
        Directory.CreateDirectory(storage.PersistentData);
        var clock = new RealClock();
        if (options.Headless)
            return EngineDevices.Silent(storage, clock, options.Width, options.Height);

        var window = new SdlWindow(LaunchOptions.Product, options.Width, options.Height)
        {
            TraceInput = Environment.GetEnvironmentVariable("TESSEL_TRACE_INPUT") == "1",
        };
        try
        {
            var graphics = new GlGraphics(window) { KeepLastFrame = options.Screenshot != null };
            return new EngineDevices(window, graphics, OpenSound(clock), clock, storage);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>The system's sound, or silence on the same timing when the machine has none.</summary>
    private static ISoundDevice OpenSound(IClock clock)
    {
        try
        {
            return new SdlSound();
        }
        catch (DeviceUnavailableException)
        {
            return new SilentSound(clock);
        }
    }

    private static void RunFrames(EngineDevices devices, LaunchOptions options)
    {
        // The developer's log level holds from the first line, the boot's included.
        LogMgr.ReadConfig(devices.Storage.PersistentData);
        Engine.Boot(devices, Settings(options.Streaming));
        if (quitAsked)
            Engine.RequestQuit();
        if (options.Seconds is { } limit)
            Engine.AddSystem(EnginePhase.Input, new QuitTimer(devices.Clock, limit));

        var start = devices.Clock.Now;
        // One frame always runs, so that a quit asked for during the start still leaves a picture to save.
        Engine.RunFrame();
        // The first scene is read in the first frame; a game that cannot show it has failed to start.
        if (Engine.FirstSceneLoad is { Failed: true } failed)
            throw new ContentException(failed.Error!);
        if (Engine.FirstSceneLoad is { IsDone: true, Failed: false } && SceneObject.FindComponentsOfType<GameEntry>().Length == 0)
            LogMgr.E("the first scene \"{0}\" holds no GameEntry, which starts the game; nothing more starts", SceneManager.ActiveScene?.Name);
        Engine.Run();
        var seconds = devices.Clock.Now - start;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"ran {Time.FrameCount} frames in {seconds:0.0} s ({Time.FrameCount / Math.Max(seconds, 1e-9):0} a second)"));
    }

    /// <summary>
    /// The game's settings from the streaming folder's game file, which names the first scene; without the file the
    /// engine starts empty.
    /// </summary>
    private static EngineSettings Settings(string streaming)
    {
        var game = File.Exists(Path.Combine(streaming, GameSettings.FileName)) ? GameSettings.Read(streaming) : new EngineSettings();
        return new EngineSettings
        {
            ProductName = LaunchOptions.Product,
            Version = game.Version,
            FirstScene = game.FirstScene,
            Layers = game.Layers,
            Tags = game.Tags,
            ContentAssemblies = [typeof(GameEntry).Assembly],
        };
    }

    private static void QuitInOrder(PosixSignalContext signal)
    {
        signal.Cancel = true;
        quitAsked = true;
        Engine.RequestQuit();
    }

    private static void SaveScreenshot(EngineDevices devices, LaunchOptions options)
    {
        if (options.Screenshot is not { } path)
            return;
        PngFile.Save(devices.Graphics.ReadLastFrame(), path);
        Log.Info($"saved the last frame as {path}");
    }
}
