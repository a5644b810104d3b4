/*
 * Tells whether two plane shapes share a point and, for a segment, which stretch of it lies in the
 * other shape. The clips work on the parameter t along the segment, narrowing a range that starts
 * as [0, 1] and returning the default clip when nothing is left. A segment against a box or
 * polygon overlaps when its clip finds something. Discs compare squared distances with squared
 * radii, while turned boxes and polygons search for an axis that separates them. No state is kept
 * between calls.
 */
using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>
/// Overlap tests between the solid plane shapes, and the clipping of a segment by each of them. Two shapes overlap
/// when they share at least one point, borders included. Nothing here allocates.
/// </summary>
public static class Intersection2D
{
    // Segment and segment.

    public static bool Overlaps(in Segment2 a, in Segment2 b)
    {
        // Each sign tells on which side of one segment's line an end of the other lies. For a from
        // (0, 0) to (4, 0) and b from (2, -1) to (2, 1) they are -4, 4, 4, -4: both pairs differ
        // in sign, so the segments cross.
        var o1 = Orientation(a.P0, a.P1, b.P0);
        var o2 = Orientation(a.P0, a.P1, b.P1);
        var o3 = Orientation(b.P0, b.P1, a.P0);
        var o4 = Orientation(b.P0, b.P1, a.P1);
        if (((o1 > 0f && o2 < 0f) || (o1 < 0f && o2 > 0f)) && ((o3 > 0f && o4 < 0f) || (o3 < 0f && o4 > 0f)))
            return true;
        // A zero puts that end on the other's line, where a bounds check is enough to place it on
        // the segment. This also handles touching ends, collinear segments and segments of zero
        // length.
        return (o1 == 0f && InBounds(a.P0, a.P1, b.P0))
            || (o2 == 0f && InBounds(a.P0, a.P1, b.P1))
            || (o3 == 0f && InBounds(b.P0, b.P1, a.P0))
            || (o4 == 0f && InBounds(b.P0, b.P1, a.P1));
    }

    /// <summary>Where segment b meets segment a, ordered from a's start; a shared stretch gives its two ends.</summary>
    public static SegmentClip Clip(in Segment2 a, in Segment2 b)
    {
        // The steps below rely on contact being certain: their clamping would turn a miss into a
        // false hit at an end of a.
        if (!Overlaps(a, b))
            return default;
        var r = Plane2D.Sub(a.P1, a.P0);
        var s = Plane2D.Sub(b.P1, b.P0);
        var rr = Plane2D.LengthSquared(r);
        // Here a is a single point, and dividing by rr further down would fail.
        if (rr <= 0f)
            return SegmentClip.FromRange(a.P0, r, 0f, 0f);
        var denominator = Plane2D.Cross(r, s);
        if (denominator != 0f)
        {
            // Crossing a.P0 + t × r = b.P0 + u × s with s removes u. With a from (0, 0) to (4, 0)
            // and b from (2, -1) to (2, 1), t is 4 / 8 = 0.5.
            var t = Clamp01(Plane2D.Cross(Plane2D.Sub(b.P0, a.P0), s) / denominator);
            return SegmentClip.FromRange(a.P0, r, t, t);
        }
        // Parallel and touching: the shared stretch of the two along a.
        var tb0 = Plane2D.Dot(Plane2D.Sub(b.P0, a.P0), r) / rr;
        var tb1 = Plane2D.Dot(Plane2D.Sub(b.P1, a.P0), r) / rr;
        // Min and Max are needed because b may run against a. For a from (0, 0) to (4, 0) and b
        // from (6, 0) to (2, 0), the parameters 1.5 and 0.5 become the range 0.5 to 1.
        var lo = Clamp01(MathF.Min(tb0, tb1));
        var hi = Clamp01(MathF.Max(tb0, tb1));
        return SegmentClip.FromRange(a.P0, r, lo, hi);
    }

    // Segment and the solid shapes.

    public static bool Overlaps(in Segment2 segment, in AAB2 box) => Clip(segment, box).Found;

    public static bool Overlaps(in Segment2 segment, in Box2 box) => Clip(segment, box).Found;

    public static bool Overlaps(in Segment2 segment, in Circle2 circle)
    {
        var r = Plane2D.NonNegative(circle.Radius);
        return segment.DistanceSquared(circle.Center) <= r * r;
    }

    public static bool Overlaps(in Segment2 segment, Polygon2 polygon) => Clip(segment, polygon).Found;

    public static SegmentClip Clip(in Segment2 segment, in AAB2 box) =>
        ClipToRange(segment.P0, Plane2D.Sub(segment.P1, segment.P0), box.Min, box.Max);

    public static SegmentClip Clip(in Segment2 segment, in Box2 box)
    {
        // In the box's own frame the box is axis-aligned, and the parameters along the segment stay the same.
        var start = box.ToLocal(segment.P0);
        var end = box.ToLocal(segment.P1);
        var e = new Vec2(Plane2D.NonNegative(box.Extents.X), Plane2D.NonNegative(box.Extents.Y));
        var local = ClipToRange(start, Plane2D.Sub(end, start), new Vec2(-e.X, -e.Y), e);
        if (!local.Found)
            return default;
        // Only the parameters are taken from the local clip; its points are in the box's frame, so
        // the result is built from the original segment.
        return SegmentClip.FromRange(segment.P0, Plane2D.Sub(segment.P1, segment.P0), local.T0, local.T1);
    }

