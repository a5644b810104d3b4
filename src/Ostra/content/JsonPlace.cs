using System.Text;
using System.Text.Json;

namespace OstraEngine;

/// <summary>
/// Places in JSON text as an editor counts them, "file:line:column" with both from 1 and a column being one
/// character whatever its UTF-8 length, for messages that send a reader to the fault. The runtime's own messages
/// count lines from 0 and columns in bytes from 0.
/// </summary>
public static class JsonPlace
{
    /// <summary>"file:line:column: reason" for a failure of reading the text of that file.</summary>
    public static string Describe(string fileName, JsonException failure, ReadOnlySpan<byte> json) =>
        $"{Where(fileName, failure, json)}: {Reason(failure)}";

    /// <summary>As above for a JSON failure; any other failure met while reading the text is the file and its message.</summary>
    public static string Describe(string fileName, Exception failure, ReadOnlySpan<byte> json) =>
        failure is JsonException jsonFailure ? Describe(fileName, jsonFailure, json) : $"{fileName}: {failure.Message}";

    /// <summary>"file:line:column: what" for a place given as a byte offset into the text.</summary>
    public static string Describe(string fileName, ReadOnlySpan<byte> json, long offset, string what)
    {
        var (line, inLine) = LineAndByte(json, offset);
        return $"{fileName}:{line + 1}:{Column(json, line, inLine)}: {what}";
    }

    /// <summary>"file:line:column" of the failure; just the file when the reader knew no place.</summary>
    public static string Where(string fileName, JsonException failure, ReadOnlySpan<byte> json) =>
        failure.LineNumber is { } line ? $"{fileName}:{line + 1}:{Column(json, line, failure.BytePositionInLine ?? 0)}" : fileName;

    /// <summary>The failure's text without the runtime's own count of the place.</summary>
    public static string Reason(JsonException failure)
    {
        // The runtime ends its text with " Path: $.a | LineNumber: 0 | BytePositionInLine: 5.", or with the place alone.
        var text = failure.Message;
        var cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? text : text[..cut]).TrimEnd();
    }

    /// <summary>The line of a byte offset and the offset within that line, both from 0.</summary>
    public static (long Line, long ByteInLine) LineAndByte(ReadOnlySpan<byte> json, long offset)
    {
        var before = json[..(int)Math.Clamp(offset, 0, json.Length)];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (before.Count((byte)'\n'), before.Length - lineStart);
    }

    // The characters before the place on its line, plus one.
    private static long Column(ReadOnlySpan<byte> json, long line, long byteInLine)
    {
        var start = 0;
        for (var i = 0L; i < line; i++)
        {
            var next = json[start..].IndexOf((byte)'\n');
            if (next < 0)
                return byteInLine + 1;
            start += next + 1;
        }
        var length = (int)Math.Clamp(byteInLine, 0, json.Length - start);
        return Encoding.UTF8.GetCharCount(json.Slice(start, length)) + 1;
    }
}
