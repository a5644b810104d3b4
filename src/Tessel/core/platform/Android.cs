using OstraEngine;

namespace Tessel.Platform;

/// <summary>The platform object of phone builds: calls Java through the bridge and echoes the stack of errors into the log.</summary>
public class Android : IPlatform
{
    static bool handlerAttached;

    static Android() => StaticState.Register(typeof(Android), static () =>
    {
        Log.MessageLogged -= EchoStackOfErrors;
        handlerAttached = false;
    });

    public virtual void OnAppLaunch()
    {
        if (handlerAttached)
            return;
        handlerAttached = true;
        Log.MessageLogged += EchoStackOfErrors;
    }

    static void EchoStackOfErrors(LogMessage message)
    {
        if (message.Level == LogLevel.Error)
            Log.Info(Environment.StackTrace);
    }

    public virtual void ScheduleNotification(Notice notice) { }

    public virtual void CancelAllNotification() { }

    public virtual void MessageBox(string json) { }

    public virtual string ProcessingData(string json) => "";

    public virtual bool RequestPermission(string permission)
    {
        if (CheckPermission(permission))
            return true;
        Call(null, "requestPermissions", new[] { "android.permission." + permission }, 1);
        return false;
    }

    public bool CheckPermission(string permission)
    {
        if (GetAPILevel() < 23)
            return true;
        return Call<int>(null, "checkSelfPermission", "android.permission." + permission) == 0;
    }

    public int GetAPILevel() => JavaBridge.GetStatic<int>("android.os.Build$VERSION", "SDK_INT");

    /// <summary>A new Java "java.lang.String" holding the text.</summary>
    public static object? ToJavaString(string text) => JavaBridge.New("java.lang.String", text);

    /// <summary>The text of a Java string: its "getBytes" in the platform's default text encoding.</summary>
    public static string FromJavaString(object? javaString) =>
        JavaBridge.CallObject(javaString, "getBytes") is byte[] bytes ? System.Text.Encoding.Default.GetString(bytes) : "";

    public virtual void Call(string? className, string method, params object?[] args) => Invoke(className, method, args);

    public virtual T? Call<T>(string? className, string method, params object?[] args) => (T?)Invoke(className, method, args);

    /// <summary>A method of the running activity, or a static method of a class with the activity in front of the arguments.</summary>
    static object? Invoke(string? className, string method, object?[] args)
    {
        var activity = JavaBridge.GetStatic<object>(JavaBridge.PLAYER_CLASS, "currentActivity");
        if (string.IsNullOrEmpty(className))
            return JavaBridge.CallObject(activity, method, args);
        return JavaBridge.CallStatic(className, method, [activity, .. args]);
    }
}