    public static SegmentClip Clip(in Segment2 segment, in Circle2 circle)
    {
        var d = Plane2D.Sub(segment.P1, segment.P0);
        var f = Plane2D.Sub(segment.P0, circle.Center);
        var radius = Plane2D.NonNegative(circle.Radius);
        var a = Plane2D.LengthSquared(d);
        // These are the coefficients of a × t² + b × t + c = 0, whose roots are where the line
        // meets the rim; c is at most 0 when P0 is in the disc. From (-2, 0) to (2, 0) through a
        // unit disc at the origin, the roots are 0.25 and 0.75.
        var c = Plane2D.LengthSquared(f) - radius * radius;
        if (a <= 0f)
            return c <= 0f ? SegmentClip.FromRange(segment.P0, d, 0f, 0f) : default;
        var b = 2f * Plane2D.Dot(f, d);
        var discriminant = b * b - 4f * a * c;
        if (discriminant < 0f)
            return default;
        var root = MathF.Sqrt(discriminant);
        var t0 = (-b - root) / (2f * a);
        var t1 = (-b + root) / (2f * a);
        if (c <= 0f)
            t0 = MathF.Min(t0, 0f); // a start inside stays inside whatever the rounding says
        var lo = t0 > 0f ? t0 : 0f;
        var hi = t1 < 1f ? t1 : 1f;
        // The line meets the disc, but wholly before the start or past the end of the segment.
        if (lo > hi)
            return default;
        return SegmentClip.FromRange(segment.P0, d, lo, hi);
    }

