/*
 * Checks the distance from a point to units, located points and flat shapes, with numbers small
 * enough to work out by hand. Units and circles are measured on the ground to their edge, while
 * located points and sectors are measured to their centre with height included.
 */
using World;

namespace Tessel.Tests.World;

[Collection(BattleCollection.NAME)]
public class DistancesTests
{
    private readonly Battle battle = new();

    [Fact]
    public void Distances_reach_to_the_footprint_of_a_volume()
    {
        var unit = battle.Unit<Role>(1, 2, new Vector(0, 0, 10));   // 1 x 1: a circle of radius 0.5
        // The height of 5 is ignored, which leaves 10 - 0.5 = 9.5; inside the circle the result
        // stops at 0 and doesn't go negative.
        Assert.Equal(9.5f, Distances.DistanceTo(new Vector(0, 5, 0), unit));
        Assert.Equal(0f, Distances.DistanceTo(new Vector(0.2f, 0, 10.2f), unit));
        unit.size = new Vector(2, 1, 6);   // a box; its pivot moves 2 m along its right
        Assert.Equal(new Vector(2, 0, 10), unit.coord);
        // Around the moved pivot the box covers x from 1 to 3 and z from 7 to 13, so this point
        // lies inside and the next, at z = 14, is 1 m away.
        Assert.Equal(0f, Distances.DistanceTo(new Vector(2.9f, 0, 12.9f), unit));
        Assert.Equal(1f, Distances.DistanceTo(new Vector(2, 0, 14), unit), 5);
        unit.size = new Vector(0, 1, 4);   // a segment along the facing
        Assert.Equal(1f, Distances.DistanceTo(new Vector(3, 0, 10), unit), 5);
    }

    [Fact]
    public void Distances_to_a_point_include_the_height()
    {
        var point = new LocateObj(new Vector(3, 4, 0), battle.stage);
        Assert.Equal(5f, Distances.DistanceTo(Vector.zero, point));
        Assert.Equal(0f, Distances.DistanceTo(Vector.zero, (IObj?)null));
    }

    [Fact]
    public void Distances_to_areas_without_an_outline_go_to_their_centre()
    {
        var self = new Vector(3, 4, 0);
        Assert.Equal(0f, Distances.DistanceTo(self, new Shape2D(Vector.zero, 1f, 2f)));
        // A sector gives the full length of (3, 4, 0), which is 5. The circle below leaves out the
        // height of 4, so 3 - 2 = 1.
        Assert.Equal(5f, Distances.DistanceTo(self, new Shape2D(Vector.zero, 2f, Vector.forward, 90f)));
        Assert.Equal(1f, Distances.DistanceTo(self, new Shape2D(Vector.zero, 2f)));
        Assert.Equal(0f, Distances.DistanceTo(self, default(Shape2D)));
    }
}
