/*
 * Signs a player in through the SDK behind Vendor and hands the outcome to the caller as one JSON
 * text, where "errorCode" 0 means success. initFacebookHelper takes the app id from the channel
 * configuration and starts the vendor. facebookAuth begins a chain of callbacks: the login result
 * goes to OnLogin, which then asks for the profile, and the profile's answer completes the JSON.
 * App events and purchases go straight to the same vendor and give nothing back.
 */
using Tessel.Json;

namespace com.velmora.sdk;

/// <summary>
/// The link to the social network's SDK: initialised with the channel configuration's app id, it signs the player in
/// for the account module (its result has the shape of the native sign-in result) and reports app events and purchases.
/// </summary>
public sealed class QVFacebookHelper
{
    /// <summary>
    /// These go out as "errorCode" in the JSON that Error writes, so a new code must differ from 0
    /// and from the others.
    /// </summary>
    public const int FACEBOOK_ERROR = 41001;
    public const int FACEBOOK_CANCELLED = 41002;
    public const int FACEBOOK_NO_PROFILE = 41003;

    private static QVFacebookHelper? instance;
    private static readonly object syslock = new();

    private bool isFacebookSDKInit;
    private string? facebookAppId;

    /// <summary>
    /// The registered reset also replaces Vendor, so a vendor set from outside is lost with it and
    /// the next helper has to be initialised again.
    /// </summary>
    static QVFacebookHelper() => StaticState.Register(typeof(QVFacebookHelper), static () =>
    {
        instance = null;
        Vendor = new LocalSocialSdk();
    });

    /// <summary>The social network's SDK; the desktop build signs in a local account of its own.</summary>
    public static ISocialSdk Vendor { get; set; } = new LocalSocialSdk();

    public static QVFacebookHelper GetInstance()
    {
        // The check outside the lock spares later callers the lock; the ??= inside it keeps two
        // racing first callers from making two helpers.
        if (instance != null)
            return instance;
        lock (syslock)
            instance ??= new QVFacebookHelper();
        return instance;
    }

    public bool IsInitialised => isFacebookSDKInit;

    public void initFacebookHelper()
    {
        // The flag is set only at the very end, so a call that found no app id can be repeated
        // once the configuration is there, while a call after success does nothing.
        if (isFacebookSDKInit)
            return;
        if (QVSDK.Existing?.getLocalChannelConfigJObj() is { } config)
        {
            // A configuration without "facebook" or its app id is a missing configuration, not a failed start-up.
            var facebook = config["facebook"] as JsonMap;
            LogMgr.Log("[QVFacebookHelper] onInitWithConfig: facebookChannelConfig = " + facebook?.ToJSONString());
            if (QVJson.Text(facebook?["facebookAppId"]) is { } appId)
                facebookAppId = appId;
        }
        if (facebookAppId == null)
        {
            LogMgr.LogWarning("[QVFacebookHelper] onInitWithConfig: ChannelConfig.json file may be not found!");
            return;
        }
        LogMgr.Log("[QVFacebookHelper] onInitWithConfig: this.facebookAppId = " + facebookAppId);
        Vendor.Init(facebookAppId, "en_US");
        isFacebookSDKInit = true;
    }

    public void facebookAuth(Action<string>? handler)
    {
        // The earlier session is ended first, so that the new login does not build on it.
        Vendor.LogOut();
        Vendor.LogInWithReadPermissions(["public_profile", "email"], result => OnLogin(result, handler));
    }

    /// <summary>
    /// The checks run in order, so a result with both an error and the cancelled mark is reported
    /// as 41001, not 41002.
    /// </summary>
    private static void OnLogin(SocialLoginResult result, Action<string>? handler)
    {
        LogMgr.Log("[QVFacebookHelper] LogInWithReadPermissions: IResult = " + QVLogMask.Mask(result.RawResult));
        if (!string.IsNullOrEmpty(result.Error))
        {
            handler?.Invoke(Error(FACEBOOK_ERROR, result.Error));
            return;
        }
        if (result.Cancelled)
        {
            handler?.Invoke(Error(FACEBOOK_CANCELLED, "Facebook: user cancelled."));
            return;
        }
        if (string.IsNullOrEmpty(result.RawResult))
            return;
        OrderedDictionary<string, object?> answer;
        try
        {
            // Valid JSON that is not an object, such as [1], parses but fails the cast; throwing
            // FormatException sends it down the same path as malformed text.
            var raw = JsonVariant.Parse(result.RawResult) as JsonMap ?? throw new FormatException("the login result is not a JSON object");
            answer = new OrderedDictionary<string, object?>(StringComparer.Ordinal)
            {
                ["errorCode"] = 0,
                ["socialId"] = QVJson.Text(raw["user_id"]),
                ["socialToken"] = QVJson.Text(raw["access_token"]),
            };
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            LogMgr.LogError("[QVFacebookHelper] facebookAuthorizationResult: exception = " + e.Message);
            return;
        }
        // The closure keeps the half-filled answer and adds the profile to it, so success is
        // reported only after this second request.
        Vendor.GraphGet("/me?fields=id,name,email", graph =>
        {
            LogMgr.Log("[Facebook] LogInWithReadPermissions: IGraphResult = " + graph);
            if (string.IsNullOrEmpty(graph))
            {
                handler?.Invoke(Error(FACEBOOK_NO_PROFILE, "Facebook: get user data error."));
                return;
            }
            if (QVJson.ParseObject(graph) is not { } profile)
            {
                LogMgr.LogError("[QVFacebookHelper] the profile answer is not a JSON object");
                return;
            }
            // "socialName" is set even if the profile has no name, but "socialEmail" is added only
            // when there is one, so a reader must allow for the key being absent.
            answer["socialName"] = QVJson.Text(profile["name"]);
            if (QVJson.Text(profile["email"]) is { } email)
                answer["socialEmail"] = email;
            handler?.Invoke(QVJson.Write(answer));
        });
    }

    private static string Error(int code, string message) =>
        QVJson.Write(new OrderedDictionary<string, object?>(StringComparer.Ordinal) { ["errorCode"] = code, ["errorMessage"] = message });

    public void facebookTraceCustomEvent(string? eventName)
    {
        LogMgr.Log("[QVFacebookHelper] facebookTraceCustomEvent eventName = " + eventName);
        Vendor.LogAppEvent(eventName ?? "");
    }

    public void facebookTracePaymentEvent(string? iapProductName, string? iapProductId, double price, string? currency)
    {
        // Reporting must not break the purchase flow that calls it: what the vendor throws is
        // logged and dropped, except OutOfMemoryException.
        try
        {
            var parameters = new Dictionary<string, string> { ["fb_content_id"] = iapProductId ?? "" };
            if (!string.IsNullOrEmpty(iapProductName))
                parameters["Product Name"] = iapProductName;
            // The vendor takes a float, which keeps about seven significant digits.
            Vendor.LogPurchase((float)price, currency ?? "", parameters);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogMgr.LogError("[QVFacebookHelper] facebookAuthorizationResult: exception = " + e.Message);
        }
    }
}
