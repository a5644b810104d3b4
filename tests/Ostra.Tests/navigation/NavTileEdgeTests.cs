namespace OstraEngine.Tests;

[Collection(EngineCollection.Name)]
public sealed class NavTileEdgeTests : EngineTest
{
    public override void Dispose()
    {
        NavMesh.Reset();
        base.Dispose();
    }

    private static NavMeshBuildSource Ground(float minX, float minZ, float maxX, float maxZ, int area) => new()
    {
        Shape = NavMeshBuildSourceShape.Mesh,
        Area = area,
        Transform = Matrix4x4.Identity,
        SourceObject = TriangleSource.Rectangle(minX, minZ, maxX, maxZ),
    };

    [Fact]
    public void A_modifier_box_that_touches_one_piece_of_ground_along_an_edge_repaints_the_other_and_keeps_the_tile()
    {
        var warnings = new List<string>();
        Log.MessageLogged += m =>
        {
            if (m.Level == LogLevel.Warning)
                warnings.Add(m.Text);
        };
        // Two pieces of ground with a gap; each box overlaps the west piece and only touches the east one along its
        // edge, so that what it covers is a polygon with a line beside it.
        NavMaps.Build(20f, [Ground(0f, 0f, 8f, 20f, 0), Ground(10f, 0f, 20f, 20f, 0),
            NavMaps.Box(5f, 1f, 10f, 4f, NavMeshBuildSourceShape.ModifierBox, 3), NavMaps.Box(5f, 6f, 10f, 9f, NavMeshBuildSourceShape.ModifierBox, 3)]);

        Assert.Empty(warnings);
        Assert.True(NavMesh.SamplePosition(new Vector3(6.5f, 0f, 2.5f), out var repainted, 0.05f, NavMesh.AllAreas));
        Assert.Equal(1 << 3, repainted.Mask);
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 0f, 8f), out var ground, 0.05f, NavMesh.AllAreas));
        Assert.Equal(1, ground.Mask);
        Assert.True(NavMesh.SamplePosition(new Vector3(15f, 0f, 5f), out _, 0.05f, NavMesh.AllAreas));
    }
}
