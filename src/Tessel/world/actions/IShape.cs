/*
 * Puts ground-plane footprints behind one interface, so that a caller can ask for point
 * containment and overlap without knowing the kind. Each struct wraps one plane primitive, and
 * vectors lose their height on the way in. Segment, box, rectangle and circle hand their primitive
 * to the dispatcher, which picks the overlap test by the other shape's concrete type. The sector
 * has no single primitive, so it combines its circle, border edges and opening angle in its own
 * overloads, which the dispatcher calls back. A shape of a type none of them knows gives false
 * instead of an exception.
 */
using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace World;

/// <summary>A footprint shape behind an interface, as <see cref="Map.ToShape"/> gives it.</summary>
public interface IShape
{
    ShapeType type { get; }
    bool Contains(Vector point);
    bool Intersect(IShape shape);
}

/// <summary>
/// The tests the four simple footprint kinds share: each asks the other shape by its kind. A sector is asked with the
/// primitive itself, so that no shape is boxed on the way.
/// </summary>
internal static class ShapeDispatch
{
    /// <summary>
    /// The match is on the concrete struct, not on the type property, so a new kind of shape
    /// overlaps nothing until it has an arm in these four methods and in SectorShape.Intersect.
    /// </summary>
    public static bool Intersect(in Segment2 self, IShape other) => other switch
    {
        SegmentShape s => Intersection2D.Overlaps(self, s.shape),
        AABShape a => Intersection2D.Overlaps(self, a.shape),
        RectShape r => Intersection2D.Overlaps(self, r.shape),
        CircleShape c => Intersection2D.Overlaps(self, c.shape),
        SectorShape sector => sector.Intersect(self),
        _ => false,
    };

    /// <summary>
    /// An axis-aligned box meets a rotated one only after ToBox, so that both operands are oriented
    /// boxes. The segment arm swaps the operands, which is harmless as overlap is symmetric.
    /// </summary>
    public static bool Intersect(in AAB2 self, IShape other) => other switch
    {
        SegmentShape s => Intersection2D.Overlaps(s.shape, self),
        AABShape a => Intersection2D.Overlaps(self, a.shape),
        RectShape r => Intersection2D.Overlaps(self.ToBox(), r.shape),
        CircleShape c => Intersection2D.Overlaps(self, c.shape),
        SectorShape sector => sector.Intersect(self),
        _ => false,
    };

    public static bool Intersect(in Box2 self, IShape other) => other switch
    {
        SegmentShape s => Intersection2D.Overlaps(s.shape, self),
        AABShape a => Intersection2D.Overlaps(self, a.shape.ToBox()),
        RectShape r => Intersection2D.Overlaps(self, r.shape),
        CircleShape c => Intersection2D.Overlaps(self, c.shape),
        SectorShape sector => sector.Intersect(self),
        _ => false,
    };

    public static bool Intersect(in Circle2 self, IShape other) => other switch
    {
        SegmentShape s => Intersection2D.Overlaps(s.shape, self),
        AABShape a => Intersection2D.Overlaps(a.shape, self),
        RectShape r => Intersection2D.Overlaps(r.shape, self),
        CircleShape c => Intersection2D.Overlaps(self, c.shape),
        SectorShape sector => sector.Intersect(self),
        _ => false,
    };
}

public readonly struct SegmentShape : IShape
{
    private readonly Segment2 m_Shape;

    /// <summary>The segment footprint at coord: along forward from size.z, or across it from size.x.</summary>
    public SegmentShape(Vector coord, Vector forward, Vector size)
    {
        // The footprint takes the forward's x and z as they are; nothing is normalised here.
        m_Shape = Shape2D.FootprintSegment(Shape2D.Plane2(coord), new Vec2(forward.x, forward.z), size);
    }

    public SegmentShape(Segment2 segment)
    {
        m_Shape = segment;
    }

    public Segment2 shape => m_Shape;
    public ShapeType type => ShapeType.Segment;
    /// <summary>
    /// Tiny is the smallest positive float, so the distance must come out as exactly 0; a point
    /// that misses the line by a rounding error is not contained.
    /// </summary>
    public bool Contains(Vector point) => m_Shape.Distance(Shape2D.Plane2(point)) < Math.Tiny;
    public bool Intersect(IShape shape) => ShapeDispatch.Intersect(m_Shape, shape);
}

public readonly struct AABShape : IShape
{
    private readonly AAB2 m_Shape;

    public AABShape(Vector coord, Vector size)
    {
        // size is the full extent, halved to each side: coord (10, 0, 10) with size (4, 0, 2)
        // covers x 8 to 12 and z 9 to 11. A negative size would swap the two corners.
        var half = size / 2f;
        m_Shape = new AAB2(Shape2D.Plane2(coord - half), Shape2D.Plane2(coord + half));
    }

    public AABShape(AAB2 box)
    {
        m_Shape = box;
    }

    public AAB2 shape => m_Shape;
    public ShapeType type => ShapeType.AAB;
    public bool Contains(Vector point) => m_Shape.Contains(Shape2D.Plane2(point));
    public bool Intersect(IShape shape) => ShapeDispatch.Intersect(m_Shape, shape);
}

