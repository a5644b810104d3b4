/*
 * Holds a pair of floats with the arithmetic, interpolation and angle functions used on them in
 * the plane. Set, Scale, Normalize and the indexer's setter change the value they are called on,
 * while the operators and static functions return a new one. Two kinds of equality live side by
 * side: the == operator tolerates a small distance, and Equals compares exactly so that it agrees
 * with GetHashCode. SmoothDamp hands its work to Vector3 through the implicit conversions declared
 * there, and text output goes through MathText with an invariant culture by default.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A point or direction in the plane: +x right, +y up.</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    /// <summary>
    /// Serves both as the length at or below which a vector has no usable direction and as the
    /// distance within which == holds.
    /// </summary>
    public const float kEpsilon = 1e-5f;

    public float X;
    public float Y;

    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Left => new(-1f, 0f);
    public static Vector2 Right => new(1f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException($"Vector2 has no component {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException($"Vector2 has no component {index}");
            }
        }
    }

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y);
    public readonly float SqrMagnitude => X * X + Y * Y;

    public readonly Vector2 Normalized
    {
        get
        {
            var magnitude = Magnitude;
            // The length test comes first so that a zero or nearly zero vector gives Zero instead
            // of a division by zero.
            return magnitude > kEpsilon ? this / magnitude : Zero;
        }
    }

    public void Set(float x, float y)
    {
        X = x;
        Y = y;
    }

    public void Scale(Vector2 scale)
    {
        X *= scale.X;
        Y *= scale.Y;
    }

    public void Normalize() => this = Normalized;

    /// <summary>
    /// Clamping t keeps the result between a and b; LerpUnclamped carries on past them, so t = 2
    /// from 0 to 5 gives 10.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// The normal must have unit length, as it is not normalised here. For (1, -1) against (0, 1)
    /// the dot product is -1, so the result is (1, -1) + 2 * (0, 1) = (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal) =>
        inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Magnitude;
        // Returning the target itself prevents overshoot and rounding drift on the last step. The
        // zero test matters when maxDistanceDelta is negative, where the first test fails and the
        // division below would be by zero. From (0, 0) toward (3, 4) a step of 1 gives (0.6, 0.8).
        if (distance <= maxDistanceDelta || distance == 0f)
            return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>Critically damped smoothing toward target; see <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // A ref argument must match its type exactly, so the velocity travels through a Vector3
        // local and is copied back afterwards. The conversion sets Z to 0 in every input, and Z
        // stays 0 throughout.
        Vector3 velocity = currentVelocity;
        var result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = velocity;
        return result;
    }

    /// <summary>Smooths with no speed limit over the given time step.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Smooths with no speed limit over the frame's time step, the fixed step's length inside a fixed step.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    public static float Angle(Vector2 from, Vector2 to)
    {
        // One square root of the product replaces two separate lengths. Vectors too short to have
        // a direction give an angle of 0 below.
        var denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (denominator < 1e-15f)
            return 0f;
        // Rounding can push the cosine of parallel vectors slightly outside -1 to 1, where Acos
        // returns NaN, hence the clamp.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The angle from one vector to the other in degrees, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var angle = Angle(from, to);
        // The sign is that of the 2-D cross product: from (1, 0) to (0, 1) it is 1, giving 90, and
        // the reverse gives -90. Opposite vectors along an axis have a cross product of 0 and so
        // give 180.
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        // Comparing squares spares the square root for vectors already within the limit. A zero
        // vector returns here too, so the division below never sees a zero length.
        var sqr = vector.SqrMagnitude;
        if (sqr <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(sqr));
    }

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);
    /// <summary>
    /// Multiplies component by component, as the static Scale does; Dot gives the scalar product.
    /// </summary>
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.X / b.X, a.Y / b.Y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.X * d, a.Y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);

    /// <summary>Equal when the two points lie closer than 1e-5 to each other.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).SqrMagnitude < kEpsilon * kEpsilon;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// Exact, unlike ==: (0, 0) and (0.000001, 0) are equal under == but not here. A tolerant test
    /// could call two values equal that hash differently, which would break dictionaries and sets.
    /// </summary>
    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() => ToString("F1", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F1";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({MathText.Format(X, format, formatProvider)}, {MathText.Format(Y, format, formatProvider)})";
    }
}
