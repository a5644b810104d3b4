using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sample.Server;

/// <summary>
/// The desktop build's test store, run by the sample server: it sells by signing the purchase data with its private
/// key, which never leaves the server, and a receipt is checked with its public key alone. The client only carries
/// receipts; it cannot make one.
/// </summary>
public sealed class TestStore
{
    /// <summary>The mark of the test store's purchase data.</summary>
    public const string Mark = com.velmora.sdk.DesktopNativeSdk.TEST_STORE_MARK;

    private readonly RSA seller;
    private readonly RSA checker = RSA.Create();
    private readonly object gate = new();

    public TestStore(RSA key)
    {
        seller = key;
        checker.ImportSubjectPublicKeyInfo(key.ExportSubjectPublicKeyInfo(), out _);
    }

    /// <summary>A sale: the purchase data with an order id of the store's own, and its signature in base 64.</summary>
    public (string Data, string Signature) Sell(string productId, string payload)
    {
        var data = new JsonObject
        {
            ["store"] = Mark,
            ["orderId"] = "TEST." + Guid.NewGuid().ToString("N"),
            ["productId"] = productId,
            ["purchaseTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["developerPayload"] = payload,
        }.ToJsonString();
        byte[] signature;
        lock (gate)
            signature = seller.SignData(Encoding.UTF8.GetBytes(data), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return (data, Convert.ToBase64String(signature));
    }

    /// <summary>The order id and product of a receipt whose signature is the store's over its data; null for any other.</summary>
    public (string Id, string Product)? Verify(string data, string? signature)
    {
        var bytes = new byte[((signature?.Length ?? 0) * 3 / 4) + 3];
        if (signature is null || !Convert.TryFromBase64String(signature, bytes, out var length))
            return null;
        lock (gate)
        {
            if (!checker.VerifyData(Encoding.UTF8.GetBytes(data), bytes.AsSpan(0, length), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
                return null;
        }
        try
        {
            return JsonNode.Parse(data) is JsonObject purchase && (string?)purchase["store"] == Mark
                && (string?)purchase["orderId"] is { Length: > 0 } id && (string?)purchase["productId"] is { Length: > 0 } product
                ? (id, product)
                : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
