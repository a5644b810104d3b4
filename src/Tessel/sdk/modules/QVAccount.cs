/*
 * Builds, sends and reads the account requests along one shared path. The two guest operations
 * fill a body and go straight to Post, while the three social ones first pass through Authorise,
 * which obtains a social token and lets a callback add the fields of that operation. Post sends
 * the JSON through the SDK's HTTP interface, and OnReply turns the answer into a handler call and,
 * on success, into the current user. initAccountModule has to supply the server address first,
 * because the urls hold only a path until then. Binding and unbinding also need a user from an
 * earlier successful reply.
 */
using System.Text;
using Tessel.Json;
using static com.velmora.sdk.QVObjectToDictionaryHelper;

namespace com.velmora.sdk;

/// <summary>
/// The passport accounts: the device's guest login, a new account for the device, and signing in with, binding and
/// unbinding a social network account. Each is one JSON POST to the account server; the user of the last successful
/// reply is the current user. Handlers get (code, message, user), code 0 with the user on success.
/// </summary>
public sealed class QVAccount
{
    /// <summary>
    /// Given to handlers for a failed connection and also for a reply that cannot be read, see
    /// FailExchange.
    /// </summary>
    public const int HTTP_ERROR = 10000;
    /// <summary>
    /// Made on the device, not by the server: the authorised social account is not the one stored
    /// for the user.
    /// </summary>
    public const int UNBIND_MISMATCH = 40001;

    private static QVAccount? instance;
    private static readonly object syslock = new();
    /// <summary>
    /// One dictionary serves the requests of every operation, so a header added for one of them
    /// would show up in all.
    /// </summary>
    private static readonly Dictionary<string, string> _headers = new() { ["Content-Type"] = "application/json" };

    private string accountServerGameId = "";
    private string accountServerGameSecret = "";
    private string accountServerLoginUrl = "/api/?action=login";
    private string accountServerNewAccountUrl = "/api/?action=new_account";
    private string accountServerSocialLoginUrl = "/api/?action=social_login";
    private string accountServerBindUrl = "/api/?action=bind";
    private string accountServerUnbindUrl = "/api/?action=unbind";
    private QVUser? currentUser;

    /// <summary>
    /// Dropping the instance also drops the current user and the server settings, so the next
    /// GetInstance starts empty and needs initAccountModule again.
    /// </summary>
    static QVAccount() => StaticState.Register(typeof(QVAccount), static () => instance = null);

    public static QVAccount GetInstance()
    {
        if (instance != null)
            return instance;
        // The test is repeated inside the lock: two threads may both have seen null above, and the
        // second must take the first one's object instead of replacing it.
        lock (syslock)
            instance ??= new QVAccount();
        return instance;
    }

    /// <summary>The game secret is kept for the server's sake; no request of this module sends it.</summary>
    public bool HasGameSecret => accountServerGameSecret.Length > 0;

    public void initAccountModule(string? gameId, string? gameSecret, string? accountServerUrl)
    {
        // A call with all three values empty is ignored and keeps the earlier settings. One value
        // is enough to replace all three: a game id alone sets the secret to "" and makes the urls
        // begin with "/api/".
        if (string.IsNullOrEmpty(gameId) && string.IsNullOrEmpty(gameSecret) && string.IsNullOrEmpty(accountServerUrl))
            return;
        accountServerGameId = gameId ?? "";
        accountServerGameSecret = gameSecret ?? "";
        var server = accountServerUrl ?? "";
        accountServerLoginUrl = server + "/api/?action=login";
        accountServerNewAccountUrl = server + "/api/?action=new_account";
        accountServerSocialLoginUrl = server + "/api/?action=social_login";
        accountServerBindUrl = server + "/api/?action=bind";
        accountServerUnbindUrl = server + "/api/?action=unbind";
    }

    public QVUser? getCurrentUser() => currentUser;

    public void showUserCenter()
    {
    }

    public void dismissUserCenter()
    {
    }

    public void logout()
    {
    }

