/*
 * Imports the arm and marker built by TestModels and checks the object tree, skinned mesh,
 * material and clips that come out. The import mirrors x, so x values expected here have the
 * opposite sign to those written in TestModels. Sampling a clip moves the model's own transforms,
 * which is why each test imports a model of its own. The binary form is compared only in the
 * structure test; the others use the text form.
 */
namespace OstraEngine.Tests;

public sealed class ModelImporterTests : EngineTest
{
    private static readonly Color32 Tan = new(200, 150, 100, 255);

    public static TheoryData<string> Forms => new() { "text", "binary" };

    /// <summary>
    /// Both forms hold the same arm. For the binary one the resolver answers only "skin.png", so
    /// the import passes only if the buffer is read from the binary data itself.
    /// </summary>
    private static ImportedModel ImportIn(string form)
    {
        if (form == "text")
            return TestModels.ImportArm(Tan);
        var png = TestModels.SolidPng(Tan);
        return ModelImporter.Import("arm.glb", TestModels.Arm().AsBinary(), uri => uri == "skin.png" ? png : null);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_skinned_arm_becomes_a_tree_with_bones_bind_poses_and_a_textured_material(string form)
    {
        var model = ImportIn(form);

        var root = model.Root.Transform;
        Assert.True(model.Root.IsTemplate);
        // Enumerating a transform gives its direct children, so "Elbow" is absent here and is
        // reached through "Shoulder/Elbow" below.
        Assert.Equal(["Arm", "Shoulder", "Marker"], root.Cast<Transform>().Select(t => t.SceneObject.Name));
        var renderer = root.Find("Arm")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal([root.Find("Shoulder"), root.Find("Shoulder/Elbow")], renderer.Bones);
        Assert.Equal(root.Find("Shoulder"), renderer.RootBone);

        var mesh = renderer.SharedMesh!;
        Assert.Equal(6, mesh.VertexCount);
        // Vertex 5 is (0.1, 2, 0) in the file; only x changes sign.
        Assert.Equal(new Vector3(-0.1f, 2f, 0f), mesh.Vertices[5]);
        Assert.Equal(new BoneWeight { BoneIndex0 = 0, BoneIndex1 = 1, Weight0 = 0.5f, Weight1 = 0.5f }, mesh.BoneWeights[3]);
        // The elbow stands at y = 1, so its bind pose moves vertices down by 1 into the bone's own
        // space.
        Assert.Equal(Matrix4x4.Translate(new Vector3(0f, -1f, 0f)), mesh.BindPoses[1]);
        // The v coordinate is flipped to 1 - v. Vertex 3 has v = 0.5 and looks the same either
        // way; vertex 4 goes from (0, 1) to (0, 0) and shows the flip.
        Assert.Equal(new Vector2(1f, 0.5f), mesh.Uv[3]);
        Assert.Equal(new Vector2(0f, 0f), mesh.Uv[4]);

        var material = renderer.SharedMaterial!;
        Assert.Equal("Skin", material.Name);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), material.Color);
        Assert.Equal((Color)Tan, ((Texture2D)material.MainTexture!).GetPixel(0, 0));
        Assert.Equal(["Bend", "Jump"], model.Clips.Select(c => c.Name));
    }

    [Fact]
    public void A_node_keeps_its_placement_and_its_faces_stay_in_front_in_the_mirrored_frame()
    {
        var marker = TestModels.ImportArm(Tan).Root.Transform.Find("Marker")!;

        Assert.Equal(new Vector3(-1f, 2f, 3f), marker.LocalPosition);
        // A quarter turn about +y takes +z to +x in the file, so to -x here.
        AssertNear(new Vector3(-1f, 0f, 0f), marker.LocalRotation * Vector3.Forward);
        var mesh = marker.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotNull(marker.SceneObject.GetComponent<MeshRenderer>());
        // The file's triangle faces +z; without normals in the file they are worked out from the winding.
        AssertNear(new Vector3(0f, 0f, 1f), mesh.Normals[0]);
    }

    /// <summary>
    /// At 0.5 s the elbow has turned 45 degrees. The hand's offset (0.1, 1) becomes (-0.6364,
    /// 0.7778), giving (0.6364, 1.7778) after adding the elbow's height and mirroring x. The shared
    /// vertex turns to (0.0707, 1.0707), and its average with (0.1, 1) is (0.0854, 1.0354) before
    /// mirroring.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.1f, 1f, -0.1f, 2f)]
    [InlineData(0.5f, -0.0854f, 1.0354f, 0.6364f, 1.7778f)]
    [InlineData(1f, -0.05f, 1.05f, 1f, 1.1f)]
    public void Bending_the_elbow_moves_the_hand_fully_and_the_shared_vertices_halfway(
        float time, float elbowX, float elbowY, float handX, float handY)
    {
        var model = TestModels.ImportArm(Tan);
        var renderer = model.Root.Transform.Find("Arm")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

        // Sampling must come before baking, since BakeMesh reads the pose the bones have at that
        // moment.
        model.Clips[0].SampleAnimation(model.Root.Transform, time);
        var baked = new Mesh();
        renderer.BakeMesh(baked);

        // Worked in the file's frame, then x mirrored: the hand vertex (0.1, 2, 0) turns about the elbow at (0, 1, 0);
        // the shared vertex (0.1, 1, 0) averages its place on the still shoulder and on the turned elbow.
        AssertNear(new Vector3(elbowX, elbowY, 0f), baked.Vertices[3]);
        AssertNear(new Vector3(handX, handY, 0f), baked.Vertices[5]);
    }

    [Fact]
    public void Step_keys_hold_each_value_until_the_next_key()
    {
        var model = TestModels.ImportArm(Tan);
        var jump = model.Clips[1];
        var shoulder = model.Root.Transform.Find("Shoulder")!;

        Assert.Equal("Shoulder", Assert.Single(jump.Tracks).Path);
        jump.SampleAnimation(model.Root.Transform, 0.99f);
        Assert.Equal(Vector3.Zero, shoulder.LocalPosition);
        // A key's value applies from its own time on, so exactly 1 s already gives the second
        // value, while 0.99 s still gives the first.
        jump.SampleAnimation(model.Root.Transform, 1f);
        Assert.Equal(new Vector3(-1f, 3f, 0f), shoulder.LocalPosition);
        Assert.Equal(1f, jump.Length);
    }

    [Fact]
    public void A_missing_buffer_fails_naming_the_model_and_a_missing_image_only_warns()
    {
        var (text, buffer) = TestModels.Arm().AsText("arm.bin");

        var error = Assert.Throws<ContentException>(() => ModelImporter.Import("arm.gltf", text, _ => null));
        Assert.Contains("arm.gltf", error.Message);
        Assert.Contains("arm.bin", error.Message);

        // With the buffer found and only the image unresolved, the material is still made, just
        // without a texture.
        var model = ModelImporter.Import("arm.gltf", text, uri => uri == "arm.bin" ? buffer : null);
        Assert.Null(Assert.Single(model.Materials).MainTexture);
    }

    /// <summary>
    /// The expected values are rounded to four decimals, so they are compared by distance rather
    /// than exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-3f, $"expected {expected}, got {actual}");
}
