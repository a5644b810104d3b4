using System.Globalization;
using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>A solid disc of the plane; its rim belongs to it. A radius below zero counts as zero.</summary>
public struct Circle2
{
    public Vec2 Center;
    public float Radius;

    public Circle2(Vec2 center, float radius)
    {
        Center = center;
        Radius = radius;
    }

    public readonly bool Contains(Vec2 p)
    {
        var r = Plane2D.NonNegative(Radius);
        return Plane2D.LengthSquared(Plane2D.Sub(p, Center)) <= r * r;
    }

    public readonly float Distance(Vec2 p)
    {
        var d = Plane2D.Length(Plane2D.Sub(p, Center)) - Plane2D.NonNegative(Radius);
        return d > 0f ? d : 0f;
    }

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"[Center: {Plane2D.Format(Center)} Radius: {Radius}]");
}
