using System.Globalization;
using System.Text;

namespace Tessel.Json;

/// <summary>Writes value trees as JSON text; text outside ASCII is written as it is, not escaped.</summary>
internal static class JsonWriting
{
    private const string Indent = "  ";

    /// <summary>As deep as the reader goes; a tree that holds itself fails here instead of exhausting the stack.</summary>
    public const int MaxDepth = 512;

    public static string Write(JsonVariant node, bool pretty)
    {
        var text = new StringBuilder();
        Write(text, node, pretty, 0);
        return text.ToString();
    }

    public static string Quote(string value)
    {
        var text = new StringBuilder(value.Length + 2);
        Quote(text, value);
        return text.ToString();
    }

    private static void Write(StringBuilder text, JsonVariant? node, bool pretty, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidOperationException($"JSON: the tree nests deeper than {MaxDepth} levels (does it hold itself?)");
        switch (node)
        {
            case null:
                text.Append("null");
                break;
            case JsonMap map:
                WriteMap(text, map, pretty, depth);
                break;
            case JsonList list:
                WriteList(text, list, pretty, depth);
                break;
            default:
                // Value nodes and the client's own nodes write themselves.
                text.Append(node.ToJSONString(pretty));
                break;
        }
    }

    private static void WriteMap(StringBuilder text, JsonMap map, bool pretty, int depth)
    {
        if (map.Count == 0)
        {
            text.Append("{}");
            return;
        }
        text.Append('{');
        var first = true;
        foreach (var (key, value) in map)
        {
            Separate(text, ref first, pretty, depth + 1);
            Quote(text, key);
            text.Append(pretty ? ": " : ":");
            Write(text, value, pretty, depth + 1);
        }
        Close(text, '}', pretty, depth);
    }

    private static void WriteList(StringBuilder text, JsonList list, bool pretty, int depth)
    {
        if (list.Count == 0)
        {
            text.Append("[]");
            return;
        }
        text.Append('[');
        var first = true;
        foreach (var element in list)
        {
            Separate(text, ref first, pretty, depth + 1);
            Write(text, element, pretty, depth + 1);
        }
        Close(text, ']', pretty, depth);
    }

    private static void Separate(StringBuilder text, ref bool first, bool pretty, int depth)
    {
        if (!first)
            text.Append(',');
        first = false;
        if (pretty)
            NewLine(text, depth);
    }

    private static void Close(StringBuilder text, char bracket, bool pretty, int depth)
    {
        if (pretty)
            NewLine(text, depth);
        text.Append(bracket);
    }

    private static void NewLine(StringBuilder text, int depth)
    {
        text.Append('\n');
        for (var i = 0; i < depth; i++)
            text.Append(Indent);
    }

    private static void Quote(StringBuilder text, string value)
    {
        text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ' || IsLoneSurrogate(value, i))
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }

    private static bool IsLoneSurrogate(string value, int i)
    {
        var c = value[i];
        if (char.IsHighSurrogate(c))
            return i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1]);
        if (char.IsLowSurrogate(c))
            return i == 0 || !char.IsHighSurrogate(value[i - 1]);
        return false;
    }
}
