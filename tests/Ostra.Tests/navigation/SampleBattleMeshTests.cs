using CsCheck;

namespace OstraEngine.Tests;

/// <summary>
/// The sample battle's ground as the client builds it: a square of 64 m cut to the stage's bounds, eleven holes cut by
/// modifier boxes and two eight-sided patches of another area laid on it, for 0.5 m agents on 6.4 m tiles. Round the
/// patches' corners several convex pieces meet at one point.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SampleBattleMeshTests : EngineTest
{
    private const float Radius = 0.5f;

    // The holes where the sample places them; its build's bounds run from -1.5 to 61.5 m on both axes.
    private static readonly (float MinX, float MinZ, float MaxX, float MaxZ)[] Holes =
    [
        Hole(28.1f, 29.6f, 2.2f, 1f), Hole(27.1f, 32f, 1f, 5f), Hole(32.9f, 32f, 1f, 5f), Hole(31.9f, 29.6f, 2.2f, 1f),
        Hole(30f, 34.4f, 6f, 1f), Hole(20f, 20f, 4f, 1f), Hole(24f, 20f, 4f, 1f), Hole(28f, 20f, 4f, 1f),
        Hole(42f, 38f, 1f, 4f), Hole(42f, 42f, 1f, 4f), Hole(42f, 46f, 1f, 4f),
    ];

    private const float Low = -1.5f;
    private const float Size = 63f;

    public override void Dispose()
    {
        NavMesh.Reset();
        base.Dispose();
    }

    private static (float, float, float, float) Hole(float x, float z, float width, float depth) =>
        (x - width / 2f, z - depth / 2f, x + width / 2f, z + depth / 2f);

    /// <summary>A patch of area 4 round (x, z), its corners given as x, z pairs from the centre.</summary>
    private static NavMeshBuildSource Patch(float x, float z, params float[] ring)
    {
        var vertices = new Vector3[ring.Length / 2];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = new Vector3(ring[i * 2], 0f, ring[i * 2 + 1]);
        var triangles = new List<int>();
        for (var i = vertices.Length - 1; i > 1; i--)
            triangles.AddRange([0, i, i - 1]);
        return new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Mesh,
            Area = 4,
            Transform = Matrix4x4.Translate(new Vector3(x, 0f, z)),
            SourceObject = new TriangleSource(vertices, [.. triangles]),
        };
    }

    private static NavMeshData Build()
    {
        var ground = new NavMeshBuildSource
        {
            Shape = NavMeshBuildSourceShape.Mesh,
            Transform = Matrix4x4.Translate(new Vector3(-2f, 0f, -2f)),
            SourceObject = TriangleSource.Rectangle(0f, 0f, 64f, 64f),
        };
        var sources = new List<NavMeshBuildSource> { ground };
        sources.AddRange(Holes.Select(h => NavMaps.Box(h.MinX, h.MinZ, h.MaxX, h.MaxZ, NavMeshBuildSourceShape.ModifierBox, NavMeshAreas.NotWalkable)));
        sources.Add(Patch(19.94f, 40.03f, 2.61f, -0.03f, 2.18f, 2.09f, 0.06f, 3.42f, -1.74f, 1.77f, -2.94f, -0.03f, -2.38f, -2.47f, 0.06f, -2.58f, 2.18f, -2.15f));
        sources.Add(Patch(45.95f, 26.03f, 2.17f, -0.03f, 1.82f, 1.74f, 0.05f, 2.85f, -1.45f, 1.47f, -2.45f, -0.03f, -1.98f, -2.06f, 0.05f, -2.15f, 1.82f, -1.8f));
        var data = new NavMeshData();
        var settings = NavMeshBuildSettings.Default with { AgentRadius = Radius, VoxelSize = 0.1f, TileSize = 64 };
        NavMeshBuilder.UpdateNavMeshData(data, settings, sources, new Bounds(new Vector3(30f, 0.01f, 30f), new Vector3(Size, 20f, Size)));
        NavMesh.AddNavMeshData(data);
        return data;
    }

    // A look that never ends grows its stack until memory runs out: the build is given a few minutes, far more than
    // it needs, so that such a look fails here instead of taking the run with it.
    private static async Task<NavMeshData> BuildInTime() =>
        await Task.Run(Build).WaitAsync(TimeSpan.FromMinutes(2));

    [Fact]
    public async Task Every_bends_look_ends_having_opened_a_few_stretches_a_portal()
    {
        var graph = (await BuildInTime()).Graph;
        Assert.True(graph.BendCount > 50, $"only {graph.BendCount} bends");
        var portals = graph.PortalCount;
        var most = (Opened: 0, Deepest: 0, Bend: -1);
        for (var bend = 0; bend < graph.BendCount; bend++)
        {
            var (ended, opened, deepest) = graph.LookFrom(bend);
            Assert.True(ended, $"the look from bend {bend} was given up after {opened} stretches");
            if (opened > most.Opened)
                most = (opened, deepest, bend);
        }
        // A line from a point crosses a portal once, so a look needs a stretch or two a portal, and holds few at once.
        Assert.True(most.Opened <= 2 * portals, $"bend {most.Bend} opened {most.Opened} stretches over {portals} portals");
        Assert.True(most.Deepest <= 100, $"bend {most.Bend} held {most.Deepest} stretches at once");
    }

    // Ends where the mesh's own lines meet: where four tiles meet, on a tile's edge, where a tile line crosses a hole's
    // grown side, on a patch's corner, and a hair off a tile line. From such a point several triangles and pieces
    // start at once, and a way that leaves it along or close to one of their edges must not be taken for blocked.
    private static readonly Vector3[] MeshPoints =
    [
        new(0f, 0f, 0f), new(6.4f, 0f, 6.4f), new(12.8f, 0f, 0f), new(25.6f, 0f, 25.6f), new(3.2f, 0f, 12.8f),
        new(19.2f, 0f, 19f), new(19.2f, 0f, 21f), new(22.55f, 0f, 40f), new(46f, 0f, 28.88f), new(14f, 0f, 0.0007f),
        new(44.8f, 0f, 32f), new(38.4f, 0f, 51.2f), new(12.8f, 0f, 44.1f), new(32f, 0f, 38.4f), new(51.2f, 0f, 12.8005f), new(6.4f, 0f, 30f),
        new(6.4003f, 0f, 57.6f), new(57.6f, 0f, 0f),
    ];

    [Fact]
    public async Task Paths_between_tile_corners_edges_and_piece_vertices_are_the_shortest()
    {
        await BuildInTime();
        var reference = new WalkableShortest(Size, Holes.Select(h => (h.MinX - Low, h.MinZ - Low, h.MaxX - Low, h.MaxZ - Low)), Radius);
        var shift = new Vector3(-Low, 0f, -Low);
        var path = new NavMeshPath();
        var faults = new List<string>();
        foreach (var from in MeshPoints)
        {
            foreach (var to in MeshPoints)
            {
                if (from == to)
                    continue;
                NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
                var shortest = reference.Between(from + shift, to + shift);
                var what = $"{from} to {to}: {string.Join(" ", path.CornerList.Take(path.CornerCount))}; the shortest {reference.LastWay}";
                if (path.Status != NavMeshPathStatus.PathComplete || !double.IsFinite(shortest))
                    faults.Add($"{path.Status} against {shortest}: {what}");
                else if (NavMaps.Length(path) > shortest * 1.005 + 1e-3)
                    faults.Add($"{NavMaps.Length(path) / shortest}: {what}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public async Task Paths_on_it_are_the_shortest_round_the_holes()
    {
        await BuildInTime();
        // The reference's map starts at 0: it is given everything moved by the bounds' corner.
        var reference = new WalkableShortest(Size, Holes.Select(h => (h.MinX - Low, h.MinZ - Low, h.MaxX - Low, h.MaxZ - Low)), Radius);
        var shift = new Vector3(-Low, 0f, -Low);
        var compared = 0;
        var path = new NavMeshPath();
        Gen.Select(Gen.Float[Low + 1f, Low + Size - 1f], Gen.Float[Low + 1f, Low + Size - 1f], Gen.Float[Low + 1f, Low + Size - 1f], Gen.Float[Low + 1f, Low + Size - 1f]).Sample((x0, z0, x1, z1) =>
        {
            var from = new Vector3(x0, 0f, z0);
            var to = new Vector3(x1, 0f, z1);
            if (Vector3.Distance(from, to) < 1f || Holes.Any(h => NavMaps.DistanceToBox(x0, z0, h) < Radius + 0.2f || NavMaps.DistanceToBox(x1, z1, h) < Radius + 0.2f))
                return;
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
            var shortest = reference.Between(from + shift, to + shift);
            var what = $"{from} to {to}: {string.Join(" ", path.CornerList.Take(path.CornerCount))}; the shortest {reference.LastWay}";
            Assert.True(double.IsFinite(shortest) == (path.Status == NavMeshPathStatus.PathComplete), $"{path.Status} against {shortest}: {what}");
            if (!double.IsFinite(shortest))
                return;
            compared++;
            for (var i = 1; i < path.CornerCount; i++)
            {
                foreach (var hole in Holes)
                    Assert.True(NavMaps.SegmentClearance(path.CornerList[i - 1], path.CornerList[i], hole) > Radius - 0.02f, $"crosses {hole}: {what}");
            }
            Assert.True(NavMaps.Length(path) <= shortest * 1.005 + 1e-4, $"{NavMaps.Length(path) / shortest}: {what}");
        }, iter: 300, threads: 1);
        Assert.True(compared > 200, $"only {compared} paths were compared");
    }
}
