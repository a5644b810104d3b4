/*
 * Covers two things that show in single pixels: smoothed edges and light that was baked
 * beforehand. The edge tests draw a tilted white square and count the pixels that are neither
 * black nor white, in a render texture or in the window's frame. The baked light tests change a
 * light map or light probes between frames of one scene and compare colours at fixed world points.
 * There the ambient light of 0.2, read back as 51, shows that no baked light was used.
 */
namespace OstraEngine.Desktop.Tests;

public sealed class SmoothEdgeAndBakedLightPixelTests(GlDisplay display) : GlSceneTest(display)
{
    // Pixels along the slanted edge of a white square on black that are neither black nor white.
    private static int BlendedEdgePixels(Func<int, int, byte> red, int width, int height)
    {
        var blended = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Both limits are exclusive, so values from 21 to 234 count and near-black or
                // near-white pixels do not.
                if (red(x, y) is > 20 and < 235)
                    blended++;
            }
        }
        return blended;
    }

    /// <summary>
    /// The tilt makes the edges cut through pixels. An upright square could line up with the pixel
    /// grid and show no blended pixels even with several samples.
    /// </summary>
    private void TiltedSquare() =>
        Square("Tilted", 4f, 2f, Unlit(Color.White)).Transform.Rotation = Quaternion.Euler(0f, 0f, 20f);

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void A_render_texture_with_anti_aliasing_has_smooth_edges_and_one_without_has_hard_ones(int samples, bool smooth)
    {
        TiltedSquare();
        var target = new RenderTexture(480, 360) { AntiAliasing = samples };
        Camera.TargetTexture = target;

        Frame();
        var shot = new Texture2D(1, 1);
        shot.ReadPixels(target);

        var blended = BlendedEdgePixels((x, y) => ((Color32)shot.GetPixel(x, y)).R, shot.Width, shot.Height);
        // The middle pixel must be white, because an empty picture would also have no blended
        // pixels and pass the hard-edged case.
        Assert.Equal(255, ((Color32)shot.GetPixel(240, 180)).R);
        if (smooth)
            Assert.True(blended > 100, $"{blended} blended pixels");
        else
            Assert.Equal(0, blended);
    }

    [Fact]
    public void A_multisampled_render_texture_is_resolved_before_a_material_samples_it()
    {
        var target = new RenderTexture(64, 64) { AntiAliasing = 4 };
        // The lower depth has this camera draw before the test's own, so that the texture is
        // filled when the square samples it in the same frame.
        var inner = new SceneObject("Inner").AddComponent<Camera>();
        (inner.TargetTexture, inner.BackgroundColor, inner.Depth) = (target, Color.Green, -1f);
        var shown = Unlit(Color.White);
        shown.MainTexture = target;
        Square("Screen", 3f, 1f, shown);

        var frame = Frame();

        Assert.Equal((0, 255, 0), Rgb(Centre(frame)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_windows_own_frame_has_smooth_edges_also_through_an_image_effect(bool withEffect)
    {
        TiltedSquare();
        // The effect puts a copy between the camera's drawing and the window, and the smooth edges
        // have to survive it.
        if (withEffect)
            Camera.SceneObject.AddComponent<Copying>();

        var frame = Frame();

        // With one sample every pixel is either the square's or the background's.
        var blended = BlendedEdgePixels((x, y) => frame.PixelAt(x, y).R, frame.Width, frame.Height);
        Assert.True(blended > 10, $"{blended} blended pixels in {frame.Width}x{frame.Height}");
    }

    private static Material LitWith(string shader) => new(shader == "Ostra/Lit" ? Shader.Find(shader) : ContentShaderPixelTests.ContentShader(shader))
    {
        MainTexture = Texture2D.Solid(new Color32(255, 255, 255, 255), "white"),
    };

    // A square whose second texture coordinates span it, left to right.
    private static MeshRenderer BakedSquare(string shader, float x = 0f)
    {
        var renderer = Square("Baked", 3f, 4f, LitWith(shader), x);
        var mesh = renderer.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // One entry for each corner, in the corner order of TestMeshes.Square: bottom left, top
        // left, top right, bottom right.
        mesh.Uv2 = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        return renderer;
    }

    [Theory]
    [InlineData("Ostra/Lit")]
    [InlineData("Toon.glsl")]
    [InlineData("ToonOutline.glsl")]
    public void A_light_map_takes_the_place_of_the_ambient_light_at_the_second_texture_coordinates(string shader)
    {
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        // Point filtering keeps the two texels pure red and pure blue; smoothing would mix them at
        // the points read below.
        var map = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        map.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)]);
        map.Apply();
        LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = map }];
        var baked = BakedSquare(shader);
        var left = new Vector3(-1f, 0f, 3f);
        var right = new Vector3(1f, 0f, 3f);

        // The same square is drawn four times, first before it has a light map index, so each
        // frame differs only by what was set just before it.
        var unbaked = Frame();
        baked.LightmapIndex = 0;
        // The first two numbers scale the coordinates and the last two shift them. The square is 4
        // wide, so x 1 lies at u 0.75, in the blue half; a scale of 0.5 brings it to 0.375, in the
        // red half.
        baked.LightmapScaleOffset = new Vector4(1f, 1f, 0f, 0f);
        var whole = Frame();
        // Half the scale: the whole square reads the map's left half.
        baked.LightmapScaleOffset = new Vector4(0.5f, 1f, 0f, 0f);
        var scaled = Frame();
        // Only index 0 has a map, so index 3 must fall back to the ambient light.
        baked.LightmapIndex = 3;
        var outOfRange = Frame();

        Assert.Equal((51, 51, 51), Rgb(AtWorld(unbaked, left)));
        Assert.Equal((255, 0, 0), Rgb(AtWorld(whole, left)));
        Assert.Equal((0, 0, 255), Rgb(AtWorld(whole, right)));
        Assert.Equal((255, 0, 0), Rgb(AtWorld(scaled, right)));
        Assert.Equal((51, 51, 51), Rgb(AtWorld(outOfRange, right)));
    }

    [Theory]
    [InlineData("Ostra/Lit")]
    [InlineData("Toon.glsl")]
    public void Blended_probes_light_a_renderer_with_their_colours_weighted_by_distance(string shader)
    {
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        LightmapSettings.LightProbes = new LightProbes(
            [new Vector3(-2f, 0f, 3f), new Vector3(2f, 0f, 3f)],
            [new Color(1f, 0f, 0f), new Color(0f, 0f, 1f)]);
        var atProbe = BakedSquare(shader, x: -2f);
        // At size 1 the squares at x -2, 0 and 2 stand apart, so each point read belongs to one
        // square.
        atProbe.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var between = BakedSquare(shader);
        between.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var off = BakedSquare(shader, x: 2f);
        off.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        // Renderers blend probes unless told not to.
        off.LightProbeUsage = LightProbeUsage.Off;

        var frame = Frame();
        LightmapSettings.LightProbes = null;
        var noProbes = Frame();

        Assert.Equal((255, 0, 0), Rgb(AtWorld(frame, new Vector3(-2f, 0f, 3f))));
        var (r, g, b) = Rgb(Centre(frame));
        // The middle square is 2 away from both probes, so each weighs half: 0.5 of 255 is about
        // 127.
        Assert.InRange(r, 126, 129);
        Assert.Equal(0, g);
        Assert.InRange(b, 126, 129);
        // This square stands right at the blue probe, yet shows the ambient light because its
        // probe use is off.
        Assert.Equal((51, 51, 51), Rgb(AtWorld(frame, new Vector3(2f, 0f, 3f))));
        Assert.Equal((51, 51, 51), Rgb(Centre(noProbes)));
    }

    private sealed class Copying : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) pixel) => (pixel.R, pixel.G, pixel.B);
}
