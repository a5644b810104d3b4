/*
 * Turns a string into one Run per char, so that entry n of the list describes text[n]. Read walks
 * the string and offers each '<' to TryTag, which either updates the open-tag state (counters for
 * bold and italic, stacks for colour and size) and reports the tag's length, or fails with that
 * state untouched, so the '<' becomes an ordinary visible character. The look in force is the top
 * of each stack, or the base value when the stack is empty.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>
/// Reads the markup of rich text: color (a #rrggbb, #rrggbbaa or a colour name), b, i, size and the quad, a square
/// laid out on its first character. A tag that is not one of these, or is malformed, or closes what is not open,
/// is printed as typed. Each character of the string gets its own entry; tag characters are invisible.
/// </summary>
internal static class RichText
{
    public struct Run
    {
        public bool Visible;
        public Color32 Color;
        public FontStyle Style;
        public int Size;

        /// <summary>For the first character of a quad: its size in pixels; else 0.</summary>
        public float QuadSize;
        /// <summary>
        /// Set together with QuadSize: 1 unless the tag gives a width, and 0 on characters that do
        /// not start a quad.
        /// </summary>
        public float QuadWidth;
    }

    /// <summary>
    /// The comparer ignores case and also supports the lookup by span that TryColor relies on; a
    /// replacement must do both.
    /// </summary>
    private static readonly Dictionary<string, Color32> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color32(255, 0, 0, 255),
        ["green"] = new Color32(0, 128, 0, 255),
        ["blue"] = new Color32(0, 0, 255, 255),
        ["white"] = new Color32(255, 255, 255, 255),
        ["black"] = new Color32(0, 0, 0, 255),
        ["yellow"] = new Color32(255, 255, 0, 255),
        ["cyan"] = new Color32(0, 255, 255, 255),
        ["magenta"] = new Color32(255, 0, 255, 255),
        ["grey"] = new Color32(128, 128, 128, 255),
        ["gray"] = new Color32(128, 128, 128, 255),
        ["orange"] = new Color32(255, 165, 0, 255),
        ["purple"] = new Color32(128, 0, 128, 255),
        ["brown"] = new Color32(165, 42, 42, 255),
    };

    /// <summary>The open colour and size tags while reading; a reader keeps one, so reading allocates nothing.</summary>
    public sealed class Stacks
    {
        public readonly List<Color32> Colors = [];
        public readonly List<int> Sizes = [];
    }

    public static void Read(string text, bool rich, Color32 baseColor, FontStyle baseStyle, int baseSize, List<Run> runs, Stacks stacks)
    {
        runs.Clear();
        var colors = stacks.Colors;
        var sizes = stacks.Sizes;
        // Tags left open by the previous text must not colour or size this one.
        colors.Clear();
        sizes.Clear();
        int bold = 0, italic = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, baseSize, colors, sizes, ref bold, ref italic, out var length, out var quad, out var quadWidth))
            {
                // TryTag has already changed the state, so a tag's own characters carry the look
                // that follows it.
                var style = Style(baseStyle, bold, italic);
                // Hidden characters still get entries to keep the indices aligned: "<b>a</b>"
                // gives 8 runs, of which only index 3 is visible.
                for (var k = 0; k < length; k++)
                {
                    runs.Add(new Run
                    {
                        Visible = false,
                        Color = colors.Count > 0 ? colors[^1] : baseColor,
                        Style = style,
                        Size = sizes.Count > 0 ? sizes[^1] : baseSize,
                        QuadSize = k == 0 ? quad : 0f,
                        QuadWidth = k == 0 ? quadWidth : 0f,
                    });
                }
                i += length;
                continue;
            }
            runs.Add(new Run
            {
                Visible = true,
                Color = colors.Count > 0 ? colors[^1] : baseColor,
                Style = Style(baseStyle, bold, italic),
                Size = sizes.Count > 0 ? sizes[^1] : baseSize,
            });
            // Only one character is passed after a failed tag, so in "<<b>" the first '<' is
            // printed and the tag behind it still works.
            i++;
        }
    }

    /// <summary>
    /// Tags only add to the base style; closing a bold tag does not remove bold that the base style
    /// has.
    /// </summary>
    private static FontStyle Style(FontStyle baseStyle, int bold, int italic) =>
        baseStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    private static bool TryTag(string text, int start, int baseSize, List<Color32> colors, List<int> sizes, ref int bold, ref int italic,
        out int length, out float quad, out float quadWidth)
    {
        quad = 0f;
        quadWidth = 0f;
        var end = text.IndexOf('>', start + 1);
        // Counts both brackets: "<b>" at 0 has its end at 2 and length 3.
        length = end < 0 ? 0 : end - start + 1;
        if (end < 0)
            return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        // Matching is exact and case-sensitive. Each kind closes on its own, so tags may overlap:
        // after "<b><i></b>" italic stays open. A closing tag with nothing open matches no case
        // and ends at the final return false.
        switch (body)
        {
            case "b":
                bold++;
                return true;
            case "/b" when bold > 0:
                bold--;
                return true;
            case "i":
                italic++;
                return true;
            case "/i" when italic > 0:
                italic--;
                return true;
            case "/color" when colors.Count > 0:
                colors.RemoveAt(colors.Count - 1);
                return true;
            case "/size" when sizes.Count > 0:
                sizes.RemoveAt(sizes.Count - 1);
                return true;
        }
        if (body.StartsWith("color=") && TryColor(body[6..], out var color))
        {
            colors.Add(color);
            return true;
        }
        // Zero, negative and unreadable sizes fail here, and the tag is printed.
        if (body.StartsWith("size=") && int.TryParse(body[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            sizes.Add(size);
            return true;
        }
        // The character after "quad" is checked so that longer words are refused. The closing
        // slash is required, so the body has at least five characters and the slice handed to
        // ReadQuad is valid, though empty for "quad/".
        if (body.StartsWith("quad") && (body.Length == 4 || body[4] == ' ' || body[4] == '/') && body.EndsWith("/"))
        {
            // Without a size attribute the quad takes the size of the text around it.
            quad = sizes.Count > 0 ? sizes[^1] : baseSize;
            quadWidth = 1f;
            ReadQuad(body[4..^1], ref quad, ref quadWidth);
            return true;
        }
        return false;
    }

    private static void ReadQuad(ReadOnlySpan<char> attributes, ref float size, ref float width)
    {
        foreach (var range in attributes.Split(' '))
        {
            var part = attributes[range];
            var equals = part.IndexOf('=');
            // Drops the empty pieces that repeated spaces produce, and pieces without a key.
            if (equals <= 0)
                continue;
            var key = part[..equals];
            var value = part[(equals + 1)..].Trim('"');
            // An unreadable number keeps the default and does not spoil the tag; unknown keys are
            // ignored too.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                continue;
            if (key.SequenceEqual("size"))
                size = number;
            else if (key.SequenceEqual("width"))
                width = number;
        }
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        value = value.Trim('"');
        if (value.Length is 7 or 9 && value[0] == '#' && uint.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
        {
            // Six digits carry no alpha, so they move up one byte and opaque is filled in: #102030
            // becomes 0x102030FF.
            color = value.Length == 7 ? Color32.FromRgba((rgba << 8) | 0xFF) : Color32.FromRgba(rgba);
            return true;
        }
        return names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }
}
