/*
 * Takes a purchase from the store through the payment server to its consumption. initPaymentModule
 * sets the server and ids, and initAllIAPProducts hands the callbacks to QVInternal; on the store
 * route OnProducts then fills the product cache. A store purchase passes through OnPurchase,
 * sendPaymentRequest and OnVerified, which asks for the consumption, and OnConsumed ends it. The
 * products must be loaded before that, because the request takes its price and currency from the
 * cache. Wxpay and Alipay results come to OnPurchaseExt instead and go directly to the pay
 * handler.
 */
using System.Text;
using Tessel.Json;
using static com.velmora.sdk.QVObjectToDictionaryHelper;

namespace com.velmora.sdk;

/// <summary>
/// In-app purchases: the store's products, a purchase, its verification and delivery at the payment server, and
/// the consumption of the store purchase once the server has given a well-formed answer. A purchase whose check did
/// not get such an answer stays unconsumed.
/// </summary>
public sealed class QVPayment
{
    /// <summary>
    /// Used for more than a failed connection: a purchase result without the needed fields and a
    /// server answer without a whole "code" are reported with it too.
    /// </summary>
    public const int HTTP_ERROR = 10000;
    public const int INIT_PARSE_ERROR = 50001;
    public const int PAY_PARSE_ERROR = 50002;
    public const string HTTP_ERROR_TEXT = "Payment request, http connect error !";

    private static QVPayment? instance;
    private static readonly object syslock = new();
    private static readonly Dictionary<string, string> _headers = new() { ["Content-Type"] = "application/json" };

    /// <summary>
    /// Holds only the path until initPaymentModule puts the server's address before it.
    /// </summary>
    private string paymentServerUrl = "/payment/callback";
    private string? paymentAppId;
    private string? paymentCallbackId;
    private string? packageChannel;
    private string? currentUserZtid;
    private string? currentUserGameUid;
    private string? gameServerId;
    private string paymentChannel = "googleplay";
    /// <summary>
    /// Keyed by product id. It is kept from one product request to the next, and a newer entry
    /// replaces the older one with the same id.
    /// </summary>
    private Dictionary<string, QVIAPProduct> iapProducts = new(StringComparer.Ordinal);
    /// <summary>
    /// Store results by store order id, from OnPurchase until OnConsumed. The whole JSON is kept
    /// because the store is given it back as the purchase to consume.
    /// </summary>
    private Dictionary<string, JsonMap> payResultJObjects = new(StringComparer.Ordinal);
    private Action<int, string, Dictionary<string, QVIAPProduct>>? paymentInitProductsHandler;
    /// <summary>
    /// One slot, not one per purchase: results go to the handler given in the latest call of pay.
    /// </summary>
    private Action<int, string, string?, string?>? paymentPayHandler;
    private bool isPaymentInit;

    /// <summary>
    /// Dropping the instance also drops the products, the waiting purchases and the handlers, and
    /// ServerUrl is null again until the next set-up.
    /// </summary>
    static QVPayment() => StaticState.Register(typeof(QVPayment), static () => instance = null);

    public static QVPayment GetInstance()
    {
        if (instance != null)
            return instance;
        lock (syslock)
            instance ??= new QVPayment();
        return instance;
    }

    public bool IsPaymentInit => isPaymentInit;

    /// <summary>The payment server as configured, without the verify path; null before the module is set up.</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>The store purchases waiting to be consumed, by store order id.</summary>
    public IReadOnlyCollection<string> WaitingOrders => payResultJObjects.Keys;

    /// <summary>
    /// The address is kept in two forms: "base" is stored as "base/payment/callback" for the check,
    /// while ServerUrl stays "base", to which the desktop test store adds a path of its own.
    /// </summary>
    public void initPaymentModule(string? paymentAppId, string? paymentCallbackId, string? paymentServerUrl)
    {
        // The parameters hide the fields of the same names, so "this." is needed here; without it
        // the lines would assign the parameters to themselves.
        this.paymentAppId = paymentAppId;
        this.paymentCallbackId = paymentCallbackId;
        this.paymentServerUrl = paymentServerUrl + "/payment/callback";
        ServerUrl = paymentServerUrl;
        paymentChannel = "googleplay";
        iapProducts ??= new(StringComparer.Ordinal);
        payResultJObjects ??= new(StringComparer.Ordinal);
        // Read once, now: the app data must already be set, or the field stays null and AddKnown
        // adds no "package_channel" to the requests.
        packageChannel = QVSDK.Existing?.qvAppData?.pkg_channel;
    }

