/*
 * Builds small meshes from hand-placed ground, boxes and modifier boxes, and compares path
 * corners, area masks, ray hits and tile counts with values that can be worked out on paper.
 * NavMaps.Build has to run before the queries, because they go to the static NavMesh, and Dispose
 * resets that shared state after each test. Plain boxes are grown by the agent radius, so expected
 * positions are often a box side plus or minus NavMaps.Radius. The last two tests update one
 * NavMeshData repeatedly and watch which tiles are made again.
 */
namespace OstraEngine.Tests;

[Collection(EngineCollection.Name)]
public sealed class NavMeshTests : EngineTest
{
    public override void Dispose()
    {
        NavMesh.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_path_on_open_ground_is_one_straight_segment()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(17f, 0f, 15f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The two corners are the start and the end, so crossing triangles on the way adds no
        // corner.
        Assert.True(path.CornerCount == 2, string.Join(" ", path.Corners));
        Assert.Equal(new Vector3(17f, 0f, 15f), path.CornerList[1]);
    }

    [Fact]
    public void A_path_round_a_wall_bends_at_its_end_and_keeps_the_radius_from_it()
    {
        // The wall begins at the ground's edge, z = 0, which leaves the gap beyond z = 14 as the
        // way round.
        var wall = (MinX: 9f, MinZ: 0f, MaxX: 11f, MaxZ: 14f);
        NavMaps.Build(20f, [NavMaps.Ground(20f), NavMaps.Box(wall.MinX, wall.MinZ, wall.MaxX, wall.MaxZ)]);
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(5f, 0f, 5f), new Vector3(15f, 0f, 5f), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.CornerCount >= 3, string.Join(" ", path.Corners));
        for (var i = 1; i < path.CornerCount; i++)
            Assert.InRange(NavMaps.SegmentClearance(path.CornerList[i - 1], path.CornerList[i], wall), NavMaps.Radius * 0.9f, float.MaxValue);
        // Round the wall's end at (9..11, 14) with the radius: about 2 * sqrt(4^2 + 9.4^2) + 2.
        var shortest = 2f * MathF.Sqrt(16f + 9.4f * 9.4f) + 2f;
        // The legs run 4 in x (5 to 9) and 9.4 in z (5 to 14.4), and 2 is the wall's thickness.
        // That gives about 22.43, so lengths from about 22.23 to 23.55 pass.
        Assert.InRange(NavMaps.Length(path), shortest - 0.2f, shortest * 1.05f);
    }

