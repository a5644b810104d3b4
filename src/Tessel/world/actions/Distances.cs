using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace World;

/// <summary>Distances from a point to an object's footprint or to an area, 0 inside.</summary>
public static class Distances
{
    // Filled and reused on every call; not re-entrant, like all of the simulation.
    private static Circle2 s_Circle;
    private static Segment2 s_Segment;
    private static Box2 s_Box;

    /// <summary>
    /// The plane distance to a volume's footprint; for an object without a volume the three-dimensional distance to
    /// its coordinate; 0 for none.
    /// </summary>
    public static float DistanceTo(Vector self, IObj? obj)
    {
        if (obj == null)
            return 0f;
        if (obj is not IVolume volume)
            return (self - obj.coord).magnitude;
        var p = new Vec2(self.x, self.z);
        var s = volume.size;
        var point = volume.point;
        var forward = volume.forward;
        var c = new Vec2(point.x, point.z);
        var f = new Vec2(forward.x, forward.z);
        if (Math.IsEqual(s.x, s.z))
        {
            s_Circle = new Circle2(c, s.x * 0.5f);
            var d = Plane2D.Length(Plane2D.Sub(p, c)) - s_Circle.Radius;
            return d > 0f ? d : 0f;
        }
        if (MathF.Abs(s.x) < Math.Tiny || MathF.Abs(s.z) < Math.Tiny)
        {
            s_Segment = Shape2D.FootprintSegment(c, f, s);
            return s_Segment.Distance(p);
        }
        s_Box = new Box2(c, new Vec2(f.Y, -f.X), f, new Vec2(s.x * 0.5f, s.z * 0.5f));
        return s_Box.Distance(p);
    }

    public static float DistanceTo(Vector self, Shape2D shape) => DistanceTo(self, in shape);

    /// <summary>The plane distance to a segment, box or circle; to the centre, in three dimensions, for other kinds.</summary>
    public static float DistanceTo(Vector self, in Shape2D shape)
    {
        var p = new Vec2(self.x, self.z);
        return shape.type switch
        {
            ShapeType.Segment => shape.segment.Distance(p),
            ShapeType.AAB => shape.aab.Distance(p),
            ShapeType.Box => shape.box.Distance(p),
            ShapeType.Circle => shape.circle.Distance(p),
            _ => Vector.Distance(self, shape.GetCenter(self)),
        };
    }
}