    /// <summary>Cuts the segment by every edge of the convex polygon.</summary>
    public static SegmentClip Clip(in Segment2 segment, Polygon2 polygon)
    {
        var d = Plane2D.Sub(segment.P1, segment.P0);
        var n = polygon.Count;
        if (n == 0)
            return default;
        // A lone corner has only a zero-length edge, which would cut nothing off and leave the
        // whole segment as a hit.
        if (n == 1)
            return ClipToRange(segment.P0, d, polygon[0], polygon[0]);
        // The factor makes the inside positive whichever way round the corners are listed.
        var winding = polygon.SignedArea2() >= 0f ? 1f : -1f;
        float lo = 0f, hi = 1f;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var edge = Plane2D.Sub(polygon[i + 1 == n ? 0 : i + 1], a);
            // side > 0 inside this edge's half-plane; it changes by rate along the segment.
            var side = winding * Plane2D.Cross(edge, Plane2D.Sub(segment.P0, a));
            var rate = winding * Plane2D.Cross(edge, d);
            if (rate == 0f)
            {
                // The segment runs parallel to this edge, so it is wholly outside or not cut here
                // at all; on the border it stays.
                if (side < 0f)
                    return default;
                continue;
            }
            // A rising side means entering, which lifts lo; a falling one means leaving, which
            // lowers hi. From (-1, 1) to (3, 1) through the square (0, 0) to (2, 2), the left edge
            // gives 0.25 and the right one 0.75.
            var t = -side / rate;
            if (rate > 0f)
                lo = t > lo ? t : lo;
            else
                hi = t < hi ? t : hi;
            if (lo > hi)
                return default;
        }
        return SegmentClip.FromRange(segment.P0, d, lo, hi);
    }

    // The solid shapes among themselves.

    public static bool Overlaps(in AAB2 a, in AAB2 b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    public static bool Overlaps(in AAB2 box, in Circle2 circle)
    {
        var r = Plane2D.NonNegative(circle.Radius);
        return box.DistanceSquared(circle.Center) <= r * r;
    }

    public static bool Overlaps(in Box2 box, in Circle2 circle)
    {
        var r = Plane2D.NonNegative(circle.Radius);
        return box.DistanceSquared(circle.Center) <= r * r;
    }

    public static bool Overlaps(in Circle2 a, in Circle2 b)
    {
        // Each radius is clamped before adding, so a negative one cannot shrink the other disc.
        var r = Plane2D.NonNegative(a.Radius) + Plane2D.NonNegative(b.Radius);
        return Plane2D.LengthSquared(Plane2D.Sub(a.Center, b.Center)) <= r * r;
    }

    /// <summary>Separating axes: the two boxes overlap unless one of their four axes keeps them apart.</summary>
    public static bool Overlaps(in Box2 a, in Box2 b)
    {
        var centres = Plane2D.Sub(b.Center, a.Center);
        return !Separates(a.Axis0, a, b, centres) && !Separates(a.Axis1, a, b, centres)
            && !Separates(b.Axis0, a, b, centres) && !Separates(b.Axis1, a, b, centres);
    }

    public static bool Overlaps(in AAB2 a, in Box2 b) => Overlaps(a.ToBox(), b);

    public static bool Overlaps(Polygon2 polygon, in Circle2 circle)
    {
        // A disc wholly inside the polygon may reach no edge, so the edge distances alone would
        // miss it.
        if (polygon.Contains(circle.Center))
            return true;
        var r = Plane2D.NonNegative(circle.Radius);
        var n = polygon.Count;
        for (var i = 0; i < n; i++)
        {
            var edge = new Segment2(polygon[i], polygon[i + 1 == n ? 0 : i + 1]);
            if (edge.DistanceSquared(circle.Center) <= r * r)
                return true;
        }
        return false;
    }

    public static bool Overlaps(Polygon2 polygon, in AAB2 box) => Overlaps(polygon, box.ToBox());

    public static bool Overlaps(Polygon2 polygon, in Box2 box)
    {
        Span<Vec2> corners = stackalloc Vec2[4];
        // The corners come in order around the box, as the edge walk in SeparatedByEdges requires.
        box.GetCorners(corners);
        return Overlaps(polygon.Vertices, corners);
    }

    public static bool Overlaps(Polygon2 a, Polygon2 b) => Overlaps(a.Vertices, b.Vertices);

    // Helpers.

    private static float Orientation(Vec2 a, Vec2 b, Vec2 c) => Plane2D.Cross(Plane2D.Sub(b, a), Plane2D.Sub(c, a));

    /// <summary>
    /// Meaningful only for a p already known to be on the line through a and b.
    /// </summary>
    private static bool InBounds(Vec2 a, Vec2 b, Vec2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    private static float Clamp01(float t) => t < 0f ? 0f : (t > 1f ? 1f : t);

    private static bool Separates(Vec2 axis, in Box2 a, in Box2 b, Vec2 centres)
    {
        var ra = Radius(axis, a);
        var rb = Radius(axis, b);
        // Strictly greater, so touching boxes overlap. Both sides scale with the axis's length, so
        // it need not be exactly one.
        return MathF.Abs(Plane2D.Dot(centres, axis)) > ra + rb;
    }

    private static float Radius(Vec2 axis, in Box2 box) =>
        Plane2D.NonNegative(box.Extents.X) * MathF.Abs(Plane2D.Dot(box.Axis0, axis))
        + Plane2D.NonNegative(box.Extents.Y) * MathF.Abs(Plane2D.Dot(box.Axis1, axis));

    /// <summary>Clips start + t × d, t in [0, 1], to the box [min, max], slab by slab.</summary>
    private static SegmentClip ClipToRange(Vec2 start, Vec2 d, Vec2 min, Vec2 max)
    {
        float lo = 0f, hi = 1f;
        if (!ClipSlab(start.X, d.X, min.X, max.X, ref lo, ref hi) || !ClipSlab(start.Y, d.Y, min.Y, max.Y, ref lo, ref hi))
            return default;
        return SegmentClip.FromRange(start, d, lo, hi);
    }

    private static bool ClipSlab(float p, float d, float min, float max, ref float lo, ref float hi)
    {
        // Without movement along this axis there is nothing to divide by: the start is within the
        // slab for the whole segment or never.
        if (d == 0f)
            return p >= min && p <= max;
        var t0 = (min - p) / d;
        var t1 = (max - p) / d;
        // Moving in the negative direction meets max first. With p 5, d -4 and the slab 0 to 3,
        // 1.25 and 0.5 are swapped, leaving 0.5 to 1.
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        if (t0 > lo)
            lo = t0;
        if (t1 < hi)
            hi = t1;
        return lo <= hi;
    }

    /// <summary>Separating axes over the edge normals of two convex corner lists.</summary>
    private static bool Overlaps(ReadOnlySpan<Vec2> a, ReadOnlySpan<Vec2> b)
    {
        // Without this, two empty lists would offer no axis to part them and count as overlapping.
        if (a.Length == 0 || b.Length == 0)
            return false;
        return !SeparatedByEdges(a, a, b) && !SeparatedByEdges(b, a, b);
    }

    private static bool SeparatedByEdges(ReadOnlySpan<Vec2> edges, ReadOnlySpan<Vec2> a, ReadOnlySpan<Vec2> b)
    {
        var n = edges.Length;
        for (var i = 0; i < n; i++)
        {
            var edge = Plane2D.Sub(edges[i + 1 == n ? 0 : i + 1], edges[i]);
            var normal = new Vec2(-edge.Y, edge.X);
            // Repeated corners give a zero normal, which projects everything to 0 and can separate
            // nothing.
            if (normal.X == 0f && normal.Y == 0f)
                continue;
            Project(a, normal, out var minA, out var maxA);
            Project(b, normal, out var minB, out var maxB);
            if (maxA < minB || maxB < minA)
                return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vec2> points, Vec2 axis, out float min, out float max)
    {
        // The reversed limits let the first point set both, which is why the two tests below are
        // independent.
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in points)
        {
            var v = Plane2D.Dot(p, axis);
            if (v < min)
                min = v;
            if (v > max)
                max = v;
        }
    }
}
