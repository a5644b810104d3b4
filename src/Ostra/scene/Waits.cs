namespace OstraEngine;

/// <summary>
/// Waits a number of seconds of scaled time. One object can serve any number of routines at once: the routine that
/// yields it keeps its own deadline.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale; shared like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes the routine after the next fixed step's updates.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>A wait that the routine phase asks once a frame, from the next frame on, until it stops waiting.</summary>
public abstract class WaitCondition
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitCondition
{
    public override bool KeepWaiting => !condition();
}
