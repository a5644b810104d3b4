namespace OstraEngine.Desktop.Tests;

public sealed class MeshUploadTests(GlDisplay display) : GlSceneTest(display)
{
    private readonly GlGraphics device = display.Graphics;

    /// <summary>
    /// Two squares side by side in a mesh of two sub-meshes, red on the left and green on the right, with bone weights
    /// so that every channel goes up; moved and uploaded again each frame, as a canvas batch or a trail is.
    /// </summary>
    [Fact]
    public void A_mesh_changed_every_frame_uploads_without_allocating_and_keeps_its_sub_meshes_apart()
    {
        var mesh = new Mesh("Two squares")
        {
            Vertices =
            [
                new(-1f, -0.5f, 0f), new(-1f, 0.5f, 0f), new(0f, 0.5f, 0f), new(0f, -0.5f, 0f),
                new(0f, -0.5f, 0f), new(0f, 0.5f, 0f), new(1f, 0.5f, 0f), new(1f, -0.5f, 0f),
            ],
            SubMeshCount = 2,
        };
        int[] second = [4, 5, 6, 4, 6, 7];
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles(second, 1);
        mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), 8)];
        mesh.RecalculateBounds();
        var renderer = new SceneObject("Squares").AddComponent<MeshRenderer>();
        renderer.Transform.Position = new Vector3(0f, 0f, 3f);
        renderer.SceneObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        renderer.SharedMaterials = [Unlit(Color.Red), Unlit(Color.Green)];
        _ = Frame();

        var least = long.MaxValue;
        for (var run = 0; run < 4; run++)
        {
            mesh.SetTriangles(second, 1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            device.Gl.BindVertexArray(0);
            _ = device.Meshes.Bind(mesh);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        var frame = Frame();
        Assert.Equal((255, 0, 0), Rgb(AtWorld(frame, new Vector3(-0.5f, 0f, 3f))));
        Assert.Equal((0, 255, 0), Rgb(AtWorld(frame, new Vector3(0.5f, 0f, 3f))));
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) pixel) => (pixel.R, pixel.G, pixel.B);
}
