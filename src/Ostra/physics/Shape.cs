/*
 * Describes collider geometry in world space for the rest of the physics code. A factory fills in
 * the fields its kind reads, and bounds, closest points and ray tests then switch on Kind.
 * ShapeTree builds its boxes from Bounds, prunes with them, and asks Raycast, ClosestPoint or
 * Distance about the shapes that remain. The contact code calls ClosestOnCore and reads the
 * corners, axes and radius itself. Nothing here follows a transform, so a shape describes its
 * collider only where it stood when the shape was made.
 */
namespace OstraEngine;

/// <summary>
/// Box is handled by the default arm of the switches in Shape, so a kind added here is treated as a
/// box until each of them gets a case for it.
/// </summary>
internal enum ShapeKind
{
    Point,
    Segment,
    Box,
    Triangle,
}

/// <summary>
/// A convex core in world space grown by a radius: a sphere is a point, a capsule a segment, a box has no radius and a
/// mesh is a run of triangles. Queries and contacts only need the closest point on the core and a ray test.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    /// <summary>
    /// The centre of a point or box, one end of a segment, or the first corner of a triangle.
    /// </summary>
    public Vector3 A;
    public Vector3 B;
    public Vector3 C;
    /// <summary>
    /// The axes are read for boxes alone and must be of unit length and at right angles, since dot
    /// products with them are taken as distances from the centre.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    /// <summary>
    /// Stays zero for triangles and boxes made by the factories. Their bounds and ray tests leave
    /// it out, while ClosestPoint and Distance would count it.
    /// </summary>
    public float Radius;

    public static Shape Sphere(Vector3 center, float radius) => new() { Kind = ShapeKind.Point, A = center, Radius = radius };

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new() { Kind = ShapeKind.Segment, A = a, B = b, Radius = radius };

    /// <summary>
    /// The order of the corners matters to contacts, which push a probe out towards the cross
    /// product of B - A and C - A. Ray tests accept either order.
    /// </summary>
    public static Shape Triangle(Vector3 a, Vector3 b, Vector3 c) => new() { Kind = ShapeKind.Triangle, A = a, B = b, C = c };

    /// <summary>
    /// Half extents must not be negative: ClosestOnCore clamps between -h and h, and Math.Clamp
    /// throws when the lower limit is above the upper.
    /// </summary>
    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        A = center,
        AxisX = rotation * Vector3.Right,
        AxisY = rotation * Vector3.Up,
        AxisZ = rotation * Vector3.Forward,
        HalfExtents = halfExtents,
    };

    public readonly Bounds Bounds
    {
        get
        {
            var r = new Vector3(Radius, Radius, Radius);
            switch (Kind)
            {
                case ShapeKind.Point:
                    return new Bounds(A, r * 2f);
                case ShapeKind.Segment:
                    {
                        var b = default(Bounds);
                        b.SetMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
                        return b;
                    }
                case ShapeKind.Triangle:
                    {
                        var b = default(Bounds);
                        b.SetMinMax(Vector3.Min(Vector3.Min(A, B), C), Vector3.Max(Vector3.Max(A, B), C));
                        return b;
                    }
                default:
                    {
                        var e = HalfExtents;
                        // Each world axis adds up what the three turned half extents reach along
                        // it. A box with half extents of 1, turned 45 degrees about Y, reaches
                        // 0.707 + 0.707 = 1.414 along X and Z and still 1 along Y.
                        var extents = new Vector3(
                            (MathF.Abs(AxisX.X) * e.X) + (MathF.Abs(AxisY.X) * e.Y) + (MathF.Abs(AxisZ.X) * e.Z),
                            (MathF.Abs(AxisX.Y) * e.X) + (MathF.Abs(AxisY.Y) * e.Y) + (MathF.Abs(AxisZ.Y) * e.Z),
                            (MathF.Abs(AxisX.Z) * e.X) + (MathF.Abs(AxisY.Z) * e.Y) + (MathF.Abs(AxisZ.Z) * e.Z));
                        return new Bounds(A, extents * 2f);
                    }
            }
        }
    }

    /// <summary>The point of the core (not grown by the radius) nearest to <paramref name="p"/>; p itself inside a box.</summary>
    public readonly Vector3 ClosestOnCore(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Point:
                return A;
            case ShapeKind.Segment:
                return ClosestOnSegment(A, B, p);
            case ShapeKind.Triangle:
                return ClosestOnTriangle(A, B, C, p);
            default:
                {
                    // The offset is measured along the box's own axes, clamped to the faces and
                    // carried back. Inside, nothing is clamped and p returns within rounding,
                    // which the contact code detects as a distance below 1e-6.
                    var d = p - A;
                    var x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
                    var y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
                    var z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
                    return A + (AxisX * x) + (AxisY * y) + (AxisZ * z);
                }
        }
    }

    /// <summary>The point of the whole shape nearest to <paramref name="p"/>, p itself when it is inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var q = ClosestOnCore(p);
        var d = p - q;
        var length = d.Magnitude;
        // The first branch also keeps a zero length out of the division. With radius 1 and p 4
        // away from the core, the result lies a quarter of the way from q to p.
        return length <= Radius ? p : q + (d * (Radius / length));
    }

    /// <summary>How far the two shapes are apart, 0 when they touch; convex cores are met by alternating projections.</summary>
    public static float Distance(in Shape a, in Shape b)
    {
        // Starting from a point core, when there is one, makes the first projection exact, so the
        // loop ends after one pass.
        var p = b.Kind == ShapeKind.Point ? b.A : a.Kind == ShapeKind.Point ? a.ClosestOnCore(b.A) : b.ClosestOnCore(a.Centre);
        var q = a.ClosestOnCore(p);
        var best = float.MaxValue;
        for (var i = 0; i < 32; i++)
        {
            // Each pass projects onto b, then back onto a. It stops once the radii bridge the gap,
            // once the point on a moves less than 1e-5, or after 32 passes. The gap is measured
            // between points of both cores, so stopping early can only overstate the distance.
            p = b.ClosestOnCore(q);
            var next = a.ClosestOnCore(p);
            var gap = (next - p).Magnitude;
            var moved = (next - q).SqrMagnitude;
            q = next;
            best = MathF.Min(best, gap);
            if (gap <= a.Radius + b.Radius || moved < 1e-10f)
                break;
        }
        return MathF.Max(0f, best - a.Radius - b.Radius);
    }

    public readonly Vector3 Centre => Kind switch
    {
        ShapeKind.Segment => (A + B) * 0.5f,
        ShapeKind.Triangle => (A + B + C) / 3f,
        _ => A,
    };

    /// <summary>The nearest entry of the ray into the shape within <paramref name="maxDistance"/>; a ray that starts inside hits nothing.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must have unit length, as RaySphere relies on it and the result is
        // compared with maxDistance. The out values mean something only on true: a sphere beyond
        // the limit still leaves its distance behind.
        distance = 0f;
        normal = default;
        switch (Kind)
        {
            case ShapeKind.Point:
                return RaySphere(origin, direction, A, Radius, maxDistance, out distance, out normal);
            case ShapeKind.Segment:
                return RayCapsule(origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Triangle:
                return RayTriangle(origin, direction, maxDistance, out distance, out normal);
            default:
                return RayBox(origin, direction, maxDistance, out distance, out normal);
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.SqrMagnitude;
        // A segment shorter than 1e-6 counts as the point a, which avoids dividing by almost
        // nothing.
        if (lengthSquared < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    // Regions of the triangle's vertices, edges and face, in turn.
    public static Vector3 ClosestOnTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        // d1 to d6 measure p from each corner along ab and ac; their signs tell which corner or
        // edge p lies beyond.
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        // vc, vb and va are the unscaled weights of c, b and a; one at or below zero puts p on or
        // beyond the opposite edge. For a (0,0,0), b (4,0,0), c (0,4,0) and p (1,-1,0), vc is -64,
        // d1 is 4 and d3 is -12, giving (1,0,0), a quarter along ab.
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + (ab * (d1 / (d1 - d3)));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + (ac * (d2 / (d2 - d6)));
        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        // Only points over the face get here, so dividing by the sum turns vb and vc into the
        // shares of b and c, with a taking the rest.
        var denominator = 1f / (va + vb + vc);
        return a + (ab * (vb * denominator)) + (ac * (vc * denominator));
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - centre;
        var c = m.SqrMagnitude - (radius * radius);
        if (c <= 0f)
            return false;
        // From outside, a ray heading away from the centre cannot meet the sphere.
        var b = Vector3.Dot(m, direction);
        if (b > 0f)
            return false;
        var discriminant = (b * b) - c;
        if (discriminant < 0f)
            return false;
        // The smaller root is the entry, and the checks above keep it from being negative. From 5
        // away straight at a sphere of radius 1, c is 24, b is -5 and the distance is 4.
        distance = -b - MathF.Sqrt(discriminant);
        if (distance > maxDistance)
            return false;
        normal = (origin + (direction * distance) - centre).Normalized;
        return true;
    }

    private readonly bool RayCapsule(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Tested against the whole capsule first: a start between the end spheres is outside both,
        // and would otherwise hit one of them from within.
        if ((origin - ClosestOnSegment(A, B, origin)).SqrMagnitude <= Radius * Radius)
            return false;
        var best = float.MaxValue;
        if (RaySphere(origin, direction, A, Radius, maxDistance, out var t, out var n) && t < best)
            (best, normal) = (t, n);
        if (RaySphere(origin, direction, B, Radius, maxDistance, out t, out n) && t < best)
            (best, normal) = (t, n);
        var axis = B - A;
        var length = axis.Magnitude;
        if (length > 1e-6f)
        {
            axis /= length;
            var m = origin - A;
            // Without their parts along the axis, the ray and its start meet the side as a circle.
            // dPerp is not of unit length, so its square stays in the quadratic as qa; near zero,
            // the ray runs along the axis and can enter only through an end sphere.
            var dPerp = direction - (axis * Vector3.Dot(direction, axis));
            var mPerp = m - (axis * Vector3.Dot(m, axis));
            var qa = dPerp.SqrMagnitude;
            var qb = Vector3.Dot(mPerp, dPerp);
            var qc = mPerp.SqrMagnitude - (Radius * Radius);
            var discriminant = (qb * qb) - (qa * qc);
            if (qa > 1e-12f && discriminant >= 0f)
            {
                t = (-qb - MathF.Sqrt(discriminant)) / qa;
                // The quadratic describes an endless cylinder, so hits beyond either end are
                // dropped here and left to the spheres.
                var along = Vector3.Dot(m + (direction * t), axis);
                if (t >= 0f && t <= maxDistance && along >= 0f && along <= length && t < best)
                {
                    best = t;
                    normal = (mPerp + (dPerp * t)).Normalized;
                }
            }
        }
        if (best == float.MaxValue)
            return false;
        distance = best;
        return true;
    }

    private readonly bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = origin - A;
        Span<Vector3> axes = [AxisX, AxisY, AxisZ];
        // The ray is inside the box only while it is between all three pairs of faces: from the
        // latest entry to the earliest exit.
        var enter = float.MinValue;
        var exit = float.MaxValue;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = Vector3.Dot(d, axes[i]);
            var v = Vector3.Dot(direction, axes[i]);
            var h = HalfExtents[i];
            // A ray parallel to a pair of faces never crosses them, so it either starts between
            // them or misses the box.
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < -h || o > h)
                    return false;
                continue;
            }
            var t1 = (-h - o) / v;
            var t2 = (h - o) / v;
            // The sign tells which face is entered: the negative one unless the times are swapped.
            // With o = 5, v = -1 and h = 1 the times are 6 and 4, so the entry is at 4 through the
            // positive face.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return false;
        }
        // A negative entry means that the ray starts inside or that the box lies behind it.
        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
            return false;
        distance = enter;
        normal = axes[enterAxis] * enterSign;
        return true;
    }

    // Both faces count; the normal faces the ray.
    private readonly bool RayTriangle(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var e1 = B - A;
        var e2 = C - A;
        var p = Vector3.Cross(direction, e2);
        var determinant = Vector3.Dot(e1, p);
        // Near zero, the ray runs parallel to the plane or the triangle has almost no area. The
        // sign only tells which face is met, hence the absolute value.
        if (MathF.Abs(determinant) < 1e-12f)
            return false;
        var inverse = 1f / determinant;
        var s = origin - A;
        // u and v are the hit's weights for B and C; a negative weight or a sum above 1 lies
        // outside an edge.
        var u = Vector3.Dot(s, p) * inverse;
        if (u < 0f || u > 1f)
            return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f)
            return false;
        var t = Vector3.Dot(e2, q) * inverse;
        if (t < 0f || t > maxDistance)
            return false;
        distance = t;
        normal = Vector3.Cross(e1, e2).Normalized;
        if (Vector3.Dot(normal, direction) > 0f)
            normal = -normal;
        return true;
    }
}