    [Fact]
    public void Finding_a_path_again_allocates_nothing()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f), NavMaps.Box(9f, 0f, 11f, 14f), NavMaps.Box(3f, 8f, 6f, 9f)]);
        var path = new NavMeshPath();
        var corners = new Vector3[32];
        void Find()
        {
            NavMesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(17f, 0f, 3f), NavMesh.AllAreas, path);
            path.GetCornersNonAlloc(corners);
        }
        // The first search runs before the count starts, so that one-time allocations, such as
        // buffers growing to size, are not measured.
        Find();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            Find();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // More than two corners proves that the measured searches really went round a box and were
        // not a straight line.
        Assert.True(path.CornerCount > 2);
    }

    [Fact]
    public void A_path_to_an_unreachable_point_ends_short_of_it()
    {
        // A closed pen from x 12 to 18: the point inside cannot be reached from outside.
        NavMaps.Build(20f,
        [
            NavMaps.Ground(20f),
            NavMaps.Box(12f, 12f, 18f, 13f), NavMaps.Box(12f, 17f, 18f, 18f), NavMaps.Box(12f, 12f, 13f, 18f), NavMaps.Box(17f, 12f, 18f, 18f),
        ]);
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(15f, 0f, 15f), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.CornerList[^1];
        // The pen's outer faces are 3 away from the target, so a path that halts outside them ends
        // well over 2 from it.
        Assert.True(Vector3.Distance(end, new Vector3(15f, 0f, 15f)) > 2f, $"ends at {end}");
    }

    /// <summary>
    /// The sample lies in the middle of the patch. With every area allowed it finds the patch, area
    /// 4, as 1 &lt;&lt; 4 = 16. With area 0 alone it must reach past the patch's edge, 2 to the
    /// side and 0.5 down, about 2.06 and within the reach of 3. Area 5 exists nowhere, so nothing
    /// is found and the mask is 0.
    /// </summary>
    [Theory]
    [InlineData(NavMesh.AllAreas, true, 1 << 4)]
    [InlineData(1 << 0, true, 1 << 0)]
    [InlineData(1 << 5, false, 0)]
    public void Sampling_respects_the_mask_and_gives_the_area_as_a_bit(int mask, bool found, int bit)
    {
        // A reed patch level with the ground wins its area over the ground's.
        var reed = new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Mesh,
            Area = 4,
            Transform = Matrix4x4.Identity,
            SourceObject = TriangleSource.Rectangle(4f, 4f, 8f, 8f),
        };
        NavMaps.Build(20f, [NavMaps.Ground(20f), reed]);

        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(6f, 0.5f, 6f), out var hit, 3f, mask));
        Assert.Equal(bit, hit.Mask);
    }

    [Fact]
    public void A_turned_modifier_box_only_repaints_the_ground_under_it_and_area_one_removes_it()
    {
        var door = new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.ModifierBox,
            Area = NavMeshAreas.Door,
            Transform = Matrix4x4.TRS(new Vector3(10f, 0f, 10f), Quaternion.Euler(0f, 45f, 0f), Vector3.One),
            Size = new Vector3(2f, 5f, 2f),
        };
        var hole = NavMaps.Box(2f, 2f, 6f, 6f, NavMeshBuildSourceShape.ModifierBox, NavMeshAreas.NotWalkable);
        // Lies wholly off the 20 by 20 ground, to show that a modifier box creates no ground of
        // its own.
        var floating = NavMaps.Box(30f, 30f, 34f, 34f, NavMeshBuildSourceShape.ModifierBox, 5);
        NavMaps.Build(20f, [NavMaps.Ground(20f), door, hole, floating]);

        // Unturned, the box would end at z = 11. Turned, its corner reaches 10 + 1.41, so 11.2 is
        // on the door.
        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 0f, 11.2f), out var onDoor, 0.05f, NavMesh.AllAreas));
        Assert.Equal(1 << NavMeshAreas.Door, onDoor.Mask);
        // Turned by 45 degrees, the box leaves out (10.9, 10.9), which it would cover unturned.
        Assert.True(NavMesh.SamplePosition(new Vector3(10.9f, 0f, 10.9f), out var beside, 0.05f, NavMesh.AllAreas));
        Assert.Equal(1, beside.Mask);
        // The hole's sides are 2 from its centre, so a reach of 1.5 must find nothing.
        Assert.False(NavMesh.SamplePosition(new Vector3(4f, 0f, 4f), out _, 1.5f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(32f, 0f, 32f), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void The_blocked_area_is_built_without_growing_and_no_path_crosses_it()
    {
        // Runs past the ground at both ends, from z = -1 to 21, so that no way is left round it.
        var wall = NavMaps.Box(9.7f, -1f, 10.3f, 21f, NavMeshBuildSourceShape.ModifierBox, NavMeshAreas.Blocked);
        NavMaps.Build(20f, [NavMaps.Ground(20f), wall]);
        var path = new NavMeshPath();

        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 0f, 5f), out var onWall, 0.01f, NavMesh.AllAreas));
        // Bit 31 is the sign bit of an int, so this mask is negative; a test for a mask above zero
        // would miss it.
        Assert.Equal(1 << 31, onWall.Mask);
        // This point is 0.05 from the wall's side at 9.7, nearer than the agent radius, so it
        // would be gone had the wall been grown like a plain box.
        Assert.True(NavMesh.SamplePosition(new Vector3(9.65f, 0f, 5f), out var beside, 0.01f, NavMesh.AllAreas));
        Assert.Equal(1, beside.Mask);
        // The mask is the one that let the sample above find the wall, so the path is partial
        // because searches refuse the blocked area even when the mask includes it.
        NavMesh.CalculatePath(new Vector3(5f, 0f, 5f), new Vector3(15f, 0f, 5f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
    }

    [Fact]
    public void A_tile_where_blocked_walls_cross_a_grown_box_is_still_built()
    {
        // Taking the walls out of the box's surroundings left a sliver that snapping collapsed to a line, and the
        // tile, given a mix of polygons and lines, stayed empty.
        var sources = new List<NavMeshBuildSource> { NavMaps.Ground(30f), NavMaps.Box(14f, 9f, 18f, 12f), NavMaps.Box(15f, 9f, 17f, 10f) };
        foreach (var (minX, minZ, maxX, maxZ) in new[] { (11f, 10f, 15f, 10.6f), (17f, 11f, 20f, 11.6f), (16f, 7f, 16.6f, 17f) })
            sources.Add(NavMaps.Box(minX, minZ, maxX, maxZ, NavMeshBuildSourceShape.ModifierBox, NavMeshAreas.Blocked));
        NavMaps.Build(30f, sources);

        foreach (var (x, z) in new[] { (12f, 5f), (18f, 3f), (19f, 6.9f), (16.3f, 8f) })
        {
            Assert.True(NavMesh.SamplePosition(new Vector3(x, 0f, z), out var hit, 0.01f, NavMesh.AllAreas), $"nothing at {x}, {z}");
            // The three points with z below 7 are plain ground, (19, 6.9) among them. The last,
            // (16.3, 8), lies in the thin wall from x 16 to 16.6, in front of the grown box.
            Assert.Equal(z < 7f ? 1 : 1 << NavMeshAreas.Blocked, hit.Mask);
        }
    }

    [Fact]
    public void Mesh_rays_stop_at_borders_and_at_areas_outside_the_mask()
    {
        var parking = NavMaps.Box(12f, 0f, 14f, 20f, NavMeshBuildSourceShape.ModifierBox, NavMeshAreas.Parking);
        NavMaps.Build(20f, [NavMaps.Ground(20f), NavMaps.Box(4f, 8f, 6f, 12f), parking]);
        var all = NavMesh.AllAreas;
        var noParking = all & ~(1 << NavMeshAreas.Parking);

        Assert.True(NavMesh.Raycast(new Vector3(1f, 0f, 10f), new Vector3(10f, 0f, 10f), out var atBox, all));
        Assert.Equal(4f - NavMaps.Radius, atBox.Position.X, 1);
        // The same ray is cast twice across the parking strip at x 12 to 14: it passes when the
        // mask has that area, and stops at the strip's near side when it does not.
        Assert.False(NavMesh.Raycast(new Vector3(8f, 0f, 10f), new Vector3(18f, 0f, 10f), out _, all));
        Assert.True(NavMesh.Raycast(new Vector3(8f, 0f, 10f), new Vector3(18f, 0f, 10f), out var atParking, noParking));
        Assert.Equal(12f, atParking.Position.X, 1);
        Assert.True(NavMesh.FindClosestEdge(new Vector3(8f, 0f, 10f), out var edge, all));
        // From x = 8 the nearest border is the grown side of the box that ends at x = 6, much
        // closer than the ground's outer edges.
        Assert.Equal(6f + NavMaps.Radius, edge.Position.X, 1);
    }

    /// <summary>
    /// In order: a box with a NaN side, one shrunk to a point, one shrunk to a line, and a proper
    /// box whose side at x = 8 meets the next box.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f, 1f)]
    [InlineData(5f, 5f, 5f, 5f)]
    [InlineData(5f, 5f, 5f, 9f)]
    [InlineData(5f, 5f, 8f, 8f)]
    public void Degenerate_sources_are_skipped_or_absorbed(float minX, float minZ, float maxX, float maxZ)
    {
        // Its three triangles fail in different ways: 0, 1, 2 lie on one line, 0, 3, 1 has a NaN
        // corner, and 0, 1, 7 names a vertex beyond the four given.
        var flat = new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Mesh,
            Transform = Matrix4x4.Identity,
            SourceObject = new TriangleSource([new(0f, 0f, 0f), new(1f, 0f, 1f), new(2f, 0f, 2f), new(float.NaN, 0f, 1f)], [0, 1, 2, 0, 3, 1, 0, 1, 7]),
        };
        // A bow-tie of two triangles of opposite winding that cross each other, and a triangle standing through them.
        var crossing = new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Mesh,
            Transform = Matrix4x4.Identity,
            SourceObject = new TriangleSource(
                [new(14f, 0f, 14f), new(16f, 0f, 16f), new(16f, 0f, 14f), new(14f, 0f, 16f), new(14f, -1f, 15f), new(16f, 1f, 15f), new(15f, 0.5f, 17f)],
                [0, 1, 2, 0, 3, 1, 2, 3, 0, 4, 5, 6]),
        };
        // Two boxes that exactly touch the degenerate one and each other.
        NavMaps.Build(20f, [NavMaps.Ground(20f), flat, crossing, NavMaps.Box(minX, minZ, maxX, maxZ), NavMaps.Box(8f, 5f, 10f, 8f), NavMaps.Box(10f, 5f, 12f, 8f)]);
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(18f, 0f, 18f), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The point is on the side the two boxes share at x = 10, and open ground is at least 1.5
        // away, so a hit would mean a gap between them.
        Assert.False(NavMesh.SamplePosition(new Vector3(10f, 0f, 6.5f), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public async Task During_a_rebuild_the_old_mesh_answers_and_a_change_rebuilds_only_the_tiles_it_touches()
    {
        var sources = new List<NavMeshBuildSource> { NavMaps.Ground(40f) };
        var data = NavMaps.Build(40f, sources);
        sources.Add(NavMaps.Box(2f, 2f, 4f, 4f));

        var first = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMaps.Settings(), sources, NavMaps.Area(40f));
        // Sampled before anything is awaited: the box is already among the sources, yet its place
        // is still walkable in the mesh in use.
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 0f, 3f), out _, 0.1f, NavMesh.AllAreas));
        // Starting another update on the same data ends the one in progress, which then reports
        // itself as both done and cancelled.
        var second = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMaps.Settings(), sources, NavMaps.Area(40f));
        Assert.True(first.IsDone);
        Assert.True(first.Cancelled);
        await second.Work!;

        Assert.True(second.IsDone);
        Assert.False(NavMesh.SamplePosition(new Vector3(3f, 0f, 3f), out _, 0.1f, NavMesh.AllAreas));
        // Both builds together made the one tile under the box, whichever of them got to it.
        Assert.InRange(data.TilesRebuilt, 0, 1);

        // The first box stays among the sources, but its tile is unchanged since the last build,
        // so the count of 1 is the new box's tile alone.
        sources.Add(NavMaps.Box(32f, 12f, 34f, 14f));
        NavMeshBuilder.UpdateNavMeshData(data, NavMaps.Settings(), sources, NavMaps.Area(40f));
        Assert.Equal(1, data.TilesRebuilt);
    }

    [Fact]
    public async Task A_restarted_build_keeps_the_tiles_that_the_cancelled_one_finished()
    {
        var sources = new List<NavMeshBuildSource> { NavMaps.Ground(40f) };
        var data = NavMaps.Build(40f, sources);
        // Boxes under four tiles, finished by a build that is then cancelled before its mesh is taken.
        sources.AddRange([NavMaps.Box(2f, 2f, 4f, 4f), NavMaps.Box(12f, 2f, 14f, 4f), NavMaps.Box(2f, 12f, 4f, 14f), NavMaps.Box(22f, 22f, 24f, 24f)]);
        var cancelled = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMaps.Settings(), sources, NavMaps.Area(40f));
        // WhenAny waits for the work to end without rethrowing a failure or cancellation, as
        // awaiting the task itself would.
        await Task.WhenAny(cancelled.Work!);

        var restarted = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMaps.Settings(), sources, NavMaps.Area(40f));
        await restarted.Work!;

        Assert.True(cancelled.Cancelled);
        Assert.True(restarted.IsDone);
        // Four tiles differ from the mesh in use, so a count of 0 means that the restarted build
        // took them all from the cancelled one.
        Assert.Equal(0, data.TilesRebuilt);
        // The hole under the fourth box shows that the kept tiles did reach the mesh; a count of 0
        // alone could also mean that the change was missed.
        Assert.False(NavMesh.SamplePosition(new Vector3(23f, 0f, 23f), out _, 0.1f, NavMesh.AllAreas));
    }
}
