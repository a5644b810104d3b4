using OstraEngine;
using Tessel.Json;

namespace com.velmora.sdk;

public enum QVAdjustEventType
{
    AppFirstLaunch = 0,
    TutorialComplete = 1,
    PaymentStart = 2,
    SecondDayLogin = 3,
}

/// <summary>
/// The attribution link: tokens from the channel configuration, tracking at launch, the first launch once per
/// installation, tutorial and payment starts on request, each passport login with its ztid, and the push token.
/// </summary>
public sealed class QVAdjustHelper
{
    public const string QV_APP_FIRST_LAUNCH_FLAG = "qv_app_first_launch_flag";

    private static QVAdjustHelper? instance;
    private static readonly object syslock = new();

    private string? currentUserZtid;
    private string? currentUserGameUid;
    private string? adjustAppToken;
    private string? adjustLoginEventToken;
    private string? adjustAppFirstLaunchEventToken;
    private string? adjustTutorialCompleteEventToken;
    private string? adjustPaymentStartEventToken;

    static QVAdjustHelper() => StaticState.Register(typeof(QVAdjustHelper), static () =>
    {
        instance = null;
        Vendor = new LocalAttribution();
    });

    /// <summary>The attribution vendor; the desktop build keeps a local journal of its events.</summary>
    public static IAttribution Vendor { get; set; } = new LocalAttribution();

    public static QVAdjustHelper GetInstance()
    {
        if (instance != null)
            return instance;
        lock (syslock)
            instance ??= new QVAdjustHelper();
        return instance;
    }

    public string? CurrentUserGameUid => currentUserGameUid;

    public void initAdjustHelper()
    {
        // Without an "adjust" object the helper goes on as without a configuration.
        if (QVSDK.Existing?.getLocalChannelConfigJObj() is { } config && config["adjust"] is JsonMap adjust)
        {
            LogMgr.Log("[QVAdjustHelper] onInitWithConfig: adjustChannelConfig = " + adjust.ToJSONString());
            adjustAppToken = QVJson.Text(adjust["appToken"]);
            adjustLoginEventToken = QVJson.Text(adjust["loginEventToken"]);
            adjustAppFirstLaunchEventToken = QVJson.Text(adjust["appFirstLaunchEventToken"]);
            adjustTutorialCompleteEventToken = QVJson.Text(adjust["tutorialCompleteEventToken"]);
            adjustPaymentStartEventToken = QVJson.Text(adjust["paymentStartEventToken"]);
        }
        if (string.IsNullOrEmpty(adjustAppToken))
            LogMgr.LogWarning("[QVAdjustHelper] onInitWithConfig: ChannelConfig.json file may be not found!");
        LogMgr.Log("[QVAdjustHelper] onInitWithConfig: adjustAppToken = " + adjustAppToken);
        LogMgr.Log("[QVAdjustHelper] onInitWithConfig: adjustLoginEventToken = " + adjustLoginEventToken);
        LogMgr.Log("[QVAdjustHelper] onInitWithConfig: adjustAppFirstLaunchEventToken = " + adjustAppFirstLaunchEventToken);
        LogMgr.Log("[QVAdjustHelper] onInitWithConfig: adjustTutorialCompleteEventToken = " + adjustTutorialCompleteEventToken);
        LogMgr.Log("[QVAdjustHelper] onInitWithConfig: adjustPaymentStartEventToken = " + adjustPaymentStartEventToken);
#if DEBUG
        const bool sandbox = true;
#else
        const bool sandbox = false;
#endif
        Vendor.Start(adjustAppToken ?? "", sandbox, true, "Info");
        if (string.IsNullOrEmpty(Preferences.GetString(QV_APP_FIRST_LAUNCH_FLAG)))
        {
            LogMgr.Log("[QVAdjustHelper] onInitWithConfig: appFirstLaunchFlag is empty, trace AppFirstLaunch event.");
            adjustTraceEvent(QVAdjustEventType.AppFirstLaunch);
            Preferences.SetString(QV_APP_FIRST_LAUNCH_FLAG, "App_Have_Launched");
        }
    }

    public void adjustTraceEvent(QVAdjustEventType type)
    {
        var (token, line) = type switch
        {
            QVAdjustEventType.AppFirstLaunch => (adjustAppFirstLaunchEventToken, "[QVAdjustHelper] adjustTraceEvent: AppFirstLaunch Token = "),
            QVAdjustEventType.TutorialComplete => (adjustTutorialCompleteEventToken, "[QVAdjustHelper] adjustTraceEvent: TutorialComplete Token = "),
            QVAdjustEventType.PaymentStart => (adjustPaymentStartEventToken, "[QVAdjustHelper] adjustTraceEvent: PaymentStart Token = "),
            _ => (null, null),
        };
        if (line == null)
        {
            LogMgr.LogError("[QVAdjustHelper] adjustTraceEvent: unknow adjust event type !!!");
            return;
        }
        if (token == null)
            return;
        LogMgr.Log(line + token);
        Vendor.TrackEvent(token, []);
    }

    public void setPushDeviceToken(string? deviceToken)
    {
        LogMgr.Log("[QVAdjustHelper] setPushDeviceToken: deviceToken = " + QVLogMask.MaskValue(deviceToken));
        Vendor.SetDeviceToken(deviceToken ?? "");
    }

    public void passportUserLoggedIn(string? ztid, long ztidCreateTs)
    {
        LogMgr.Log("[QVAdjustHelper] onPassportUserLoggedIn ztid = " + ztid);
        currentUserZtid = ztid;
        try
        {
            var parameters = new List<KeyValuePair<string, string>>();
            if (currentUserZtid != null)
            {
                LogMgr.Log("[QVAdjustHelper] onGameServerUserLoggedIn currentUserZtid = " + ztid);
                Vendor.AddSessionCallbackParameter("ztid", currentUserZtid);
                parameters.Add(new("ztid", currentUserZtid));
            }
            Vendor.TrackEvent(adjustLoginEventToken ?? throw new InvalidOperationException("no login event token"), parameters);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogWarning("[QVAdjustHelper] adjust report login event error = " + e.Message);
        }
    }

    public void gameServerUserLoggedIn(string? gameUserId, string? gameServerId, string? level, string? vipLevel, string? language) =>
        currentUserGameUid = gameUserId;
}
