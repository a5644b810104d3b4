/*
 * Renders an imported arm with skinned meshes and judges clip sampling, cross-fades, toon drawing,
 * shadows, projection and particles by the colours that land on screen. Each test builds its
 * scene, moves time on by calling Frame, 1/30 s a call, and then looks up pixels through known
 * world points. ArmInScene gives two of the tests the same placement, so they share sample points.
 * The remaining test places its own arm, draws the camera into a texture and reads that through
 * Pixel. Colours are compared with thresholds and not with exact values.
 */
using OstraEngine.Tests;

namespace OstraEngine.Desktop.Tests;

public sealed class ModelPixelTests(GlDisplay display) : GlSceneTest(display)
{
    /// <summary>
    /// At 0 s the arm is straight and at 1 s it is bent. Both cases read the same points and expect
    /// opposite results, so an arm that never moves, or is never drawn, fails at least one of them.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void An_imported_arm_bends_on_the_device_where_its_clip_puts_the_elbow(float time, bool bent)
    {
        var arm = ArmInScene();
        // The light is not turned, so it shines along +z, the way the camera looks, onto the sides
        // the camera sees.
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Type = LightType.Directional;

        // The clip comes from a second import, not from the one the arm was instantiated from, so
        // it has to find its bones in the hierarchy passed to it.
        TestModels.ImportArm(new Color32(255, 255, 255, 255)).Clips[0].SampleAnimation(arm, time);
        var frame = Frame();
        SaveShot(frame, $"arm-{time}.png");

        // Scaled by 3 and turned to face the camera: straight, the forearm stands at x 1.5 to 1.8 above y 0; bent, it
        // lies along y 0 to 0.3 from x 1.5 to -1.5.
        var across = AtWorld(frame, new Vector3(0f, 0.15f, 6f));
        var upright = AtWorld(frame, new Vector3(1.65f, 1.5f, 6f));
        // The background is black, so a red value above 100 means that the lit arm covers the
        // point.
        Assert.Equal(bent, across.R > 100);
        Assert.Equal(!bent, upright.R > 100);
        Assert.True(AtWorld(frame, new Vector3(1.65f, -1.5f, 6f)).R > 100, "the upper arm stays");
    }

    [Fact]
    public void An_outlined_toon_arm_cross_fades_to_its_bend_over_its_shadow_inside_a_projected_ring_among_particles()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.7f;
        sun.Transform.Rotation = Quaternion.Euler(45f, -20f, 0f);
        // Turned by 90° about x, the 12-unit square lies flat at y 0 and spans x -6 to 6 and z 0
        // to 12. Green is its strongest channel, which the check far from the ring relies on.
        var ground = Square("Ground", 6f, 12f, new Material(Shader.Find("Ostra/Lit")) { Color = new Color(0.6f, 0.7f, 0.6f, 1f) });
        ground.Transform.Position = new Vector3(0f, 0f, 6f);
        ground.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var model = TestModels.ImportArm(new Color32(230, 200, 170, 255));
        var arm = EngineObject.Instantiate(model.Root).Transform;
        arm.Position = new Vector3(0f, 0f, 6f);
        arm.Rotation = Quaternion.Euler(0f, 160f, 0f);
        arm.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        var toon = ContentShaderPixelTests.ContentShader("ToonOutline.glsl");
        foreach (var skin in arm.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>())
            skin.SharedMaterial = new Material(toon) { MainTexture = Texture2D.Solid(new Color32(230, 200, 170, 255), "skin") };
        // The ring falls on the ground only, not on the arm that reaches through its beam.
        foreach (var part in arm.SceneObject.GetComponentsInChildren<Transform>())
            part.SceneObject.Layer = 8;
        // The clip has a length but no curves, so the arm keeps its imported pose while this state
        // plays.
        var stand = new AnimationClip("Stand") { Length = 1f, Loop = true };
        var animator = arm.SceneObject.AddComponent<Animator>();
        // The clip's name is known only after the import, so it replaces WALK in the text before
        // parsing. The callback turns motion names into clips: "Stand" gives the empty clip, any
        // other name the imported one.
        animator.Controller = AnimatorControllerReader.Read("arm.controller.json", """
            { "layers": [ { "name": "Base", "default": "stand",
                            "states": [ { "name": "stand", "motion": "Stand" }, { "name": "walk", "motion": "WALK" } ] } ] }
            """.Replace("WALK", model.Clips[0].Name, StringComparison.Ordinal), name => name == "Stand" ? stand : model.Clips[0]);
        // The projector looks straight down from y 3 and reaches 5 units, so the ground at
        // distance 3 is within range. Its half size of 1 makes fractions of the texture's half
        // side equal to world units: the band falls 0.7 to 0.9 from the centre.
        var ring = new SceneObject("Ring").AddComponent<Projector>();
        ring.Transform.Position = new Vector3(0f, 3f, 6f);
        ring.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        ring.Orthographic = true;
        ring.OrthographicSize = 1f;
        ring.FarClipPlane = 5f;
        ring.IgnoreLayers = 1 << 8;
        ring.Material = new Material(Shader.Find("Ostra/Projector")) { MainTexture = Ring(new Color32(40, 220, 255, 255)), Color = Color.White };
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // With no speed and no emission shape the particles stay at this point, which is where the
        // colour is read later.
        sparks.Transform.Position = new Vector3(-2f, 1.5f, 7f);
        (sparks.Main.StartSpeed, sparks.Main.StartSize, sparks.Main.StartLifetime, sparks.ShapeModule.Enabled) = (0f, 0.5f, 10f, false);
        sparks.Emission.RateOverTime = 30f;
        sparks.SceneObject.AddComponent<ParticleSystemRenderer>().SharedMaterial = Unlit(Color.Green);
        Camera.Transform.Position = new Vector3(0f, 2.2f, 2.5f);
        Camera.Transform.Rotation = Quaternion.LookRotation(new Vector3(0f, 1f, 6f) - Camera.Transform.Position);
        // The texture has the window's 4:3 shape but far more pixels, enough to count those in
        // shadow. From here on the picture is read from this texture, not from the window.
        Camera.TargetTexture = new RenderTexture(480, 360);
        // Each call runs a frame, so it also moves the clock and the animation on by 1/30 s.
        Texture2D Shot()
        {
            Frame();
            var shot = new Texture2D(1, 1);
            shot.ReadPixels(Camera.TargetTexture);
            return shot;
        }

