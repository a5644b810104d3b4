using OstraEngine;

namespace Tessel.Lines;

/// <summary>
/// Shapes written into a 3-D line's points from an index on: rectangles, rounded rectangles, ellipses and arcs,
/// splines through points and Bezier curves. The point list grows when a shape needs more room; a discrete line gets
/// each segment as its own pair of points.
/// </summary>
public static class LineShapes
{
    /// <summary>A rectangle in the plane z of its corners, from the bottom left corner to the top right one.</summary>
    public static void MakeRect(DrawnLine line, Vector3 bottomLeft, Vector3 topRight, int index)
    {
        Span<Vector3> path =
        [
            bottomLeft, new Vector3(topRight.X, bottomLeft.Y, bottomLeft.Z), topRight,
            new Vector3(bottomLeft.X, topRight.Y, topRight.Z), bottomLeft,
        ];
        Write(line, path, index);
    }

    /// <summary>A rectangle whose corners are quarter circles of the radius, each of that many segments.</summary>
    public static void MakeRoundedRect(DrawnLine line, Vector3 bottomLeft, Vector3 topRight, float radius, int cornerSegments, int index)
    {
        cornerSegments = System.Math.Max(1, cornerSegments);
        var min = new Vector2(MathF.Min(bottomLeft.X, topRight.X), MathF.Min(bottomLeft.Y, topRight.Y));
        var max = new Vector2(MathF.Max(bottomLeft.X, topRight.X), MathF.Max(bottomLeft.Y, topRight.Y));
        radius = System.Math.Clamp(radius, 0f, MathF.Min(max.X - min.X, max.Y - min.Y) / 2f);
        var z = bottomLeft.Z;
        // Corner centres counter-clockwise from the bottom right, each sweeping its quarter.
        Span<Vector2> centres =
        [
            new(max.X - radius, min.Y + radius), new(max.X - radius, max.Y - radius),
            new(min.X + radius, max.Y - radius), new(min.X + radius, min.Y + radius),
        ];
        var path = new Vector3[4 * (cornerSegments + 1) + 1];
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -90f + 90f * corner;
            for (var s = 0; s <= cornerSegments; s++)
            {
                var a = (start + 90f * s / cornerSegments) * MathF.PI / 180f;
                path[n++] = new Vector3(centres[corner].X + radius * MathF.Cos(a), centres[corner].Y + radius * MathF.Sin(a), z);
            }
        }
        path[n] = path[0];
        Write(line, path, index);
    }

    /// <summary>
    /// An ellipse or arc about the origin in the plane normal to up: angle 0 lies along the plane's x axis (the world
    /// x axis turned as up is turned from the world's up), and angles grow towards its y axis.
    /// </summary>
    public static void MakeEllipse(DrawnLine line, Vector3 origin, Vector3 up, float xRadius, float yRadius, float startDegrees,
        float endDegrees, int segments, float pointRotation, int index)
    {
        segments = segments > 0 ? segments : DrawnLine.DEFAULT_SEGMENTS;
        var turn = up == Vector3.Zero ? Quaternion.Identity : Quaternion.FromToRotation(Vector3.Up, up.Normalized);
        var xAxis = turn * Vector3.Right;
        var yAxis = turn * Vector3.Forward;
        var path = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var degrees = startDegrees + (endDegrees - startDegrees) * i / segments + pointRotation;
            var a = degrees * MathF.PI / 180f;
            path[i] = origin + xAxis * (xRadius * MathF.Cos(a)) + yAxis * (yRadius * MathF.Sin(a));
        }
        Write(line, path, index);
    }

    /// <summary>A smooth curve through every point (a uniform Catmull-Rom spline), closed when looping.</summary>
    public static void MakeSpline(DrawnLine line, IReadOnlyList<Vector3> points, int segments, int index, bool loop)
    {
        if (points.Count < 2)
            return;
        segments = segments > 0 ? segments : DrawnLine.DEFAULT_SEGMENTS;
        var spans = loop ? points.Count : points.Count - 1;
        var path = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments * spans;
            var span = System.Math.Min((int)t, spans - 1);
            var local = t - span;
            path[i] = CatmullRom(At(points, span - 1, loop), At(points, span, loop), At(points, span + 1, loop), At(points, span + 2, loop), local);
        }
        Write(line, path, index);
    }

    /// <summary>A cubic Bezier curve from anchor 1 to anchor 2, pulled towards control 1 and control 2.</summary>
    public static void MakeCurve(DrawnLine line, Vector3 anchor1, Vector3 control1, Vector3 anchor2, Vector3 control2, int segments)
    {
        segments = segments > 0 ? segments : DrawnLine.DEFAULT_SEGMENTS;
        var path = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var u = 1f - t;
            path[i] = anchor1 * (u * u * u) + control1 * (3f * u * u * t) + control2 * (3f * u * t * t) + anchor2 * (t * t * t);
        }
        Write(line, path, 0);
    }

    private static Vector3 At(IReadOnlyList<Vector3> points, int i, bool loop)
    {
        var n = points.Count;
        if (loop)
            return points[((i % n) + n) % n];
        return points[System.Math.Clamp(i, 0, n - 1)];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return ((p1 * 2f) + (p2 - p0) * t + (p0 * 2f - p1 * 5f + p2 * 4f - p3) * t2 + (p1 * 3f - p0 - p2 * 3f + p3) * t3) * 0.5f;
    }

    /// <summary>Writes a path of points from index on: as it stands, or as one pair per segment for a discrete line.</summary>
    private static void Write(DrawnLine line, ReadOnlySpan<Vector3> path, int index)
    {
        var target = line.points3;
        index = System.Math.Max(0, index);
        if (line.lineType == LineKind.Discrete)
        {
            var needed = index + 2 * System.Math.Max(0, path.Length - 1);
            Grow(target, needed);
            for (var i = 1; i < path.Length; i++)
            {
                target[index++] = path[i - 1];
                target[index++] = path[i];
            }
            return;
        }
        Grow(target, index + path.Length);
        foreach (var p in path)
            target[index++] = p;
    }

    private static void Grow(List<Vector3> list, int count)
    {
        while (list.Count < count)
            list.Add(Vector3.Zero);
    }
}
