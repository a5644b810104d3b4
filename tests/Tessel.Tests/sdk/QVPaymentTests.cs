/*
 * Walks a purchase through QVPayment by playing both of its partners: Native delivers the store's
 * callbacks to the receiver, and RecordingHttp holds the verification request until AnswerLast.
 * The order is product list, pay, store result, server check, consumption, and an order stays in
 * WaitingOrders until the store confirms that it was consumed. Payment sets up the module and
 * sends the product query, and Buy goes as far as the open server check. The outcomes gather in
 * the lists inits, pays and sdkLog.
 */
using System.Text.Json.Nodes;
using com.velmora.sdk;
using OstraEngine;

namespace Tessel.Tests.sdk;

/// <summary>Payment over a fake store and a fake HTTP layer: products, purchases, the check and the consumption.</summary>
public sealed class QVPaymentTests : SdkTest
{
    /// <summary>
    /// The price of gems is a JSON number and that of gold a string, so both spellings must be
    /// read. One test replaces the title "Gold" in this text, quotes included.
    /// </summary>
    private const string Products = """
        {"errorCode":0,"products":[
          {"productId":"gems","title":"Gems","description":"d","price_currency_code":"USD","price_amount_micros":990000,"price":"$0.99"},
          {"productId":"gold","title":"Gold","description":"d","price_currency_code":"EUR","price_amount_micros":"1990000","price":"1,99 €"}]}
        """;

    /// <summary>
    /// original_json is JSON kept inside a string; it has to reach the server as that same text,
    /// next to its signature.
    /// </summary>
    private const string Purchase = """{"errorCode":0,"productId":"gems","order_id":"GPA.1","original_json":"{\"orderId\":\"GPA.1\"}","signature":"sig-1","payload":"pay-1"}""";

    private readonly RecordingHttp http = new();
    private readonly List<string> sdkLog = [];
    private readonly List<(int Code, string Message, int Count)> inits = [];
    private readonly List<(int Code, string Message, string? Product, string? Payload)> pays = [];

    /// <summary>
    /// Set by Payment, so Native and Buy can be used only after it.
    /// </summary>
    private QVInternal receiver = null!;

