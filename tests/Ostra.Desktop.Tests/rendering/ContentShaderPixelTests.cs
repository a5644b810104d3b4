/*
 * Compiles the sample's shader files and checks pixels of small scenes drawn with them, and checks
 * the lines drawn by Gizmos as well. Most tests follow one path: ContentShader loads a file,
 * Square puts its material at a given distance before the camera, Frame draws, and a pixel is read
 * at the centre or at a projected world point. Where an effect cannot be given as an exact colour,
 * the test compares two surfaces or two frames that differ only in that effect.
 */
namespace OstraEngine.Desktop.Tests;

/// <summary>The sample's content shaders, compiled and drawn as the client draws them.</summary>
public sealed class ContentShaderPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Theory]
    [InlineData("TrailShadow.glsl", "FX/TrailShadow")]
    [InlineData("Grayscale.glsl", "UI/Grayscale")]
    [InlineData("Blur.glsl", "UI/Blur")]
    [InlineData("ImageText.glsl", "UI/ImageText")]
    [InlineData("Stroke.glsl", "UI/Stroke")]
    [InlineData("ScreenGray.glsl", "UI/ScreenGray")]
    [InlineData("MiniMapRound.glsl", "UI/MiniMapRound")]
    [InlineData("Toon.glsl", "Character/Toon")]
    [InlineData("ToonOutline.glsl", "Character/Toon Outline")]
    public void Every_content_shader_compiles_under_its_declared_name_and_draws(string file, string name)
    {
        // Names are checked because materials find shaders by them: the outline switch, for one,
        // adds " Outline" to a shader's name or cuts it off.
        var shader = ContentShader(file);
        Square("Square", 3f, 4f, new Material(shader) { MainTexture = Texture2D.Solid(new Color32(255, 255, 255, 255), "white") });

        var (r, g, b, _) = Centre(Frame());

        Assert.Equal(name, shader.Name);
        Assert.False(shader.Failed);
        // A shader can fail and still leave something on the screen, so the log and the Failed
        // flag are checked as well as the pixels.
        Assert.DoesNotContain(Logged, message => message.Level == LogLevel.Error);
        Assert.True(r + g + b > 0, "nothing was drawn");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_toon_dissolve_keeps_about_the_share_of_pixels_that_its_alpha_asks_for(float alpha)
    {
        var material = new Material(ContentShader("Toon.glsl")) { Color = new Color(1f, 1f, 1f, alpha) };
        material.EnableKeyword("TOON_TRANSPARENT");
        Square("Square", 3f, 4f, material);

        var frame = Frame();
        var centre = Camera.WorldToScreenPoint(new Vector3(0f, 0f, 3f));
        var kept = 0;
        // Counts the lit pixels in a block of 8 by 8, which is 64: alpha 0.5 must keep exactly 32
        // and alpha 0 none.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                kept += frame.PixelAt((int)centre.X + x, frame.Height - 1 - ((int)centre.Y + y)).R > 0 ? 1 : 0;

        Assert.Equal((int)(alpha * 64), kept);
    }

    [Theory]
    [InlineData("Toon.glsl")]
    [InlineData("ToonOutline.glsl")]
    public void A_fading_toon_lets_what_lies_behind_it_show_through_by_its_alpha(string file)
    {
        // Faded as a hidden unit is: half its alpha, blended over what was drawn before it.
        var faded = new Material(ContentShader(file)) { Color = new Color(1f, 1f, 1f, 0.5f), MainTexture = Texture2D.Solid(new Color32(255, 255, 255, 255), "white") };
        // The same two factors that MaterialSet writes for its Fade blend, so this covers the
        // state the client uses.
        faded.SetFloat("_SrcBlend", 5f);
        faded.SetFloat("_DstBlend", 10f);
        Square("Faded", 3f, 2f, faded);
        Square("Behind", 6f, 8f, Unlit(new Color(1f, 0f, 0f, 1f)));

        var (r, g, b, _) = Centre(Frame());

        // Through a half-faded white, the red behind stays far redder than green or blue.
        Assert.True(r > g + 60 && r > b + 60, $"the fading toon drew ({r}, {g}, {b}) over red");
        Assert.True(g > 20, $"the fading toon drew nothing: ({r}, {g}, {b})");
    }

    [Fact]
    public void The_toon_specular_keyword_adds_a_bright_spot_where_the_light_reflects_to_the_eye()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        // Shining the way the camera looks: straight onto the squares, and straight back to the eye.
        sun.Transform.Rotation = Quaternion.Identity;
        // Mid grey leaves room for the highlight; on white the channels could already be full and
        // hide it.
        var plain = new Material(ContentShader("Toon.glsl")) { Color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        // Copied before the keyword is set, so the two materials differ in the keyword and nothing
        // else.
        var shiny = new Material(plain);
        shiny.EnableKeyword("TOON_SPECULAR");
        // One unit wide at -0.6 and 0.6, the squares leave a gap of 0.2 and do not cover each
        // other.
        Square("Plain", 3f, 1f, plain, x: -0.6f);
        Square("Shiny", 3f, 1f, shiny, x: 0.6f);

        var frame = Frame();

        var dull = AtWorld(frame, new Vector3(-0.6f, 0f, 3f));
        var bright = AtWorld(frame, new Vector3(0.6f, 0f, 3f));
        Assert.True(dull.G > 0, "the plain toon drew nothing");
        Assert.True(bright.G > dull.G + 60, $"no spot: {bright.G} against {dull.G}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(78f, true)]
    public void The_outlined_toon_darkens_a_surface_seen_edge_on_and_leaves_one_seen_face_on(float turn, bool darkened)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.Identity;
        var white = Texture2D.Solid(new Color32(255, 255, 255, 255), "white");
        var square = Square("Square", 4f, 1.5f, new Material(ContentShader("Toon.glsl")) { MainTexture = white });
        // At 78 degrees the square looks cos 78 = 0.21 times as wide, about 0.3 units, so its
        // centre is still there to be sampled.
        square.Transform.Rotation = Quaternion.Euler(0f, turn, 0f);
        var centre = new Vector3(0f, 0f, 4f);

        var without = AtWorld(Frame(), centre);
        // Only the material changes between the two frames, so a difference at the centre comes
        // from the outline shader.
        square.SharedMaterial = new Material(ContentShader("ToonOutline.glsl")) { MainTexture = white };
        var with = AtWorld(Frame(), centre);

        // Makes sure the plain toon is bright enough for the comparison; on a nearly black surface
        // a darker edge would prove nothing.
        Assert.True(without.R > 100, $"the plain toon is lit ({without.R})");
        if (darkened)
            Assert.True(with.R < without.R * 0.5f, $"no dark edge: {with.R} against {without.R}");
        else
            Assert.InRange(with.R, without.R - 3, without.R + 3);
    }

    [Fact]
    public void The_toon_blends_skin_where_the_alpha_texture_is_black_and_tints_the_hair_rectangle()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.Identity;
        // Point filtering keeps the border between the two texels sharp. Both have full alpha, so
        // the choice between skin and texture has to come from their colour.
        var mask = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        mask.SetPixels32([new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 255)]);
        mask.Apply();
        var material = new Material(ContentShader("Toon.glsl")) { MainTexture = Texture2D.Solid(new Color32(255, 255, 255, 255), "white") };
        material.SetTexture("_AlphaTex", mask);
        material.SetTexture("_SkinTex", Texture2D.Solid(new Color32(255, 0, 0, 255), "skin"));
        material.SetVector("_HairUV", new Vector4(0f, 0f, 0.5f, 1f));
        material.SetColor("_HairColor", Color.Blue);
        Square("Face", 4f, 3f, material);

        var frame = Frame();

        // The left half is hair, tinted blue; the right half is skin, red.
        var hair = AtWorld(frame, new Vector3(-0.75f, 0f, 4f));
        var skin = AtWorld(frame, new Vector3(0.75f, 0f, 4f));
        Assert.True(hair.B > 100 && hair.R < 30 && hair.G < 30, $"the hair is tinted ({hair})");
        Assert.True(skin.R > 100 && skin.G < 30 && skin.B < 30, $"the skin shows ({skin})");
    }

    [Fact]
    public void The_grey_shader_keeps_only_the_brightness()
    {
        Square("Square", 3f, 4f, new Material(ContentShader("Grayscale.glsl")) { MainTexture = Texture2D.Solid(new Color32(255, 0, 0, 255), "red") });

        var (r, g, b, _) = Centre(Frame());

        // Red at 255 times 0.299, its usual luma weight, is 76.2, which gives 76 in each channel.
        Assert.Equal((76, 76, 76), (r, g, b));
    }

    /// <summary>
    /// Factor 0 must leave the red untouched, and factor 1 must reach the 76 that the grey shader
    /// gives for the same red.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0)]
    [InlineData(1f, 76, 76)]
    public void The_screen_grey_shader_blends_towards_the_brightness_by_its_factor(float factor, int red, int green)
    {
        var material = new Material(ContentShader("ScreenGray.glsl")) { MainTexture = Texture2D.Solid(new Color32(255, 0, 0, 255), "red") };
        material.SetFloat("_GrayFactor", factor);
        Square("Square", 3f, 4f, material);

        var (r, g, _, _) = Centre(Frame());

        Assert.Equal((red, green), (r, g));
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding Tessel.slnx, so the tests have to
    /// run from inside the source tree. The shader takes the name declared in its source, and its
    /// includes are read from the same folder.
    /// </summary>
    internal static Shader ContentShader(string file)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Tessel.slnx")))
            folder = folder.Parent;
        var shaders = Path.Combine(folder!.FullName, "sample", "content", "bundles", "shaders");
        var source = File.ReadAllText(Path.Combine(shaders, file));
        return new Shader(Shader.DeclaredName(source, file), source, include => File.ReadAllText(Path.Combine(shaders, include)));
    }

    /// <summary>
    /// The ground is drawn at 0.5, which is 128. Full coverage at strength 0.5 halves that to 64,
    /// and strength 0 must leave it at 128.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 64)]
    [InlineData(0f, 128)]
    public void The_ground_darkens_by_the_strength_where_the_shadow_camera_saw_a_caster(float strength, int under)
    {
        var shader = ContentShader("ShadowMap.glsl");
        Assert.Equal("Projector/ShadowMap", shader.Name);
        var ground = Square("Ground", 6f, 20f, Unlit(new Color(0.5f, 0.5f, 0.5f, 1f)));
        ground.Transform.Position = new Vector3(0f, -1f, 6f);
        ground.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var shadowCamera = new SceneObject("ShadowCamera").AddComponent<Camera>();
        // Switched off because it should draw nothing itself; it only supplies the matrices and
        // carries the projector.
        shadowCamera.Enabled = false;
        shadowCamera.Transform.Position = new Vector3(0f, 2f, 6f);
        shadowCamera.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        shadowCamera.Orthographic = true;
        // Looking straight down on z 6 with a half height of 1, the camera covers the ground from
        // z 5 to 7. The ground lies 3 units below it, well within the far plane of 10.
        shadowCamera.OrthographicSize = 1f;
        shadowCamera.FarClipPlane = 10f;
        var coverage = new RenderTexture(16, 16, 0);
        // Fills the whole coverage texture with opaque black in place of a drawn caster, so every
        // ground point that falls inside it counts as shadowed.
        Graphics.Blit(Texture2D.Solid(new Color32(0, 0, 0, 255), "caster"), coverage);
        var material = new Material(shader);
        material.SetTexture("_ShadowTex", coverage);
        material.SetFloat("_Strength", strength);
        // World points go into the shadow camera's space first and are then projected, so the
        // projection stands on the left.
        material.SetMatrix("ShadowMatrix", shadowCamera.ProjectionMatrix * shadowCamera.WorldToCameraMatrix);
        var projector = shadowCamera.SceneObject.AddComponent<Projector>();
        // The projector repeats the camera's size and depth so that the area it draws on agrees
        // with the matrix above.
        projector.Orthographic = true;
        projector.OrthographicSize = 1f;
        projector.FarClipPlane = 10f;
        projector.Material = material;

        var frame = Frame();
        SaveShot(frame, $"shadowmap-{strength}.png");

        Assert.False(shader.Failed);
        var shaded = AtWorld(frame, new Vector3(0f, -1f, 6f));
        // This point lies beyond the shadow and must keep the plain ground colour exactly, which
        // shows that the projector darkens nothing outside its area.
        var outside = AtWorld(frame, new Vector3(2.5f, -1f, 6f));
        Assert.InRange(shaded.G, under - 2, under + 2);
        Assert.Equal((128, 128, 128), (outside.R, outside.G, outside.B));
    }
}

