/*
 * Populate checks for a font and for unchanged input, picks a size (through BestFit when asked),
 * then runs Layout once more to fill the vertex, character and line lists. Layout works in a fixed
 * order: read the markup into one run per character, measure advances, break lines from those
 * advances, stack the lines, and only then emit quads. BestFit and the preferred-size methods run
 * the same Layout without emitting, so trial and final sizes follow the same rules. All passes
 * overwrite the same working lists, and Measure therefore drops the remembered text. Y grows
 * upwards, and positions are relative to the pivot.
 */
namespace OstraEngine;

/// <summary>
/// Lays out a string in pixels: rich text, wrapping at spaces and between Chinese characters (never at a no-break
/// space), alignment, vertical truncation and best fit. Every character of the string, spaces, line feeds and tag
/// characters included, gets four vertices (top left, top right, bottom right, bottom left), invisible ones a quad
/// of no area at their cursor; one more such quad marks the end of the text, also for empty text. Lines cut off by
/// truncation give no vertices. The lists are kept between calls, and the same text laid out alike again is only
/// coloured anew when its colour changed.
/// </summary>
public sealed class TextGenerator
{
    private readonly List<UIVertex> verts = [];
    private readonly List<UICharInfo> characters = [];
    private readonly List<UILineInfo> lines = [];
    /// <summary>
    /// Working lists of the latest pass, emitting or measuring. Runs and advances have one entry
    /// per character of the string; lineStarts covers every line, while tops, ascents and heights
    /// stop at the first line cut off.
    /// </summary>
    private readonly List<RichText.Run> runs = [];
    private readonly List<float> advances = [];
    private readonly List<int> lineStarts = [];
    private readonly List<float> lineTops = [];
    private readonly List<float> lineAscents = [];
    private readonly List<float> lineHeights = [];
    private readonly RichText.Stacks markup = new();
    private string? lastText;
    private TextGenerationSettings lastSettings;

    // Characters laid out within the rectangle last time: a new colour is given to these only.
    private int shownCharacters;
    private int lastGeneration = -1;

    /// <summary>
    /// The live list, not a copy: the next layout clears and refills it, so a caller that keeps the
    /// vertices must copy them.
    /// </summary>
    public IList<UIVertex> Verts => verts;

    public IList<UICharInfo> Characters => characters;

    public IList<UILineInfo> Lines => lines;

    /// <summary>
    /// Four per character shown, plus four for the end mark when no line was cut: "ab" shown whole
    /// gives 12.
    /// </summary>
    public int VertexCount => verts.Count;

    /// <summary>The font size used in the last layout; with best fit, the size that fitted.</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>Lays out unless the text and settings are the same as last time.</summary>
    public bool PopulateWithErrors(string text, TextGenerationSettings settings, SceneObject? context) => Populate(text, settings);

    /// <summary>
    /// Returns false only when there is no usable font, and then the output is empty.
    /// </summary>
    public bool Populate(string text, TextGenerationSettings settings)
    {
        var font = settings.Font;
        if (font is null || !font)
        {
            Clear();
            return false;
        }
        // Text is compared by reference, so an equal string in another object is laid out again. A
        // changed font generation also forces a new layout, even with the same text and settings.
        if (ReferenceEquals(text, lastText) && lastGeneration == font.Generation && settings.SameLayout(lastSettings))
        {
            if (!settings.Color.Equals(lastSettings.Color))
                Recolour(text, settings);
            lastSettings = settings;
            return true;
        }
        var size = settings.FontSize;
        if (settings.ResizeTextForBestFit)
            size = BestFit(text, settings);
        // Needed even after BestFit: its trials emit nothing, and the last size tried need not be
        // the one chosen.
        Layout(text, settings, size, emit: true);
        // Comes after Layout, which is what asks the font for the glyphs.
        font.ApplyAtlas();
        lastText = text;
        lastSettings = settings;
        lastGeneration = font.Generation;
        return true;
    }

    /// <summary>
    /// Makes the next Populate lay out in full; the output lists keep their contents until then.
    /// </summary>
    public void Invalidate() => lastText = null;

    // The runs are read again in the new colour; character k owns vertices 4k to 4k + 3, and the end quad follows the shown ones.
    private void Recolour(string text, TextGenerationSettings settings)
    {
        Color32 baseColor = settings.Color;
        // Read with the size of the last layout, best fit included, since the settings may hold
        // another size.
        RichText.Read(text, settings.RichText, baseColor, settings.FontStyle, FontSizeUsedForBestFit, runs, markup);
        var shown = shownCharacters;
        for (var k = 0; k < shown; k++)
            SetQuadColour(k, runs[k].Color);
        // The end quad is missing after truncation, so its vertices are checked for first: with 3
        // characters shown it needs 16.
        if (verts.Count >= (shown + 1) * 4)
            SetQuadColour(shown, baseColor);
    }

