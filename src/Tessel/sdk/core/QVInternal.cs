using OstraEngine;

namespace com.velmora.sdk;

/// <summary>
/// The receiver of the native SDK's results on the scene object "QVSdk", and the static facade over the platform's
/// native SDK. Each kind of result has one handler slot; a new registration replaces the old one.
/// </summary>
public sealed class QVInternal : Behaviour
{
    public const string SDKVersion = "1.0.2";

    private static QVInternalImpl? instance;
    private static Action<string>? internalPushNotificationHandler;
    private static Action<string>? internalPushDeviceTokenHandler;
    private static Action<string>? internalDeepLinkHandler;
    private static Action<string>? internalSDKLogHandler;
    private static Action<string>? internalSocialAuthResponseHandler;
    private static Action<string>? internalPaymentInitResponseHandler;
    private static Action<string>? internalPayResponseHandler;
    private static Action<string>? internalConsumPurchaseResponseHandler;

    static QVInternal() => StaticState.Register(typeof(QVInternal), static () =>
    {
        instance = null;
        internalPushNotificationHandler = internalPushDeviceTokenHandler = internalDeepLinkHandler = internalSDKLogHandler = null;
        internalSocialAuthResponseHandler = internalPaymentInitResponseHandler = null;
        internalPayResponseHandler = internalConsumPurchaseResponseHandler = null;
    });

    /// <summary>The platform's native SDK; null until the first receiver wakes.</summary>
    public static QVInternalImpl? Impl => instance;

    protected override void Awake()
    {
        LogMgr.Log("[QVInternal] OnApplicationAwake");
        KeepAcrossLoads(SceneObject);
        if (instance != null)
            return;
        start();
        instance!.setGameObjectName(SceneObject.Name);
    }

    private static void start()
    {
        if (instance != null)
        {
            LogMgr.LogError("QVInternal: Error, SDK already started.");
            return;
        }
        // Desktop builds have no Java layer of their own: the desktop native SDK answers the bridge instead.
        if (!OperatingSystem.IsAndroid())
            DesktopNativeSdk.Install();
        instance = new QVAndroidImpl();
    }

    protected override void OnApplicationFocus(bool focus) => LogMgr.Log("[QVInternal] OnApplicationFocus");

    public void Timer()
    {
    }

    private static QVInternalImpl Native => instance ?? throw new InvalidOperationException("the SDK receiver \"QVSdk\" has not been created");

    public static void initNativeSDK(string configJsonString) => Native.initNativeSDK(configJsonString);

    public static void setLogEnable(bool logEnable) => Native.setLogEnable(logEnable);

    public static void socialAuth(string socialName, Action<string>? handler)
    {
        internalSocialAuthResponseHandler = handler;
        Native.socialAuth(socialName);
    }

    public static void paymentInit(string? productIdsListString, Action<string>? initHandler, Action<string>? payHandler, Action<string>? consumeHandler)
    {
        LogMgr.Log("[QVInternal] paymentInit productIdsListString = " + productIdsListString);
        internalPaymentInitResponseHandler = initHandler;
        internalPayResponseHandler = payHandler;
        internalConsumPurchaseResponseHandler = consumeHandler;
        Native.paymentInit(productIdsListString);
    }

    public static void pay(string productId, string developerPayload)
    {
        LogMgr.Log("[QVInternal] pay productId = " + productId);
        Native.pay(productId, developerPayload);
    }

    public static void payExt(string paymentChannel, string productId, string developerPayload, string paymentExtJsonString)
    {
        LogMgr.Log("[QVInternal] payExt productId = " + productId + " developerPayload = " + developerPayload + " paymentExtJsonString = "
            + QVLogMask.Mask(paymentExtJsonString));
        Native.payExt(paymentChannel, productId, developerPayload, paymentExtJsonString);
    }

    public static void consumPurchase(string purchaseJsonString)
    {
        LogMgr.Log("[QVInternal] consumPurchase purchaseJsonString = " + QVLogMask.Mask(purchaseJsonString));
        Native.consumPurchase(purchaseJsonString);
    }

