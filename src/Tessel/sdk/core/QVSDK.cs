using System.Globalization;
using System.Text.Json;
using OstraEngine;
using Tessel.Json;

namespace com.velmora.sdk;

/// <summary>
/// The SDK's core: its HTTP API, the local channel configuration from the app package, the device and app record
/// that goes with every request and log, and the SDK log handler.
/// </summary>
public sealed class QVSDK
{
    public const string AndroidLocalChannelConfigJsonFile = "Android_ChannelConfig.json";

    private static QVSDK? instance;
    private static readonly object syslock = new();

    public JsonMap? localChannelConfigDict;
    public QVIHttpApi _http = new QVWWWHttpApi();
    public QVAppData? qvAppData;
    public string? packageChannel;
    public Action<string>? qvSDKLogHandler;

    static QVSDK() => StaticState.Register(typeof(QVSDK), static () => instance = null);

    public static QVSDK GetInstance()
    {
        if (instance != null)
            return instance;
        lock (syslock)
            instance ??= new QVSDK();
        return instance;
    }

    /// <summary>The instance when one exists, without making one.</summary>
    public static QVSDK? Existing => instance;

    public QVIHttpApi getHttpAPI() => _http;

    public JsonMap? getLocalChannelConfigJObj() => localChannelConfigDict;

    public void initCoreModule(QVIHttpApi? httpApi)
    {
        if (httpApi != null)
            _http = httpApi;
        ReadChannelConfig();
        BuildAppData();
    }

    private void ReadChannelConfig()
    {
        try
        {
            var text = QVInternal.getNativeJsonFileContent(AndroidLocalChannelConfigJsonFile);
            if (text == null)
                return;
            QVInternal.initNativeSDK(text);
            localChannelConfigDict = null;
            localChannelConfigDict = JsonVariant.Parse(text) as JsonMap
                ?? throw new FormatException("the channel configuration is not a JSON object");
            LogMgr.Log("[QVSDK] initCoreModule: this.localChannelConfigJObj = " + localChannelConfigDict.ToJSONString());
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or Tessel.Platform.JavaException)
        {
            LogMgr.LogError("[QVSDK] initCoreModule: get localChannelConfigJObj exception = " + e.Message);
        }
    }

    private void BuildAppData()
    {
        try
        {
            if (localChannelConfigDict != null)
                packageChannel = QVJson.Text(localChannelConfigDict["packageChannel"]) ?? throw new KeyNotFoundException("packageChannel");
            var gaid = QVInternal.getAndroidGAID();
            var imei = QVInternal.getAndroidIMEI();
            var androidId = QVInternal.getAndroidId();
            var idfa = QVInternal.getiOSIDFA();
            var idfv = QVInternal.getIOSIDFV();
            var deviceType = QVInternal.getDeviceType();
            var os = QVInternal.getOSName();
            var osVersion = QVInternal.getOSVersion();
            var timeZone = QVInternal.getDeviceTimeZone();
            var language = QVInternal.getDeviceLanguage();
            var deviceId = QVInternal.getDeviceID();
            var deviceUuid = QVUtils.getDeviceUuid();
            var installTs = long.Parse(QVUtils.getAppInstallTs(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            qvAppData = new QVAppData(gaid, imei, androidId, idfa, idfv, deviceType, os, osVersion, timeZone, language, deviceId,
                deviceUuid, Application.Version, packageChannel, installTs, QVInternal.SDKVersion, "", "");
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or OverflowException or InvalidOperationException
            or Tessel.Platform.JavaException)
        {
            LogMgr.LogError("[QVSDK] initCoreModule: get qvAppData exception = " + e.Message);
        }
    }

    public void setSDKLogHandler(Action<string>? handler)
    {
        qvSDKLogHandler = handler;
        QVInternal.setSDKLogHandler(handler);
    }

    public void setQVDeepLinkHandler(Action<string>? handler) => QVInternal.setDeepLinkHandler(handler);

    public void setLogEnable(bool logEnable) => QVInternal.setLogEnable(logEnable);

    /// <summary>Hands an SDK error text to the SDK log handler, when one is set.</summary>
    public static void ReportToLogHandler(string text) => instance?.qvSDKLogHandler?.Invoke(text);
}