    private void SetQuadColour(int quad, Color32 color)
    {
        for (var v = quad * 4; v < (quad * 4) + 4; v++)
        {
            // The vertex is a struct, so the list hands out a copy that must be written back.
            var vertex = verts[v];
            vertex.Color = color;
            verts[v] = vertex;
        }
    }

    public float GetPreferredWidth(string text, TextGenerationSettings settings)
    {
        // The settings are a copy, so the caller's stay untouched. Without wrapping only line
        // feeds break lines, and the result is the widest of those lines in pixels.
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.ResizeTextForBestFit = false;
        return Measure(text, settings, settings.FontSize).X;
    }

    public float GetPreferredHeight(string text, TextGenerationSettings settings)
    {
        // Truncation would stop the count at the rectangle's height. The wrap mode and width stay
        // as given, since they decide how many lines there are.
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.ResizeTextForBestFit = false;
        return Measure(text, settings, settings.FontSize).Y;
    }

    private Vector2 Measure(string text, TextGenerationSettings settings, int size)
    {
        // Layout replaces the runs and the recorded font size, which Recolour depends on, so the
        // next Populate must not take the short path.
        Invalidate();
        var (width, height, _) = Layout(text, settings, size, emit: false);
        return new Vector2(width, height);
    }

    private void Clear()
    {
        verts.Clear();
        characters.Clear();
        lines.Clear();
        lastText = null;
    }

    /// <summary>
    /// Binary search for the largest size that fits, assuming that a size fits whenever a larger
    /// one does. The minimum is returned even if it does not fit.
    /// </summary>
    private int BestFit(string text, TextGenerationSettings settings)
    {
        var low = Math.Max(1, settings.ResizeTextMinSize);
        var high = Math.Max(low, settings.ResizeTextMaxSize);
        while (low < high)
        {
            // Rounds up so the range always shrinks: with 10 and 11 it tries 11, whereas rounding
            // down would try 10 and, if that fits, loop forever.
            var middle = (low + high + 1) / 2;
            if (Fits(text, settings, middle))
                low = middle;
            else
                high = middle - 1;
        }
        return low;
    }

    private bool Fits(string text, TextGenerationSettings settings, int size)
    {
        // Overflow makes the height cover every line; with truncation, text that is too tall would
        // seem to fit.
        var (width, height, _) = Layout(text, settings with { VerticalOverflow = VerticalWrapMode.Overflow }, size, emit: false);
        var extents = settings.GenerationExtents;
        // Width matters only without wrapping, as wrapped lines are already broken to the
        // rectangle. The small margin absorbs rounding in the sums.
        return height <= extents.Y + 0.01f && (settings.HorizontalOverflow == HorizontalWrapMode.Wrap || width <= extents.X + 0.01f);
    }

    /// <summary>
    /// Tests single UTF-16 units, so characters stored as surrogate pairs do not count. Hangul
    /// syllables and full-width forms do.
    /// </summary>
    private static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool IsBreakingSpace(char c) => c is ' ' or '\t' or '\u3000';

    private float AdvanceOf(Font font, string text, int index, RichText.Run run, float scale)
    {
        // Tag characters take no room, but one that carries a quad does: size 20, width factor 1.5
        // and scale 2 give 60 pixels.
        if (!run.Visible)
            return run.QuadSize > 0f ? run.QuadSize * run.QuadWidth * scale : 0f;
        var c = text[index];
        // The high half of a surrogate pair carries the whole advance and the low half none, which
        // keeps one entry per character index.
        if (c is '\n' or '\r' || char.IsLowSurrogate(c))
            return 0f;
        var codepoint = char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            ? char.ConvertToUtf32(c, text[index + 1])
            : c;
        return font.GetGlyph(codepoint, PixelSize(run.Size, scale), run.Style).Advance;
    }

