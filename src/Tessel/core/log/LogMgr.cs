using System.Globalization;

/// <summary>
/// The one logging front of the client: filters by one process-wide level and hands the text to the engine's log
/// with the matching severity. Safe from any thread; the level is a single integer read on every call.
/// </summary>
public partial class LogMgr
{
    /// <summary>Levels by rising importance; a message below the current level is dropped.</summary>
    public enum LogLevel
    {
        I = 0,
        D = 1,
        W = 2,
        E = 3,
    }

    /// <summary>The layout of an info line: level name, a blank, the formatted text.</summary>
    public const string PROMPT = "{0} {1}";

    /// <summary>The conditional-compilation symbol of debug builds.</summary>
    public const string DEBUG = "DEBUG";

    /// <summary>The symbol of builds that run inside the content tools.</summary>
    public const string EDITOR = "TESSEL_EDITOR";

    /// <summary>The symbol of the desktop build.</summary>
    public const string DESKTOP = "TESSEL_DESKTOP";

    private static volatile int m_Level = (int)LogLevel.E;

    static LogMgr() => StaticState.Register(typeof(LogMgr), static () =>
    {
        m_Level = (int)LogLevel.E;
        s_ConfigFolder = null;
    });

    /// <summary>The level last written by <see cref="SetLevel"/>; kept for the log viewer, read by nothing else.</summary>
    public LogLevel setLevel = LogLevel.D;

    /// <summary>The current level. Any integer works: 4 or more silences everything, a negative one lets all through.</summary>
    public static LogLevel logLevel
    {
        get => (LogLevel)m_Level;
        set => m_Level = (int)value;
    }

    /// <summary>Sets the level for every static operation at once, as the in-game log viewer does.</summary>
    public void SetLevel(LogLevel level)
    {
        m_Level = (int)level;
        setLevel = level;
    }

    private static bool Passes(LogLevel level) => (int)level >= m_Level;

    public static void I(string format, params object?[] args)
    {
        if (Passes(LogLevel.I))
            EngineInfo(InfoLine(format, args), null);
    }

    public static void D(string format, params object?[] args)
    {
        if (Passes(LogLevel.D))
            EngineInfo(Fill(format, args), null);
    }

    public static void W(string format, params object?[] args)
    {
        if (Passes(LogLevel.W))
            EngineWarning(Fill(format, args), null);
    }

    public static void E(string format, params object?[] args)
    {
        if (Passes(LogLevel.E))
            EngineError(Fill(format, args), null);
    }

    // With one to three arguments a call below the level costs nothing: the arguments are boxed only for a line that
    // is written. A frame's message handling logs every message at info level.
    public static void I<T0>(string format, T0 arg0)
    {
        if (Passes(LogLevel.I))
            EngineInfo(InfoLine(format, [arg0]), null);
    }

    public static void I<T0, T1>(string format, T0 arg0, T1 arg1)
    {
        if (Passes(LogLevel.I))
            EngineInfo(InfoLine(format, [arg0, arg1]), null);
    }

    public static void I<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (Passes(LogLevel.I))
            EngineInfo(InfoLine(format, [arg0, arg1, arg2]), null);
    }

    public static void D<T0>(string format, T0 arg0)
    {
        if (Passes(LogLevel.D))
            EngineInfo(Fill(format, [arg0]), null);
    }

    public static void D<T0, T1>(string format, T0 arg0, T1 arg1)
    {
        if (Passes(LogLevel.D))
            EngineInfo(Fill(format, [arg0, arg1]), null);
    }

    public static void D<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (Passes(LogLevel.D))
            EngineInfo(Fill(format, [arg0, arg1, arg2]), null);
    }

    public static void W<T0>(string format, T0 arg0)
    {
        if (Passes(LogLevel.W))
            EngineWarning(Fill(format, [arg0]), null);
    }

    public static void W<T0, T1>(string format, T0 arg0, T1 arg1)
    {
        if (Passes(LogLevel.W))
            EngineWarning(Fill(format, [arg0, arg1]), null);
    }

    public static void W<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (Passes(LogLevel.W))
            EngineWarning(Fill(format, [arg0, arg1, arg2]), null);
    }

    public static void E<T0>(string format, T0 arg0)
    {
        if (Passes(LogLevel.E))
            EngineError(Fill(format, [arg0]), null);
    }

    public static void E<T0, T1>(string format, T0 arg0, T1 arg1)
    {
        if (Passes(LogLevel.E))
            EngineError(Fill(format, [arg0, arg1]), null);
    }

    public static void E<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2)
    {
        if (Passes(LogLevel.E))
            EngineError(Fill(format, [arg0, arg1, arg2]), null);
    }

    public static void Log(LogLevel level, string format, params object?[] args)
    {
        switch (level)
        {
            case LogLevel.I: I(format, args); break;
            case LogLevel.D: D(format, args); break;
            case LogLevel.W: W(format, args); break;
            case LogLevel.E: E(format, args); break;
        }
    }

    /// <summary>An info line with no level prefix.</summary>
    public static void Info(object? message)
    {
        if (Passes(LogLevel.I))
            EngineInfo(Text(message), null);
    }

    /// <summary>A debug-level line, written at info severity.</summary>
    public static void Log(object? message)
    {
        if (Passes(LogLevel.D))
            EngineInfo(Text(message), null);
    }

    public static void LogWarning(object? message)
    {
        if (Passes(LogLevel.W))
            EngineWarning(Text(message), null);
    }

    public static void LogError(object? message)
    {
        if (Passes(LogLevel.E))
            EngineError(Text(message), null);
    }

    private static string InfoLine(string format, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, PROMPT, nameof(LogLevel.I), Fill(format, args));

    // Callers pass outside text as an argument, never as the format, so a mismatch is the caller's fault.
    private static string Fill(string format, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    private static string Text(object? message) => message?.ToString() ?? "Null";
}