    /// <summary>The texts of one account operation: its log lines, and the messages to the handler and the SDK log.</summary>
    private sealed record Operation(string Name, string ConnectError, string PassportError, string? SocialAuthError, string AuthLine,
        string UrlLine, string RequestLine, string ResponseLine);

    /// <summary>
    /// The social texts are null or empty because the guest operations never pass through
    /// Authorise, which alone uses them.
    /// </summary>
    private static readonly Operation Login = new("login", "Account login request, http connect error !", "Account login request, passport error = ",
        null, "", "", "QVAccount login requestJsonString = ", "QVAccount login response = ");

    private static readonly Operation NewAccount = new("createNewAccount", "Account createNewAccount request, http connect error !",
        "Account createNewAccount request, passport error = ", null, "", "", "QVAccount createNewAccount requestJsonString = ",
        "QVAccount createNewAccount response = ");

    private static readonly Operation Switch = new("switchAccount", "Account switchAccount request, http connect error !",
        "Account switchAccount request, passport error = ", "Account switchAccount request, social auth error = ",
        "[QVAccount] switchAccount socialAuthResponse = ", "[QVAccount] switchAccount request url = ", "QVAccount switchAccount requestJsonString = ",
        "QVAccount switchAccount response = ");

    private static readonly Operation Bind = new("socialBind", "Account socialBind request, http connect error !",
        "Account socialBind request, passport error = ", "Account socialBind request, social auth error = ",
        "[QVAccount] socialBind socialAuthResponse = ", "[QVAccount] socialBind request url = ", "QVAccount socialBind requestJsonString = ",
        "QVAccount socialBind response = ");

    private static readonly Operation Unbind = new("socialUnbind", "Account socialUnbind request, http connect error !",
        "Account socialUnbind request, passport error = ", "Account socialUnbind request, social auth error = ",
        "[QVAccount] socialUnbind socialAuthResponse = ", "[QVAccount] socialUnbind request url = ", "[QVAccount] socialUnbind requestJsonString = ",
        "QVAccount socialUnbind response = ");

    public void login(Action<int, string, QVUser?>? handler)
    {
        // The app data goes in first, so the entries set below replace any of the same name.
        var body = AppDataMap();
        body["gameId"] = accountServerGameId;
        body["deviceId"] = QVInternal.getDeviceID();
        // The stored uuid is made once and then reused, so later logins from this device present
        // the same one.
        body["deviceUuid"] = QVUtils.getDeviceUuid();
        Post(Login, accountServerLoginUrl, body, handler, null);
    }

    /// <summary>
    /// Asks for a new account under a fresh device uuid. The uuid becomes the device's login (preferences and app
    /// data) only once the server accepts it, so a failed request keeps the old guest login.
    /// </summary>
    public void createNewAccount(Action<int, string, QVUser?>? handler)
    {
        var uuid = QVUtils.newDeviceUuid();
        var body = AppDataMap();
        // When the app data carries its own uuid it has to match the fresh one, or the body would
        // hold both the old and the new. Without that entry none is added.
        if (body.ContainsKey("device_uuid"))
            body["device_uuid"] = uuid;
        body["gameId"] = accountServerGameId;
        body["deviceId"] = QVInternal.getDeviceID();
        body["deviceUuid"] = uuid;
        // OnReply runs this after the user was read and before the handler, so a handler that asks
        // for the device uuid already gets the new one.
        Post(NewAccount, accountServerNewAccountUrl, body, handler, () =>
        {
            QVUtils.storeDeviceUuid(uuid);
            if (QVSDK.Existing?.qvAppData is { } appData)
                appData.device_uuid = uuid;
        });
    }

    /// <summary>
    /// Needs no current user: the request identifies itself by game and device instead of a session
    /// key. The callback accepts every authorised account, so the request follows whenever the
    /// authorisation succeeds.
    /// </summary>
    public void switchAccount(QVAccountType accountType, Action<int, string, QVUser?>? handler) =>
        Authorise(accountType, Switch, accountServerSocialLoginUrl, handler, (auth, body) =>
        {
            body["gameId"] = accountServerGameId;
            body["deviceId"] = QVInternal.getDeviceID();
            body["bindType"] = (int)accountType;
            body["accessToken"] = QVJson.Text(auth["socialToken"]);
            body["deviceUuid"] = QVUtils.getDeviceUuid();
            body["bindInfo"] = BindInfo(auth);
            return true;
        });

