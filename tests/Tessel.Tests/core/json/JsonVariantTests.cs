using System.Text.Json;
using CsCheck;
using Tessel.Json;

namespace Tessel.Tests.Core.Json;

public class JsonVariantTests
{
    [Fact]
    public void A_document_becomes_a_tree_of_every_kind_in_member_order()
    {
        var root = (JsonMap)JsonVariant.Parse("""
            {"z": 1, "a": [2.5, "x", true, null, {}], "big": 18446744073709551615, "neg": -9, "gone": null}
            """)!;

        Assert.Equal(["z", "a", "big", "neg", "gone"], root.Keys);
        Assert.Equal(JsonNumber.Kind.Int64, ((JsonNumber)root["z"]!).kind);
        var list = (JsonList)root["a"]!;
        Assert.Equal(5, list.Count);
        Assert.Equal(2.5, ((JsonNumber)list[0]!).doubleValue);
        Assert.Equal("x", ((JsonString)list[1]!).value);
        Assert.True(((JsonBool)list[2]!).value);
        Assert.Null(list[3]);
        Assert.Empty((JsonMap)list[4]!);
        Assert.Equal((JsonNumber.Kind.UInt64, ulong.MaxValue), (((JsonNumber)root["big"]!).kind, ((JsonNumber)root["big"]!).ulongValue));
        Assert.Equal(-9L, (long)root["neg"]!);
        Assert.True(root.ContainsKey("gone"));
        Assert.Null(root["missing"]);
    }

    [Fact]
    public void Writing_gives_compact_text_that_reads_back_alike()
    {
        const string text = """{"name":"瓦\"片\\\n","n":[1,-2.25,1E+300,true,null],"o":{"e":[]}}""";

        var written = JsonVariant.Parse(text)!.ToJSONString();

        Assert.Equal(text, written);
        Assert.Equal(written, JsonVariant.Parse(written)!.ToJSONString());
    }

