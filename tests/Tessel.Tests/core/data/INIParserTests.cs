namespace Tessel.Tests.Core.Data;

public class INIParserTests
{
    [Fact]
    public void Sections_and_pairs_are_read_in_order_with_blanks_trimmed()
    {
        var ini = new INIParser("[a]\r\n  x = 1\t\n\n[b]\ny=2");

        Assert.Equal("1", ini["a", "x"]);
        Assert.Equal("2", ini["b"]!["y"]);
        Assert.Equal("a:(x,1)\nb:(y,2)\n", ini.ToString());
    }

    [Fact]
    public void A_key_is_looked_for_in_every_section_of_the_name_and_a_name_gives_the_first()
    {
        var ini = new INIParser("[s]\na=1\n[s]\nb=2\n[[t]]\nc=3");

        Assert.Equal("2", ini["s", "b"]);
        Assert.False(ini["s"]!.ContainsKey("b"));
        Assert.Equal("3", ini["t", "c"]);
        Assert.Null(ini["s", "c"]);
        Assert.Null(ini["u"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\r\n\n\r")]
    public void Text_without_lines_has_no_sections(string text)
    {
        var ini = new INIParser(text);

        Assert.Null(ini.listSection);
        Assert.Null(ini["a", "x"]);
        Assert.Equal("NULL", ini.ToString());
    }

    [Theory]
    [InlineData("x=1", "Error Section Name")]
    [InlineData("[]\nx=1", "Error Section Name")]
    [InlineData("[a]\nx", "Error Key & Val")]
    [InlineData("[a]\nx=", "Error Key & Val")]
    [InlineData("[a]\n=1", "Error Key & Val")]
    [InlineData("[a]\nx=1=2", "Error Key & Val")]
    public void A_malformed_line_fails_the_parse(string text, string message)
    {
        var failure = Assert.Throws<FormatException>(() => new INIParser(text));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void A_key_written_twice_in_a_section_fails_the_parse()
    {
        Assert.Throws<ArgumentException>(() => new INIParser("[a]\nx=1\nx=2"));
    }

    [Fact]
    public void A_section_named_by_empty_brackets_is_dropped()
    {
        var ini = new INIParser("[a]\nx=1\n[]");

        Assert.Equal("a:(x,1)\n", ini.ToString());
    }
}
