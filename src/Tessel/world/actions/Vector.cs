using System.Globalization;
using System.Runtime.CompilerServices;

namespace World;

/// <summary>
/// The one coordinate and direction type of the battle: three single floats in metres, the ground on x and z,
/// height on y. The arithmetic is written out step by step, so every peer computes the same digits.
/// </summary>
public struct Vector : IEquatable<Vector>
{
    public float x;
    public float y;
    public float z;

    public static readonly Vector zero = new(0f, 0f, 0f);
    public static readonly Vector one = new(1f, 1f, 1f);
    public static readonly Vector forward = new(0f, 0f, 1f);

    public static Vector up => new(0f, 1f, 0f);

    public Vector(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector(float x, float z)
    {
        this.x = x;
        y = 0f;
        this.z = z;
    }

    /// <summary>Millimetres, truncated toward zero: the form positions travel in.</summary>
    public readonly int ix => (int)(x * 1000f);
    public readonly int iy => (int)(y * 1000f);
    public readonly int iz => (int)(z * 1000f);

    public readonly float magnitude => (float)System.Math.Sqrt(x * x + y * y + z * z);

    public readonly float sqrMagnitude => x * x + y * y + z * z;

    public readonly Vector normalized
    {
        get
        {
            var m = magnitude;
            return m > 1E-05f ? new Vector(x / m, y / m, z / m) : zero;
        }
    }

    public void Normalize() => this = normalized;

    public override readonly bool Equals(object? other) => other switch
    {
        Vector v => this == v,
        OstraEngine.Vector3 p => SquaredGap(p) < 9.99999944E-11f,
        _ => false,
    };

    public readonly bool Equals(Vector other) => this == other;

    /// <summary>The same in every run, so that nothing keyed by vectors changes its order between peers.</summary>
    public override readonly int GetHashCode()
    {
        // +0 and -0 are equal, so they must hash alike.
        var hx = x == 0f ? 0 : BitConverter.SingleToInt32Bits(x);
        var hy = y == 0f ? 0 : BitConverter.SingleToInt32Bits(y);
        var hz = z == 0f ? 0 : BitConverter.SingleToInt32Bits(z);
        return unchecked((hx * 397 ^ hy) * 397 ^ hz);
    }

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {z})");

    public readonly string ToXZ() => string.Create(CultureInfo.InvariantCulture, $"({x:F3}, {z:F3})");

    private readonly float SquaredGap(OstraEngine.Vector3 p)
    {
        var dx = x - p.X;
        var dy = y - p.Y;
        var dz = z - p.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    // Operators and conversions.

    public static Vector operator +(Vector a, Vector b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Vector operator -(Vector a, Vector b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Vector operator *(Vector a, float f) => new(a.x * f, a.y * f, a.z * f);

    public static Vector operator /(Vector a, float f) => new(a.x / f, a.y / f, a.z / f);

    public static bool operator ==(Vector a, Vector b) =>
        Math.IsEqual(a.x, b.x) && Math.IsEqual(a.y, b.y) && Math.IsEqual(a.z, b.z);

    public static bool operator !=(Vector a, Vector b) => !(a == b);

    public static implicit operator OstraEngine.Vector3(Vector v) => new(v.x, v.y, v.z);

    public static implicit operator Vector(OstraEngine.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>The ground coordinates (x, z).</summary>
    public static implicit operator OstraEngine.Vector2(Vector v) => new(v.x, v.z);

    /// <summary>A ground point (u, v) at height 0.</summary>
    public static implicit operator Vector(OstraEngine.Vector2 v) => new(v.X, 0f, v.Y);

    // Static functions.

    /// <summary>Each component on a grid of 1/precision: (int)(c × precision + 0.5) / precision, truncating.</summary>
    public static Vector R(Vector v, float precision) => new(R(v.x, precision), R(v.y, precision), R(v.z, precision));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float R(float f, float precision) => (int)(f * precision + 0.5f) / precision;

    /// <summary>The nearest integer, halves away from zero.</summary>
    public static int RoundSingle(float f)
    {
        var s = f > 0f ? 1 : -1;
        return s * (int)(s * f + 0.5f);
    }

    public static float Distance(Vector a, Vector b)
    {
        var dx = a.x - b.x;
        var dy = a.y - b.y;
        var dz = a.z - b.z;
        return (float)System.Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    public static float Dot(Vector a, Vector b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public static Vector Cross(Vector a, Vector b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static Vector Forward(Vector from, Vector to) => (to - from).normalized;

    /// <summary>Degrees between two directions; a zero vector gives 90.</summary>
    public static float Angle(Vector a, Vector b)
    {
        var d = Clamp(Dot(a.normalized, b.normalized), -1f, 1f);
        return (float)System.Math.Acos(d) * Math.Rad2Deg;
    }

    public static Vector Lerp(Vector a, Vector b, float t) => a + (b - a) * Clamp(t, 0f, 1f);

    public static Vector ClampMagnitude(Vector vec, float maxLength) =>
        vec.sqrMagnitude <= maxLength * maxLength ? vec : vec.normalized * maxLength;

    public static Vector MoveTowards(Vector current, Vector target, float maxDistanceDelta)
    {
        var d = target - current;
        var m = d.magnitude;
        if (m <= maxDistanceDelta || m == 0f)
            return target;
        return current + d / m * maxDistanceDelta;
    }

    /// <summary>
    /// Turns current's direction toward target's by at most maxRadiansDelta, landing exactly on it when nearer,
    /// and moves its length toward target's by at most maxMagnitudeDelta. Exactly opposite directions turn about
    /// the up axis (clockwise seen from above); a zero current gives the target.
    /// </summary>
    public static Vector RotateTowards(Vector current, Vector target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var currentLength = current.magnitude;
        var targetLength = target.magnitude;
        if (currentLength == 0f)
            return target;
        var length = MoveTowards(currentLength, targetLength, maxMagnitudeDelta);
        var from = current / currentLength;
        if (targetLength == 0f)
            return from * length;
        var to = target / targetLength;
        var cos = Clamp(Dot(from, to), -1f, 1f);
        var angle = (float)System.Math.Acos(cos);
        if (angle <= maxRadiansDelta)
            return to * length;
        var side = to - from * cos;
        if (side.magnitude <= 1E-05f)
        {
            side = Cross(up, from);
            if (side.magnitude <= 1E-05f)
                side = new Vector(1f, 0f, 0f);
        }
        side = side.normalized;
        var turned = from * (float)System.Math.Cos(maxRadiansDelta) + side * (float)System.Math.Sin(maxRadiansDelta);
        return turned.normalized * length;
    }

    /// <summary>An offset in an object's own frame (x right, y up, z along forward) turned into the world frame.</summary>
    public static Vector RotateOffset(Vector current, Vector forward)
    {
        if (current == zero || forward == zero)
            return current;
        var along = forward.normalized;
        var side = Cross(up, along).normalized;
        var upward = Cross(along, side);
        return side * current.x + upward * current.y + along * current.z;
    }

    /// <summary>Turns a vector about the vertical axis; a positive angle in degrees turns +z toward +x.</summary>
    public static Vector RotateOffset(Vector current, float rotAngle)
    {
        if (current == zero)
            return current;
        var a = rotAngle * Math.Deg2Rad;
        var cos = (float)System.Math.Cos(a);
        var sin = (float)System.Math.Sin(a);
        return new Vector(current.x * cos + current.z * sin, current.y, -current.x * sin + current.z * cos);
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    private static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);
}
