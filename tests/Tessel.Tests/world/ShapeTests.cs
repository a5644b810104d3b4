/*
 * Checks the flat shapes used for hit areas: the value type Shape2D, the classes behind IShape,
 * and the footprints made from an IVolume. Shapes lie in the x-z plane, and height plays no part
 * in containment. Most tests build a shape, then probe points or other shapes just inside and just
 * outside a border. Sector90 and Ring are shared, so a test that moves one copies it to a local
 * first. Two tests also measure that building, moving and testing shapes allocates no memory.
 */
using OstraEngine;
using World;
using Vec2 = System.Numerics.Vector2;

namespace Tessel.Tests.World;

public class ShapeTests
{
    /// <summary>
    /// The angle is the full opening: 90 degrees reach 45 to either side of +z, so the borders run
    /// along x = z and x = -z.
    /// </summary>
    private static readonly Shape2D Sector90 = new(Vector.zero, 10f, new Vector(0, 0, 1), 90f);
    /// <summary>
    /// Two radii make a ring: the hole ends at 2 and the outer edge is at 5.
    /// </summary>
    private static readonly Shape2D Ring = new(Vector.zero, 2f, 5f);

    [Fact]
    public void A_sector_reaches_as_far_as_its_opening()
    {
        // (1, 5) is about 11 degrees off the facing and (5, 1) about 79, against a limit of 45.
        Assert.True(Sector90.Contains(new Vector(1, 0, 5)));
        Assert.False(Sector90.Contains(new Vector(5, 0, 1)));
        Assert.True(Sector90.Contains(new Vector(7, 0, 7)));   // on the border direction
        Assert.False(Sector90.Contains(new Vector(0, 0, 10.01f)));
        // The edges end on the arc: 10 * sin 45° = 7.0710678 on both axes, with edge B mirrored to
        // -x.
        Assert.Equal(7.0710678f, Sector90.edgeA.x, 5);
        Assert.Equal(7.0710678f, Sector90.edgeA.z, 5);
        Assert.Equal(-7.0710678f, Sector90.edgeB.x, 5);
        // Facing -z the side vector is still +x, so edge A stays on the +x side.
        var back = new Shape2D(Vector.zero, 10f, new Vector(0, 0, -1), 90f);
        Assert.True(back.edgeA.x > 0f && back.edgeA.z < 0f);
    }

    [Fact]
    public void Sectors_see_other_shapes_through_their_edges_or_their_opening()
    {
        // Crosses an edge though its centre lies outside the opening.
        Assert.True(Sector90.Overlap(new Shape2D(new Vector(6, 0, 4.5f), 1.2f)));
        // The edge is the line x = z. From (6, 4.5) it is 1.5 / √2 = 1.06 away, within radius 1.2;
        // from (6, 4) it is 1.41 away, out of reach.
        Assert.False(Sector90.Overlap(new Shape2D(new Vector(6, 0, 4), 1.2f)));
        // Centre within the opening, reaching the arc from outside.
        Assert.True(Sector90.Overlap(new Shape2D(new Vector(0, 0, 11), 1.5f)));
        // The nearest point of the sector is its tip, 3 away, and the radius is only 1.
        Assert.False(Sector90.Overlap(new Shape2D(new Vector(0, 0, -3), 1f)));
        // The circle at 11 with radius 1.5 reaches in to 9.5, inside the arc at 10; the answer
        // must not depend on which shape asks.
        Assert.True(new Shape2D(new Vector(0, 0, 11), 1.5f).Overlap(Sector90));
        // Two sectors give false even when they plainly overlap, as here, so this pair can't be
        // used for hit tests on the value type.
        Assert.False(Sector90.Overlap(new Shape2D(new Vector(0, 0, 5), 10f, new Vector(0, 0, 1), 90f)));
        // A sector against a ring is false; the ring against the sector runs the sector's rule.
        Assert.False(Sector90.Overlap(Ring));
        Assert.True(Ring.Overlap(Sector90));
    }

