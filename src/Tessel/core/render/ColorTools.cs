using System.Globalization;
using OstraEngine;

/// <summary>Colours to and from hexadecimal text and packed integers.</summary>
public static class ColorTools
{
    /// <summary>
    /// "#RRGGBB" (opaque) or "#RRGGBBAA"; "0x" may stand for "#". Eight digits always carry alpha; shorter texts are
    /// read by value, so "#FF" is blue.
    /// </summary>
    /// <exception cref="FormatException">The text is not hexadecimal.</exception>
    public static Color ToColor(string hexColor)
    {
        var text = hexColor.Replace("#", "0x", StringComparison.Ordinal);
        var digits = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? text.Length - 2 : text.Length;
        var value = Convert.ToUInt32(text, 16);
        if (digits != 8 && value < 1u << 24)
            value = value * 256 + 255;
        return ToColor(value);
    }

    /// <summary>Bytes from the top: red, green, blue, alpha.</summary>
    public static Color ToColor(uint colorValue) => new(
        (colorValue >> 24 & 0xFF) / 255f,
        (colorValue >> 16 & 0xFF) / 255f,
        (colorValue >> 8 & 0xFF) / 255f,
        (colorValue & 0xFF) / 255f);

    public static string ToHexColor(Color color) => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}",
        ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>A colour gives itself; a string is not parsed and gives clear with a warning.</summary>
    /// <exception cref="InvalidCastException">The value is neither a colour nor a string.</exception>
    public static Color ConvertToColor(object? value)
    {
        switch (value)
        {
            case Color color:
                return color;
            case string text:
                LogMgr.W("Can't parse \"{0}\" to a OstraEngine.Color. Fallback to Color.clear.", text);
                return Color.Clear;
            default:
                throw new InvalidCastException(string.Format(CultureInfo.InvariantCulture, "Can't cast {0} to OstraEngine.Color",
                    value?.ToString() ?? "null"));
        }
    }

    private static int ToByte(float component) => Math.Clamp((int)MathF.Round(component * 255f), 0, 255);
}
