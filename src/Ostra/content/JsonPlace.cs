using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// Where a JSON reader stopped, as an editor counts it: lines and columns from 1, a column being one character
/// whatever its UTF-8 length. The runtime's own messages count lines and bytes from 0.
/// </summary>
public static class JsonPlace
{
    /// <summary>"line 3, column 7: reason" for a failure in the UTF-8 text; just the reason when the place is unknown.</summary>
    public static string Describe(JsonException failure, ReadOnlySpan<byte> json)
    {
        var reason = failure.Message;
        var placeAt = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (placeAt >= 0)
            reason = reason[..placeAt].TrimEnd(' ', '|');
        if (failure.LineNumber is not { } line)
            return reason;
        return $"line {line + 1}, column {Column(json, line, failure.BytePositionInLine ?? 0)}: {reason}";
    }

    /// <summary>As above for a JSON failure; any other failure met while reading the text is its own message.</summary>
    public static string Describe(Exception failure, ReadOnlySpan<byte> json) =>
        failure is JsonException jsonFailure ? Describe(jsonFailure, json) : failure.Message;

    private static long Column(ReadOnlySpan<byte> json, long line, long bytes)
    {
        for (var i = 0L; i < line; i++)
        {
            var end = json.IndexOf((byte)'\n');
            if (end < 0)
                return bytes + 1;
            json = json[(end + 1)..];
        }
        json = json[..(int)Math.Min(bytes, json.Length)];
        var characters = 0L;
        while (!json.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf8(json, out _, out var used);
            json = json[used..];
            characters++;
        }
        return characters + 1;
    }
}
