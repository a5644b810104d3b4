/*
 * Holds three floats and supplies the engine's spatial maths on them: lengths, products,
 * projections, angles, interpolation and smoothing. Functions that turn a direction,
 * SlerpUnclamped and RotateTowards, split each vector into length and unit direction, find an axis
 * with TurningAxis and rotate through Quaternion.AngleAxis. Inputs too short to have a direction
 * take a straight-line or zero result instead of a division by nearly nothing. Instance methods
 * such as Set, Scale and Normalize change the value in place, while the static ones return a
 * result or write through ref parameters. As in Vector2, == is tolerant and Equals is exact.
 */
using System.Globalization;

namespace OstraEngine;

/// <summary>A point or direction in the left-handed world: +x right, +y up, +z forward.</summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>
    /// Shared by Normalize, the two turning functions and ==; raising it makes more short vectors
    /// count as having no direction and more close points count as equal.
    /// </summary>
    public const float kEpsilon = 1e-5f;

    public float X;
    public float Y;
    public float Z;

    public Vector3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public Vector3(float x, float y)
    {
        X = x;
        Y = y;
        Z = 0f;
    }

    public static Vector3 Zero => new(0f, 0f, 0f);
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            _ => throw new IndexOutOfRangeException($"Vector3 has no component {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: throw new IndexOutOfRangeException($"Vector3 has no component {index}");
            }
        }
    }

    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;
    /// <summary>
    /// Returns a copy of unit length and leaves this value alone; the instance Normalize overwrites
    /// it.
    /// </summary>
    public readonly Vector3 Normalized => Normalize(this);

    public void Set(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public void Scale(Vector3 scale)
    {
        X *= scale.X;
        Y *= scale.Y;
        Z *= scale.Z;
    }

    public void Normalize() => this = Normalize(this);

    /// <summary>The unit vector along <paramref name="value"/>, or zero when it is shorter than 1e-5.</summary>
    public static Vector3 Normalize(Vector3 value)
    {
        var magnitude = value.Magnitude;
        return magnitude > kEpsilon ? value / magnitude : Zero;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>
    /// Limits t to 0 to 1, so the result does not turn past b; SlerpUnclamped accepts values
    /// outside that range.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Turns the direction of a toward b by the fraction t of the angle between them, interpolating the length.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var lengthA = a.Magnitude;
        var lengthB = b.Magnitude;
        // A vector this short has no reliable direction to turn from or to, so the blend runs in a
        // straight line.
        if (lengthA < kEpsilon || lengthB < kEpsilon)
            return LerpUnclamped(a, b, t);
        var fromDir = a / lengthA;
        var toDir = b / lengthB;
        // Rounding may carry the dot product of two unit vectors just past 1 or -1, and Acos would
        // then return NaN.
        var cos = Mathf.Clamp(Dot(fromDir, toDir), -1f, 1f);
        var angle = MathF.Acos(cos);
        // Length and direction are blended separately: halfway from (2, 0, 0) to (0, 0, 4) the
        // length is 3 and the turn is 45 degrees.
        var length = lengthA + (lengthB - lengthA) * t;
        // With almost no angle between them the cross product gives no dependable axis. Blending
        // the directions and normalising again is accurate enough here and keeps the interpolated
        // length.
        if (angle < 1e-6f)
            return LerpUnclamped(fromDir, toDir, t).Normalized * length;
        var axis = TurningAxis(fromDir, toDir);
        // AngleAxis takes degrees while Acos gives radians. The rotation acts on the unit
        // direction first, and the length is applied last.
        return Quaternion.AngleAxis(angle * t * Mathf.Rad2Deg, axis) * fromDir * length;
    }

    /// <summary>
    /// The axis that turns unit vector <paramref name="from"/> toward <paramref name="to"/>. For opposite vectors,
    /// whose cross product vanishes, any axis at right angles to <paramref name="from"/> serves.
    /// </summary>
    internal static Vector3 TurningAxis(Vector3 from, Vector3 to)
    {
        var axis = Cross(from, to);
        // For unit vectors the cross product's length is the sine of the angle, so this limit is a
        // sine of about 0.000001. Below it the vectors are parallel or opposite, and the direction
        // of the cross product is mostly rounding noise.
        if (axis.SqrMagnitude > 1e-12f)
            return axis.Normalized;
        return AnyPerpendicular(from);
    }

    internal static Vector3 AnyPerpendicular(Vector3 direction)
    {
        // Up works unless the direction is itself nearly vertical, when the product vanishes and
        // Right is used instead. The limit below assumes a unit direction. For (1, 0, 0) the
        // result is (0, 0, 1); for (0, 1, 0) it is (0, 0, -1).
        var axis = Cross(direction, Up);
        if (axis.SqrMagnitude < 1e-6f)
            axis = Cross(direction, Right);
        return axis.Normalized;
    }

    /// <summary>Makes a unit and b a unit vector at right angles to it, in the plane they span.</summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        normal = Normalize(normal);
        // Normalize has returned Zero for a normal with no direction, so an arbitrary unit vector
        // stands in and the steps below still have something to work against.
        if (normal == Zero)
            normal = Right;
        // Removing the part along the normal leaves the part at right angles to it. The normal (0,
        // 2, 0) becomes (0, 1, 0), and the tangent (1, 1, 0) loses (0, 1, 0) to become (1, 0, 0).
        tangent -= Project(tangent, normal);
        tangent = Normalize(tangent);
        // Nothing is left when the tangent was zero or parallel to the normal, so a perpendicular
        // is chosen for it.
        if (tangent == Zero)
            tangent = AnyPerpendicular(normal);
    }

    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent, ref Vector3 binormal)
    {
        // The first two must be settled before the third, because the step below subtracts
        // projections onto their final, perpendicular directions.
        OrthoNormalize(ref normal, ref tangent);
        binormal -= Project(binormal, normal) + Project(binormal, tangent);
        binormal = Normalize(binormal);
        // The binormal lay in the plane of the other two. The cross product of two perpendicular
        // unit vectors already has unit length. Otherwise the binormal keeps its own side of the
        // plane, so the set is not forced to one handedness.
        if (binormal == Zero)
            binormal = Cross(normal, tangent);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Magnitude;
        // A step that reaches the target returns it exactly. The separate zero test covers a
        // negative maxDistanceDelta, which moves away from the target and would otherwise divide
        // by a zero distance when the points coincide.
        if (distance <= maxDistanceDelta || distance == 0f)
            return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>
    /// Turns the direction of current toward target by at most maxRadiansDelta and moves its length toward the
    /// target's by at most maxMagnitudeDelta. Opposite vectors turn about an axis at right angles to current.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var lengthCurrent = current.Magnitude;
        var lengthTarget = target.Magnitude;
        // Without two usable directions there is no angle to limit, so only the magnitude limit
        // applies, as a straight move.
        if (lengthCurrent < kEpsilon || lengthTarget < kEpsilon)
            return MoveTowards(current, target, maxMagnitudeDelta);
        var fromDir = current / lengthCurrent;
        var toDir = target / lengthTarget;
        var angle = MathF.Acos(Mathf.Clamp(Dot(fromDir, toDir), -1f, 1f));
        // The length has its own limit, independent of the turn. From (1, 0, 0) toward (0, 0, 5)
        // with a quarter of pi and 1, the result has turned 45 degrees and has length 2.
        var length = Mathf.MoveTowards(lengthCurrent, lengthTarget, maxMagnitudeDelta);
        // Taking the target's direction when it is within reach avoids overshoot, and also spares
        // vectors that already point the same way from needing an axis.
        if (angle <= maxRadiansDelta)
            return toDir * length;
        var axis = TurningAxis(fromDir, toDir);
        return Quaternion.AngleAxis(maxRadiansDelta * Mathf.Rad2Deg, axis) * fromDir * length;
    }

    /// <summary>Critically damped smoothing toward target; see <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // Written as a negation so that NaN is caught along with zero and negative steps. The
        // velocity is left untouched, and the division by deltaTime further down is never reached
        // with zero.
        if (!(deltaTime > 0f))
            return current;
        // The floor keeps the division below finite when smoothTime is zero or negative.
        smoothTime = Mathf.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A cheap approximation of e to the power -x, the decay over this step. With smoothTime
        // 0.5 and deltaTime 0.1, omega is 4, x is 0.4 and the result is about 0.670.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        // Limiting the distance to maxSpeed * smoothTime is what limits the speed. The working
        // target is then moved to match the shortened distance, while originalTo keeps the real
        // one for the overshoot test. An infinite maxSpeed leaves the change as it was.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;
        // Uses the velocity from before the update below. Continuing the numbers above, from 10
        // toward 0 at rest: temp is 4, the velocity becomes about -10.7 and the output about 9.38.
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // The dot product is positive when the output lies beyond the real target as seen from
        // current. The result then stops on the target, and since output has just been set to
        // originalTo, the velocity becomes zero.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>Smooths with no speed limit over the given time step.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Smooths with no speed limit over the frame's time step, the fixed step's length inside a fixed step.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    /// <summary>
    /// The order of the arguments sets the sign: Right crossed with Up is Forward, and Up crossed
    /// with Right is Back. Parallel vectors give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>
    /// Expects a unit normal; a longer one would scale the part that is turned back.
    /// </summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) =>
        inDirection - 2f * Dot(inNormal, inDirection) * inNormal;

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        // Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto
        // (2, 0, 0) is 6 / 4 times (2, 0, 0), which is (3, 0, 0).
        var sqr = Dot(onNormal, onNormal);
        // float.Epsilon is the smallest positive float, not a rounding tolerance, so this catches
        // little more than a zero vector.
        if (sqr < float.Epsilon * 16f)
            return Zero;
        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>
    /// A zero planeNormal projects to Zero, so the vector comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>The unsigned angle between two vectors in degrees; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (denominator < 1e-15f)
            return 0f;
        var cos = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>The angle from one vector to another in degrees, negative when it turns clockwise about the axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // Only the sign of the dot product counts, so the axis need not have unit length. About
        // Up, Forward to Right gives 90 and Right to Forward gives -90. A cross product at right
        // angles to the axis leaves the angle positive.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var sqr = vector.SqrMagnitude;
        // Vectors within the limit, zero included, return unchanged, so the square root below is
        // of a positive number.
        if (sqr <= maxLength * maxLength)
            return vector;
        return vector * (maxLength / MathF.Sqrt(sqr));
    }


    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);

    /// <summary>Equal when the two points lie closer than 1e-5 to each other.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).SqrMagnitude < kEpsilon * kEpsilon;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Drops Z without a cast, so a Vector3 passed where a Vector2 is expected loses its depth;
    /// converting back gives Z = 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);
    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0f);

    /// <summary>Exact component equality, as hashing needs; <c>==</c> is the tolerant comparison.</summary>
    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    /// <summary>
    /// Built from the exact components to match Equals; values that are equal only under == may
    /// hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public override readonly string ToString() => ToString("F1", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null format means one decimal place, the same as the parameterless ToString.
        format ??= "F1";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({MathText.Format(X, format, formatProvider)}, {MathText.Format(Y, format, formatProvider)}, {MathText.Format(Z, format, formatProvider)})";
    }
}
