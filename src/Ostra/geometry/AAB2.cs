using System.Globalization;
using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>A solid box of the plane with sides along the axes; its border belongs to it.</summary>
public struct AAB2
{
    public Vec2 Min;
    public Vec2 Max;

    public AAB2(Vec2 min, Vec2 max)
    {
        Min = min;
        Max = max;
    }

    public readonly Vec2 Center => new((Min.X + Max.X) * 0.5f, (Min.Y + Max.Y) * 0.5f);

    public readonly bool Contains(Vec2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public readonly float DistanceSquared(Vec2 p)
    {
        var dx = p.X < Min.X ? Min.X - p.X : (p.X > Max.X ? p.X - Max.X : 0f);
        var dy = p.Y < Min.Y ? Min.Y - p.Y : (p.Y > Max.Y ? p.Y - Max.Y : 0f);
        return dx * dx + dy * dy;
    }

    public readonly float Distance(Vec2 p) => MathF.Sqrt(DistanceSquared(p));

    /// <summary>The same area as an oriented box with the axes (1, 0) and (0, 1).</summary>
    public readonly Box2 ToBox() =>
        new(Center, Vec2.UnitX, Vec2.UnitY, new Vec2((Max.X - Min.X) * 0.5f, (Max.Y - Min.Y) * 0.5f));

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"[Min: {Plane2D.Format(Min)} Max: {Plane2D.Format(Max)}]");
}
