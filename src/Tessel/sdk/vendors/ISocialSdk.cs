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

/// <summary>The desktop form: sign-in is not available, and app events are log lines that go nowhere.</summary>
public sealed class UnavailableSocialSdk : ISocialSdk
{
    public const string NOT_AVAILABLE = "Social sign-in is not available on this build.";

    public void Init(string appId, string locale) => LogMgr.Log("[SocialSdk] initialised for this build: sign-in is not available");

    public void LogOut()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult) =>
        VendorMail.Post(() => onResult(new SocialLoginResult(NOT_AVAILABLE, false, "")));

    public void GraphGet(string query, Action<string> onResult) => VendorMail.Post(() => onResult(""));

    public void LogAppEvent(string eventName) => LogMgr.Log("[SocialSdk] app event " + eventName + " (not sent)");

    public void LogPurchase(float price, string currency, IReadOnlyDictionary<string, string> parameters) =>
        LogMgr.Log("[SocialSdk] purchase event (not sent)");
}
