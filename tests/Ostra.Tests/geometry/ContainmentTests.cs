/*
 * Checks which points the flat shapes contain and how far outside points are from them. Borders
 * count as inside, and a contained point is at distance 0. The shapes shared by the theories are
 * read-only fields, and tests of unusual sizes or windings build their own.
 */
using OstraEngine;
using Vec2 = System.Numerics.Vector2;

namespace Ostra.Tests.Geometry;

public class ContainmentTests
{
    private static readonly AAB2 Square = new(new Vec2(0, 0), new Vec2(2, 2));
    // A box turned by 90 degrees: 1 m across (along y), 4 m long (along -x), axes slightly long as they arrive.
    private static readonly Box2 Turned = new(new Vec2(10, 0), new Vec2(0, 1.0001f), new Vec2(-1.0001f, 0), new Vec2(0.5f, 2f));
    private static readonly Circle2 Disc = new(new Vec2(0, 0), 1f);
    private static readonly Polygon2 Triangle = new([new Vec2(0, 0), new Vec2(4, 0), new Vec2(0, 4)]);

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(2f, 2f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(2.001f, 1f, false)]
    [InlineData(-0.001f, 0f, false)]
    public void Boxes_along_the_axes_hold_their_border(float x, float y, bool inside)
    {
        Assert.Equal(inside, Square.Contains(new Vec2(x, y)));
        Assert.Equal(inside, Square.ToBox().Contains(new Vec2(x, y)));
        Assert.Equal(inside ? 0f : Square.Distance(new Vec2(x, y)), Square.Distance(new Vec2(x, y)));
    }

    /// <summary>
    /// (11.99, 0) is 1.99 from the centre along the long axis, within its extent of 2, though it
    /// would be far outside if the turn were ignored. (10, 0.6) lies across the box, beyond 0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.49f, true)]
    [InlineData(11.99f, 0f, true)]
    [InlineData(10f, 0.6f, false)]
    [InlineData(12.1f, 0f, false)]
    public void Turned_boxes_measure_along_their_own_axes(float x, float y, bool inside) =>
        Assert.Equal(inside, Turned.Contains(new Vec2(x, y)));

    [Fact]
    public void A_size_below_zero_counts_as_zero()
    {
        // With its width taken as 0, the box is the line x = 0 from y = -1 to 1.
        var shrunk = new Box2(new Vec2(0, 0), Vec2.UnitX, Vec2.UnitY, new Vec2(-0.01f, 1f));
        Assert.True(shrunk.Contains(new Vec2(0, 0.5f)));
        Assert.False(shrunk.Contains(new Vec2(0.001f, 0.5f)));
        var point = new Circle2(new Vec2(3, 3), -0.01f);
        Assert.True(point.Contains(new Vec2(3, 3)));
        Assert.False(point.Contains(new Vec2(3, 3.001f)));
        // Exactly 1: the negative radius must not add its 0.01 to the distance.
        Assert.Equal(1f, point.Distance(new Vec2(3, 4)));
    }

    /// <summary>
    /// Distance is to the rim, so (0, -4) gives 4 - 1 = 3, and the centre gives 0 rather than -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 0f, 1f)]
    [InlineData(0f, -4f, 3f)]
    public void Circles_hold_their_rim_and_measure_from_it(float x, float y, float distance)
    {
        Assert.Equal(distance == 0f, Disc.Contains(new Vec2(x, y)));
        Assert.Equal(distance, Disc.Distance(new Vec2(x, y)));
    }

    /// <summary>
    /// The slanted edge is x + y = 4, so (3, 3) is 2 / √2 = 1.414 away from it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(2f, 2f, 0f)]   // on the slanted edge
    [InlineData(0f, 0f, 0f)]   // a corner
    [InlineData(-3f, 2f, 3f)]
    [InlineData(3f, 3f, 1.4142135f)]
    public void Convex_polygons_hold_their_edges_in_either_winding(float x, float y, float distance)
    {
        var reversed = new Polygon2([new Vec2(0, 4), new Vec2(4, 0), new Vec2(0, 0)]);
        var p = new Vec2(x, y);
        Assert.Equal(distance == 0f, Triangle.Contains(p));
        Assert.Equal(distance == 0f, reversed.Contains(p));
        Assert.Equal(distance, Triangle.Distance(p), 5);
    }

    [Fact]
    public void Segments_measure_to_their_nearest_point()
    {
        var segment = new Segment2(new Vec2(0, 0), new Vec2(4, 0));
        Assert.Equal(0f, segment.Distance(new Vec2(2, 0)));
        Assert.Equal(3f, segment.Distance(new Vec2(2, 3)));
        // Past the end of the segment the nearest point is the end (4, 0), 3 across and 4 up:
        // distance 5.
        Assert.Equal(5f, segment.Distance(new Vec2(7, 4)));
        Assert.Equal(new Vec2(2, 0), segment.Center);
        Assert.Equal(2f, segment.Extent);
        // Built from centre, direction and half-length: 2 either way from y = 1 gives -1 and 3.
        var fromCentre = new Segment2(new Vec2(1, 1), new Vec2(0, 1), 2f);
        Assert.Equal((new Vec2(1, -1), new Vec2(1, 3)), (fromCentre.P0, fromCentre.P1));
        // Equal ends have no direction to normalise; it must come out as zero, and the distance as
        // that to the point.
        var dot = new Segment2(new Vec2(1, 1), new Vec2(1, 1));
        Assert.Equal(Vec2.Zero, dot.Direction);
        Assert.Equal(1f, dot.Distance(new Vec2(1, 2)));
    }
}