    [Fact]
    public void A_ring_misses_what_lies_wholly_in_its_hole()
    {
        // The circle's farthest point is 0.5 + 1 = 1.5 from the centre, still in the hole of 2.
        // With radius 1.6 it is 2.1 and touches the ring.
        Assert.False(Ring.Overlap(new Shape2D(new Vector(0.5f, 0, 0), 1f)));
        Assert.True(Ring.Overlap(new Shape2D(new Vector(0.5f, 0, 0), 1.6f)));
        Assert.False(Ring.Overlap(new Shape2D(Vector.zero, new Vector(2, 0, 2))));  // corners at 1.41
        // A side of 3 puts the corners at 1.5 * √2 = 2.12, just past the hole, though the sides'
        // midpoints stay at 1.5.
        Assert.True(Ring.Overlap(new Shape2D(Vector.zero, new Vector(3, 0, 3))));
        // Width 0 makes a segment of length 3. Its ends are 1.5 from the centre, so it lies wholly
        // in the hole.
        var inHole = new Shape2D(new EntityVolume(new Vector(0, 0, 0), new Vector(0, 0, 3), Vector.forward));
        Assert.Equal(ShapeType.Segment, inHole.type);
        Assert.False(Ring.Overlap(inHole));
        // The same segment crosses a ring from 0.5 to 1, so the false above came from the hole and
        // not from the pair of kinds.
        Assert.True(inHole.Overlap(new Shape2D(Vector.zero, 0.5f, 1f)));
        Assert.True(Ring.Contains(new Vector(3, 0, 0)));
        Assert.False(Ring.Contains(new Vector(1, 0, 0)));
    }

    /// <summary>
    /// Equal sides give a circle, including 0 by 0, which is a point of radius 0. One zero side
    /// gives a segment, and two different sides above zero give a box.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, ShapeType.Circle)]
    [InlineData(2f, 2f, ShapeType.Circle)]
    [InlineData(2f, 0f, ShapeType.Segment)]
    [InlineData(0f, 3f, ShapeType.Segment)]
    [InlineData(2f, 3f, ShapeType.Box)]
    public void Footprints_follow_width_and_length(float width, float length, ShapeType kind) =>
        Assert.Equal(kind, new Shape2D(new EntityVolume(new Vector(4, 0, 4), new Vector(width, 1, length), new Vector(1, 0, 0))).type);

    [Fact]
    public void Footprints_lie_along_or_across_the_facing()
    {
        // Facing +x swaps the axes: length then runs along x and width along z, which facing +z
        // couldn't tell from an unturned footprint.
        var facingX = new Vector(1, 0, 0);
        var across = new Shape2D(new EntityVolume(Vector.zero, new Vector(2, 1, 0), facingX));
        Assert.True(across.Contains(new Vector(0, 0, -1)));   // across +x is along -z..+z
        Assert.False(across.Contains(new Vector(0.5f, 0, 0.5f)));
        var along = new Shape2D(new EntityVolume(Vector.zero, new Vector(0, 1, 2), facingX));
        Assert.True(along.Contains(new Vector(1, 0, 0)));
        // Length 4 reaches x = ±2 and width 1 reaches z = ±0.5, so (2, 0.5) is a corner and counts
        // as inside.
        var box = new Shape2D(new EntityVolume(Vector.zero, new Vector(1, 1, 4), facingX));
        Assert.True(box.Contains(new Vector(2, 0, 0.5f)));
        Assert.False(box.Contains(new Vector(0.6f, 0, 2)));
        var dot = new Shape2D(new EntityVolume(new Vector(3, 0, 3), Vector.zero, facingX));
        Assert.Equal(0f, dot.circle.Radius);
        // The point is 5 above the footprint and still counts, as only x and z are compared.
        Assert.True(dot.Contains(new Vector(3, 5, 3)));
    }

