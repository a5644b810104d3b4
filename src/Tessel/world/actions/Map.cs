using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace World;

/// <summary>
/// The battle map's ground rectangle, from (0, 0) to (size.x, size.z), and the plane questions about it and the
/// blocks on it: footprints, lines of fire, staying on the map.
/// </summary>
public static class Map
{
    /// <summary>How far a block's outline is pulled in, so that a line that only grazes it passes.</summary>
    public const float BlockShrink = 0.01f;

    /// <summary>Width in x and depth in z, metres; set from the stage description at launch.</summary>
    public static Vector size = new(50f, 0f, 50f);

    /// <summary>The footprint of a volume as a boxed shape; searches that run every frame use <see cref="Shape2D"/>.</summary>
    public static IShape ToShape(IVolume self)
    {
        var s = self.size;
        var point = self.point;
        var forward = self.forward;
        if (Math.IsEqual(s.x, s.z))
            return new CircleShape(point, s.x * 0.5f);
        if (MathF.Abs(s.x) < Math.Tiny || MathF.Abs(s.z) < Math.Tiny)
            return new SegmentShape(point, forward, s);
        return new RectShape(point, forward, s);
    }

    public static Segment2 ToSegment(Vector src, Vector dst) => new(new Vec2(src.x, src.z), new Vec2(dst.x, dst.z));

    /// <summary>
    /// Whether the line of fire meets the block: circles and boxes pulled in by <see cref="BlockShrink"/>, or a
    /// segment as it is; other kinds never block. hit is the first meeting point from the segment's start.
    /// </summary>
    public static bool IsBlock(in Segment2 segment, in Shape2D shape, out Vector hit)
    {
        hit = Vector.zero;
        SegmentClip clip;
        switch (shape.type)
        {
            case ShapeType.Circle:
                var circle = shape.circle;
                circle.Radius -= BlockShrink;
                clip = Intersection2D.Clip(segment, circle);
                break;
            case ShapeType.Box:
                var box = shape.box;
                box.Extents = new Vec2(box.Extents.X - BlockShrink, box.Extents.Y - BlockShrink);
                clip = Intersection2D.Clip(segment, box);
                break;
            case ShapeType.Segment:
                clip = Intersection2D.Clip(segment, shape.segment);
                break;
            default:
                return false;
        }
        if (!clip.Found)
            return false;
        hit = new Vector(clip.Point0.X, 0f, clip.Point0.Y);
        return true;
    }

    public static bool IsBlock(in Segment2 segment, IVolume block, out Vector hit) => IsBlock(segment, new Shape2D(block), out hit);

    public static bool IsBlock(Vector src, Vector dst, IVolume block, out Vector hit) => IsBlock(ToSegment(src, dst), block, out hit);

    public static bool IsInside(Vector coord) => coord.x >= 0f && coord.x <= size.x && coord.z >= 0f && coord.z <= size.z;

    /// <summary>Inside by radius; the upper bounds are one metre further in than <see cref="size"/>.</summary>
    public static bool IsInMap(Vector coord, float radius) =>
        coord.x >= radius && coord.x <= size.x - 1f - radius && coord.z >= radius && coord.z <= size.z - 1f - radius;

    /// <summary>Pulls a movement's end back to where its way leaves the map, then clamps it onto the map.</summary>
    public static void ClampInside(Vector start, ref Vector end)
    {
        if (start != end)
        {
            var map = new AAB2(Vec2.Zero, new Vec2(size.x, size.z));
            var clip = Intersection2D.Clip(ToSegment(start, end), map);
            if (clip.Found)
            {
                var p = clip.Count == 2 ? clip.Point1 : clip.Point0;
                end.x = p.X;
                end.z = p.Y;
            }
        }
        if (end.x < 0f)
            end.x = 0f;
        if (end.x > size.x)
            end.x = size.x;
        if (end.z < 0f)
            end.z = 0f;
        if (end.z > size.z)
            end.z = size.z;
    }
}
