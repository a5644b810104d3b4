using Tessel.Json;

namespace Tessel.Tests.Core.Data;

public class JSONToolsTests
{
    public enum Hue
    {
        Red = 1,
        Blue = 2,
    }

    private static JsonVariant? Node(string text) => JsonVariant.Parse(text);

    [Theory]
    [InlineData("2", Hue.Blue)]
    [InlineData("99", Hue.Red)]
    [InlineData("\"bLuE\"", Hue.Blue)]
    [InlineData("\"\"", Hue.Red)]
    [InlineData("\"purple\"", Hue.Red)]
    [InlineData("true", Hue.Red)]
    [InlineData("null", Hue.Red)]
    public void ToEnum_takes_defined_numbers_and_names_in_any_case_and_else_the_default(string text, Hue expected)
    {
        Assert.Equal(expected, JSONTools.ToEnum(Node(text), Hue.Red));
        Assert.Equal(expected, (Hue)JSONTools.ToEnum(Node(text), (Enum)Hue.Red));
    }

    [Fact]
    public void ConvTo_converts_a_present_member_and_defaults_a_missing_one()
    {
        var tree = Node("""{"speed": 2.5, "on": true, "name": 12, "hue": "blue"}""")!;

        Assert.Equal(2.5f, JSONTools.ConvTo(tree, "speed", 1f));
        Assert.Equal(1f, JSONTools.ConvTo(tree, "slow", 1f));
        Assert.True(JSONTools.ConvTo(tree, "on", false));
        Assert.True(JSONTools.ConvTo(tree, "off", true));
        Assert.Equal("12", JSONTools.ConvTo(tree, "name", "none"));
        Assert.Equal("none", JSONTools.ConvTo(tree, "title", "none"));
        Assert.Equal(Hue.Blue, JSONTools.ConvTo(tree, "hue", Hue.Red));
        Assert.Equal(Hue.Red, JSONTools.ConvTo(tree, "tint", Hue.Red));
    }

    [Fact]
    public void ConvTo_on_a_node_that_is_no_object_is_not_supported()
    {
        Assert.Throws<NotSupportedException>(() => JSONTools.ConvTo(Node("[1]")!, "a", 0f));
    }

    private sealed class Record
    {
        public int level = 3;
        public string Title { get; set; } = "瓦";
        public int[] Marks { get; set; } = [1, 2];
    }

    [Fact]
    public void ToVariant_gives_a_detached_tree_of_an_object()
    {
        var tree = (JsonMap)JSONTools.ToVariant(new Record())!;

        Assert.Equal("""{"Title":"瓦","Marks":[1,2],"level":3}""", tree.ToJSONString());
        Assert.Null(JSONTools.ToVariant(null));
    }
}

public class JSONToolsLogTests : ClientTest
{
    [Fact]
    public void Only_a_name_that_the_enumeration_lacks_is_logged()
    {
        JSONTools.ToEnum(JsonVariant.Parse("99"), JSONToolsTests.Hue.Red);
        JSONTools.ToEnum(JsonVariant.Parse("\"\""), JSONToolsTests.Hue.Red);
        Assert.Empty(logged);

        JSONTools.ToEnum(JsonVariant.Parse("\"purple\""), JSONToolsTests.Hue.Red);

        var line = Assert.Single(Lines(OstraEngine.LogLevel.Error));
        Assert.StartsWith($"JSON->Enum({typeof(JSONToolsTests.Hue).FullName}) Fail: ", line, StringComparison.Ordinal);
        Assert.Contains("purple", line, StringComparison.Ordinal);
    }
}