    [Fact]
    public void Moving_a_shape_keeps_its_size()
    {
        var aab = new Shape2D(new Vector(1, 0, 1), new Vector(2, 0, 4));
        // The size 2 by 4 stays centred: x runs from 10 - 1 to 10 + 1 and z from 10 - 2 to 10 + 2.
        aab.SetCenter(new Vector(10, 0, 10), Vector.forward);
        Assert.Equal((new Vec2(9, 8), new Vec2(11, 12)), (aab.aab.Min, aab.aab.Max));
        var box = new Shape2D(Vector.zero, Vector.forward, new Vector(1, 0, 4));
        // Turned to +x, the box covers x from 3 to 7 and z within ±0.5. Both probes would give the
        // opposite answer if only the centre moved and the facing stayed.
        box.SetCenter(new Vector(5, 0, 0), new Vector(1, 0, 0));
        Assert.True(box.Contains(new Vector(6.9f, 0, 0.4f)));
        Assert.False(box.Contains(new Vector(5, 0, 1)));
        // Segments and rings move whole, end points and hole included.
        var segment = new Shape2D(new EntityVolume(Vector.zero, new Vector(0, 1, 2), Vector.forward));
        segment.SetCenter(new Vector(5, 0, 5), Vector.forward);
        Assert.True(segment.Contains(new Vector(5, 0, 6)));
        // (0, 1) was an end point before the move; end points left behind would still contain it.
        Assert.False(segment.Contains(new Vector(0, 0, 1)));
        // Shape2D is a value type, so this is a copy and the shared ring stays at the origin for
        // other tests.
        var ring = Ring;
        ring.SetCenter(new Vector(10, 0, 0), Vector.forward);
        // One metre from the new centre is in the hole, ten metres is beyond the outer edge, and
        // three lies between 2 and 5.
        Assert.False(ring.Contains(new Vector(10, 0, 1)));
        Assert.False(ring.Contains(new Vector(0, 0, 0)));
        Assert.True(ring.Contains(new Vector(13, 0, 0)));
        var sector = Sector90;
        sector.SetCenter(new Vector(0, 0, 20), new Vector(0, 0, -1));
        // Both points are 5 from the new centre, so only the turned facing tells front from back.
        Assert.True(sector.Contains(new Vector(0, 0, 15)));
        Assert.False(sector.Contains(new Vector(0, 0, 25)));
    }

    [Fact]
    public void Centres_and_texts_follow_the_kind()
    {
        var self = new Vector(7, 1, 7);
        // A circle answers with its own centre at height 0. Rings and the empty default shape
        // return the vector passed in, so callers get a usable place for those kinds too.
        Assert.Equal(new Vector(3, 0, 4), new Shape2D(new Vector(3, 9, 4), 1f).GetCenter(self));
        Assert.Equal(self, Ring.GetCenter(self));
        Assert.Equal(self, default(Shape2D).GetCenter(self));
        Assert.Equal("Annulus:", Ring.ToString());
        Assert.Equal("None:", default(Shape2D).ToString());
        // Only the beginning is compared, because more text may follow the sector's bracket.
        Assert.StartsWith("Sector:[Center: (0, 0) Radius: 10 Forward: (0, 0, 1) Angle: 90]", Sector90.ToString());
    }

    [Fact]
    public void Shapes_of_the_interface_agree_with_the_value_shape()
    {
        IShape circle = new CircleShape(new Vector(0, 0, 11), 1.5f);
        IShape sector = new SectorShape(Vector.zero, 10f, Vector.forward, 90f);
        IShape box = new RectShape(new Vector(3, 0, 0), Vector.forward, new Vector(1, 0, 1));
        IShape aab = new AABShape(new Vector(3, 0, 0.5f), new Vector(1, 0, 1));
        IShape segment = new SegmentShape(new Vector(3, 0, 5), Vector.forward, new Vector(0, 0, 2));
        Assert.True(sector.Intersect(circle));
        Assert.True(circle.Intersect(sector));
        // The box covers z from -0.5 to 0.5 and the axis-aligned one from 0 to 1, so they share
        // half a metre.
        Assert.True(box.Intersect(aab));
        Assert.False(box.Intersect(circle));
        // A segment inside that crosses no edge: the value shape finds it by its centre, the interface form never.
        Assert.False(sector.Intersect(segment));
        Assert.True(new Shape2D(Vector.zero, 10f, Vector.forward, 90f).Overlap(((SegmentShape)segment).shape));
        // This segment lies behind the tip, so it misses for a reason unlike the one above: it
        // isn't inside at all.
        Assert.False(sector.Intersect(new SegmentShape(new Vector(0, 0, -5), Vector.forward, new Vector(0, 0, 2))));
        // The end point at z = 6 belongs to the segment, but a centimetre to the side already
        // misses: a segment has no width.
        Assert.True(segment.Contains(new Vector(3, 0, 6)));
        Assert.False(segment.Contains(new Vector(3.01f, 0, 6)));
    }