        // One frame runs first so that the animator is already in its default state when the fade
        // begins.
        Frame();
        animator.CrossFadeInFixedTime("walk", 0.5f, 0);
        // Six frames are 0.2 s of the 0.5 s fade, so it must still be running.
        for (var i = 0; i < 6; i++)
            Frame();
        Assert.True(animator.IsInTransition(0));
        // With these the fade has had 51 frames, 1.7 s, and must be over.
        for (var i = 0; i < 45; i++)
            Frame();
        var shot = Shot();
        if (Environment.GetEnvironmentVariable("OSTRA_TEST_SHOTS") is { Length: > 0 } shots)
            File.WriteAllBytes(Path.Combine(shots, "arm-scene.png"), shot.EncodeToPng());
        // The second picture differs by the missing shadows and by one frame of time, so it serves
        // as the brightness to compare with.
        sun.Shadows = LightShadows.None;
        var unshadowed = Shot();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk") && !animator.IsInTransition(0));
        // The ring's band lies 0.8 from its centre; the ground far outside keeps its own colour.
        var band = Pixel(shot, new Vector3(0.8f, 0f, 6f));
        var far = Pixel(shot, new Vector3(-3f, 0f, 4f));
        Assert.True(band.B > band.R + 0.3f, $"the ring shows blue on the ground ({band})");
        Assert.True(far.G > far.B && far.G > far.R, $"the ground far off keeps its colour ({far})");
        var spark = Pixel(shot, new Vector3(-2f, 1.5f, 7f));
        Assert.True(spark.G > 0.6f && spark.R < 0.3f, $"the particles show green ({spark})");
        // The arm's shadow: ground pixels that the same frame without shadows shows clearly brighter.
        var darker = 0;
        // Every second pixel in both directions is compared, 43,200 in all.
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var (lit, plain) = (shot.GetPixel(x, y), unshadowed.GetPixel(x, y));
                // Dark pixels are skipped, as a small change there would count as a large share.
                // Where the plain picture has green 0.7, the shadowed one must be below 0.56 to
                // count.
                if (plain.G > 0.25f && lit.G < plain.G * 0.8f)
                    darker++;
            }
        }
        Assert.True(darker > 100, $"the arm casts a shadow on the ground ({darker} darker pixels)");
        Assert.False(toon.Failed);
        Assert.DoesNotContain(Logged, message => message.Level == LogLevel.Error);
    }

    /// <summary>
    /// The arm stands where ArmInScene puts it and the camera stays at the origin, so the straight
    /// and bent poses are checked at the points the sampling test uses, this time driven by an
    /// animator.
    /// </summary>
    [Fact]
    public void An_outlined_toon_arm_cross_fades_from_standing_to_its_bend_among_particles_under_a_shadowing_light()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Soft;
        var model = TestModels.ImportArm(new Color32(255, 255, 255, 255));
        var arm = ArmInScene();
        var toon = ContentShaderPixelTests.ContentShader("ToonOutline.glsl");
        foreach (var skin in arm.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>())
            skin.SharedMaterial = new Material(toon) { MainTexture = Texture2D.Solid(new Color32(255, 255, 255, 255), "white") };
        var stand = new AnimationClip("Stand") { Length = 1f, Loop = true };
        var animator = arm.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Read("arm.controller.json", """
            { "layers": [ { "name": "Base", "default": "stand",
                            "states": [ { "name": "stand", "motion": "Stand" }, { "name": "walk", "motion": "WALK" } ] } ] }
            """.Replace("WALK", model.Clips[0].Name, StringComparison.Ordinal), name => name == "Stand" ? stand : model.Clips[0]);
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(-2.5f, 2.5f, 6f);
        (sparks.Main.StartSpeed, sparks.Main.StartSize, sparks.Main.StartLifetime, sparks.ShapeModule.Enabled) = (0f, 0.8f, 10f, false);
        sparks.Emission.RateOverTime = 30f;
        var sparkRenderer = sparks.SceneObject.AddComponent<ParticleSystemRenderer>();
        sparkRenderer.SharedMaterial = Unlit(Color.Green);

        // This frame proves the starting pose, so the later checks show a change and not a pose
        // that was there all along.
        var standing = Frame();
        Assert.True(AtWorld(standing, new Vector3(1.65f, 1.5f, 6f)).R > 100, "the arm stands at first");
        Assert.True(AtWorld(standing, new Vector3(1.65f, -1.5f, 6f)).R > 100, "the toon arm is drawn and lit");

        animator.CrossFadeInFixedTime("walk", 0.5f, 0);
        for (var i = 0; i < 6; i++)
            Frame();
        // After 0.2 s of the 0.5 s fade, walk must still be the next state; it becomes the current
        // one only when the fade ends.
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("walk"));
        for (var i = 0; i < 45; i++)
            Frame();
        var bent = Frame();
        SaveShot(bent, "arm-cross-faded.png");

        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        Assert.True(AtWorld(bent, new Vector3(0f, 0.15f, 6f)).R > 100, "the forearm lies across once the fade is over");
        Assert.False(AtWorld(bent, new Vector3(1.65f, 1.5f, 6f)).R > 100, "and no longer stands");
        Assert.True(sparks.ParticleCount > 0);
        var spark = AtWorld(bent, new Vector3(-2.5f, 2.5f, 6f));
        Assert.True(spark.G > 150 && spark.R < 80, $"the particles show green ({spark})");
        Assert.False(toon.Failed);
        Assert.DoesNotContain(Logged, message => message.Level == LogLevel.Error);
    }

    /// <summary>
    /// Finds the pixel of a texture where a world point appears. Viewport and texture both count
    /// from the bottom, so y is not flipped as it is in AtWorld: viewport (0.5, 0.5) is pixel (240,
    /// 180) of a 480 by 360 picture.
    /// </summary>
    private Color Pixel(Texture2D shot, Vector3 world)
    {
        var viewport = Camera.WorldToViewportPoint(world);
        return shot.GetPixel((int)(viewport.X * shot.Width), (int)(viewport.Y * shot.Height));
    }

    /// <summary>A round band, opaque from 0.7 to 0.9 of the half side and clear elsewhere.</summary>
    private static Texture2D Ring(Color32 color)
    {
        const int side = 64;
        var pixels = new Color32[side * side];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // Measured from the pixel's middle to the texture's centre, as a share of the half
                // side. Pixel (57, 32) is 25.5 and 0.5 away, about 0.8 of 32, and so lies in the
                // band.
                var distance = new Vector2(x + 0.5f - (side / 2f), y + 0.5f - (side / 2f)).Magnitude / (side / 2f);
                pixels[(y * side) + x] = distance is >= 0.7f and <= 0.9f ? color : new Color32(color.R, color.G, color.B, 0);
            }
        }
        // The outermost pixels are clear, so clamping keeps everything beyond the texture's edge
        // clear instead of repeating the ring.
        var texture = new Texture2D(side, side) { Name = "ring", WrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);
        return texture;
    }

    /// <summary>
    /// Stands the arm with its elbow at y 0: the origin is at y -3 and the scale is 3, so one model
    /// unit of upper arm ends there. The half turn about y mirrors x, so a forearm one unit long
    /// reaches from x 1.5 to -1.5 when bent. Moving or scaling it invalidates the sample points in
    /// both tests that call this.
    /// </summary>
    private static Transform ArmInScene()
    {
        var model = TestModels.ImportArm(new Color32(255, 255, 255, 255));
        var arm = EngineObject.Instantiate(model.Root);
        arm.Transform.Position = new Vector3(1.5f, -3f, 6f);
        arm.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        arm.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        return arm.Transform;
    }
}
