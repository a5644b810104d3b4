using System.Text;

namespace OstraEngine.Desktop.Tests;

public sealed class PixelTests(GlDisplay display) : GlSceneTest(display)
{
    /// <summary>
    /// Both creation orders must give the same picture, so depth decides and not the order of
    /// drawing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearer_square_covers_the_farther_whichever_was_made_first(bool nearFirst)
    {
        if (nearFirst)
            Square("Near", 3f, 1f, Unlit(Color.Green));
        Square("Far", 6f, 4f, Unlit(Color.Red));
        if (!nearFirst)
            Square("Near", 3f, 1f, Unlit(Color.Green));

        var frame = Frame();

        Assert.Equal((0, 255, 0, 255), Centre(frame));
        // The near square's edge at x -0.5, depth 3, hides the far one up to x -1 at depth 6. The
        // point at -1.5 is therefore outside it, yet still on the far square, which reaches to -2.
        Assert.Equal((255, 0, 0), Rgb(AtWorld(frame, new Vector3(-1.5f, 0f, 6f))));
    }

    [Fact]
    public void A_half_transparent_square_blends_over_what_is_behind_it()
    {
        Square("Back", 6f, 4f, Unlit(Color.Red));
        // With the two blend factors set below, blue counts by its alpha and red by the rest: 0.5
        // × 255 is 127.5 for each, and the range leaves room for rounding.
        var glass = Unlit(new Color(0f, 0f, 1f, 0.5f));
        glass.SetFloat("_SrcBlend", 5);
        glass.SetFloat("_DstBlend", 10);
        Square("Glass", 3f, 1f, glass);

        var (r, g, b, _) = Centre(Frame());

        // Half of red under half of blue.
        Assert.InRange(r, 125, 130);
        Assert.Equal(0, g);
        Assert.InRange(b, 125, 130);
    }

    [Fact]
    public void Layers_outside_the_culling_mask_and_the_invisible_layer_are_not_drawn()
    {
        // The base class names layer 8 "Hidden" and makes layer 9 the invisible layer.
        var hidden = Square("Hidden", 3f, 1f, Unlit(Color.Green), x: -1f);
        hidden.SceneObject.Layer = 8;
        var invisible = Square("Invisible", 3f, 1f, Unlit(Color.Green), x: 1f);
        invisible.SceneObject.Layer = 9;
        Square("Shown", 3f, 1f, Unlit(Color.Blue));
        // The mask takes out layer 8 alone. Layer 9 is still in it, so that square can only be
        // missing because of the invisible layer's own rule.
        Camera.CullingMask = ~(1 << 8);

        var frame = Frame();

        // The middle square shows that the scene was drawn at all; without it, an empty frame
        // would pass the two black checks.
        Assert.Equal((0, 0, 255), Rgb(Centre(frame)));
        Assert.Equal((0, 0, 0), Rgb(AtWorld(frame, new Vector3(-1f, 0f, 3f))));
        Assert.Equal((0, 0, 0), Rgb(AtWorld(frame, new Vector3(1f, 0f, 3f))));
    }

    [Fact]
    public void A_square_seen_from_behind_is_culled_unless_its_material_turns_culling_off()
    {
        // An unturned square faces the camera, so half a turn about y shows its back.
        var back = Square("Back", 3f, 1f, Unlit(Color.Green), x: -1f);
        back.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        var twoSided = Unlit(Color.Blue);
        twoSided.SetFloat("_Cull", 0);
        var other = Square("Two-sided", 3f, 1f, twoSided, x: 1f);
        other.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);

        var frame = Frame();

