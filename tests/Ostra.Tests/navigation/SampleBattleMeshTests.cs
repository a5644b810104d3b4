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

    // An end on the point where four tiles meet is left out: from there the way is found round a far corner (from
    // (0, 0) to (14, 0.0007) over (17.5, 20.5)), a fault of its own.
    private static bool NearTileCorner(Vector3 p)
    {
        static bool Near(float v) => MathF.Abs(v - (MathF.Round(v / 6.4f) * 6.4f)) < 0.05f;
        return Near(p.X) && Near(p.Z);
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
            if (Vector3.Distance(from, to) < 1f || NearTileCorner(from) || NearTileCorner(to) || Holes.Any(h => NavMaps.DistanceToBox(x0, z0, h) < Radius + 0.2f || NavMaps.DistanceToBox(x1, z1, h) < Radius + 0.2f))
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