    public void socialBind(QVAccountType accountType, Action<int, string, QVUser?>? handler)
    {
        // Without a user there is no session key to send. The call ends with a log line and the
        // handler is not invoked.
        if (currentUser == null)
        {
            LogMgr.LogError("User not login, can't call socialBind interface !");
            return;
        }
        Authorise(accountType, Bind, accountServerBindUrl, handler, (auth, body) =>
        {
            // Read when the authorisation answers, not when socialBind was called, so a login
            // completed in between supplies the key. The user cannot have become null meanwhile,
            // since currentUser is only ever assigned a parsed user.
            body["sessionKey"] = currentUser.SessionKey;
            body["bindType"] = (int)accountType;
            body["accessToken"] = QVJson.Text(auth["socialToken"]);
            body["deviceUuid"] = QVUtils.getDeviceUuid();
            body["bindInfo"] = BindInfo(auth);
            return true;
        });
    }

    public void socialUnbind(QVAccountType accountType, Action<int, string, QVUser?>? handler)
    {
        if (currentUser == null)
        {
            LogMgr.LogError("User not login, can't call socialUnbind interface !");
            return;
        }
        // The callback decides among three outcomes: a matching account is sent with its stored
        // bindInfo, an unknown type or a missing record is logged and sent without bindInfo, and a
        // different account is refused without a request.
        Authorise(accountType, Unbind, accountServerUnbindUrl, handler, (auth, body) =>
        {
            body["sessionKey"] = currentUser.SessionKey;
            body["bindType"] = (int)accountType;
            body["accessToken"] = QVJson.Text(auth["socialToken"]);
            var socialId = QVJson.Text(auth["socialId"]);
            // Tested before the lookup, because SocialData gives null for an unknown type as well
            // and the message below would then report it as gc.
            if (!Enum.IsDefined(accountType))
            {
                LogMgr.LogError("[QVAccount] accountType unknown !!!");
                return true;
            }
            var stored = SocialData(currentUser, accountType);
            if (stored == null)
            {
                LogMgr.LogError(accountType switch
                {
                    QVAccountType.Facebook => "facebook unbind userInfo message not found!",
                    QVAccountType.Wechat => "wechat unbind userInfo message not found!",
                    QVAccountType.VK => "vk unbind userInfo message not found!",
                    QVAccountType.GooglePlus => "google unbind userInfo message not found!",
                    _ => "gc unbind userInfo message not found!",
                });
                return true;
            }
            // With "17" stored and "18" authorised, the handler gets 40001 and the false result
            // keeps Authorise from posting.
            if (!string.Equals(stored.id, socialId, StringComparison.Ordinal))
            {
                handler?.Invoke(UNBIND_MISMATCH, "unbind social account do not match with current social account", null);
                return false;
            }
            // Sends the identity the server gave at the last successful reply, not the name or
            // email from the authorisation.
            body["bindInfo"] = new OrderedDictionary<string, object?> { ["id"] = stored.id, ["name"] = stored.name, ["email"] = stored.email };
            return true;
        });
    }

