using System.Text;
using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>
/// A solid convex polygon of the plane, its corners in either winding; its edges belong to it. The corners are
/// copied at construction, so later changes of the caller's array do not reach it.
/// </summary>
public sealed class Polygon2
{
    private readonly Vec2[] vertices;

    public Polygon2(ReadOnlySpan<Vec2> corners)
    {
        vertices = corners.ToArray();
    }

    public int Count => vertices.Length;

    public Vec2 this[int index] => vertices[index];

    public ReadOnlySpan<Vec2> Vertices => vertices;

    /// <summary>
    /// A point is inside when it lies on the same side of every edge, or on an edge. Polygons of fewer than two
    /// corners contain every point.
    /// </summary>
    public bool Contains(Vec2 p)
    {
        var n = vertices.Length;
        if (n <= 1)
            return true;
        var kept = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = vertices[i];
            var b = vertices[i + 1 == n ? 0 : i + 1];
            var c = (a.X - p.X) * (b.Y - p.Y) - (a.Y - p.Y) * (b.X - p.X);
            if (c == 0f)
                continue;
            if (kept != 0f && c * kept < 0f)
                return false;
            kept = c;
        }
        return true;
    }

    public float Distance(Vec2 p)
    {
        if (Contains(p))
            return 0f;
        var best = float.MaxValue;
        var n = vertices.Length;
        for (var i = 0; i < n; i++)
        {
            var edge = new Segment2(vertices[i], vertices[i + 1 == n ? 0 : i + 1]);
            var d = edge.DistanceSquared(p);
            if (d < best)
                best = d;
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Twice the signed area: positive for counter-clockwise corners.</summary>
    public float SignedArea2()
    {
        var sum = 0f;
        var n = vertices.Length;
        for (var i = 0; i < n; i++)
            sum += Plane2D.Cross(vertices[i], vertices[i + 1 == n ? 0 : i + 1]);
        return sum;
    }

    public override string ToString()
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < vertices.Length; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(Plane2D.Format(vertices[i]));
        }
        return text.Append(']').ToString();
    }
}
