using System.Globalization;
using System.Text;

namespace com.velmora.sdk;

/// <summary>Takes the analytics logs: one tag, a count and the JSON text of an event.</summary>
public interface ILogAgent
{
    void logTrace(string logTag, int logNumber, string logMessage);
}

/// <summary>The uploader's settings and the signed upload of one log; <see cref="logTrace"/> does nothing here.</summary>
public class QVBaseLogAgent : ILogAgent
{
    protected static readonly Dictionary<string, string> _headers = new() { ["Content-Type"] = "application/json" };

    public string? LogAppId { get; set; }

    /// <summary>The analytics signing secret: it signs each upload and never goes out itself.</summary>
    public string? LogSecret { get; set; }

    public string? LogServerUrl { get; set; }

    public virtual void logTrace(string logTag, int logNumber, string logMessage)
    {
    }

    /// <summary>POSTs the log to the log server, signed with the MD5 of tag, time and secret.</summary>
    public void upload(string logTag, int logNumber, string logMessage)
    {
        var ms = QVUtils.getTimeStampNow().ToString(CultureInfo.InvariantCulture);
        var tag = LogAppId + "." + logTag;
        var signature = QVUtils.Md5Sum(tag + ":" + ms + ":" + LogSecret);
        var url = LogServerUrl + "?tag=" + tag + "&num=" + logNumber.ToString(CultureInfo.InvariantCulture) + "&timestamp=" + ms + "&signature=" + signature;
        var request = new QVHttpRequestData { url = url, method = HttpMethod.Post, headersDict = _headers, requestContent = Encoding.UTF8.GetBytes(logMessage) };
        QVSDK.GetInstance().getHttpAPI().Send(request, OnSendToLogServerCallback);
    }

    public static void OnSendToLogServerCallback(bool ok, QVHttpResponseData response)
    {
        if (ok)
            LogMgr.Log("[LogAgent]: log upload result = " + QVLogMask.Mask(Encoding.UTF8.GetString(response.responseContent)));
        else
            LogMgr.Log("[LogAgent]: log upload result error.");
    }
}

/// <summary>The SDK's default agent: uploads every log.</summary>
public class QVLogAgent : QVBaseLogAgent
{
    public override void logTrace(string logTag, int logNumber, string logMessage) => upload(logTag, logNumber, logMessage);
}

/// <summary>The player's data that goes with every analytics event once a player is known.</summary>
public sealed class QVBIUserData(string? user_id, long ztid_create_ts, string? game_uid, string? game_uid_create_ts, string? gameserver_id,
    string? level, string? vip_level, string? lang)
{
    public string? user_id { get; set; } = user_id ?? "";
    public long ztid_create_ts { get; set; } = ztid_create_ts;
    public string? game_uid { get; set; } = game_uid ?? "";
    public string? game_uid_create_ts { get; set; } = game_uid_create_ts ?? "";
    public string? gameserver_id { get; set; } = gameserver_id ?? "";
    public string? level { get; set; } = level ?? "";
    public string? vip_level { get; set; } = vip_level ?? "";
    public string? lang { get; set; } = lang ?? "";
}

public enum QVBIKPIEvent
{
    LaunchStart = 0,
    LaunchEnd = 1,
    SessionStart = 2,
    SessionEnd = 3,
    FocusIn = 4,
    FocusOut = 5,
    NewUser = 6,
    Payment = 7,
    ServiceMonitoring = 8,
}

public static class QVBIKPIEventExt
{
    public static string getEventName(this QVBIKPIEvent kind) => kind switch
    {
        QVBIKPIEvent.LaunchStart => "launch_start",
        QVBIKPIEvent.LaunchEnd => "launch_end",
        QVBIKPIEvent.SessionStart => "session_start",
        QVBIKPIEvent.SessionEnd => "session_end",
        QVBIKPIEvent.FocusIn => "focus_in",
        QVBIKPIEvent.FocusOut => "focus_out",
        QVBIKPIEvent.NewUser => "new_user",
        QVBIKPIEvent.Payment => "payment",
        QVBIKPIEvent.ServiceMonitoring => "service_monitoring",
        _ => "unknown",
    };
}
