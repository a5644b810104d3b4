namespace OstraEngine;

/// <summary>A clock that moves only when told: tests step time by hand, and waiting jumps straight to the deadline.</summary>
public sealed class ManualClock(double start = 0) : IClock
{
    public double Now { get; private set; } = start;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }

    public void WaitUntil(double time) => Now = Math.Max(Now, time);
}
