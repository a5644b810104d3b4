/*
 * Checks the passport account module over a RecordingHttp that leaves a request open until the
 * test calls AnswerLast, so state can be examined before and after a reply. Account prepares the
 * fake native side, starts the core and initialises the module; Handler collects each outcome in
 * results, and Welcome builds a successful reply. Social sign-in is answered by a native
 * socialAuth fake that posts a message to the QVSdk object, or by FakeSocialSdk, which keeps the
 * callback until a test ends the sign-in.
 */
using System.Text.Json.Nodes;
using com.velmora.sdk;

namespace Tessel.Tests.sdk;

/// <summary>Passport accounts over a fake HTTP layer, with social sign-in from fake vendors.</summary>
public sealed class QVAccountTests : SdkTest
{
    private readonly RecordingHttp http = new();
    private readonly List<(int Code, string Message, QVUser? User)> results = [];

    private QVAccount Account()
    {
        FakeNativeSdk();
        native["getDeviceId"] = _ => "dev-1";
        StartCore(http);
        var account = QVAccount.GetInstance();
        account.initAccountModule("game", "secret", "http://accounts");
        return account;
    }

    private void Handler(int code, string message, QVUser? user) => results.Add((code, message, user));

    /// <summary>
    /// Fills a template by replacing the capitals Z and B, so "z1" yields ztid "z1" and session key
    /// "key-z1". The bindings go in last and keep any capital Z of their own, but a ztid with a
    /// capital B would be spoilt by the second replacement.
    /// </summary>
    private static string Welcome(string ztid, string binds = "[]") =>
        """{"code":0,"msg":"ok","data":{"ztid":"Z","sessionKey":"key-Z","createTimeMs":"1700000000123","bindInfos":B}}""".Replace("Z", ztid).Replace("B", binds);

    private JsonObject LastBody() => (JsonObject)JsonNode.Parse(http.LastBody)!;

    [Fact]
    public void A_guest_login_sends_the_device_and_keeps_the_user_of_the_reply()
    {
        var account = Account();
        account.login(Handler);
        Assert.Equal("http://accounts/api/?action=login", http.Sent[0].Request.url);
        var body = LastBody();
        Assert.Equal(("game", "dev-1", QVUtils.getDeviceUuid()), ((string)body["gameId"]!, (string)body["deviceId"]!, (string)body["deviceUuid"]!));
        // The order of the body's fields is checked too: gaid has to come first.
        Assert.Equal("gaid", body.First().Key);
        Assert.DoesNotContain("secret", http.LastBody, StringComparison.Ordinal);

        // The first binding has its type as the string "13" and lacks a name, which must read as
        // Google with an empty name. The second has the unknown type 15; it is logged as an error
        // and skipped, and the login still succeeds.
        http.AnswerLast(true, Welcome("z1", """[{"bindType":"13","bindInfo":{"id":"g-1","email":"a@b"}},{"bindType":15,"bindInfo":{"id":"x"}}]"""));
        var (code, message, user) = results.Single();
        Assert.Equal((0, "ok"), (code, message));
        Assert.Equal(("z1", "key-z1", 1700000000123L), (user!.UserId, user.SessionKey, user.UserIdCreateTs));
        Assert.Equal(("g-1", "", "a@b"), (user.GoogleSocialData!.id, user.GoogleSocialData.name, user.GoogleSocialData.email));
        Assert.Null(user.FacebookSocialData);
        Assert.Same(user, account.getCurrentUser());
        Assert.Contains("[QVAccount] parseQVUserWithResponseJobj unknow account type !!!", Lines(OstraEngine.LogLevel.Error));
    }

    /// <summary>
    /// The rows are a failed transport, a refusal whose code is the string "5", a body that is not
    /// JSON, JSON that is not an object, and a success code without data. Only the refusal keeps
    /// the server's code and message; the others become 10000.
    /// </summary>
    [Theory]
    [InlineData(false, "", 10000)]
    [InlineData(true, """{"code":"5","msg":"banned"}""", 5)]
    [InlineData(true, "<html>502</html>", 10000)]
    [InlineData(true, """[0]""", 10000)]
    [InlineData(true, """{"code":0,"msg":"ok"}""", 10000)]
    public void A_failed_login_reports_its_code_and_keeps_the_current_user(bool ok, string reply, int code)
    {
        var account = Account();
        // A first login succeeds so that there is a user to lose; the failure under test is
        // therefore results[1].
        account.login(Handler);
        http.AnswerLast(true, Welcome("z1"));
        account.login(Handler);
        http.AnswerLast(ok, reply);

        Assert.Equal(code, results[1].Code);
        Assert.Null(results[1].User);
        Assert.Equal(code == 5 ? "banned" : "Account login request, http connect error !", results[1].Message);
        Assert.Equal("z1", account.getCurrentUser()!.UserId);
    }

