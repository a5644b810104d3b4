using System.Globalization;
using OstraEngine;

namespace com.velmora.sdk;

/// <summary>How a sign-in with the social network ended.</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled, string RawResult);

/// <summary>What the SDK uses of the social network's SDK: sign-in, the profile request and app events.</summary>
public interface ISocialSdk
{
    void Init(string appId, string locale);

    void LogOut();

    /// <summary>Asks the player to sign in; the result comes on a later frame.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    /// <summary>A profile request; the answer is its raw text, empty when it brought nothing.</summary>
    void GraphGet(string query, Action<string> onResult);

    void LogAppEvent(string eventName);

    void LogPurchase(float price, string currency, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>
/// The desktop form: a local social account of this install. Once initialised, a sign-in succeeds on a later frame with
/// the account's id (kept in the preferences, so it is the same on every run) and a fresh access token marked as this
/// build's; the profile is that id with the desktop user's name. Signing out forgets the token. App events and purchases
/// are kept, newest last, and logged. The sample server accepts these tokens; a real publisher's server refuses them.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public const string NOT_INITIALISED = "The social account is not initialised.";
    public const string ID_KEY = "qv_local_social_id";
    public const string TOKEN_MARK = "tessel-local-social.";
    public const int EVENT_LIMIT = 100;

    private string? m_AppId;

    /// <summary>The access token of the signed-in account, or null when signed out.</summary>
    public string? Token { get; private set; }

    /// <summary>The app events and purchases logged, as "event NAME" or "purchase PRICE CURRENCY".</summary>
    public List<string> AppEvents { get; } = [];

    public void Init(string appId, string locale) => m_AppId = appId;

    public void LogOut() => Token = null;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        if (string.IsNullOrEmpty(m_AppId))
        {
            VendorMail.Post(() => onResult(new SocialLoginResult(NOT_INITIALISED, false, "")));
            return;
        }
        var token = TOKEN_MARK + Guid.NewGuid().ToString("N");
        VendorMail.Post(() =>
        {
            Token = token;
            var raw = QVJson.Write(new OrderedDictionary<string, object?>
            {
                ["user_id"] = AccountId(),
                ["access_token"] = token,
                ["permissions"] = permissions.ToArray(),
            });
            onResult(new SocialLoginResult(null, false, raw));
        });
    }

    public void GraphGet(string query, Action<string> onResult)
    {
        // Only the signed-in player's own profile is known here.
        var profile = Token != null && query.StartsWith("/me", StringComparison.Ordinal)
            ? QVJson.Write(new OrderedDictionary<string, object?> { ["id"] = AccountId(), ["name"] = Environment.UserName })
            : "";
        VendorMail.Post(() => onResult(profile));
    }

    public void LogAppEvent(string eventName) => Keep("event " + eventName);

    public void LogPurchase(float price, string currency, IReadOnlyDictionary<string, string> parameters) =>
        Keep(string.Create(CultureInfo.InvariantCulture, $"purchase {price} {currency}"));

    private void Keep(string entry)
    {
        LogMgr.Log("[SocialSdk] " + entry);
        if (AppEvents.Count == EVENT_LIMIT)
            AppEvents.RemoveAt(0);
        AppEvents.Add(entry);
    }

    private static string AccountId()
    {
        var id = Preferences.GetString(ID_KEY);
        if (id.Length == 0)
        {
            id = "local-" + Guid.NewGuid().ToString("N");
            Preferences.SetString(ID_KEY, id);
        }
        return id;
    }
}
