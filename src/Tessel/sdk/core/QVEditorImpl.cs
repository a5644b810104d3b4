using OstraEngine;

namespace com.velmora.sdk;

/// <summary>
/// A native SDK of fixed sample answers, for the content tools; it is never chosen by <see cref="QVInternal"/>,
/// whose desktop form answers from the machine itself.
/// </summary>
public sealed class QVEditorImpl : QVInternalImpl
{
    public const string DEVICE_ID_KEY = "qv_device_id";

    private const string SampleConfig = """
        {"adjust":{"appToken":"sample-app-token"},"facebook":{"facebookAppId":"sample-app-id"},"packageChannel":"sample"}
        """;

    private Action<string>? m_PushMessage;
    private Action<string>? m_PushToken;
    private Action<string>? m_DeepLink;

    /// <summary>The handlers that the editor answers at once, as the facade registered them.</summary>
    public void UseHandlers(Action<string>? pushMessage, Action<string>? pushToken, Action<string>? deepLink) =>
        (m_PushMessage, m_PushToken, m_DeepLink) = (pushMessage, pushToken, deepLink);

    public string? getDeviceId()
    {
        var id = Preferences.GetString(DEVICE_ID_KEY);
        if (id.Length == 0)
        {
            id = QVUtils.getGuid();
            Preferences.SetString(DEVICE_ID_KEY, id);
        }
        return id;
    }

    public string? getOsName() => "editor_os_name";
    public string? getOsVersion() => "editor_os_version";
    public string? getDeviceType() => "editor";
    public string? getDeviceLanguage() => "editor_en";
    public string? getCountryCode() => "editor_CN";
    public bool isNotificationEnable() => true;
    public string? getNativeJsonFileContent(string jsonFileName) => SampleConfig;

    public void setPushNotificationHandler()
    {
        LogMgr.Log("QVEditorImpl setPushNotificationHandler");
        m_PushMessage?.Invoke("testPushMessage");
        m_PushToken?.Invoke("testDeviceToken");
    }

    public void setDeepLinkHandler()
    {
        LogMgr.Log("QVEditorImpl setDeepLinkHandler");
        m_DeepLink?.Invoke("qvsdk://sample?key1=value1&key2=value2");
    }

    public void socialAuth(string socialType)
    {
        var line = socialType switch
        {
            "facebook" => "QVEditorImpl authoWithSocialType id = fb:xxxxxxxx",
            "google" => "QVEditorImpl authoWithSocialType id = gp:xxxxxxxx",
            "vk" => "QVEditorImpl authoWithSocialType id = vk:xxxxxxxx",
            "gamecenter" => "QVEditorImpl authoWithSocialType id = gc:xxxxxxxx",
            "wechat" => "QVEditorImpl authoWithSocialType id = wx:xxxxxxxx",
            _ => null,
        };
        if (line == null)
            LogMgr.LogError("[QVEditorImpl] accountType unknown !!!");
        else
            LogMgr.Log(line);
    }

    public void setGameObjectName(string gameObjectName) { }
    public void initNativeSDK(string configJsonString) { }
    public void setLogEnable(bool logEnable) { }
    public void paymentInit(string? itemIdsJsonArrayString) { }
    public void pay(string productId, string developerPayload) { }
    public void payExt(string paymentChannel, string productId, string developerPayload, string paymentExtJsonString) { }
    public void consumPurchase(string purchaseJsonString) { }
    public void setSDKLogHandler() { }
    public void displayLocalNotification(string name, string title, string message, string data, string audioFileName, int delaySeconds) { }
    public string? getDeviceName() => null;
    public string? getIOSIDFA() => null;
    public string? getIOSIDFV() => null;
    public string? getAndroidId() => null;
    public string? getAndroidIMEI() => null;
    public string? getAndroidGAID() => null;
    public string? getAdnroidDevice() => null;
    public string? getDeviceTimeZone() => null;
    public void showMessageBox(string title, string message, string okButtonTitle, string cancelButtonTitle) { }
    public void openNotificationSetting() { }
}