    public Dictionary<string, QVIAPProduct> getIAPProducts() => iapProducts;

    public void initAllIAPProducts(bool isAppStoreChannel, IReadOnlyList<string>? productIds, Action<int, string, Dictionary<string, QVIAPProduct>>? handler)
    {
        // Stored before the store is asked, because OnProducts reads it when the answer comes.
        paymentInitProductsHandler = handler;
        var list = productIds == null ? null : QVJson.Write(productIds);
        if (isAppStoreChannel)
        {
            QVInternal.paymentInit(list, OnProducts, OnPurchase, OnConsumed);
            return;
        }
        // Here the product answer is ignored, and success is reported at once with whatever the
        // cache holds. Purchases go to OnPurchaseExt, and there is no consumption callback because
        // this route keeps no purchase waiting.
        QVInternal.paymentInit(list, _ => { }, OnPurchaseExt, null);
        handler?.Invoke(0, "Payment init success", iapProducts);
    }

    public void pay(QVPaymentChannel channel, string productId, string developerPayload, string paymentExtJsonString,
        Action<int, string, string?, string?>? payHandler)
    {
        paymentPayHandler = payHandler;
        switch (channel)
        {
            case QVPaymentChannel.GooglePlayIAP:
            case QVPaymentChannel.AppleIAP:
                QVInternal.pay(productId, developerPayload);
                break;
            // The extended call needs the channel as text, "wxpay" or "alipay". Its result carries
            // "code" instead of "errorCode", which OnPurchaseExt reads, so the products must have
            // been initialised with isAppStoreChannel false.
            case QVPaymentChannel.Wxpay:
            case QVPaymentChannel.Alipay:
                QVInternal.payExt(channel.lowercaseToString(), productId, developerPayload, paymentExtJsonString);
                break;
        }
    }

    public void consumePurchase(string purchaseJsonString) => QVInternal.consumPurchase(purchaseJsonString);

    public void passportUserLoggedIn(string? ztid, long ztidCreateTs)
    {
        LogMgr.Log("[QVPayment] passportUserLoggedIn ztid = " + ztid);
        currentUserZtid = ztid;
    }

    /// <summary>
    /// Only the user id and the server id are kept; the user id goes into later payment requests as
    /// "game_uid".
    /// </summary>
    public void gameServerUserLoggedIn(string? gameUserId, string? gameUidCreateTs, string? gameServerId, string? level, string? vipLevel, string? language)
    {
        currentUserGameUid = gameUserId;
        this.gameServerId = gameServerId;
    }

    public string? GameServerId => gameServerId;

    private void OnProducts(string text)
    {
        LogMgr.Log("[QVPayment] paymentInitResponse = " + text);
        if (QVJson.ParseObject(text) is not { } result)
            return;
        int code;
        try
        {
            code = QVJson.Int(result["errorCode"]);
        }
        catch (FormatException)
        {
            LogMgr.LogError("[QVPayment] paymentInitResponse has no \"errorCode\"");
            return;
        }
        // The store's own code and message are passed on, and products cached by an earlier
        // request stay usable.
        if (code != 0)
        {
            paymentInitProductsHandler?.Invoke(code, QVJson.Text(result["errorMessage"]) ?? "", iapProducts);
            QVSDK.ReportToLogHandler("IAP init result error = " + code);
            return;
        }
        if (result["products"] is not JsonList products)
        {
            LogMgr.LogError("[QVPayment] paymentInitResponse has no product list");
            return;
        }
        // One bad entry ends the whole load with 50001. If the second of three is bad, the first
        // is already cached, the third is not read, and isPaymentInit is not set by this answer.
        foreach (var entry in products)
        {
            try
            {
                var item = entry as JsonMap ?? throw new FormatException("a product is not an object");
                // The amount comes from "price_amount_micros", while "price" is the store's
                // formatted text and is kept for display only.
                var product = new QVIAPProduct(QVJson.Text(item["productId"]) ?? throw new FormatException("\"productId\" is missing"),
                    QVJson.Text(item["title"]), QVJson.Text(item["description"]), QVJson.Text(item["price_currency_code"]),
                    QVJson.Long(item["price_amount_micros"]), QVJson.Text(item["price"]));
                if (iapProducts.ContainsKey(product.productId))
                    LogMgr.Log("[QVPayment] paymentInit: remove cached productId = " + product.productId);
                // Assigning through the indexer replaces a cached product, where Add would throw
                // on a repeated id.
                iapProducts[product.productId] = product;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or NullReferenceException)
            {
                LogMgr.LogWarning("[QVPayment] paymentInit exception = " + e.Message);
                paymentInitProductsHandler?.Invoke(INIT_PARSE_ERROR, "payment init error", iapProducts);
                QVSDK.ReportToLogHandler("IAP init result deserialize error !");
                return;
            }
        }
        LogMgr.Log("[QVPayment] paymentInit success: this.iapProducts = " + ProductsText());
        paymentInitProductsHandler?.Invoke(0, "payment init success", iapProducts);
        isPaymentInit = true;
    }

