using OstraEngine;

/// <summary>
/// The game's speed and nested pauses over the engine's time scale: n pauses need n resumes, and a speed set while
/// paused takes effect on the resume that ends the pause.
/// </summary>
public static class GTime
{
    private static int m_Value = 1;
    private static int m_Scale = 1;

    static GTime() => StaticState.Register(typeof(GTime), static () => (m_Value, m_Scale) = (1, 1));

    /// <summary>The game speed, applied at once unless the game is paused.</summary>
    public static int scaleValue
    {
        get => m_Value;
        set
        {
            if (value == m_Value)
                return;
            m_Value = value;
            if (Time.TimeScale != 0)
                Time.TimeScale = value;
        }
    }

    public static void PauseTime()
    {
        if (m_Scale == 1)
            Time.TimeScale = 0;
        m_Scale--;
    }

    public static void ResumeTime()
    {
        if (m_Scale == 0)
            Time.TimeScale = m_Value;
        if (m_Scale <= 0)
            m_Scale++;
    }

    /// <summary>Runs at speed 1 at once, forgetting any nesting of pauses.</summary>
    public static void ResetTime()
    {
        m_Scale = 1;
        m_Value = 1;
        Time.TimeScale = 1;
    }

    /// <summary>Whether the engine's time scale is 0, whoever set it.</summary>
    public static bool IsPaused() => Time.TimeScale == 0;
}