    /// <summary>
    /// Obtains the social token, then lets fill complete the body. A false result from fill means
    /// that it has dealt with the handler itself and nothing is to be sent.
    /// </summary>
    private void Authorise(QVAccountType type, Operation op, string url, Action<int, string, QVUser?>? handler,
        Func<JsonMap, OrderedDictionary<string, object?>, bool> fill)
    {
        void OnAuth(string answer)
        {
            LogMgr.Log(op.AuthLine + QVLogMask.Mask(answer));
            LogMgr.Log(op.UrlLine + url);
            if (QVJson.ParseObject(answer) is not { } auth)
                return;
            int errorCode;
            try
            {
                errorCode = QVJson.Int(auth["errorCode"]);
            }
            catch (FormatException)
            {
                return;
            }
            // The social network's own code goes to the handler unchanged: an errorCode of 7 gives
            // (7, message, null), and the account server is not contacted.
            if (errorCode != 0)
            {
                var message = QVJson.Text(auth["errorMessage"]) ?? "";
                handler?.Invoke(errorCode, message, null);
                QVSDK.ReportToLogHandler(op.SocialAuthError + message);
                return;
            }
            // Built only once the answer is here, so the request carries the app data of this
            // moment.
            var body = AppDataMap();
            if (fill(auth, body))
                Post(op, url, body, handler, null);
        }

        // Facebook has its own helper; the other types are passed on by their lower-case name.
        // Both give their answer to the same OnAuth, so it has to have the same JSON fields.
        if (type == QVAccountType.Facebook)
            QVFacebookHelper.GetInstance().facebookAuth(OnAuth);
        else
            QVInternal.socialAuth(type.lowercaseToString(), OnAuth);
    }

    private static OrderedDictionary<string, object?> BindInfo(JsonMap auth)
    {
        var info = new OrderedDictionary<string, object?>
        {
            ["id"] = QVJson.Text(auth["socialId"]),
            ["name"] = QVJson.Text(auth["socialName"]),
        };
        // The id and name are written even when null, but the email appears only if the answer had
        // that key.
        if (auth.ContainsKey("socialEmail"))
            info["email"] = QVJson.Text(auth["socialEmail"]);
        return info;
    }

    /// <summary>
    /// Without app data the map is empty, and the request then holds only what the operation adds.
    /// </summary>
    private static OrderedDictionary<string, object?> AppDataMap() =>
        QVSDK.Existing?.qvAppData is { } appData ? ToDictionary(appData) : new OrderedDictionary<string, object?>();

    private void Post(Operation op, string url, OrderedDictionary<string, object?> body, Action<int, string, QVUser?>? handler, Action? onSuccess)
    {
        var json = QVJson.Write(body);
        // Only the log gets the masked text; the request is encoded from the unmasked json.
        LogMgr.Log(op.RequestLine + QVLogMask.Mask(json));
        var request = new QVHttpRequestData { url = url, method = HttpMethod.Post, headersDict = _headers, requestContent = Encoding.UTF8.GetBytes(json) };
        QVSDK.GetInstance().getHttpAPI().Send(request, (ok, response) => OnReply(op, ok, response, handler, onSuccess));
    }

    /// <summary>
    /// Ends an exchange in one of four ways: no connection, an unreadable reply, a server error or
    /// a user. Only the last changes currentUser, so a failed operation leaves the earlier user
    /// signed in.
    /// </summary>
    private void OnReply(Operation op, bool ok, QVHttpResponseData response, Action<int, string, QVUser?>? handler, Action? onSuccess)
    {
        // Records compare by their texts, and the differing names keep the operations apart. The
        // flag decides whether the reply is logged before or after the handler check.
        var social = op != Login && op != NewAccount;
        if (!ok)
        {
            handler?.Invoke(HTTP_ERROR, op.ConnectError, null);
            QVSDK.ReportToLogHandler(op.ConnectError);
            return;
        }
        var text = Encoding.UTF8.GetString(response.responseContent);
        if (social)
            LogMgr.Log(op.ResponseLine + QVLogMask.Mask(text));
        // Without a handler the reply is not parsed, so neither currentUser nor onSuccess comes
        // into play.
        if (handler == null)
            return;
        if (!social)
            LogMgr.Log(op.ResponseLine + QVLogMask.Mask(text));
        // A reply that is no JSON object with a whole "code", or a success without a readable user, is a failed
        // exchange: the handler hears of it, so that a login always ends.
        var reply = QVJson.ParseObject(text);
        if (reply == null || !QVJson.IsInt(reply["code"]))
        {
            FailExchange(op, handler);
            return;
        }
        var code = QVJson.Int(reply["code"]);
        var message = QVJson.Text(reply["msg"]) ?? "";
        // The server's code and message are passed on as they are: code 5 with msg "busy" gives
        // (5, "busy", null), and the SDK log gets the same message behind the operation's prefix.
        if (code != 0)
        {
            handler(code, message, null);
            QVSDK.ReportToLogHandler(op.PassportError + message);
            return;
        }
        QVUser user;
        try
        {
            // Parsed into a local first, so an exception halfway through cannot leave a partly
            // filled current user.
            user = parseQVUserWithResponseJobj(reply);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or NullReferenceException or OverflowException)
        {
            LogMgr.LogError("[QVAccount] " + op.Name + " reply lacks its user: " + e.Message);
            FailExchange(op, handler);
            return;
        }
        // The order matters: the user is set and the success step done before the handler runs, so
        // a handler that calls getCurrentUser or starts another operation finds the new state.
        currentUser = user;
        onSuccess?.Invoke();
        handler(0, message, user);
    }

