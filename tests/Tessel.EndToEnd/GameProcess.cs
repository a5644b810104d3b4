using System.Diagnostics;
using System.Text;

namespace Tessel.EndToEnd;

/// <summary>The real executable, started on a display, with what it writes gathered line by line.</summary>
public sealed class GameProcess : IDisposable
{
    private static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "Tessel.Desktop.dll");

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly List<string> errorLines = [];
    private readonly List<string> outputLines = [];

    public GameProcess(string? display, string workingFolder, params string[] options)
        : this(display, workingFolder, new Dictionary<string, string>(), options)
    {
    }

    public GameProcess(string? display, string workingFolder, IReadOnlyDictionary<string, string> environment, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        start.ArgumentList.Add(Executable);
        foreach (var option in options)
            start.ArgumentList.Add(option);
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        if (display == null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;

        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Append(output, outputLines, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, errorLines, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output => Locked(output);

    public string Errors => Locked(errors);

    /// <summary>Asks the game to quit as a terminal's Ctrl+C or the system's shutdown would.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Waits for the process to end and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.\n{Errors}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until the game has written a line to standard error that contains <paramref name="text"/>.</summary>
    public bool WaitForErrorLine(string text, TimeSpan timeout) => WaitForLine(errorLines, text, timeout);

    /// <summary>Waits until the game has written a line to standard output that contains <paramref name="text"/>.</summary>
    public bool WaitForOutputLine(string text, TimeSpan timeout) => WaitForLine(outputLines, text, timeout);

    /// <summary>Waits until <paramref name="count"/> lines of standard error contain <paramref name="text"/>.</summary>
    public bool WaitForErrorLines(string text, int count, TimeSpan timeout) => WaitForLine(errorLines, text, timeout, count);

    /// <summary>Waits until <paramref name="count"/> lines of standard output contain <paramref name="text"/>.</summary>
    public bool WaitForOutputLines(string text, int count, TimeSpan timeout) => WaitForLine(outputLines, text, timeout, count);

    /// <summary>Waits until the game has written a line to standard output that <paramref name="match"/> accepts.</summary>
    public bool WaitForOutputLine(Func<string, bool> match, TimeSpan timeout) => WaitForLine(outputLines, match, timeout, 1);

    /// <summary>How many lines of standard error so far contain <paramref name="text"/>.</summary>
    public int ErrorLineCount(string text)
    {
        lock (errorLines)
            return errorLines.Count(line => line.Contains(text, StringComparison.Ordinal));
    }

    private bool WaitForLine(List<string> lines, string text, TimeSpan timeout, int count = 1) =>
        WaitForLine(lines, line => line.Contains(text, StringComparison.Ordinal), timeout, count);

    private bool WaitForLine(List<string> lines, Func<string, bool> match, TimeSpan timeout, int count)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout)
        {
            lock (lines)
            {
                if (HasLines(lines, match, count))
                    return true;
                Monitor.Wait(lines, TimeSpan.FromMilliseconds(200));
            }

            if (process.HasExited)
            {
                process.WaitForExit();
                lock (lines)
                    return HasLines(lines, match, count);
            }
        }

        return false;
    }

    private static bool HasLines(List<string> lines, Func<string, bool> match, int count) =>
        lines.Count(match) >= count;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }

    private static void Append(StringBuilder text, List<string>? lines, string? line)
    {
        if (line == null)
            return;
        lock (text)
            text.AppendLine(line);
        if (lines == null)
            return;
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    private static string Locked(StringBuilder text)
    {
        lock (text)
            return text.ToString();
    }
}
