using System.Diagnostics;
using System.Globalization;

namespace Tessel.Benchmarks;

/// <summary>Prints figures one a line, as <c>name value unit</c>, and offers the common measurements.</summary>
public sealed class BenchReport
{
    public void Figure(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.####} {unit}"));

    /// <summary>The median time of one call in milliseconds, after a warm-up.</summary>
    public static double MedianMilliseconds(Action action, int runs = 31, int warmUp = 5)
    {
        for (var i = 0; i < warmUp; i++)
            action();
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    /// <summary>Managed bytes that one call allocates on this thread, after a warm-up.</summary>
    public static long AllocatedBytes(Action action, int runs = 100, int warmUp = 10)
    {
        for (var i = 0; i < warmUp; i++)
            action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
            action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
    }
}
