/*
 * Turns a colour name or a run of hexadecimal digits into a packed 0xRRGGBBAA number, then into a
 * Color by way of Color32. Text without a leading # is looked up only as a name, and the digit
 * count decides how the rest is read.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>Reads and writes colours as HTML-style text.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. Some names differ from the Color properties: "green" is 0x008000, while
    /// "lime" matches Color.Green.
    /// </summary>
    static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF,
        ["cyan"] = 0x00FFFFFF,
        ["blue"] = 0x0000FFFF,
        ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF,
        ["purple"] = 0x800080FF,
        ["yellow"] = 0xFFFF00FF,
        ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF,
        ["white"] = 0xFFFFFFFF,
        ["silver"] = 0xC0C0C0FF,
        ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF,
        ["black"] = 0x000000FF,
        ["orange"] = 0xFFA500FF,
        ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF,
        ["green"] = 0x008000FF,
        ["olive"] = 0x808000FF,
        ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF,
        ["aqua"] = 0x00FFFFFF,
        ["magenta"] = 0xFF00FFFF,
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name. A missing alpha is opaque. On failure the
    /// colour is clear.
    /// </summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        // Set before any test, so each failing return leaves the colour clear.
        color = Color.Clear;
        if (string.IsNullOrEmpty(htmlString))
            return false;
        if (htmlString[0] != '#')
        {
            if (!Named.TryGetValue(htmlString, out var rgba))
                return false;
            color = Color32.FromRgba(rgba);
            return true;
        }
        var digits = htmlString.AsSpan(1);
        // This style accepts no sign, spaces or 0x prefix; a lone # fails here because no digits
        // are left.
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        // The number alone is ambiguous: "#00F" and "#00000F" both parse to 15, so the length has
        // to choose the layout.
        switch (digits.Length)
        {
            case 3:
                // An opaque alpha digit is appended before widening: "#F80" becomes 0xF80F, then
                // 0xFF8800FF.
                color = Color32.FromRgba(Widen(value << 4 | 0xF));
                return true;
            case 4:
                color = Color32.FromRgba(Widen(value));
                return true;
            case 6:
                color = Color32.FromRgba(value << 8 | 0xFF);
                return true;
            case 8:
                color = Color32.FromRgba(value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Repeats each of four hexadecimal digits: 0xABCD becomes 0xAABBCCDD.</summary>
    static uint Widen(uint nibbles)
    {
        uint result = 0;
        // Runs from the highest digit down, so each pass pushes earlier channels up a byte and the
        // order is kept.
        for (var shift = 12; shift >= 0; shift -= 4)
        {
            var digit = (nibbles >> shift) & 0xF;
            result = result << 8 | digit << 4 | digit;
        }
        return result;
    }
}
