/*
 * Drives the Lua module libqvsdk from script chunks and checks what comes out at both ends. Start
 * builds the manager with its configurations and puts the fakes in place; Run then executes a
 * chunk, and the test plays the outside world by answering recorded HTTP requests or sending
 * native callbacks to the receiver. Script callbacks write lines into the Lua table seen, which
 * Seen joins with semicolons, while tracked events collect in the agent's Logs. The constructor
 * prepares only the Lua side, so a test can also look at the module before Start.
 */
using System.Text.Json.Nodes;
using com.velmora.sdk;
using OstraEngine;
using OstraEngine.Lua;
using static QVSdkMgr;

namespace Tessel.Tests.sdk;

/// <summary>libqvsdk's functions over fake vendors and a fake HTTP layer: arguments, result tables and callbacks.</summary>
public sealed class LibQVSdkTests : SdkTest, IDisposable
{
    private readonly LuaEnv env = LuaScriptMgr.CreateEnv();
    private readonly RecordingHttp http = new();
    private readonly RecordingAgent agent = new() { LogAppId = "app" };
    /// <summary>
    /// Null until Start has run; tests that send native callbacks must call Start first.
    /// </summary>
    private QVInternal receiver = null!;

    public LibQVSdkTests()
    {
        // The note function counts its arguments with select, so a nil in the middle or at the end
        // is written as "nil" and not lost. The error function notes the action before the code,
        // which gives lines such as "error Login 5 banned".
        env.DoString("""
            seen = {}
            function note(...) local parts = {} for i = 1, select("#", ...) do parts[#parts + 1] = tostring((select(i, ...))) end seen[#seen + 1] = table.concat(parts, " ") end
            SDK_QV = {
                sdk_error_code = function(code, msg, action) note("error", action, code, msg) end,
                OnAIHelpInitialized = function(text) note("aihelp", text) end,
            }
            sdk = require("libqvsdk")
            """, "=setup");
    }

    void IDisposable.Dispose()
    {
        // The scripts close before the base class cleans up. One test has already closed them by
        // then, so closing twice must stay possible.
        env.Dispose();
        Dispose();
    }

    /// <summary>
    /// The order matters: the native answers are in place before the manager is instantiated, the
    /// configurations are set on the template so that the instance starts with them, and the
    /// receiver can be found only once the instance exists. An empty supportAppId leaves the
    /// support chat without an app id.
    /// </summary>
    private void Start(string supportAppId = "")
    {
        FakeNativeSdk();
        native["getAssetsJsonConfig"] = _ => """{"packageChannel":"desktop","facebook":{"facebookAppId":"fb"},"n":3}""";
        var template = SceneObject.CreateTemplate("QVSdkMgr");
        template.AddComponent<QVSdkMgr>().m_Configs =
        [
            new QVSdkConfig { configType = QVSdkType.release, pkg_Channel = "desktop", game_id = "rel", account_server_url = "http://acc", aihelper_android_appid = supportAppId },
            new QVSdkConfig { configType = QVSdkType.dev, pkg_Channel = "desktop", game_id = "dev", account_server_url = "http://acc", aihelper_android_appid = supportAppId },
        ];
        EngineObject.Instantiate(template);
        receiver = SceneObject.Find("QVSdk")!.GetComponent<QVInternal>()!;
        QVSDK.GetInstance()._http = http;
        QVBI.GetInstance().initBIModule(agent, 1);
    }

    private string Run(string chunk)
    {
        // The results lie above the old top, from top + 1 to top + count. They are turned into
        // text before the stack is put back, so repeated runs do not pile up values. A nil becomes
        // "nil", and a chunk without results gives an empty string.
        var top = LuaNative.lua_gettop(env.L);
        var count = env.DoString(chunk, "=test");
        var texts = Enumerable.Range(top + 1, count).Select(i => env.TryToString(env.L, i) ?? "nil").ToList();
        LuaNative.lua_settop(env.L, top);
        return string.Join(",", texts);
    }

