using System.Globalization;
using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>A straight stretch of the plane between two end points, which belong to it.</summary>
public struct Segment2
{
    public Vec2 P0;
    public Vec2 P1;
    public Vec2 Center;
    /// <summary>From <see cref="P0"/> towards <see cref="P1"/>; used as given, even slightly off unit length.</summary>
    public Vec2 Direction;
    /// <summary>Half the length.</summary>
    public float Extent;

    public Segment2(Vec2 p0, Vec2 p1)
    {
        P0 = p0;
        P1 = p1;
        Center = new Vec2((p0.X + p1.X) * 0.5f, (p0.Y + p1.Y) * 0.5f);
        var d = Plane2D.Sub(p1, p0);
        var length = Plane2D.Length(d);
        Direction = length > 0f ? new Vec2(d.X / length, d.Y / length) : Vec2.Zero;
        Extent = length * 0.5f;
    }

    public Segment2(Vec2 center, Vec2 direction, float extent)
    {
        Center = center;
        Direction = direction;
        Extent = extent;
        P0 = Plane2D.At(center, direction, -extent);
        P1 = Plane2D.At(center, direction, extent);
    }

    /// <summary>Moves the segment without turning it; the end points follow.</summary>
    public void MoveTo(Vec2 center)
    {
        Center = center;
        P0 = Plane2D.At(center, Direction, -Extent);
        P1 = Plane2D.At(center, Direction, Extent);
    }

    public readonly Vec2 ClosestPoint(Vec2 p)
    {
        var d = Plane2D.Sub(P1, P0);
        var lengthSquared = Plane2D.LengthSquared(d);
        if (lengthSquared <= 0f)
            return P0;
        var t = Plane2D.Dot(Plane2D.Sub(p, P0), d) / lengthSquared;
        if (t <= 0f)
            return P0;
        if (t >= 1f)
            return P1;
        return Plane2D.At(P0, d, t);
    }

    public readonly float DistanceSquared(Vec2 p) => Plane2D.LengthSquared(Plane2D.Sub(p, ClosestPoint(p)));

    public readonly float Distance(Vec2 p) => MathF.Sqrt(DistanceSquared(p));

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"[P0: {Plane2D.Format(P0)} P1: {Plane2D.Format(P1)}]");
}
