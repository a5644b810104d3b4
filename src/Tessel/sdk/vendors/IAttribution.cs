using System.Globalization;
using OstraEngine;
using Tessel.Json;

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

/// <summary>
/// The desktop form: it keeps what tracking was started with and the session's parameters, and writes each tracked
/// event as one JSON line to the persistent folder's "Attribution/events.jsonl", with the app token, the environment,
/// the session's parameters and then the event's own (an event's value wins over a session's of the same key). Events
/// before a start with an app token are dropped with a warning. Once the journal outgrows its limit, the newest events that fill half of it stay.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const string FOLDER = "Attribution";
    public const string FILE = "events.jsonl";

    private readonly Dictionary<string, string> m_Session = new(StringComparer.Ordinal);
    private string? m_AppToken;
    private bool m_Sandbox;

    /// <summary>Bytes the journal may hold before its older half goes.</summary>
    public long journalLimit = 256 * 1024;

    public string JournalPath => Path.Combine(Application.PersistentDataPath, FOLDER, FILE);

    public bool Started => !string.IsNullOrEmpty(m_AppToken);

    /// <summary>Whether a push token was handed over; the token itself is not written anywhere.</summary>
    public bool HasPushToken { get; private set; }

    public void Start(string appToken, bool sandbox, bool allowSuppressLogLevel, string logLevel)
    {
        m_AppToken = appToken;
        m_Sandbox = sandbox;
        if (Started)
            LogMgr.Log("[Attribution] tracking started (" + (sandbox ? "sandbox" : "production") + "), events go to " + JournalPath);
        else
            LogMgr.LogWarning("[Attribution] no app token: tracking is not started");
    }

    public void AddSessionCallbackParameter(string key, string value) => m_Session[key] = value;

    public void TrackEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>> callbackParameters)
    {
        if (!Started)
        {
            LogMgr.LogWarning("[Attribution] event " + eventToken + " dropped: tracking is not started");
            return;
        }
        if (string.IsNullOrEmpty(eventToken))
        {
            LogMgr.LogWarning("[Attribution] an event without a token is dropped");
            return;
        }
        var parameters = new OrderedDictionary<string, object?>();
        foreach (var (key, value) in m_Session)
            parameters[key] = value;
        foreach (var (key, value) in callbackParameters)
            parameters[key] = value;
        var line = QVJson.Write(new OrderedDictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["app"] = m_AppToken,
            ["environment"] = m_Sandbox ? "sandbox" : "production",
            ["event"] = eventToken,
            ["parameters"] = parameters,
        });
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(JournalPath)!);
            File.AppendAllText(JournalPath, line + "\n");
            Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMgr.LogWarning("[Attribution] event " + eventToken + " is not kept: " + e.Message);
        }
    }

    public void SetDeviceToken(string pushToken) => HasPushToken = !string.IsNullOrEmpty(pushToken);

    /// <summary>The events written so far, oldest first.</summary>
    public IReadOnlyList<JsonMap> ReadJournal() => File.Exists(JournalPath)
        ? File.ReadAllLines(JournalPath).Select(l => QVJson.ParseObject(l)).OfType<JsonMap>().ToList()
        : [];

    private void Trim()
    {
        if (new FileInfo(JournalPath).Length <= Math.Max(1, journalLimit))
            return;
        // The newest events that fill half the limit stay, and always the newest one.
        var lines = File.ReadAllLines(JournalPath);
        var first = lines.Length - 1;
        for (long kept = lines[first].Length + 1; first > 0 && kept + lines[first - 1].Length + 1 <= journalLimit / 2; first--)
            kept += lines[first - 1].Length + 1;
        // Rewritten whole: a disk that fills during the rewrite leaves the journal as it was, not cut short.
        OstraEngine.WholeFile.WriteAllText(JournalPath, string.Concat(lines[first..].Select(l => l + "\n")));
    }
}
