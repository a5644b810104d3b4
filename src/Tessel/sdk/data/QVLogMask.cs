using System.Text.RegularExpressions;

namespace com.velmora.sdk;

/// <summary>
/// Hides credentials in the SDK's log lines: the values of the members that are a login, a session, a token, a
/// secret or a receipt become "***", wherever they stand in a JSON text; the rest of the line is kept.
/// </summary>
public static partial class QVLogMask
{
    public const string MASK = "***";

    public static string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        return Credential().Replace(text, m => m.Groups["head"].Value + "\"" + MASK + "\"");
    }

    /// <summary>A value that is a credential by itself, such as a token handed over without its member name.</summary>
    public static string MaskValue(string? value) => string.IsNullOrEmpty(value) ? "" : MASK;

    // A string value (escapes included) or a bare one, after a quoted credential name.
    [GeneratedRegex("""(?<head>"(?:sessionKey|socialToken|accessToken|access_token|deviceUuid|device_uuid|original_json|signature|purchase_data|data_signature|purchaseToken|game_secret|bi_app_key|secret)"\s*:\s*)(?:"(?:[^"\\]|\\.)*"|[^,}\]\s]+)""")]
    private static partial Regex Credential();
}
