/*
 * Tests the localisation table, a CSV text with a KEY column and one column per language, and a
 * component that shows the English text beside another label. Table only wraps the CSV; the rows
 * are read once currentLang is set, so tests set it before they look anything up. Get tells an
 * empty cell, "", from a missing key, null.
 */
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class LocalizationTests : ClientTest
{
    /// <summary>
    /// Warnings are part of what these tests check, so the log level has to let them through.
    /// </summary>
    public LocalizationTests() => LogMgr.logLevel = LogMgr.LogLevel.W;

    private static Localization Table(string csv) => new(new TextAsset("loc", System.Text.Encoding.UTF8.GetBytes(csv)));

    /// <summary>
    /// A trailing comma adds no cell, and spaces are kept. Outer quotes are removed but doubled
    /// quotes inside stay doubled: SplitCsvLine leaves turning them into single ones to a later
    /// step, seen in the next test.
    /// </summary>
    [Theory]
    [InlineData("a,b,", new[] { "a", "b" })]
    [InlineData(",x", new[] { "", "x" })]
    [InlineData(",,,", new[] { "", "", "" })]
    [InlineData("k,\"one, \"\"two\"\"\"", new[] { "k", "one, \"\"two\"\"" })]
    [InlineData("k,\"\"", new[] { "k", "\"\"" })]
    [InlineData("k, spaced ", new[] { "k", " spaced " })]
    public void A_line_splits_into_its_cells(string line, string[] cells) =>
        Assert.Equal(cells, Localization.SplitCsvLine(line));

    [Fact]
    public void Cells_read_quotes_and_line_breaks_and_rows_fill_up_to_the_header()
    {
        // The CSV holds a backslash and an n inside Hi\nthere, which is read as a line break. The
        // row for short lacks its last cell and gets "", the blank line is skipped, and the
        // surplus cell of long can be reached by index 3, with KEY as 0.
        var table = Table("KEY,cn,en\nhello,\"你好, \"\"朋友\"\"\",Hi\\nthere\nshort,短\n\nlong,一,two,extra\nquote,\"\"");
        table.currentLang = "en";

        Assert.Equal("Hi\nthere", table.Get("hello"));
        Assert.Equal("你好, \"朋友\"", table.Get("hello", "cn"));
        Assert.Equal("", table.Get("short"));
        Assert.Equal("extra", table.Get("long", 3));
        Assert.Equal("\"", table.Get("quote", 1));
    }

    [Fact]
    public void An_empty_cell_falls_back_to_the_default_language_only_when_one_is_set()
    {
        var table = Table("KEY,cn,en\nshort,短,");
        table.currentLang = "en";
        Assert.Equal("", table.Get("short"));

        table.defLang = "cn";

        Assert.Equal("短", table.Get("short"));
        Assert.Null(table.Get("missing"));
    }

    [Fact]
    public void An_unknown_code_falls_back_to_the_default_or_keeps_the_language_with_a_warning()
    {
        var table = Table("KEY,cn,en\nk,中,E");
        // The setter compares codes with regard to case, so "EN" doesn't select en, while
        // FindLangIndex ignores case and finds column 2. Without a default the language stays at
        // column 0, KEY.
        table.currentLang = "EN";
        Assert.Equal("KEY", table.currentLang);
        Assert.Contains("不存在该本地化配置：EN，也没有默认语言。", Lines(LogLevel.Warning));

        table.defLang = "cn";
        table.currentLang = "EN";

        Assert.Equal("cn", table.currentLang);
        Assert.Equal(2, table.FindLangIndex("EN"));
    }

    [Fact]
    public void Before_any_language_is_set_a_lookup_warns_and_gives_the_key()
    {
        var table = Table("KEY,cn,en\nk,中,E");

        // Here the key itself comes back; once a language is set, a missing key gives null.
        Assert.Equal("k", table.Get("k"));
        Assert.Contains("本地化配置未初始化。", Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_duplicate_key_stops_the_load_and_the_rows_before_it_stay()
    {
        var table = Table("KEY,cn,en\nfirst,一,one\nfirst,二,two\nthird,三,three");

        // The load stops at the second row for first, so third is never read. Setting the language
        // again doesn't throw and works with the row already loaded.
        Assert.ThrowsAny<Exception>(() => table.currentLang = "en");

        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("LoadLocalization ERROR:", StringComparison.Ordinal) && l.Contains("two", StringComparison.Ordinal));
        Assert.Equal(["first"], table.GetKeys());
        table.currentLang = "en";
        Assert.Equal("one", table.Get("first"));
    }

    [Fact]
    public void An_empty_text_gives_the_default_header()
    {
        // White space alone counts as an empty text, which still yields a usable table without
        // rows.
        var table = Table("  \n ");
        table.currentLang = "en";

        Assert.Equal(["KEY", "cn", "en"], table.langs!);
        Assert.Null(table.Get("anything"));
    }

    [Fact]
    public void Setting_a_text_writes_the_current_language_and_fills_the_others()
    {
        var table = Table("KEY,cn,en\nk,中,");
        table.currentLang = "en";

        // With forceSet false only an empty cell is filled: E goes in, and the next call leaves it
        // alone. An unknown key gets a new row with "" for the other languages.
        table.Set("k", "E", forceSet: false);
        table.Set("k", "ignored", forceSet: false);
        table.Set("new", "N", forceSet: false);

        Assert.Equal("E", table.Get("k"));
        Assert.Equal("N", table.Get("new"));
        Assert.Equal("", table.Get("new", "cn"));
        Assert.Equal(["k"], table.Find("E", "EN"));
    }
}

public class LocalizeTests : ClientTest
{
    public LocalizeTests() => LogMgr.logLevel = LogMgr.LogLevel.W;

    /// <summary>
    /// The current language is cn, yet the text comes from the enUS column. An unknown key empties
    /// the label and warns; a table without that column empties it without this warning.
    /// </summary>
    [Theory]
    [InlineData("KEY,cn,enUS\nhi,你好,Hello", "hi", "Hello", false)]
    [InlineData("KEY,cn,enUS\nhi,你好,Hello", "bye", "", true)]
    [InlineData("KEY,cn,en\nhi,你好,Hello", "hi", "", false)]
    public void The_companion_shows_the_english_text_of_the_key_the_target_holds(string csv, string key, string shown, bool warned)
    {
        UILabel.LOC = new Localization(new TextAsset("loc", System.Text.Encoding.UTF8.GetBytes(csv)));
        UILabel.LOC.currentLang = "cn";
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var target = new SceneObject("Target").AddComponent<UILabel>();
        target.Transform.SetParent(canvas.Transform, false);
        target.m_RawText = key;
        var obj = new SceneObject("English");
        // Kept inactive until m_Target is set, because the text is fetched on activation. The
        // label starts as "before", so an empty result shows that it was overwritten.
        obj.SetActive(false);
        obj.Transform.SetParent(canvas.Transform, false);
        var own = obj.AddComponent<UILabel>();
        own.text = "before";
        obj.AddComponent<Localize>().m_Target = target;

        obj.SetActive(true);

        Assert.Equal(shown, own.text);
        Assert.Equal(warned, Lines(LogLevel.Warning).Any(l => l.StartsWith("本地化获取失败：Lang = enUS, Key = bye", StringComparison.Ordinal)));
    }
}
