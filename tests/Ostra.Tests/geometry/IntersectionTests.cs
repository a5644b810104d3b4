/*
 * Checks two questions about pairs of flat shapes: whether they overlap, and which part of a
 * segment lies in another shape. Overlaps counts touching as overlapping. Clip returns up to two
 * points, ordered along the segment being clipped, with Count and Found telling how many there
 * are. Many cases sit just on either side of a limit, so a change of tolerance or of a comparison
 * shows up here.
 */
using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace Ostra.Tests.Geometry;

public class IntersectionTests
{
    private static Segment2 Seg(float x0, float y0, float x1, float y1) => new(new Vec2(x0, y0), new Vec2(x1, y1));

    [Theory]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true)]    // crossing
    [InlineData(0, 0, 2, 0, 2, 0, 3, 5, true)]    // end on end
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, true)]    // collinear, sharing a stretch
    [InlineData(0, 0, 2, 0, 2.1f, 0, 3, 0, false)] // collinear, apart
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, false)]   // parallel
    [InlineData(0, 0, 2, 0, 1, 0.5f, 1, 3, false)] // would cross if longer
    [InlineData(0, 0, 4, 0, 2, 0, 2, 0, true)]    // a point on the segment
    public void Segments_meet_when_they_share_a_point(float ax, float ay, float bx, float by, float cx, float cy, float dx,
        float dy, bool meet)
    {
        // Asked both ways round, since the answer must not depend on which segment comes first.
        Assert.Equal(meet, Intersection2D.Overlaps(Seg(ax, ay, bx, by), Seg(cx, cy, dx, dy)));
        Assert.Equal(meet, Intersection2D.Overlaps(Seg(cx, cy, dx, dy), Seg(ax, ay, bx, by)));
    }

    [Fact]
    public void Solid_shapes_that_only_touch_overlap()
    {
        var disc = new Circle2(new Vec2(0, 0), 1f);
        // The centres are 3 apart and the radii add up to 3, so the circles touch in one point;
        // 0.01 more parts them.
        Assert.True(Intersection2D.Overlaps(disc, new Circle2(new Vec2(3, 0), 2f)));
        Assert.False(Intersection2D.Overlaps(disc, new Circle2(new Vec2(3.01f, 0), 2f)));
        Assert.True(Intersection2D.Overlaps(new AAB2(new Vec2(1, -5), new Vec2(3, 5)), disc));
        // These boxes share nothing but the corner (1, 1).
        Assert.True(Intersection2D.Overlaps(new AAB2(new Vec2(0, 0), new Vec2(1, 1)), new AAB2(new Vec2(1, 1), new Vec2(2, 2))));
        Assert.False(Intersection2D.Overlaps(new AAB2(new Vec2(0, 0), new Vec2(1, 1)), new AAB2(new Vec2(1.01f, 0), new Vec2(2, 2))));
    }

    [Fact]
    public void Turned_boxes_are_kept_apart_only_by_a_separating_axis()
    {
        var s = MathF.Sqrt(0.5f);
        // A diamond of half-diagonal 1.414 around (3, 0): its corner reaches x = 1.586.
        var diamond = new Box2(new Vec2(3, 0), new Vec2(s, s), new Vec2(-s, s), new Vec2(1, 1));
        // Its right side is at x = 1.6, just past the diamond's corner at 1.586.
        var square = new Box2(new Vec2(0, 0), Vec2.UnitX, Vec2.UnitY, new Vec2(1.6f, 1.6f));
        Assert.True(Intersection2D.Overlaps(square, diamond));
        square.Extents = new Vec2(1.6f, 0.1f);
        Assert.True(Intersection2D.Overlaps(square, diamond));
        // The box now spans y 1.4 to 1.6 and still reaches x = 1.6, so along x and y the two
        // ranges overlap. Its nearest corner (1.6, 1.4) is 1.4 + 1.4 = 2.8 from the diamond's
        // centre, counted as |x| + |y|, where the diamond ends at 1.414.
        square.Center = new Vec2(0, 1.5f);
        Assert.False(Intersection2D.Overlaps(square, diamond));   // only the diamond's edge axis separates them
        Assert.True(Intersection2D.Overlaps(diamond, new Circle2(new Vec2(1.5f, 0), 0.1f)));
        Assert.False(Intersection2D.Overlaps(diamond, new Circle2(new Vec2(1.5f, 1.5f), 0.1f)));
    }

    [Fact]
    public void Clipping_by_a_circle_orders_points_from_the_start()
    {
        var disc = new Circle2(new Vec2(5, 0), 1f);
        var through = Intersection2D.Clip(Seg(0, 0, 10, 0), disc);
        Assert.Equal(2, through.Count);
        Assert.Equal((new Vec2(4, 0), new Vec2(6, 0)), (through.Point0, through.Point1));
        // The same segment run backwards: the points swap, because the order follows the segment
        // and not the circle.
        var back = Intersection2D.Clip(Seg(10, 0, 0, 0), disc);
        Assert.Equal((new Vec2(6, 0), new Vec2(4, 0)), (back.Point0, back.Point1));
        // A start inside the disc is itself the first point, so there are still two.
        var fromInside = Intersection2D.Clip(Seg(5, 0, 10, 0), disc);
        Assert.Equal((2, new Vec2(5, 0), new Vec2(6, 0)), (fromInside.Count, fromInside.Point0, fromInside.Point1));
        // A line that only touches the rim gives one point, not the same point twice.
        var tangent = Intersection2D.Clip(Seg(0, 1, 10, 1), disc);
        Assert.Equal((1, new Vec2(5, 1)), (tangent.Count, tangent.Point0));
        Assert.False(Intersection2D.Clip(Seg(0, 1.01f, 10, 1.01f), disc).Found);
        // Ends at x = 3.9, short of the rim at x = 4. The line through it would hit the disc, but
        // the segment does not.
        Assert.False(Intersection2D.Clip(Seg(0, 0, 3.9f, 0), disc).Found);
    }

    [Fact]
    public void Clipping_by_boxes_gives_the_part_inside()
    {
        var square = new AAB2(new Vec2(0, 0), new Vec2(50, 50));
        var leaving = Intersection2D.Clip(Seg(10, 10, 60, 10), square);
        Assert.Equal((2, new Vec2(10, 10), new Vec2(50, 10)), (leaving.Count, leaving.Point0, leaving.Point1));
        var crossing = Intersection2D.Clip(Seg(-10, 25, 60, 25), square);
        Assert.Equal((new Vec2(0, 25), new Vec2(50, 25)), (crossing.Point0, crossing.Point1));
        // This segment runs along y = x + 50 and meets the square only at its corner (0, 50), so
        // one point comes back.
        var corner = Intersection2D.Clip(Seg(-1, 49, 1, 51), square);
        Assert.Equal((1, new Vec2(0, 50)), (corner.Count, corner.Point0));
        Assert.False(Intersection2D.Clip(Seg(-1, -1, -1, 60), square).Found);

        // The same square turned into its own frame: the parameters along the segment stay.
        var turned = new Box2(new Vec2(25, 25), new Vec2(0, 1), new Vec2(-1, 0), new Vec2(25, 25));
        var again = Intersection2D.Clip(Seg(-10, 25, 60, 25), turned);
        Assert.Equal((new Vec2(0, 25), new Vec2(50, 25)), (again.Point0, again.Point1));
    }

    [Fact]
    public void Clipping_by_a_segment_gives_the_crossing_or_the_shared_stretch()
    {
        var cross = Intersection2D.Clip(Seg(0, 0, 4, 0), Seg(1, -1, 1, 1));
        Assert.Equal((1, new Vec2(1, 0)), (cross.Count, cross.Point0));
        // The stretch shared is x from 1 to 4. The first segment runs from 4 down to 0, so (4, 0)
        // comes first although the other one runs upwards.
        var shared = Intersection2D.Clip(Seg(4, 0, 0, 0), Seg(1, 0, 6, 0));
        Assert.Equal((2, new Vec2(4, 0), new Vec2(1, 0)), (shared.Count, shared.Point0, shared.Point1));
        Assert.False(Intersection2D.Clip(Seg(0, 0, 4, 0), Seg(5, -1, 5, 1)).Found);
    }

    [Fact]
    public void Convex_polygons_clip_and_overlap_like_the_other_shapes()
    {
        var triangle = new Polygon2([new Vec2(0, 0), new Vec2(4, 0), new Vec2(0, 4)]);
        // At y = 1 the slanted edge x + y = 4 is met at x = 3.
        var clip = Intersection2D.Clip(Seg(-1, 1, 5, 1), triangle);
        Assert.Equal((2, new Vec2(0, 1), new Vec2(3, 1)), (clip.Count, clip.Point0, clip.Point1));
        var reversed = new Polygon2([new Vec2(0, 4), new Vec2(4, 0), new Vec2(0, 0)]);
        var same = Intersection2D.Clip(Seg(-1, 1, 5, 1), reversed);
        Assert.Equal((clip.Point0, clip.Point1), (same.Point0, same.Point1));
        // The segment lies on x + y = 6, parallel to the slanted edge. The bounding boxes of the
        // two overlap, so only that edge's own direction separates them.
        Assert.False(Intersection2D.Overlaps(Seg(3, 3, 5, 1), triangle));
        // (3, 3) is 1.4142 from the slanted edge, which the radii 1.42 and 1.41 enclose from both
        // sides.
        Assert.True(Intersection2D.Overlaps(triangle, new Circle2(new Vec2(3, 3), 1.42f)));
        Assert.False(Intersection2D.Overlaps(triangle, new Circle2(new Vec2(3, 3), 1.41f)));
        // The box's corner (2, 2) lies right on the slanted edge. At (2.1, 2.1) the sum is 4.2,
        // past the edge's 4.
        Assert.True(Intersection2D.Overlaps(triangle, new AAB2(new Vec2(2, 2), new Vec2(3, 3))));
        Assert.False(Intersection2D.Overlaps(triangle, new AAB2(new Vec2(2.1f, 2.1f), new Vec2(3, 3))));
        // The two polygons share only the corner (4, 0).
        Assert.True(Intersection2D.Overlaps(triangle, new Polygon2([new Vec2(4, 0), new Vec2(6, 0), new Vec2(6, 2)])));
    }
}
