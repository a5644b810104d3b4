/*
 * Represents a whole-number position, such as a grid cell, with exact integer arithmetic. The
 * static rounding functions turn a Vector2 into a cell by different rules, and the implicit
 * conversion leads back to Vector2. Equality is exact, so ==, Equals and GetHashCode agree with
 * one another.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A point on an integer grid in the plane.</summary>
public struct Vector2Int : IEquatable<Vector2Int>, IFormattable
{
    public int X;
    public int Y;

    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    public static Vector2Int Zero => new(0, 0);
    public static Vector2Int One => new(1, 1);
    public static Vector2Int Up => new(0, 1);
    public static Vector2Int Down => new(0, -1);
    public static Vector2Int Left => new(-1, 0);
    public static Vector2Int Right => new(1, 0);

    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);
    /// <summary>
    /// The sum must fit in an int, and Magnitude depends on it as well. Components from -32767 to
    /// 32767 always fit.
    /// </summary>
    public readonly int SqrMagnitude => X * X + Y * Y;

    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).Magnitude;
    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    public static Vector2Int FloorToInt(Vector2 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y));
    public static Vector2Int CeilToInt(Vector2 v) => new(Mathf.CeilToInt(v.X), Mathf.CeilToInt(v.Y));
    public static Vector2Int RoundToInt(Vector2 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y));

    public void Clamp(Vector2Int min, Vector2Int max)
    {
        // Math.Clamp throws an ArgumentException when a minimum exceeds its maximum. X is assigned
        // first, so a throw for Y leaves X already clamped.
        X = Math.Clamp(X, min.X, max.X);
        Y = Math.Clamp(Y, min.Y, max.Y);
    }

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);
    public static Vector2Int operator *(Vector2Int a, int d) => new(a.X * d, a.Y * d);
    public static Vector2Int operator *(Vector2Int a, Vector2Int b) => new(a.X * b.X, a.Y * b.Y);
    /// <summary>
    /// Integer division drops the fraction toward zero, so (-3, 3) / 2 is (-1, 1), not a floor. A
    /// divisor of 0 throws DivideByZeroException.
    /// </summary>
    public static Vector2Int operator /(Vector2Int a, int d) => new(a.X / d, a.Y / d);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);
    /// <summary>
    /// A float holds every integer only up to 16777216 in size; beyond that the conversion may
    /// round, as 16777217 becomes 16777216.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);

    public readonly bool Equals(Vector2Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        // A null format is passed on as it is and gives plain integer text, so no default is set
        // as the float vectors do.
        return $"({X.ToString(format, formatProvider)}, {Y.ToString(format, formatProvider)})";
    }
}
