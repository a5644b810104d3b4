/*
 * Holds a colour as plain floats and never clamps on construction, so arithmetic can carry
 * channels outside [0, 1] until a caller limits them. Operators and interpolation work channel by
 * channel, alpha included, while the gamma conversions and the HSV pair compute only red, green
 * and blue. RGBToHSV and HSVToRGB mirror each other by cutting the hue circle into six sectors.
 * Two kinds of equality live here: the operators compare through Vector4 with a tolerance, whereas
 * Equals and the hash code use the exact channel values.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A colour of four floats, normally in [0, 1]; values above 1 are allowed for bright light.</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Not full yellow: green is about 0.922 and blue about 0.016, so it differs from the name
    /// "yellow" in ColorUtility, which gives (1, 1, 0).
    /// </summary>
    public static Color Yellow => new(1f, 235f / 255f, 4f / 255f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new IndexOutOfRangeException($"Color has no component {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new IndexOutOfRangeException($"Color has no component {index}");
            }
        }
    }

    /// <summary>The perceived brightness: 0.299 red, 0.587 green and 0.114 blue.</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>
    /// Alpha is passed through unchanged, since only the colour channels follow the sRGB curve.
    /// </summary>
    public readonly Color Linear =>
        new(Mathf.GammaToLinearSpace(R), Mathf.GammaToLinearSpace(G), Mathf.GammaToLinearSpace(B), A);

    public readonly Color Gamma =>
        new(Mathf.LinearToGammaSpace(R), Mathf.LinearToGammaSpace(G), Mathf.LinearToGammaSpace(B), A);

    /// <summary>
    /// Alpha is left out; RGBToHSV relies on this, as the result becomes its value component.
    /// </summary>
    public readonly float MaxColorComponent => MathF.Max(MathF.Max(R, G), B);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0.2 to 0.6 at t = 1.5 a channel becomes 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Hue, saturation and value, each in [0, 1].</summary>
    public static void RGBToHSV(Color rgbColor, out float h, out float s, out float v)
    {
        var max = rgbColor.MaxColorComponent;
        var min = MathF.Min(MathF.Min(rgbColor.R, rgbColor.G), rgbColor.B);
        var delta = max - min;
        // The value is the largest channel as it stands, so a bright colour with a channel of 3
        // reports v = 3.
        v = max;
        // The test keeps black from dividing zero by zero.
        s = max > 0f ? delta / max : 0f;
        // Equal channels make a grey, which has no hue; leaving here also keeps delta from being a
        // zero divisor below.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float sector;
        // Exact comparison works because max is a copy of one of the channels. The largest channel
        // picks the base (0, 2 or 4) and the other two shift it by up to 1 either way: (0.5, 1, 0)
        // gives 2 + (0 - 0.5) / 1 = 1.5, so h = 0.25.
        if (max == rgbColor.R)
            sector = (rgbColor.G - rgbColor.B) / delta;
        else if (max == rgbColor.G)
            sector = 2f + (rgbColor.B - rgbColor.R) / delta;
        else
            sector = 4f + (rgbColor.R - rgbColor.G) / delta;
        h = sector / 6f;
        // Only the red case can go below zero, when blue exceeds green: (1, 0, 0.5) gives -0.5 /
        // 6, which wraps to about 0.917.
        if (h < 0f)
            h += 1f;
    }

    /// <summary>
    /// Passes hdr as true, so channels are not clamped unless the caller asks for it through the
    /// longer overload.
    /// </summary>
    public static Color HSVToRGB(float h, float s, float v) => HSVToRGB(h, s, v, true);

    /// <summary>
    /// The opaque colour of hue, saturation and value (each nominally in [0, 1]). Without hdr the channels are
    /// clamped to [0, 1]; with it a value above 1 gives channels above 1.
    /// </summary>
    public static Color HSVToRGB(float h, float s, float v, bool hdr)
    {
        // Without saturation the hue has no effect, so h is not even read.
        if (s == 0f)
            return Limit(new Color(v, v, v, 1f), hdr);
        // Hue is cyclic: 1.25 acts as 0.25 and -0.25 as 0.75. Scaling by 6 puts the sector in the
        // whole part and the position within it in the fraction.
        h = Mathf.Repeat(h, 1f) * 6f;
        var sector = (int)MathF.Floor(h);
        var f = h - sector;
        // p is the lowest channel, q falls across the sector and t rises across it. For h = 0.25,
        // s = 1, v = 1 the sector is 1 and f is 0.5, so p = 0, q = 0.5 and the result is (0.5, 1,
        // 0).
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        var color = sector switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
        return Limit(color, hdr);
    }

    static Color Limit(Color color, bool hdr) => hdr ? color
        : new Color(Mathf.Clamp01(color.R), Mathf.Clamp01(color.G), Mathf.Clamp01(color.B), color.A);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too, so dimming a colour this way also makes it more transparent.
    /// </summary>
    public static Color operator *(Color a, float b) => new(a.R * b, a.G * b, a.B * b, a.A * b);
    public static Color operator *(float b, Color a) => a * b;
    public static Color operator /(Color a, float b) => new(a.R / b, a.G / b, a.B / b, a.A / b);

    /// <summary>Equal when all four channels agree within 1e-5.</summary>
    public static bool operator ==(Color a, Color b) => (Vector4)a == (Vector4)b;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact, unlike the == operator, so that it agrees with GetHashCode; two colours that are ==
    /// may still be separate dictionary keys.
    /// </summary>
    public readonly bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => ToString("F3", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F3";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"RGBA({MathText.Format(R, format, formatProvider)}, {MathText.Format(G, format, formatProvider)}, " +
            $"{MathText.Format(B, format, formatProvider)}, {MathText.Format(A, format, formatProvider)})";
    }
}
