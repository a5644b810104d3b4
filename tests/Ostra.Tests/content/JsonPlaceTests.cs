using System.Text;
using System.Text.Json;

namespace OstraEngine.Tests;

public sealed class JsonPlaceTests
{
    [Theory]
    [InlineData("{\n  \"a\": x}", "line 2, column 8: ")]
    [InlineData("{\"名字\": x}", "line 1, column 8: ")]
    [InlineData("[1,\r\n 2,,]", "line 2, column 4: ")]
    [InlineData("[1", "line 1, column 3: ")]
    public void A_failure_is_placed_by_line_and_column_from_1_counting_characters(string text, string place)
    {
        var json = Encoding.UTF8.GetBytes(text);
        var failure = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(json));

        var described = JsonPlace.Describe(failure, json);

        Assert.StartsWith(place, described);
        Assert.DoesNotContain("LineNumber", described);
        Assert.DoesNotContain("BytePositionInLine", described);
    }
}
