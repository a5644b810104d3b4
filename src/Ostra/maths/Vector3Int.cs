/*
 * Stores three ints and does grid arithmetic on them component by component. The operators and
 * static helpers return new values, while Clamp and writes to the public fields change the value
 * in place. Distance subtracts, then takes Magnitude, the root of SqrMagnitude, so the int range
 * limits there hold for it too. Both Equals overloads go through ==, which compares exactly, and
 * the hash code is built from the same three components.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A point on an integer grid in space.</summary>
public struct Vector3Int : IEquatable<Vector3Int>, IFormattable
{
    public int X;
    public int Y;
    public int Z;

    public Vector3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static Vector3Int Zero => new(0, 0, 0);
    public static Vector3Int One => new(1, 1, 1);
    public static Vector3Int Up => new(0, 1, 0);
    public static Vector3Int Down => new(0, -1, 0);
    public static Vector3Int Left => new(-1, 0, 0);
    public static Vector3Int Right => new(1, 0, 0);
    public static Vector3Int Forward => new(0, 0, 1);
    public static Vector3Int Back => new(0, 0, -1);

    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);
    /// <summary>
    /// Squares and sum are computed in int, so they must stay within 2147483647: a lone component
    /// of 46340 fits, 46341 does not.
    /// </summary>
    public readonly int SqrMagnitude => X * X + Y * Y + Z * Z;

    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).Magnitude;
    /// <summary>
    /// Picks per component, so the result can be neither input: (1, 5, 0) and (3, 2, 0) give (1, 2,
    /// 0).
    /// </summary>
    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));
    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));
    public static Vector3Int FloorToInt(Vector3 v) => new(Mathf.FloorToInt(v.X), Mathf.FloorToInt(v.Y), Mathf.FloorToInt(v.Z));
    public static Vector3Int CeilToInt(Vector3 v) => new(Mathf.CeilToInt(v.X), Mathf.CeilToInt(v.Y), Mathf.CeilToInt(v.Z));
    public static Vector3Int RoundToInt(Vector3 v) => new(Mathf.RoundToInt(v.X), Mathf.RoundToInt(v.Y), Mathf.RoundToInt(v.Z));

    public void Clamp(Vector3Int min, Vector3Int max)
    {
        // Math.Clamp throws when a min component exceeds its max; a throw on Y or Z leaves the
        // earlier components already clamped.
        X = Math.Clamp(X, min.X, max.X);
        Y = Math.Clamp(Y, min.Y, max.Y);
        Z = Math.Clamp(Z, min.Z, max.Z);
    }

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3Int operator -(Vector3Int a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3Int operator *(Vector3Int a, int d) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3Int operator *(Vector3Int a, Vector3Int b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    /// <summary>
    /// Integer division drops the fraction towards zero, so -7 / 2 gives -3 and not -4; a zero
    /// divisor throws.
    /// </summary>
    public static Vector3Int operator /(Vector3Int a, int d) => new(a.X / d, a.Y / d, a.Z / d);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vector3Int a, Vector3Int b) => !(a == b);
    /// <summary>
    /// A float holds each int exactly only up to 16777216 in size; larger components may be
    /// rounded.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    public readonly bool Equals(Vector3Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => ToString(null, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({X.ToString(format, formatProvider)}, {Y.ToString(format, formatProvider)}, {Z.ToString(format, formatProvider)})";
    }
}
