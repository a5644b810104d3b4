/*
 * Forwards SDK operations to static Java methods through JavaBridge and keeps no state besides the
 * class name. Commands go through Call and drop its result, while string getters go through
 * CallString, which narrows the result. Three getters answer with fixed values and never reach
 * Java. No order of calls is enforced here, and no exception is caught.
 */
using Tessel.Platform;

namespace com.velmora.sdk;

/// <summary>The native SDK behind its Java bridge class: every operation is one static call by method name.</summary>
public sealed class QVAndroidImpl : QVInternalImpl
{
    public const string BRIDGE_CLASS = "com.velmora.sdk.OstraBridge";

    /// <summary>The Java class's handle; the bridge reaches static methods by the class's name.</summary>
    private static readonly string QVAndroidInitializer = BRIDGE_CLASS;

    /// <summary>
    /// Java methods are picked by string, so a misspelt or renamed method still compiles and shows
    /// up only when the call runs.
    /// </summary>
    private static object? Call(string method, params object?[] args) => JavaBridge.CallStatic(QVAndroidInitializer, method, args);

    /// <summary>
    /// The cast yields null both for a null result and for one that is not a string, so callers
    /// can't tell the two apart.
    /// </summary>
    private static string? CallString(string method, params object?[] args) => Call(method, args) as string;

    public void setGameObjectName(string gameObjectName) => Call("setGameObjectName", gameObjectName);
    public void initNativeSDK(string configJsonString) => Call("initNativeSDK", configJsonString);
    public void setLogEnable(bool logEnable) => Call("setLogEnable", (object)logEnable);
    public void socialAuth(string socialType) => Call("socialAuth", socialType);
    /// <summary>
    /// A null list still travels as one argument: the parameter is typed string, so params wraps it
    /// in a one-element array holding null.
    /// </summary>
    public void paymentInit(string? itemIdsJsonArrayString) => Call("paymentInit", itemIdsJsonArrayString);
    public void pay(string productId, string developerPayload) => Call("pay", productId, developerPayload);

    /// <summary>
    /// Arguments are passed by position and are all strings, so swapping two would compile; the
    /// channel comes ahead of the pair that pay sends.
    /// </summary>
    public void payExt(string paymentChannel, string productId, string developerPayload, string paymentExtJsonString) =>
        Call("payExt", paymentChannel, productId, developerPayload, paymentExtJsonString);

    /// <summary>
    /// The Java name is spelt consumePurchase, unlike this method's, so renaming one must not touch
    /// the other.
    /// </summary>
    public void consumPurchase(string purchaseJsonString) => Call("consumePurchase", purchaseJsonString);
    public void setPushNotificationHandler() => Call("setPushNotificationHandler");
    public void setDeepLinkHandler() => Call("setDeepLinkHandler");
    public void setSDKLogHandler() => Call("setQVSDKLogHandler");

    public void displayLocalNotification(string name, string title, string message, string data, string audioFileName, int delaySeconds) =>
        Call("displayLocalNotification", name, title, message, data, audioFileName, (object)delaySeconds);

    public string? getDeviceId() => CallString("getDeviceId");
    public string? getOsName() => CallString("getOsName");
    public string? getOsVersion() => CallString("getOsVersion");
    public string? getDeviceType() => CallString("getDeviceName");
    public string? getDeviceName() => "android";
    public string? getIOSIDFA() => null;
    public string? getIOSIDFV() => null;
    public string? getAndroidId() => CallString("getAndroidId");
    public string? getAndroidIMEI() => CallString("getAndroidIMEI");
    public string? getAndroidGAID() => CallString("getAndroidGAID");
    public string? getAdnroidDevice() => CallString("getAndroidDevice");
    public string? getDeviceLanguage() => CallString("getDeviceLanguage");
    public string? getDeviceTimeZone() => CallString("getCurrentTimeZone");
    public string? getCountryCode() => CallString("getCountryCode");

    public void showMessageBox(string title, string message, string okButtonTitle, string cancelButtonTitle) =>
        Call("showMessageBox", title, message, okButtonTitle, cancelButtonTitle);

    public string? getNativeJsonFileContent(string jsonFileName) => CallString("getAssetsJsonConfig", jsonFileName);
    /// <summary>
    /// Only a boxed true counts; null, false or a result of another type gives false.
    /// </summary>
    public bool isNotificationEnable() => Call("isNotificationEnable") is true;
    public void openNotificationSetting() => Call("openNotificationSetting");
}
