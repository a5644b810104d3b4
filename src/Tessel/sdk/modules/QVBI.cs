/*
 * Builds the analytics events of the app and sends them, keeping the launch, session, player and
 * loop counters in one shared instance. initBIModule has to run first with an agent that has an
 * app id, because traceEvent drops events until then. The focus, login, logout and payment methods
 * all report through traceEvent, which guards the private TraceEvent. That method fills the
 * envelope, moves the launch or session state on, and picks one of three builders by event name;
 * the builder merges in further data and Send hands the JSON to the agent. A session can open only
 * after passportUserLoggedIn and then gameServerUserLoggedIn.
 */
using System.Globalization;
using OstraEngine;
using static com.velmora.sdk.QVObjectToDictionaryHelper;

namespace com.velmora.sdk;

/// <summary>
/// The publisher's analytics: keeps the launch and session of the app, wraps each event in its envelope with the
/// player's and the device's data, and hands it to the log agent, which uploads it at once. KPI events are tagged
/// "core", sampled real-user-monitoring events "rum", all others "custom".
/// </summary>
public sealed class QVBI
{
    public const string DATA_VERSION = "3.0";
    public const string LOG_SOURCE = "Velmora_SDK";
    public const string QV_RUM_IS_SAMPLED = "qv_rum_is_sampled";
    public const string QV_RUM_SAMPLE_RATE = "qv_rum_sample_rate";
    public const int LOOP_ID_MAX = 30;

    private static QVBI? instance;
    private static readonly object syslock = new();

    private bool isInit;
    private bool isLoggedIn;
    private string? biAppTag;
    /// <summary>
    /// Non-null from an accepted "launch_start" until "launch_end" has been built; while it is set,
    /// a second "launch_start" is refused.
    /// </summary>
    private string? launchId;
    /// <summary>
    /// Non-null while a session is open. "session_start" needs it null and "session_end" needs it
    /// set, so starts and ends come in pairs.
    /// </summary>
    private string? sessionId;
    private long sessionStartTs;
    private long sessionEndTs;
    /// <summary>
    /// Core and custom events are numbered apart, so one kind does not leave gaps in the other's
    /// sequence.
    /// </summary>
    private int kpiLoopId;
    private int customLoopId;
    private string? packageChannel;
    private QVBIUserData? biUserData;
    /// <summary>
    /// Extra properties set by the host through setBIExtendJobj and merged into every kind of
    /// event. Logging out does not clear them.
    /// </summary>
    private OrderedDictionary<string, object?>? qvBIExtendJobj;
    private QVBaseLogAgent logAgent = new QVLogAgent();
    private float rumSampleRate = 1f;
    private bool isRumSampled = true;

    /// <summary>
    /// Registers how to put the static state back to its starting values: no instance, and the real
    /// random draw in place of a replaced one.
    /// </summary>
    static QVBI() => StaticState.Register(typeof(QVBI), static () =>
    {
        instance = null;
        SampleDraw = System.Random.Shared.NextDouble;
    });

    public static QVBI GetInstance()
    {
        if (instance != null)
            return instance;
        // The assignment checks for null again under the lock, so two threads that both saw null
        // above still end up with the same instance.
        lock (syslock)
            instance ??= new QVBI();
        return instance;
    }

    public bool IsRumSampled => isRumSampled;

