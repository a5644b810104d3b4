/*
 * Keeps accounts in memory under four keys (device, session, social account and ztid) that lead to
 * the same Member objects, so a change made through one key is seen through the others. Account
 * finds or creates a Member, and its logins and bindings end in Welcome, which issues the session
 * key that bind, unbind and goods must present. A purchase runs through Sell, where the test store
 * signs the data, and then Payment, which checks the signature, records the order and adds the
 * gems. Save writes accounts and deliveries as one snapshot, which the constructor reads back;
 * session keys are not in it, so clients log in again after a restart.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sample.Server;

/// <summary>
/// The publisher's services for the sample: device accounts with social bindings and the goods they bought, the
/// analytics upload, the test store's sales and the verification of purchases. With a state folder, the accounts,
/// their goods, the delivered orders and the test store's key outlive the process; without one they last as long as it.
/// </summary>
public sealed class Publisher
{
    /// <summary>What each product of the test store gives: gems.</summary>
    public static readonly IReadOnlyDictionary<string, int> Goods = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["reedwater.gems.small"] = 60,
        ["reedwater.gems.large"] = 700,
    };

    /// <summary>
    /// Guards the dictionaries, the delivered orders, the members' contents and the analytics list;
    /// the private helpers that touch them expect the caller to hold it.
    /// </summary>
    private readonly object gate = new();
    private readonly string? analyticsSecret;
    private readonly PublisherState state;
    /// <summary>
    /// Keyed by "deviceId/deviceUuid"; Member.Devices holds the same keys the other way round, and
    /// the two must change together.
    /// </summary>
    private readonly Dictionary<string, Member> byDevice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Member> bySession = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by bind type and social id, so the same id under two types is two bindings; mirrors
    /// Member.Social.
    /// </summary>
    private readonly Dictionary<(int, string), Member> bySocial = [];
    private readonly Dictionary<string, Member> byZtid = new(StringComparer.Ordinal);
    /// <summary>
    /// Order ids taken from signed purchase data; they are saved, so a receipt stays used up after
    /// a restart.
    /// </summary>
    private readonly HashSet<string> delivered = new(StringComparer.Ordinal);
    private readonly TestStore store;
    /// <summary>
    /// Saved with the accounts, since starting over would give a new account the ztid of an old
    /// one.
    /// </summary>
    private long nextId = 1000001;

    /// <param name="analyticsSecret">The shared secret of analytics uploads; without one every upload is refused.</param>
    /// <param name="stateFolder">Where the services keep what must outlive a restart; none keeps it in memory.</param>
    public Publisher(string? analyticsSecret, string? stateFolder = null)
    {
        // An empty secret becomes null, so Analytics has a single case to refuse.
        this.analyticsSecret = string.IsNullOrEmpty(analyticsSecret) ? null : analyticsSecret;
        state = new PublisherState(stateFolder);
        store = new TestStore(state.StoreKey());
        // Needs no lock, as no other thread can hold the object before the constructor ends.
        Restore(state.Load());
    }

    public int AnalyticsEvents { get; private set; }

    /// <summary>The accepted analytics uploads, in order.</summary>
    public List<(string Tag, string Timestamp, string Signature, string Body)> AnalyticsUploads { get; } = [];

    /// <summary>
    /// Ztid and Created are fixed for life. SessionKey stays empty until the first Welcome and is
    /// not saved. Social is keyed by bind type, so an account has at most one social account of
    /// each kind.
    /// </summary>
    private sealed class Member(string ztid, long created)
    {
        public string Ztid { get; } = ztid;
        public long Created { get; } = created;
        public string SessionKey { get; set; } = "";
        public Dictionary<int, (string Id, string? Name, string? Email)> Social { get; } = [];
        public List<string> Devices { get; } = [];
        public int Gems { get; set; }
    }

    /// <summary>One of the five account actions; the answer is the JSON object to send back.</summary>
    public JsonObject Account(string? action, JsonObject? body)
    {
        if (body is null)
            return Answer(1000, "the request is not a JSON object");
        // Held for the whole action, file write included, so that a look-up and the change that
        // rests on it are one step: two first logins from one device cannot both create an
        // account.
        lock (gate)
        {
            switch (action)
            {
                case "login":
                case "new_account":
                    {
                        if (Text(body, "deviceId") is not { Length: > 0 } device)
                            return Answer(1000, "deviceId is missing");
                        // A missing deviceUuid leaves the part after the slash empty: device "abc"
                        // gives "abc/".
                        var key = $"{device}/{Text(body, "deviceUuid")}";
                        // A login creates an account only for an unknown device; new_account does
                        // so even for a known one.
                        if (action == "new_account" || !byDevice.TryGetValue(key, out var account))
                        {
                            // The key must also leave the earlier account's list, or Save would
                            // write the device under both accounts and Restore would give it to
                            // whichever is read last. The earlier account itself stays in byZtid.
                            if (byDevice.Remove(key, out var before))
                                before.Devices.Remove(key);
                            byDevice[key] = account = NewAccount();
                            account.Devices.Add(key);
                            Save();
                        }
                        return Welcome(account);
                    }
                case "social_login":
                    {
                        if (Social(body) is not { } social)
                            return Answer(1000, "bindType, accessToken and bindInfo.id are needed");
                        // An unknown social account gets a new account that has no device; the
                        // device of the request is not looked at.
                        if (!bySocial.TryGetValue((social.Type, social.Id), out var account))
                        {
                            account = NewAccount();
                            Bind(account, social);
                            Save();
                        }
                        return Welcome(account);
                    }
                case "bind":
                    {
                        if (Session(body) is not { } account)
                            return Answer(1001, "the session is not valid");
                        if (Social(body) is not { } social)
                            return Answer(1000, "bindType, accessToken and bindInfo.id are needed");
                        // Binding again to the same account passes, which refreshes the stored
                        // name and email.
                        if (bySocial.TryGetValue((social.Type, social.Id), out var owner) && owner != account)
                            return Answer(2001, "that social account is bound to another user");
                        Bind(account, social);
                        Save();
                        return Welcome(account);
                    }
                case "unbind":
                    {
                        if (Session(body) is not { } account)
                            return Answer(1001, "the session is not valid");
                        // A missing or unreadable bindType comes back as 0, a kind Social does not
                        // accept, so it normally ends in the 2002 answer.
                        var type = Int(body, "bindType");
                        if (!account.Social.Remove(type, out var old))
                            return Answer(2002, "no social account of that kind is bound");
                        // Both sides of the binding must go; an entry left here would let
                        // social_login still open this account.
                        bySocial.Remove((type, old.Id));
                        Save();
                        return Welcome(account);
                    }
                case "goods":
                    {
                        if (Session(body) is not { } account)
                            return Answer(1001, "the session is not valid");
                        // Only reads, so nothing is saved and the session key stays the same,
                        // whereas bind and unbind answer with a new one.
                        var answer = Answer(0, "ok");
                        answer["data"] = new JsonObject { ["gems"] = account.Gems };
                        return answer;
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
        if (analyticsSecret is null)
            return Answer(403, "analytics are not configured on this server");
        // The hex is lower case and compared byte by byte, so the same digest in upper case is
        // refused. Tag "start" at time "5" is hashed as "start:5:" followed by the secret.
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"{tag}:{timestamp}:{analyticsSecret}")));
        // A null tag or time was hashed above as empty text, so missing parts are turned away
        // here. The comparison takes the same time wherever the first difference lies.
        if (tag is null || timestamp is null || signature is null
            || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(signature)))
        {
            return Answer(403, "bad signature");
        }
        try
        {
            // Parsed only to prove that it is JSON; the upload is kept as the raw text. This comes
            // after the signature check, so unsigned bodies are not parsed.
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
    /// The test store's sale of "productId": the purchase data, with an order id of the store's own, and the store's
    /// signature of it, which only this server can make.
    /// </summary>
    public JsonObject Sell(JsonObject? body)
    {
        if (body is null || Text(body, "productId") is not { Length: > 0 } product)
            return Answer(1000, "productId is missing");
        if (!Goods.ContainsKey(product))
            return Answer(3003, $"the test store does not sell \"{product}\"");
        // A sale records nothing here and gives no gems; only Payment does that, once the receipt
        // comes back.
        var (data, signature) = store.Sell(product, Text(body, "payload") ?? "");
        var answer = Answer(0, "ok");
        // The purchase data travels as a string, not as a nested object, because the signature
        // covers its exact bytes and writing the JSON anew could change them.
        answer["data"] = new JsonObject { ["purchase_data"] = data, ["signature"] = signature };
        return answer;
    }

    /// <summary>
    /// A purchase to verify. The sample sells only through the desktop build's test store: a receipt counts when its
    /// signature is the test store's over its purchase data. Each store order is delivered once, its gems to the
    /// account that the request names.
    /// </summary>
    public JsonObject Payment(JsonObject? body)
    {
        if (body is null)
            return Answer(1000, "the request is not a JSON object");
        if (Text(body, "order_id") is not { Length: > 0 })
            return Answer(1000, "order_id is missing");
        if (body["receipt_data"] is not JsonObject receipt || Text(receipt, "purchase_data") is not { Length: > 0 } data)
            return Answer(1000, "receipt_data.purchase_data is missing");
        // The product comes from the signed data and the gems from Goods, so the request cannot
        // set the amount. Checked before the lock, as it touches none of the guarded state.
        if (store.Verify(data, Text(receipt, "data_signature")) is not { } order || !Goods.TryGetValue(order.Product, out var gems))
            return Answer(3002, "the receipt is not valid");
        lock (gate)
        {
            // Add both tests and records the order, so of two requests with the same receipt only
            // one gets past this point.
            if (!delivered.Add(order.Id))
                return Answer(3001, "this order was delivered already");
            if (Text(body, "ztid") is { } ztid && byZtid.TryGetValue(ztid, out var account))
                account.Gems += gems;
            Deliveries++;
            // The order and the gems go out in one snapshot, so a restart cannot find one without
            // the other.
            Save();
        }
        return Answer(0, "delivered");
    }

    /// <summary>The number of purchases delivered by this process.</summary>
    public int Deliveries { get; private set; }

    /// <summary>
    /// Call under the lock. The account is entered by ztid alone; the caller adds the device or
    /// social binding and then calls Save.
    /// </summary>
    private Member NewAccount()
    {
        var account = new Member((nextId++).ToString(System.Globalization.CultureInfo.InvariantCulture), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        byZtid[account.Ztid] = account;
        return account;
    }

    // Called under the lock after every change that must outlive the process.
    private void Save()
    {
        var accounts = new JsonArray();
        // byZtid is the index that holds every account, including one whose device has moved on to
        // another.
        foreach (var account in byZtid.Values)
        {
            var social = new JsonArray();
            foreach (var (type, (id, name, email)) in account.Social)
                social.Add(new JsonObject { ["type"] = type, ["id"] = id, ["name"] = name, ["email"] = email });
            accounts.Add(new JsonObject
            {
                ["ztid"] = account.Ztid,
                ["created"] = account.Created,
                ["devices"] = new JsonArray([.. account.Devices.Select(d => (JsonNode)d)]),
                ["social"] = social,
                ["gems"] = account.Gems,
            });
        }
        state.Save(new JsonObject
        {
            ["nextId"] = nextId,
            ["accounts"] = accounts,
            ["delivered"] = new JsonArray([.. delivered.Select(d => (JsonNode)d)]),
        });
    }

    /// <summary>
    /// Rebuilds the indexes from the snapshot that Save writes; null, as on a first run, leaves
    /// everything empty. Missing gems count as 0 and missing lists as empty.
    /// </summary>
    private void Restore(JsonObject? saved)
    {
        if (saved is null)
            return;
        nextId = saved["nextId"]?.GetValue<long>() ?? nextId;
        foreach (var node in saved["accounts"]?.AsArray() ?? [])
        {
            var account = new Member((string)node!["ztid"]!, node["created"]!.GetValue<long>()) { Gems = node["gems"]?.GetValue<int>() ?? 0 };
            byZtid[account.Ztid] = account;
            foreach (var device in node["devices"]?.AsArray() ?? [])
            {
                account.Devices.Add((string)device!);
                byDevice[(string)device!] = account;
            }
            // Goes through Bind so that bySocial is filled along with the member's own list.
            foreach (var social in node["social"]?.AsArray() ?? [])
                Bind(account, (social!["type"]!.GetValue<int>(), (string)social["id"]!, (string?)social["name"], (string?)social["email"]));
        }
        foreach (var order in saved["delivered"]?.AsArray() ?? [])
            delivered.Add((string)order!);
    }

    /// <summary>
    /// Call under the lock. An account has one session at a time: each welcome drops the previous
    /// key, so a login on a second device ends the session of the first. The new key is 16 random
    /// bytes, written as 32 hex digits.
    /// </summary>
    private JsonObject Welcome(Member account)
    {
        if (account.SessionKey.Length > 0)
            bySession.Remove(account.SessionKey);
        account.SessionKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        bySession[account.SessionKey] = account;
        var binds = new JsonArray();
        // Sorted by bind type, so the order does not depend on when each was bound. Types and the
        // creation time go out as strings here, while Save stores them as numbers.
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

    /// <summary>
    /// Keeps Member.Social and bySocial in step. With (10, "a") bound, binding (10, "b") first
    /// removes "a" from both, so "a" no longer leads to this account. The caller must have ruled
    /// out another owner, whose own list would otherwise still name the social account.
    /// </summary>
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
        // Types 10 to 14 are accepted; the 0 that Int returns for a missing or unreadable number
        // falls outside and gives null.
        var type = Int(body, "bindType");
        if (type is < 10 or > 14 || Text(body, "accessToken") is not { Length: > 0 } || body["bindInfo"] is not JsonObject info
            || Text(info, "id") is not { Length: > 0 } id)
        {
            return null;
        }
        return (type, id, Text(info, "name"), Text(info, "email"));
    }

    /// <summary>
    /// Lets clients send numbers or strings: 12 and "12" both give "12". A missing name, a JSON
    /// null, an object or an array gives null.
    /// </summary>
    private static string? Text(JsonObject body, string name) => body[name] is JsonValue value
        ? value.TryGetValue<string>(out var s) ? s : value.ToJsonString()
        : null;

    /// <summary>
    /// Reads through Text, so 10 and "10" are equal; "10.5", an overflow or a missing value gives
    /// 0.
    /// </summary>
    private static int Int(JsonObject body, string name) =>
        int.TryParse(Text(body, name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Makes a new object each time, since callers add their own "data" to it.
    /// </summary>
    private static JsonObject Answer(int code, string message) => new() { ["code"] = code, ["msg"] = message };
}