        Assert.Equal((0, 0, 0), Rgb(AtWorld(frame, new Vector3(-1f, 0f, 3f))));
        Assert.Equal((0, 0, 255), Rgb(AtWorld(frame, new Vector3(1f, 0f, 3f))));
    }

    [Fact]
    public void A_camera_of_greater_depth_draws_over_another_and_a_block_colour_overrides_the_material()
    {
        // The material is red, so green on screen can only come from the property block.
        Square("Square", 3f, 1f, Unlit(Color.Red)).SetPropertyBlock(BlockWithColor(Color.Green));
        var second = new SceneObject("Second").AddComponent<Camera>();
        second.Depth = 1f;
        // The second camera sees no layers and clears only depth, in the left half of the window.
        // It must leave the first camera's colours there as they were.
        second.ClearFlags = CameraClearFlags.Depth;
        second.Rect = new Rect(0f, 0f, 0.5f, 1f);
        second.CullingMask = 0;
        Camera.BackgroundColor = Color.Blue;

        var frame = Frame();

        // The window is 64 pixels wide, so the centre column, 32, is just outside the second
        // camera's half, while pixel (2, 2) is inside it and must still show the first camera's
        // blue.
        Assert.Equal((0, 255, 0), Rgb(Centre(frame)));
        Assert.Equal((0, 0, 255), Rgb(frame.PixelAt(2, 2)));
    }

    [Fact]
    public void A_shader_that_does_not_compile_draws_magenta_and_is_logged_by_name()
    {
        // The vertex stage uses an undeclared name, so compiling it must fail.
        var broken = new Shader("Test/Broken", "#ifdef VERTEX\nvoid main() { gl_Position = nonsense; }\n#endif\n#ifdef FRAGMENT\nvoid main() { }\n#endif\n");
        Square("Square", 3f, 1f, new Material(broken));

        var frame = Frame();
        // Hands over messages that are still waiting, so that Logged holds them before it is
        // searched.
        Log.Deliver();

        Assert.Equal((255, 0, 255), Rgb(Centre(frame)));
        Assert.Contains(Logged, m => m.Level == LogLevel.Error && m.Text.Contains("\"Test/Broken\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Distance_fog_turns_the_far_square_to_the_fog_colour_and_leaves_the_near_one(bool fog)
    {
        (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) = (fog, Color.Blue, 4f, 30f);
        // The scene has no light, so white ambient light alone makes the white squares white.
        RenderSettings.AmbientLight = Color.White;
        Square("Near", 3f, 1f, new Material(Shader.Find("Ostra/Lit")) { Color = Color.White }, x: -0.8f);
        Square("Far", 30f, 10f, new Material(Shader.Find("Ostra/Lit")) { Color = Color.White }, x: 8f);

        var frame = Frame();

        var near = AtWorld(frame, new Vector3(-0.8f, 0f, 3f));
        var far = AtWorld(frame, new Vector3(8f, 0f, 30f));
        Assert.True(near.R > 200 && near.B > 200, $"the near square keeps its colour ({near})");
        // Blue is high with and without fog, as white contains it too; red tells the two cases
        // apart.
        if (fog)
            Assert.True(far.B > 200 && far.R < 30, $"the far square is in the fog ({far})");
        else
            Assert.True(far.R > 200 && far.B > 200, $"without fog the far square keeps its colour ({far})");
    }

    [Fact]
    public void A_missing_texture_and_a_missing_model_draw_magenta_and_the_frame_goes_on()
    {
        // The material and the template parse correctly, but the texture and the model they name
        // do not exist. Both must be reported as warnings, unlike the shader that fails to
        // compile, which is an error.
        var material = MaterialReader.Read(Encoding.UTF8.GetBytes("""{ "shader": "Ostra/Unlit", "properties": { "_MainTex": "FX/Gone/ring" } }"""), "Ring.material", "Ring");
        Square("Textured", 4f, 1f, material, x: -1f);
        var template = TemplateReader.ReadTemplate(Encoding.UTF8.GetBytes("""{ "children": [ { "name": "Body", "model": "units/other/Gone" } ] }"""), "units/Unit.json");
        var unit = SceneObject.Instantiate(template);
        unit.Transform.Position = new Vector3(1f, 0f, 4f);
        Square("Present", 4f, 1f, Unlit(Color.Green), x: 0f);

        var frame = Frame();
        Log.Deliver();

        Assert.Equal((255, 0, 255), Rgb(AtWorld(frame, new Vector3(-1f, 0f, 4f))));
        // Read half a unit in front of the unit's origin, on the near side of what is drawn in
        // place of the model.
        Assert.Equal((255, 0, 255), Rgb(AtWorld(frame, new Vector3(1f, 0f, 3.5f))));
        Assert.Equal((0, 255, 0), Rgb(AtWorld(frame, new Vector3(0f, 0f, 4f))));
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("\"FX/Gone/ring\"", StringComparison.Ordinal));
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("\"units/other/Gone\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_renders_into_a_texture_that_reads_back_bottom_row_first()
    {
        // The square covers the upper half of the view, so rows 4 to 7 of the 8 are green and rows
        // 0 to 3 blue. Reading row 1 as blue and row 6 as green proves that row 0 is the bottom
        // one, the reverse of a window frame.
        var target = new RenderTexture(8, 8);
        var rendered = 0;
        Camera.TargetTexture = target;
        Camera.Rendered += _ => rendered++;
        Camera.BackgroundColor = Color.Blue;
        // Only the top half of the view: the square's bottom edge is at the centre line.
        Square("Top", 3f, 4f, Unlit(Color.Green)).Transform.Position = new Vector3(0f, 2f, 3f);

        Frame();
        // The size given here does not matter: ReadPixels takes on the target's size, or pixel (4,
        // 6) could not be read.
        var copy = new Texture2D(1, 1);
        copy.ReadPixels(target);

        Assert.Equal(1, rendered);
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)copy.GetPixel(4, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)copy.GetPixel(4, 6));
    }

    [Fact]
    public void A_lit_cube_is_bright_on_the_side_that_faces_the_light_and_dim_on_the_other()
    {
        var light = new SceneObject("Light").AddComponent<Light>();
        // A quarter turn about y swings the light's direction from +z to +x.
        light.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
        cube.SceneObject.AddComponent<MeshFilter>().SharedMesh = TestMeshes.Cube();
        cube.SharedMaterial = new Material(Shader.Find("Ostra/Lit")) { Color = Color.White };
        cube.Transform.Position = new Vector3(0f, 0f, 4f);
        // Turned by 45°, the cube shows the camera two faces that meet at an edge near z 3.29. At
        // x -0.3 and 0.3 they lie at about z 3.6, where the colours are read.
        cube.Transform.Rotation = Quaternion.Euler(0f, 45f, 0f);
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);

        var frame = Frame();

        // The light shines along +x: the face turned to -x is lit, at cos 45°, the face turned to +x gets ambient alone.
        var litSide = AtWorld(frame, new Vector3(-0.3f, 0f, 3.6f));
        var darkSide = AtWorld(frame, new Vector3(0.3f, 0f, 3.6f));
        // Ambient 0.2 plus cos 45°, 0.707, gives 0.907 × 255, about 231. The unlit face has 0.2 ×
        // 255, which is 51.
        Assert.InRange(litSide.R, 228, 236);
        Assert.InRange(darkSide.R, 49, 53);
        if (Environment.GetEnvironmentVariable("OSTRA_TEST_SHOTS") is { Length: > 0 } shots)
            PngFile.Save(frame, Path.Combine(shots, "lit-cube.png"));
    }

    [Fact]
    public void A_texture_offset_and_scale_move_and_repeat_the_picture_on_the_lit_and_unlit_shaders()
    {
        // Point filtering keeps the two halves pure, so no sample can be a mix of red and blue.
        var halves = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        halves.SetPixel(0, 0, Color.Red);
        halves.SetPixel(1, 0, Color.Blue);
        halves.Apply();
        // The square spans x -2.5 to -0.5. At x -2 the picture is read at 0.25 + 0.5 = 0.75, blue;
        // at x -1 it is read at 1.25, which wraps to 0.25, red.
        var shifted = new Material(Shader.Find("Ostra/Unlit")) { MainTexture = halves, MainTextureOffset = new Vector2(0.5f, 0f) };
        Square("Shifted", 6f, 2f, shifted, x: -1.5f);
        // Doubling the coordinate makes each stripe 0.5 wide on the square from x 0.5 to 2.5: x
        // 0.75 reads 0.25, red, x 1.25 reads 0.75, blue, and x 1.75 reads 1.25, which wraps to
        // red.
        var tiled = new Material(Shader.Find("Ostra/Lit")) { MainTexture = halves, MainTextureScale = new Vector2(2f, 1f) };
        RenderSettings.AmbientLight = Color.White;
        Square("Tiled", 6f, 2f, tiled, x: 1.5f);

        var frame = Frame();

        // Shifted by half: blue on the left, red on the right. Repeated twice: red, blue, red, blue.
        Assert.Equal((0, 0, 255), Rgb(AtWorld(frame, new Vector3(-2f, 0f, 6f))));
        Assert.Equal((255, 0, 0), Rgb(AtWorld(frame, new Vector3(-1f, 0f, 6f))));
        Assert.True(AtWorld(frame, new Vector3(0.75f, 0f, 6f)).R > 100);
        Assert.True(AtWorld(frame, new Vector3(1.25f, 0f, 6f)).B > 100);
        Assert.True(AtWorld(frame, new Vector3(1.75f, 0f, 6f)).R > 100);
    }

    /// <summary>
    /// Drops alpha, so that these checks compare colour alone.
    /// </summary>
    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) pixel) => (pixel.R, pixel.G, pixel.B);

    /// <summary>
    /// Overrides the colour for the one renderer that gets the block; the material itself is not
    /// changed.
    /// </summary>
    private static MaterialPropertyBlock BlockWithColor(Color color)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", color);
        return block;
    }
}