    /// <summary>
    /// The passport login comes before any purchase because its id z1 is sent as ztid in the check.
    /// The product query is the last step and stays unanswered until a test sends
    /// paymentInitFinishCallback.
    /// </summary>
    private QVPayment Payment()
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"desktop"}""";
        receiver = StartCore(http);
        QVSDK.GetInstance().setSDKLogHandler(sdkLog.Add);
        var payment = QVPayment.GetInstance();
        payment.initPaymentModule("app-1", "serv-1", "http://pay");
        payment.passportUserLoggedIn("z1", 1);
        payment.initAllIAPProducts(true, ["gems", "gold"], (code, message, products) => inits.Add((code, message, products.Count)));
        return payment;
    }

    private void Native(string method, string argument) => receiver.SendMessage(method, argument);

    /// <summary>
    /// The products are delivered first, because a purchase is matched to a known product and takes
    /// its price and currency from it. On return the check has been sent but not answered, and
    /// nothing has been reported.
    /// </summary>
    private void Buy(QVPayment payment)
    {
        Native("paymentInitFinishCallback", Products);
        payment.pay(QVPaymentChannel.GooglePlayIAP, "gems", "pay-1", "", (code, message, product, payload) => pays.Add((code, message, product, payload)));
        Native("payFinishCallback", Purchase);
    }

    [Fact]
    public void The_product_query_asks_for_the_ids_in_order_and_a_product_seen_twice_keeps_the_newer_entry()
    {
        var payment = Payment();
        Assert.Equal(["[\"gems\",\"gold\"]"], Calls("paymentInit"));
        Native("paymentInitFinishCallback", Products);
        // The second list repeats both ids, so the count stays 2 and gold takes its new title. The
        // handler is called for each list.
        Native("paymentInitFinishCallback", Products.Replace("\"Gold\"", "\"Golden\"", StringComparison.Ordinal));
        Assert.Equal([(0, "payment init success", 2), (0, "payment init success", 2)], inits);
        Assert.Equal(("Golden", 1990000L), (payment.getIAPProducts()["gold"].title, payment.getIAPProducts()["gold"].price));
        Assert.True(payment.IsPaymentInit);
    }

    [Fact]
    public void A_failed_product_query_ends_its_step_and_an_unreadable_entry_reports_50001()
    {
        var payment = Payment();
        Native("paymentInitFinishCallback", """{"errorCode":7,"errorMessage":"no store"}""");
        Assert.Equal([(7, "no store", 0)], inits);
        Assert.Equal(["IAP init result error = 7"], sdkLog);
        Assert.False(payment.IsPaymentInit);

        // The text "lots" cannot be read as a price, so the result is 50001 although the store
        // itself reported success.
        Native("paymentInitFinishCallback", """{"errorCode":0,"products":[{"productId":"x","price_amount_micros":"lots"}]}""");
        Assert.Equal((50001, "payment init error"), (inits[^1].Code, inits[^1].Message));
        Assert.Equal("IAP init result deserialize error !", sdkLog[^1]);
    }

    [Fact]
    public void A_purchase_is_verified_with_its_receipt_and_consumed_once_the_server_answers()
    {
        var payment = Payment();
        Buy(payment);
        Assert.Equal(["gems|pay-1"], Calls("pay"));
        Assert.Equal("http://pay/payment/callback", http.Sent.Single().Request.url);
        var body = (JsonObject)JsonNode.Parse(http.LastBody)!;
        // The store's 990000 micros are divided by a million, giving 0.99.
        Assert.Equal(0.99, (double)body["amount"]!);
        Assert.Equal(("pay-1", "USD", "z1", "app-1", "serv-1", "desktop", "googleplay"),
            ((string)body["order_id"]!, (string)body["currency"]!, (string)body["ztid"]!, (string)body["appid"]!, (string)body["appservid"]!,
            (string)body["package_channel"]!, (string)body["channel"]!));
        // There was only a passport login and no game server login, so the field is absent.
        Assert.False(body.ContainsKey("game_uid"));
        Assert.Equal(("{\"orderId\":\"GPA.1\"}", "sig-1"), ((string)body["receipt_data"]!["purchase_data"]!, (string)body["receipt_data"]!["data_signature"]!));
        // Nothing is consumed while the check is open.
        Assert.Empty(Calls("consumePurchase"));

        // Code 3001 is not zero, yet it is an answer from the server, so the purchase is consumed
        // and the handler gets the product and payload along with the code.
        http.AnswerLast(true, """{"code":3001,"msg":"delivered already"}""");
        Assert.Equal([(3001, "delivered already", "gems", "pay-1")], pays);
        Assert.Equal("GPA.1", (string)JsonNode.Parse(Calls("consumePurchase").Single())!["order_id"]!);
        // Asking for the consumption does not finish the order; it leaves the waiting list only
        // with the store's callback.
        Assert.Equal(["GPA.1"], payment.WaitingOrders);
        Native("consumePuchaseFinishCallback", """{"order_id":"GPA.1"}""");
        Assert.Empty(payment.WaitingOrders);

        var log = AllLogText();
        Assert.DoesNotContain("sig-1", log, StringComparison.Ordinal);
        // Looks for the receipt in its escaped form, as it stands inside a JSON string.
        Assert.DoesNotContain("\\\"orderId\\\":\\\"GPA.1\\\"", log, StringComparison.Ordinal);
        Assert.DoesNotContain(QVUtils.getDeviceUuid(), log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Besides a failed transport and unreadable bodies, a reply whose code is the word "ok" counts
    /// as no answer, since it holds no number. The purchase is then neither consumed nor dropped,
    /// and its order stays in the waiting list.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "<html>Bad gateway</html>")]
    [InlineData(true, """{"code":"ok","msg":"?"}""")]
    [InlineData(true, "")]
    public void A_purchase_whose_check_got_no_server_answer_stays_unconsumed(bool ok, string reply)
    {
        var payment = Payment();
        Buy(payment);
        http.AnswerLast(ok, reply);
        Assert.Equal([(10000, "Payment request, http connect error !", null, null)], pays);
        Assert.Empty(Calls("consumePurchase"));
        Assert.Equal(["GPA.1"], payment.WaitingOrders);
    }

    [Fact]
    public void Failed_unknown_and_routed_purchases_reach_the_handler_as_their_route_says()
    {
        var payment = Payment();
        Native("paymentInitFinishCallback", Products);
        void Handler(int code, string message, string? product, string? payload) => pays.Add((code, message, product, payload));

        payment.pay(QVPaymentChannel.GooglePlayIAP, "gems", "p", "", Handler);
        // Of these four results on the store route two reach the handler: the store's error 3 and
        // the unreadable code, reported as 50002. The unknown product is only logged, and the last
        // one, which has code in place of errorCode, brings no call.
        Native("payFinishCallback", """{"errorCode":3,"errorMessage":"cancelled"}""");
        Native("payFinishCallback", Purchase.Replace("\"gems\"", "\"unknown\"", StringComparison.Ordinal));
        Native("payFinishCallback", "{\"errorCode\":\"x\"}");
        Native("payFinishCallback", """{"code":0,"msg":"ok","productId":"gems","payload":"p"}""");
        // The Samsung channel makes no native call, so the count of pay calls stays at one, and
        // the handler hears nothing.
        payment.pay(QVPaymentChannel.Samsung, "gems", "p", "", Handler);
        Assert.Single(Calls("pay"));
        Assert.Empty(http.Sent);
        Assert.Equal([(3, "cancelled", null, null), (50002, "Pay response data parse exception !", null, null)], pays);
        Assert.Contains("Payment productId not found !", sdkLog);

        // With false as first argument, success is reported at once, without a callback from the
        // store.
        payment.initAllIAPProducts(false, ["gems"], (code, message, products) => inits.Add((code, message, products.Count)));
        Assert.Equal((0, "Payment init success"), (inits[^1].Code, inits[^1].Message));
        // Alipay goes through payExt, which also gets the channel name and the extra text.
        payment.pay(QVPaymentChannel.Alipay, "gems", "p", "{}", Handler);
        Assert.Equal(["alipay|gems|p|{}"], Calls("payExt"));
        // On this route the result carries code and msg. A refusal is reported without product and
        // payload, a success with both.
        Native("payFinishCallback", """{"code":4,"msg":"refused","productId":"gems","payload":"p"}""");
        Native("payFinishCallback", """{"code":0,"msg":"ok","productId":"gems","payload":"p"}""");
        // The first two entries belong to the store route above.
        Assert.Equal([(4, "refused", null, null), (0, "ok", "gems", "p")], pays.Skip(2));
    }
}