    /// <summary>
    /// Halves round to the even number: 13 at scale 1.5 is 19.5 and gives 20, 21 at scale 0.5 is
    /// 10.5 and gives 10. The result is at least 1.
    /// </summary>
    private static int PixelSize(int size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    // Lays out with the size given; returns the widest line, the total height and the characters shown.
    private (float Width, float Height, int Shown) Layout(string text, TextGenerationSettings settings, int size, bool emit)
    {
        var font = settings.Font!;
        var scale = settings.ScaleFactor > 0f ? settings.ScaleFactor : 1f;
        FontSizeUsedForBestFit = size;
        Color32 baseColor = settings.Color;
        RichText.Read(text, settings.RichText, baseColor, settings.FontStyle, size, runs, markup);
        advances.Clear();
        for (var i = 0; i < text.Length; i++)
            advances.Add(AdvanceOf(font, text, i, runs[i], scale));
        // Must follow the two steps above, since it reads both runs and advances.
        BreakLines(text, settings);
        var (ascentBase, _, lineHeightBase) = font.MetricsAt(PixelSize(size, scale));
        var spacing = settings.LineSpacing <= 0f ? 1f : settings.LineSpacing;

        // Line heights and widths.
        var extents = settings.GenerationExtents;
        var total = 0f;
        var widest = 0f;
        var shownLines = lineStarts.Count;
        // A measuring pass leaves the last output in place.
        if (emit)
        {
            lines.Clear();
            characters.Clear();
            verts.Clear();
        }
        lineTops.Clear();
        lineAscents.Clear();
        lineHeights.Clear();
        for (var line = 0; line < lineStarts.Count; line++)
        {
            var (start, end) = LineRange(line, text.Length);
            var maxSize = 0;
            for (var i = start; i < end; i++)
            {
                if (runs[i].Visible || runs[i].QuadSize > 0f)
                    maxSize = Math.Max(maxSize, runs[i].Size);
            }
            // The largest size on the line sets its height, even when it is below the base size;
            // an empty line takes the base size.
            var (ascent, _, height) = maxSize == 0 || maxSize == size ? (ascentBase, 0f, lineHeightBase) : font.MetricsAt(PixelSize(maxSize, scale));
            var lineHeight = line == 0 ? height : height * spacing;
            // Leaving before the total grows keeps it at the height of the lines shown, which the
            // vertical alignment below uses.
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && total + height > extents.Y + 0.5f && line > 0)
            {
                shownLines = line;
                break;
            }
            // Decides on the first line: if even that is too tall, nothing is shown, not even the
            // end quad.
            if (settings.VerticalOverflow == VerticalWrapMode.Truncate && height > extents.Y + 0.5f)
            {
                shownLines = 0;
                break;
            }
            // Extra spacing goes above the line, never above the first: with height 20 and spacing
            // 1.5 the second line starts at 30 and ends at 50.
            lineTops.Add(total + (lineHeight - height));
            lineAscents.Add(ascent);
            lineHeights.Add(height);
            total += lineHeight;
            widest = MathF.Max(widest, LineWidth(text, start, end));
        }
        if (!emit)
            return (widest, total, 0);

        var pivot = settings.Pivot;
        var anchor = (int)settings.TextAnchor;
        // Relies on the order of TextAnchor, three columns to a row: MiddleRight is 5, so column
        // 2, row 1.
        var column = anchor % 3;
        var row = anchor / 3;
        // The pivot is the origin: a 200 by 100 rectangle with pivot (0.5, 0.5) has its left at
        // -100 and its top at 50.
        var left = -pivot.X * extents.X;
        var top = (1f - pivot.Y) * extents.Y;
        var blockTop = row switch
        {
            0 => top,
            1 => top - ((extents.Y - total) / 2f),
            _ => top - (extents.Y - total),
        };
        var shown = 0;
        var cursor = new Vector2(left, blockTop);
        for (var line = 0; line < shownLines; line++)
        {
            var (start, end) = LineRange(line, text.Length);
            var width = LineWidth(text, start, end);
            var x = left + (column switch { 0 => 0f, 1 => (extents.X - width) / 2f, _ => extents.X - width });
            var lineTop = blockTop - lineTops[line];
            var baseline = lineTop - lineAscents[line];
            lines.Add(new UILineInfo { StartCharIdx = start, Height = (int)MathF.Ceiling(lineHeights[line]), TopY = lineTop });
            for (var i = start; i < end; i++)
            {
                characters.Add(new UICharInfo { CursorPos = new Vector2(x, lineTop), CharWidth = advances[i] });
                EmitCharacter(font, text, i, x, baseline, scale);
                x += advances[i];
                shown++;
            }
            cursor = new Vector2(x, lineTop);
        }
        shownCharacters = shown;
        // There is at least one line even for empty text, so the end mark is left out only after
        // truncation. It sits after the last character, trailing spaces included.
        if (shownLines == lineStarts.Count)
        {
            characters.Add(new UICharInfo { CursorPos = cursor, CharWidth = 0f });
            AddQuad(new Vector3(cursor.X, cursor.Y, 0f), new Vector3(cursor.X, cursor.Y, 0f), default, baseColor, false);
        }
        return (widest, total, shown);
    }

    private (int Start, int End) LineRange(int line, int length) =>
        (lineStarts[line], line + 1 < lineStarts.Count ? lineStarts[line + 1] : length);

