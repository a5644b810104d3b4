/*
 * Holds four floats and does arithmetic on them component by component, with W counted like the
 * other three in lengths, dot products and interpolation. Lengths and projections rest on Dot, and
 * Distance and MoveTowards on the length of a difference. Set, Normalize, the one-argument Scale
 * and the indexer's setter change the value in place; the static methods and operators return a
 * new one. Equality comes in two kinds: == allows a small distance, while Equals and the hash code
 * use the exact components.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A four-component vector: homogeneous points, shader parameters and the like.</summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    /// <summary>
    /// Used twice: as the length Normalized must exceed before it divides, and squared (1e-10) as
    /// the bound for ==.
    /// </summary>
    public const float kEpsilon = 1e-5f;

    public float X;
    public float Y;
    public float Z;
    public float W;

    public Vector4(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public Vector4(float x, float y, float z)
        : this(x, y, z, 0f)
    {
    }

    public Vector4(float x, float y)
        : this(x, y, 0f, 0f)
    {
    }

    public static Vector4 Zero => new(0f, 0f, 0f, 0f);
    public static Vector4 One => new(1f, 1f, 1f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Vector4 has no component {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Vector4 has no component {index}");
            }
        }
    }

    public readonly float Magnitude => MathF.Sqrt(Dot(this, this));
    public readonly float SqrMagnitude => Dot(this, this);

    public readonly Vector4 Normalized
    {
        get
        {
            var magnitude = Magnitude;
            // Too short a vector gives Zero instead of a division by almost nothing. (3, 0, 4, 0)
            // has length 5 and becomes (0.6, 0, 0.8, 0).
            return magnitude > kEpsilon ? this / magnitude : Zero;
        }
    }

    public void Set(float x, float y, float z, float w) => this = new Vector4(x, y, z, w);

    public void Scale(Vector4 scale) => this = Scale(this, scale);

    public void Normalize() => this = Normalized;

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// Values of t outside 0 to 1 run past the ends: from 2 to 4 with t = 1.5 gives 5.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Magnitude;
        // Returning the target itself prevents overshoot and lands on it without rounding. The
        // zero test matters for a negative step, which moves away from the target and would
        // otherwise divide by zero here. From 0 to 10 along X, a step of 3 gives 3.
        if (distance <= maxDistanceDelta || distance == 0f)
            return target;
        return current + delta / distance * maxDistanceDelta;
    }

    public static float Dot(Vector4 a, Vector4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        var sqr = Dot(b, b);
        // Only a b whose squared length is practically zero yields Zero, a far smaller limit than
        // kEpsilon. For a = (2, 3, 0, 0) and b = (4, 0, 0, 0) the factor is 8 / 16, giving (2, 0,
        // 0, 0).
        return sqr < float.Epsilon * 16f ? Zero : b * (Dot(a, b) / sqr);
    }

    public static float Distance(Vector4 a, Vector4 b) => (a - b).Magnitude;

    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
    public static Vector4 operator -(Vector4 a) => new(-a.X, -a.Y, -a.Z, -a.W);
    public static Vector4 operator *(Vector4 a, float d) => new(a.X * d, a.Y * d, a.Z * d, a.W * d);
    public static Vector4 operator *(float d, Vector4 a) => a * d;
    /// <summary>
    /// Dividing by zero does not throw; it gives infinities or NaN.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.X / d, a.Y / d, a.Z / d, a.W / d);

    /// <summary>Equal when the two points lie closer than 1e-5 to each other.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).SqrMagnitude < kEpsilon * kEpsilon;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public static implicit operator Vector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    /// <summary>
    /// W is dropped without dividing by it: (2, 4, 6, 2) becomes (2, 4, 6).
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.X, v.Y, v.Z);
    public static implicit operator Vector4(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    public static implicit operator Vector2(Vector4 v) => new(v.X, v.Y);

    /// <summary>
    /// Exact, unlike ==, because values with equal hash codes cannot be grouped by a tolerance. Two
    /// vectors equal under == may therefore be separate dictionary keys, and NaN equals NaN here
    /// but not under ==.
    /// </summary>
    public readonly bool Equals(Vector4 other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => ToString("F1", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F1";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({MathText.Format(X, format, formatProvider)}, {MathText.Format(Y, format, formatProvider)}, " +
            $"{MathText.Format(Z, format, formatProvider)}, {MathText.Format(W, format, formatProvider)})";
    }
}