    public static void setPushNotificationHandler(Action<string>? messageHandler, Action<string>? tokenHandler)
    {
        internalPushNotificationHandler = messageHandler;
        internalPushDeviceTokenHandler = tokenHandler;
        Native.setPushNotificationHandler();
    }

    public static void setDeepLinkHandler(Action<string>? handler)
    {
        internalDeepLinkHandler = handler;
        Native.setDeepLinkHandler();
    }

    public static void setSDKLogHandler(Action<string>? handler)
    {
        internalSDKLogHandler = handler;
        Native.setSDKLogHandler();
    }

    public static void displayLocalNotification(string name, string title, string message, string data, string audioFileName, int delaySeconds) =>
        Native.displayLocalNotification(name, title, message, data, audioFileName, delaySeconds);

    public static void showMessageBox(string title, string message, string okButtonTitle, string cancelButtonTitle) =>
        Native.showMessageBox(title, message, okButtonTitle, cancelButtonTitle);

    public static string? getNativeJsonFileContent(string jsonFileName) => Native.getNativeJsonFileContent(jsonFileName);
    public static bool isNotificationEnable() => Native.isNotificationEnable();
    public static void openNotificationSetting() => Native.openNotificationSetting();
    public static string? getDeviceID() => Native.getDeviceId();
    public static string? getOSName() => Native.getOsName();
    public static string? getOSVersion() => Native.getOsVersion();
    public static string? getDeviceType() => Native.getDeviceType();
    public static string? getDeviceName() => Native.getDeviceName();
    public static string? getiOSIDFA() => Native.getIOSIDFA();
    public static string? getIOSIDFV() => Native.getIOSIDFV();
    public static string? getAndroidId() => Native.getAndroidId();
    public static string? getAndroidIMEI() => Native.getAndroidIMEI();
    public static string? getAndroidGAID() => Native.getAndroidGAID();
    public static string? getAndroidDevice() => Native.getAdnroidDevice();
    public static string? getDeviceLanguage() => Native.getDeviceLanguage();
    public static string? getDeviceTimeZone() => Native.getDeviceTimeZone();
    public static string? getCountryCode() => Native.getCountryCode();
    public static string getSDKVersion() => SDKVersion;

    // The native SDK's results, by the method names it sends to. Social tokens and purchase receipts are masked.
    public void socialAuthCallback(string result) => Deliver("[QVInternal] socialAuthCallback result = " + QVLogMask.Mask(result), internalSocialAuthResponseHandler, result);

    public void paymentInitFinishCallback(string result) => Deliver("[QVInternal] paymentInitFinishCallback result = " + result, internalPaymentInitResponseHandler, result);

    public void payFinishCallback(string result) => Deliver("[QVInternal] payFinishCallback result = " + QVLogMask.Mask(result), internalPayResponseHandler, result);

    public void consumePuchaseFinishCallback(string result) =>
        Deliver("[QVInternal] consumePuchaseFinishCallback result = " + QVLogMask.Mask(result), internalConsumPurchaseResponseHandler, result);

    public void receivePushNotificationMessage(string message) => Deliver(null, internalPushNotificationHandler, message);

    public void receivePushDeviceToken(string token) =>
        Deliver("[QVInternal] receivePushDeviceToken devictToken = " + QVLogMask.MaskValue(token), internalPushDeviceTokenHandler, token);

    public void receiveDeepLinkMessage(string message) => Deliver("[QVInternal] receiveDeepLinkMessage deepLinkMessage = " + message, internalDeepLinkHandler, message);

    public void nativeSDKLogCallback(string message) => Deliver("[QVInternal] nativeSDKLogCallback sdkLogMessage = " + message, internalSDKLogHandler, message);

    private static void Deliver(string? line, Action<string>? handler, string argument)
    {
        if (line != null)
            LogMgr.Log(line);
        handler?.Invoke(argument);
    }
}
