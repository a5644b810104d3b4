using OstraEngine.Tests;

namespace OstraEngine.Desktop.Tests;

/// <summary>What a level draws is on the device once it has loaded, not when a camera or the shadow pass first meets it.</summary>
public sealed class ScenePreparationTests(GlDisplay display) : GlSceneTest(display)
{
    private readonly GlGraphics device = display.Graphics;

    // Three copies of the arm, each its own model asset and so its own mesh and texture: one in front of the camera,
    // one behind it and one far off to the side, out of the view and of the shadow box.
    private const string Level = """
        { "objects": [
            { "name": "Near", "model": "level/Near", "position": [1.5, -3, 6], "rotation": [0, 180, 0], "scale": [3, 3, 3] },
            { "name": "Behind", "model": "level/Behind", "position": [0, 0, -300] },
            { "name": "Far", "model": "level/Far", "position": [500, 0, 0] },
            { "name": "Sun", "rotation": [50, -35, 0], "components": [ { "type": "Light", "fields": { "shadows": "Soft" } } ] }
        ] }
        """;

    [Fact]
    public void A_loaded_scene_has_every_renderers_mesh_texture_and_program_on_the_device_before_its_first_frame()
    {
        OpenLevel();
        var load = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        _ = Frame();
        Assert.True(load.IsDone);
        var renderers = SceneObject.FindComponentsOfType<SkinnedMeshRenderer>();
        Assert.Equal(["Behind", "Far", "Near"], renderers.Select(r => r.Transform.Root.SceneObject.Name).Order());
        // The arms behind the camera and far off were in no view and no shadow box of the load's frame: only the load
        // can have put them on the device.
        var uploaded = renderers.Select(r => OnDevice(r)).ToArray();

        var frame = Frame();
        _ = Frame();

        Assert.True(AtWorld(frame, new Vector3(1.65f, -1.5f, 6f)).R > 100, "the arm in front is drawn as it was prepared");
        // Nothing went up again in the frames that drew: each mesh keeps the device's objects and version it had.
        Assert.Equal(uploaded, renderers.Select(r => OnDevice(r)));
    }

    [Fact]
    public void What_a_handler_of_an_additive_load_makes_in_the_active_scene_is_on_the_device_before_its_first_frame()
    {
        OpenLevel();
        MeshRenderer? made = null;
        // Far off to the side, out of every view and shadow box; a new object goes to the active scene, not the loaded one.
        void Make(Scene scene, LoadSceneMode mode) => made = Square("Signpost", 0f, 1f, Unlit(Color.Blue), x: 500f);
        SceneManager.SceneLoaded += Make;
        try
        {
            var load = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
            _ = Frame();
            Assert.True(load.IsDone);
        }
        finally
        {
            SceneManager.SceneLoaded -= Make;
        }

        Assert.NotNull(made);
        Assert.NotSame(made.SceneObject.Scene, SceneManager.GetSceneByName("Level"));
        var mesh = made.DrawnMesh!;
        Assert.True(mesh.DeviceData is GlMesh { Owner: var owner, Version: var version } && owner == device.Meshes && version == mesh.Version);
    }

    [Fact]
    public void A_combined_mesh_is_on_the_device_as_soon_as_it_is_made()
    {
        var root = new SceneObject("Reeds");
        root.Transform.Position = new Vector3(0f, 0f, -40f);
        var material = Unlit(Color.Green);
        for (var i = 0; i < 2; i++)
            Square($"Reed {i}", 0f, 1f, material, x: i * 2f).Transform.SetParent(root.Transform, worldPositionStays: false);

        var combined = Assert.Single(StaticBatching.Combine(root));

        Assert.True(combined.DeviceData is GlMesh { Owner: var owner, Version: var version } && owner == device.Meshes && version == combined.Version);
        Assert.True(material.Shader!.DeviceData is Dictionary<string, GlProgram?> programs && programs.ContainsKey(material.KeywordKey));
    }

    private void OpenLevel()
    {
        var (text, buffer) = TestModels.Arm().AsText("arm.bin");
        Open("level", ("bundle.json", BundleFiles.Text("""
                { "name": "level", "assets": [ { "name": "Near", "kind": "model", "file": "Near.gltf" },
                    { "name": "Behind", "kind": "model", "file": "Behind.gltf" }, { "name": "Far", "kind": "model", "file": "Far.gltf" } ] }
                """)),
            ("Near.gltf", text),
            ("Behind.gltf", text),
            ("Far.gltf", text),
            ("arm.bin", buffer),
            ("skin.png", TestModels.SolidPng(new Color32(255, 255, 255, 255))));
        Open("scenes", ("bundle.json", BundleFiles.Text("""{ "name": "scenes", "scenes": [ { "name": "Level", "file": "Level.scene.json" } ] }""")),
            ("Level.scene.json", BundleFiles.Text(Level)));
    }

    private void Open(string name, params (string Name, byte[] Bytes)[] entries)
    {
        // The content folder goes with the test.
        var path = Path.Combine(EngineDevices.Current.Storage.Streaming, name);
        File.WriteAllBytes(path, BundleFiles.Zip(entries));
        Assert.True(Bundle.Open(path) is not null, string.Join("; ", Logged.Select(m => m.Text)));
    }

    /// <summary>The device's objects of the renderer's mesh and texture, asserting that both hold their current versions and its program is made.</summary>
    private (GlMesh Mesh, GlTexture Texture) OnDevice(Renderer renderer)
    {
        var name = renderer.Transform.Root.SceneObject.Name;
        var mesh = renderer.DrawnMesh!;
        var material = renderer.SharedMaterial!;
        var texture = material.MainTexture!;
        Assert.True(mesh.DeviceData is GlMesh { Owner: var owner } onDevice && owner == device.Meshes && onDevice.Version == mesh.Version, $"the mesh of {name} is on the device");
        Assert.True(texture.DeviceData is GlTexture { Version: var version } && version == texture.Version, $"the texture of {name} is on the device");
        Assert.True(material.Shader!.DeviceData is Dictionary<string, GlProgram?> programs && programs.ContainsKey(material.KeywordKey), $"the program of {name} is made");
        return ((GlMesh)mesh.DeviceData!, (GlTexture)texture.DeviceData!);
    }
}
