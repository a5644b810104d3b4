/*
 * Casts rays that lie exactly on the lines between triangles and tiles, and checks that they run
 * free unless an obstacle is there. NavMaps.Build makes the mesh that the static NavMesh then
 * answers from, so Dispose resets that shared state after each test. The first two tests use
 * hand-picked rays; the last one takes its rays from the built graph's own triangles.
 */
namespace OstraEngine.Tests;

public sealed class NavMeshEdgeRayTests : EngineTest
{
    public override void Dispose()
    {
        NavMesh.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(1f, 10f, 19f, 10f)]
    [InlineData(10f, 19f, 10f, 1f)]
    [InlineData(10f, 10f, 19f, 10f)]
    [InlineData(2f, 2f, 18f, 18f)]
    public void A_ray_along_a_tile_border_of_open_ground_runs_free(float x0, float z0, float x1, float z1)
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f)]);

        var blocked = NavMesh.Raycast(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), out var hit, NavMesh.AllAreas);

        Assert.False(blocked, $"stopped at {hit.Position}");
        Assert.Equal((x1, z1), (hit.Position.X, hit.Position.Z));
    }

    [Fact]
    public void A_ray_along_a_tile_border_still_stops_at_an_obstacle_on_it()
    {
        NavMaps.Build(20f, [NavMaps.Ground(20f), NavMaps.Box(14f, 9f, 15f, 11f)]);

        Assert.True(NavMesh.Raycast(new Vector3(1f, 0f, 10f), new Vector3(19f, 0f, 10f), out var hit, NavMesh.AllAreas));
        // The box starts at x = 14 and is grown by the agent radius, so the ray ends that much
        // earlier.
        Assert.Equal(14f - NavMaps.Radius, hit.Position.X, 1);
    }

    [Fact]
    public void Rays_along_every_edge_of_the_mesh_both_ways_and_through_its_corners_run_free()
    {
        var data = NavMaps.Build(20f, [NavMaps.Ground(20f), NavMaps.Box(4f, 4f, 7f, 6f), NavMaps.Box(12f, 13f, 15f, 16f)]);
        var graph = data.Graph;
        // Counts the triangles on each edge: 2 for an inner edge, 1 for one on the mesh's border.
        var sides = new Dictionary<(int, int), int>();
        for (var t = 0; t < graph.TriangleCount; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var (a, b) = (graph.Triangles[t * 3 + e], graph.Triangles[t * 3 + (e + 1) % 3]);
                // The smaller index goes first, so that (7, 3) from one triangle and (3, 7) from
                // its neighbour count as one edge.
                var key = a < b ? (a, b) : (b, a);
                sides[key] = sides.GetValueOrDefault(key) + 1;
            }
        }
        var stopped = new List<string>();
        foreach (var ((a, b), count) in sides)
        {
            var (pa, pb) = (graph.Vertices[a], graph.Vertices[b]);
            var rays = new List<(Vector3, Vector3)> { (pa, pb), (pb, pa) };
            // An inner edge drawn out past both ends, where the mesh goes on: the ray passes through two corners.
            var (before, after) = (pa - (pb - pa).Normalized * 0.3f, pb + (pb - pa).Normalized * 0.3f);
            if (count == 2 && OnMesh(before) && OnMesh(after))
                rays.Add((before, after));
            foreach (var (from, to) in rays)
            {
                if (NavMesh.Raycast(from, to, out var hit, NavMesh.AllAreas))
                    stopped.Add($"{from} -> {to} stopped at {hit.Position}");
            }
        }

        Assert.True(stopped.Count == 0, string.Join("\n", stopped));
    }

    /// <summary>
    /// The tiny reach keeps a point inside a hole from being matched to mesh beside it.
    /// </summary>
    private static bool OnMesh(Vector3 point) => NavMesh.SamplePosition(point, out _, 0.001f, NavMesh.AllAreas);
}
