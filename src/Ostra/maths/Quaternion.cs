using System.Globalization;

namespace OstraEngine;

/// <summary>
/// A rotation as a unit quaternion. Rotations are left-handed about their axis when seen along it; yaw 90 turns
/// +z onto +x. Euler angles apply z first, then x, then y.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    public const float kEpsilon = 1e-6f;

    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Quaternion has no component {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Quaternion has no component {index}");
            }
        }
    }

    /// <summary>The Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        readonly get => ToEuler(this);
        set => this = Euler(value);
    }

    public readonly Quaternion Normalized => Normalize(this);

    public void Set(float x, float y, float z, float w) => this = new Quaternion(x, y, z, w);

    public void Normalize() => this = Normalize(this);

    /// <summary>Looks along view; a zero view leaves the rotation as it is.</summary>
    public void SetLookRotation(Vector3 view, Vector3 up)
    {
        if (view.SqrMagnitude > Vector3.kEpsilon * Vector3.kEpsilon)
            this = LookRotation(view, up);
    }

    public void SetLookRotation(Vector3 view) => SetLookRotation(view, Vector3.Up);

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) =>
        this = FromToRotation(fromDirection, toDirection);

    /// <summary>The angle in degrees and the unit axis of the rotation; the axis is +x for no rotation.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var q = Normalize(this);
        if (q.W < 0f)
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        angle = 2f * MathF.Acos(Mathf.Clamp(q.W, -1f, 1f)) * Mathf.Rad2Deg;
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        axis = sin > 1e-4f ? new Vector3(q.X / sin, q.Y / sin, q.Z / sin) : Vector3.Right;
    }

    public static Quaternion Normalize(Quaternion q)
    {
        // Summed in double precision: the squares of very small components would lose their precision in float.
        var magnitude = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (magnitude < Mathf.Epsilon || double.IsNaN(magnitude) || double.IsInfinity(magnitude))
            return Identity;
        // One division, then products: the animation samples normalise every rotation key they blend.
        var inverse = 1.0 / magnitude;
        return new Quaternion((float)(q.X * inverse), (float)(q.Y * inverse), (float)(q.Z * inverse), (float)(q.W * inverse));
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        axis = axis.Normalized;
        if (axis == Vector3.Zero)
            return Identity;
        var half = angle * Mathf.Deg2Rad * 0.5f;
        var sin = MathF.Sin(half);
        return new Quaternion(axis.X * sin, axis.Y * sin, axis.Z * sin, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = AngleAxis(x, Vector3.Right);
        var qy = AngleAxis(y, Vector3.Up);
        var qz = AngleAxis(z, Vector3.Forward);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        // Entries of the rotation matrix R = Ry * Rx * Rz that the three angles can be read from.
        var m12 = 2f * (q.Y * q.Z - q.W * q.X);
        var m02 = 2f * (q.X * q.Z + q.W * q.Y);
        var m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
        var m10 = 2f * (q.X * q.Y + q.W * q.Z);
        var m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
        float x, y, z;
        var sinX = Mathf.Clamp(-m12, -1f, 1f);
        x = MathF.Asin(sinX);
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: y and z turn about the same axis, so all of it goes to y.
            var m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            var m20 = 2f * (q.X * q.Z - q.W * q.Y);
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }
        return new Vector3(WrapDegrees(x * Mathf.Rad2Deg), WrapDegrees(y * Mathf.Rad2Deg), WrapDegrees(z * Mathf.Rad2Deg));
    }

    static float WrapDegrees(float angle)
    {
        angle %= 360f;
        if (angle < 0f)
            angle += 360f;
        return angle >= 360f ? 0f : angle;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>
    /// The rotation whose +z looks along forward and whose +y leans toward upwards. A zero forward gives the
    /// identity; an up parallel to forward is replaced by a direction at right angles to it.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.Normalized;
        if (f == Vector3.Zero)
            return Identity;
        var r = Vector3.Cross(upwards, f);
        if (r.SqrMagnitude < 1e-12f)
            r = Vector3.Cross(Vector3.AnyPerpendicular(f), f);
        r = r.Normalized;
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The rotation whose matrix has the given orthonormal columns.</summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.X, m10 = right.Y, m20 = right.Z;
        float m01 = up.X, m11 = up.Y, m21 = up.Z;
        float m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    /// <summary>The shortest rotation that turns one direction onto the other; opposite directions turn half way round.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        var from = fromDirection.Normalized;
        var to = toDirection.Normalized;
        if (from == Vector3.Zero || to == Vector3.Zero)
            return Identity;
        var dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            var axis = Vector3.AnyPerpendicular(from);
            return new Quaternion(axis.X, axis.Y, axis.Z, 0f);
        }
        var cross = Vector3.Cross(from, to);
        return Normalize(new Quaternion(cross.X, cross.Y, cross.Z, 1f + dot));
    }

    public static Quaternion Inverse(Quaternion rotation)
    {
        var sqr = Dot(rotation, rotation);
        if (sqr < Mathf.Epsilon)
            return Identity;
        return new Quaternion(-rotation.X / sqr, -rotation.Y / sqr, -rotation.Z / sqr, rotation.W / sqr);
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Component-wise blend along the shorter way round, normalised.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f)
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        var s = 1f - t;
        return Normalize(new Quaternion(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t, a.W * s + b.W * t));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        var cos = Dot(a, b);
        if (cos < 0f)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            cos = -cos;
        }
        if (cos > 0.9995f)
            return LerpUnclamped(a, b, t);
        var theta = MathF.Acos(Mathf.Clamp(cos, -1f, 1f));
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>The angle in degrees of the rotation that takes one orientation to the other.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        return dot > 1f - kEpsilon ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>The rotation that applies <paramref name="rhs"/> first, then <paramref name="lhs"/>.</summary>
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.W * rhs.X + lhs.X * rhs.W + lhs.Y * rhs.Z - lhs.Z * rhs.Y,
        lhs.W * rhs.Y + lhs.Y * rhs.W + lhs.Z * rhs.X - lhs.X * rhs.Z,
        lhs.W * rhs.Z + lhs.Z * rhs.W + lhs.X * rhs.Y - lhs.Y * rhs.X,
        lhs.W * rhs.W - lhs.X * rhs.X - lhs.Y * rhs.Y - lhs.Z * rhs.Z);

    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        var r = new MatrixEntries(rotation);
        return new Vector3(
            r.M00 * point.X + r.M01 * point.Y + r.M02 * point.Z,
            r.M10 * point.X + r.M11 * point.Y + r.M12 * point.Z,
            r.M20 * point.X + r.M21 * point.Y + r.M22 * point.Z);
    }

    /// <summary>
    /// The entries of the rotation's 3x3 matrix, from the quaternion's products taken once: turning a point and
    /// building a placement's matrix both start from them.
    /// </summary>
    internal readonly struct MatrixEntries
    {
        public readonly float M00, M10, M20, M01, M11, M21, M02, M12, M22;

        public MatrixEntries(Quaternion rotation)
        {
            var x = rotation.X * 2f;
            var y = rotation.Y * 2f;
            var z = rotation.Z * 2f;
            var xx = rotation.X * x;
            var yy = rotation.Y * y;
            var zz = rotation.Z * z;
            var xy = rotation.X * y;
            var xz = rotation.X * z;
            var yz = rotation.Y * z;
            var wx = rotation.W * x;
            var wy = rotation.W * y;
            var wz = rotation.W * z;
            M00 = 1f - (yy + zz);
            M10 = xy + wz;
            M20 = xz - wy;
            M01 = xy - wz;
            M11 = 1f - (xx + zz);
            M21 = yz + wx;
            M02 = xz + wy;
            M12 = yz - wx;
            M22 = 1f - (xx + yy);
        }
    }

    /// <summary>Equal when the two describe the same orientation, within a small tolerance.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 1f - kEpsilon;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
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
