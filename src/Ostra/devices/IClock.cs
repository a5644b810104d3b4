namespace OstraEngine;

/// <summary>The engine's sense of real time.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>Returns once <see cref="Now"/> has reached <paramref name="time"/>; at once when it already has.</summary>
    void WaitUntil(double time);
}