    /// <summary>
    /// Uses the code and text of a failed connection, so a handler treats both alike; the cause of
    /// a missing user is only in the error log.
    /// </summary>
    private static void FailExchange(Operation op, Action<int, string, QVUser?> handler)
    {
        handler(HTTP_ERROR, op.ConnectError, null);
        QVSDK.ReportToLogHandler(op.ConnectError);
    }

    /// <summary>
    /// Reads the user without touching currentUser. The object "data", its "ztid" and "sessionKey"
    /// and the array "bindInfos" are required, and a missing one throws FormatException, which
    /// OnReply turns into a failed exchange; other callers have to catch it themselves.
    /// </summary>
    public QVUser parseQVUserWithResponseJobj(JsonMap reply)
    {
        var data = reply["data"] as JsonMap ?? throw new FormatException("\"data\" is not an object");
        var user = new QVUser
        {
            UserId = QVJson.Text(data["ztid"]) ?? throw new FormatException("\"ztid\" is missing"),
            SessionKey = QVJson.Text(data["sessionKey"]) ?? throw new FormatException("\"sessionKey\" is missing"),
            UserIdCreateTs = QVJson.Long(data["createTimeMs"]),
        };
        // An empty array is valid and gives a user with no social accounts; only a missing or
        // differently typed value fails.
        var binds = data["bindInfos"] as JsonList ?? throw new FormatException("\"bindInfos\" is not an array");
        foreach (var entry in binds)
        {
            var bind = entry as JsonMap ?? throw new FormatException("a \"bindInfos\" entry is not an object");
            var bindType = QVJson.Int(bind["bindType"]);
            var info = bind["bindInfo"] as JsonMap ?? throw new FormatException("\"bindInfo\" is not an object");
            // A null id, name or email becomes "" in the constructor, so the unbind comparison has
            // a string to work with.
            var social = new QVUserSocialData(QVJson.Text(info["id"]), QVJson.Text(info["name"]), QVJson.Text(info["email"]));
            // An entry of an unknown type is logged and skipped while the user is still returned.
            // If a type occurs twice, the later entry wins.
            switch ((QVAccountType)bindType)
            {
                case QVAccountType.Facebook: user.FacebookSocialData = social; break;
                case QVAccountType.Wechat: user.WechatSocialData = social; break;
                case QVAccountType.VK: user.VKSocialData = social; break;
                case QVAccountType.GooglePlus: user.GoogleSocialData = social; break;
                case QVAccountType.GameCenter: user.GamecenterSocialData = social; break;
                default: LogMgr.LogError("[QVAccount] parseQVUserWithResponseJobj unknow account type !!!"); break;
            }
        }
        return user;
    }

    /// <summary>
    /// Reads the same pairs of type and property that parseQVUserWithResponseJobj writes, so a new
    /// account type has to be added to both. Null means either an unknown type or one with no bound
    /// account.
    /// </summary>
    private static QVUserSocialData? SocialData(QVUser user, QVAccountType type) => type switch
    {
        QVAccountType.Facebook => user.FacebookSocialData,
        QVAccountType.Wechat => user.WechatSocialData,
        QVAccountType.VK => user.VKSocialData,
        QVAccountType.GooglePlus => user.GoogleSocialData,
        QVAccountType.GameCenter => user.GamecenterSocialData,
        _ => null,
    };
}
