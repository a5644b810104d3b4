using System.Globalization;
using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>
/// A solid box of the plane turned to any angle; its border belongs to it. The axes are used as given, so one
/// slightly off unit length stretches the box by as much. A half-size below zero counts as zero.
/// </summary>
public struct Box2
{
    public Vec2 Center;
    public Vec2 Axis0;
    public Vec2 Axis1;
    /// <summary>Half-sizes along <see cref="Axis0"/> and <see cref="Axis1"/>.</summary>
    public Vec2 Extents;

    public Box2(Vec2 center, Vec2 axis0, Vec2 axis1, Vec2 extents)
    {
        Center = center;
        Axis0 = axis0;
        Axis1 = axis1;
        Extents = extents;
    }

    /// <summary>The point in the box's own frame: its offset from the centre along each axis.</summary>
    public readonly Vec2 ToLocal(Vec2 p)
    {
        var d = Plane2D.Sub(p, Center);
        return new Vec2(Plane2D.Dot(d, Axis0), Plane2D.Dot(d, Axis1));
    }

    public readonly bool Contains(Vec2 p)
    {
        var local = ToLocal(p);
        return MathF.Abs(local.X) <= Plane2D.NonNegative(Extents.X) && MathF.Abs(local.Y) <= Plane2D.NonNegative(Extents.Y);
    }

    public readonly float DistanceSquared(Vec2 p)
    {
        var local = ToLocal(p);
        var dx = MathF.Abs(local.X) - Plane2D.NonNegative(Extents.X);
        var dy = MathF.Abs(local.Y) - Plane2D.NonNegative(Extents.Y);
        dx = dx > 0f ? dx : 0f;
        dy = dy > 0f ? dy : 0f;
        return dx * dx + dy * dy;
    }

    public readonly float Distance(Vec2 p) => MathF.Sqrt(DistanceSquared(p));

    /// <summary>Corners in order around the box: (-,-), (+,-), (+,+), (-,+) along the two axes.</summary>
    public readonly void GetCorners(Span<Vec2> corners)
    {
        var a = Plane2D.Scale(Axis0, Plane2D.NonNegative(Extents.X));
        var b = Plane2D.Scale(Axis1, Plane2D.NonNegative(Extents.Y));
        corners[0] = Plane2D.Sub(Plane2D.Sub(Center, a), b);
        corners[1] = Plane2D.Sub(Plane2D.Add(Center, a), b);
        corners[2] = Plane2D.Add(Plane2D.Add(Center, a), b);
        corners[3] = Plane2D.Add(Plane2D.Sub(Center, a), b);
    }

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"[Center: {Plane2D.Format(Center)} Axis0: {Plane2D.Format(Axis0)} Axis1: {Plane2D.Format(Axis1)} Extents: {Plane2D.Format(Extents)}]");
}