    /// <summary>
    /// Turns the cache into JSON for the log line only; each product becomes a dictionary under its
    /// id.
    /// </summary>
    private string ProductsText()
    {
        var map = new OrderedDictionary<string, object?>();
        foreach (var (id, product) in iapProducts)
            map[id] = ToDictionary(product);
        return QVJson.Write(map);
    }

    private void OnPurchase(string text)
    {
        LogMgr.Log("[QVPayment] payResponse = " + QVLogMask.Mask(text));
        if (QVJson.ParseObject(text) is not { } result)
            return;
        // A result of the other route (it has "code") or of no known form reaches no handler.
        if (!result.ContainsKey("errorCode"))
        {
            LogMgr.LogWarning("[QVPayment] payResponse has no \"errorCode\"");
            return;
        }
        // Covers the request's building as well, so a code that is not a whole number, or a value
        // of the wrong kind, reaches the handler as 50002 instead of throwing into the store's
        // callback.
        try
        {
            var code = QVJson.Int(result["errorCode"]);
            if (code != 0)
            {
                paymentPayHandler?.Invoke(code, QVJson.Text(result["errorMessage"]) ?? "", null, null);
                QVSDK.ReportToLogHandler("IAP pay  payResponse error = " + code);
                return;
            }
            var productId = QVJson.Text(result["productId"]);
            var orderId = QVJson.Text(result["order_id"]);
            if (productId == null || orderId == null)
                return;
            // When the store delivers the same order again, the first result stays in the map, but
            // the request below is still sent, so an unconsumed purchase gets another check.
            if (payResultJObjects.TryAdd(orderId, result))
                LogMgr.Log("[QVPayment] this.payResultJObject = " + QVLogMask.Mask(result.ToJSONString()));
            sendPaymentRequest(productId, orderId, result);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            paymentPayHandler?.Invoke(PAY_PARSE_ERROR, "Pay response data parse exception !", null, null);
            QVSDK.ReportToLogHandler("Pay response data parse exception !");
        }
    }

    /// <summary>
    /// Builds the signed-receipt request and posts it. The product must be in the cache; without it
    /// there is no amount to send, and the purchase stays in payResultJObjects.
    /// </summary>
    public void sendPaymentRequest(string productId, string iapOrderId, JsonMap? payResult)
    {
        LogMgr.Log("sendPaymentRequest productId = " + productId);
        if (!iapProducts.TryGetValue(productId, out var product) || payResult == null)
        {
            QVSDK.ReportToLogHandler("Payment productId not found !");
            return;
        }
        QVHttpRequestData request;
        string? payload;
        try
        {
            // Checks only that the keys are there. All three are looked at before the body is
            // built, so no request goes out with part of the receipt missing.
            if (!payResult.ContainsKey("payload") || !payResult.ContainsKey("original_json") || !payResult.ContainsKey("signature"))
                throw new FormatException("the purchase result lacks its payload, data or signature");
            payload = QVJson.Text(payResult["payload"]);
            // The body starts as the app data, or empty if there is none, and the lines below
            // overwrite any key of the same name.
            var body = QVSDK.Existing?.qvAppData is { } appData ? ToDictionary(appData) : new OrderedDictionary<string, object?>();
            // The server's "order_id" is the developer payload given to pay. The store's own order
            // id is not put under this key; it serves to find the purchase to consume once the
            // answer is in.
            AddKnown(body, "order_id", payload);
            // A cached price of 4990000 becomes 4.99. The divisor must stay a double: whole-number
            // division would give 4.
            body["amount"] = product.price / 1_000_000.0;
            body["currency"] = product.currency;
            AddKnown(body, "ztid", currentUserZtid);
            AddKnown(body, "game_uid", currentUserGameUid);
            AddKnown(body, "appid", paymentAppId);
            AddKnown(body, "appservid", paymentCallbackId);
            AddKnown(body, "package_channel", packageChannel);
            body["channel"] = paymentChannel;
            // The purchase data goes on as the text it came in, because a signature covers the
            // exact text and writing the JSON anew could make its check fail.
            body["receipt_data"] = new OrderedDictionary<string, object?>
            {
                ["purchase_data"] = QVJson.Text(payResult["original_json"]),
                ["data_signature"] = QVJson.Text(payResult["signature"]),
            };
            var json = QVJson.Write(body);
            LogMgr.Log("[QVPayment] sendPaymentRequest requestJsonString = " + QVLogMask.Mask(json));
            request = new QVHttpRequestData { url = paymentServerUrl, method = HttpMethod.Post, headersDict = _headers, requestContent = Encoding.UTF8.GetBytes(json) };
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            LogMgr.LogWarning("[QVPayment] sendPaymentRequest: " + e.Message);
            paymentPayHandler?.Invoke(HTTP_ERROR, HTTP_ERROR_TEXT, null, null);
            QVSDK.ReportToLogHandler("Payment request data error !");
            return;
        }
        // The ids and the payload are captured for this request, so a purchase started in the
        // meantime cannot mix its values into this answer.
        QVSDK.GetInstance().getHttpAPI().Send(request, (ok, response) => OnVerified(ok, response, productId, iapOrderId, payload));
    }

