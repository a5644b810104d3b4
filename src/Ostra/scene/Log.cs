using System.Collections.Concurrent;

namespace OstraEngine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the log, with the stack trace of an exception or an empty one, and the object it concerns if any.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace, object? Context = null);

/// <summary>
/// The engine's log. Any thread may log. Listeners are called on the main thread only: at once when the main thread
/// logs, otherwise at the start of the next frame. A listener may log; its lines follow the one being delivered.
/// </summary>
public static class Log
{
    private static readonly ConcurrentQueue<LogMessage> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;
    private static bool delivering;

    /// <summary>Raised on the main thread for every line, in the order logged.</summary>
    public static event Action<LogMessage>? MessageLogged;

    /// <summary>Whether lines also go to standard error; the host's choice.</summary>
    public static bool WritesToStandardError { get; set; } = true;

    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, "", context);

    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, "", context);

    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, "", context);

    /// <summary>Logs an exception with its stack trace, naming the object whose code threw it when there is one.</summary>
    public static void Exception(Exception exception, object? context = null)
    {
        var text = $"{exception.GetType().Name}: {exception.Message}";
        if (context is EngineObject engineObject)
            text += $" (in {engineObject.GetType().Name} of \"{SafeName(engineObject)}\")";
        Write(LogLevel.Exception, text, exception.StackTrace ?? "", context);
    }

    public static void Write(LogLevel level, string text, string stackTrace, object? context = null)
    {
        var message = new LogMessage(level, text, stackTrace, context);
        if (WritesToStandardError)
            Console.Error.WriteLine(ErrorText(level, text, stackTrace));
        queue.Enqueue(message);
        if (Environment.CurrentManagedThreadId == mainThreadId)
            Deliver();
    }

    /// <summary>
    /// What standard error shows of a line: every line of a text of several lines carries the level, blank ones are left
    /// out, so that a text that starts with a line feed gives no line with the level alone. The stack trace follows.
    /// </summary>
    internal static string ErrorText(LogLevel level, string text, string stackTrace)
    {
        var shown = new System.Text.StringBuilder();
        foreach (var line in text.Split('\n'))
        {
            if (line.Trim().Length == 0)
                continue;
            if (shown.Length > 0)
                shown.Append('\n');
            shown.Append('[').Append(level).Append("] ").Append(line.TrimEnd('\r'));
        }
        if (shown.Length == 0)
            shown.Append('[').Append(level).Append("] ");
        if (stackTrace.Length > 0)
            shown.Append('\n').Append(stackTrace);
        return shown.ToString();
    }

    /// <summary>Delivers the lines that other threads logged; the frame calls it on the main thread.</summary>
    internal static void Deliver()
    {
        if (delivering)
            return;
        delivering = true;
        try
        {
            while (queue.TryDequeue(out var message))
                Notify(message);
        }
        finally
        {
            delivering = false;
        }
    }

    private static void Notify(LogMessage message)
    {
        var listeners = MessageLogged;
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<LogMessage>)listener)(message);
            }
            catch (Exception e)
            {
                // A failing listener must not log through the listeners again, or it would fail for ever.
                Console.Error.WriteLine($"[{LogLevel.Exception}] A log listener failed: {e}");
            }
        }
    }

    private static string SafeName(EngineObject engineObject)
    {
        try
        {
            return engineObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    /// <summary>Makes the calling thread the main thread and forgets listeners and undelivered lines.</summary>
    internal static void Reset()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        MessageLogged = null;
        queue.Clear();
        delivering = false;
    }
}
