using System.Text;
using System.Text.Json;

namespace Tessel.Json;

/// <summary>
/// Places in JSON text as an editor counts them, lines and columns from 1, for messages that send a reader to the
/// fault; the runtime counts both from 0, and its column in bytes.
/// </summary>
public static class JsonPlace
{
    /// <summary>"file:line:column: reason" for a failure of reading the text of that file.</summary>
    public static string Describe(string fileName, JsonException failure, ReadOnlySpan<byte> utf8)
    {
        if (failure.LineNumber is not { } line)
            return $"{fileName}: {Reason(failure)}";
        var column = Column(utf8, line, failure.BytePositionInLine ?? 0);
        return $"{fileName}:{line + 1}:{column}: {Reason(failure)}";
    }

    /// <summary>"file:line:column: what" for a place given as a byte offset into the text.</summary>
    public static string Describe(string fileName, ReadOnlySpan<byte> utf8, long offset, string what)
    {
        var (line, inLine) = LineAndByte(utf8, offset);
        return $"{fileName}:{line + 1}:{Column(utf8, line, inLine)}: {what}";
    }

    /// <summary>The line of a byte offset and the offset within that line, both from 0.</summary>
    public static (long Line, long ByteInLine) LineAndByte(ReadOnlySpan<byte> utf8, long offset)
    {
        var before = utf8[..(int)Math.Clamp(offset, 0, utf8.Length)];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return (before.Count((byte)'\n'), before.Length - lineStart);
    }

    /// <summary>The failure's text without the runtime's own count of the place.</summary>
    public static string Reason(JsonException failure)
    {
        var text = failure.Message;
        var cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut < 0 ? text : text[..cut]).Trim();
    }

    // The characters before the place on its line, plus one.
    private static long Column(ReadOnlySpan<byte> utf8, long line, long byteInLine)
    {
        var start = 0;
        for (var i = 0L; i < line; i++)
        {
            var next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0)
                return byteInLine + 1;
            start += next + 1;
        }
        var length = (int)Math.Clamp(byteInLine, 0, utf8.Length - start);
        return Encoding.UTF8.GetCharCount(utf8.Slice(start, length)) + 1;
    }
}
