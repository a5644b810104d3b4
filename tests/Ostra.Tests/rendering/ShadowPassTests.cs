/*
 * Counts draw calls to see when a camera renders the shadow map, and checks that a depth target
 * refuses to have its pixels read. Each test starts with a camera and a sun with soft shadows, set
 * up in the constructor after RenderSystem is reset. It is reset again on disposal, before the
 * base class cleans up.
 */
namespace OstraEngine.Tests;

public sealed class ShadowPassTests : EngineTest
{
    private readonly Camera camera;

    public ShadowPassTests()
    {
        RenderSystem.Reset();
        camera = new SceneObject("Camera").AddComponent<Camera>();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = Quaternion.Euler(50f, -35f, 0f);
    }

    public override void Dispose()
    {
        RenderSystem.Reset();
        base.Dispose();
    }

    // One square that casts, in front of the camera: it is drawn once, and once more into the shadow map when the map
    // is drawn at all.
    [Theory]
    [InlineData("Ostra/Lit", true, 2)]
    [InlineData("Ostra/Lit", false, 1)]
    [InlineData("Ostra/Unlit", true, 1)]
    public void A_camera_draws_the_shadow_map_only_for_what_receives_shadows(string shader, bool receives, int draws)
    {
        var square = new SceneObject("Square").AddComponent<MeshRenderer>();
        square.SceneObject.AddComponent<MeshFilter>().SharedMesh = Meshes.Square();
        square.Transform.Position = new Vector3(0f, 0f, 5f);
        square.SharedMaterial = new Material(Shader.Find(shader));
        square.ReceiveShadows = receives;

        Step();

        // Two draws are the square itself plus its shadow map pass. Turning off ReceiveShadows, or
        // using the unlit shader, leaves just the first, although the sun casts shadows in each
        // case.
        Assert.Equal(draws, ((SilentGraphics)Devices.Graphics).DrawCount);
    }

    [Fact]
    public void A_depth_texture_keeps_no_pixels_and_has_none_to_read()
    {
        var depths = new RenderTexture(64, 64) { Name = "Depths", Format = RenderTextureFormat.Depth };
        var graphics = Devices.Graphics;
        graphics.SetTarget(depths, 0, 0, 64, 64);
        graphics.ClearTarget(true, true, Color.White);
        // Switching back to the screen ends drawing into the depth texture before it is read.
        graphics.SetTarget(null, 0, 0, 64, 64);

        // The error has to name the texture, so that a failed read can be traced to its target.
        var failure = Assert.Throws<InvalidOperationException>(() => new Texture2D(1, 1).ReadPixels(depths));
        Assert.Contains("Depths", failure.Message);
        Assert.Null(depths.DeviceData);
    }
}