    /// <summary>
    /// A null value leaves the body as it is, including a value the app data put under that key; an
    /// empty text is written.
    /// </summary>
    private static void AddKnown(OrderedDictionary<string, object?> body, string key, string? value)
    {
        if (value != null)
            body[key] = value;
    }

    /// <summary>
    /// Only a JSON object with a whole "code" is the payment server's answer; then, whatever the code, the store
    /// purchase is consumed. Anything else (a proxy's error page, a cut answer) leaves it waiting, unconsumed.
    /// </summary>
    private void OnVerified(bool ok, QVHttpResponseData response, string productId, string orderId, string? payload)
    {
        // A failed request leaves the answer null, so it takes the same branch as an answer that
        // cannot be read.
        var text = ok ? Encoding.UTF8.GetString(response.responseContent) : "";
        var answer = ok ? QVJson.ParseObject(text) : null;
        if (answer == null || !QVJson.IsInt(answer["code"]))
        {
            if (ok)
                LogMgr.LogWarning("[QVPayment] sendPaymentRequest: the answer is not the payment server's: " + text.Length + " byte(s)");
            paymentPayHandler?.Invoke(HTTP_ERROR, HTTP_ERROR_TEXT, null, null);
            QVSDK.ReportToLogHandler(HTTP_ERROR_TEXT);
            return;
        }
        // The entry is only read here and stays until the store confirms in OnConsumed.
        // sendPaymentRequest is public, so an order that OnPurchase never recorded may arrive; it
        // is then reported but not consumed.
        if (payResultJObjects.TryGetValue(orderId, out var purchase))
            consumePurchase(purchase.ToJSONString());
        LogMgr.Log("[QVPayment] sendPaymentRequest response = " + text);
        // The server's code is passed on unchanged, so the handler must check it for refusal. The
        // payload goes along so that the caller can match the answer to its own order.
        paymentPayHandler?.Invoke(QVJson.Int(answer["code"]), QVJson.Text(answer["msg"]) ?? "", productId, payload);
    }

    /// <summary>
    /// Only the store's confirmation ends the wait. A text without a readable "order_id" removes
    /// nothing.
    /// </summary>
    private void OnConsumed(string text)
    {
        LogMgr.Log("[QVPayment] consumePurchaseResponse = " + QVLogMask.Mask(text));
        if (QVJson.Text(QVJson.ParseObject(text)?["order_id"]) is { } orderId)
            payResultJObjects.Remove(orderId);
    }

    /// <summary>
    /// Reads the results of the extended route. The product id and payload are filled only for code
    /// 0: a refusal with 50100 reaches the handler as 50100, its message, null and null. No request
    /// to the payment server is made from here.
    /// </summary>
    private void OnPurchaseExt(string text)
    {
        LogMgr.Log("[QVPayment] payResponse = " + QVLogMask.Mask(text));
        if (QVJson.ParseObject(text) is not { } result || !QVJson.IsInt(result["code"]))
            return;
        var code = QVJson.Int(result["code"]);
        string? productId = null, payload = null;
        if (code == 0)
        {
            productId = QVJson.Text(result["productId"]);
            payload = QVJson.Text(result["payload"]);
        }
        paymentPayHandler?.Invoke(code, QVJson.Text(result["msg"]) ?? "", productId, payload);
    }
}
