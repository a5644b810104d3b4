/*
 * Checks that JsonPlace.Describe, given a JSON exception and the same bytes, reports file, line
 * and column in characters, where System.Text.Json counts bytes from zero.
 */
using System.Text;
using System.Text.Json;

namespace OstraEngine.Tests;

public sealed class JsonPlaceTests
{
    /// <summary>
    /// In the second case x is the 8th character, but 名字 takes six bytes in UTF-8, so a byte count
    /// would give column 12. The unclosed array is placed one past its last character, at column 3.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"a\": x}", "t.json:2:8: ")]
    [InlineData("{\"名字\": x}", "t.json:1:8: ")]
    [InlineData("[1,\r\n 2,,]", "t.json:2:4: ")]
    [InlineData("[1", "t.json:1:3: ")]
    public void A_failure_is_placed_by_line_and_column_from_1_counting_characters(string text, string place)
    {
        var json = Encoding.UTF8.GetBytes(text);
        var failure = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(json));

        var described = JsonPlace.Describe("t.json", failure, json);

        Assert.StartsWith(place, described);
        Assert.DoesNotContain("LineNumber", described);
        Assert.DoesNotContain("BytePositionInLine", described);
    }

    [Fact]
    public void A_failure_of_the_serializer_loses_the_runtime_place_and_path_but_keeps_its_reason()
    {
        var json = "{\n \"n\": \"x\" }"u8.ToArray();
        var failure = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<Dictionary<string, int>>(json));

        var described = JsonPlace.Describe("t.json", failure, json);

        // The serializer places a value that it cannot convert just after that value.
        Assert.StartsWith("t.json:2:10: ", described);
        Assert.DoesNotContain("Path:", described);
        // The runtime's message separates its path and position with bars, so a leftover bar would
        // mean the cut was incomplete.
        Assert.DoesNotContain("|", described);
    }
}