    [Fact]
    public void A_new_account_becomes_the_devices_login_only_when_the_server_accepts_it()
    {
        var account = Account();
        var old = QVUtils.getDeviceUuid();
        account.createNewAccount(Handler);
        // The request carries a fresh uuid, under both deviceUuid and device_uuid, while the
        // device still keeps the old one. It is adopted only on success, in the stored value and
        // in qvAppData together.
        var sent = (string)LastBody()["deviceUuid"]!;
        Assert.NotEqual(old, sent);
        Assert.Equal(sent, (string)LastBody()["device_uuid"]!);
        http.AnswerLast(false, "");
        Assert.Equal(old, QVUtils.getDeviceUuid());
        Assert.Equal(old, QVSDK.GetInstance().qvAppData!.device_uuid);

        // The second attempt is accepted, so the uuid that was sent with it must now be the
        // device's own.
        account.createNewAccount(Handler);
        var second = (string)LastBody()["deviceUuid"]!;
        http.AnswerLast(true, Welcome("z2"));
        Assert.Equal(second, QVUtils.getDeviceUuid());
        Assert.Equal(second, QVSDK.GetInstance().qvAppData!.device_uuid);
        Assert.Equal([10000, 0], results.Select(r => r.Code));
    }

    [Fact]
    public void Switching_to_a_social_account_asks_the_native_side_by_name_and_facebook_through_its_helper()
    {
        var account = Account();
        // Answers from within the native call, so the login request has already been sent when
        // switchAccount returns and no stepping is needed.
        native["socialAuth"] = args =>
        {
            QVSdkObject().SendMessage("socialAuthCallback", """{"errorCode":0,"socialId":"wx-1","socialToken":"tok-1","socialName":"Wen"}""");
            return null;
        };
        var facebook = new FakeSocialSdk();
        QVFacebookHelper.Vendor = facebook;

        account.switchAccount(QVAccountType.Wechat, Handler);
        Assert.Equal(["wechat"], Calls("socialAuth"));
        Assert.Equal("http://accounts/api/?action=social_login", http.Sent[0].Request.url);
        var body = LastBody();
        Assert.Equal((11, "tok-1", "wx-1", "Wen"), ((int)body["bindType"]!, (string)body["accessToken"]!, (string)body["bindInfo"]!["id"]!, (string)body["bindInfo"]!["name"]!));
        // The sign-in answer had no email, and the field is left out instead of being sent empty.
        Assert.False(((JsonObject)body["bindInfo"]!).ContainsKey("email"));
        Assert.DoesNotContain("tok-1", AllLogText(), StringComparison.Ordinal);

        account.switchAccount(QVAccountType.Facebook, Handler);
        // The count of native calls stays at one, because Facebook sign-in goes through the vendor
        // object set on QVFacebookHelper.
        Assert.Single(Calls("socialAuth"));
        facebook.Cancel();
        Assert.Equal((41002, "Facebook: user cancelled."), (results.Single().Code, results.Single().Message));
        // The cancelled sign-in sends nothing: the one request is the Wechat login, which was
        // never answered and so has no entry in results either.
        Assert.Single(http.Sent);
    }

