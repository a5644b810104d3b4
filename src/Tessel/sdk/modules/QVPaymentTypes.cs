/*
 * Gives each payment channel its lower-case and upper-case text and holds what the store tells
 * about one product. QVPayment uses the lower-case text to name the channel in an extended
 * payment, and fills its cache with the products.
 */
namespace com.velmora.sdk;

public enum QVPaymentChannel
{
    GooglePlayIAP = 0,
    AppleIAP = 1,
    Wxpay = 2,
    Alipay = 3,
    Onestore = 4,
    Amazon = 5,
    Samsung = 6,
    U8pay = 7,
}

public static class QVPaymentChannelExtension
{
    /// <summary>
    /// The text is not simply the enum name in small letters: GooglePlayIAP gives "googleplay" and
    /// U8pay gives "u8". A value outside the enum gives "unknown" instead of throwing.
    /// </summary>
    public static string lowercaseToString(this QVPaymentChannel channel) => channel switch
    {
        QVPaymentChannel.GooglePlayIAP => "googleplay",
        QVPaymentChannel.AppleIAP => "apple",
        QVPaymentChannel.Wxpay => "wxpay",
        QVPaymentChannel.Alipay => "alipay",
        QVPaymentChannel.Onestore => "onestore",
        QVPaymentChannel.Amazon => "amazon",
        QVPaymentChannel.Samsung => "samsung",
        QVPaymentChannel.U8pay => "u8",
        _ => "unknown",
    };

    /// <summary>
    /// Kept apart from the lower-case list, so a new channel needs a line in both.
    /// </summary>
    public static string uppercaseToString(this QVPaymentChannel channel) => channel switch
    {
        QVPaymentChannel.GooglePlayIAP => "GOOGLEPLAY",
        QVPaymentChannel.AppleIAP => "APPLE",
        QVPaymentChannel.Wxpay => "WXPAY",
        QVPaymentChannel.Alipay => "ALIPAY",
        QVPaymentChannel.Onestore => "ONESTORE",
        QVPaymentChannel.Amazon => "AMAZON",
        QVPaymentChannel.Samsung => "SAMSUNG",
        QVPaymentChannel.U8pay => "U8",
        _ => "UNKNOWN",
    };
}

/// <summary>A product of the store; <see cref="price"/> is in millionths of the currency unit.</summary>
public sealed class QVIAPProduct(string? productId, string? title, string? description, string? currency, long price, string? formattedPrice)
{
    /// <summary>
    /// A null is turned into "" only by the constructor; the setters store what they are given.
    /// </summary>
    public string productId { get; set; } = productId ?? "";
    public string title { get; set; } = title ?? "";
    public string description { get; set; } = description ?? "";
    public string currency { get; set; } = currency ?? "";
    /// <summary>
    /// For example, 1990000 stands for 1.99; QVPayment divides by a million before sending it.
    /// </summary>
    public long price { get; set; } = price;
    public string formattedPrice { get; set; } = formattedPrice ?? "";
}
