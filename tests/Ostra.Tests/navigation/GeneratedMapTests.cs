using CsCheck;

namespace OstraEngine.Tests;

/// <summary>
/// Random maps of boxes on a 1 m grid, so that every gap is either closed or at least 1 m wide, well clear of the
/// agent's width of 0.8 m. A fine flood fill and a visibility graph around the grown boxes are the independent answers.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GeneratedMapTests : EngineTest
{
    private const int Size = 16;

    public override void Dispose()
    {
        NavMesh.Reset();
        base.Dispose();
    }

    private static readonly Gen<(int X, int Z, int W, int D)[]> Boxes =
        Gen.Select(Gen.Int[2, Size - 4], Gen.Int[2, Size - 4], Gen.Int[1, 4], Gen.Int[1, 4]).Array[3, 12];

    [Fact]
    public void A_path_exists_exactly_when_a_flood_fill_says_so_never_crosses_a_box_and_is_near_the_shortest()
    {
        var ratios = new List<float>();
        Boxes.Sample(boxes =>
        {
            NavMesh.Reset();
            var rects = boxes.Select(b => ((float)b.X, (float)b.Z, (float)Math.Min(Size - 1, b.X + b.W), (float)Math.Min(Size - 1, b.Z + b.D))).ToArray();
            var sources = new List<NavMeshBuildSource> { NavMaps.Ground(Size) };
            sources.AddRange(rects.Select(r => NavMaps.Box(r.Item1, r.Item2, r.Item3, r.Item4)));
            NavMaps.Build(Size, sources, tileSize: 5f);
            var from = new Vector3(0.5f, 0f, 0.5f);
            var to = new Vector3(Size - 0.5f, 0f, Size - 0.5f);
            var path = new NavMeshPath();
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);

            var reachable = FloodFill(rects, from, to);
            Assert.Equal(reachable, path.Status == NavMeshPathStatus.PathComplete);
            for (var i = 1; i < path.CornerCount; i++)
            {
                foreach (var r in rects)
                    Assert.True(NavMaps.SegmentClearance(path.CornerList[i - 1], path.CornerList[i], r) > NavMaps.Radius * 0.85f, $"{path.CornerList[i - 1]} {path.CornerList[i]} {r} {NavMaps.SegmentClearance(path.CornerList[i - 1], path.CornerList[i], r)}");
            }
            if (reachable)
                ratios.Add(NavMaps.Length(path) / Shortest(rects, from, to));
        }, iter: 60, threads: 1);

        Assert.NotEmpty(ratios);
        Assert.InRange(ratios.Average(), 0.9f, 1.05f);
    }

    /// <summary>Cells of 0.1 m whose centres keep the radius from every box and from the map's border.</summary>
    private static bool FloodFill((float, float, float, float)[] rects, Vector3 from, Vector3 to)
    {
        const float cell = 0.1f;
        var n = (int)(Size / cell);
        bool Free(int x, int z)
        {
            var px = (x + 0.5f) * cell;
            var pz = (z + 0.5f) * cell;
            if (px < NavMaps.Radius || pz < NavMaps.Radius || px > Size - NavMaps.Radius || pz > Size - NavMaps.Radius)
                return false;
            return rects.All(r => NavMaps.DistanceToBox(px, pz, r) > NavMaps.Radius);
        }
        var seen = new bool[n, n];
        var queue = new Queue<(int, int)>();
        queue.Enqueue(((int)(from.X / cell), (int)(from.Z / cell)));
        var goal = ((int)(to.X / cell), (int)(to.Z / cell));
        while (queue.TryDequeue(out var c))
        {
            var (x, z) = c;
            if (x < 0 || z < 0 || x >= n || z >= n || seen[x, z] || !Free(x, z))
                continue;
            seen[x, z] = true;
            if (c == goal)
                return true;
            queue.Enqueue((x + 1, z));
            queue.Enqueue((x - 1, z));
            queue.Enqueue((x, z + 1));
            queue.Enqueue((x, z - 1));
        }
        return false;
    }

    /// <summary>The shortest way through the corners of the boxes grown square by the radius, by Dijkstra.</summary>
    private static float Shortest((float MinX, float MinZ, float MaxX, float MaxZ)[] rects, Vector3 from, Vector3 to)
    {
        var r = NavMaps.Radius * 1.001f;
        var points = new List<Vector3> { from, to };
        foreach (var b in rects)
        {
            points.Add(new Vector3(b.MinX - r, 0f, b.MinZ - r));
            points.Add(new Vector3(b.MaxX + r, 0f, b.MinZ - r));
            points.Add(new Vector3(b.MaxX + r, 0f, b.MaxZ + r));
            points.Add(new Vector3(b.MinX - r, 0f, b.MaxZ + r));
        }
        bool Clear(Vector3 a, Vector3 b) => rects.All(box => NavMaps.SegmentClearance(a, b, box) >= NavMaps.Radius * 0.999f);
        var distance = Enumerable.Repeat(float.MaxValue, points.Count).ToArray();
        var done = new bool[points.Count];
        distance[0] = 0f;
        for (var round = 0; round < points.Count; round++)
        {
            var u = -1;
            for (var i = 0; i < points.Count; i++)
            {
                if (!done[i] && distance[i] < float.MaxValue && (u < 0 || distance[i] < distance[u]))
                    u = i;
            }
            if (u < 0 || u == 1)
                break;
            done[u] = true;
            for (var v = 0; v < points.Count; v++)
            {
                if (!done[v] && Clear(points[u], points[v]))
                    distance[v] = MathF.Min(distance[v], distance[u] + Vector3.Distance(points[u], points[v]));
            }
        }
        return distance[1];
    }
}
