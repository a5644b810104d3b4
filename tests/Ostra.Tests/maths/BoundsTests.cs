/*
 * Checks Bounds, and the ray test of Plane, against values that can be worked out by hand. Most
 * cases start from the same unit box and change or query it. A box is changed in place, so tests
 * that try several changes build a new one before each.
 */
namespace OstraEngine.Tests.Maths;

public class BoundsTests
{
    /// <summary>
    /// Spans (0.5, 1.5, 2.5) to (1.5, 2.5, 3.5), which the expected values below build on.
    /// </summary>
    static Bounds UnitBoxAt123() => new(new Vector3(1f, 2f, 3f), Vector3.One);

    [Fact]
    public void Corners_move_one_at_a_time()
    {
        var box = UnitBoxAt123();
        // Setting Min leaves Max where it was, so the centre moves to half of Max. Setting Extents
        // below keeps the centre instead and doubles as the size.
        box.Min = Vector3.Zero;

        Approx.Equal(new Vector3(1.5f, 2.5f, 3.5f), box.Max);
        Approx.Equal(new Vector3(0.75f, 1.25f, 1.75f), box.Center);

        box = UnitBoxAt123();
        box.Extents = Vector3.One;
        Approx.Equal(new Vector3(2f, 2f, 2f), box.Size);
        Approx.Equal(new Vector3(1f, 2f, 3f), box.Center);
    }

    [Fact]
    public void Encapsulate_and_Expand_grow_the_box()
    {
        var box = UnitBoxAt123();
        box.Encapsulate(new Vector3(1f, 2f, 10f));
        Approx.Equal(new Vector3(0.5f, 1.5f, 2.5f), box.Min);
        Approx.Equal(new Vector3(1.5f, 2.5f, 10f), box.Max);

        box = UnitBoxAt123();
        // The amount is added to the whole size, 1 + 2 = 3, so each face moves out by 1.
        box.Expand(2f);
        Approx.Equal(new Vector3(3f, 3f, 3f), box.Size);

        box = UnitBoxAt123();
        box.Encapsulate(new Bounds(new Vector3(-1f, 2f, 3f), Vector3.One));
        Approx.Equal(new Vector3(-1.5f, 1.5f, 2.5f), box.Min);
    }

    /// <summary>
    /// The second row is exactly the max corner, which counts as inside; the third is 0.1 past the
    /// x face.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, true)]
    [InlineData(1.5f, 2.5f, 3.5f, true)]
    [InlineData(1.6f, 2f, 3f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, UnitBoxAt123().Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void Distances_are_measured_to_the_nearest_face()
    {
        var box = UnitBoxAt123();

        Approx.Equal(new Vector3(1.5f, 2f, 3f), box.ClosestPoint(new Vector3(4f, 2f, 3f)));
        // The x face is at 1.5, so the gap is 4 - 1.5 = 2.5; a point inside has distance 0.
        Approx.Equal(2.5f * 2.5f, box.SqrDistance(new Vector3(4f, 2f, 3f)));
        Approx.Equal(0f, box.SqrDistance(new Vector3(1f, 2f, 3f)));
    }

    [Fact]
    public void A_ray_hits_the_near_face_and_misses_when_it_points_away()
    {
        var box = UnitBoxAt123();

        // The near face is at z = 2.5 and the ray starts at z = -2, so it travels 4.5.
        Assert.True(box.IntersectRay(new Ray(new Vector3(1f, 2f, -2f), Vector3.Forward), out var distance));
        Approx.Equal(4.5f, distance);
        Assert.False(box.IntersectRay(new Ray(new Vector3(1f, 2f, -2f), Vector3.Back)));
        Assert.False(box.IntersectRay(new Ray(new Vector3(5f, 2f, -2f), Vector3.Forward)));
        // A ray without direction stays at its origin, which is inside the box, so it hits at
        // distance 0.
        Assert.True(box.IntersectRay(new Ray(new Vector3(1f, 2f, 3f), Vector3.Zero), out distance));
        Assert.Equal(0f, distance);
        // The other box starts at x = 1.5 and only touches, which counts; moved to 2.1 it starts
        // at 1.6 and misses.
        Assert.True(box.Intersects(new Bounds(new Vector3(2f, 2f, 3f), Vector3.One)));
        Assert.False(box.Intersects(new Bounds(new Vector3(2.1f, 2f, 3f), Vector3.One)));
    }

    [Fact]
    public void A_plane_meets_a_ray_in_front_only()
    {
        var ground = new Plane(Vector3.Up, new Vector3(0f, 1f, 0f));

        Assert.True(ground.Raycast(new Ray(new Vector3(2f, 5f, 0f), Vector3.Down), out var enter));
        Approx.Equal(4f, enter);
        Assert.False(ground.Raycast(new Ray(new Vector3(2f, 5f, 0f), Vector3.Up), out _));
    }
}
