/*
 * Lists the social networks an account can bind and gives each a fixed lowercase or uppercase text
 * through two extension methods, whose switches each need an arm for a new member.
 */
namespace com.velmora.sdk;

/// <summary>The social networks an account can bind; the values are the wire's "bindType".</summary>
public enum QVAccountType
{
    Facebook = 10,
    Wechat = 11,
    VK = 12,
    GooglePlus = 13,
    GameCenter = 14,
}

public static class QVAccountTypeExtension
{
    /// <summary>
    /// The text can differ from the member's name: GooglePlus gives "google". A cast number outside
    /// the enum, such as 99, gives "unknown" and no exception.
    /// </summary>
    public static string lowercaseToString(this QVAccountType type) => type switch
    {
        QVAccountType.Facebook => "facebook",
        QVAccountType.Wechat => "wechat",
        QVAccountType.VK => "vk",
        QVAccountType.GooglePlus => "google",
        QVAccountType.GameCenter => "gamecenter",
        _ => "unknown",
    };

    public static string uppercaseToString(this QVAccountType type) => type switch
    {
        QVAccountType.Facebook => "FACEBOOK",
        QVAccountType.Wechat => "WECHAT",
        QVAccountType.VK => "VK",
        QVAccountType.GooglePlus => "GOOGLE",
        QVAccountType.GameCenter => "GAMECENTER",
        _ => "UNKNOWN",
    };
}
