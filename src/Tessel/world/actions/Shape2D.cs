/*
 * Stores one flat shape as a kind tag plus plain value fields, and answers containment and overlap
 * by switching on that tag. Constructors, Footprint and the Of helpers clear the struct, then set
 * the tag and the fields of that kind; SetCenter updates them in place later. Overlap between two
 * shapes hands sectors to SectorIntersect first, then picks a pairwise test from both kinds. The
 * ring tests reject what lies in the hole, then test the outer circle. TargetAlg builds these
 * shapes for ranges and hit areas and matches them against unit footprints.
 */
using System.Globalization;
using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace World;

public enum ShapeType
{
    /// <summary>
    /// Must stay zero: default(Shape2D) then has this kind, and TargetAlg.GetTargetsInShape reads
    /// it as "no area" and falls back to the single target.
    /// </summary>
    None = 0,
    Segment = 1,
    AAB = 2,
    Box = 3,
    Circle = 4,
    Sector = 5,
    Annulus = 6,
}

/// <summary>
/// Any flat area of the battle on the ground plane (x, z): a segment, a box along the axes, a turned box, a circle,
/// a sector or a ring, with containment and overlap between any two. Building, testing and moving it allocates
/// nothing. The fields that a kind does not use stay zero.
/// </summary>
public struct Shape2D
{
    /// <summary>
    /// Decides which fields below are read. Setting it alone fills none of them, so a changed kind
    /// would be tested with zero geometry.
    /// </summary>
    public ShapeType type;
    private Segment2 m_Segment;
    private Box2 m_Box;
    private AAB2 m_AAB;
    /// <summary>
    /// Also holds a sector's full circle and a ring's outer circle.
    /// </summary>
    private Circle2 m_Circle;
    private Circle2 m_InnerCircle;
    /// <summary>
    /// World-space ends of the sector's arc, not directions. They depend on centre, facing, radius
    /// and angle, so BuildSector must run again when one of these changes.
    /// </summary>
    private Vector m_EdgeA;
    private Vector m_EdgeB;
    private Vector m_Forward;
    /// <summary>
    /// Full opening in degrees, kept so that SetCenter can rebuild the sector.
    /// </summary>
    private float m_Angle;
    /// <summary>
    /// Cosine of half the opening. A direction is inside when its dot product with the facing is at
    /// least this: a 90 degree sector stores about 0.707.
    /// </summary>
    private float m_Dot;

    /// <summary>A circle around center.</summary>
    public Shape2D(Vector center, float radius)
    {
        this = default;
        type = ShapeType.Circle;
        m_Circle = new Circle2(Plane2(center), radius);
    }

    /// <summary>A box along the axes, centred on coord.</summary>
    public Shape2D(Vector coord, Vector size)
    {
        this = default;
        type = ShapeType.AAB;
        var half = size / 2f;
        // Height is dropped. Coord (10, 0, 10) with size (4, 0, 2) gives Min (8, 9) and Max (12,
        // 11); a negative size would put Min above Max.
        m_AAB = new AAB2(Plane2(coord - half), Plane2(coord + half));
    }

    /// <summary>A turned box: width size.x across forward, length size.z along it; forward is used as given.</summary>
    public Shape2D(Vector coord, Vector forward, Vector size)
    {
        this = default;
        type = ShapeType.Box;
        // The first axis is forward turned a quarter: forward (0, 0, 1) gives axes (1, 0) and (0,
        // 1). Forward is not normalized, so its length carries over into both axes; GetUnitsInRect
        // normalizes before it calls this.
        m_Box = new Box2(Plane2(coord), new Vec2(forward.z, -forward.x), new Vec2(forward.x, forward.z),
            new Vec2(size.x / 2f, size.z / 2f));
    }

    /// <summary>A sector of the given full opening angle in degrees, facing forward.</summary>
    public Shape2D(Vector center, float radius, Vector forward, float angle)
    {
        this = default;
        type = ShapeType.Sector;
        BuildSector(center, radius, forward, angle, out m_Circle, out m_Forward, out m_Angle, out m_Dot, out m_EdgeA, out m_EdgeB);
    }

