/*
 * Passes the game's push handlers and local notifications on to QVInternal and remembers the
 * device token on its way to the game. getPushDeviceMessage puts that token into the address for
 * the game's servers, so it is of use only after the token handler has been called.
 */
namespace com.velmora.sdk;

/// <summary>Push notifications: the game's two push handlers, the latest device token, and local notifications.</summary>
public sealed class QVPush
{
    private static QVPush? instance;
    private static readonly object syslock = new();

    /// <summary>
    /// Null until the first token arrives, and replaced by each later one; getPushDeviceMessage
    /// then writes "" for null.
    /// </summary>
    private string? remotePushToken;

    static QVPush() => StaticState.Register(typeof(QVPush), static () => instance = null);

    public static QVPush GetInstance()
    {
        if (instance != null)
            return instance;
        // The second test, inside the lock, keeps two first callers from making two instances, one
        // of which would miss the token.
        lock (syslock)
            instance ??= new QVPush();
        return instance;
    }

    /// <summary>
    /// Both handlers are called without a null check, so both must be given.
    /// </summary>
    public void setPushNotificationHandler(Action<string> pushNotificationHandler, Action<string> pushDeviceTokenHandler) =>
        QVInternal.setPushNotificationHandler(message => pushNotificationHandler(message), token =>
        {
            LogMgr.Log("[QVPush] setPushNotificationHandler deviceToken = " + QVLogMask.MaskValue(token));
            // Stored before the game's handler runs, so a handler that calls getPushDeviceMessage
            // already gets the new token.
            remotePushToken = token;
            pushDeviceTokenHandler(token);
        });

    /// <summary>How the game's servers address this device's pushes.</summary>
    public OrderedDictionary<string, string> getPushDeviceMessage() => new()
    {
        ["channel_type"] = "aws",
        ["device_type"] = "phone",
        ["platform_type"] = "gcm",
        ["device_token"] = remotePushToken ?? "",
    };

    public void displayLocalNotification(string name, string title, string message, string data, string audioFileName, int delaySeconds) =>
        QVInternal.displayLocalNotification(name, title, message, data, audioFileName, delaySeconds);

    public void cleanAllNotificaiton()
    {
    }
}

/// <summary>A push notification's parts; nothing in the client makes or reads one.</summary>
public sealed class QVPushResult
{
    public string? channel { get; set; }
    public string? title { get; set; }
    public string? message { get; set; }
}
