using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sample.Server;

/// <summary>
/// The publisher's services for the sample: device accounts with social bindings, the analytics upload, and the
/// verification of purchases. Everything is kept in memory for the life of the process.
/// </summary>
public sealed class Publisher(string analyticsSecret)
{
    private readonly object gate = new();
    private readonly Dictionary<string, Member> byDevice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Member> bySession = new(StringComparer.Ordinal);
    private readonly Dictionary<(int, string), Member> bySocial = [];
    private readonly HashSet<string> delivered = new(StringComparer.Ordinal);
    private long nextId = 1000001;

    public int AnalyticsEvents { get; private set; }

    /// <summary>The accepted analytics uploads, in order.</summary>
    public List<(string Tag, string Timestamp, string Signature, string Body)> AnalyticsUploads { get; } = [];

    private sealed class Member(string ztid, long created)
    {
        public string Ztid { get; } = ztid;
        public long Created { get; } = created;
        public string SessionKey { get; set; } = "";
        public Dictionary<int, (string Id, string? Name, string? Email)> Social { get; } = [];
    }

    /// <summary>One of the five account actions; the answer is the JSON object to send back.</summary>
    public JsonObject Account(string? action, JsonObject? body)
    {
        if (body is null)
            return Answer(1000, "the request is not a JSON object");
        lock (gate)
        {
            switch (action)
            {
                case "login":
                case "new_account":
                    {
                        if (Text(body, "deviceId") is not { Length: > 0 } device)
                            return Answer(1000, "deviceId is missing");
                        var key = $"{device}/{Text(body, "deviceUuid")}";
                        if (action == "new_account" || !byDevice.TryGetValue(key, out var account))
                            byDevice[key] = account = NewAccount();
                        return Welcome(account);
                    }
                case "social_login":
                    {
                        if (Social(body) is not { } social)
                            return Answer(1000, "bindType, accessToken and bindInfo.id are needed");
                        if (!bySocial.TryGetValue((social.Type, social.Id), out var account))
                        {
                            account = NewAccount();
                            Bind(account, social);
                        }
                        return Welcome(account);
                    }
                case "bind":
                    {
                        if (Session(body) is not { } account)
                            return Answer(1001, "the session is not valid");
                        if (Social(body) is not { } social)
                            return Answer(1000, "bindType, accessToken and bindInfo.id are needed");
                        if (bySocial.TryGetValue((social.Type, social.Id), out var owner) && owner != account)
                            return Answer(2001, "that social account is bound to another user");
                        Bind(account, social);
                        return Welcome(account);
                    }
                case "unbind":
                    {
                        if (Session(body) is not { } account)
                            return Answer(1001, "the session is not valid");
                        var type = Int(body, "bindType");
                        if (!account.Social.Remove(type, out var old))
                            return Answer(2002, "no social account of that kind is bound");
                        bySocial.Remove((type, old.Id));
                        return Welcome(account);
                    }
                default:
                    return Answer(1002, $"unknown action \"{action}\"");
            }
        }
    }

    /// <summary>
    /// One analytics event. The signature is the MD5 of tag, time and the shared secret, joined by ":"; a wrong one or
    /// a body that is not JSON is refused.
    /// </summary>
    public JsonObject Analytics(string? tag, string? timestamp, string? signature, string body)
    {
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"{tag}:{timestamp}:{analyticsSecret}")));
        if (tag is null || timestamp is null || signature is null
            || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(signature)))
        {
            return Answer(403, "bad signature");
        }
        try
        {
            using var _ = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return Answer(1000, "the event is not JSON");
        }
        lock (gate)
        {
            AnalyticsEvents++;
            AnalyticsUploads.Add((tag, timestamp, signature, body));
        }
        return Answer(0, "ok");
    }

    /// <summary>
    /// A purchase to verify. The sample sells only through the desktop build's test store: a receipt counts when its
    /// purchase data is a JSON object carrying the test store's mark and its signature is that mark. Each store order
    /// is delivered once.
    /// </summary>
    public JsonObject Payment(JsonObject? body)
    {
        if (body is null)
            return Answer(1000, "the request is not a JSON object");
        if (Text(body, "order_id") is not { Length: > 0 })
            return Answer(1000, "order_id is missing");
        if (body["receipt_data"] is not JsonObject receipt || Text(receipt, "purchase_data") is not { Length: > 0 } data)
            return Answer(1000, "receipt_data.purchase_data is missing");
        if (TestStoreOrder(data, Text(receipt, "data_signature")) is not { } storeOrder)
            return Answer(3002, "the receipt is not valid");
        lock (gate)
        {
            if (!delivered.Add(storeOrder))
                return Answer(3001, "this order was delivered already");
            Deliveries++;
        }
        return Answer(0, "delivered");
    }

    /// <summary>The number of purchases delivered.</summary>
    public int Deliveries { get; private set; }

    private static string? TestStoreOrder(string purchaseData, string? signature)
    {
        if (signature != com.velmora.sdk.DesktopNativeSdk.TEST_STORE_MARK)
            return null;
        try
        {
            return JsonNode.Parse(purchaseData) is JsonObject purchase && Text(purchase, "store") == com.velmora.sdk.DesktopNativeSdk.TEST_STORE_MARK
                ? Text(purchase, "orderId")
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private Member NewAccount()
    {
        var account = new Member((nextId++).ToString(System.Globalization.CultureInfo.InvariantCulture), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        return account;
    }

    private JsonObject Welcome(Member account)
    {
        if (account.SessionKey.Length > 0)
            bySession.Remove(account.SessionKey);
        account.SessionKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        bySession[account.SessionKey] = account;
        var binds = new JsonArray();
        foreach (var (type, (id, name, email)) in account.Social.OrderBy(s => s.Key))
            binds.Add(new JsonObject { ["bindType"] = type.ToString(System.Globalization.CultureInfo.InvariantCulture), ["bindInfo"] = new JsonObject { ["id"] = id, ["name"] = name, ["email"] = email } });
        var answer = Answer(0, "ok");
        answer["data"] = new JsonObject
        {
            ["ztid"] = account.Ztid,
            ["sessionKey"] = account.SessionKey,
            ["createTimeMs"] = account.Created.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["bindInfos"] = binds,
        };
        return answer;
    }

    private void Bind(Member account, (int Type, string Id, string? Name, string? Email) social)
    {
        if (account.Social.Remove(social.Type, out var old))
            bySocial.Remove((social.Type, old.Id));
        account.Social[social.Type] = (social.Id, social.Name, social.Email);
        bySocial[(social.Type, social.Id)] = account;
    }

    private Member? Session(JsonObject body) =>
        Text(body, "sessionKey") is { Length: > 0 } key && bySession.TryGetValue(key, out var account) ? account : null;

    private static (int Type, string Id, string? Name, string? Email)? Social(JsonObject body)
    {
        var type = Int(body, "bindType");
        if (type is < 10 or > 14 || Text(body, "accessToken") is not { Length: > 0 } || body["bindInfo"] is not JsonObject info
            || Text(info, "id") is not { Length: > 0 } id)
        {
            return null;
        }
        return (type, id, Text(info, "name"), Text(info, "email"));
    }

    private static string? Text(JsonObject body, string name) => body[name] is JsonValue value
        ? value.TryGetValue<string>(out var s) ? s : value.ToJsonString()
        : null;

    private static int Int(JsonObject body, string name) =>
        int.TryParse(Text(body, name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static JsonObject Answer(int code, string message) => new() { ["code"] = code, ["msg"] = message };
}