    private string Seen() => Run("return table.concat(seen, ';')");

    /// <summary>
    /// The creation time is text here but must reach Lua as an integer. The only binding is of type
    /// 10, which the login test reads back as the Facebook data, with the Google data nil.
    /// </summary>
    private const string Welcome = """{"code":0,"msg":"ok","data":{"ztid":"z9","sessionKey":"sk","createTimeMs":"1700000000123","bindInfos":[{"bindType":10,"bindInfo":{"id":"fb-1","name":"Ada"}}]}}""";

    [Fact]
    public void The_configuration_needs_the_manager_and_a_type_switches_it()
    {
        // Asked before Start, while there is no manager to hold a configuration.
        Assert.Equal("true", Run("return sdk.GetGameSdkConfig() == nil"));
        Start();
        Assert.Equal("rel,http://acc", Run("local c = sdk.GetGameSdkConfig() return c.game_id, c.account_server_url"));
        // The type given here stays selected: the next call passes none and still gets "dev".
        Assert.Equal("dev", Run("return sdk.GetGameSdkConfig(1).game_id"));
        Assert.Equal("dev", Run("return sdk.GetGameSdkConfig().game_id"));
        Assert.Equal("desktop,3", Run("local c = sdk.GetLocalChannelConfig() return c.packageChannel, c.n"));
        Assert.Equal("1.0.2,desktop,android,integer", Run("local i = sdk.GetQVInternalInfo() return i.SDKVersion, i.PkgChannel, i.DeviceName, math.type(i.AppInstallTs)"));
    }

    [Fact]
    public void A_message_box_takes_its_texts_with_defaults()
    {
        Start();
        Run("sdk.ShowMessageBox({}) sdk.ShowMessageBox({ title = 'T', message = 'M', okButtonTitle = 'Yes' })");
        Assert.Equal(["||Ok|Cancel", "T|M|Yes|Cancel"], Calls("showMessageBox"));
    }

    [Fact]
    public void A_login_gives_the_session_key_then_the_ztid_before_the_modules_hear_of_it_and_its_user_reads_back()
    {
        Start();
        // The callback also asks for the launch id, so the noted "true" shows that it is already
        // there when the login is reported.
        Run("sdk.Login(function(key, ztid) note('login', key, ztid, sdk.GetBILaunchId() ~= nil) end)");
        http.AnswerLast(true, Welcome);
        Assert.Equal("login sk z9 true", Seen());
        Assert.Equal("z9,sk,1700000000123,integer,fb-1,Ada,,nil", Run("""
            local u = sdk.GetCurrentUser()
            return u.UserId, u.SessionKey, u.UserIdCreateTs, math.type(u.UserIdCreateTs), u.FacebookSocialData.id, u.FacebookSocialData.name,
                u.FacebookSocialData.email, u.GoogleSocialData
            """));
        // An event sent after the login carries the ztid as its user_id, which shows that the
        // analytics module has heard of it.
        QVBI.GetInstance().traceEvent("x", null, null);
        Assert.Equal("z9", (string)agent.Logs[^1].Event["user_id"]!);
    }

