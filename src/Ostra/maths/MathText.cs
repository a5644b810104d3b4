namespace OstraEngine;

static class MathText
{
    /// <summary>Formats a component; negative zero, which rotations produce often, prints as zero.</summary>
    public static string Format(float value, string format, IFormatProvider formatProvider) =>
        (value + 0f).ToString(format, formatProvider);
}
