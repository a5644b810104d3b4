using System.Diagnostics;
using System.Runtime.InteropServices;
using OstraEngine.Desktop;

namespace Tessel.EndToEnd;

/// <summary>
/// A private X display for the tests that drive the real window, so that they neither need nor disturb the user's
/// screen. Xvfb picks a free display number itself and reports it once it is ready to take clients.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    /// <summary>How often a connection that the X server hung up on is made again, and the pause before each.</summary>
    internal const int ConnectAttempts = 5;

    internal static readonly TimeSpan ConnectPause = TimeSpan.FromMilliseconds(200);

    private readonly Process server;

    public VirtualDisplay()
    {
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            throw new InvalidOperationException("These tests need Xvfb: sudo apt-get install xvfb", error);
        }

        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number.");
        }

        Name = ":" + number.Result.Trim();
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <summary>
    /// Opens a window in the test's own process on this display. The X server now and then hangs up on a connection
    /// made a moment after another client left (the previous test's window, an xdotool run), before it answers the
    /// connection's set-up; more often the busier the machine. A hang-up is the only failure tried again; a display
    /// that never takes the window still fails the test.
    /// </summary>
    public SdlWindow OpenWindow(string title, int width, int height)
    {
        // SDL reads the process's own environment, which the runtime's copy does not reach.
        _ = unsetenv("WAYLAND_DISPLAY");
        _ = setenv("DISPLAY", Name, 1);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return new SdlWindow(title, width, height);
            }
            catch (DeviceUnavailableException) when (attempt < ConnectAttempts)
            {
                Thread.Sleep(ConnectPause);
            }
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Display";
}
