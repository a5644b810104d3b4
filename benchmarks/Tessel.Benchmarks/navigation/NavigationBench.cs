/*
 * Builds a navigation mesh from a flat rectangle and random boxes, registers it, and measures path
 * queries and then rebuilds. One seeded generator supplies the boxes, the path ends and the later
 * boxes in turn, so changing the order of the draws changes the scene. Paths are measured first,
 * because the rebuilds add to the shared source list and update the same mesh data.
 */
using System.Diagnostics;
using OstraEngine;

namespace Tessel.Benchmarks;

/// <summary>
/// A 100 m map with 600 boxes: the median path across it, the bytes a path query allocates, and the time to rebuild
/// the mesh after one more box.
/// </summary>
public sealed class NavigationBench : IBench
{
    private const float MapSize = 100f;

    public string Name => "nav";

    public void Run(BenchReport report)
    {
        var random = new System.Random(7);
        var sources = new List<NavMeshBuildSource>
        {
            new() { Shape = NavMeshBuildSourceShape.Mesh, Transform = Matrix4x4.Identity, SourceObject = TriangleSource.Rectangle(0f, 0f, MapSize, MapSize) },
        };
        // Centres lie between 2 and 98 and half-widths between 0.5 and 2, so even the widest box
        // at the lowest centre spans 0 to 4 and stays on the map.
        for (var i = 0; i < 600; i++)
            sources.Add(Box(2f + (float)random.NextDouble() * 96f, 2f + (float)random.NextDouble() * 96f, 0.5f + (float)random.NextDouble() * 1.5f));
        var settings = NavMeshBuildSettings.Default with { AgentRadius = 0.4f, VoxelSize = 0.1f, TileSize = 200 };
        var bounds = new Bounds(new Vector3(MapSize / 2f, 0f, MapSize / 2f), new Vector3(MapSize, 20f, MapSize));
        var data = new NavMeshData();
        NavMeshBuilder.UpdateNavMeshData(data, settings, sources, bounds);
        var instance = NavMesh.AddNavMeshData(data);
        try
        {
            // One path object serves all the queries, so creating it is not counted in their
            // bytes.
            var path = new NavMeshPath();
            var ends = Ends(random, 64);
            var next = 0;
            void Across()
            {
                // The index wraps after 64 pairs, so 64 warm-up calls visit each pair once.
                var (from, to) = ends[next++ % ends.Length];
                NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
            }
            report.Figure("nav.path.ms", BenchReport.MedianMilliseconds(Across, runs: 201, warmUp: 64), "ms");
            report.Figure("nav.path.bytes", BenchReport.AllocatedBytes(Across, runs: 200, warmUp: 64), "bytes");
            report.Figure("nav.rebuild.ms", RebuildMilliseconds(data, settings, sources, bounds, random), "ms");
        }
        finally
        {
            NavMesh.RemoveNavMeshData(instance);
        }
    }

    private static double RebuildMilliseconds(NavMeshData data, NavMeshBuildSettings settings, List<NavMeshBuildSource> sources, Bounds bounds, System.Random random)
    {
        var times = new double[9];
        for (var i = 0; i < times.Length; i++)
        {
            // Boxes accumulate over the rounds, so the ninth rebuild covers 609. Adding one comes
            // before the clock starts and is not timed.
            sources.Add(Box(5f + (float)random.NextDouble() * 90f, 5f + (float)random.NextDouble() * 90f, 1f));
            var start = Stopwatch.GetTimestamp();
            var operation = NavMeshBuilder.UpdateNavMeshDataAsync(data, settings, sources, bounds);
            while (!operation.IsDone)
                Thread.Yield();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    /// <summary>Pairs of points on opposite sides of the map, both on the mesh.</summary>
    private static (Vector3, Vector3)[] Ends(System.Random random, int count)
    {
        var ends = new List<(Vector3, Vector3)>();
        // The mesh must already be registered, since a pair counts only when both points lie
        // within 0.5 m of it; otherwise both are drawn again.
        while (ends.Count < count)
        {
            var a = new Vector3(1f + (float)random.NextDouble() * 8f, 0f, 1f + (float)random.NextDouble() * 98f);
            var b = new Vector3(91f + (float)random.NextDouble() * 8f, 0f, 1f + (float)random.NextDouble() * 98f);
            if (NavMesh.SamplePosition(a, out var ha, 0.5f, NavMesh.AllAreas) && NavMesh.SamplePosition(b, out var hb, 0.5f, NavMesh.AllAreas))
                ends.Add((ha.Position, hb.Position));
        }
        return [.. ends];
    }

    /// <summary>
    /// Takes half the side length: 1 gives a box 2 m wide.
    /// </summary>
    private static NavMeshBuildSource Box(float x, float z, float half) => new()
    {
        Shape = NavMeshBuildSourceShape.Box,
        Transform = Matrix4x4.Translate(new Vector3(x, 0f, z)),
        Size = new Vector3(half * 2f, 2f, half * 2f),
    };
}
