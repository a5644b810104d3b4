/*
 * Drives Lua scripts through libqvsdk against a loopback server, then checks what the scripts were
 * told, what the server received and what the log holds. StartSdk writes the channel file,
 * instantiates a QVSdkMgr whose settings carry the server address, loads the shared Script and
 * calls its start function, so a test has to pick its server first. That server is the sample
 * host, a TestHttpServer stub, or an address with nothing started behind it. Script callbacks
 * append lines to a Lua table, Seen joins them with semicolons, and StepUntilSeen steps the engine
 * until a wanted part turns up.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using com.velmora.sdk;
using OstraEngine;
using OstraEngine.Lua;
using Sample.Server;
using Tessel.Tests.net;
using static QVSdkMgr;

namespace Tessel.Tests.sdk;

/// <summary>
/// The scripts' road through libqvsdk to the sample's publisher services on loopback, with the desktop native SDK
/// and its test store: guest login, a new account, a signed analytics event and a purchase. Then the same with the
/// server down, slow or answering rubbish.
/// </summary>
public sealed class PublisherScriptTests : SdkTest, IDisposable
{
    /// <summary>
    /// Searched for in the whole log at the end of the purchase test, so it must stay a string that
    /// nothing else would write there.
    /// </summary>
    private const string GameSecret = "game-secret-7f3a";
    /// <summary>
    /// Goes both into the SDK settings as bi_app_key and into the sample server as AnalyticsSecret;
    /// the two must be equal for the signature of an upload to match. It is also searched for in
    /// the log.
    /// </summary>
    private const string BiSecret = "bi-secret-91c2";

    /// <summary>
    /// The store's one product costs 990000 micros, which is 0.99 USD. The purchase test expects
    /// both forms: the integer 990000 in Lua and "0.99" in the payment event.
    /// </summary>
    private const string ChannelFile = """
        { "packageChannel": "desktop",
          "testStore": { "products": [ { "productId": "reedwater.gems.small", "title": "Gems", "description": "60 gems",
            "price_currency_code": "USD", "price_amount_micros": 990000, "price": "$0.99" } ] } }
        """;

    /// <summary>
    /// note counts its arguments with select("#"), so a nil is written as "nil" instead of cutting
    /// the line short; the failed purchase is recognised by its "nil nil". login notes the length
    /// of the session key and not the key, so 32 stands for a 32-character key. buy calls Pay
    /// whatever code the product query returned, which lets a failed query still lead to a pay
    /// result.
    /// </summary>
    private const string Script = """
        seen = {}
        function note(...) local parts = {} for i = 1, select("#", ...) do parts[#parts + 1] = tostring((select(i, ...))) end seen[#seen + 1] = table.concat(parts, " ") end
        SDK_QV = { sdk_error_code = function(code, msg, action) note("error", action, code) end }
        sdk = require("libqvsdk")
        function start(server)
            local config = sdk.GetGameSdkConfig()
            sdk.InitAccountModule(config.game_id, config.game_secret, server)
            sdk.InitPaymentModule(config.payment_appid, config.payment_callbackid, server)
        end
        function login() sdk.Login(function(session, ztid) note("login", ztid, #session) end) end
        function buy()
            sdk.InitAllIAPProducts({ "reedwater.gems.small" }, function(code, msg, products)
                local gems = products and products["reedwater.gems.small"]
                note("products", code, gems and math.type(gems.price) .. " " .. gems.price)
                sdk.Pay(0, "reedwater.gems.small", "order-7", "", function(code, msg, product, payload) note("pay", code, product, payload) end)
            end)
        end
        function seen_text() return table.concat(seen, ";") end
        """;

    private readonly LuaEnv env = LuaScriptMgr.CreateEnv();
    private SampleHost? host;
    private TestHttpServer? stub;

    /// <summary>
    /// The explicit implementation is what a caller holding an IDisposable reaches, while the plain
    /// Dispose() at the end binds to the inherited method, so this does not call itself. The Lua
    /// state and the servers go first and the base class cleans up last. Blocking on DisposeAsync
    /// is needed because this method cannot await.
    /// </summary>
    void IDisposable.Dispose()
    {
        env.Dispose();
        stub?.Dispose();
        host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Dispose();
    }

    /// <summary>The SDK as the start-up scene brings it, its settings pointing at <paramref name="server"/>.</summary>
    private void StartSdk(string server, string channelFile = ChannelFile)
    {
        WriteShipped(QVSDK.AndroidLocalChannelConfigJsonFile, channelFile);
        // The settings are filled in on a template and the template is instantiated afterwards, so
        // the live manager starts out with its configuration.
        var template = SceneObject.CreateTemplate("QVSdkMgr");
        template.AddComponent<QVSdkMgr>().m_Configs =
        [
            new QVSdkConfig
            {
                configType = QVSdkType.release, pkg_Channel = "desktop", game_id = "reedwater", game_secret = GameSecret, account_server_url = server,
                bi_app_tag = "reedwater", bi_app_key = BiSecret, bi_log_server_url = server + "/bi/upload", paymentAppId = "pay-app",
                paymentCallbackId = "pay-back", paymentServerUrl = server,
            },
        ];
        EngineObject.Instantiate(template);
        // Script has to run before start is called, because start is one of the globals it
        // defines.
        env.DoString(Script, "=script");
        Lua($"start('{server}')");
    }

    /// <summary>
    /// Starts the sample server with the same analytics secret as the SDK settings and blocks until
    /// it listens, because StartSdk needs the finished address.
    /// </summary>
    private string StartSampleServer()
    {
        host = SampleHost.StartAsync(new ServerOptions { AnalyticsSecret = BiSecret }, TextWriter.Null).GetAwaiter().GetResult();
        return host.HttpAddress;
    }

    /// <summary>
    /// Runs a chunk and puts the stack back to its former height, so values a chunk returns do not
    /// pile up over a test.
    /// </summary>
    private void Lua(string chunk)
    {
        var top = LuaNative.lua_gettop(env.L);
        env.DoString(chunk, "=test");
        LuaNative.lua_settop(env.L, top);
    }

    private string Seen()
    {
        // The text is read at index -1 while the result still lies on the stack; only then is the
        // stack cut back to its old height.
        var top = LuaNative.lua_gettop(env.L);
        env.DoString("return seen_text()", "=seen");
        var text = env.TryToString(env.L, -1) ?? "";
        LuaNative.lua_settop(env.L, top);
        return text;
    }

    /// <summary>
    /// Looks for the part anywhere in everything noted so far, so an older entry satisfies it too.
    /// A semicolon in front of the part asks for an entry that is not the first: after one login
    /// the text is "login 1000001 32", and ";login 1000001 32" appears only with the second.
    /// </summary>
    private void StepUntilSeen(string part) => StepUntil(() => Seen().Contains(part, StringComparison.Ordinal), () => $"\"{part}\" in \"{Seen()}\"");

    [Fact]
    public void The_local_social_account_switches_to_one_account_of_its_own_on_the_sample_server()
    {
        // This channel file has a facebook section in place of the test store, and the helper is
        // initialised by hand before a script switches to account type 10.
        StartSdk(StartSampleServer(), """{ "packageChannel": "desktop", "facebook": { "facebookAppId": "reedwater" } }""");
        QVFacebookHelper.GetInstance().initFacebookHelper();
        Lua("login()");
        StepUntilSeen("login 1000001 32");
        Lua("sdk.SwitchAccount(10, function(uid) note('switched', uid) end)");
        // The guest login took 1000001, so the social account is a separate one and gets the next
        // number.
        StepUntilSeen("switched 1000002");
        Lua("sdk.SwitchAccount(10, function(uid) note('switched', uid) end)");
        StepUntilSeen(";switched 1000002");
        Assert.DoesNotContain("error", Seen(), StringComparison.Ordinal);
    }

    [Fact]
    public void Scripts_log_in_make_an_account_send_a_signed_event_and_buy_against_the_sample_server_without_a_secret_in_the_log()
    {
        StartSdk(StartSampleServer());
        // Collects the device uuid before and after the new account, since both must be missing
        // from the log.
        var deviceUuids = new List<string> { QVUtils.getDeviceUuid() };

        Lua("login()");
        StepUntilSeen("login 1000001 32");
        // Kept now because later logins replace the current user, and this key is looked for in
        // the log as well.
        var firstKey = QVAccount.GetInstance().getCurrentUser()!.SessionKey!;
        Lua("login()");
        StepUntilSeen(";login 1000001 32");

        Lua("sdk.CreateNewAccount()");
        // CreateNewAccount notes nothing on the Lua side when it succeeds, so the wait watches the
        // current user instead.
        StepUntil(() => QVAccount.GetInstance().getCurrentUser()!.UserId == "1000002", "the new account arrives");
        deviceUuids.Add(QVUtils.getDeviceUuid());
        Assert.NotEqual(deviceUuids[0], deviceUuids[1]);
        Lua("login()");
        StepUntilSeen("login 1000002 32");
        Assert.DoesNotContain("error", Seen(), StringComparison.Ordinal);

        Lua("sdk.TraceCustomEvent('shop_open', { screen = 'main', level = 3 })");
        bool IsShopEvent((string Tag, string, string, string Body) u) => u.Tag == "reedwater.custom" && u.Body.Contains("shop_open", StringComparison.Ordinal);
        StepUntil(() => host!.Publisher.AnalyticsUploads.Any(IsShopEvent), "the custom event is accepted");
        var upload = host!.Publisher.AnalyticsUploads.First(IsShopEvent);
        // Recomputes the signature as the lowercase hex MD5 of tag, timestamp and secret joined by
        // colons. The timestamp is taken from the upload itself, so the check does not depend on
        // the clock.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"reedwater.custom:{upload.Timestamp}:{BiSecret}"))), upload.Signature);
        var shopEvent = JsonNode.Parse(upload.Body)!;
        // The script passed level as the number 3, and the event carries it as the string "3"; the
        // cast to string would throw on a JSON number.
        Assert.Equal(("shop_open", "main", "3", "1000001"), ((string)shopEvent["event"]!, (string)shopEvent["properties"]!["screen"]!,
            (string)shopEvent["properties"]!["level"]!, (string)shopEvent["user_id"]!));
        // The analytics player is the first passport login of the run; later logins keep it.
        Assert.Contains(host.Publisher.AnalyticsUploads, u => u.Tag == "reedwater.core" && u.Body.Contains("\"launch_start\"", StringComparison.Ordinal));

        Lua("buy()");
        StepUntilSeen("pay 0 reedwater.gems.small order-7");
        Assert.Contains("products 0 integer 990000", Seen(), StringComparison.Ordinal);
        // Waits for both sides to finish: the native store has no purchase left to consume and the
        // payment module has no order left waiting.
        StepUntil(() => DesktopNativeSdk.UnconsumedPurchases == 0 && QVPayment.GetInstance().WaitingOrders.Count == 0, "the purchase is consumed");
        Assert.Equal(1, host.Publisher.Deliveries);
        var session = QVAccount.GetInstance().getCurrentUser()!.SessionKey!;
        // One delivery of the 60-gem product gives exactly 60; a purchase delivered twice would
        // show here as a larger number.
        Assert.Equal(60, (int)host.Publisher.Account("goods", new JsonObject { ["sessionKey"] = session })["data"]!["gems"]!);
        StepUntil(() => host.Publisher.AnalyticsUploads.Any(u => u.Body.Contains("\"payment\"", StringComparison.Ordinal)), "the payment event is accepted");
        var payment = JsonNode.Parse(host.Publisher.AnalyticsUploads.Last(u => u.Body.Contains("\"payment\"", StringComparison.Ordinal)).Body)!;
        Assert.Equal(("0.99", "order-7"), ((string)payment["properties"]!["price"]!, (string)payment["properties"]!["transaction_id"]!));

        var log = AllLogText();
        // Shows that the log was captured and holds analytics properties; without it the absence
        // checks below would also pass on an empty log.
        Assert.Contains("[QVBI] buildKPIEventLog jsonPropertiesString = ", log, StringComparison.Ordinal);
        foreach (var secret in deviceUuids.Concat([firstKey, QVAccount.GetInstance().getCurrentUser()!.SessionKey!, GameSecret, BiSecret]))
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
    }

    [Fact]
    public void Scripts_bind_and_unbind_a_social_account_signed_in_by_a_fake_vendor()
    {
        StartSdk(StartSampleServer());
        var socialId = "vk-1";
        // The fake vendor reads socialId each time it is called, so assigning the variable later
        // changes who signs in next. Its answer goes to the QVSdk object as a socialAuthCallback
        // message.
        Tessel.Platform.JavaBridge.Register(QVAndroidImpl.BRIDGE_CLASS, "socialAuth", args =>
        {
            VendorMail.Send("QVSdk", "socialAuthCallback", $$"""{"errorCode":0,"socialId":"{{socialId}}","socialToken":"vk-token-55","socialName":"Vera"}""");
            return null;
        });
        Lua("""
            function bind(kind) sdk.SocialBind(kind, function(t) note("bound", t) end) end
            function unbind(kind) sdk.SocialUnbind(kind, function(t) note("unbound", t) end) end
            function vk() local user = sdk.GetCurrentUser() return user.VKSocialData and user.VKSocialData.id or "none" end
            """);
        // Without a logged-in user the bind reports nothing to the script, neither a result nor an
        // error, so a few steps are taken before checking for silence.
        Lua("bind(12)");
        Step(3);
        Assert.Equal("", Seen());

        Lua("login()");
        StepUntilSeen("login 1000001");
        Lua("bind(12)");
        StepUntilSeen("bound 12");
        Assert.Equal("vk-1", QVAccount.GetInstance().getCurrentUser()!.VKSocialData!.id);

        // The vendor now signs in vk-2 while vk-1 is bound, which gives 40001. With vk-1 back, the
        // same call succeeds.
        socialId = "vk-2";
        Lua("unbind(12)");
        StepUntilSeen("error SocialUnbind 40001");
        socialId = "vk-1";
        Lua("unbind(12)");
        StepUntilSeen("unbound 12");
        Assert.Null(QVAccount.GetInstance().getCurrentUser()!.VKSocialData);

        // With nothing bound any more the unbind fails with 2002, a different code from the 40001
        // of a mismatched account.
        Lua("unbind(12)");
        StepUntilSeen("error SocialUnbind 2002");
        Assert.DoesNotContain("vk-token-55", AllLogText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The three rows are no server at all, an HTML body with status 200 and the same body with
    /// status 502. Scripts see 10000 for each, so they cannot tell a lost connection from an
    /// unreadable answer.
    /// </summary>
    [Theory]
    [InlineData("down")]
    [InlineData("rubbish")]
    [InlineData("error page")]
    public void With_the_server_down_or_answering_rubbish_logins_fail_with_10000_and_the_test_store_sells_nothing(string trouble)
    {
        var server = "http://127.0.0.1:1";
        if (trouble != "down")
        {
            stub = new TestHttpServer(exchange => exchange.Answer(trouble == "rubbish" ? 200 : 502, "<html>oops</html>"u8.ToArray()));
            server = stub.Url;
        }
        StartSdk(server);
        // Remembered to show that a failed CreateNewAccount leaves the device on its old uuid.
        var uuid = QVUtils.getDeviceUuid();
        Lua("login() sdk.CreateNewAccount()");
        StepUntilSeen("error CreateNewAccount 10000");
        StepUntilSeen("error Login 10000");
        Assert.Equal(uuid, QVUtils.getDeviceUuid());
        Assert.Null(QVAccount.GetInstance().getCurrentUser());

        Lua("buy()");
        StepUntilSeen($"pay {DesktopNativeSdk.STORE_UNREACHABLE} nil nil");
        // Extra steps give a late purchase the time to turn up before the checks that there is
        // none.
        Step(5);
        Assert.Equal(0, DesktopNativeSdk.UnconsumedPurchases);
        Assert.Empty(QVPayment.GetInstance().WaitingOrders);
    }

    [Fact]
    public void A_slow_server_answers_a_login_frames_later_and_nothing_waits_for_it()
    {
        // Hang holds the reply back until the test sets stub.Release.
        stub = new TestHttpServer(exchange =>
        {
            exchange.Hang();
            exchange.Answer(200, """{"code":0,"msg":"ok","data":{"ztid":"9","sessionKey":"k-slow-123","createTimeMs":"1","bindInfos":[]}}"""u8.ToArray());
        });
        StartSdk(stub.Url);
        Lua("login()");
        // The request must have reached the stub before the 60 steps, or the silence would only
        // show that nothing was sent.
        StepUntil(() => !stub.Requests.IsEmpty, "the login is sent");
        Step(60);
        Assert.Equal("", Seen());
        stub.Release.Set();
        // The session key k-slow-123 has 10 characters, hence the 10 after the account id 9.
        StepUntilSeen("login 9 10");
        Assert.DoesNotContain("k-slow-123", AllLogText(), StringComparison.Ordinal);
    }
}
