/*
 * Checks that StaticBatching.Combine merges the parts below a root that share a material, and that
 * the merged mesh follows later changes to those parts. Part builds the squares, Drawn lists what
 * the camera would draw, and Corners reduces the one combined item to a number per visible part.
 * Drawn builds its list directly, so changes are seen without stepping the engine.
 */
namespace OstraEngine.Tests;

public sealed class StaticBatchingTests : EngineTest
{
    private readonly Camera camera;

    public StaticBatchingTests()
    {
        RenderSystem.Reset();
        camera = new SceneObject("Camera").AddComponent<Camera>();
    }

    public override void Dispose()
    {
        RenderSystem.Reset();
        base.Dispose();
    }

    [Fact]
    public void Renderers_sharing_a_material_become_one_mesh_in_the_roots_space_drawn_once()
    {
        var root = new SceneObject("Reeds");
        root.Transform.Position = new Vector3(-3f, 0f, 0f);
        var reed = new Material(Shader.Find("Ostra/Unlit")) { Name = "Reed" };
        var stone = new Material(Shader.Find("Ostra/Unlit")) { Name = "Stone" };
        var first = Part(root, 1f, reed);
        Part(root, 3f, reed);
        var lone = Part(root, 5f, stone);

        // The two reeds make the one combined mesh. The stone is alone with its material, so no
        // mesh is made for it.
        var mesh = Assert.Single(StaticBatching.Combine(root));

        Assert.Equal(8, mesh.VertexCount);
        // The square's corner (-0.5, -0.5, 0), moved to each part's place below the root.
        Assert.Equal(new Vector3(0.5f, -0.5f, 10f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(2.5f, -0.5f, 10f), mesh.Vertices[4]);
        // No object is added: the parts are all the root has.
        Assert.Equal(3, root.Transform.ChildCount);
        var drawn = Drawn();
        Assert.Equal(2, drawn.Count);
        var reeds = Assert.Single(drawn, item => item.Material == reed);
        Assert.Same(mesh, reeds.Mesh);
        // Two squares of two triangles each: 2 * 6 indices.
        Assert.Equal(12, reeds.Indices);
        // The vertices are in the root's space, so the root's matrix is what adds its -3: the
        // first corner, at x = 0.5, is drawn at -2.5.
        Assert.Equal(root.Transform.LocalToWorldMatrix, reeds.Model);
        Assert.Same(lone, Assert.Single(drawn, item => item.Material == stone).Renderer);
        // Combining doesn't touch Enabled, which remains the caller's switch for hiding a part.
        Assert.True(first.Enabled);
    }

    [Fact]
    public void A_part_hidden_disabled_or_destroyed_leaves_the_combined_mesh_and_a_shown_one_comes_back()
    {
        var root = new SceneObject("Reeds");
        var reed = new Material(Shader.Find("Ostra/Unlit")) { Name = "Reed" };
        var parts = new[] { Part(root, -2f, reed), Part(root, 0f, reed), Part(root, 2f, reed) };
        StaticBatching.Combine(root);

        // The parts' left edges are at -2.5, -0.5 and 1.5, so hiding the middle one leaves the
        // first and last.
        parts[1].SceneObject.SetActive(false);
        Assert.Equal([-2.5f, 1.5f], Corners());

        parts[0].Enabled = false;
        Assert.Equal([1.5f], Corners());

        // DestroyNow takes effect at once, without a step. With the other two hidden, nothing is
        // left and the combined mesh isn't drawn at all.
        Lifecycle.DestroyNow(parts[2].SceneObject);
        Assert.Empty(Drawn());

        parts[1].SceneObject.SetActive(true);
        parts[0].Enabled = true;
        // The two that return take up their old places and order, while the destroyed one stays
        // out.
        Assert.Equal([-2.5f, -0.5f], Corners());
    }

    // The smallest x of each part's corners in the drawn combined mesh, in the root's space.
    private float[] Corners()
    {
        // This fails when nothing is drawn, so the empty case has to be checked through Drawn.
        var item = Assert.Single(Drawn());
        var triangles = item.Mesh.GetTriangles(0);
        var lows = new List<float>();
        // Six indices make one square, so this relies on every part being a square whose triangles
        // stay together in the list.
        for (var quad = 0; quad < triangles.Length; quad += 6)
            lows.Add(triangles.Skip(quad).Take(6).Min(index => item.Mesh.Vertices[index].X));
        return [.. lows];
    }

    private List<(Renderer Renderer, Mesh Mesh, Material Material, int Indices, Matrix4x4 Model)> Drawn()
    {
        var list = new DrawList();
        list.Build(camera);
        var items = new List<(Renderer, Mesh, Material, int, Matrix4x4)>();
        for (var i = 0; i < list.Count; i++)
            items.Add((list[i].Renderer, list[i].Mesh, list[i].Material, list[i].Mesh.GetIndexCount(list[i].SubMesh), list[i].Model));
        return items;
    }

    /// <summary>
    /// Adds a unit square below the root at the given x, 10 units ahead so that the camera sees it.
    /// The position is local, so the root's own offset comes on top.
    /// </summary>
    private static MeshRenderer Part(SceneObject root, float x, Material material)
    {
        var part = new SceneObject("Part");
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = new Vector3(x, 0f, 10f);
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
            // Turned a quarter about y, the square extends along z instead of x, so a part's
            // rotation must be applied as well as its position.
            part.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
            part.AddComponent<MeshFilter>().SharedMesh = shared;
            part.AddComponent<MeshRenderer>().SharedMaterial = reed;
        }

        var mesh = Assert.Single(StaticBatching.Combine(root));

        Assert.Equal(places.Length * shared.VertexCount, mesh.VertexCount);
        var triangles = mesh.GetTriangles(0);
        for (var i = 0; i < places.Length; i++)
        {
            // Each part's triangles use its own vertices, which stand round its place.
            var quad = triangles.Skip(i * 6).Take(6).ToArray();
            // The second part, for example, may use only vertices 4 to 7.
            Assert.All(quad, index => Assert.InRange(index, i * 4, i * 4 + 3));
            // A corner lies about 0.71 from its square's centre and the nearest two places are
            // about 3.6 apart, so a distance below 1 can only fit the part's own place.
            Assert.All(quad, index => Assert.True(Vector3.Distance(mesh.Vertices[index], places[i]) < 1f));
        }
    }
}
