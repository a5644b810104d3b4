using System.Text.Json;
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
}
