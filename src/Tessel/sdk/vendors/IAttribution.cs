namespace com.velmora.sdk;

/// <summary>What the SDK uses of the attribution vendor.</summary>
public interface IAttribution
{
    /// <summary>Starts tracking with the app token; <paramref name="sandbox"/> in debug builds.</summary>
    void Start(string appToken, bool sandbox, bool allowSuppressLogLevel, string logLevel);

    void AddSessionCallbackParameter(string key, string value);

    /// <summary>Tracks one event with its callback parameters.</summary>
    void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters);

    void SetDeviceToken(string pushToken);
}

/// <summary>The desktop form: every call is a log line, and nothing is sent.</summary>
public sealed class LoggedAttribution : IAttribution
{
    public void Start(string appToken, bool sandbox, bool allowSuppressLogLevel, string logLevel) =>
        LogMgr.Log("[Attribution] start (" + (sandbox ? "sandbox" : "production") + ", log level " + logLevel + "): nothing is sent on this build");

    public void AddSessionCallbackParameter(string key, string value) => LogMgr.Log("[Attribution] session parameter " + key);

    public void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters) =>
        LogMgr.Log("[Attribution] event " + eventToken + " with " + callbackParameters.Count + " parameter(s)");

    public void SetDeviceToken(string pushToken) => LogMgr.Log("[Attribution] push token set");
}