    [Fact]
    public void Pretty_printing_puts_one_member_a_line()
    {
        var tree = JsonVariant.Parse("""{"a":[1,2],"b":{}}""")!;

        Assert.Equal("{\n  \"a\": [\n    1,\n    2\n  ],\n  \"b\": {}\n}", tree.ToJSONString(prettyPrinted: true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("1 2")]
    [InlineData("{'a':1}")]
    public void Malformed_text_raises(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonVariant.Parse(text));
    }

    [Fact]
    public void A_tree_that_holds_itself_fails_to_write_instead_of_overflowing()
    {
        var map = new JsonMap();
        map["self"] = map;

        Assert.Throws<InvalidOperationException>(() => map.ToJSONString());
    }

    [Fact]
    public void A_member_of_a_node_that_is_no_object_is_not_supported()
    {
        var list = JsonVariant.Parse("[1]")!;

        Assert.Throws<NotSupportedException>(() => list["a"]);
        Assert.Throws<NotSupportedException>(() => new JsonNumber(1)[0]);
    }

    public static TheoryData<string, Type, object> Conversions => new()
    {
        { "\"2.5\"", typeof(float), 2.5f },
        { "\"7\"", typeof(int), 7 },
        { "\"true\"", typeof(bool), true },
        { "3", typeof(string), "3" },
        { "3", typeof(float), 3f },
        { "0", typeof(bool), false },
        { "1.5", typeof(double), 1.5 },
        { "true", typeof(float), 1f },
        { "true", typeof(string), "true" },
        { "[1]", typeof(string), "[1]" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Nodes_convert_between_numbers_strings_and_booleans(string text, Type type, object expected)
    {
        var node = JsonVariant.Parse(text)!;

        Assert.Equal(expected, Convert.ChangeType(node, type, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_container_does_not_convert_to_a_number()
    {
        Assert.Throws<InvalidCastException>(() => (float)JsonVariant.Parse("{}")!);
    }

    // Pieces that make near-valid documents: escapes of every kind, lone and paired surrogates, numbers at and past
    // the ranges, and the tokens a cut or a slip leaves behind. The first few are strings, which name members.
    static readonly string[] Scalars =
    [
        "\"a\"", "\"\\ud800\"", "\"\\udc00x\"", "\"\\ud83d\\ude00\"", "\"\\ud800\\u0041\"", "\"\\u00e9\\n\\\"\"", "\"\\x\"",
        "0", "-0.5", "1e400", "-1e-400", "9223372036854775808", "18446744073709551616", "01", "true", "null", "nul",
    ];

    const int Names = 7;

    /// <summary>A document built from the choices: arrays and objects nest, and the rest are scalars above.</summary>
    static string Document(int[] choices)
    {
        var at = 0;
        int Next() => at < choices.Length ? choices[at++] : 0;
        string Value(int depth)
        {
            var choice = Next();
            if (depth > 3 || choice % 4 > 1)
                return Scalars[Next() % Scalars.Length];
            var count = Next() % 4;
            var items = new string[count];
            for (var i = 0; i < count; i++)
                items[i] = choice % 4 == 0 ? Value(depth + 1) : Scalars[Next() % Names] + ":" + Value(depth + 1);
            return choice % 4 == 0 ? "[" + string.Join(",", items) + "]" : "{" + string.Join(",", items) + "}";
        }
        return Value(0);
    }

    /// <summary>What the runtime's reader makes of the text, or null when it cannot read every string and number.</summary>
    static JsonElement? Reference(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            var root = document.RootElement.Clone();
            return Readable(root) ? root : null;
        }
        catch (JsonException)
        {
            return null;
        }

        static bool Readable(JsonElement e)
        {
            try
            {
                switch (e.ValueKind)
                {
                    case JsonValueKind.String: e.GetString(); return true;
                    case JsonValueKind.Number: return e.TryGetDouble(out _);
                    case JsonValueKind.Array: return e.EnumerateArray().All(Readable);
                    case JsonValueKind.Object:
                        foreach (var member in e.EnumerateObject())
                        {
                            _ = member.Name;
                            if (!Readable(member.Value))
                                return false;
                        }
                        return true;
                    default: return true;
                }
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    static void AssertAlike(JsonElement expected, JsonVariant? actual)
    {
        switch (expected.ValueKind)
        {
            case JsonValueKind.Null:
                Assert.Null(actual);
                break;
            case JsonValueKind.String:
                Assert.Equal(expected.GetString(), ((JsonString)actual!).value);
                break;
            case JsonValueKind.True or JsonValueKind.False:
                Assert.Equal(expected.GetBoolean(), ((JsonBool)actual!).value);
                break;
            case JsonValueKind.Number:
                var number = (JsonNumber)actual!;
                if (expected.TryGetInt64(out var signed))
                    Assert.Equal((JsonNumber.Kind.Int64, signed), (number.kind, number.longValue));
                else if (expected.TryGetUInt64(out var unsigned))
                    Assert.Equal((JsonNumber.Kind.UInt64, unsigned), (number.kind, number.ulongValue));
                else
                    Assert.Equal((JsonNumber.Kind.Double, expected.GetDouble()), (number.kind, number.doubleValue));
                break;
            case JsonValueKind.Array:
                var list = (JsonList)actual!;
                Assert.Equal(expected.GetArrayLength(), list.Count);
                var i = 0;
                foreach (var item in expected.EnumerateArray())
                    AssertAlike(item, list[i++]);
                break;
            default:
                // A name given twice keeps its last value.
                var map = (JsonMap)actual!;
                var members = new Dictionary<string, JsonElement>();
                foreach (var member in expected.EnumerateObject())
                    members[member.Name] = member.Value;
                Assert.Equal(members.Keys.Order(), map.Keys.Order());
                foreach (var (name, value) in members)
                    AssertAlike(value, map[name]);
                break;
        }
    }

    [Fact]
    public void The_reader_takes_what_the_runtimes_reader_can_read_alike_and_refuses_the_rest_as_malformed()
    {
        Gen.Select(Gen.Int[0, 1000].Array[1, 40], Gen.Int[0, 3], Gen.Int[0, 1000], Gen.Char["[]{},:\"\\ 0"])
            .Select((choices, slip, place, c) =>
            {
                var text = Document(choices);
                var at = place % (text.Length + 1);
                // Some documents slip: a character dropped or one put in.
                return slip switch
                {
                    0 when at < text.Length => text.Remove(at, 1),
                    1 => text.Insert(at, c.ToString()),
                    _ => text,
                };
            })
            .Sample(text =>
            {
                var expected = Reference(text);
                JsonVariant? actual;
                try
                {
                    actual = JsonVariant.Parse(text);
                }
                catch (JsonException)
                {
                    Assert.True(expected == null, "refused what the runtime reads: " + text);
                    return;
                }
                Assert.True(expected != null, "read what the runtime refuses: " + text);
                AssertAlike(expected.Value, actual);
            }, iter: 3000);
    }
}