    /// <summary>A ring around center.</summary>
    public Shape2D(Vector center, float innerRadius, float outerRadius)
    {
        this = default;
        type = ShapeType.Annulus;
        // The inner radius comes first in the arguments and the two are not compared, so the
        // caller must keep their order.
        m_Circle = new Circle2(Plane2(center), outerRadius);
        m_InnerCircle = new Circle2(Plane2(center), innerRadius);
    }

    /// <summary>The footprint of a volume.</summary>
    public Shape2D(IVolume Vol)
    {
        this = Footprint(Vol.size, Vol.point, Vol.forward);
    }

    /// <summary>
    /// The footprint rule: equal width and length make a circle; a zero width or length a segment (along the
    /// facing, or across it when the length is zero); anything else a turned box.
    /// </summary>
    public static Shape2D Footprint(Vector size, Vector point, Vector forward)
    {
        var shape = default(Shape2D);
        var c = Plane2(point);
        var f = new Vec2(forward.x, forward.z);
        // Tested before the zero check, so a volume with no width and no length becomes a circle
        // of radius 0, not a segment. A 2 by 2 volume becomes a circle of radius 1.
        if (Math.IsEqual(size.x, size.z))
        {
            shape.type = ShapeType.Circle;
            shape.m_Circle = new Circle2(c, size.x * 0.5f);
        }
        else if (MathF.Abs(size.x) < Math.Tiny || MathF.Abs(size.z) < Math.Tiny)
        {
            shape.type = ShapeType.Segment;
            shape.m_Segment = FootprintSegment(c, f, size);
        }
        else
        {
            shape.type = ShapeType.Box;
            // Same axis order as the turned box constructor: extent X runs across the facing,
            // extent Y along it.
            shape.m_Box = new Box2(c, new Vec2(f.Y, -f.X), f, new Vec2(size.x * 0.5f, size.z * 0.5f));
        }
        return shape;
    }

    internal static Segment2 FootprintSegment(Vec2 c, Vec2 f, Vector size)
    {
        var half = size.z * 0.5f;
        // With no length the segment lies across the facing: size.x 3 and size.z 0 reach 1.5 to
        // each side of c. Otherwise it runs along the facing by half of size.z each way.
        if (half == 0f)
            return new Segment2(c, new Vec2(f.Y, -f.X), size.x * 0.5f);
        return new Segment2(c, f, half);
    }

    /// <summary>
    /// Derives all the sector's fields together, for both the constructor and SetCenter, so that
    /// the arc ends and the cosine match the same input. Forward should have unit length, because
    /// the dot products and the tangent step below count on it.
    /// </summary>
    internal static void BuildSector(Vector center, float radius, Vector forward, float angle, out Circle2 circle,
        out Vector m_Forward, out float m_Angle, out float m_Dot, out Vector m_EdgeA, out Vector m_EdgeB)
    {
        circle = new Circle2(Plane2(center), radius);
        m_Forward = forward;
        m_Angle = angle;
        // Math here is the type that supplies Tiny and Deg2Rad, so the framework's functions need
        // the System prefix.
        m_Dot = (float)System.Math.Cos(angle * Math.Deg2Rad * 0.5f);
        var p = new Vector(1f, 1f, 1f);
        // Solves for a flat vector at right angles to forward. With x fixed at 1, z must be
        // -forward.x / forward.z for the dot product to vanish; when forward.z is near zero that
        // division would blow up, so the z axis itself is used.
        if (MathF.Abs(forward.z) >= Math.Tiny)
            p.z = -forward.x / forward.z;
        else
            p.x = 0f;
        p.y = 0f;
        p = p.normalized;
        // Stepping sideways by the tangent of the half angle from a unit forward gives the border
        // direction. For 90 degrees, forward (0, 0, 1) and radius 10, t is 1 and edge A lies about
        // (7.07, 0, 7.07) from the centre.
        var t = (float)System.Math.Tan(angle * 0.5 * 0.017453292);
        m_EdgeA = center + (forward + p * t).normalized * radius;
        m_EdgeB = center + (forward - p * t).normalized * radius;
    }