    [Fact]
    public void Account_errors_go_to_the_error_function_and_a_failing_callback_stops_the_handler()
    {
        Start();
        Run("sdk.Login(function() note('never') end) sdk.CreateNewAccount()");
        // Requests are answered by their place in the order of sending: 0 is the login, 1 the new
        // account. The first fails with the server's own code, the second in transport, which is
        // reported as 10000.
        http.Answer(0, true, """{"code":5,"msg":"banned"}""");
        http.Answer(1, false, "");
        Assert.Equal("error Login 5 banned;error CreateNewAccount 10000 Account createNewAccount request, http connect error !", Seen());

        // The script callback runs before the modules are told, so its error keeps the user id out
        // of later events, although the server accepted the login.
        Run("sdk.Login(function() error('script fault') end)");
        http.AnswerLast(true, Welcome);
        QVBI.GetInstance().traceEvent("x", null, null);
        Assert.False(agent.Logs[^1].Event.ContainsKey("user_id"));
        Assert.Contains(logged, m => m.Level == OstraEngine.LogLevel.Exception && m.Text.Contains("script fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Answers_that_arrive_after_the_scripts_were_closed_touch_no_lua_and_the_modules_still_hear_of_the_login()
    {
        Start();
        Run("sdk.Login(function() note('login') end) sdk.CreateNewAccount()");
        // Both requests are still unanswered here, so their answers find the Lua state gone. The
        // login still reaches the analytics, and the failed account creation leaves a warning in
        // place of a call to the error function.
        env.Dispose();
        http.Answer(0, true, Welcome);
        http.Answer(1, false, "");
        QVBI.GetInstance().traceEvent("x", null, null);
        Assert.Equal("z9", (string)agent.Logs[^1].Event["user_id"]!);
        Assert.Contains(Lines(OstraEngine.LogLevel.Warning), l => l.Contains("CreateNewAccount failed with 10000 after its scripts were closed", StringComparison.Ordinal));
    }

    [Fact]
    public void Custom_events_send_their_pairs_as_text_and_loading_events_as_the_detail()
    {
        Start();
        Run("sdk.TraceCustomEvent('shop', { screen = 'main', level = 3, [7] = 1.5 }) sdk.TraceLoadingEvent('loading', { step = 2 }) sdk.TraceCustomEvent('bare')");
        // Counted from the end because Start may have logged events of its own. The numeric key 7
        // becomes the property name "7", and 3 and 1.5 become text.
        var (shop, loading, bare) = (agent.Logs[^3].Event, agent.Logs[^2].Event, agent.Logs[^1].Event);
        Assert.Equal(("main", "3", "1.5"), ((string)shop["properties"]!["screen"]!, (string)shop["properties"]!["level"]!, (string)shop["properties"]!["7"]!));
        Assert.Equal("2", (string)loading["detail"]!["step"]!);
        Assert.False(bare.ContainsKey("detail"));
        Run("sdk.TracePaymentEvent('Gems', 'gems', 0.99, 't-1', 'USD', 'googleiap')");
        Assert.Equal(("payment", "0.99"), ((string)agent.Logs[^1].Event["event"]!, (string)agent.Logs[^1].Event["properties"]!["price"]!));
    }

    [Fact]
    public void Products_and_purchases_reach_their_callbacks_and_only_a_known_products_success_is_reported()
    {
        Start();
        // An empty product list is not passed on to the native side, and its callback does not
        // run.
        Run("sdk.InitPaymentModule('app', 'back', 'http://pay') sdk.InitAllIAPProducts({}, function() note('never') end)");
        Assert.Empty(Calls("paymentInit"));
        Run("sdk.InitAllIAPProducts({ 'gems', 'gold' }, function(code, msg, products) note('products', code, products and math.type(products.gems.price), products and products.gems.price) end)");
        Assert.Equal(["[\"gems\",\"gold\"]"], Calls("paymentInit"));
        // Lua gets the price from price_amount_micros, as the integer 990000, and not from the
        // text "$0.99". The payment event further down reports the same amount in whole units:
        // 990000 / 1000000 = 0.99.
        receiver.SendMessage("paymentInitFinishCallback", """{"errorCode":0,"products":[{"productId":"gems","title":"Gems","price_currency_code":"USD","price_amount_micros":990000,"price":"$0.99"}]}""");
        Assert.Equal("products 0 integer 990000", Seen());

        // Installed before the purchase, so the single app event expected at the end covers the
        // cancelled attempt as well as the successful one.
        var facebook = new FakeSocialSdk();
        QVFacebookHelper.Vendor = facebook;
        Run("sdk.Pay(0, 'gems', 'p-1', '', function(code, msg, product, payload) note('pay', code, product, payload) end)");
        receiver.SendMessage("payFinishCallback", """{"errorCode":3,"errorMessage":"cancelled"}""");
        // Taken between the two outcomes, so the later comparison shows that the successful
        // purchase adds exactly one event.
        var events = agent.Logs.Count;
        receiver.SendMessage("payFinishCallback", """{"errorCode":0,"productId":"gems","order_id":"o1","original_json":"{}","signature":"s","payload":"p-1"}""");
        // The native success alone is not the end: the purchase also goes to the server, and this
        // answers that request.
        http.AnswerLast(true, """{"code":0,"msg":"delivered"}""");
        Assert.Equal("products 0 integer 990000;pay 3 nil nil;pay 0 gems p-1", Seen());
        Assert.Equal("payment", (string)agent.Logs[^1].Event["event"]!);
        Assert.Equal(events + 1, agent.Logs.Count);
        Assert.Equal("0.99", (string)agent.Logs[^1].Event["properties"]!["price"]!);
        Assert.Single(facebook.AppEvents);
    }

    [Fact]
    public void Support_chat_starts_once_and_a_second_start_says_it_is_there()
    {
        Start();
        // With no app id the first start creates the manager but reports nothing; the message
        // comes from the second start.
        Run("sdk.InitAIHelper()");
        Assert.True(AIHelpCBMgr.Instance);
        Assert.Equal("", Seen());
        Run("sdk.InitAIHelper() sdk.AIHelperSetUserInfo('n', 's', 'z', 'g', 'ignored', 'v', 1, 'en')");
        Assert.Equal("aihelp inited", Seen());
    }

    [Fact]
    public void The_desktop_support_chat_says_it_started_keeps_the_player_and_opens_only_once_started()
    {
        // Never started, so asking for the FAQs only leaves a warning.
        var idle = new LocalSupportChat();
        idle.ShowFAQs();
        Assert.Contains("[SupportChat] the chat is not started", Lines(OstraEngine.LogLevel.Warning));

        Start("help-app");
        Run("sdk.InitAIHelper() sdk.AIHelperSetUserInfo('Ada', 's1', 'z', 'g7', 'ignored', 'v2', 1, 'en') sdk.SetUnreadMessageFetchUid('g7')");
        Assert.Equal("", Seen());
        // The start is reported only after these steps, not during InitAIHelper itself, which is
        // why nothing had been seen until now.
        Step(2);
        Assert.Equal("aihelp inited", Seen());
        var chat = (LocalSupportChat)AIHelpCBMgr.Vendor;
        Assert.True(chat.Started);
        // The 1 passed from Lua arrives as Paid being true, and the argument 'ignored' turns up in
        // none of these fields.
        Assert.Equal(("Ada", "s1", "g7", "v2", true, "en"), (chat.User!.Value.Name, chat.User.Value.Server, chat.User.Value.Uid, chat.User.Value.Vip, chat.User.Value.Paid, chat.User.Value.Language));
        Assert.Equal("g7", chat.UnreadFetchUid);
        Run("sdk.ShowConversation('x', 'g7', 'y', 'z')");
        Assert.Contains(Lines(OstraEngine.LogLevel.Warning), l => l.Contains("conversation of player g7", StringComparison.Ordinal));
    }

    [Fact]
    public void Push_messages_and_tokens_reach_the_scripts_and_the_token_the_attribution()
    {
        Start();
        var attribution = new FakeAttribution();
        QVAdjustHelper.Vendor = attribution;
        Run("sdk.SetPushNotificationHandler(function(m) note('message', m) end, function(t) note('token', t) end)");
        // The token goes two ways, to the script's handler and to the attribution vendor; the
        // message that follows goes to the script alone, so the vendor notes a single call.
        receiver.SendMessage("receivePushDeviceToken", "tok");
        receiver.SendMessage("receivePushNotificationMessage", "hi");
        Assert.Equal("token tok;message hi", Seen());
        Assert.Equal(["token"], attribution.Calls);
        // The token is also kept, so a script can ask for it later without having set a handler.
        Assert.Equal("tok,aws", Run("local m = sdk.GetPushDeviceMessage() return m.device_token, m.channel_type"));
    }
}
