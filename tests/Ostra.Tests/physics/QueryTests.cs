/*
 * Checks what ray casts and closest-point queries report about colliders in the scene. The tests
 * place shapes at known distances, cast rays and compare the collider, distance, point or normal
 * with values worked out by hand. Two of them draw random rays from a fixed seed instead: one
 * checks a large mesh against the formula of its slope, the other checks the scene-wide search
 * against a test of each box alone. No test here steps the simulation, so a query must answer from
 * the transforms as they stand when it is called.
 */
using OstraEngine.Tests.Maths;

namespace OstraEngine.Tests;

public sealed class QueryTests : PhysicsTest
{
    /// <summary>
    /// The text both labels the case and picks the shape in the test below. A name without an arm
    /// there falls through to the floor mesh, so a new shape needs a new arm too. The distance is
    /// 10 less the shape's reach towards the origin, such as 10 - 4 / 2 = 8 for the lying capsule.
    /// </summary>
    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        // Each shape stands at (0, 0, 10); a ray from the origin along +z meets its near side.
        { "box 2 m", 9f, Vector3.Back },
        { "sphere radius 1.5", 8.5f, Vector3.Back },
        { "capsule lying along z, radius 0.5, height 4", 8f, Vector3.Back },
        { "capsule standing, radius 0.5", 9.5f, Vector3.Back },
        { "floor mesh turned to face the ray", 10f, Vector3.Back },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_meets_each_shape_on_its_near_side(string shape, float distance, Vector3 normal)
    {
        var at = new Vector3(0f, 0f, 10f);
        // Capsule direction 2 is z. The floor faces up, and -90 degrees about x turns that face to
        // -z, towards the ray.
        Collider collider = shape switch
        {
            "box 2 m" => Place<BoxCollider>(shape, at, b => b.Size = new Vector3(2f, 2f, 2f)),
            "sphere radius 1.5" => Place<SphereCollider>(shape, at, s => s.Radius = 1.5f),
            "capsule lying along z, radius 0.5, height 4" => Place<CapsuleCollider>(shape, at, c => (c.Direction, c.Height) = (2, 4f)),
            "capsule standing, radius 0.5" => Place<CapsuleCollider>(shape, at),
            _ => Place<MeshCollider>(shape, at, m => (m.SharedMesh, m.Transform.EulerAngles) = (Floor(), new Vector3(-90f, 0f, 0f))),
        };

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out var hit, 100f));

        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Approx.Equal(new Vector3(0f, 0f, distance), hit.Point);
        Approx.Equal(normal, hit.Normal);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Forward, distance - 0.01f), "a shorter ray falls short");
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Back), "the shape is behind a ray the other way");
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_where_its_transform_puts_it()
    {
        var box = Place<BoxCollider>("Box", new Vector3(5f, 0f, 0f), b => b.Center = new Vector3(0f, 0f, 1f));
        box.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        box.Transform.LocalScale = new Vector3(1f, 1f, 4f);

        // Turned a quarter about y, local +z points along world +x: the centre is at x = 5 + 4, the box 4 m deep along x.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 0f), Vector3.Right), out var hit));
        // The scale of 4 stretches the centre's offset as well as the depth: the centre is at x =
        // 9, and half the depth of 4 puts the near face at 7.
        Assert.Equal(7f, hit.Distance, 3);
        Approx.Equal(Vector3.Left, hit.Normal);
        Approx.Equal(new Vector3(7f, -0.5f, -0.5f), box.Bounds.Min);
    }

    [Fact]
    public void Layer_masks_and_disabled_colliders_are_left_out_and_all_hits_come_nearest_first()
    {
        var near = Place<BoxCollider>("Near", new Vector3(0f, 0f, 3f));
        var ground = Place<BoxCollider>("Far", new Vector3(0f, 0f, 20f), layer: 8);
        var hidden = Place<BoxCollider>("Hidden", new Vector3(0f, 0f, 10f), layer: Layers.IgnoreRaycast);
        var off = Place<SphereCollider>("Off", new Vector3(0f, 0f, 6f));
        off.Enabled = false;

        // The near box stands in front of the ground, so the mask has to be applied before the
        // nearest hit is chosen.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out var hit, 100f, 1 << Layers.NameToLayer("Ground")));
        Assert.Same(ground, hit.Collider);
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.Forward, 100f);
        Assert.Equal([near, ground], all.Select(h => h.Collider));
        Assert.Equal([2.5f, 19.5f], all.Select(h => h.Distance));
        // Without a mask the IgnoreRaycast layer is left out. AllLayers brings the hidden box
        // back, making three; the disabled sphere at z = 6 still does not count.
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.Forward, 100f, Physics.AllLayers).Length);
        Assert.Contains(hidden, Physics.RaycastAll(Vector3.Zero, Vector3.Forward, 100f, Physics.AllLayers).Select(h => h.Collider));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it()
    {
        Place<SphereCollider>("Around", Vector3.Zero, s => s.Radius = 2f);
        var beyond = Place<BoxCollider>("Beyond", new Vector3(0f, 0f, 10f));

        // The sphere's far side, 2 m along the ray, is not reported; the first hit is the box, 9.5
        // m away.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void A_move_or_a_new_parent_is_seen_by_the_next_query_of_the_same_frame()
    {
        var box = Place<BoxCollider>("Box", new Vector3(0f, 0f, 5f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.Forward, 10f));

        // No step runs between the move and the next cast, so a position kept from the earlier
        // cast would give a false hit here.
        box.Transform.Position = new Vector3(0f, 50f, 5f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Forward, 10f));

        // Moving the parent moves the collider below it.
        var holder = new SceneObject("Holder");
        box.Transform.SetParent(holder.Transform, worldPositionStays: false);
        box.Transform.LocalPosition = Vector3.Zero;
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.Forward, 10f));
        holder.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.Forward, 4f));
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.Forward, 10f));

        // A collider put under a body belongs to that body from the next query on.
        var carrier = new SceneObject("Carrier");
        var body = carrier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Assert.Null(box.AttachedRigidbody);
        // The box is now two levels below the body, under the holder, and still has to find it.
        holder.Transform.SetParent(carrier.Transform);
        Assert.Same(body, box.AttachedRigidbody);
    }

    [Fact]
    public void A_large_mesh_answers_rays_overlaps_and_closest_points_through_its_tree_as_the_surface_it_is()
    {
        // A 20 by 20 m ground of 800 triangles whose height is a gentle slope, y = x / 10.
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var z = 0; z <= 20; z++)
        {
            for (var x = 0; x <= 20; x++)
                vertices.Add(new Vector3(x - 10f, (x - 10f) / 10f, z - 10f));
        }
        for (var z = 0; z < 20; z++)
        {
            for (var x = 0; x < 20; x++)
            {
                // There are 21 vertices in a row, so i + 21 is the same x one row further in z,
                // and i + 22 its neighbour. This winding makes the triangles face up, towards the
                // rays cast down at them.
                var i = (z * 21) + x;
                triangles.AddRange([i, i + 21, i + 22, i, i + 22, i + 1]);
            }
        }
        var mesh = new Mesh("Slope") { Vertices = [.. vertices], Triangles = [.. triangles] };
        mesh.RecalculateBounds();
        var ground = Place<MeshCollider>("Slope", Vector3.Zero, m => m.SharedMesh = mesh);

        var random = new System.Random(7);
        for (var k = 0; k < 200; k++)
        {
            // Staying within 9.9 of the middle keeps the points off the mesh's edge at 10.
            var x = ((float)random.NextDouble() * 19.8f) - 9.9f;
            var z = ((float)random.NextDouble() * 19.8f) - 9.9f;
            Assert.True(Physics.Raycast(new Vector3(x, 5f, z), Vector3.Down, out var hit, 20f));
            Assert.Equal(x / 10f, hit.Point.Y, 3);
            Assert.Same(ground, hit.Collider);
        }
        Assert.False(Physics.Raycast(new Vector3(10.5f, 5f, 0f), Vector3.Down, 20f));

        // The slope's normal is (-1, 10, 0) / |...|: the nearest point of the surface to a point above it.
        var above = new Vector3(0f, 1f, 0f);
        var normal = new Vector3(-1f, 10f, 0f).Normalized;
        // The slope runs through the origin, so the dot product is the height above its plane, 10
        // / sqrt(101) = 0.995 m. Going back that far along the normal lands at about (0.099,
        // 0.0099, 0), which is on y = x / 10.
        Approx.Equal(above - (normal * Vector3.Dot(above, normal)), ground.ClosestPoint(above), 1e-3f);
    }

    [Fact]
    public void A_viewport_ray_from_the_camera_finds_the_ground_through_other_layers()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        // Pitched 90 degrees the camera looks straight down, and the viewport's middle gives a ray
        // through the roof at y = 5 to the ground at 0.
        camera.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        Place<BoxCollider>("Roof", new Vector3(0f, 5f, 0f));
        var ground = Ground();

        Assert.True(Physics.ViewportRaycast(camera, new Vector2(0.5f, 0.5f), out var hit, 100f, 1 << Layers.NameToLayer("Ground")));
        Assert.Same(ground, hit.Collider);
        Approx.Equal(Vector3.Zero, hit.Point);
        Assert.True(Physics.ViewportRaycast(camera, new Vector2(0.5f, 0.5f), out hit, 100f));
        Assert.Equal("Roof", hit.Collider.Name);
        Assert.False(Physics.ViewportRaycast(camera, new Vector2(0.5f, 0.5f), out _, 9f, 1 << Layers.NameToLayer("Ground")));
    }

    [Fact]
    public void The_grid_finds_the_nearest_of_many_boxes_as_a_plain_search_does()
    {
        var random = new System.Random(7);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector3(random.NextSingle() * 100f, random.NextSingle() * 4f, random.NextSingle() * 100f);
            boxes.Add(Place<BoxCollider>("B" + i, at, b => b.Size = new Vector3(1f + random.NextSingle(), 1f, 1f + random.NextSingle())));
        }
        // The slab is kept out of the list. Its top at -29.5 is below the lowest box, so it can be
        // the nearest hit only where the ray misses the boxes.
        Place<BoxCollider>("Huge", new Vector3(50f, -30f, 50f), b => b.Size = new Vector3(500f, 1f, 500f));

        for (var i = 0; i < 200; i++)
        {
            var origin = new Vector3(random.NextSingle() * 100f, 2f, random.NextSingle() * 100f);
            var direction = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f).Normalized;
            // The plain search tests the boxes one by one; a miss counts as float.MaxValue, so Min
            // yields that value only when no box is hit.
            var expected = boxes.Select(b => b.Raycast(new Ray(origin, direction), out var h, 60f) ? h.Distance : float.MaxValue).Min();
            var found = Physics.Raycast(new Ray(origin, direction), out var hit, 60f);
            if (expected == float.MaxValue)
                Assert.True(!found || hit.Collider.Name == "Huge");
            else
                Assert.Equal(expected, hit.Distance, 4);
        }
    }
}