    /// <summary>
    /// Trailing spaces are taken off on every line: advances 10, 10 and 5 for "ab " give 20, so
    /// right-aligned text meets the edge with its last letter.
    /// </summary>
    private float LineWidth(string text, int start, int end)
    {
        var width = 0f;
        var lastVisible = start;
        for (var i = start; i < end; i++)
        {
            width += advances[i];
            if (!IsBreakingSpace(text[i]) && text[i] != '\n')
                lastVisible = i + 1;
        }
        // Spaces at the end of a wrapped line do not count towards its width.
        for (var i = lastVisible; i < end; i++)
            width -= advances[i];
        return width;
    }

    /// <summary>
    /// Greedy breaking: breakAt is the latest index at which a new line could start, or -1 when the
    /// line has none yet. A line feed at the end of the text opens one more, empty line.
    /// </summary>
    private void BreakLines(string text, TextGenerationSettings settings)
    {
        lineStarts.Clear();
        lineStarts.Add(0);
        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var limit = settings.GenerationExtents.X;
        var lineStart = 0;
        var x = 0f;
        var breakAt = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n' && runs[i].Visible)
            {
                lineStart = i + 1;
                lineStarts.Add(lineStart);
                x = 0f;
                breakAt = -1;
                continue;
            }
            var visible = runs[i].Visible;
            if (visible && IsCjk(c) && i > lineStart)
                breakAt = i;
            // A space may hang over the edge instead of starting a line. The test against
            // lineStart keeps at least one character per line, however narrow the rectangle.
            if (wrap && x + advances[i] > limit + 0.01f && i > lineStart && !(visible && IsBreakingSpace(c)))
            {
                // Without a break point the word is split here. With advances of 10 and a limit of
                // 45, "ab cde" overflows at d; the line breaks at c, and x restarts at 10 for the
                // c carried over.
                var next = breakAt > lineStart ? breakAt : i;
                lineStart = next;
                lineStarts.Add(lineStart);
                breakAt = -1;
                x = 0f;
                for (var k = lineStart; k < i; k++)
                    x += advances[k];
            }
            x += advances[i];
            if (visible && (IsBreakingSpace(c) || IsCjk(c)))
                breakAt = i + 1;
        }
    }

    /// <summary>
    /// Must add exactly one quad on every path, because Recolour finds a character's vertices by
    /// its index.
    /// </summary>
    private void EmitCharacter(Font font, string text, int index, float x, float baseline, float scale)
    {
        var run = runs[index];
        var c = text[index];
        if (run.QuadSize > 0f)
        {
            var side = run.QuadSize * scale;
            var width = side * run.QuadWidth;
            // Four fifths of the quad stand above the baseline: a side of 20 reaches from 16 above
            // to 4 below.
            AddQuad(new Vector3(x, baseline + (side * 0.8f), 0f), new Vector3(x + width, baseline - (side * 0.2f), 0f), default, run.Color, false);
            return;
        }
        if (!run.Visible || c is '\n' or '\r' or ' ' || char.IsLowSurrogate(c))
        {
            AddQuad(new Vector3(x, baseline, 0f), new Vector3(x, baseline, 0f), default, run.Color, false);
            return;
        }
        var codepoint = char.IsHighSurrogate(c) && index + 1 < text.Length ? char.ConvertToUtf32(c, text[index + 1]) : c;
        // Uses the same pixel size and style as AdvanceOf, so the glyph drawn matches the advance
        // measured.
        var glyph = font.GetGlyph(codepoint, PixelSize(run.Size, scale), run.Style);
        var topLeft = new Vector3(x + glyph.Left, baseline + glyph.Top, 0f);
        var bottomRight = new Vector3(topLeft.X + glyph.Width, topLeft.Y - glyph.Height, 0f);
        AddQuad(topLeft, bottomRight, glyph.Uv, run.Color, true);
    }

    // Corners top left, top right, bottom right, bottom left.
    private void AddQuad(Vector3 topLeft, Vector3 bottomRight, Vector4 uv, Color32 color, bool textured)
    {
        var vertex = UIVertex.Simple;
        vertex.Color = color;
        vertex.Position = topLeft;
        // W is paired with the top corners and Y with the bottom ones; untextured quads get zero
        // coordinates.
        vertex.Uv0 = textured ? new Vector2(uv.X, uv.W) : Vector2.Zero;
        verts.Add(vertex);
        vertex.Position = new Vector3(bottomRight.X, topLeft.Y, 0f);
        vertex.Uv0 = textured ? new Vector2(uv.Z, uv.W) : Vector2.Zero;
        verts.Add(vertex);
        vertex.Position = bottomRight;
        vertex.Uv0 = textured ? new Vector2(uv.Z, uv.Y) : Vector2.Zero;
        verts.Add(vertex);
        vertex.Position = new Vector3(topLeft.X, bottomRight.Y, 0f);
        vertex.Uv0 = textured ? new Vector2(uv.X, uv.Y) : Vector2.Zero;
        verts.Add(vertex);
    }
}
