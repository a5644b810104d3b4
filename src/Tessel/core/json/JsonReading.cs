using System.Text;
using System.Text.Json;
using OstraEngine;

namespace Tessel.Json;

/// <summary>
/// Builds a detached value tree from JSON text. Malformed text raises <see cref="JsonException"/> with its place:
/// <see cref="JsonException.LineNumber"/> and <see cref="JsonException.BytePositionInLine"/>, counted from 0.
/// </summary>
internal static class JsonReading
{
    private const string OFFSET = "offset";

    public static JsonVariant? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    public static JsonVariant? Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonWriting.MaxDepth });
            if (!reader.Read())
                throw Malformed("JSON: the text holds no value", utf8.Length);
            var root = ReadValue(ref reader);
            // The reader raises on anything but blanks after the first value.
            reader.Read();
            return root;
        }
        catch (JsonException e) when (e.LineNumber == null && e.Data[OFFSET] is long offset)
        {
            // The reader's own failures know their line; these of the tree's are told it here.
            var (line, inLine) = JsonPlace.LineAndByte(utf8, offset);
            throw new JsonException(e.Message, e.Path, line, inLine, e.InnerException);
        }
    }

    private static JsonException Malformed(string message, long offset, Exception? inner = null)
    {
        var failure = new JsonException(message, inner);
        failure.Data[OFFSET] = offset;
        return failure;
    }

    private static JsonVariant? ReadValue(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => ReadObject(ref reader),
        JsonTokenType.StartArray => ReadArray(ref reader),
        JsonTokenType.String => new JsonString(ReadString(ref reader)),
        JsonTokenType.Number => ReadNumber(ref reader),
        JsonTokenType.True => new JsonBool(true),
        JsonTokenType.False => new JsonBool(false),
        JsonTokenType.Null => null,
        _ => throw Malformed($"JSON: unexpected {reader.TokenType} at byte {reader.TokenStartIndex}", reader.TokenStartIndex),
    };

    private static JsonNumber ReadNumber(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt64(out var signed))
            return new JsonNumber(signed);
        if (reader.TryGetUInt64(out var unsigned))
            return new JsonNumber(unsigned);
        if (reader.TryGetDouble(out var real))
            return new JsonNumber(real);
        throw Malformed($"JSON: the number at byte {reader.TokenStartIndex} is out of range", reader.TokenStartIndex);
    }

    /// <summary>A string or a member name; an escape that makes no UTF-16 text (a lone surrogate) is malformed text.</summary>
    private static string ReadString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException failure)
        {
            throw Malformed($"JSON: the string at byte {reader.TokenStartIndex} holds no text: {failure.Message}", reader.TokenStartIndex, failure);
        }
    }

    private static JsonMap ReadObject(ref Utf8JsonReader reader)
    {
        var map = new JsonMap();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = ReadString(ref reader);
            reader.Read();
            map[key] = ReadValue(ref reader);
        }
        return map;
    }

    private static JsonList ReadArray(ref Utf8JsonReader reader)
    {
        var list = new JsonList();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(ReadValue(ref reader));
        return list;
    }
}