    /// <summary>
    /// With a null agent the tag stays as it was, which on a first call is null, so the module
    /// remains off. The launch start is traced last because it needs isInit, the tag and the
    /// sampling decision in place.
    /// </summary>
    public void initBIModule(QVBaseLogAgent? agent, float rumSampleRate)
    {
        try
        {
            if (agent != null)
            {
                logAgent = agent;
                biAppTag = agent.LogAppId;
            }
            // The full property sets are built from this shared app data, so the tag is written
            // there before the first event goes out.
            if (QVSDK.Existing?.qvAppData is { } appData)
                appData.app_id = biAppTag;
            // An empty app tag leaves the logger off, as a missing one does.
            isInit = !string.IsNullOrEmpty(biAppTag);
            // Has to be set before the next line: isRumSampledOut reads the field, both to compare
            // it with the stored rate and to draw.
            this.rumSampleRate = rumSampleRate;
            isRumSampled = !isRumSampledOut();
            packageChannel = QVSDK.Existing?.packageChannel;
            traceEvent(QVBIKPIEvent.LaunchStart.getEventName(), null, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogError("[QVBI] initWithDefaultConfig exception = " + e.Message);
        }
    }

    /// <summary>
    /// The device's sampling decision, kept with the rate it was made for. A new rate decides afresh: the device is in
    /// with a probability equal to the rate.
    /// </summary>
    public bool isRumSampledOut()
    {
        if (Preferences.HasKey(QV_RUM_SAMPLE_RATE) && Preferences.HasKey(QV_RUM_IS_SAMPLED)
            && Preferences.GetFloat(QV_RUM_SAMPLE_RATE).Equals(rumSampleRate))
        {
            // The stored 1 means the device is out of the sample, although the key reads
            // "is_sampled". initBIModule negates the result to get isRumSampled.
            return Preferences.GetInt(QV_RUM_IS_SAMPLED) == 1;
        }
        Preferences.SetFloat(QV_RUM_SAMPLE_RATE, rumSampleRate);
        bool outOfSample;
        // Rates at or beyond the ends are decided without a draw. In between, the draw must fall
        // below the rate to be in: at 0.25 a draw of 0.1 is in, while 0.25 and 0.8 are out.
        if (rumSampleRate <= 0)
            outOfSample = true;
        else if (rumSampleRate >= 1)
            outOfSample = false;
        else
            outOfSample = SampleDraw() >= rumSampleRate;
        Preferences.SetInt(QV_RUM_IS_SAMPLED, outOfSample ? 1 : 0);
        return outOfSample;
    }

    /// <summary>The draw behind a fresh sampling decision, uniform in [0, 1); tests replace it.</summary>
    public static Func<double> SampleDraw { get; set; } = System.Random.Shared.NextDouble;

    /// <summary>The number of digits after the decimal point of the rate's shortest decimal text.</summary>
    public static int calculateDigitsAfterFloatingPoint(float num)
    {
        // The invariant culture guarantees a point as the separator, which the search below relies
        // on. 0.25 gives "0.25", length 4 with the point at 1, so 2 digits; 1 gives "1", no point,
        // so 0.
        var text = num.ToString("R", CultureInfo.InvariantCulture);
        var point = text.IndexOf('.', StringComparison.Ordinal);
        return point < 0 ? 0 : text.Length - point - 1;
    }

    public void applicationFocus(bool isFocus)
    {
        if (isFocus)
        {
            // The session opens first so that the focus event already carries its id. Before a
            // game login the start is refused and only the focus event goes out.
            traceEvent(QVBIKPIEvent.SessionStart.getEventName(), null, null);
            traceEvent(QVBIKPIEvent.FocusIn.getEventName(), null, null);
        }
        else
        {
            // The reverse order of gaining focus: the focus event goes out while the session id is
            // still set, then the session closes.
            traceEvent(QVBIKPIEvent.FocusOut.getEventName(), null, null);
            traceEvent(QVBIKPIEvent.SessionEnd.getEventName(), null, null);
        }
    }

    /// <summary>
    /// Only stores the player; no event is sent here. A second call is ignored with a warning until
    /// userLoggedOut clears the data, so changing player requires a logout first.
    /// </summary>
    public void passportUserLoggedIn(string? ztid, long ztidCreateTs)
    {
        if (biUserData != null)
        {
            LogMgr.LogWarning("[QVBI] user has logged in !!!");
            return;
        }
        biUserData = new QVBIUserData(ztid, ztidCreateTs, "", "", "", "", "", "");
    }

    public void gameServerUserLoggedIn(string? gameUserId, string? gameUidCreateTs, string? gameServerId, string? level, string? vipLevel, string? language)
    {
        if (biUserData == null)
        {
            LogMgr.LogWarning("[QVBI] passport user has not logged in !!!");
            return;
        }
        // Set before the trace below, since "session_start" is refused while this is false. The
        // player's fields are filled first too, so that the event carries them.
        isLoggedIn = true;
        biUserData.game_uid = gameUserId;
        biUserData.game_uid_create_ts = gameUidCreateTs;
        biUserData.gameserver_id = gameServerId;
        biUserData.level = level;
        biUserData.vip_level = vipLevel;
        biUserData.lang = language;
        traceEvent(QVBIKPIEvent.SessionStart.getEventName(), null, null);
        // The first game login ends the launch. "launch_end" clears launchId, so later logins send
        // no second one. Coming after the session start, this event also carries the session id.
        if (launchId != null)
            traceEvent(QVBIKPIEvent.LaunchEnd.getEventName(), null, null);
    }

    public void userLoggedOut()
    {
        LogMgr.Log("[QVBI] onUserLoggedOut");
        // Traced before the player is cleared, because the event still needs the player's data.
        // With no open session it is only logged and dropped.
        traceEvent(QVBIKPIEvent.SessionEnd.getEventName(), null, null);
        isLoggedIn = false;
        biUserData = null;
    }

    public void paymentSuccess(string? iapProductName, string? iapProductId, double price, string? transactionId, string? currency, string? paymentProcessor) =>
        traceEvent(QVBIKPIEvent.Payment.getEventName(), buildPaymentJsonProperties(iapProductName, iapProductId, price, transactionId, currency, paymentProcessor), null);

    /// <summary>
    /// The price becomes text in the invariant culture, so 4.99 is "4.99" whatever the device's
    /// locale. Missing values stay in the map as null.
    /// </summary>
    public static OrderedDictionary<string, object?> buildPaymentJsonProperties(string? iapProductName, string? iapProductId, double price,
        string? transactionId, string? currency, string? paymentProcessor) => new()
        {
            ["iap_product_name"] = iapProductName,
            ["iap_product_id"] = iapProductId,
            ["price"] = price.ToString(CultureInfo.InvariantCulture),
            ["transaction_id"] = transactionId,
            ["currency"] = currency,
            ["payment_processor"] = paymentProcessor,
        };

    /// <summary>
    /// Only builds the map and sends nothing; to be reported, it has to be passed to traceEvent
    /// under the name "service_monitoring". The two player entries are left out, not set to null,
    /// while nobody is logged in.
    /// </summary>
    public OrderedDictionary<string, object?> buildRUMJsonProperties(string? serviceName, string? httpUrl, string? httpStatus, int httpLatency,
        int requestSize, int responseSize, string? requestId, long requestTs, long receivedTs)
    {
        var map = new OrderedDictionary<string, object?>
        {
            ["service_name"] = serviceName,
            ["http_url"] = httpUrl,
            ["http_status"] = httpStatus,
            ["http_latency"] = httpLatency,
            ["request_size"] = requestSize,
            ["response_size"] = responseSize,
            ["current_state"] = QVUtils.GetNetworkReachabilityType() switch
            {
                QVUtils.NetworkReachability.ReachableViaCarrierDataNetwork => "Mobile",
                QVUtils.NetworkReachability.ReachableViaLocalAreaNetwork => "Wifi",
                _ => "NotReachable",
            },
        };
        if (biUserData != null)
        {
            map["target_user_id"] = biUserData.user_id;
            map["gameserver_id"] = biUserData.gameserver_id;
        }
        map["req_id"] = requestId;
        map["request_ts"] = requestTs;
        map["received_ts"] = receivedTs;
        return map;
    }

    public string? getBILaunchId() => launchId;

    public string? getBISessionId() => sessionId;

    /// <summary>
    /// Setting a key again replaces its value. A pair with an empty key or value is ignored, so an
    /// entry cannot be removed or blanked this way.
    /// </summary>
    public void setBIExtendJobj(string? extKey, string? extValue)
    {
        try
        {
            qvBIExtendJobj ??= new OrderedDictionary<string, object?>();
            if (!string.IsNullOrEmpty(extKey) && !string.IsNullOrEmpty(extValue))
                qvBIExtendJobj[extKey] = extValue;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogError("[QVBI] setBIExtendJobj: exception = " + e.Message);
        }
    }

    /// <summary>
    /// The guarded entrance for all events: it drops them before initialisation and logs
    /// exceptions, so that a failed report does not reach the caller. The last argument is used
    /// only by custom events, as "detail".
    /// </summary>
    public void traceEvent(string? eventName, OrderedDictionary<string, object?>? customJsonProperties, OrderedDictionary<string, object?>? otherJsonMessage)
    {
        if (!isInit)
        {
            LogMgr.Log("[QVBI] QVBI not been init.");
            return;
        }
        try
        {
            TraceEvent(eventName, customJsonProperties, otherJsonMessage);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogError("[QVBI] traceEvent exception = " + e.Message);
        }
    }

    private void TraceEvent(string? eventName, OrderedDictionary<string, object?>? custom, OrderedDictionary<string, object?>? other)
    {
        var attributes = new OrderedDictionary<string, object?>
        {
            ["event"] = eventName,
            ["data_version"] = DATA_VERSION,
            ["log_source"] = LOG_SOURCE,
            ["event_ts"] = QVUtils.getServerTimeStampNow(),
        };
        // These ids are read before the switch changes them. An end event therefore carries the id
        // it closes, while a start event has to add its new id itself.
        if (launchId != null)
            attributes["launch_id"] = launchId;
        if (sessionId != null)
            attributes["session_id"] = sessionId;
        if (biUserData != null)
            attributes["user_id"] = biUserData.user_id;
        attributes["app_id"] = biAppTag;
        // A fresh map, so the merging done later does not alter the caller's dictionary.
        var properties = new OrderedDictionary<string, object?>();
        if (custom is { Count: > 0 })
            MergeDictionary(properties, custom);

        switch (eventName)
        {
            case "launch_start":
                if (launchId != null)
                {
                    LogMgr.Log("[QVBI] trace launch_start: launch not end");
                    return;
                }
                // The new id also goes into the shared app data, from which the full property sets
                // are built, and into the envelope, which was filled while launchId was still
                // null.
                launchId = "launch_" + QVUtils.getGuid() + QVUtils.getServerTimeStampNow().ToString(CultureInfo.InvariantCulture);
                if (QVSDK.Existing?.qvAppData is { } appData)
                    appData.launch_id = launchId;
                attributes["launch_id"] = launchId;
                buildKPIEventLog(attributes, properties, full: true);
                break;
            case "launch_end":
                buildKPIEventLog(attributes, properties, full: true);
                // Cleared only after the event is built. The builder catches its own exceptions,
                // so the launch is closed even when sending failed.
                launchId = null;
                break;
            case "session_start":
                if (!isLoggedIn)
                {
                    LogMgr.Log("[QVBI] trace session_start: user not logged-in !!!");
                    return;
                }
                if (sessionId != null)
                {
                    LogMgr.Log("[QVBI] trace session_start: session not end");
                    return;
                }
                sessionId = "session_" + QVUtils.getGuid() + QVUtils.getServerTimeStampNow().ToString(CultureInfo.InvariantCulture);
                // Kept for "session_end", which subtracts it to get the session's length.
                sessionStartTs = QVUtils.getServerTimeStampNow();
                attributes["session_id"] = sessionId;
                buildKPIEventLog(attributes, properties, full: true);
                break;
            case "session_end":
                if (sessionId == null)
                {
                    LogMgr.Log("[QVBI] trace session_end: event get sessionId = null");
                    return;
                }
                sessionEndTs = QVUtils.getServerTimeStampNow();
                // The length is in the unit of the server timestamp and is sent as text: a start
                // at 1000 and an end at 4500 give "3500".
                properties["session_length"] = (sessionEndTs - sessionStartTs).ToString(CultureInfo.InvariantCulture);
                buildKPIEventLog(attributes, properties, full: true);
                sessionId = null;
                break;
            case "new_user":
            case "payment":
                buildKPIEventLog(attributes, properties, full: true);
                break;
            case "focus_in":
            case "focus_out":
                buildKPIEventLog(attributes, properties, full: false);
                break;
            case "service_monitoring":
                buildRUMEventLog(attributes, properties);
                break;
            // Any name not listed above, null included, is sent as a custom event. A new KPI event
            // therefore needs its own case to be tagged "core".
            default:
                buildCustomEventLog(attributes, properties, other);
                break;
        }
    }

    /// <summary>
    /// The full form merges all player and app data; the short form, used for focus events, adds
    /// just three identifying values.
    /// </summary>
    private void buildKPIEventLog(OrderedDictionary<string, object?> attributes, OrderedDictionary<string, object?> properties, bool full)
    {
        try
        {
            var appData = QVSDK.Existing?.qvAppData;
            if (full)
            {
                MergePlayer(properties);
                if (appData != null)
                    MergeDictionary(properties, ToDictionary(appData));
            }
            else
            {
                // TryAdd leaves a value already given by the caller in place.
                if (appData?.device_id != null)
                    properties.TryAdd("device_id", appData.device_id);
                if (biUserData?.game_uid is { Length: > 0 } gameUid)
                    properties.TryAdd("game_uid", gameUid);
                if (appData?.pkg_channel != null)
                    properties.TryAdd("pkg_channel", appData.pkg_channel);
            }
            MergeDictionary(properties, qvBIExtendJobj);
            // The counter moves on only after the merges, so an exception in them does not use up
            // a number.
            kpiLoopId = NextLoopId(kpiLoopId);
            attributes["loop_id"] = kpiLoopId.ToString(CultureInfo.InvariantCulture);
            attributes["properties"] = properties;
            Send("core", attributes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogError("[QVBI] buildKPIEventLog exception = " + e.Message);
        }
    }

    private void buildRUMEventLog(OrderedDictionary<string, object?> attributes, OrderedDictionary<string, object?> properties)
    {
        // The sampling decision applies here alone; core and custom events go out whatever the
        // rate.
        if (!isRumSampled)
            return;
        try
        {
            attributes["ts"] = QVUtils.getServerTimeStampNow();
            attributes["rum_id"] = QVUtils.getDeviceID();
            // Replaces the "3.0" that TraceEvent put in the envelope, since monitoring events have
            // their own data version. They carry no "loop_id" either.
            attributes["data_version"] = "1.0";
            if (QVSDK.Existing?.qvAppData is { } appData)
                MergeDictionary(properties, ToDictionary(appData));
            MergeDictionary(properties, qvBIExtendJobj);
            if (properties.Count > 0)
                attributes["properties"] = properties;
            Send("rum", attributes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogError("[QVBI] buildRUMEventLog exception = " + e.Message);
        }
    }

    private void buildCustomEventLog(OrderedDictionary<string, object?> attributes, OrderedDictionary<string, object?> properties,
        OrderedDictionary<string, object?>? other)
    {
        try
        {
            // Taken before the merges, unlike in the KPI builder, so an event that fails later
            // still uses up its number.
            customLoopId = NextLoopId(customLoopId);
            MergePlayer(properties);
            if (QVSDK.Existing?.qvAppData is { } appData)
                MergeDictionary(properties, ToDictionary(appData));
            MergeDictionary(properties, qvBIExtendJobj);
            attributes["loop_id"] = customLoopId.ToString(CultureInfo.InvariantCulture);
            if (properties.Count > 0)
                attributes["properties"] = properties;
            if (other != null)
                attributes["detail"] = other;
            Send("custom", attributes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogError("[QVBI] buildCustomEventLog exception = " + e.Message);
        }
    }

    // The player's map, without its "user_id": the envelope carries it.
    private void MergePlayer(OrderedDictionary<string, object?> properties)
    {
        if (biUserData == null)
            return;
        MergeDictionary(properties, ToDictionary(biUserData));
        // This also drops a "user_id" that the caller passed among the custom properties.
        properties.Remove("user_id");
    }

    /// <summary>
    /// The limit is tested before adding, so 30 still gives 31, and 31 gives 0. From a fresh start
    /// the ids run 1 to 31, then 0, then 1 again.
    /// </summary>
    private static int NextLoopId(int loopId) => loopId > LOOP_ID_MAX ? 0 : loopId + 1;

    private void Send(string tag, OrderedDictionary<string, object?> attributes)
    {
        var json = QVJson.Write(attributes);
        // The device uuid is the guest login: the log line hides it, the upload carries it.
        LogMgr.Log("[QVBI] buildKPIEventLog jsonPropertiesString = " + QVLogMask.Mask(json));
        logAgent.logTrace(tag, 1, json);
    }
}
