/*
 * Checks the plane geometry helpers of World.Math: rounding, float comparison, line crossing,
 * polygon and sector tests, and bounds. The tests share no state and call static methods directly,
 * so they can run in any order. Plane points use x and y, while Vector results carry the plane's
 * second coordinate in z with y left at 0. Expected values sit on or just beyond a border, so a
 * changed comparison such as < for <= shows up at once.
 */
using OstraEngine;
using World;
using static World.Math;
using Vec2 = System.Numerics.Vector2;

namespace Tessel.Tests.World;

public class MathTests
{
    /// <summary>
    /// The second argument is the number of grid steps per unit: 0.125 * 100 = 12.5, a tie, goes to
    /// the even 12 and gives 0.12. Zero or a negative count returns the value untouched. The call
    /// is spelled with global:: because this namespace itself ends in World.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1, 2f)]
    [InlineData(3.5f, 1, 4f)]
    [InlineData(-2.5f, 1, -2f)]
    [InlineData(-3.5f, 1, -4f)]
    [InlineData(0.125f, 100, 0.12f)]
    [InlineData(2.6f, 1, 3f)]
    [InlineData(-2.6f, 1, -3f)]
    [InlineData(1.2345f, 0, 1.2345f)]
    [InlineData(1.2345f, -3, 1.2345f)]
    public void Round_goes_to_the_grid_with_ties_to_even(float value, int round, float expected) =>
        Assert.Equal(expected, global::World.Math.Round(value, round));

    [Fact]
    public void IsEqual_holds_only_for_identical_finite_values()
    {
        Assert.True(IsEqual(0f, -0f));
        Assert.True(IsEqual(1.5f, 1.5f));
        // No tolerance is applied: even the smallest positive float differs from zero.
        Assert.False(IsEqual(float.Epsilon, 0f));
        Assert.False(IsEqual(float.NaN, float.NaN));
        // Infinity is unequal to itself here, unlike with the == operator, so callers can't use
        // this to detect it.
        Assert.False(IsEqual(float.PositiveInfinity, float.PositiveInfinity));
    }

    [Fact]
    public void Lines_cross_where_both_equations_hold()
    {
        Line2D Line(float x1, float y1, float x2, float y2) => new(new Point2(x1, y1), new Point2(x2, y2));

        // y = x meets y = 2 - x at (1, 1), which comes back as x = 1, z = 1.
        Assert.True(GetLineCross(Line(0, 0, 2, 2), Line(0, 2, 2, 0), out var cross));
        Assert.Equal(new Vector(1f, 0f, 1f), cross);
        // A vertical line has no finite slope, so it is tried as first and as second argument: x =
        // 3 on y = x + 1 gives 4 both ways.
        Assert.True(GetLineCross(Line(3, 0, 3, 5), Line(0, 1, 1, 2), out cross));
        Assert.Equal(new Vector(3f, 0f, 4f), cross);
        Assert.True(GetLineCross(Line(0, 1, 1, 2), Line(3, 0, 3, 5), out cross));
        Assert.Equal(new Vector(3f, 0f, 4f), cross);
        // Parallel lines still write (-1, 0, -1) to the out value. That could also be a real
        // crossing, so only the returned bool tells them apart.
        Assert.False(GetLineCross(Line(0, 0, 1, 1), Line(0, 1, 1, 2), out cross));
        Assert.Equal(new Vector(-1f, 0f, -1f), cross);
        Assert.False(GetLineCross(Line(1, 0, 1, 1), Line(2, 0, 2, 1), out _));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(2f, 1f, true)]   // on an edge
    [InlineData(0f, 0f, true)]   // on a corner
    [InlineData(2.01f, 1f, false)]
    [InlineData(-1f, -1f, false)]
    public void Points_in_a_convex_polygon_include_its_edges(float x, float y, bool inside)
    {
        // The same square in both windings must give the same answer, so callers needn't order
        // their corners.
        Point2[] clockwise = [new(0, 0), new(0, 2), new(2, 2), new(2, 0)];
        Point2[] counterClockwise = [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];
        Assert.Equal(inside, IsPointInPolygon(new Point2(x, y), clockwise));
        Assert.Equal(inside, IsPointInPolygon(new Point2(x, y), counterClockwise));
        Assert.Equal(inside, IsPointInRect(new Point2(x, y), new Point2(0, 0), new Point2(2, 2)));
    }

    [Fact]
    public void Polygons_of_fewer_than_two_corners_hold_everything()
    {
        // With no corners or one there is no edge to fail against, so the answer is true even for
        // a far point.
        Assert.True(IsPointInPolygon(new Point2(5, 5), Array.Empty<Point2>()));
        Assert.True(IsPointInPolygon(new Point2(5, 5), [new Point2(0, 0)]));
    }

    [Fact]
    public void Sector_tests_use_the_quadrilateral_then_its_edges()
    {
        var v0 = new Vector(0f, 0f, 0f);
        var v1 = new Vector(-1f, 0f, 4f);
        var v2 = new Vector(0f, 0f, 5f);
        var v3 = new Vector(1f, 0f, 4f);
        // Radius 0 turns the circle test into a point test of the quadrilateral v0, v1, v2, v3.
        Assert.True(IsSectorCircleIntr(v0, v1, v2, v3, new Circle2(new Vec2(0f, 2f), 0f)));
        Assert.False(IsSectorCircleIntr(v0, v1, v2, v3, new Circle2(new Vec2(3f, 2f), 0f)));
        // The corner nearest to (3, 4) is v3 at (1, 4), 2 away: radius 2 just touches, 1.9 falls
        // short.
        Assert.True(IsSectorCircleIntr(v0, v1, v2, v3, new Circle2(new Vec2(3f, 4f), 2f)));
        Assert.False(IsSectorCircleIntr(v0, v1, v2, v3, new Circle2(new Vec2(3f, 4f), 1.9f)));
        var box = new Box2(new Vec2(2.5f, 4f), Vec2.UnitX, Vec2.UnitY, new Vec2(1.5f, 0.5f));
        // The box reaches 1.5 left of its centre, so 2.5 puts its side at x = 1, on v3; 2.6 puts
        // it at 1.1, clear of it.
        Assert.True(IsSectorBoxIntr(v0, v1, v2, v3, box));
        box.Center = new Vec2(2.6f, 4f);
        Assert.False(IsSectorBoxIntr(v0, v1, v2, v3, box));

        var circle = new Circle2(new Vec2(0f, 0f), 10f);
        // Both points are about 5.1 from the centre, well within radius 10, so only the direction
        // decides: about 11 degrees off forward against 79.
        Assert.True(IsPointInSector(circle, new Vector(0f, 0f, 1f), 0.7f, new Vector(1f, 0f, 5f)));
        Assert.False(IsPointInSector(circle, new Vector(0f, 0f, 1f), 0.7f, new Vector(5f, 0f, 1f)));
    }

    [Fact]
    public void Bounds_of_an_empty_polygon_stay_at_their_extremes()
    {
        // An empty polygon leaves each minimum above its maximum, which a caller can recognise as
        // no bounds.
        GetBound(new Polygon2([]), out var xMin, out var xMax, out var yMin, out var yMax);
        Assert.Equal((float.MaxValue, -float.MaxValue, float.MaxValue, -float.MaxValue), (xMin, xMax, yMin, yMax));
        GetBound(new Polygon2([new Vec2(1, 5), new Vec2(-2, 3), new Vec2(4, -1)]), out xMin, out xMax, out yMin, out yMax);
        Assert.Equal((-2f, 4f, -1f, 5f), (xMin, xMax, yMin, yMax));
    }
}
