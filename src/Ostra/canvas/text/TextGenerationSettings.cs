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
public struct TextGenerationSettings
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
