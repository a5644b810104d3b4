/*
 * Packs a colour into four bytes and converts it to and from the float Color by scaling with 255.
 * The packed 0xRRGGBBAA number is the common form: equality and hashing are built on it, and
 * ColorUtility produces its colours through FromRgba.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A colour of four bytes, as textures and vertex colours store it.</summary>
public struct Color32 : IEquatable<Color32>, IFormattable
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>The colour of a number packed as 0xRRGGBBAA.</summary>
    public static Color32 FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>
    /// Red is widened to uint before the shift, because as an int a value of 128 or more would
    /// reach the sign bit. (255, 128, 0, 255) gives 0xFF8000FF.
    /// </summary>
    public readonly uint ToRgba() => (uint)R << 24 | (uint)G << 16 | (uint)B << 8 | A;

    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// The byte differences are computed as int, so a falling channel works. The cast drops the
    /// fraction: 0 to 255 at t = 0.5 gives 127.
    /// </summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>Each channel scaled to 0..255 and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Clamping first keeps bright or negative channels within a byte instead of overflowing the
    /// cast; 2.0 becomes 255.
    /// </summary>
    static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => ToRgba() == other.ToRgba();
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => (int)ToRgba();

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"RGBA({R.ToString(format, formatProvider)}, {G.ToString(format, formatProvider)}, " +
            $"{B.ToString(format, formatProvider)}, {A.ToString(format, formatProvider)})";
    }
}