public readonly struct RectShape : IShape
{
    private readonly Box2 m_Shape;

    public RectShape(Vector coord, Vector forward, Vector size)
    {
        m_Shape = new Shape2D(coord, forward, size).box;
    }

    public RectShape(Box2 box)
    {
        m_Shape = box;
    }

    public Box2 shape => m_Shape;
    public ShapeType type => ShapeType.Box;
    public bool Contains(Vector point) => m_Shape.Contains(Shape2D.Plane2(point));
    public bool Intersect(IShape shape) => ShapeDispatch.Intersect(m_Shape, shape);
}

public readonly struct CircleShape : IShape
{
    private readonly Circle2 m_Shape;

    public CircleShape(Vector coord, float radius)
    {
        // Takes the radius, not the diameter; Map.ToShape therefore passes half of the volume's
        // size.x.
        m_Shape = new Circle2(Shape2D.Plane2(coord), radius);
    }

    public CircleShape(Circle2 circle)
    {
        m_Shape = circle;
    }

    public Circle2 shape => m_Shape;
    public ShapeType type => ShapeType.Circle;
    public bool Contains(Vector point) => m_Shape.Contains(Shape2D.Plane2(point));
    public bool Intersect(IShape shape) => ShapeDispatch.Intersect(m_Shape, shape);
}

public struct SectorShape : IShape
{
    private Circle2 m_Circle;
    private Vector m_Forward;
    private float m_Angle;
    /// <summary>
    /// The least dot product with the forward that the direction from the centre to a point may
    /// have to lie in the opening.
    /// </summary>
    private float m_Dot;
    /// <summary>
    /// The outer end points of the border edges, not directions: EdgeA and EdgeB draw their
    /// segments from the circle's centre to them.
    /// </summary>
    private Vector m_EdgeA;
    private Vector m_EdgeB;

    public SectorShape(Vector center, float radius, Vector forward, float angle)
    {
        Shape2D.BuildSector(center, radius, forward, angle, out m_Circle, out m_Forward, out m_Angle, out m_Dot,
            out m_EdgeA, out m_EdgeB);
    }

    public readonly Circle2 shape => m_Circle;
    public readonly Vector forward => m_Forward;

    public float angle
    {
        readonly get => m_Angle;
        set => m_Angle = value;
    }

    public readonly ShapeType type => ShapeType.Sector;

    public readonly bool Contains(Vector point)
    {
        var p = Shape2D.Plane2(point);
        // Both the circle and the angle must accept the point, and a direction exactly on the
        // border counts as inside.
        return m_Circle.Contains(p)
            && Shape2D.Dot2(Shape2D.Direction2(m_Circle.Center, p), new Vec2(m_Forward.x, m_Forward.z)) >= m_Dot;
    }

    /// <summary>
    /// True when either border edge meets the other shape; otherwise the other's centre must lie within the opening
    /// angle, and then inside the circle or the circle must reach the shape. Segments and sectors have no centre here.
    /// </summary>
    public readonly bool Intersect(IShape shape) => shape switch
    {
        SegmentShape s => Intersect(s.shape),
        AABShape a => Intersect(a.shape),
        RectShape r => Intersect(r.shape),
        CircleShape c => Intersect(c.shape),
        SectorShape other => other.Intersect(EdgeA) || other.Intersect(EdgeB),
        _ => false,
    };

    /// <summary>
    /// Also serves sector against sector, where the other sector is asked once with each border
    /// edge of this one.
    /// </summary>
    internal readonly bool Intersect(in Segment2 other) =>
        Intersection2D.Overlaps(EdgeA, other) || Intersection2D.Overlaps(EdgeB, other);

    /// <summary>
    /// The last clause finds a box that lies between the edges without touching them. With radius
    /// 5, a 90 degree opening along z and a box centred at (0, 6) reaching 2 each way, the edges
    /// end near z 3.5 and miss the box from z 4 on; its centre is in the opening but outside the
    /// circle, and the circle reaches it at (0, 4).
    /// </summary>
    internal readonly bool Intersect(in AAB2 other) =>
        Intersection2D.Overlaps(EdgeA, other) || Intersection2D.Overlaps(EdgeB, other)
        || (WithinOpening(other.Center) && (m_Circle.Contains(other.Center) || Intersection2D.Overlaps(other, m_Circle)));

    internal readonly bool Intersect(in Box2 other) =>
        Intersection2D.Overlaps(EdgeA, other) || Intersection2D.Overlaps(EdgeB, other)
        || (WithinOpening(other.Center) && (m_Circle.Contains(other.Center) || Intersection2D.Overlaps(other, m_Circle)));

    internal readonly bool Intersect(in Circle2 other) =>
        Intersection2D.Overlaps(EdgeA, other) || Intersection2D.Overlaps(EdgeB, other)
        || (WithinOpening(other.Center) && (m_Circle.Contains(other.Center) || Intersection2D.Overlaps(m_Circle, other)));

    private readonly Segment2 EdgeA => new(m_Circle.Center, new Vec2(m_EdgeA.x, m_EdgeA.z));

    private readonly Segment2 EdgeB => new(m_Circle.Center, new Vec2(m_EdgeB.x, m_EdgeB.z));

    /// <summary>
    /// Written as "not less" rather than "at least", so a NaN dot product counts as within the
    /// opening here, while Contains rejects it.
    /// </summary>
    private readonly bool WithinOpening(Vec2 p) =>
        !(Shape2D.Dot2(Shape2D.Direction2(m_Circle.Center, p), new Vec2(m_Forward.x, m_Forward.z)) < m_Dot);
}