    public readonly Segment2 segment => m_Segment;
    public readonly Box2 box => m_Box;
    public readonly AAB2 aab => m_AAB;
    public readonly Circle2 circle => m_Circle;
    public readonly Circle2 innerCircle => m_InnerCircle;
    public readonly Vector forward => m_Forward;
    public readonly float angle => m_Angle;
    public readonly Vector edgeA => m_EdgeA;
    public readonly Vector edgeB => m_EdgeB;

    /// <summary>The reference point of the kind; (0, 0) for the empty shape.</summary>
    public readonly Vec2 GetPoint() => type switch
    {
        ShapeType.Segment => m_Segment.Center,
        ShapeType.AAB => m_AAB.Center,
        ShapeType.Box => m_Box.Center,
        ShapeType.Circle or ShapeType.Sector or ShapeType.Annulus => m_Circle.Center,
        _ => Vec2.Zero,
    };

    /// <summary>A circle's or sector's centre at height 0; for every other kind the given point.</summary>
    public readonly Vector GetCenter(Vector center) => type is ShapeType.Circle or ShapeType.Sector
        ? new Vector(m_Circle.Center.X, 0f, m_Circle.Center.Y)
        : center;

    /// <summary>Moves the shape without changing its size; a box and a sector also take the new facing.</summary>
    public void SetCenter(Vector center, Vector forward)
    {
        var c = Plane2(center);
        switch (type)
        {
            case ShapeType.Segment:
                // The new facing is ignored here; a segment keeps its direction.
                m_Segment.MoveTo(c);
                break;
            case ShapeType.AAB:
                // Half the extent must be taken before Min is overwritten, since Max is rebuilt
                // from it too.
                var half = new Vec2((m_AAB.Max.X - m_AAB.Min.X) / 2f, (m_AAB.Max.Y - m_AAB.Min.Y) / 2f);
                m_AAB.Min = Plane2D.Sub(c, half);
                m_AAB.Max = Plane2D.Add(c, half);
                break;
            case ShapeType.Box:
                // Half extents stay as they are; only the centre and both axes are replaced.
                m_Box.Center = c;
                m_Box.Axis0 = new Vec2(forward.z, -forward.x);
                m_Box.Axis1 = new Vec2(forward.x, forward.z);
                break;
            case ShapeType.Circle:
                m_Circle.Center = c;
                break;
            case ShapeType.Annulus:
                // Both circles must move together, since the ring tests treat them as one ring
                // with a common centre.
                m_Circle.Center = c;
                m_InnerCircle.Center = c;
                break;
            // Radius and angle are passed by value, so they are read before the out arguments
            // overwrite the same fields.
            case ShapeType.Sector:
                // The arc's ends follow the centre and the facing.
                BuildSector(center, m_Circle.Radius, forward, m_Angle, out m_Circle, out m_Forward, out m_Angle, out m_Dot,
                    out m_EdgeA, out m_EdgeB);
                break;
        }
    }

    public readonly bool Contains(Vector point)
    {
        var p = Plane2(point);
        return type switch
        {
            ShapeType.Segment => m_Segment.Distance(p) < Math.Tiny,
            ShapeType.AAB => m_AAB.Contains(p),
            ShapeType.Box => m_Box.Contains(p),
            ShapeType.Circle => m_Circle.Contains(p),
            ShapeType.Sector => m_Circle.Contains(p) && Dot2(Direction2(m_Circle.Center, p), Forward2) >= m_Dot,
            ShapeType.Annulus => m_Circle.Contains(p) && !m_InnerCircle.Contains(p),
            _ => false,
        };
    }

    public readonly bool Overlap(IVolume Vol) => Overlap(new Shape2D(Vol));

