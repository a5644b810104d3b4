using OstraEngine;
using OstraEngine.Desktop;

namespace Tessel.Desktop;

/// <summary>Chooses real or silent devices, runs the frames until the window closes or the time is up, and quits in order.</summary>
internal static class Launcher
{
    // Headless runs and displays that ignore vsync are paced to this rate by the clock.
    private const int FallbackRefreshRate = 60;

    public static int Run(LaunchOptions options)
    {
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

        try
        {
            RunFrames(devices, options);
            SaveScreenshot(devices, options);
            return 0;
        }
        catch (Exception error)
        {
            Console.Error.WriteLine($"tessel: {error.Message}");
            Console.Error.WriteLine(error);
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

        var window = new SdlWindow(LaunchOptions.Product, options.Width, options.Height);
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
        var quit = false;
        devices.Window.Changed += change => quit |= change == WindowChange.CloseRequested;
        devices.Install();

        // TODO: Engine.Boot(devices) once the scene core has it; it also raises the application events of the window.
        var clock = devices.Clock;
        var start = clock.Now;
        var frameTime = 1.0 / Math.Max(1, devices.Window.Display.RefreshRate is > 0 and var rate ? rate : FallbackRefreshRate);
        var next = start;
        while (!quit && devices.Window.IsOpen && (options.Seconds is not { } limit || clock.Now - start < limit))
        {
            RunFrame(devices);
            next += frameTime;
            if (!devices.Graphics.IsPacedByDisplay)
                clock.WaitUntil(next);

            // After a stall, start counting again from now instead of rushing to catch up.
            if (clock.Now - next > frameTime)
                next = clock.Now;
        }

        // TODO: Engine.Quit() once the scene core has it: quit callbacks, disabling, destroying, saving preferences.
    }

    // TODO: Engine.RunFrame() once the scene core has it; until then a frame takes in input and shows the clear colour.
    private static void RunFrame(EngineDevices devices)
    {
        devices.Window.PollEvents(new InputFeed());
        devices.Sound.Update();
        var graphics = devices.Graphics;
        graphics.BeginFrame(devices.Window.Width, devices.Window.Height);
        graphics.Clear(ClearColour.R, ClearColour.G, ClearColour.B, 1f);
        graphics.EndFrame();
        graphics.Present();
    }

    private static void SaveScreenshot(EngineDevices devices, LaunchOptions options)
    {
        if (options.Screenshot is not { } path)
            return;
        PngFile.Save(devices.Graphics.ReadLastFrame(), path);
        Console.Error.WriteLine($"tessel: saved the last frame as {path}");
    }

    /// <summary>The colour a frame is cleared to before anything is drawn: a dark slate blue.</summary>
    internal static readonly (float R, float G, float B) ClearColour = (0.10f, 0.12f, 0.16f);
}
