/*
 * Checks what a camera draws and in which order, and what renderers tell their visibility
 * receivers. Most tests place unit squares with At and read the names back through Built, which
 * fills a new DrawList for the camera without stepping the engine. The tests of clearing and
 * visibility call Step instead, since those happen as part of a frame. The camera stays at the
 * origin looking along +z, so an object's z is its depth. RenderSystem holds state across tests
 * and is reset before and after each one.
 */
namespace OstraEngine.Tests;

public sealed class DrawListTests : EngineTest
{
    private readonly Camera camera;
    private readonly Mesh square = Meshes.Square();

    public DrawListTests()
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
    public void Opaque_draws_go_front_to_back_then_transparent_ones_back_to_front()
    {
        var opaque = new Material(Shader.Find("Ostra/Unlit"));
        var blended = new Material(Shader.Find("Ostra/Unlit"));
        blended.SetFloat("_SrcBlend", 5);
        blended.SetFloat("_DstBlend", 10);
        // Placed in an order that matches neither expected sequence, so listing by creation cannot
        // pass. Solids come by depth 3, 8, then glass by depth 9, 2.
        At("GlassNear", 2f, blended);
        At("SolidFar", 8f, opaque);
        At("GlassFar", 9f, blended);
        At("SolidNear", 3f, opaque);

        Assert.Equal(["SolidNear", "SolidFar", "GlassFar", "GlassNear"], Built());
        Assert.True(blended.IsTransparent);
        // The blend factors alone make the material transparent while its queue stays that of
        // solid geometry, so the split in the list cannot rest on the queue.
        Assert.Equal(Material.GeometryQueue, blended.RenderQueue);
    }

    /// <summary>
    /// The second case lies behind the camera and the fourth straight ahead but beyond the far
    /// plane. The last two test the side: at x = 3.3 the square's near edge is at 2.8, inside 5.13,
    /// and at 5.8 it is at 5.3, outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(40f, 0f, 5f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(3.3f, 0f, 5f, true)]
    [InlineData(5.8f, 0f, 5f, false)]
    public void Only_renderers_whose_bounds_meet_the_frustum_are_listed(float x, float y, float z, bool listed)
    {
        // At depth 5 the view reaches 5 tan 30° x 16/9 = 5.13 to each side; the square's half width adds 0.5.
        At("Square", z, new Material(Shader.Find("Ostra/Unlit")), x, y);

        Assert.Equal(listed, Built().Length == 1);
    }

    [Fact]
    public void Disabled_renderers_empty_slots_other_layers_and_the_invisible_layer_are_left_out()
    {
        // The invisible layer goes by its name; number 9 is picked here. The culling mask below
        // clears bit 8 only, so layer 9 passes the mask and has to be dropped for its name.
        Layers.Define(9, Renderer.InvisibleLayer);
        var material = new Material(Shader.Find("Ostra/Unlit"));
        At("Disabled", 5f, material).Enabled = false;
        At("Empty", 5f, null);
        At("Ground", 5f, material).SceneObject.Layer = 8;
        At("Invisible", 5f, material).SceneObject.Layer = 9;
        At("ShadowOnly", 5f, material).ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        At("Drawn", 5f, material);
        camera.CullingMask = ~(1 << 8);

        Assert.Equal(["Drawn"], Built());
    }

    [Fact]
    public void Cameras_clear_their_viewports_in_depth_order_on_the_silent_device()
    {
        camera.BackgroundColor = Color.Red;
        camera.Depth = 1f;
        var left = new SceneObject("Left").AddComponent<Camera>();
        left.BackgroundColor = Color.Blue;
        left.Rect = new Rect(0f, 0f, 0.5f, 1f);
        // The left camera comes later and clears only its half. In the other order the red clear,
        // which covers the whole frame, would wipe out the blue.
        left.Depth = 2f;
        At("Square", 5f, new Material(Shader.Find("Ostra/Unlit")));

        Step();
        var frame = Devices.Graphics.ReadLastFrame();

        Assert.Equal((0, 0, 255, 255), frame.PixelAt(10, 10));
        Assert.Equal((255, 0, 0, 255), frame.PixelAt(frame.Width - 10, 10));
        // One square seen by two cameras makes two draws.
        Assert.Equal(2, ((SilentGraphics)Devices.Graphics).DrawCount);
    }