    /// <summary>Overlap between any two kinds; see the kinds' rules for sectors and rings.</summary>
    public readonly bool Overlap(in Shape2D shape)
    {
        // A sector on this side never overlaps a ring or the empty shape, and SectorIntersect also
        // refuses another sector.
        if (type == ShapeType.Sector)
            return shape.type is not (ShapeType.Annulus or ShapeType.None) && SectorIntersect(shape);
        if (shape.type == ShapeType.Sector)
            return shape.SectorIntersect(this);
        if (type == ShapeType.None || shape.type == ShapeType.None)
            return false;
        // The roles are swapped so that the plain shape is tested against this ring. Both
        // arguments are circles, so the compiler would not catch inner and outer passed the wrong
        // way round.
        if (type == ShapeType.Annulus)
            return shape.type != ShapeType.Annulus && shape.Overlap(m_InnerCircle, m_Circle);
        return shape.type switch
        {
            ShapeType.Segment => Overlap(shape.m_Segment),
            ShapeType.AAB => Overlap(shape.m_AAB),
            ShapeType.Box => Overlap(shape.m_Box),
            ShapeType.Circle => Overlap(shape.m_Circle),
            ShapeType.Annulus => Overlap(shape.m_InnerCircle, shape.m_Circle),
            _ => false,
        };
    }

    public readonly bool Overlap(in Segment2 other) => type switch
    {
        ShapeType.Segment => Segment2Segment2Overlap(m_Segment, other),
        ShapeType.AAB => Segment2AAB2Overlap(other, m_AAB),
        ShapeType.Box => Segment2Box2Overlap(other, m_Box),
        ShapeType.Circle => Segment2Circle2Overlap(other, m_Circle),
        ShapeType.Sector => SectorIntersect(Of(other)),
        ShapeType.Annulus => Segment2Annulus2Overlap(other, m_InnerCircle, m_Circle),
        _ => false,
    };

    /// <summary>
    /// A turned box has no direct test against an axis-aligned one, so the latter is converted with
    /// ToBox first.
    /// </summary>
    public readonly bool Overlap(in AAB2 other) => type switch
    {
        ShapeType.Segment => Segment2AAB2Overlap(m_Segment, other),
        ShapeType.AAB => AAB2AAB2Overlap(m_AAB, other),
        ShapeType.Box => Box2Box2Overlap(m_Box, other.ToBox()),
        ShapeType.Circle => AAB2Circle2Overlap(other, m_Circle),
        ShapeType.Sector => SectorIntersect(Of(other)),
        ShapeType.Annulus => AAB2Annulus2Overlap(other, m_InnerCircle, m_Circle),
        _ => false,
    };

    public readonly bool Overlap(in Box2 other) => type switch
    {
        ShapeType.Segment => Segment2Box2Overlap(m_Segment, other),
        ShapeType.AAB => Box2Box2Overlap(m_AAB.ToBox(), other),
        ShapeType.Box => Box2Box2Overlap(m_Box, other),
        ShapeType.Circle => Box2Circle2Overlap(other, m_Circle),
        ShapeType.Sector => SectorIntersect(Of(other)),
        ShapeType.Annulus => Box2Annulus2Overlap(other, m_InnerCircle, m_Circle),
        _ => false,
    };

    public readonly bool Overlap(in Circle2 other) => type switch
    {
        ShapeType.Segment => Segment2Circle2Overlap(m_Segment, other),
        ShapeType.AAB => AAB2Circle2Overlap(m_AAB, other),
        ShapeType.Box => Box2Circle2Overlap(m_Box, other),
        ShapeType.Circle => Circle2Circle2Overlap(m_Circle, other),
        ShapeType.Sector => SectorIntersect(Of(other)),
        ShapeType.Annulus => Circle2Annulus2Overlap(other, m_InnerCircle, m_Circle),
        _ => false,
    };

