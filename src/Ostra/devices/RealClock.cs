using System.Diagnostics;

namespace OstraEngine;

/// <summary>Real time from the system's high-resolution timer.</summary>
public sealed class RealClock : IClock
{
    // Sleep is coarse; the last stretch before a deadline is spent yielding instead.
    private const double SpinSeconds = 0.002;

    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;

    public void WaitUntil(double time)
    {
        var left = time - Now;
        if (left > SpinSeconds)
            Thread.Sleep(TimeSpan.FromSeconds(left - SpinSeconds));
        while (Now < time)
            Thread.Yield();
    }
}