    [Fact]
    public void Visibility_receivers_hear_when_their_renderer_enters_and_leaves_the_view()
    {
        var renderer = At("Square", 5f, new Material(Shader.Find("Ostra/Unlit")));
        var receiver = renderer.SceneObject.AddComponent<VisibilityRecorder>();

        Step();
        renderer.Transform.Position = new Vector3(0f, 0f, -5f);
        // Two steps out of view must still give a single "invisible": receivers hear changes, not
        // states.
        Step(2);

        Assert.Equal(["visible", "invisible"], receiver.Heard);
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void Telling_the_receivers_of_a_change_allocates_nothing()
    {
        var renderer = At("Square", 5f, new Material(Shader.Find("Ostra/Unlit")));
        var first = renderer.SceneObject.AddComponent<VisibilityCounter>();
        var second = renderer.SceneObject.AddComponent<VisibilityCounter>();
        // The first step makes the square visible and brings both counters to 1; the three calls
        // below bring them to 4.
        Step();

        // The least of three runs counts, so one-time allocations in an early run do not fail the
        // test.
        var least = long.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.RaiseVisibilityChange();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.Equal((4, 4), (first.Visible, second.Visible));
    }

    [Fact]
    public void Skinned_renderers_list_their_bone_matrices_times_the_bind_poses()
    {
        var mesh = Meshes.Square();
        // All four vertices hang on bone 0 alone, so the baked mesh depends only on the first
        // matrix; the other bones are there for the palette.
        mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), 4)];
        var lowered = Matrix4x4.Translate(new Vector3(0f, -1f, 0f));
        // Turn, shift and uneven scale together make the product differ when its factors are
        // swapped, which plain shifts would not show.
        var turnedBind = Matrix4x4.TRS(new Vector3(0.5f, 0f, 0.25f), Quaternion.Euler(30f, 0f, 10f), new Vector3(1f, 2f, 1f));
        mesh.BindPoses = [lowered, turnedBind, turnedBind, lowered, lowered];
        mesh.RecalculateBounds();
        var skinned = new SceneObject("Body").AddComponent<SkinnedMeshRenderer>();
        skinned.Transform.Position = new Vector3(0f, 0f, 3f);
        var bone = new SceneObject("Bone").Transform;
        bone.Position = new Vector3(0f, 1f, 5f);
        var turned = new SceneObject("Turned").Transform;
        turned.SetParent(bone);
        turned.LocalPosition = new Vector3(1f, 0f, 0f);
        turned.LocalRotation = Quaternion.Euler(0f, 90f, 45f);
        turned.LocalScale = new Vector3(1f, 1f, 3f);
        var gone = new SceneObject("Gone").Transform;
        skinned.SharedMesh = mesh;
        // A bone listed again with another bind pose, and one listed again with the same, as a mesh of parts has them.
        skinned.Bones = [bone, turned, gone, turned, bone];
        skinned.RootBone = bone;
        skinned.SharedMaterial = new Material(Shader.Find("Ostra/Unlit"));
        // Destroyed only after it was listed, so the renderer holds a bone that is gone when the
        // list is built.
        Lifecycle.DestroyNow(gone.SceneObject);

        var list = new DrawList();
        list.Build(camera);
        var baked = new Mesh();
        skinned.BakeMesh(baked);

        Assert.Equal(1, list.Count);
        var palette = list.BonesOf(list[0]);
        // The bone's shift (0, 1, 5) times the bind pose's (0, -1, 0) leaves (0, 0, 5).
        Assert.Equal(Matrix4x4.Translate(new Vector3(0f, 0f, 5f)), palette[0]);
        // A turned bone: the product's order shows; a destroyed bone stands in as the renderer's own placement.
        AssertNear(turned.LocalToWorldMatrix * turnedBind, palette[1]);
        AssertNear(skinned.Transform.LocalToWorldMatrix * turnedBind, palette[2]);
        AssertNear(turned.LocalToWorldMatrix * lowered, palette[3]);
        Assert.Equal(palette[0], palette[4]);
        // The corner (-0.5, -0.5, 0) goes to z = 5 in the world; baked vertices are relative to
        // the renderer, which stands at z = 3, so z is 2.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 2f), baked.Vertices[0]);

        // New bones, or new bind poses, are followed in the next list.
        skinned.Bones = [bone, turned, gone, turned, turned];
        // The same list is built again, so nothing kept from the last build may survive. Slot 4
        // first changes only its bone and then, below, only its bind pose; each change must show
        // by itself.
        list.Build(camera);
        AssertNear(turned.LocalToWorldMatrix * lowered, list.BonesOf(list[0])[4]);
        mesh.BindPoses = [lowered, turnedBind, turnedBind, lowered, turnedBind];
        list.Build(camera);
        AssertNear(turned.LocalToWorldMatrix * turnedBind, list.BonesOf(list[0])[4]);
    }

    /// <summary>
    /// Compares all sixteen elements with a small tolerance, since the same product worked out in
    /// another way may round differently.
    /// </summary>
    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var i = 0; i < 16; i++)
            Assert.Equal(expected[i], actual[i], 1e-5f);
    }

    /// <summary>
    /// Every square shares one mesh, so tests differ only in place and material. A null material
    /// leaves the slot empty; x and y default to the middle of the view.
    /// </summary>
    private MeshRenderer At(string name, float z, Material? material, float x = 0f, float y = 0f)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.SceneObject.AddComponent<MeshFilter>().SharedMesh = square;
        renderer.Transform.Position = new Vector3(x, y, z);
        renderer.SharedMaterial = material;
        return renderer;
    }

    private string[] Built()
    {
        var list = new DrawList();
        list.Build(camera);
        return [.. Enumerable.Range(0, list.Count).Select(i => list[i].Renderer.Name)];
    }

    /// <summary>
    /// Goes up on visible and down on invisible, so a call in the wrong direction shows in the
    /// total.
    /// </summary>
    private sealed class VisibilityCounter : Behaviour, IVisibilityReceiver
    {
        public int Visible { get; private set; }

        public void OnBecameVisible() => Visible++;

        public void OnBecameInvisible() => Visible--;
    }

    private sealed class VisibilityRecorder : Behaviour, IVisibilityReceiver
    {
        public List<string> Heard { get; } = [];

        public void OnBecameVisible() => Heard.Add("visible");

        public void OnBecameInvisible() => Heard.Add("invisible");
    }
}