    /// <summary>This shape against a ring; a sector, a ring or the empty shape never overlaps one this way.</summary>
    public readonly bool Overlap(in Circle2 innerCircle, in Circle2 outerCircle) => type switch
    {
        ShapeType.Segment => Segment2Annulus2Overlap(m_Segment, innerCircle, outerCircle),
        ShapeType.AAB => AAB2Annulus2Overlap(m_AAB, innerCircle, outerCircle),
        ShapeType.Box => Box2Annulus2Overlap(m_Box, innerCircle, outerCircle),
        ShapeType.Circle => Circle2Annulus2Overlap(m_Circle, innerCircle, outerCircle),
        _ => false,
    };

    /// <summary>
    /// This sector against another shape: true when the shape crosses either border edge; otherwise only when its
    /// reference point lies within the opening angle and the shape reaches the sector's circle.
    /// </summary>
    public readonly bool SectorIntersect(in Shape2D shape)
    {
        if (shape.type == ShapeType.Sector)
            return false;
        var o = m_Circle.Center;
        // The borders come first because a shape can cut into the sector while its reference point
        // is outside the opening.
        if (shape.Overlap(new Segment2(o, new Vec2(m_EdgeA.x, m_EdgeA.z))))
            return true;
        if (shape.Overlap(new Segment2(o, new Vec2(m_EdgeB.x, m_EdgeB.z))))
            return true;
        var p = shape.GetPoint();
        // Past the borders, the reference point decides for the whole shape.
        if (Dot2(Direction2(o, p), Forward2) < m_Dot)
            return false;
        if (m_Circle.Contains(p))
            return true;
        // Catches a shape centred beyond the arc. With radius 10 facing +z, a circle of radius 3
        // at (0, 12) misses both borders but reaches the arc, as 12 is at most 13.
        return shape.Overlap(m_Circle);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in the radius and angle the same on every
    /// machine.
    /// </summary>
    public readonly string ToDesc() => type switch
    {
        ShapeType.Segment => m_Segment.ToString(),
        ShapeType.AAB => m_AAB.ToString(),
        ShapeType.Box => m_Box.ToString(),
        ShapeType.Circle => m_Circle.ToString(),
        ShapeType.Sector => string.Create(CultureInfo.InvariantCulture,
            $"[Center: {Plane2D.Format(m_Circle.Center)} Radius: {m_Circle.Radius} Forward: {m_Forward} Angle: {m_Angle}]"),
        _ => "",
    };

    public override readonly string ToString() => type + ":" + ToDesc();

    // The pairwise tests.

    public static bool Segment2Segment2Overlap(in Segment2 a, in Segment2 b) => Intersection2D.Overlaps(a, b);

    public static bool Segment2AAB2Overlap(in Segment2 a, in AAB2 b) => Intersection2D.Overlaps(a, b);

    public static bool Segment2Box2Overlap(in Segment2 a, in Box2 b) => Intersection2D.Overlaps(a, b);

    public static bool Segment2Circle2Overlap(in Segment2 a, in Circle2 b) => Intersection2D.Overlaps(a, b);

    public static bool AAB2AAB2Overlap(in AAB2 a, in AAB2 b) => Intersection2D.Overlaps(a, b);

    public static bool Box2Box2Overlap(in Box2 a, in Box2 b) => Intersection2D.Overlaps(a, b);

    public static bool AAB2Circle2Overlap(in AAB2 a, in Circle2 b) => Intersection2D.Overlaps(a, b);

    public static bool Box2Circle2Overlap(in Box2 a, in Circle2 b) => Intersection2D.Overlaps(a, b);

    public static bool Circle2Circle2Overlap(in Circle2 a, in Circle2 b)
    {
        var r = a.Radius + b.Radius;
        // Compares squares to avoid a root. Touching counts: radii 2 and 3 with centres 5 apart
        // give 25 <= 25.
        return Plane2D.LengthSquared(Plane2D.Sub(a.Center, b.Center)) <= r * r;
    }

    /// <summary>A segment with both ends strictly inside the hole misses the ring.</summary>
    public static bool Segment2Annulus2Overlap(in Segment2 a, in Circle2 inner, in Circle2 outer)
    {
        // A disc is convex, so two ends inside the hole put the whole segment inside it.
        if (InsideHole(a.P0, inner) && InsideHole(a.P1, inner))
            return false;
        return Intersection2D.Overlaps(a, outer);
    }

    public static bool AAB2Annulus2Overlap(in AAB2 a, in Circle2 inner, in Circle2 outer)
    {
        // All four corners are needed: Min and Max alone could be in the hole while another corner
        // reaches the ring.
        if (InsideHole(a.Min, inner) && InsideHole(a.Max, inner) && InsideHole(new Vec2(a.Min.X, a.Max.Y), inner)
            && InsideHole(new Vec2(a.Max.X, a.Min.Y), inner))
        {
            return false;
        }
        return Intersection2D.Overlaps(a, outer);
    }

    public static bool Box2Annulus2Overlap(in Box2 a, in Circle2 inner, in Circle2 outer)
    {
        // The corners live on the stack, which keeps the test free of heap allocation.
        Span<Vec2> corners = stackalloc Vec2[4];
        a.GetCorners(corners);
        if (InsideHole(corners[0], inner) && InsideHole(corners[1], inner) && InsideHole(corners[2], inner)
            && InsideHole(corners[3], inner))
        {
            return false;
        }
        return Intersection2D.Overlaps(a, outer);
    }

    /// <summary>A circle that lies wholly inside the hole misses the ring.</summary>
    public static bool Circle2Annulus2Overlap(in Circle2 a, in Circle2 inner, in Circle2 outer)
    {
        var d = inner.Radius - a.Radius;
        // The sign check matters because squaring loses it. With a hole of 2 and a circle of 5, d
        // is -3, and a centre distance of 1 would pass as 1 < 9 although the circle covers the
        // hole.
        if (d > 0f && Plane2D.LengthSquared(Plane2D.Sub(a.Center, inner.Center)) < d * d)
            return false;
        return Intersection2D.Overlaps(a, outer);
    }

    // Helpers.

    private static bool InsideHole(Vec2 p, in Circle2 inner) =>
        Plane2D.LengthSquared(Plane2D.Sub(p, inner.Center)) < inner.Radius * inner.Radius;

    private readonly Vec2 Forward2 => new(m_Forward.x, m_Forward.z);

    /// <summary>
    /// Drops the height, so Y of every plane vector in this struct is the world's z.
    /// </summary>
    internal static Vec2 Plane2(Vector v) => new(v.x, v.z);

    /// <summary>The unit direction from o to p in the plane; zero when they are 0.00001 or closer.</summary>
    internal static Vec2 Direction2(Vec2 o, Vec2 p)
    {
        var d = Plane2D.Sub(p, o);
        var length = Plane2D.Length(d);
        // The cutoff avoids dividing by a length near zero; the zero vector then makes any dot
        // product with it 0.
        return length > 1E-05f ? new Vec2(d.X / length, d.Y / length) : Vec2.Zero;
    }

    internal static float Dot2(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>
    /// Wraps bare geometry as a shape, because SectorIntersect needs the kind to find the reference
    /// point and choose the tests.
    /// </summary>
    private static Shape2D Of(in Segment2 segment)
    {
        var shape = default(Shape2D);
        shape.type = ShapeType.Segment;
        shape.m_Segment = segment;
        return shape;
    }

    private static Shape2D Of(in AAB2 aab)
    {
        var shape = default(Shape2D);
        shape.type = ShapeType.AAB;
        shape.m_AAB = aab;
        return shape;
    }

    private static Shape2D Of(in Box2 box)
    {
        var shape = default(Shape2D);
        shape.type = ShapeType.Box;
        shape.m_Box = box;
        return shape;
    }

    private static Shape2D Of(in Circle2 circle)
    {
        var shape = default(Shape2D);
        shape.type = ShapeType.Circle;
        shape.m_Circle = circle;
        return shape;
    }
}
