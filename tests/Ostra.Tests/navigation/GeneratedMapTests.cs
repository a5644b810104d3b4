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
            AssertClearOfBoxes(path, rects);
            if (reachable)
                ratios.Add(NavMaps.Length(path) / (float)new WalkableShortest(Size, rects, NavMaps.Radius).Between(from, to));
        }, iter: 60, threads: 1);

        Assert.NotEmpty(ratios);
        Assert.InRange(ratios.Max(), 0.99f, 1.005f);
    }

    private static readonly Gen<((int X, int Z, int W, int D)[] Boxes, (float X, float Z)[] Ends)> WideMaps =
        Gen.Select(Gen.Select(Gen.Int[2, 26], Gen.Int[2, 26], Gen.Int[1, 6], Gen.Int[1, 6]).Array[7], Gen.Select(Gen.Float[1f, 29f], Gen.Float[1f, 29f]).Array[16]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_path_across_a_wide_map_of_boxes_is_the_shortest_an_agent_could_walk(bool withConnection)
    {
        const float size = 30f;
        var compared = 0;
        WideMaps.Sample(map =>
        {
            NavMesh.Reset();
            var rects = map.Boxes.Select(b => ((float)b.X, (float)b.Z, MathF.Min(size - 1f, b.X + b.W), MathF.Min(size - 1f, b.Z + b.D))).ToArray();
            var sources = new List<NavMeshBuildSource> { NavMaps.Ground(size) };
            sources.AddRange(rects.Select(r => NavMaps.Box(r.Item1, r.Item2, r.Item3, r.Item4)));
            NavMaps.Build(size, sources, tileSize: 10f);
            // An off-mesh connection in a corner, too dear to take: it changes no shortest way.
            if (withConnection)
                Connect(new Vector3(0.6f, 0f, 0.6f), new Vector3(1.4f, 0f, 0.6f), cost: 1000f);
            var reference = new WalkableShortest(size, rects, NavMaps.Radius);
            // Ends well clear of the boxes, taken in pairs.
            var ends = map.Ends.Where(e => rects.All(r => NavMaps.DistanceToBox(e.X, e.Z, r) > NavMaps.Radius + 0.2f)).Select(e => new Vector3(e.X, 0f, e.Z)).ToList();
            var path = new NavMeshPath();
            for (var i = 0; i + 1 < ends.Count; i += 2)
            {
                if (Vector3.Distance(ends[i], ends[i + 1]) < 1f)
                    continue;
                NavMesh.CalculatePath(ends[i], ends[i + 1], NavMesh.AllAreas, path);
                var shortest = reference.Between(ends[i], ends[i + 1]);
                var what = $"{ends[i].X:R},{ends[i].Z:R} to {ends[i + 1].X:R},{ends[i + 1].Z:R} among {string.Join(" ", rects)}: {string.Join(" ", path.CornerList.Take(path.CornerCount))}";
                Assert.True(double.IsFinite(shortest) == (path.Status == NavMeshPathStatus.PathComplete), $"{path.Status} against {shortest}: {what}");
                if (!double.IsFinite(shortest))
                    continue;
                compared++;
                AssertClearOfBoxes(path, rects);
                var ratio = NavMaps.Length(path) / shortest;
                Assert.True(ratio < 1.005, $"{ratio} with {path.CornerCount} corners: {what}");
            }
        }, iter: 24, threads: 1);

        Assert.True(compared > 80, $"only {compared} paths were compared");
    }

    private static readonly Gen<((int X, int Z, int W, int D)[] Boxes, (int X, int Z, int Length, bool AlongX)[] Walls, (float X, float Z)[] Ends)> WalledMaps =
        Gen.Select(
            Gen.Select(Gen.Int[2, 26], Gen.Int[2, 26], Gen.Int[1, 5], Gen.Int[1, 5]).Array[5],
            Gen.Select(Gen.Int[3, 24], Gen.Int[3, 24], Gen.Int[3, 12], Gen.Bool).Array[3],
            Gen.Select(Gen.Float[1f, 29f], Gen.Float[1f, 29f]).Array[16]);

    [Fact]
    public void Paths_on_a_map_with_blocked_walls_are_the_shortest_round_them()
    {
        // The blocked area is part of the mesh, but no agent walks it: its edges are borders like any other, walked
        // along without the radius.
        const float size = 30f;
        var compared = 0;
        WalledMaps.Sample(map =>
        {
            NavMesh.Reset();
            var rects = map.Boxes.Select(b => Rect(b.X, b.Z, b.W, b.D, size)).ToArray();
            // 0.8 m thick and a quarter metre longer at each end, off the 1 m grid: no wall only touches a grown box or
            // another wall, so every gap is either closed or at least 0.15 m wide.
            var walls = map.Walls.Select(w => w.AlongX
                ? (w.X - 0.25f, w.Z + 0.1f, MathF.Min(size, w.X + w.Length + 0.25f), w.Z + 0.9f)
                : (w.X + 0.1f, w.Z - 0.25f, w.X + 0.9f, MathF.Min(size, w.Z + w.Length + 0.25f))).ToArray();
            var sources = Sources([.. rects], size);
            sources.AddRange(walls.Select(w => NavMaps.Box(w.Item1, w.Item2, w.Item3, w.Item4, NavMeshBuildSourceShape.ModifierBox, NavMeshAreas.Blocked)));
            NavMaps.Build(size, sources, tileSize: 10f);
            var reference = new WalkableShortest(size, rects, NavMaps.Radius, walls);
            var ends = map.Ends
                .Where(e => rects.All(r => NavMaps.DistanceToBox(e.X, e.Z, r) > NavMaps.Radius + 0.2f) && walls.All(w => NavMaps.DistanceToBox(e.X, e.Z, w) > 0.2f))
                .Select(e => new Vector3(e.X, 0f, e.Z)).ToList();
            var path = new NavMeshPath();
            for (var i = 0; i + 1 < ends.Count; i += 2)
            {
                NavMesh.CalculatePath(ends[i], ends[i + 1], NavMesh.AllAreas, path);
                var shortest = reference.Between(ends[i], ends[i + 1]);
                var what = $"{ends[i]} to {ends[i + 1]} among {string.Join(" ", rects)}, walls {string.Join(" ", walls)}: {string.Join(" ", path.CornerList.Take(path.CornerCount))}; the shortest {reference.LastWay}";
                Assert.True(double.IsFinite(shortest) == (path.Status == NavMeshPathStatus.PathComplete), $"{path.Status} against {shortest}: {what}");
                if (!double.IsFinite(shortest))
                    continue;
                compared++;
                AssertClearOfBoxes(path, rects);
                // Two ends drawn alike make a way of no length.
                Assert.True(NavMaps.Length(path) <= shortest * 1.005 + 1e-4, $"{NavMaps.Length(path) / shortest}: {what}");
            }
        }, iter: 16, threads: 1);

        Assert.True(compared > 80, $"only {compared} paths were compared");
    }

    private static readonly Gen<((int X, int Z, int W, int D)[] Boxes, (int X, int Z, int W, int D, bool Remove)[] Edits, (float X, float Z)[] Ends)> EditedMaps =
        Gen.Select(
            Gen.Select(Gen.Int[2, 26], Gen.Int[2, 26], Gen.Int[1, 6], Gen.Int[1, 6]).Array[6],
            Gen.Select(Gen.Int[2, 26], Gen.Int[2, 26], Gen.Int[1, 6], Gen.Int[1, 6], Gen.Bool).Array[4],
            Gen.Select(Gen.Float[1f, 29f], Gen.Float[1f, 29f]).Array[12]);

    [Fact]
    public void Paths_stay_the_shortest_while_boxes_come_and_go_on_a_built_map()
    {
        // A rebuild redoes only the tiles a change touches, and what the rest of the mesh saw through them must follow.
        const float size = 30f;
        var compared = 0;
        EditedMaps.Sample(map =>
        {
            NavMesh.Reset();
            var rects = map.Boxes.Select(b => Rect(b.X, b.Z, b.W, b.D, size)).ToList();
            var data = NavMaps.Build(size, Sources(rects, size), tileSize: 10f);
            var path = new NavMeshPath();
            foreach (var edit in map.Edits)
            {
                if (edit.Remove)
                    rects.RemoveAt(0);
                else
                    rects.Add(Rect(edit.X, edit.Z, edit.W, edit.D, size));
                NavMeshBuilder.UpdateNavMeshData(data, NavMaps.Settings(10f), Sources(rects, size), NavMaps.Area(size));
                var reference = new WalkableShortest(size, rects, NavMaps.Radius);
                var ends = map.Ends.Where(e => rects.All(r => NavMaps.DistanceToBox(e.X, e.Z, r) > NavMaps.Radius + 0.2f)).Select(e => new Vector3(e.X, 0f, e.Z)).ToList();
                for (var i = 0; i + 1 < ends.Count; i += 2)
                {
                    NavMesh.CalculatePath(ends[i], ends[i + 1], NavMesh.AllAreas, path);
                    var shortest = reference.Between(ends[i], ends[i + 1]);
                    var what = $"{ends[i]} to {ends[i + 1]} among {string.Join(" ", rects)}: {string.Join(" ", path.CornerList.Take(path.CornerCount))}";
                    Assert.True(double.IsFinite(shortest) == (path.Status == NavMeshPathStatus.PathComplete), $"{path.Status} against {shortest}: {what}");
                    if (!double.IsFinite(shortest))
                        continue;
                    compared++;
                    AssertClearOfBoxes(path, [.. rects]);
                    // Two ends drawn alike make a way of no length.
                    Assert.True(NavMaps.Length(path) <= shortest * 1.005 + 1e-4, $"{NavMaps.Length(path) / shortest}: {what}");
                }
            }
        }, iter: 10, threads: 1);

        Assert.True(compared > 100, $"only {compared} paths were compared");
    }

    private static (float, float, float, float) Rect(int x, int z, int w, int d, float size) => (x, z, MathF.Min(size - 1f, x + w), MathF.Min(size - 1f, z + d));

    private static List<NavMeshBuildSource> Sources(List<(float, float, float, float)> rects, float size) =>
        [NavMaps.Ground(size), .. rects.Select(r => NavMaps.Box(r.Item1, r.Item2, r.Item3, r.Item4))];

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

    public static TheoryData<string, float, float, float, float> Detours => new()
    {
        // The start lies on a tile's border: the first portal held it, and the funnel turned at the portal's far end.
        { "7 7 8 10, 20 2 22 5, 16 13 20 16, 10 26 12 29, 23 15 25 16, 13 12 15 14, 6 25 12 29", 15f, 10f, 24f, 23.9f },
        // The way under a box runs nearly along a fan of thin triangles, whose portals the line to the goal meets only
        // far beyond their ends: the estimate jumped to their far end, and the way over the box looked shorter.
        { "5 26 6 29, 23 25 27 26, 2 25 7 29, 14 21 15 24, 13 2 14 7, 25 17 28 22, 8 19 9 25", 18.2f, 1f, 5f, 3.5f },
        // The way runs along one line past two boxes' rounded corners, cutting each portal there at its very end.
        { "6 18 11 23, 8 11 9 15, 19 26 25 29, 12 6 16 8, 17 10 21 11, 20 20 26 25, 12 17 15 23", 18.59421f, 4.100964f, 2.9898117f, 17.442888f },
        // What a box's corner hides from the start lies beyond two portals of one triangle, both turning at that corner.
        { "25 6 29 12, 5 6 9 7, 5 26 6 29, 20 9 25 15, 4 9 5 14, 25 4 29 10, 11 19 15 25", 20.098633f, 6.5093975f, 6.7474484f, 24.811563f },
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
        var ratio = NavMaps.Length(path) / new WalkableShortest(size, rects, NavMaps.Radius).Between(from, to);
        Assert.True(ratio < 1.005, $"{ratio}: {string.Join(" ", path.CornerList.Take(path.CornerCount))}");
    }

    [Theory]
    [InlineData(-1f, 20f)]
    [InlineData(100f, -1f)]
    public void A_path_takes_an_off_mesh_connection_across_a_wall_when_that_is_the_shorter_way(float cost, float expected)
    {
        const float size = 30f;
        (float, float, float, float)[] wall = [(14f, 3f, 16f, 27f)];
        NavMaps.Build(size, [NavMaps.Ground(size), NavMaps.Box(14f, 3f, 16f, 27f)], tileSize: 10f);
        Connect(new Vector3(13f, 0f, 15f), new Vector3(17f, 0f, 15f), cost);
        var from = new Vector3(5f, 0f, 15f);
        var to = new Vector3(25f, 0f, 15f);
        var path = new NavMeshPath();

        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.CornerList.Take(path.CornerCount).ToList();
        var around = new WalkableShortest(size, wall, NavMaps.Radius).Between(from, to);
        if (expected > 0f)
        {
            // Straight to the connection, over it, and on: 8 m, 4 m and 8 m.
            Assert.Equal([from, new Vector3(13f, 0f, 15f), new Vector3(17f, 0f, 15f), to], corners);
            Assert.True(around > 30.0, $"the way round is {around} m");
        }
        else
        {
            // The connection costs more than the way round the wall's end.
            Assert.DoesNotContain(new Vector3(13f, 0f, 15f), corners);
            Assert.Equal(around, NavMaps.Length(path), 0.01);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_that_costs_less_than_the_ground_it_spans_is_found_behind_a_corner(bool maskLeavesOutAnArea)
    {
        // Free to cross, from behind a box west of the start to just short of the goal beyond a wall: a search that
        // judged each corner by its straight distance to the goal would end its walk round the wall first. A mask
        // that leaves out an area of the mesh (a patch far off) takes the search over portal stretches.
        const float size = 30f;
        (float, float, float, float)[] boxes = [(14f, 8f, 16f, 22f), (3f, 13f, 4f, 17f)];
        var parking = NavMaps.Box(27f, 27f, 29f, 29f, NavMeshBuildSourceShape.ModifierBox, NavMeshAreas.Parking);
        NavMaps.Build(size, [NavMaps.Ground(size), parking, .. boxes.Select(b => NavMaps.Box(b.Item1, b.Item2, b.Item3, b.Item4))], tileSize: 10f);
        var hidden = new Vector3(1.5f, 0f, 15f);
        var beyond = new Vector3(24f, 0f, 15f);
        Connect(hidden, beyond, cost: 0f);
        var from = new Vector3(5f, 0f, 15f);
        var to = new Vector3(25f, 0f, 15f);
        var path = new NavMeshPath();

        NavMesh.CalculatePath(from, to, maskLeavesOutAnArea ? NavMesh.AllAreas & ~(1 << NavMeshAreas.Parking) : NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = path.CornerList.Take(path.CornerCount).ToList();
        Assert.Equal([hidden, beyond, to], corners.TakeLast(3));
        var toConnection = new WalkableShortest(size, boxes, NavMaps.Radius).Between(from, hidden);
        var walked = NavMaps.Length(path) - Vector3.Distance(hidden, beyond);
        Assert.Equal(toConnection + 1.0, walked, 0.01);
    }

    private static void Connect(Vector3 start, Vector3 end, float cost)
    {
        var link = new SceneObject("connection").AddComponent<OffMeshLink>();
        link.StartTransform = new SceneObject("start").Transform;
        link.StartTransform.Position = start;
        link.EndTransform = new SceneObject("end").Transform;
        link.EndTransform.Position = end;
        link.CostOverride = cost;
    }

    /// <summary>Every leg keeps nearly the radius from every box: the grown corners' chords cut in a little.</summary>
    private static void AssertClearOfBoxes(NavMeshPath path, (float, float, float, float)[] rects)
    {
        for (var i = 1; i < path.CornerCount; i++)
        {
            foreach (var r in rects)
            {
                var clearance = NavMaps.SegmentClearance(path.CornerList[i - 1], path.CornerList[i], r);
                Assert.True(clearance > NavMaps.Radius * 0.95f, $"{path.CornerList[i - 1]} to {path.CornerList[i]} comes {clearance} m from {r}");
            }
        }
    }
}
