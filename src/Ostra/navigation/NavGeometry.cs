namespace OstraEngine;

/// <summary>Small geometry on the ground plane (x, z) for the navigation queries.</summary>
internal static class NavGeometry
{
    /// <summary>Twice the signed area of (a, b, c) in (x, z); positive when c lies left of a to b.</summary>
    public static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static bool HeightInTriangle(Vector3 a, Vector3 b, Vector3 c, float x, float z, out float y)
    {
        y = 0f;
        var det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(det) < 1e-9f)
            return false;
        var u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
        var v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
        var w = 1f - u - v;
        const float slack = -1e-4f;
        if (u < slack || v < slack || w < slack)
            return false;
        y = u * a.Y + v * b.Y + w * c.Y;
        return true;
    }

    /// <summary>
    /// Whether the flat point lies in the triangle or on its edges, to within rounding: far stricter than
    /// <see cref="Contains"/>, whose slack takes in a point just across a long edge.
    /// </summary>
    public static bool Holds(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        var det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(det) < 1e-9f)
            return false;
        var u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
        var v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
        const float slack = -1e-6f;
        return u >= slack && v >= slack && 1f - u - v >= slack;
    }

    public static bool Contains(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        var p = new Vector3(x, 0f, z);
        const float slack = -1e-4f;
        return Cross(a, b, p) >= slack && Cross(b, c, p) >= slack && Cross(c, a, p) >= slack;
    }

    /// <summary>The closest point to <paramref name="p"/> of the segment, in three dimensions.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var length = Vector3.Dot(ab, ab);
        if (length < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest point of the triangle's surface to <paramref name="p"/>: straight under or over it, else on an edge.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        if (HeightInTriangle(a, b, c, p.X, p.Z, out var y))
            return new Vector3(p.X, y, p.Z);
        var best = ClosestOnSegment(a, b, p);
        var bestDistance = (best - p).SqrMagnitude;
        var other = ClosestOnSegment(b, c, p);
        if ((other - p).SqrMagnitude < bestDistance)
        {
            best = other;
            bestDistance = (other - p).SqrMagnitude;
        }
        other = ClosestOnSegment(c, a, p);
        return (other - p).SqrMagnitude < bestDistance ? other : best;
    }

    /// <summary>Where the flat segments p-q and a-b cross: the parameters along each, when they do.</summary>
    public static bool Intersect(Vector3 p, Vector3 q, Vector3 a, Vector3 b, out float s, out float t)
    {
        var rx = q.X - p.X;
        var rz = q.Z - p.Z;
        var ex = b.X - a.X;
        var ez = b.Z - a.Z;
        var denominator = rx * ez - rz * ex;
        s = t = 0f;
        if (MathF.Abs(denominator) < 1e-12f)
            return false;
        var wx = a.X - p.X;
        var wz = a.Z - p.Z;
        s = (wx * ez - wz * ex) / denominator;
        t = (wx * rz - wz * rx) / denominator;
        return true;
    }
}
