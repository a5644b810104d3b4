/*
 * Stores an axis-aligned rectangle as one corner plus a size, and derives its edges, centre and
 * containment tests from those four floats. X and Y are the minimum corner only while the size is
 * not negative, so XMin, XMax, YMin and YMax sort the two ends on reading, and Contains, Overlaps,
 * Min and Max go through them rather than the raw fields. Equality, in contrast, compares the
 * stored fields.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A 2-D rectangle given by its minimum corner and its size; a negative size is allowed.</summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The bounds are not sorted: an xmin above xmax is kept as a negative Width.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    public Vector2 Center
    {
        readonly get => new(X + Width / 2f, Y + Height / 2f);
        set
        {
            // The size stays as it is and only the corner moves: centring a 4 by 2 rectangle on
            // (10, 10) puts X at 8 and Y at 9.
            X = value.X - Width / 2f;
            Y = value.Y - Height / 2f;
        }
    }

    /// <summary>Moving an edge keeps the opposite edge where it is.</summary>
    public float XMin
    {
        readonly get => MathF.Min(X, X + Width);
        set
        {
            // The far edge must be read before X changes, since XMax is computed from X. With X 10
            // and Width -4 the edges are 6 and 10; setting XMin to 2 gives X 2 and Width 8.
            var xmax = XMax;
            X = value;
            Width = xmax - value;
        }
    }

    public float YMin
    {
        readonly get => MathF.Min(Y, Y + Height);
        set
        {
            var ymax = YMax;
            Y = value;
            Height = ymax - value;
        }
    }

    public float XMax
    {
        readonly get => MathF.Max(X, X + Width);
        set => Width = value - X;
    }

    public float YMax
    {
        readonly get => MathF.Max(Y, Y + Height);
        set => Height = value - Y;
    }

    public readonly Vector2 Min => new(XMin, YMin);
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>Inside when on or above the minimum edges and strictly below the maximum ones.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge, such as 0 to 10 and 10 to
    /// 20, do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Compares the stored fields exactly, so (0, 0, 10, 10) and (10, 0, -10, 10) differ although
    /// they cover the same area.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(x:{MathText.Format(X, format, formatProvider)}, y:{MathText.Format(Y, format, formatProvider)}, " +
            $"width:{MathText.Format(Width, format, formatProvider)}, height:{MathText.Format(Height, format, formatProvider)})";
    }
}
