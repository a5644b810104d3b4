namespace com.velmora.sdk;

/// <summary>A passport account as the account server last described it.</summary>
public sealed class QVUser
{
    private string? userId;
    private string? userName;
    private string? userEmail;
    private string? userPhoneNumber;
    private long userIdCreateTs;
    private string? sessionKey;
    private QVUserSocialData? facebookSocialData;
    private QVUserSocialData? googleSocialData;
    private QVUserSocialData? vkSocialData;
    private QVUserSocialData? gamecenterSocialData;
    private QVUserSocialData? wechatSocialData;

    // Kept for the record's shape; nothing reads or writes them.
    public string facebookId = "";
    public string facebookName = "";
    public string facebookEmail = "";
    public string googleId = "";
    public string googleName = "";
    public string googleEmail = "";

    /// <summary>The passport id (ztid).</summary>
    public string? UserId { get => userId; set => userId = value; }
    public string? UserName { get => userName; set => userName = value; }
    public string? UserEmail { get => userEmail; set => userEmail = value; }
    public string? UserPhoneNumber { get => userPhoneNumber; set => userPhoneNumber = value; }
    public string? SessionKey { get => sessionKey; set => sessionKey = value; }

    /// <summary>Milliseconds since 1970 of the account's creation.</summary>
    public long UserIdCreateTs { get => userIdCreateTs; set => userIdCreateTs = value; }

    public QVUserSocialData? FacebookSocialData { get => facebookSocialData; set => facebookSocialData = value; }
    public QVUserSocialData? GoogleSocialData { get => googleSocialData; set => googleSocialData = value; }
    public QVUserSocialData? VKSocialData { get => vkSocialData; set => vkSocialData = value; }
    public QVUserSocialData? GamecenterSocialData { get => gamecenterSocialData; set => gamecenterSocialData = value; }
    public QVUserSocialData? WechatSocialData { get => wechatSocialData; set => wechatSocialData = value; }

    // The session key stays out of the text form: it is a credential.
    public override string ToString() => "UserId = " + userId + ", UserName = " + userName;
}

/// <summary>A social network account bound to a passport account.</summary>
public sealed class QVUserSocialData(string? id, string? name, string? email)
{
    public string id { get; set; } = id ?? "";
    public string name { get; set; } = name ?? "";
    public string email { get; set; } = email ?? "";
}
