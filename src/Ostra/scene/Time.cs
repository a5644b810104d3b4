namespace OstraEngine;

/// <summary>
/// The frame's clock. Scaled time follows <see cref="TimeScale"/>; unscaled time follows the real clock. Inside a fixed
/// step, <see cref="DeltaTime"/> is <see cref="FixedDeltaTime"/> and <see cref="ScaledTime"/> is the step's own time.
/// </summary>
public static class Time
{
    /// <summary>The length of a fixed step: exactly one thirtieth of a second.</summary>
    public const float FixedDeltaTime = 1f / 30f;

    private const double FixedStep = 1.0 / 30.0;

    private static double startReal;
    private static double frameReal;
    private static double scaledTime;
    private static double frameScaledTime;
    private static long fixedSteps;
    private static float timeScale = 1f;
    private static float frameDeltaTime;

    /// <summary>Scaled seconds of the frame, at most <see cref="MaximumDeltaTime"/> at any scale; the fixed step's length inside one.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame, at most <see cref="MaximumDeltaTime"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start: the frame's time, or the fixed step's time inside one.</summary>
    public static float ScaledTime => (float)scaledTime;

    /// <summary>Real seconds since start, as of the frame's beginning, counting only the frames' capped lengths.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the engine started, read from the clock now.</summary>
    public static float RealtimeSinceStartup => (float)(Clock.Now - startReal);

    /// <summary>How fast scaled time runs: 1 is real time, 0 stops it. Frames still run at 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            timeScale = value;
        }
    }

    /// <summary>
    /// The longest frame the engine accounts for. A longer stall counts as this long, so fixed steps never pile up:
    /// at most ten of them follow one frame.
    /// </summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    public static bool InFixedStep { get; private set; }

    internal static double ScaledTimeExact => scaledTime;

    /// <summary>
    /// Whether a deadline has come. Frame lengths add up with rounding, so thirty frames of 1/30 s may fall short of
    /// 1 s by a hair; a microsecond of slack keeps such waits from taking a frame more.
    /// </summary>
    internal static bool HasCome(double now, double deadline) => now + 1e-6 >= deadline;

    /// <summary>Real seconds since start, read from the clock now.</summary>
    internal static double RealNow => Clock.Now - startReal;

    internal static double UnscaledTimeExact { get; private set; }

    private static IClock Clock => EngineDevices.Current.Clock;

    /// <summary>Reads the clock and advances the frame's times.</summary>
    internal static void BeginFrame()
    {
        var now = Clock.Now;
        var elapsed = Math.Clamp(now - frameReal, 0.0, MaximumDeltaTime);
        frameReal = now;
        FrameCount++;
        UnscaledDeltaTime = (float)elapsed;
        UnscaledTimeExact += elapsed;
        UnscaledTime = (float)UnscaledTimeExact;
        var scaledElapsed = Math.Min(elapsed * timeScale, MaximumDeltaTime);
        frameDeltaTime = (float)scaledElapsed;
        DeltaTime = frameDeltaTime;
        frameScaledTime += scaledElapsed;
        scaledTime = frameScaledTime;
    }

    /// <summary>Whether another fixed step fits before the frame's scaled time; if so, enters it.</summary>
    internal static bool BeginFixedStep()
    {
        var stepTime = (fixedSteps + 1) * FixedStep;
        if (stepTime > frameScaledTime + 1e-9)
            return false;
        fixedSteps++;
        scaledTime = stepTime;
        DeltaTime = FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal static void EndFixedSteps()
    {
        InFixedStep = false;
        scaledTime = frameScaledTime;
        DeltaTime = frameDeltaTime;
    }

    internal static void Reset()
    {
        startReal = Clock.Now;
        frameReal = startReal;
        scaledTime = 0;
        frameScaledTime = 0;
        fixedSteps = 0;
        timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        DeltaTime = 0;
        frameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        UnscaledTime = 0;
        UnscaledTimeExact = 0;
        InFixedStep = false;
    }
}
