/*
 * Checks shadows by comparing ground points under a small sheet with points beside it, lit by a
 * sun that shines straight down. The first test varies what makes a sheet cast or the ground
 * receive, and reads two pixels of the frame. The second renders into a texture of known size and
 * samples a line across the shadow's edge, to tell a fading edge from a stepped one. Both build
 * their sheets and grounds with Flat.
 */
namespace OstraEngine.Desktop.Tests;

public sealed class ShadowPixelTests(GlDisplay display) : GlSceneTest(display)
{
    /// <summary>
    /// Each later row changes one input of the first: the casting mode, the alpha, whether the
    /// ground receives, or the side the sheet turns to the light.
    /// </summary>
    [Theory]
    [InlineData(ShadowCastingMode.On, 1f, true, true)]
    [InlineData(ShadowCastingMode.ShadowsOnly, 1f, true, true)]
    [InlineData(ShadowCastingMode.On, 0f, true, false)]
    [InlineData(ShadowCastingMode.Off, 1f, true, false)]
    [InlineData(ShadowCastingMode.On, 1f, false, false)]
    [InlineData(ShadowCastingMode.On, 1f, true, true, true)]
    public void A_sheet_above_the_ground_darkens_it_when_it_casts_is_not_clear_and_the_ground_receives(
        ShadowCastingMode mode, float alpha, bool receives, bool shaded, bool backToTheLight = false)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Shadows = LightShadows.Hard;
        // Light falling straight down puts the shadow right below the sheet, from x -0.5 to 0.5,
        // so x 0 is under it and x 2 is clear of it.
        sun.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        // Level with the camera, so that it is seen edge on and only its shadow shows.
        var sheet = Flat("Sheet", new Vector3(0f, 0f, 6f), 1f, Lit(new Color(1f, 1f, 1f, alpha)));
        sheet.ShadowCastingMode = mode;
        // A one-sided sheet casts with either face towards the light.
        if (backToTheLight)
            sheet.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        Flat("Ground", new Vector3(0f, -1f, 6f), 20f, Lit(Color.White)).ReceiveShadows = receives;

        var frame = Frame();
        SaveShot(frame, $"shadow-{mode}-{alpha}-{receives}-{backToTheLight}.png");

        var under = AtWorld(frame, new Vector3(0f, -1f, 6f));
        var aside = AtWorld(frame, new Vector3(2f, -1f, 6f));
        Assert.True(aside.R > 200, $"the ground beside is lit ({aside.R})");
        // Comparing with the expected flag also fails a row that darkens the ground when it should
        // not.
        Assert.Equal(shaded, under.R < aside.R - 100);
    }

    [Theory]
    [InlineData(LightShadows.Hard, false, "Ostra/Lit")]
    [InlineData(LightShadows.Soft, true, "Ostra/Lit")]
    [InlineData(LightShadows.Hard, false, "Toon.glsl")]
    [InlineData(LightShadows.Soft, true, "Toon.glsl")]
    public void A_soft_shadow_fades_across_its_edge_where_a_hard_one_steps(LightShadows kind, bool fades, string groundShader)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        (sun.Shadows, sun.ShadowStrength) = (kind, 1f);
        sun.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        Flat("Sheet", new Vector3(0f, 0f, 6f), 1f, Lit(Color.White));
        var ground = groundShader == "Ostra/Lit" ? Lit(Color.White) : new Material(ContentShaderPixelTests.ContentShader(groundShader));
        Flat("Ground", new Vector3(0f, -1f, 6f), 20f, ground);
        Camera.TargetTexture = new RenderTexture(480, 360);

        Frame();
        // The starting size does not matter: Red scales by the width and height the shot has after
        // ReadPixels.
        var shot = new Texture2D(1, 1);
        shot.ReadPixels(Camera.TargetTexture);

        // Gives the red, from 0 to 1, of the pixel that shows the ground at x. The viewport
        // position runs from 0 to 1 across the picture, so the point must be in view.
        float Red(float x)
        {
            var viewport = Camera.WorldToViewportPoint(new Vector3(x, -1f, 6f));
            return shot.GetPixel((int)(viewport.X * shot.Width), (int)(viewport.Y * shot.Height)).R;
        }

        // Along the ground from the middle of the shadow out past its edge at x 0.5: a hard shadow is either dark or
        // lit there, a soft one passes through shades between.
        var (dark, lit) = (Red(0f), Red(1.5f));
        Assert.True(lit > dark + 0.3f, $"the shadow shows ({dark} against {lit})");
        var between = 0;
        // Takes about a hundred samples around the edge. Neighbouring samples can land on the same
        // pixel, so the count is of samples, not pixels.
        for (var x = 0.3f; x < 0.7f; x += 0.004f)
        {
            var r = Red(x);
            if (r > dark + 0.08f && r < lit - 0.08f)
                between++;
        }
        // With dark 0.2 and lit 0.9, a sample counts when it lies between 0.28 and 0.82. Up to two
        // such samples still pass as a hard edge.
        Assert.Equal(fades, between >= 3);
    }

    private static Material Lit(Color color) => new(Shader.Find("Ostra/Lit")) { Color = color };

    /// <summary>A square lying level, its front turned up.</summary>
    private static MeshRenderer Flat(string name, Vector3 position, float size, Material material)
    {
        // The pose and scale set below replace those Square gave, so they have to come after it.
        var renderer = Square(name, position.Z, size, material);
        renderer.Transform.Position = position;
        renderer.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        renderer.Transform.LocalScale = new Vector3(size, size, 1f);
        return renderer;
    }
}
