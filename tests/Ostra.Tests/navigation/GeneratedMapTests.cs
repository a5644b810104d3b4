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

    public static TheoryData<string, float, float, float, float> Detours => new()
    {
        // The start lies on a tile's border: the first portal held it, and the funnel turned at the portal's far end.
        { "7 7 8 10, 20 2 22 5, 16 13 20 16, 10 26 12 29, 23 15 25 16, 13 12 15 14, 6 25 12 29", 15f, 10f, 24f, 23.9f },
        // The way under a box runs nearly along a fan of thin triangles, whose portals the line to the goal meets only
        // far beyond their ends: the estimate jumped to their far end, and the way over the box looked shorter.
        { "5 26 6 29, 23 25 27 26, 2 25 7 29, 14 21 15 24, 13 2 14 7, 25 17 28 22, 8 19 9 25", 18.2f, 1f, 5f, 3.5f },
    };

    [Theory]
    [MemberData(nameof(Detours))]
    public void A_path_across_a_wide_map_takes_the_short_way_round(string boxes, float x0, float z0, float x1, float z1)
    {
        const float size = 30f;
        var rects = boxes.Split(", ").Select(b => b.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).Select(b => (b[0], b[1], b[2], b[3])).ToArray();
        var sources = new List<NavMeshBuildSource> { NavMaps.Ground(size) };
        sources.AddRange(rects.Select(r => NavMaps.Box(r.Item1, r.Item2, r.Item3, r.Item4)));
        NavMaps.Build(size, sources, tileSize: 10f);
        var from = new Vector3(x0, 0f, z0);
        var to = new Vector3(x1, 0f, z1);
        var path = new NavMeshPath();

        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var ratio = NavMaps.Length(path) / ShortestAround(rects, from, to);
        Assert.True(ratio < 1.02f, $"{ratio}: {string.Join(" ", path.CornerList.Take(path.CornerCount))}");
    }

    /// <summary>
    /// The shortest way round the boxes grown square by the radius, by Dijkstra over their corners; a way round the
    /// mesh's rounded corners is never longer.
    /// </summary>
    private static float ShortestAround((float MinX, float MinZ, float MaxX, float MaxZ)[] rects, Vector3 from, Vector3 to)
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
        // A corner inside another grown box, or off the map, is no way round.
        bool Open(Vector3 p) => p.X > NavMaps.Radius && p.Z > NavMaps.Radius && p.X < 30f - NavMaps.Radius && p.Z < 30f - NavMaps.Radius
            && rects.All(box => !Crosses(p, p, box, NavMaps.Radius));
        bool Clear(Vector3 a, Vector3 b) => rects.All(box => !Crosses(a, b, box, NavMaps.Radius * 0.999f));
        var open = points.Select((p, i) => i < 2 || Open(p)).ToArray();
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
                if (!done[v] && open[v] && Clear(points[u], points[v]))
                    distance[v] = MathF.Min(distance[v], distance[u] + Vector3.Distance(points[u], points[v]));
            }
        }
        return distance[1];
    }

    /// <summary>Whether the segment (or the point) enters the inside of the box grown square by <paramref name="grow"/>.</summary>
    private static bool Crosses(Vector3 a, Vector3 b, (float MinX, float MinZ, float MaxX, float MaxZ) box, float grow)
    {
        float minX = box.MinX - grow, maxX = box.MaxX + grow, minZ = box.MinZ - grow, maxZ = box.MaxZ + grow;
        if (a == b)
            return a.X > minX && a.X < maxX && a.Z > minZ && a.Z < maxZ;
        float enter = 0f, leave = 1f;
        bool Clip(float start, float delta, float min, float max)
        {
            if (MathF.Abs(delta) < 1e-9f)
                return start > min && start < max;
            var t0 = (min - start) / delta;
            var t1 = (max - start) / delta;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
            return enter < leave;
        }
        return Clip(a.X, b.X - a.X, minX, maxX) && Clip(a.Z, b.Z - a.Z, minZ, maxZ) && (leave - enter) * Vector3.Distance(a, b) > 1e-4f;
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
