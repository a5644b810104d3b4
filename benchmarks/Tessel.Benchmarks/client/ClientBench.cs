using System.Diagnostics;
using System.Globalization;

namespace Tessel.Benchmarks.Client;

/// <summary>
/// The whole client on the sample game at 1280x720: the frame's main-thread work with 100 units fighting in view,
/// its allocation and the peak resident memory on the silent devices; the frames a second of the ordinary battle in a
/// window under Xvfb; and the time from the executable's start to the title. Each runs in a process of its own; the
/// start, cheap and noisy, is the least of three runs.
/// </summary>
public sealed class ClientBench : IBench
{
    private const int StartRuns = 3;
    private const double WindowSeconds = 10;

    public string Name => "client";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("tessel-client-bench-").FullName;
        try
        {
            var streaming = SamplePack.Pack(folder);
            Battle(report, streaming, Directory.CreateDirectory(Path.Combine(folder, "silent")).FullName, "");
            using var display = VirtualScreen.Start();
            if (display == null)
            {
                Console.Error.WriteLine("bench: Xvfb is not installed; client.window.fps and client.start.s need it");
                return;
            }
            Battle(report, streaming, Directory.CreateDirectory(Path.Combine(folder, "window")).FullName, display.Name, "--window", WindowSeconds.ToString(CultureInfo.InvariantCulture));
            var starts = new double[StartRuns];
            for (var i = 0; i < StartRuns; i++)
                starts[i] = StartSeconds(streaming, SamplePack.DataFolder(folder, $"start{i}"), display.Name);
            report.Figure("client.start.s", starts.Min(), "s");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs the battle in a child process of this benchmark and passes its figures on.</summary>
    private static void Battle(BenchReport report, string streaming, string data, string display, params string[] extra)
    {
        var self = typeof(ClientBench).Assembly.Location;
        using var child = Process.Start(SamplePack.Dotnet(display, [self, ClientBattle.Argument, streaming, data, .. extra]))!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("the client's battle did not end within 5 minutes");
        }
        Console.Error.Write(errors.Result);
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"the client's battle failed with code {child.ExitCode}");
        foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0].StartsWith("client.", StringComparison.Ordinal))
                report.Figure(parts[0], double.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]);
        }
    }

    /// <summary>Seconds from starting the game's executable until its title says it is up.</summary>
    private static double StartSeconds(string streaming, string data, string display)
    {
        var info = SamplePack.Dotnet(display, SamplePack.Executable(), "--streaming", streaming, "--data", data, "--size", "1280x720");
        var up = new TaskCompletionSource<double>();
        var clock = Stopwatch.StartNew();
        using var game = new Process { StartInfo = info };
        game.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("the title is up", StringComparison.Ordinal) == true)
                up.TrySetResult(clock.Elapsed.TotalSeconds);
        };
        game.OutputDataReceived += (_, _) => { };
        game.Start();
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            if (!up.Task.Wait(TimeSpan.FromSeconds(60)))
                throw new TimeoutException("the title did not come up within 60 s");
            return up.Task.Result;
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }
}
