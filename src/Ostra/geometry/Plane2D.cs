using System.Runtime.CompilerServices;
using Vec2 = System.Numerics.Vector2;

namespace OstraEngine;

/// <summary>
/// The scalar steps of the plane geometry, written out one operation at a time so that every runtime and
/// processor gives the same digits.
/// </summary>
public static class Plane2D
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z of the three-dimensional cross product: positive when b lies counter-clockwise of a.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LengthSquared(Vec2 a) => a.X * a.X + a.Y * a.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Length(Vec2 a) => MathF.Sqrt(a.X * a.X + a.Y * a.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2 Sub(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2 Add(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2 Scale(Vec2 a, float f) => new(a.X * f, a.Y * f);

    /// <summary>The point at parameter t of the way from a to a + d.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec2 At(Vec2 a, Vec2 d, float t) => new(a.X + d.X * t, a.Y + d.Y * t);

    /// <summary>A size below zero (a shape shrunk past nothing) counts as zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float NonNegative(float size) => size > 0f ? size : 0f;

    public static string Format(Vec2 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X}, {p.Y})");
}