    [Fact]
    public void Testing_interface_shapes_against_a_sector_allocates_nothing()
    {
        IShape sector = new SectorShape(Vector.zero, 10f, Vector.forward, 90f);
        // Everything the measured code needs is created beforehand. The segment at x = 4 spans z
        // from 3 to 5, so it crosses the sector's edge at (4, 4); a segment merely inside wouldn't
        // count as a hit.
        IShape[] others =
        {
            new CircleShape(new Vector(0, 0, 11), 1.5f), new RectShape(new Vector(0, 0, 5), Vector.forward, new Vector(1, 0, 2)),
            new AABShape(new Vector(0, 0, 5), new Vector(1, 0, 1)), new SegmentShape(new Vector(4, 0, 4), Vector.forward, new Vector(0, 0, 2)),
            new SectorShape(new Vector(0, 0, 4), 3f, new Vector(1, 0, 0), 60f),
        };
        var hits = 0;
        // The first run may allocate for compilation and type setup, which would spoil the
        // measurement.
        Run(); // warm up
        // Drops the warm-up's hits, so that the count below covers one run: five shapes tested
        // both ways make 10.
        hits = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Every one of them meets the sector both ways.
        Assert.Equal(others.Length * 2, hits);

        // A local function called directly keeps its captured variables off the heap; turned into
        // a delegate, it would allocate and fail the test itself.
        void Run()
        {
            foreach (var other in others)
            {
                hits += sector.Intersect(other) ? 1 : 0;
                hits += other.Intersect(sector) ? 1 : 0;
            }
        }
    }

    [Fact]
    public void Building_testing_and_moving_shapes_allocates_nothing()
    {
        // The footprint is a class, so it is created outside the measured part and only read
        // inside it.
        var volume = new EntityVolume(new Vector(4, 0, 4), new Vector(1, 1, 3), Vector.forward);
        var hits = 0;
        Run(); // warm up
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The results feed hits so that the calls have a visible effect, and some of them must
        // have succeeded.
        Assert.True(hits > 0);

        void Run()
        {
            for (var i = 0; i < 100; i++)
            {
                var area = new Shape2D(new Vector(i * 0.1f, 0, 4), 3f, Vector.forward, 120f);
                var body = new Shape2D(volume);
                // Moving happens after building, so constructing, moving and testing are all
                // within the measured run.
                area.SetCenter(new Vector(4, 0, i * 0.05f), Vector.forward);
                // The body covers x from 3.5 to 4.5 and z from 2.5 to 5.5. Its nearest corner is
                // about 4.3 from the origin, inside the ring's outer 5, so the ring test is true
                // throughout.
                if (area.Overlap(body) && Ring.Overlap(body) && body.Contains(new Vector(4, 0, 4)))
                    hits++;
                // The points lie on z = 0 and the body begins at z = 2.5, so the distance is
                // positive in every round.
                hits += Distances.DistanceTo(new Vector(i, 0, 0), in body) > 0f ? 1 : 0;
                hits += Vector.RotateTowards(Vector.forward, new Vector(1, 0, 0), 0.1f, 1f).x > 0f ? 1 : 0;
            }
        }
    }
}

/// <summary>A bare footprint for the shape and distance tests.</summary>
internal sealed class EntityVolume : IVolume
{
    /// <summary>
    /// Size comes before forward, and all three arguments have the same type, so swapped ones
    /// compile and silently give another footprint.
    /// </summary>
    public EntityVolume(Vector point, Vector size, Vector forward)
    {
        this.point = point;
        this.size = size;
        this.forward = forward;
    }

    public Vector point { get; set; }
    public Vector forward { get; set; }
    public int vid => 0;
    public int blockLevel { get; set; }
    public Vector size { get; set; }
}
