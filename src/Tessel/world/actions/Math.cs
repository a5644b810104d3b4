using System.Runtime.CompilerServices;
using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace World;

/// <summary>Number rounding, exact float comparison and the small plane tests of the battle.</summary>
public static class Math
{
    public const float PI = 3.141593f;
    public const float Deg2Rad = 0.017453292f;
    public const float Rad2Deg = 57.29578f;

    /// <summary>The smallest positive float: differences below it mean exactly equal.</summary>
    public const float Tiny = 1.401298E-45f;

    /// <summary>A point of the ground plane; a <see cref="Vector"/> gives its (x, z).</summary>
    public struct Point2
    {
        public float x;
        public float y;

        public Point2(float x, float y)
        {
            this.x = x;
            this.y = y;
        }

        public static implicit operator Point2(Vector v) => new(v.x, v.z);

        public static implicit operator Vec2(Point2 p) => new(p.x, p.y);
    }

    /// <summary>The line through two plane points.</summary>
    public struct Line2D
    {
        public Point2 p1;
        public Point2 p2;

        public Line2D(Point2 p1, Point2 p2)
        {
            this.p1 = p1;
            this.p2 = p2;
        }
    }

    /// <summary>Exact equality: only equal finite values (and +0 with -0); never NaN, nor an infinity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsEqual(float a, float b) => MathF.Abs(a - b) < Tiny;

    public static float Max(float a, float b) => a > b ? a : b;

    public static float Abs(float value) => MathF.Abs(value);

    public static float Lerp(float a, float b, float t) => a + (b - a) * (t < 0f ? 0f : (t > 1f ? 1f : t));

    /// <summary>Rounds to a grid of 1/round with ties to even; round 0 or less leaves the value.</summary>
    public static float Round(float value, int round)
    {
        if (round <= 0)
            return value;
        var v = value * round;
        var whole = MathF.Truncate(v);
        var fraction = v - whole;
        float result;
        if (v >= 0f)
            result = fraction == 0.5f ? (IsEven(whole) ? whole : whole + 1f) : MathF.Floor(v + 0.5f);
        else
            result = fraction == -0.5f ? (IsEven(whole) ? whole : whole - 1f) : MathF.Ceiling(v - 0.5f);
        return result / round;
    }

    private static bool IsEven(float whole) => MathF.IEEERemainder(whole, 2f) == 0f;

    /// <summary>Where two infinite lines cross, in (x, z) of cross; false for parallel lines.</summary>
    public static bool GetLineCross(Line2D L1, Line2D L2, out Vector cross)
    {
        cross = new Vector(-1f, 0f, -1f);
        var vertical1 = IsEqual(L1.p1.x, L1.p2.x);
        var vertical2 = IsEqual(L2.p1.x, L2.p2.x);
        var k2 = (L2.p1.y - L2.p2.y) / (L2.p1.x - L2.p2.x);
        float X, Y;
        if (vertical1)
        {
            if (vertical2)
                return false;
            X = L1.p1.x;
            Y = L2.p1.y - L2.p1.x * k2 + X * k2;
        }
        else
        {
            var k1 = (L1.p1.y - L1.p2.y) / (L1.p1.x - L1.p2.x);
            if (vertical2)
            {
                X = L2.p1.x;
            }
            else
            {
                if (IsEqual(k2, k1))
                    return false;
                X = (L1.p1.y - L1.p1.x * k1 - (L2.p1.y - L2.p1.x * k2)) / (k2 - k1);
            }
            Y = L1.p1.y - L1.p1.x * k1 + k1 * X;
        }
        cross.x = X;
        cross.z = Y;
        return true;
    }

    public static bool IsPointInPolygon(Point2 P, Point2[] V) => IsPointInPolygon(P, (ReadOnlySpan<Point2>)V);

    /// <summary>
    /// The sign test for convex polygons of either winding: inside when every edge sees the point on the same side;
    /// points on an edge are inside, and polygons of fewer than two corners contain everything.
    /// </summary>
    public static bool IsPointInPolygon(Point2 P, ReadOnlySpan<Point2> V)
    {
        var n = V.Length;
        if (n <= 1)
            return true;
        var kept = Cross(P, V[0], V[1 % n]);
        for (var i = 1; i < n; i++)
        {
            var c = Cross(P, V[i], V[i + 1 == n ? 0 : i + 1]);
            if (MathF.Abs(c) < Tiny)
                continue;
            if (c * kept < 0f)
                return false;
            kept = c;
        }
        return true;
    }

    private static float Cross(Point2 p, Point2 a, Point2 b) => (a.x - p.x) * (b.y - p.y) - (a.y - p.y) * (b.x - p.x);

    public static bool IsPointInRect(Point2 point, Point2 P1, Point2 P3)
    {
        Span<Point2> corners = [new(P1.x, P1.y), new(P1.x, P3.y), new(P3.x, P3.y), new(P3.x, P1.y)];
        return IsPointInPolygon(point, corners);
    }

    /// <summary>A radius above 0: the box overlaps that circle around the point; otherwise the box holds the point.</summary>
    public static bool IsRectCircleIntr(in Box2 box, Vector point, float radius)
    {
        var p = new Vec2(point.x, point.z);
        return radius > 0f ? Intersection2D.Overlaps(box, new Circle2(p, radius)) : box.Contains(p);
    }

    public static bool IsPointInSector(in Circle2 circle, Vector forward, float dot, Vector point)
    {
        if (!circle.Contains(new Vec2(point.x, point.z)))
            return false;
        var d = (point - new Vector(circle.Center.X, 0f, circle.Center.Y)).normalized;
        return Vector.Dot(forward, d) >= dot;
    }

    /// <summary>The quadrilateral v0..v3 (their x and z) against a circle.</summary>
    public static bool IsSectorCircleIntr(Vector v0, Vector v1, Vector v2, Vector v3, in Circle2 circle)
    {
        Span<Point2> corners = [v0, v1, v2, v3];
        if (IsPointInPolygon(new Point2(circle.Center.X, circle.Center.Y), corners))
            return true;
        if (!(circle.Radius > 0f))
            return false;
        return Intersection2D.Overlaps(Edge(v0, v1), circle) || Intersection2D.Overlaps(Edge(v1, v2), circle)
            || Intersection2D.Overlaps(Edge(v2, v3), circle) || Intersection2D.Overlaps(Edge(v3, v0), circle);
    }

    public static bool IsSectorBoxIntr(Vector v0, Vector v1, Vector v2, Vector v3, in Box2 box)
    {
        Span<Point2> corners = [v0, v1, v2, v3];
        if (IsPointInPolygon(new Point2(box.Center.X, box.Center.Y), corners))
            return true;
        return Intersection2D.Overlaps(Edge(v0, v1), box) || Intersection2D.Overlaps(Edge(v1, v2), box)
            || Intersection2D.Overlaps(Edge(v2, v3), box) || Intersection2D.Overlaps(Edge(v3, v0), box);
    }

    private static Segment2 Edge(Vector a, Vector b) => new(new Vec2(a.x, a.z), new Vec2(b.x, b.z));

    public static void GetBound(Polygon2 polygon, out float xMin, out float xMax, out float yMin, out float yMax)
    {
        xMin = yMin = 3.4028235E+38f;
        xMax = yMax = -3.4028235E+38f;
        foreach (var p in polygon.Vertices)
        {
            if (p.X < xMin)
                xMin = p.X;
            if (p.X > xMax)
                xMax = p.X;
            if (p.Y < yMin)
                yMin = p.Y;
            if (p.Y > yMax)
                yMax = p.Y;
        }
    }
}