public sealed class GizmoPixelTests(GlDisplay display) : GlSceneTest(display)
{
    [Fact]
    public void A_debug_line_is_drawn_in_its_colour_in_the_frames_that_ask_for_it()
    {
        var painter = new SceneObject("Painter").AddComponent<LinePainter>();
        var centre = new Vector3(0f, 0f, 5f);

        var drawn = Frame();
        // Disabling stops Update, so the second frame is drawn without the line being asked for
        // again.
        painter.Enabled = false;
        var next = Frame();

        // One pixel wide with smoothed edges: the pixel on the line is at least half covered.
        var (r, g, b) = Rgb(AtWorld(drawn, centre));
        Assert.Equal((0, 0), (r, b));
        Assert.InRange(g, 120, 255);
        Assert.Equal((0, 0, 0), Rgb(AtWorld(drawn, centre + new Vector3(0f, 0.5f, 0f))));
        // The line must be gone at once: a request lasts for a single frame, which is why
        // LinePainter repeats it in Update.
        Assert.Equal((0, 0, 0), Rgb(AtWorld(next, centre)));
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) pixel) => (pixel.R, pixel.G, pixel.B);

    private sealed class LinePainter : Behaviour
    {
        protected override void Update()
        {
            Gizmos.Color = Color.Green;
            Gizmos.DrawLine(new Vector3(-2f, 0f, 5f), new Vector3(2f, 0f, 5f));
        }
    }
}
