/*
 * Checks text generation and the Text component that uses it. Most tests call a TextGenerator
 * directly with settings from Layout and inspect its vertices, lines or preferred widths; the last
 * two put a label on a canvas. Expected sizes come from the default font's own metrics and
 * advances, so the tests hold no fixed pixel widths.
 */
namespace OstraEngine.Tests;

public sealed class TextTests : EngineTest
{
    private readonly TextGenerator generator = new();

    /// <summary>
    /// The default height of 1000 leaves ample room, so lines are cut off only in tests that pass a
    /// smaller one.
    /// </summary>
    private static TextGenerationSettings Layout(float width, float height = 1000f, bool wrap = true) => new()
    {
        Font = Font.Default,
        Color = Color.White,
        FontSize = 20,
        LineSpacing = 1f,
        RichText = true,
        ScaleFactor = 1f,
        TextAnchor = TextAnchor.UpperLeft,
        HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Truncate,
        GenerationExtents = new Vector2(width, height),
        Pivot = new Vector2(0.5f, 0.5f),
    };

    [Theory]
    [InlineData("")]
    [InlineData("a b\nc")]
    [InlineData("<color=#ff0000>red</color> <i>it</i>")]
    [InlineData("<quad size=20/>x")]
    [InlineData("<blink>odd</blink>")]
    [InlineData("中文 text")]
    public void Every_character_gets_four_vertices_and_the_end_one_quad(string text)
    {
        generator.Populate(text, Layout(1000f));

        // Characters of tags and line breaks count too: "a b\nc" has 5 characters, so 20 vertices
        // and 4 for the end.
        Assert.Equal((4 * text.Length) + 4, generator.VertexCount);
    }

    [Fact]
    public void Truncated_lines_give_no_vertices()
    {
        var lineHeight = Font.Default.MetricsAt(20).LineHeight;
        // Room for one and a half lines keeps only the first. Its 4 characters, line break
        // included, give 16 vertices, and the end quad is dropped too.
        generator.Populate("one\ntwo\nthree", Layout(1000f, lineHeight * 1.5f));

        Assert.Single(generator.Lines);
        Assert.Equal(4 * "one\n".Length, generator.VertexCount);
    }

    /// <summary>
    /// Gives the index of the first character of each line, which shows where the text was broken.
    /// </summary>
    private int[] LineStarts(string text, float width)
    {
        generator.Populate(text, Layout(width));
        return [.. generator.Lines.Select(l => l.StartCharIdx)];
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_between_chinese_characters_but_never_at_a_no_break_space()
    {
        var font = Font.Default;
        float Width(string s) => s.Sum(c => font.GetGlyph(c, 20, FontStyle.Normal).Advance);
        // Room for "aaa bbb" but not for "aaa bbb c".
        var room = Width("aaa bbb") + 1f;

        // The space at a break stays with the line before it: "aaa bbb " is 8 characters, so the
        // next line starts at 8.
        Assert.Equal([0, 8], LineStarts("aaa bbb ccc", room));
        // No break at the no-break space: the word it joins is too long, so it is cut where it overflows.
        Assert.Equal([0, 6], LineStarts("aaa\u00A0bbb ccc", Width("aaa\u00A0bb")));
        var hanzi = Width("中文") + 1f;
        // Two characters fit on a line, so the six make three lines without any space between
        // them.
        Assert.Equal([0, 2, 4], LineStarts("中文字体测试", hanzi));
    }

    [Fact]
    public void Unknown_and_malformed_tags_are_printed_as_typed_and_known_ones_take_no_room()
    {
        generator.Populate("<b>x</b>", Layout(1000f, wrap: false));
        var bold = generator.GetPreferredWidth("<b>x</b>", Layout(1000f));
        var plain = generator.GetPreferredWidth("x", Layout(1000f));
        var typed = generator.GetPreferredWidth("<u>x", Layout(1000f));
        // The width "<u>x" should have as plain text, got without typing a tag: measure it with
        // "&" in front, then swap the width of "&" for that of "<".
        var typedPlain = generator.GetPreferredWidth("&u>x", Layout(1000f)) - generator.GetPreferredWidth("&", Layout(1000f)) + generator.GetPreferredWidth("<", Layout(1000f));

        // Bold glyphs may be slightly wider, but the tags themselves would add far more than 3.
        Assert.InRange(bold, plain, plain + 3f);
        Assert.Equal(typedPlain, typed, 2);
        Assert.Equal(plain, generator.GetPreferredWidth("<color=#00ff00>x</color>", Layout(1000f)), 2);
    }

    [Fact]
    public void A_color_tag_colours_its_characters()
    {
        generator.Populate("a<color=#ff000080>b</color>", Layout(1000f));

        Assert.Equal(new Color32(255, 255, 255, 255), generator.Verts[0].Color);
        // b is character 17, after the 16 characters of its opening tag.
        Assert.Equal(new Color32(255, 0, 0, 128), generator.Verts[4 * 17].Color);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_and_reports_it()
    {
        var settings = Layout(1000f, Font.Default.MetricsAt(30).LineHeight + 0.5f) with
        {
            ResizeTextForBestFit = true,
            ResizeTextMinSize = 10,
            ResizeTextMaxSize = 60,
        };

        generator.Populate("fits", settings);

        var used = generator.FontSizeUsedForBestFit;
        // 31 is accepted as well, since the extra half pixel may let the next size fit. The check
        // after it proves that nothing one size larger would.
        Assert.InRange(used, 30, 31);
        Assert.True(Font.Default.MetricsAt(used + 1).LineHeight > settings.GenerationExtents.Y);
    }

    /// <summary>
    /// Counts the requests to rebuild the mesh and passes them on, so the label otherwise behaves
    /// as usual.
    /// </summary>
    private sealed class DirtyCounter : Text
    {
        public int Calls;

        public override void SetVerticesDirty()
        {
            Calls++;
            base.SetVerticesDirty();
        }
    }

    [Fact]
    public void Setting_the_text_stores_null_as_empty_and_marks_the_mesh_dirty_while_inactive()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("Label").AddComponent<DirtyCounter>();
        label.Transform.SetParent(canvas.Transform, false);
        label.TextValue = "hello";
        label.SceneObject.SetActive(false);
        // Taken after deactivation, because creating the label and setting its first text may
        // already have raised the count.
        var before = label.Calls;

        label.TextValue = "bye";
        label.TextValue = null!;

        Assert.Equal("", label.TextValue);
        // Each of the two assignments must ask for a rebuild once, even though the label is
        // inactive.
        Assert.Equal(before + 2, label.Calls);
    }

    [Fact]
    public void A_text_mesh_drops_the_end_quad_and_is_drawn_with_the_font_atlas()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("Label").AddComponent<Text>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.SizeDelta = new Vector2(300f, 40f);
        label.TextValue = "Hi 你好";
        Step();

        // "Hi 你好" is 5 characters with the space, so 20 vertices; the generator alone would give
        // 24.
        Assert.Equal(4 * 5, label.BuiltMesh.CurrentVertCount);
        Assert.Same(Font.Default.MaterialTexture, label.MainTexture);
        // Latin and Chinese glyphs share one texture, so the label takes a single draw.
        Assert.Equal(1, CanvasRegistry.LastDrawCount);
    }
}
