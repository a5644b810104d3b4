/*
 * Answers each native call by a handler that Install registers under the bridge class. Questions
 * about the machine are answered by the return value; sign-in and store calls return null and send
 * JSON to the receiver object through VendorMail. The test store depends on the order of calls:
 * initNativeSDK reads its products, paymentInit offers them, pay buys one at the server, and
 * consumePurchase closes the sale. The receiver's name, the products and the open sales are static
 * state, cleared by the registered reset.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using OstraEngine;
using Tessel.Json;
using Tessel.Platform;

namespace com.velmora.sdk;

/// <summary>
/// The publisher's native SDK as a desktop build has it, answering the Java bridge's calls. It reads the channel file
/// from the shipped folder, reports the machine's own system, language, time zone and country and a stored device id,
/// and shows message boxes. Social sign-in and the store are not available, unless the channel file's "testStore"
/// lists products: then the payment server sells them as the test store, and a purchase carries the receipt it
/// signed, which the client cannot make itself. Push gives no token; a local notification is a log line when it
/// falls due. Every answer comes on a later frame.
/// </summary>
public static class DesktopNativeSdk
{
    /// <summary>
    /// The stored device id is found by this key, so changing it would give existing installations
    /// a new id.
    /// </summary>
    public const string DEVICE_ID_KEY = "qv_device_id";
    public const string TEST_STORE = "testStore";

    /// <summary>The mark of the test store's receipts, in their purchase data.</summary>
    public const string TEST_STORE_MARK = "tessel-test-store";

    /// <summary>Where the payment server sells as the test store, after its configured address.</summary>
    public const string TEST_STORE_PATH = "/store/purchase";

    /// <summary>
    /// Reported for every sale that fails after the request is sent, also when the server did
    /// answer but refused or left out part of the receipt.
    /// </summary>
    public const int STORE_UNREACHABLE = 50101;
    public const string STORE_UNREACHABLE_TEXT = "The test store could not be reached.";

    public const int NOT_AVAILABLE = 50100;
    public const string STORE_NOT_AVAILABLE = "The store is not available on this build.";
    public const string SOCIAL_NOT_AVAILABLE = "Social sign-in is not available on this build.";

    /// <summary>
    /// The object that answers are sent to; setGameObjectName can change it.
    /// </summary>
    private static string s_Receiver = "QVSdk";
    /// <summary>
    /// Null means that there is no test store, and PaymentInit and Pay then answer with 50100.
    /// </summary>
    private static JsonList? s_TestProducts;
    /// <summary>
    /// Product id by store order id, from the sale to its consumption. It is held in memory only,
    /// so it starts empty on each run.
    /// </summary>
    private static readonly Dictionary<string, string> s_Unconsumed = new(StringComparer.Ordinal);

    static DesktopNativeSdk() => StaticState.Register(typeof(DesktopNativeSdk), static () =>
    {
        s_Receiver = "QVSdk";
        s_TestProducts = null;
        s_Unconsumed.Clear();
    });

    /// <summary>Answers the bridge class, unless something (a test's fake) answers it already.</summary>
    public static void Install()
    {
        const string C = QVAndroidImpl.BRIDGE_CLASS;
        // This one method stands for the whole class: if it is taken, nothing below is registered,
        // so a fake must bring every method it needs.
        if (JavaBridge.IsRegistered(C, "setGameObjectName"))
            return;
        // A missing name keeps the current receiver, so answers still have somewhere to go.
        Register("setGameObjectName", a => s_Receiver = Arg(a, 0) ?? s_Receiver);
        Register("initNativeSDK", a => ReadTestStore(Arg(a, 0)));
        Register("setLogEnable", _ => null);
        Register("socialAuth", _ => Answer("socialAuthCallback", new OrderedDictionary<string, object?> { ["errorCode"] = NOT_AVAILABLE, ["errorMessage"] = SOCIAL_NOT_AVAILABLE }));
        Register("paymentInit", a => PaymentInit(Arg(a, 0)));
        Register("pay", a => Pay(Arg(a, 0) ?? "", Arg(a, 1) ?? ""));
        // Uses "code" and "msg", the form QVPayment.OnPurchaseExt reads, while the refusals of
        // "pay" use "errorCode" and "errorMessage" for OnPurchase.
        Register("payExt", a => Answer("payFinishCallback", new OrderedDictionary<string, object?> { ["code"] = NOT_AVAILABLE, ["msg"] = STORE_NOT_AVAILABLE }));
        Register("consumePurchase", a => Consume(Arg(a, 0)));
        Register("setPushNotificationHandler", _ => null);
        Register("setDeepLinkHandler", _ => null);
        Register("setQVSDKLogHandler", _ => null);
        // The delay is the sixth argument, after name, title, message, data and audio file; if it
        // is absent or not an int, it counts as 0.
        Register("displayLocalNotification", a => Notify(Arg(a, 0), Arg(a, 1), Arg(a, 2), a.Length > 5 && a[5] is int delay ? delay : 0));
        Register("getDeviceId", _ => DeviceId());
        Register("getOsName", _ => OsName());
        Register("getOsVersion", _ => Environment.OSVersion.Version.ToString());
        Register("getDeviceName", _ => SystemInfo.DeviceModel);
        Register("getAndroidId", _ => null);
        Register("getAndroidIMEI", _ => null);
        Register("getAndroidGAID", _ => null);
        Register("getAndroidDevice", _ => null);
        Register("getDeviceLanguage", _ => CultureInfo.CurrentUICulture.Name);
        Register("getCurrentTimeZone", _ => TimeZoneInfo.Local.Id);
        Register("getCountryCode", _ => CountryCode());
        Register("showMessageBox", a => MessageBox(Arg(a, 0) ?? "", Arg(a, 1) ?? ""));
        Register("getAssetsJsonConfig", a => ReadShipped(Arg(a, 0)));
        Register("isNotificationEnable", _ => false);
        Register("openNotificationSetting", _ => null);
    }

    private static void Register(string method, Func<object?[], object?> handler) =>
        JavaBridge.Register(QVAndroidImpl.BRIDGE_CLASS, method, handler);

    /// <summary>
    /// An absent argument and one that is not text both give null, so the handlers have only one
    /// case to deal with.
    /// </summary>
    private static string? Arg(object?[] args, int index) => index < args.Length ? args[index] as string : null;

    /// <summary>
    /// Returns null so that a handler can end with it: the bridge call itself has no result, and
    /// the JSON follows by the callback.
    /// </summary>
    private static object? Answer(string method, OrderedDictionary<string, object?> result)
    {
        VendorMail.Send(s_Receiver, method, QVJson.Write(result));
        return null;
    }

    private static string? ReadShipped(string? name)
    {
        // Only a plain file name passes: for "a/b.json" GetFileName gives "b.json", which differs,
        // so the answer is null, as for a missing file.
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name))
            return null;
        var path = Path.Combine(Application.StreamingPath, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static object? ReadTestStore(string? config)
    {
        // Each step falls through to null, so unreadable text, no "testStore" or a "products" that
        // is not a list all switch the test store off.
        s_TestProducts = (QVJson.ParseObject(config)?[TEST_STORE] as JsonMap)?["products"] as JsonList;
        return null;
    }

    private static string DeviceId()
    {
        var id = Preferences.GetString(DEVICE_ID_KEY);
        // An empty value counts as no id. A new one is a random GUID of 36 characters with
        // hyphens, and later calls return the same text.
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("D");
            Preferences.SetString(DEVICE_ID_KEY, id);
            // With the device uuid, the device id is the guest login: it must outlive a crash.
            try
            {
                Preferences.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The new id is still returned and used for this run; only its survival to the
                // next start is in doubt.
                LogMgr.LogWarning("[DesktopNativeSdk] the device id cannot be saved: " + e.Message);
            }
        }
        return id;
    }

    private static string OsName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : RuntimeInformation.OSDescription;

    private static string CountryCode()
    {
        // RegionInfo throws ArgumentException when the current culture has no region, as the
        // invariant culture does; the country is then "".
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    private static object? MessageBox(string title, string message)
    {
        // Before there is an SDKManager no box can be shown, so the text goes to the log instead
        // of being lost.
        if (SDKManager.Instance is { } sdk)
            sdk.plat.MessageBox(QVJson.Write(new OrderedDictionary<string, object?> { ["title"] = title, ["message"] = message }));
        else
            LogMgr.LogWarning("[DesktopNativeSdk] message box: " + title + ": " + message);
        return null;
    }

    private static object? Notify(string? name, string? title, string? message, int delaySeconds)
    {
        // A negative delay is raised to 0, so the line falls due without waiting.
        VendorMail.Post(() => LogMgr.LogWarning("[DesktopNativeSdk] local notification \"" + name + "\": " + title + ": " + message), Math.Max(0, delaySeconds));
        return null;
    }

    private static object? PaymentInit(string? productIds)
    {
        if (s_TestProducts == null)
            return Answer("paymentInitFinishCallback", new OrderedDictionary<string, object?> { ["errorCode"] = NOT_AVAILABLE, ["errorMessage"] = STORE_NOT_AVAILABLE });
        // A null list is read as "[]", so nothing is offered. With products a, b and c in the
        // channel file and b and d asked for, only b is returned; the unknown d is left out
        // without an error.
        var asked = ((JsonVariant.Parse(productIds ?? "[]") as JsonList) ?? []).Select(QVJson.Text).ToHashSet(StringComparer.Ordinal);
        var products = new List<JsonVariant>();
        foreach (var product in s_TestProducts)
        {
            if (product is JsonMap entry && asked.Contains(QVJson.Text(entry["productId"]) ?? ""))
                products.Add(entry);
        }
        return Answer("paymentInitFinishCallback", new OrderedDictionary<string, object?> { ["errorCode"] = 0, ["errorMessage"] = "", ["products"] = products });
    }

    private static object? Pay(string productId, string payload)
    {
        // The address comes from QVPayment, so initPaymentModule must have run; without an address
        // the purchase is refused like an unlisted product.
        var server = QVPayment.GetInstance().ServerUrl;
        if (s_TestProducts == null || !s_TestProducts.Any(p => QVJson.Text((p as JsonMap)?["productId"]) == productId) || string.IsNullOrEmpty(server))
            return Answer("payFinishCallback", new OrderedDictionary<string, object?> { ["errorCode"] = NOT_AVAILABLE, ["errorMessage"] = STORE_NOT_AVAILABLE });
        var request = new QVHttpRequestData
        {
            url = server + TEST_STORE_PATH,
            method = HttpMethod.Post,
            headersDict = new() { ["Content-Type"] = "application/json" },
            requestContent = System.Text.Encoding.UTF8.GetBytes(QVJson.Write(new OrderedDictionary<string, object?> { ["productId"] = productId, ["payload"] = payload })),
        };
        // The product id and payload are handed on to Sold, so the result carries what was asked
        // for and does not depend on the server repeating it.
        QVSDK.GetInstance().getHttpAPI().Send(request, (ok, response) => Sold(ok, response, productId, payload));
        return null;
    }

    // The store's answer: its purchase data and signature, which the purchase result carries on to the payment server.
    private static void Sold(bool ok, QVHttpResponseData response, string productId, string payload)
    {
        var sale = ok ? QVJson.ParseObject(System.Text.Encoding.UTF8.GetString(response.responseContent)) : null;
        var data = sale?["data"] as JsonMap;
        var purchase = QVJson.Text(data?["purchase_data"]);
        var signature = QVJson.Text(data?["signature"]);
        // The purchase data is JSON kept as text inside the answer's JSON, so it is parsed a
        // second time just for its order id: {"orderId":"T1"} gives T1. The text itself stays
        // untouched for the signature.
        var order = QVJson.Text(QVJson.ParseObject(purchase)?["orderId"]);
        // The null test comes first, so "code" is read only from an answer that exists. Any
        // missing part means no sale, since the result below needs them all.
        if (sale == null || QVJson.Int(sale["code"]) != 0 || purchase == null || signature == null || order == null)
        {
            LogMgr.LogWarning("[DesktopNativeSdk] the test store did not sell " + productId);
            Answer("payFinishCallback", new OrderedDictionary<string, object?> { ["errorCode"] = STORE_UNREACHABLE, ["errorMessage"] = STORE_UNREACHABLE_TEXT });
            return;
        }
        // Recorded before the result is sent, so the order is known by the time its consumption is
        // asked for.
        s_Unconsumed[order] = productId;
        // The keys are a contract with QVPayment: OnPurchase reads "productId" and "order_id", and
        // sendPaymentRequest refuses a result without "payload", "original_json" or "signature".
        Answer("payFinishCallback", new OrderedDictionary<string, object?>
        {
            ["errorCode"] = 0,
            ["errorMessage"] = "",
            ["productId"] = productId,
            ["order_id"] = order,
            ["original_json"] = purchase,
            ["signature"] = signature,
            ["payload"] = payload,
        });
    }

    /// <summary>
    /// Gets back the purchase result that Sold sent, so the key is "order_id" here, not the
    /// "orderId" of the receipt inside it.
    /// </summary>
    private static object? Consume(string? purchaseJson)
    {
        var order = QVJson.Text(QVJson.ParseObject(purchaseJson)?["order_id"]);
        // Remove both checks and closes the sale, so consuming the same order twice gives one
        // callback and one warning.
        if (order == null || !s_Unconsumed.Remove(order))
        {
            LogMgr.LogWarning("[DesktopNativeSdk] consumePurchase: the store knows no such unconsumed purchase");
            return null;
        }
        // QVPayment drops its waiting purchase on this answer. The method name is plain text that
        // the compiler does not check, so it must stay equal to the receiver's, spelling included.
        return Answer("consumePuchaseFinishCallback", new OrderedDictionary<string, object?> { ["order_id"] = order });
    }

    /// <summary>The purchases that the test store has sold and nobody has consumed yet.</summary>
    public static int UnconsumedPurchases => s_Unconsumed.Count;
}
