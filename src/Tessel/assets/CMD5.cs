using System.Security.Cryptography;
using System.Text;

/// <summary>MD5 and SHA-1 digests as lower-case hex, and an HMAC-SHA256 token in Base64.</summary>
public static class CMD5
{
    public static string MD5File(string fileName) => HashFile(fileName, "md5");

    /// <summary>The hex digest of the whole file; "" when there is no such file.</summary>
    public static string HashFile(string fileName, string algName)
    {
        if (!File.Exists(fileName))
            return "";
        using var stream = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ByteArrayToHexString(HashData(stream, algName));
    }

    public static string MD5String(string str) => MD5Data(Encoding.UTF8.GetBytes(str));

    public static string MD5Data(byte[] data) => ByteArrayToHexString(MD5.HashData(data));

    /// <summary>The MD5 hex of the stream from its position to its end.</summary>
    public static string MD5Stream(Stream stream) => ByteArrayToHexString(MD5.HashData(stream));

    public static byte[] HashData(byte[] data, string algName)
    {
        using var algorithm = getAlgorithm(algName);
        return algorithm.ComputeHash(data);
    }

    public static byte[] HashData(Stream stream, string algName)
    {
        using var algorithm = getAlgorithm(algName);
        return algorithm.ComputeHash(stream);
    }

    public static string ByteArrayToHexString(byte[] bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>SHA-1 or MD5 by name, in any case. The failures carry these texts alone: scripts show them as they are.</summary>
    public static HashAlgorithm getAlgorithm(string? algName)
    {
        if (algName == null)
            throw new ArgumentNullException(null, "algName 不能为 null");
        if (string.Equals(algName, "sha1", StringComparison.OrdinalIgnoreCase))
            return SHA1.Create();
        if (string.Equals(algName, "md5", StringComparison.OrdinalIgnoreCase))
            return MD5.Create();
        throw new ArgumentException("algName 只能使用 sha1 或 md5");
    }

    /// <summary>Base64 of the HMAC-SHA256 of the message's UTF-8 bytes, keyed with the secret's (null counts as "").</summary>
    public static string Token(string message, string? secret) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret ?? ""), Encoding.UTF8.GetBytes(message)));
}
