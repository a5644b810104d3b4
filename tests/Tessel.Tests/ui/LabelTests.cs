/*
 * Tests labels from text to layout: links, the cut of text that doesn't fit, colour changes
 * without a new layout, localisation and inline images. The Label helpers build a canvas with one
 * label and force an update, so layout results are ready when they return. With omit on, setting
 * text runs the cut at once and the text property then returns the shortened string. CutByTrying
 * is the slow reference that the cut is compared with.
 */
using CsCheck;
using OstraEngine;
using Tessel.UGUI;

namespace Tessel.Tests.UI;

public class LabelTests : ClientTest
{
    /// <summary>
    /// Links and generated text come from the layout, hence the forced update at the end. Tests of
    /// the cut pass "" first and set omit before the real text, because the cut is made when the
    /// text is set.
    /// </summary>
    private UILabel Label(string text, float width = 400f, float height = 40f)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("Label").AddComponent<UILabel>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.SizeDelta = new Vector2(width, height);
        label.FontSize = 20;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.text = text;
        Canvas.ForceUpdateCanvases();
        return label;
    }

    [Fact]
    public void Links_are_cut_from_the_laid_out_text_at_their_own_positions()
    {
        var label = Label("ab<link=1>cd</link>ef<link=2>gh</link>");

        Assert.Equal("abcdefgh", label.genText);
        // Positions count the text without tags: cd starts at 2 after ab, and gh at 6 after
        // abcdef.
        Assert.Equal([("1", 2, 2), ("2", 6, 2)], label.links.Select(l => (l.linkId!, l.index, l.len)));
    }

    [Fact]
    public void A_link_is_hit_over_its_characters_only()
    {
        var label = Label("go <link=shop>SHOP</link> now");
        var box = Assert.Single(Assert.Single(label.links).boxes);
        // FindLink takes a point in world space, while link boxes are in the label's own space, so
        // both points are transformed first.
        var centre = label.RectTransform.TransformPoint(new Vector3(box.Center.X, box.Center.Y, 0f));
        var outside = label.RectTransform.TransformPoint(new Vector3(box.XMax + 40f, box.Center.Y, 0f));

        Assert.Equal(new LinkInfo("shop", "SHOP"), label.FindLink(centre, null));
        Assert.Equal(LinkInfo.Empty, label.FindLink(outside, null));
    }

    [Fact]
    public void Without_rich_text_the_markup_is_laid_out_as_typed()
    {
        var label = Label("x");
        label.SupportRichText = false;
        label.text = "<link=1>a</link>";

        Assert.Empty(label.links);
        Assert.Equal("<link=1>a</link>", label.genText);
    }

    [Fact]
    public void A_text_too_wide_is_cut_to_the_longest_prefix_that_fits_beside_the_dots()
    {
        var label = Label("", width: 60f);
        label.omit = true;
        label.text = "abcdefghijklmnop";

        Assert.True(label.omited);
        Assert.EndsWith(UILabel.OMIT_STR, label.text, StringComparison.Ordinal);
        // The three characters removed are the dots, so the rest is the prefix that was kept.
        var prefix = label.text[..^3];
        Assert.StartsWith(prefix, "abcdefghijklmnop", StringComparison.Ordinal);
        Assert.True(label.CachedTextGeneratorForLayout.GetPreferredWidth(label.text, label.GetGenerationSettings(Vector2.Zero)) <= 60f);
        // One more character beside the dots must be too wide; together with the check above, this
        // proves the prefix is the longest that fits.
        Assert.True(label.CachedTextGeneratorForLayout.GetPreferredWidth(label.text[..(prefix.Length + 1)] + UILabel.OMIT_STR,
            label.GetGenerationSettings(Vector2.Zero)) > 60f);
        // The laid-out text shows the cut made for this text, not the one before it.
        Assert.Equal(label.text, label.genText);
    }

    // What the cut is by its definition: the longest prefix, tried from one character short of the whole text down,
    // that fits beside the dots.
    private static string CutByTrying(UILabel label, string text)
    {
        // Zero extents give settings for measuring the text unwrapped. Measured widths are divided
        // by the pixels per unit to compare them with the rectangle.
        var flat = label.GetGenerationSettings(Vector2.Zero);
        var generator = label.CachedTextGeneratorForLayout;
        var scale = label.PixelsPerUnit;
        if (generator.GetPreferredWidth(text, flat) / scale <= label.RectTransform.Rect.Width)
            return text;
        // The dots are measured alone and their width is set aside once, so each prefix is then
        // compared with what remains.
        var available = label.RectTransform.Rect.Width - (generator.GetPreferredWidth(UILabel.OMIT_STR, flat) / scale);
        // Going down from the longest prefix makes the first one that fits the answer. If not even
        // one character fits, the dots stand alone.
        for (var n = text.Length - 1; n >= 1; n--)
        {
            if (generator.GetPreferredWidth(text[..n], flat) / scale <= available)
                return text[..n] + UILabel.OMIT_STR;
        }
        return UILabel.OMIT_STR;
    }

    [Fact]
    public void A_cut_found_by_halving_is_the_one_that_trying_every_length_finds_markup_and_all()
    {
        var label = Label("", width: 120f, height: 400f);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.omit = true;
        // Markup cut anywhere, a '<' that opens nothing, wide and narrow characters, line feeds.
        string[] pieces = ["a", "W", " ", "中文", "<b>", "</b>", "<color=red>", "</color>", "<size=40>", "</size>",
            "<", ">", "<quad size=30 width=2>", "\n", "iiii"];
        // Up to 24 pieces are joined at random, with a width from 10 to 200 and rich text on or
        // off. One label serves all the samples, which is why they run on a single thread.
        Gen.Select(Gen.Int[0, pieces.Length - 1].Array[0, 24], Gen.Int[10, 200], Gen.Bool)
            .Sample((picked, width, rich) =>
            {
                var text = string.Concat(picked.Select(i => pieces[i]));
                label.SupportRichText = rich;
                label.RectTransform.SizeDelta = new Vector2(width, 400f);
                // Setting an unchanged text does nothing, so clearing it first makes sure each
                // sample is cut anew for its own width and rich text setting.
                label.text = "";
                label.text = text;
                Assert.Equal(CutByTrying(label, text), label.text);
            }, iter: 400, threads: 1);
    }

    [Fact]
    public void Cutting_a_long_text_measures_a_few_prefixes_not_one_for_each_character_removed()
    {
        var label = Label("", width: 60f);
        label.omit = true;
        var text = string.Concat(Enumerable.Repeat("The quick brown fox jumps over the lazy dog. ", 58));
        // The sentence has 45 characters, so 58 copies make 2,610.
        Assert.True(text.Length > 2_600);
        // A text as long first, so that the layout's own buffers have grown before the count.
        label.text = new string('x', text.Length);

        // Counts this thread's allocations over the one assignment; the reference cut runs only
        // afterwards, as its own copies would swamp the count. Halving 2,610 characters takes
        // about 12 prefixes, and the limit is 40 × 2 × 2,610 = 208,800 bytes. Trying every length
        // could copy some 6.8 million.
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.text = text;
        var copied = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(CutByTrying(label, text), label.text);
        // Each measured prefix is a copy of up to the whole text; forty copies are far more than halving needs.
        Assert.True(copied < 40 * 2 * text.Length, $"{copied} bytes allocated");
    }

    [Fact]
    public void A_text_too_tall_loses_whole_lines_from_the_end()
    {
        var label = Label("", height: 30f);
        label.omit = true;
        label.text = "one\ntwo\nthree";

        // Cutting by height removes whole lines and adds no dots.
        Assert.Equal("one", label.text);
    }

    [Fact]
    public void Setting_the_same_text_again_tells_nobody_and_a_change_passes_the_raw_text()
    {
        var label = Label("same");
        // The raw text differs from both displayed texts, so the single "raw" received shows which
        // one the handler is given.
        label.m_RawText = "raw";
        var told = new List<string>();
        label.onTextChanged += told.Add;

        label.text = "same";
        label.text = "other";

        Assert.Equal(["raw"], told);
    }

    [Fact]
    public void A_fading_label_is_coloured_anew_without_a_new_layout_or_an_allocation()
    {
        // Floating numbers fade and grow every frame while their text stays; they are outlined.
        var label = Label("<color=#00FF00>12</color>3");
        label.SceneObject.AddComponent<Outline>();
        label.m_bNoBreakSpace = true;
        label.text = "<color=#00FF00>1 2</color>3";
        Step();
        var alpha = 1f;
        // Each call changes colour and scale and then runs a frame, so every measured call has
        // real work to do.
        void Fade()
        {
            alpha -= 0.01f;
            label.color = new Color(1f, 0f, 0f, alpha);
            label.rectTransform.LocalScale = new Vector3(alpha, alpha, 1f);
            Step();
        }
        // Two fades run before the measurement, so that first-time allocations don't count.
        Fade();
        Fade();
        // Kept for comparison: the same list with the same first character after the fades means
        // the text was not laid out again.
        var characters = label.CachedTextGenerator.Characters;
        var first = characters[0];

        Assert.Equal(0, Allocations.Least(Fade));

        Assert.Same(characters, label.CachedTextGenerator.Characters);
        Assert.Equal(first, characters[0]);
        // Tags keep their quads: <color=#00FF00> is 15 characters, so the digit 1 is character 15
        // and its quad starts at vertex 60.
        var verts = label.CachedTextGenerator.Verts;
        Color32 red = label.color;
        // The tag's own colour stays; the character after it takes the label's.
        Assert.Equal(new Color32(0, 255, 0, 255), verts[15 * 4].Color);
        Assert.Equal(red, verts[19 * 4].Color);
        Assert.Equal(red, verts[^1].Color);

        label.text = "456";
        Step();
        // Three characters and one closing quad make 16 vertices. None may keep the green of the
        // earlier text.
        Assert.Equal(4 * 4, label.CachedTextGenerator.VertexCount);
        Assert.All(label.CachedTextGenerator.Verts, vertex => Assert.Equal(red, vertex.Color));
    }

    [Fact]
    public void A_localised_label_shows_its_key_in_the_current_language_and_falls_back_to_the_key()
    {
        // The table is shared by labels through a static field, so a test has to install its own
        // before it enables a localised label.
        UILabel.LOC = new Localization(new TextAsset("loc", System.Text.Encoding.UTF8.GetBytes("KEY,cn,en\nhi,你好,Hello")));
        UILabel.LOC.currentLang = "en";
        var label = Label("");
        label.m_RawText = "hi";
        label.localized = true;
        // The key is looked up again when the label is enabled, so each change of key or language
        // is followed by switching it off and on.
        label.Enabled = false;
        label.Enabled = true;
        Assert.Equal("Hello", label.text);

        UILabel.LOC.currentLang = "cn";
        label.Enabled = false;
        label.Enabled = true;
        Assert.Equal("你好", label.text);

        label.m_RawText = "missing";
        UILabel.LOC.currentLang = "en";
        label.Enabled = false;
        label.Enabled = true;
        Assert.Equal("missing", label.text);
    }
}

