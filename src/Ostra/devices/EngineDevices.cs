namespace OstraEngine;

/// <summary>The devices the engine runs on: real ones from the desktop host, or the silent forms for tests and headless runs.</summary>
public sealed record EngineDevices(IWindow Window, IGraphicsDevice Graphics, ISoundDevice Sound, IClock Clock, StoragePaths Storage)
{
    /// <summary>
    /// The devices the engine is booted on. Before the first boot these are silent devices at 1280x720, so that screen,
    /// input and storage can be read from any test.
    /// </summary>
    public static EngineDevices Current { get; private set; } =
        Silent(new StoragePaths(Path.Combine(Path.GetTempPath(), "ostra-data"), AppContext.BaseDirectory), new ManualClock());

    /// <summary>Makes these the devices that screen, input and storage read from; the engine's boot calls it.</summary>
    public void Install() => Current = this;

    /// <summary>Silent devices over <paramref name="storage"/>, driven by <paramref name="clock"/>.</summary>
    public static EngineDevices Silent(StoragePaths storage, IClock clock, int width = 1280, int height = 720) =>
        new(new SilentWindow(width, height), new SilentGraphics(), new SilentSound(clock), clock, storage);

    /// <summary>Closes the window and releases every device, the sound first so that no callback runs on a closed window.</summary>
    public void Dispose()
    {
        Sound.Dispose();
        Graphics.Dispose();
        Window.Dispose();
    }
}
