using System.Globalization;
using System.Runtime.InteropServices;
using NumericVector4 = System.Numerics.Vector4;

namespace OstraEngine;

/// <summary>
/// A 4x4 transform acting on column vectors: <c>M * p</c>. Field <c>Mrc</c> is row r, column c; the translation
/// sits in the last column.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    public float M00, M10, M20, M30;
    public float M01, M11, M21, M31;
    public float M02, M12, M22, M32;
    public float M03, M13, M23, M33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        M00 = column0.X; M10 = column0.Y; M20 = column0.Z; M30 = column0.W;
        M01 = column1.X; M11 = column1.Y; M21 = column1.Z; M31 = column1.W;
        M02 = column2.X; M12 = column2.Y; M22 = column2.Z; M32 = column2.W;
        M03 = column3.X; M13 = column3.Y; M23 = column3.Z; M33 = column3.W;
    }

    public static Matrix4x4 Zero => default;

    public static Matrix4x4 Identity => new(
        new Vector4(1f, 0f, 0f, 0f), new Vector4(0f, 1f, 0f, 0f), new Vector4(0f, 0f, 1f, 0f), new Vector4(0f, 0f, 0f, 1f));

    /// <summary>The element at row, column.</summary>
    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>The element at a column-major index 0..15.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => M00,
            1 => M10,
            2 => M20,
            3 => M30,
            4 => M01,
            5 => M11,
            6 => M21,
            7 => M31,
            8 => M02,
            9 => M12,
            10 => M22,
            11 => M32,
            12 => M03,
            13 => M13,
            14 => M23,
            15 => M33,
            _ => throw new IndexOutOfRangeException($"Matrix4x4 has no element {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: M00 = value; break;
                case 1: M10 = value; break;
                case 2: M20 = value; break;
                case 3: M30 = value; break;
                case 4: M01 = value; break;
                case 5: M11 = value; break;
                case 6: M21 = value; break;
                case 7: M31 = value; break;
                case 8: M02 = value; break;
                case 9: M12 = value; break;
                case 10: M22 = value; break;
                case 11: M32 = value; break;
                case 12: M03 = value; break;
                case 13: M13 = value; break;
                case 14: M23 = value; break;
                case 15: M33 = value; break;
                default: throw new IndexOutOfRangeException($"Matrix4x4 has no element {index}");
            }
        }
    }

    public readonly Vector4 GetColumn(int index) =>
        new(this[0, index], this[1, index], this[2, index], this[3, index]);

    public readonly Vector4 GetRow(int index) =>
        new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public readonly Vector3 GetPosition() => new(M03, M13, M23);

    /// <summary>The length of each of the first three columns: the scale of a TRS matrix, without its sign.</summary>
    public readonly Vector3 LossyScale =>
        new(((Vector3)GetColumn(0)).Magnitude, ((Vector3)GetColumn(1)).Magnitude, ((Vector3)GetColumn(2)).Magnitude);

    /// <summary>
    /// The rotation part. A column of zero length (zero scale on that axis) is rebuilt from the others, so the
    /// result is never NaN.
    /// </summary>
    public readonly Quaternion Rotation
    {
        get
        {
            var right = ((Vector3)GetColumn(0)).Normalized;
            var up = ((Vector3)GetColumn(1)).Normalized;
            var forward = ((Vector3)GetColumn(2)).Normalized;
            if (forward == Vector3.Zero)
                forward = Vector3.Cross(right, up).Normalized;
            if (up == Vector3.Zero)
                up = Vector3.Cross(forward, right).Normalized;
            if (forward == Vector3.Zero)
            {
                // At most one axis survives; turn onto it the shortest way.
                if (up != Vector3.Zero)
                    return Quaternion.FromToRotation(Vector3.Up, up);
                return right != Vector3.Zero ? Quaternion.FromToRotation(Vector3.Right, right) : Quaternion.Identity;
            }
            return up == Vector3.Zero ? Quaternion.LookRotation(forward) : Quaternion.LookRotation(forward, up);
        }
    }

    public readonly float Determinant
    {
        get
        {
            return new Minors(this).Determinant;
        }
    }

    /// <summary>The inverse, or the zero matrix when this one is singular (a zero scale, say).</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            var minors = new Minors(this);
            var (s0, s1, s2, s3, s4, s5) = (minors.S0, minors.S1, minors.S2, minors.S3, minors.S4, minors.S5);
            var (c0, c1, c2, c3, c4, c5) = (minors.C0, minors.C1, minors.C2, minors.C3, minors.C4, minors.C5);
            var det = minors.Determinant;
            if (det == 0f || !float.IsFinite(det))
                return Zero;
            var inv = 1f / det;
            if (!float.IsFinite(inv))
                return Zero;
            var m = default(Matrix4x4);
            m.M00 = (M11 * c5 - M12 * c4 + M13 * c3) * inv;
            m.M01 = (-M01 * c5 + M02 * c4 - M03 * c3) * inv;
            m.M02 = (M31 * s5 - M32 * s4 + M33 * s3) * inv;
            m.M03 = (-M21 * s5 + M22 * s4 - M23 * s3) * inv;
            m.M10 = (-M10 * c5 + M12 * c2 - M13 * c1) * inv;
            m.M11 = (M00 * c5 - M02 * c2 + M03 * c1) * inv;
            m.M12 = (-M30 * s5 + M32 * s2 - M33 * s1) * inv;
            m.M13 = (M20 * s5 - M22 * s2 + M23 * s1) * inv;
            m.M20 = (M10 * c4 - M11 * c2 + M13 * c0) * inv;
            m.M21 = (-M00 * c4 + M01 * c2 - M03 * c0) * inv;
            m.M22 = (M30 * s4 - M31 * s2 + M33 * s0) * inv;
            m.M23 = (-M20 * s4 + M21 * s2 - M23 * s0) * inv;
            m.M30 = (-M10 * c3 + M11 * c1 - M12 * c0) * inv;
            m.M31 = (M00 * c3 - M01 * c1 + M02 * c0) * inv;
            m.M32 = (-M30 * s3 + M31 * s1 - M32 * s0) * inv;
            m.M33 = (M20 * s3 - M21 * s1 + M22 * s0) * inv;
            return m;
        }
    }

    /// <summary>The 2x2 minors of the top two rows (S) and the bottom two (C), from which both the
    /// determinant and the inverse follow.</summary>
    private readonly struct Minors
    {
        public readonly float S0, S1, S2, S3, S4, S5;
        public readonly float C0, C1, C2, C3, C4, C5;

        public Minors(in Matrix4x4 m)
        {
            S0 = m.M00 * m.M11 - m.M10 * m.M01;
            S1 = m.M00 * m.M12 - m.M10 * m.M02;
            S2 = m.M00 * m.M13 - m.M10 * m.M03;
            S3 = m.M01 * m.M12 - m.M11 * m.M02;
            S4 = m.M01 * m.M13 - m.M11 * m.M03;
            S5 = m.M02 * m.M13 - m.M12 * m.M03;
            C5 = m.M22 * m.M33 - m.M32 * m.M23;
            C4 = m.M21 * m.M33 - m.M31 * m.M23;
            C3 = m.M21 * m.M32 - m.M31 * m.M22;
            C2 = m.M20 * m.M33 - m.M30 * m.M23;
            C1 = m.M20 * m.M32 - m.M30 * m.M22;
            C0 = m.M20 * m.M31 - m.M30 * m.M21;
        }

        public float Determinant => S0 * C5 - S1 * C4 + S2 * C3 + S3 * C2 - S4 * C1 + S5 * C0;
    }

    public static Matrix4x4 Translate(Vector3 vector)
    {
        var m = Identity;
        m.M03 = vector.X;
        m.M13 = vector.Y;
        m.M23 = vector.Z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 vector)
    {
        var m = Identity;
        m.M00 = vector.X;
        m.M11 = vector.Y;
        m.M22 = vector.Z;
        return m;
    }

    public static Matrix4x4 Rotate(Quaternion q)
    {
        var right = q * Vector3.Right;
        var up = q * Vector3.Up;
        var forward = q * Vector3.Forward;
        return new Matrix4x4(right, up, forward, new Vector4(0f, 0f, 0f, 1f));
    }

    /// <summary>Scales, then rotates, then translates.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The columns are the turned axes, scaled: every transform that moves builds this again.
        var r = new Quaternion.MatrixEntries(rotation);
        Matrix4x4 m;
        m.M00 = r.M00 * scale.X;
        m.M10 = r.M10 * scale.X;
        m.M20 = r.M20 * scale.X;
        m.M30 = 0f;
        m.M01 = r.M01 * scale.Y;
        m.M11 = r.M11 * scale.Y;
        m.M21 = r.M21 * scale.Y;
        m.M31 = 0f;
        m.M02 = r.M02 * scale.Z;
        m.M12 = r.M12 * scale.Z;
        m.M22 = r.M22 * scale.Z;
        m.M32 = 0f;
        m.M03 = position.X;
        m.M13 = position.Y;
        m.M23 = position.Z;
        m.M33 = 1f;
        return m;
    }

    /// <summary>
    /// The inverse of <see cref="TRS"/> for those parts. An axis of zero scale stays collapsed instead of dividing
    /// by zero, so the result is finite where the general inverse of such a matrix does not exist.
    /// </summary>
    public static Matrix4x4 InverseTRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var inverseScale = new Vector3(Reciprocal(scale.X), Reciprocal(scale.Y), Reciprocal(scale.Z));
        var inverseRotation = Quaternion.Inverse(Quaternion.Normalize(rotation));
        var m = Scale(inverseScale) * Rotate(inverseRotation);
        var translation = m.MultiplyVector(-position);
        m.M03 = translation.X;
        m.M13 = translation.Y;
        m.M23 = translation.Z;
        return m;
    }

    static float Reciprocal(float value) => value != 0f && float.IsFinite(1f / value) ? 1f / value : 0f;

    /// <summary>Projection for a camera looking down its -z into clip space of -1..1 depth; fov is the vertical angle in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        var f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        var depth = zNear - zFar;
        var m = Zero;
        m.M00 = f / aspect;
        m.M11 = f;
        m.M22 = (zFar + zNear) / depth;
        m.M23 = 2f * zFar * zNear / depth;
        m.M32 = -1f;
        return m;
    }

    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        var m = Identity;
        m.M00 = 2f / (right - left);
        m.M11 = 2f / (top - bottom);
        m.M22 = -2f / (zFar - zNear);
        m.M03 = -(right + left) / (right - left);
        m.M13 = -(top + bottom) / (top - bottom);
        m.M23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>The transform of an object at from whose +z looks at to.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.One);

    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        var x = M00 * point.X + M01 * point.Y + M02 * point.Z + M03;
        var y = M10 * point.X + M11 * point.Y + M12 * point.Z + M13;
        var z = M20 * point.X + M21 * point.Y + M22 * point.Z + M23;
        var w = M30 * point.X + M31 * point.Y + M32 * point.Z + M33;
        if (w == 0f)
            return new Vector3(x, y, z);
        return new Vector3(x / w, y / w, z / w);
    }

    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        M00 * point.X + M01 * point.Y + M02 * point.Z + M03,
        M10 * point.X + M11 * point.Y + M12 * point.Z + M13,
        M20 * point.X + M21 * point.Y + M22 * point.Z + M23);

    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        M00 * vector.X + M01 * vector.Y + M02 * vector.Z,
        M10 * vector.X + M11 * vector.Y + M12 * vector.Z,
        M20 * vector.X + M21 * vector.Y + M22 * vector.Z);

    public static Matrix4x4 operator *(Matrix4x4 lhs, Matrix4x4 rhs)
    {
        // Stored by columns, column j of the product is the left side's columns weighted by column j of the right
        // side's entries: four-wide products and sums, added in the order of the entry-by-entry sums, so the same
        // floats. Every transform's world matrix is its parent's times its own.
        var left = MemoryMarshal.Cast<Matrix4x4, NumericVector4>(new ReadOnlySpan<Matrix4x4>(in lhs));
        NumericVector4 c0 = left[0], c1 = left[1], c2 = left[2], c3 = left[3];
        var m = default(Matrix4x4);
        var product = MemoryMarshal.Cast<Matrix4x4, NumericVector4>(new Span<Matrix4x4>(ref m));
        product[0] = c0 * rhs.M00 + c1 * rhs.M10 + c2 * rhs.M20 + c3 * rhs.M30;
        product[1] = c0 * rhs.M01 + c1 * rhs.M11 + c2 * rhs.M21 + c3 * rhs.M31;
        product[2] = c0 * rhs.M02 + c1 * rhs.M12 + c2 * rhs.M22 + c3 * rhs.M32;
        product[3] = c0 * rhs.M03 + c1 * rhs.M13 + c2 * rhs.M23 + c3 * rhs.M33;
        return m;
    }

    public static Vector4 operator *(Matrix4x4 lhs, Vector4 v) => new(
        lhs.M00 * v.X + lhs.M01 * v.Y + lhs.M02 * v.Z + lhs.M03 * v.W,
        lhs.M10 * v.X + lhs.M11 * v.Y + lhs.M12 * v.Z + lhs.M13 * v.W,
        lhs.M20 * v.X + lhs.M21 * v.Y + lhs.M22 * v.Z + lhs.M23 * v.W,
        lhs.M30 * v.X + lhs.M31 * v.Y + lhs.M32 * v.Z + lhs.M33 * v.W);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other)
    {
        for (var i = 0; i < 16; i++)
            if (!this[i].Equals(other[i]))
                return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(GetColumn(0).GetHashCode(), GetColumn(1).GetHashCode(), GetColumn(2).GetHashCode(), GetColumn(3).GetHashCode());

    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Four lines, one per row, elements separated by tabs.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (c > 0)
                    text.Append('\t');
                text.Append(this[r, c].ToString(format, formatProvider));
            }
            text.Append('\n');
        }
        return text.ToString();
    }
}
