namespace OstraEngine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>What a <see cref="TextGenerator"/> lays text out with; sizes are in pixels (canvas units times the scale).</summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    public Font? Font;
    public Color Color;
    public int FontSize;
    public float LineSpacing;
    public bool RichText;
    public float ScaleFactor;
    public FontStyle FontStyle;
    public TextAnchor TextAnchor;
    public bool ResizeTextForBestFit;
    public int ResizeTextMinSize;
    public int ResizeTextMaxSize;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;

    /// <summary>The rectangle's size in pixels.</summary>
    public Vector2 GenerationExtents;

    /// <summary>The rectangle's pivot; the output is placed around it.</summary>
    public Vector2 Pivot;

    /// <summary>Whether both lay text out alike: the same font object and equal values, colour left out.</summary>
    public readonly bool SameLayout(in TextGenerationSettings other) =>
        ReferenceEquals(Font, other.Font) && FontSize == other.FontSize && LineSpacing.Equals(other.LineSpacing)
        && RichText == other.RichText && ScaleFactor.Equals(other.ScaleFactor) && FontStyle == other.FontStyle
        && TextAnchor == other.TextAnchor && ResizeTextForBestFit == other.ResizeTextForBestFit
        && ResizeTextMinSize == other.ResizeTextMinSize && ResizeTextMaxSize == other.ResizeTextMaxSize
        && HorizontalOverflow == other.HorizontalOverflow && VerticalOverflow == other.VerticalOverflow
        && GenerationExtents.Equals(other.GenerationExtents) && Pivot.Equals(other.Pivot);

    public readonly bool Equals(TextGenerationSettings other) => SameLayout(other) && Color.Equals(other.Color);

    public override readonly bool Equals(object? obj) => obj is TextGenerationSettings other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Font, FontSize, Color, GenerationExtents, Pivot, TextAnchor);

    public static bool operator ==(TextGenerationSettings a, TextGenerationSettings b) => a.Equals(b);

    public static bool operator !=(TextGenerationSettings a, TextGenerationSettings b) => !a.Equals(b);
}

/// <summary>A character's place after layout: its cursor position (left edge, at the line's top) and its advance.</summary>
public struct UICharInfo
{
    public Vector2 CursorPos;
    public float CharWidth;
}

/// <summary>A line after layout: its first character, its height and the y of its top.</summary>
public struct UILineInfo
{
    public int StartCharIdx;
    public int Height;
    public float TopY;
}