    [Fact]
    public void Binding_and_unbinding_need_a_user_and_unbinding_needs_the_bound_account()
    {
        var account = Account();
        // The fake reads this variable on each call, so assigning a new text changes the next
        // sign-in.
        var answer = """{"errorCode":0,"socialId":"vk-2","socialToken":"t","socialName":"V"}""";
        native["socialAuth"] = _ =>
        {
            QVSdkObject().SendMessage("socialAuthCallback", answer);
            return null;
        };
        // With no user the module stops before it asks the native side; the refusal shows up only
        // in the error log.
        account.socialBind(QVAccountType.VK, Handler);
        Assert.Empty(Calls("socialAuth"));
        Assert.Contains("User not login, can't call socialBind interface !", Lines(OstraEngine.LogLevel.Error));

        account.login(Handler);
        http.AnswerLast(true, Welcome("z1", """[{"bindType":12,"bindInfo":{"id":"vk-1","name":"V"}}]"""));
        // The vendor signs in vk-2 while the user is bound to vk-1. The mismatch is found locally,
        // so the login stays the only request.
        account.socialUnbind(QVAccountType.VK, Handler);
        Assert.Equal((40001, "unbind social account do not match with current social account"), (results[^1].Code, results[^1].Message));
        Assert.Single(http.Sent);

        account.socialBind(QVAccountType.VK, Handler);
        Assert.Equal("http://accounts/api/?action=bind", http.Sent[^1].Request.url);
        Assert.Equal("key-z1", (string)LastBody()["sessionKey"]!);
        // The bindings in the reply replace those of the current user: vk-1 becomes vk-2 here, and
        // the empty list after the unbind clears the VK data.
        http.AnswerLast(true, Welcome("z1", """[{"bindType":12,"bindInfo":{"id":"vk-2","name":"V"}}]"""));
        Assert.Equal("vk-2", account.getCurrentUser()!.VKSocialData!.id);

        account.socialUnbind(QVAccountType.VK, Handler);
        Assert.Equal("http://accounts/api/?action=unbind", http.Sent[^1].Request.url);
        Assert.Equal("vk-2", (string)LastBody()["bindInfo"]!["id"]!);
        http.AnswerLast(true, Welcome("z1"));
        Assert.Null(account.getCurrentUser()!.VKSocialData);

        // The error code comes as a string and must still be reported as the number 41010.
        answer = """{"errorCode":"41010","errorMessage":"no"}""";
        account.socialBind(QVAccountType.GooglePlus, Handler);
        Assert.Equal((41010, "no"), (results[^1].Code, results[^1].Message));
        answer = "";
        // The count is taken beforehand because the check is that the next call adds no result.
        var count = results.Count;
        account.socialBind(QVAccountType.GooglePlus, Handler);
        Assert.Equal(count, results.Count);
    }

    /// <summary>
    /// Looked up when a fake vendor runs, which is after Account has started the core; before that
    /// there may be no such object to find.
    /// </summary>
    private static OstraEngine.SceneObject QVSdkObject() => OstraEngine.SceneObject.Find("QVSdk")!;
}

/// <summary>A social network SDK whose sign-in the test completes by hand.</summary>
public sealed class FakeSocialSdk : ISocialSdk
{
    /// <summary>
    /// Holds the callback of the latest sign-in. Cancel and Succeed throw if no sign-in was begun,
    /// and neither clears it.
    /// </summary>
    private Action<SocialLoginResult>? pending;

    public string Profile { get; set; } = """{"id":"fb-1","name":"Ada"}""";

    public void Init(string appId, string locale) => AppId = appId;

    public string? AppId { get; private set; }

    public void LogOut()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult) => pending = onResult;

    public void Cancel() => pending!(new SocialLoginResult(null, true, ""));

    /// <summary>
    /// The user_id here equals the id in the default Profile, so token and profile describe one
    /// person.
    /// </summary>
    public void Succeed() => pending!(new SocialLoginResult(null, false, """{"user_id":"fb-1","access_token":"fb-token"}"""));

    /// <summary>
    /// Ignores the query and answers at once with Profile, so a test sets Profile before the
    /// sign-in completes.
    /// </summary>
    public void GraphGet(string query, Action<string> onResult) => onResult(Profile);

    public List<string> AppEvents { get; } = [];

    public void LogAppEvent(string eventName) => AppEvents.Add(eventName);

    /// <summary>
    /// Writes the purchase as one text in the list of events, such as "purchase 0.99 USD a=1,b=2".
    /// The invariant format keeps the decimal point on any machine.
    /// </summary>
    public void LogPurchase(float price, string currency, IReadOnlyDictionary<string, string> parameters) =>
        AppEvents.Add(FormattableString.Invariant($"purchase {price} {currency} {string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))}"));
}
