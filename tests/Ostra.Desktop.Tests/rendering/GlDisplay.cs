using System.Diagnostics;
using System.Runtime.InteropServices;

namespace OstraEngine.Desktop.Tests;

/// <summary>
/// A private Xvfb display with one window and its OpenGL device, shared by the tests that read pixels back. The
/// window's size is the frame's size; the tests run one at a time on it.
/// </summary>
public sealed partial class GlDisplay : IDisposable
{
    public const int Width = 64;
    public const int Height = 48;

    private readonly Process server;

    public GlDisplay()
    {
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        server = Process.Start(start) ?? throw new InvalidOperationException("These tests need Xvfb: sudo apt-get install xvfb");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
            throw new InvalidOperationException("Xvfb did not report a display number.");
        // The window's library reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
        _ = SetEnvironment("DISPLAY", ":" + number.Result.Trim(), 1);
        _ = UnsetEnvironment("WAYLAND_DISPLAY");
        Window = new SdlWindow("ostra-test", Width, Height);
        Graphics = new GlGraphics(Window) { KeepLastFrame = true };
    }

    public SdlWindow Window { get; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironment(string name);

    public GlGraphics Graphics { get; }

    public void Dispose()
    {
        Graphics.Dispose();
        Window.Dispose();
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlCollection : ICollectionFixture<GlDisplay>
{
    public const string Name = "GL display";
}
