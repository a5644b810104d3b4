using System.Globalization;
using System.Text;
using OstraEngine;
using Tessel.Json;

namespace Tessel.Platform;

/// <summary>The platform object of desktop builds: a log file in the working folder and the scripts' message box.</summary>
public class Standalone : IPlatform
{
    public const string LOG_FILE = "output_log.txt";

    static bool handlerAttached;

    static Standalone() => StaticState.Register(typeof(Standalone), static () =>
    {
        Log.MessageLogged -= WriteToFile;
        handlerAttached = false;
    });

    /// <summary>Attaches the handler that appends every log line to "output_log.txt".</summary>
    public virtual void OnAppLaunch()
    {
        if (handlerAttached)
            return;
        handlerAttached = true;
        Log.MessageLogged += WriteToFile;
    }

    static void WriteToFile(LogMessage message)
    {
        var time = Math.Round(Time.RealtimeSinceStartup * 1000.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        var entry = message.Level is LogLevel.Error or LogLevel.Exception
            ? string.Format(CultureInfo.InvariantCulture, "{0}: {1}\r\n{2}\r\n", time, message.Text, message.StackTrace)
            : string.Format(CultureInfo.InvariantCulture, "{0}: {1}\r\n", time, message.Text);
        try
        {
            File.AppendAllText(LOG_FILE, entry, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only folder would fail every line: the file is given up, said once through the
            // other listeners, and not attached again in this run.
            Log.MessageLogged -= WriteToFile;
            Log.Warning($"{Path.GetFullPath(LOG_FILE)} cannot be written: {e.Message}; the log goes on without it");
        }
    }

    public virtual void ScheduleNotification(Notice notice) { }

    public virtual void CancelAllNotification() { }

    /// <summary>Shows the scripts' message box with the title and message, unless one is showing or queued.</summary>
    public virtual void MessageBox(string json)
    {
        var tree = JsonVariant.Parse(json);
        var title = tree?["title"]?.ToString(CultureInfo.InvariantCulture) ?? "";
        var message = tree?["message"]?.ToString(CultureInfo.InvariantCulture) ?? "";
        var chunk = $$"""
            local param = {title = {{Literal(title)}}, content = {{Literal(message)}}}
            if UI.MBox.is_active(param) then UI.MBox.close(param) return end
            if UI.MBox.is_queued(param) then return end
            local box = UI.MBox.make()
            box:set_param("title", param.title)
            box:set_param("content", param.content)
            box:set_param("block", true)
            box:set_event(DY_DATA.AlertCBF['1'])
            box:show()
            """;
        if (LuaScriptMgr.Instance is not { } host)
            return;
        try
        {
            host.Env.DoString(chunk, "MessageBox");
        }
        catch (Exception failure)
        {
            LogMgr.E("{0}\n{1}", chunk, failure.Message);
        }
    }

    /// <summary>A Lua string literal whose text cannot end it early.</summary>
    internal static string Literal(string text)
    {
        var builder = new StringBuilder("\"");
        foreach (var c in text)
        {
            builder.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\r' => "\\r",
                '\0' => "\\0",
                _ => c.ToString(),
            });
        }
        return builder.Append('"').ToString();
    }

    public virtual string ProcessingData(string json) => "";

    public virtual bool RequestPermission(string permission) => true;

    public virtual void Call(string? className, string method, params object?[] args) { }

    public virtual T? Call<T>(string? className, string method, params object?[] args) => default;

    /// <summary>Logs the title and shows it on the game's window.</summary>
    public virtual void SetAppTitle(string title)
    {
        LogMgr.D("设置应用标题: {0}", title);
        Screen.Title = title;
    }
}
