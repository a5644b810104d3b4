namespace OstraEngine.Tests;

public sealed class StaticBatchingTests : EngineTest
{
    [Fact]
    public void Renderers_sharing_a_material_become_one_mesh_in_the_roots_space_and_stop_drawing_alone()
    {
        var root = new SceneObject("Reeds");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var reed = new Material(Shader.Find("Ostra/Unlit")) { Name = "Reed" };
        var stone = new Material(Shader.Find("Ostra/Unlit")) { Name = "Stone" };
        var first = Part(root, 1f, reed);
        var second = Part(root, 3f, reed);
        var lone = Part(root, 5f, stone);

        var made = Assert.Single(StaticBatching.Combine(root));

        Assert.Same(root.Transform, made.Transform.Parent);
        Assert.Same(reed, made.SharedMaterial);
        var mesh = made.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(8, mesh.VertexCount);
        // The square's corner (-0.5, -0.5, 0), moved to each part's place below the root.
        Assert.Equal(new Vector3(0.5f, -0.5f, 0f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(2.5f, -0.5f, 0f), mesh.Vertices[4]);
        Assert.Equal(12, mesh.GetIndexCount(0));
        Assert.False(first.Enabled);
        Assert.False(second.Enabled);
        Assert.True(lone.Enabled);
    }

    private static MeshRenderer Part(SceneObject root, float x, Material material)
    {
        var part = new SceneObject("Part");
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        part.AddComponent<MeshFilter>().SharedMesh = Meshes.Square();
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Parts_that_share_one_mesh_each_keep_their_own_place()
    {
        var root = new SceneObject("Reeds");
        var reed = new Material(Shader.Find("Ostra/Unlit")) { Name = "Reed" };
        var shared = Meshes.Square();
        var places = new[] { new Vector3(1f, 0f, 0f), new Vector3(4f, 0f, 2f), new Vector3(-3f, 0f, 5f) };
        foreach (var place in places)
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = place;
            part.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
            part.AddComponent<MeshFilter>().SharedMesh = shared;
            part.AddComponent<MeshRenderer>().SharedMaterial = reed;
        }

        var mesh = Assert.Single(StaticBatching.Combine(root)).SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;

        Assert.Equal(places.Length * shared.VertexCount, mesh.VertexCount);
        var triangles = mesh.GetTriangles(0);
        for (var i = 0; i < places.Length; i++)
        {
            // Each part's triangles use its own vertices, which stand round its place.
            var quad = triangles.Skip(i * 6).Take(6).ToArray();
            Assert.All(quad, index => Assert.InRange(index, i * 4, i * 4 + 3));
            Assert.All(quad, index => Assert.True(Vector3.Distance(mesh.Vertices[index], places[i]) < 1f));
        }
    }
}
