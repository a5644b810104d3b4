using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessel.Json;

namespace com.velmora.sdk;

/// <summary>The SDK's JSON: name-to-value maps written in insertion order, and the lenient reads of answers.</summary>
public static class QVJson
{
    /// <summary>The text parsed as a JSON object, or null for anything else.</summary>
    public static JsonMap? ParseObject(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            return JsonVariant.Parse(text) as JsonMap;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A member's text: a string as it is, any other value in its JSON form, null when absent or null.</summary>
    public static string? Text(JsonVariant? node) => node switch
    {
        null => null,
        JsonString text => text.value,
        _ => node.ToJSONString(),
    };

    /// <summary>A member's text read as a 32-bit integer; throws as a parse would when it is not one.</summary>
    public static int Int(JsonVariant? node) =>
        int.Parse(Text(node) ?? throw new FormatException("the member is missing"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static long Long(JsonVariant? node) =>
        long.Parse(Text(node) ?? throw new FormatException("the member is missing"), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Whether the member is a whole number or the text of one.</summary>
    public static bool IsInt(JsonVariant? node) =>
        int.TryParse(Text(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    public static string Write(object? value)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            WriteValue(writer, value);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or long or short or byte:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float single:
                writer.WriteNumberValue(single);
                break;
            case double number:
                writer.WriteNumberValue(number);
                break;
            case decimal number:
                writer.WriteNumberValue(number);
                break;
            case JsonVariant node:
                writer.WriteRawValue(node.ToJSONString());
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    WriteValue(writer, item);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, string>> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                    writer.WriteString(key, item);
                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                WriteValue(writer, QVObjectToDictionaryHelper.ToDictionary(value));
                break;
        }
    }
}