/// <summary>
/// Covers the labels that put images into their text: one turns sprite tags into placeholder
/// characters, the other places pooled images for quad tags.
/// </summary>
public class InlineImageTests : ClientTest
{
    private static T Label<T>(string text)
        where T : UILabel
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = new SceneObject("Label").AddComponent<T>();
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform.SizeDelta = new Vector2(400f, 60f);
        label.FontSize = 20;
        label.text = text;
        Canvas.ForceUpdateCanvases();
        return label;
    }

    [Fact]
    public void Sprite_tags_become_one_placeholder_each_and_a_later_link_keeps_its_characters()
    {
        var label = Label<UIImageTextMixed>("a<sprite=x /><sprite=y />b<link=go>cd</link>");

        var link = Assert.Single(label.links);
        // The laid-out characters are a, two placeholders, b, c and d, so the link starts at 4.
        Assert.Equal(4, link.index);
        // Each character has a quad: a, two placeholders, b, c, d.
        Assert.Equal(6 * 4, label.CachedTextGenerator.VertexCount - 4);
        Assert.Single(link.boxes);
    }

    [Fact]
    public void Each_quad_tag_gets_a_pooled_image_and_fewer_tags_disable_the_rest()
    {
        var label = Label<UIMixedText>("x<quad size=40 px=0 color=#FF0000 />y<quad width=1 />");
        Assert.Equal(2, label.images.Count);
        var first = label.images[0];
        // A size of 40 gives a square, and px becomes the pivot's x. The second tag has no size,
        // so its image takes the font size, 20.
        Assert.Equal(new Vector2(40f, 40f), first.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0f, 0.5f), first.RectTransform.Pivot);
        Assert.Equal(Color.Red, first.Color);
        Assert.Equal(new Vector2(20f, 20f), label.images[1].RectTransform.SizeDelta);

        label.text = "none";

        // Images stay in the list when their tags go; they are only disabled, and this happens as
        // soon as the text is set.
        Assert.All(label.images, image => Assert.False(image.Enabled));
    }
}
