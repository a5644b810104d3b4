using System.Diagnostics;
using System.Globalization;

namespace Tessel.EndToEnd;

/// <summary>Real keys and clicks on a display, sent through the X server as a user's would arrive.</summary>
public static class XTool
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>Waits until a window titled <paramref name="title"/> is shown, and returns its id.</summary>
    public static string WaitForWindow(string display, string title) =>
        Run(display, "search", "--sync", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public static void Focus(string display, string window) => Run(display, "windowfocus", "--sync", window);

    /// <summary>Types text as key strokes into the focused window.</summary>
    public static void Type(string display, string text) => Run(display, "type", "--delay", "20", text);

    /// <summary>Moves the pointer to a point of a window, in its pixels from the top left, and clicks the left button.</summary>
    public static void ClickAt(string display, string window, int x, int y)
    {
        MoveTo(display, window, x, y);
        Run(display, "click", "1");
    }

    /// <summary>Moves the pointer to a point of a window, in its pixels from the top left.</summary>
    public static void MoveTo(string display, string window, int x, int y) =>
        Run(display, "mousemove", "--sync", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Presses the left button where the pointer is and holds it.</summary>
    public static void Press(string display) => Run(display, "mousedown", "1");

    /// <summary>Lets the left button go.</summary>
    public static void Release(string display) => Run(display, "mouseup", "1");

    /// <summary>Turns the wheel one notch at a point of a window: down (away from the user's view) or up.</summary>
    public static void WheelAt(string display, string window, int x, int y, bool down)
    {
        MoveTo(display, window, x, y);
        Run(display, "click", down ? "5" : "4");
    }

    /// <summary>Presses and releases a key by its X name, such as "w" or "Return".</summary>
    public static void Key(string display, string key) => Run(display, "key", key);

    /// <summary>Presses a key by its X name and holds it.</summary>
    public static void KeyDown(string display, string key) => Run(display, "keydown", key);

    /// <summary>Lets a held key go.</summary>
    public static void KeyUp(string display, string key) => Run(display, "keyup", key);

    /// <summary>Holds a key down for a while, then lets it go, as a player walking would.</summary>
    public static void Hold(string display, string key, TimeSpan time)
    {
        Run(display, "keydown", key);
        Thread.Sleep(time);
        Run(display, "keyup", key);
    }

    /// <summary>
    /// Runs one xdotool command. Its connection to the display is made again when the X server hung up on it at once,
    /// as it now and then does on a connection made just after another client left (see <see cref="VirtualDisplay.OpenWindow"/>);
    /// any other failure ends the command.
    /// </summary>
    private static string Run(string display, params string[] arguments)
    {
        for (var attempt = 1; ; attempt++)
        {
            var (code, output, errors) = RunOnce(display, arguments);
            if (code == 0)
                return output;
            if (attempt < VirtualDisplay.ConnectAttempts && errors.Contains("Can't open display", StringComparison.Ordinal))
            {
                Thread.Sleep(VirtualDisplay.ConnectPause);
                continue;
            }
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
        }
    }

    private static (int Code, string Output, string Errors) RunOnce(string display, string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception error)
        {
            throw new InvalidOperationException("These tests need xdotool: sudo apt-get install xdotool", error);
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish.");
            }

            return (process.ExitCode, output.Result, errors.Result);
        }
    }
}
