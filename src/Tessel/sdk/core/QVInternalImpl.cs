namespace com.velmora.sdk;

/// <summary>The native SDK of one platform, as the bridge facade <see cref="QVInternal"/> reaches it.</summary>
public interface QVInternalImpl
{
    void setGameObjectName(string gameObjectName);
    void initNativeSDK(string configJsonString);
    void setLogEnable(bool logEnable);
    void socialAuth(string socialType);
    void paymentInit(string? itemIdsJsonArrayString);
    void pay(string productId, string developerPayload);
    void payExt(string paymentChannel, string productId, string developerPayload, string paymentExtJsonString);
    void consumPurchase(string purchaseJsonString);
    void setPushNotificationHandler();
    void setDeepLinkHandler();
    void setSDKLogHandler();
    void displayLocalNotification(string name, string title, string message, string data, string audioFileName, int delaySeconds);
    string? getDeviceId();
    string? getOsName();
    string? getOsVersion();
    string? getDeviceType();
    string? getDeviceName();
    string? getIOSIDFA();
    string? getIOSIDFV();
    string? getAndroidId();
    string? getAndroidIMEI();
    string? getAndroidGAID();
    string? getAdnroidDevice();
    string? getDeviceLanguage();
    string? getDeviceTimeZone();
    string? getCountryCode();
    void showMessageBox(string title, string message, string okButtonTitle, string cancelButtonTitle);
    string? getNativeJsonFileContent(string jsonFileName);
    bool isNotificationEnable();
    void openNotificationSetting();
}
