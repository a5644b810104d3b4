namespace Tessel.Platform;

/// <summary>What the client asks of the operating system it runs on.</summary>
public interface IPlatform
{
    void OnAppLaunch();
    void ScheduleNotification(Notice notice);
    void CancelAllNotification();

    /// <summary>A blocking message box; the JSON has "title" and "message".</summary>
    void MessageBox(string json);

    string ProcessingData(string json);

    /// <summary>True when the permission is held now.</summary>
    bool RequestPermission(string permission);

    void Call(string? className, string method, params object?[] args);
    T? Call<T>(string? className, string method, params object?[] args);
}

/// <summary>One local notification: daily at an hour of the day, or once after a delay in hours.</summary>
public sealed class Notice(int id, string icon, string title, string message, float remainingHour, bool daily)
{
    public int id = id;
    public string icon = icon;
    public string title = title;
    public string message = message;
    public float remainingHour = remainingHour;
    public bool daily = daily;
}
